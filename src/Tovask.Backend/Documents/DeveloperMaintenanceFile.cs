using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask.Backend.Documents;

/// <summary>
/// The developer's switch for the maintenance document: with TOVASK_DEVELOPER=1 the running game looks at
/// "maintenance.json" in the data folder once a second of real time, and whenever its text changes writes that JSON
/// object as the "system/maintenanceState" document of the followed project (removing the file deletes the
/// document), so every listener sees the change as it would see the server's. A file that is not a JSON object is
/// reported once and changes nothing. Main thread only; a component of the back-end manager's object.
/// </summary>
public sealed class DeveloperMaintenanceFile : Behaviour
{
    public const string FileName = "maintenance.json";
    public const string DocumentPath = "system/maintenanceState";
    public const double PollIntervalSeconds = 1.0;

    private string? _appliedText;
    private string _appliedProject = string.Empty;
    private string? _rejectedText;
    private double _sinceLastPoll;

    /// <summary>The project whose document the file is written to; empty writes nothing.</summary>
    public string ProjectId { get; set; } = string.Empty;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Whether the developer flag allows the switch ("1", as for the other developer switches).</summary>
    public static bool IsAllowed(string? developerFlag) => string.Equals(developerFlag?.Trim(), "1", StringComparison.Ordinal);

    /// <summary>Looks at the file now and writes or deletes the document when it changed.</summary>
    public void Poll()
    {
        if (ProjectId.Length == 0)
        {
            return;
        }

        string? text;
        try
        {
            text = File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;
        }
        catch (IOException ex)
        {
            Log.Warn("[Maintenance] Developer file could not be read: " + ex.Message);
            return;
        }

        var sameProject = string.Equals(_appliedProject, ProjectId, StringComparison.Ordinal);
        if (sameProject && string.Equals(text, _appliedText, StringComparison.Ordinal))
        {
            return;
        }

        var database = DocumentDatabase.ForProject(ProjectId);
        if (text == null)
        {
            if (_appliedText != null)
            {
                database.Delete(DocumentPath);
                Log.Warn("[Maintenance] Developer file removed; " + DocumentPath + " deleted.");
            }

            _appliedText = null;
            _appliedProject = ProjectId;
            return;
        }

        JObject fields;
        try
        {
            fields = JToken.Parse(text) as JObject ?? throw new JsonReaderException("not a JSON object");
        }
        catch (JsonReaderException ex)
        {
            if (!string.Equals(text, _rejectedText, StringComparison.Ordinal))
            {
                _rejectedText = text;
                Log.Warn("[Maintenance] Developer file " + FilePath + " ignored: " + ex.Message);
            }

            return;
        }

        database.Set(DocumentPath, fields);
        _appliedText = text;
        _appliedProject = ProjectId;
        Log.Warn("[Maintenance] Developer file applied to " + DocumentPath + ": " + fields.ToString(Formatting.None));
    }

    protected override void Update()
    {
        _sinceLastPoll += GameTime.UnscaledDeltaTime;
        if (_sinceLastPoll < PollIntervalSeconds)
        {
            return;
        }

        _sinceLastPoll = 0;
        Poll();
    }
}
