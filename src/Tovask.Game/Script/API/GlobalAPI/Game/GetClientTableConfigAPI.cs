/*
 * Reads the server's answer about master-data tables into a built-in flag, a revision id and, when
 * tables must be fetched, a manifest. HandleTransportSuccess resets these, requires the flag,
 * stores the revision, and converts the manifest only if the flag is false. Failures leave a text
 * in ParseError and a null Manifest.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Asks which master-data table files this client must use ("getClientTableConfigCallable"); silent, no default
/// handling. Its success handling reads the answer into <see cref="UseBuiltInTables"/>, <see cref="Manifest"/> or a
/// <see cref="ParseError"/>; it never throws. Main thread.
/// </summary>
public sealed class GetClientTableConfigAPI : ClientConfigAPI
{
    public const string CallableName = "getClientTableConfigCallable";

    public GetClientTableConfigAPI(Action<bool, string, JObject?>? callback)
        : base(callback)
    {
    }

    /// <summary>
    /// False also after a failed read, so it means "use the manifest" only while ParseError is
    /// empty.
    /// </summary>
    public bool UseBuiltInTables { get; private set; }

    public string TableRevisionId { get; private set; } = string.Empty;

    public ClientTableManifest? Manifest { get; private set; }

    public string ParseError { get; private set; } = string.Empty;

    public override string API => CallableName;

    /// <summary>The platform this request names: "IOS" on an iPhone, else "ANDROID" (this desktop build included).</summary>
    public static string GetDevicePlatform() => ClientPlatform.DevicePlatform;

    protected override JObject _CreateLocalResponse(ServerView server) => GetClientTableConfigHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        ResetClientTexts();
        UseBuiltInTables = false;
        TableRevisionId = string.Empty;
        Manifest = null;
        ParseError = string.Empty;
        var result = Result;
        if (result == null)
        {
            ParseError = "ClientTableConfigResultNull";
            return;
        }

        // The flag is mandatory: a missing or null value is an error and does not fall back to
        // built-in tables. The revision id is then still empty, because it is read later.
        if (result["useBuiltInTables"] is not { } flag || flag.Type == JTokenType.Null)
        {
            ParseError = "UseBuiltInTablesMissing";
            return;
        }

        // A real JSON boolean is read directly; any other type is left to JObjectUtil.GetBoolean
        // to interpret.
        UseBuiltInTables = flag.Type == JTokenType.Boolean ? flag.Value<bool>() : JObjectUtil.GetBoolean(result, "useBuiltInTables");
        // Stored before the built-in return, so the revision is known in both modes and stays set
        // even if the manifest then fails. A numeric 12 becomes "12"; a missing or null value
        // becomes empty text.
        TableRevisionId = result["tableRevisionId"]?.ToString() ?? string.Empty;
        if (UseBuiltInTables)
        {
            return;
        }

        try
        {
            // The whole answer is the manifest here, with no wrapper object around it.
            var manifest = result.ToObject<ClientTableManifest>();
            if (manifest == null)
            {
                ParseError = "ClientTableManifestNull";
                return;
            }

            var count = manifest.GetTableFiles().Count;
            if (count == 0)
            {
                ParseError = "ClientTableManifestFileListEmpty";
                return;
            }

            // Published only after the file count is known to be above zero, so a non-null
            // Manifest has files to load.
            Manifest = manifest;
            Log.Info("[ClientTable] Config parsed. " + string.Format(System.Globalization.CultureInfo.InvariantCulture, "BuiltIn:{0}, ", UseBuiltInTables)
                     + "Revision:" + TableRevisionId + ", DataVersion:" + manifest.dataVersion + ", "
                     + string.Format(System.Globalization.CultureInfo.InvariantCulture, "FileCount:{0}", count));
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            ParseError = "ClientTableManifestParseFailed: " + ex.Message;
        }
    }
}
