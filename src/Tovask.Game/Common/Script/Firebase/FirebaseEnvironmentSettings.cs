namespace tovask;

/// <summary>
/// The environments of this build. The live environment is the platform's default app (its settings ship with the
/// build); the stage environment is a second app with settings of its own. On this platform both projects are served
/// by the local back end, so the values only name them. Stateless.
/// </summary>
public static class FirebaseEnvironmentSettings
{
    public const string StageAppName = "tovask-stage";
    public const string StageProjectId = "tovask-stage";

    public static FirebaseEnvironmentConfig Live() => new()
    {
        environmentType = FirebaseEnvironmentType.Live,
        environmentKey = "live",
        appName = "default",
        useDefaultApp = true,
    };

    public static FirebaseEnvironmentConfig Stage() => new()
    {
        environmentType = FirebaseEnvironmentType.Stage,
        environmentKey = "stage",
        appName = StageAppName,
        useDefaultApp = false,
        apiKey = "local-stage-android-key-000000000000000",
        appId = "1:000000000001:android:local-stage",
        iosApiKey = "local-stage-ios-key-0000000000000000000",
        iosAppId = "1:000000000001:ios:local-stage",
        projectId = StageProjectId,
        messageSenderId = "000000000001",
        storageBucket = StageProjectId + ".local",
    };
}
