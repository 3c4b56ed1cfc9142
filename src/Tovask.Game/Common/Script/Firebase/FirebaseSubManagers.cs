using tovask.Backend.Apps;

namespace tovask;

/// <summary>The analytics sub-manager of the back-end manager.</summary>
public interface IFirebaseAnalyticsManager
{
    void Init();

    /// <summary>Logs an event without parameters; nothing while the back end is not initialised.</summary>
    void LogEvent(string eventName);

    /// <summary>Logs an event with parameters (none may be null); nothing while the back end is not initialised.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The push-messaging sub-manager of the back-end manager.</summary>
public interface IFirebasePushManager
{
    void Init();

    void ApplySavedOption();
}

/// <summary>The remote-configuration sub-manager of the back-end manager.</summary>
public interface IFirebaseRemoteConfigManager
{
    void Init(BackendApp app);

    Task<bool> FetchDataAsync();
}

/// <summary>The cloud-save sub-manager of the back-end manager.</summary>
public interface IFirebaseCloudSaveManager
{
    void Init(BackendApp app, string userId);

    void Release();

    Task<bool> SaveJsonAsync(string jsonString);

    Task<DateTime> GetLastSaveTimeAsync();

    Task<FirebaseCloudSaveManager.LoadResult> LoadJsonAsync();
}
