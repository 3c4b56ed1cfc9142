using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Base of the silent boot requests that name this client: "versionNumber" and "devicePlatform", with the platform and
/// version texts they were built for. Main thread.
/// </summary>
public abstract class ClientConfigAPI : FirebaseGlobalAPI
{
    protected ClientConfigAPI(Action<bool, string, JObject?>? callback)
    {
        EnableLoadingIndicator = false;
        UseDefaultErrorHandling = false;
        Add("versionNumber", ClientPlatform.AppVersion);
        Add("devicePlatform", ClientPlatform.DevicePlatform);
        SetCallback(callback);
    }

    public string Platform { get; protected set; } = ClientPlatform.DevicePlatform;

    public string AppVersion { get; protected set; } = ClientPlatform.AppVersion;

    /// <summary>Fills the platform and version again before an answer is read.</summary>
    protected void ResetClientTexts()
    {
        Platform = ClientPlatform.DevicePlatform;
        AppVersion = ClientPlatform.AppVersion;
    }
}
