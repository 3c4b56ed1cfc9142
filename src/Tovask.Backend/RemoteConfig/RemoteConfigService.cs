using Newtonsoft.Json.Linq;
using tovask.Backend.Apps;
using tovask.Backend.Functions;
using tovask.Engine.Async;

namespace tovask.Backend.RemoteConfig;

/// <summary>
/// The remote configuration of one project, stand-in for the platform's: the server's values are the string members
/// of the local back end's document "system/remoteConfig" of that project; a fetch reads them a frame later, an
/// activation puts the fetched ones in force, and a key without an active value answers its default. Main thread
/// only; one instance per project for the life of the process.
/// </summary>
public sealed class RemoteConfigService
{
    public const string DocumentPath = "system/remoteConfig";

    private static readonly Dictionary<string, RemoteConfigService> Instances = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;

    private RemoteConfigService(string projectId) => ProjectId = projectId;

    public string ProjectId { get; }

    /// <summary>The time of the last successful fetch, <see cref="DateTime.MinValue"/> before one.</summary>
    public DateTime FetchTime { get; private set; } = DateTime.MinValue;

    public static RemoteConfigService GetInstance(BackendApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!Instances.TryGetValue(app.Options.ProjectId, out var service))
        {
            service = new RemoteConfigService(app.Options.ProjectId);
            Instances[app.Options.ProjectId] = service;
        }

        return service;
    }

    public static void ResetForTests() => Instances.Clear();

    public async Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value;
        }

        await GameTask.NextFrame();
    }

    /// <summary>Reads the server's values; a cache expiration of zero always asks the server.</summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        await GameTask.NextFrame();
        var fields = LocalFunctionServer.Instance.Store.Documents.Get(ProjectId, DocumentPath) ?? new JObject();
        _fetched = fields.Properties()
            .Where(p => p.Value.Type == JTokenType.String)
            .ToDictionary(p => p.Name, p => (string)p.Value!, StringComparer.Ordinal);
        FetchTime = DateTime.UtcNow;
    }

    /// <summary>Puts the fetched values in force; true when a fetch was waiting to be activated.</summary>
    public async Task<bool> ActivateAsync()
    {
        await GameTask.NextFrame();
        if (_fetched == null)
        {
            return false;
        }

        _active = _fetched;
        _fetched = null;
        return true;
    }

    /// <summary>The active value of the key, else its default, else "".</summary>
    public string GetString(string key) =>
        _active.TryGetValue(key, out var value) ? value : _defaults.TryGetValue(key, out var fallback) ? fallback : string.Empty;
}
