/*
 * Turns the server's answer about downloadable content into one of three outcomes: built-in
 * content, a parsed manifest, or an error text. HandleTransportSuccess clears the previous
 * outcome, then tests the answer step by step and returns at the first one that settles it.
 * Callers should look at ParseError and UseBuiltInAssets before they rely on Manifest, which stays
 * null in both of those cases.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Asks which downloadable content this client must use ("getClientAssetConfigCallable"); silent, no default handling.
/// Its success handling reads the answer into <see cref="UseBuiltInAssets"/>, <see cref="Manifest"/> or a
/// <see cref="ParseError"/>; it never throws. Main thread.
/// </summary>
public sealed class GetClientAssetConfigAPI : ClientConfigAPI
{
    public const string CallableName = "getClientAssetConfigCallable";

    public GetClientAssetConfigAPI(Action<bool, string, JObject?>? callback)
        : base(callback)
    {
    }

    public bool UseBuiltInAssets { get; private set; }

    public ManagedAddressableManifest? Manifest { get; private set; }

    public string ParseError { get; private set; } = string.Empty;

    public override string API => CallableName;

    /// <summary>The platform this request names: "IOS" on an iPhone, else "ANDROID" (this desktop build included).</summary>
    public static string GetDevicePlatform() => ClientPlatform.DevicePlatform;

    protected override JObject _CreateLocalResponse(ServerView server) => GetClientAssetConfigHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        // The old outcome is cleared before anything is read, because the early returns below set
        // only one property and would otherwise leave values from an earlier answer beside it.
        ResetClientTexts();
        UseBuiltInAssets = false;
        Manifest = null;
        ParseError = string.Empty;
        var result = Result;
        if (result == null)
        {
            ParseError = "ClientAssetConfigResultNull";
            return;
        }

        var payload = result;
        // Two shapes are accepted: the fields wrapped in "asset", or directly at the top level
        // when that key is absent. A present but null "asset" means built-in content, while a
        // non-object such as "asset": 5 makes the payload null and ends in ClientAssetPayloadNull.
        if (result.TryGetValue("asset", out var asset))
        {
            if (asset.Type == JTokenType.Null)
            {
                UseBuiltInAssets = true;
                return;
            }

            payload = asset as JObject;
        }

        if (payload == null)
        {
            ParseError = "ClientAssetPayloadNull";
            return;
        }

        // Only a JSON boolean true counts here; the text "true" or the number 1 is passed over and
        // the later checks decide.
        if (payload["useBuiltInAssets"] is { Type: JTokenType.Boolean } flag && flag.Value<bool>())
        {
            UseBuiltInAssets = true;
            return;
        }

        var files = payload["files"];
        // Both must be empty to mean built-in content: {} qualifies, but a dataVersion of "7" with
        // an empty files array goes on and ends as ClientAssetManifestFileListEmpty.
        if (string.IsNullOrWhiteSpace(payload.Value<string?>("dataVersion") ?? string.Empty)
            && (files == null || files.Type == JTokenType.Null || files is JArray { Count: 0 }))
        {
            UseBuiltInAssets = true;
            Log.Info("[ClientAsset] Empty config received. Built-in/Seed content will be used.");
            return;
        }

        try
        {
            var manifest = payload.ToObject<ManagedAddressableManifest>();
            if (manifest == null)
            {
                ParseError = "ClientAssetManifestNull";
            }
            else if (manifest.files.Count == 0)
            {
                ParseError = "ClientAssetManifestFileListEmpty";
            }
            else if (!manifest.isCompleteContent)
            {
                ParseError = "ClientAssetManifestMustBeComplete";
            }
            else
            {
                // Set only after every check has passed, so a non-null Manifest lists at least one
                // file and is marked complete.
                Manifest = manifest;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[ClientAsset] Config parsed. BuiltIn:{0}, DataVersion:{1}, FileCount:{2}", UseBuiltInAssets, manifest.dataVersion, manifest.files.Count));
            }
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            ParseError = "ClientAssetManifestParseFailed: " + ex.Message;
        }
    }
}
