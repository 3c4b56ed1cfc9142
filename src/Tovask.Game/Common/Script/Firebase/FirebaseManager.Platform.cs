namespace tovask;

/// <summary>The back-end manager's push, remote-configuration and cloud-save managers: when the scene configured
/// none, the manager's own object carries them, started with the back end. Main thread only.</summary>
public partial class FirebaseManager
{
    /// <summary>The push manager as the game option record drives it, or null before the back end started one.</summary>
    public FirebasePushManager? Push => pushManager as FirebasePushManager;

    private void AttachPlatformManagers()
    {
        pushManager ??= GameObject.GetOrAddComponent<FirebasePushManager>();
        remoteConfigManager ??= GameObject.GetOrAddComponent<FirebaseRemoteConfigManager>();
        cloudSaveManager ??= GameObject.GetOrAddComponent<FirebaseCloudSaveManager>();
    }
}
