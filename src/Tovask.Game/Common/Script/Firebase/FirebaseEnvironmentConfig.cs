namespace tovask;

/// <summary>
/// The settings of one back-end environment: its type and key, the name and settings of the app made for it (or the
/// platform's default app), and the region of its callable functions. A plain record; main thread.
/// </summary>
[Serializable]
public sealed class FirebaseEnvironmentConfig
{
    public const string DefaultFunctionsRegion = "asia-northeast3";

#pragma warning disable CA1051 // the settings are plain fields, as the configuration writes them
    public FirebaseEnvironmentType environmentType;
    public string environmentKey = string.Empty;
    public string appName = string.Empty;
    public bool useDefaultApp;
    public string apiKey = string.Empty;
    public string appId = string.Empty;
    public string iosApiKey = string.Empty;
    public string iosAppId = string.Empty;
    public string projectId = string.Empty;
    public string messageSenderId = string.Empty;
    public string storageBucket = string.Empty;
    public string functionsRegion = DefaultFunctionsRegion;
#pragma warning restore CA1051

    public string PlatformApiKey => apiKey;

    public string PlatformAppId => appId;

    /// <summary>The platform's default app serves it, or its explicit settings name the key, app, project and sender.</summary>
    public bool IsValid() =>
        useDefaultApp || (!string.IsNullOrEmpty(apiKey) && !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(projectId)
                          && !string.IsNullOrEmpty(messageSenderId));
}
