using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Asks the control back end whether this client version may play and which game back end it must use
/// ("checkAppVersionCallable"); silent. After the default handling it reads the answer into its properties. Main thread.
/// </summary>
public sealed class VersionCheckAPI : ClientConfigAPI
{
    public const string CallableName = "checkAppVersionCallable";

    public VersionCheckAPI(Action<bool, string, JObject?>? callback)
        : base(callback)
    {
    }

    public bool isEnabledVersion { get; private set; }

    public bool maintenance { get; private set; }

    public string maintenanceMessage { get; private set; } = string.Empty;

    public FirebaseEnvironmentType serverEnvironment { get; private set; } = FirebaseEnvironmentType.Live;

    public override string API => CallableName;

    public override FirebaseApiTarget ApiTarget => FirebaseApiTarget.Control;

    protected override JObject _CreateLocalResponse(ServerView server) => VersionCheckHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        var result = Result;
        isEnabledVersion = false;
        maintenance = false;
        maintenanceMessage = string.Empty;
        serverEnvironment = FirebaseEnvironmentType.Live;
        if (result == null)
        {
            return;
        }

        isEnabledVersion = JObjectUtil.GetBoolean(result, "isEnabledVersion");
        maintenance = JObjectUtil.GetBoolean(result, "maintenance");
        maintenanceMessage = JObjectUtil.GetString(result, "maintenanceMessage") ?? string.Empty;
        serverEnvironment = ReadEnvironment(JObjectUtil.Get(result, "serverEnvironment") ?? JObjectUtil.Get(result, "apiMode"));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[VersionCheck] Enabled:{0}, Maintenance:{1}, ApiMode:{2}", isEnabledVersion, maintenance, serverEnvironment));
    }

    /// <summary>A number as it is; a name (any case) or a number in text; anything else Live with a warning.</summary>
    public static FirebaseEnvironmentType ReadEnvironment(JToken? token)
    {
        if (token == null)
        {
            return FirebaseEnvironmentType.Live;
        }

        if (token.Type == JTokenType.Integer)
        {
            return (FirebaseEnvironmentType)(int)Math.Clamp(token.Value<long>(), int.MinValue, int.MaxValue);
        }

        var text = token.ToString();
        if (Enum.TryParse<FirebaseEnvironmentType>(text, true, out var named) && !int.TryParse(text, out _))
        {
            return named;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return (FirebaseEnvironmentType)number;
        }

        Log.Warn("[VersionCheck] Unknown serverEnvironment:" + text + ". Fallback to Live.");
        return FirebaseEnvironmentType.Live;
    }
}
