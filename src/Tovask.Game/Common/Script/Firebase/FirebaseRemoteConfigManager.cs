using System.Globalization;
using tovask.Backend.Apps;
using tovask.Backend.RemoteConfig;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The remote configuration of the bound app: installs the one default ("min_required_version" "0.0.0"), fetches and
/// activates the back end's values, and compares the running client's version with the lowest one the server still
/// accepts. Values are read and written on the main loop only. Main thread; a component of the back-end manager's
/// object.
/// </summary>
public sealed class FirebaseRemoteConfigManager : Behaviour, IFirebaseRemoteConfigManager
{
    public const string KEY_MIN_VERSION = "min_required_version";

    private RemoteConfigService? _remoteConfig;
    private BackendApp? _app;

    public bool IsInitialized { get; private set; }

    /// <summary>The running client's version text.</summary>
    public static Func<string> ApplicationVersion { get; set; } = () => Application.Version;

    public void Init(BackendApp app)
    {
        _app = app;
        if (app == null)
        {
            Log.Error("[RemoteConfig] Init failed. FirebaseApp is null.");
            IsInitialized = false;
            return;
        }

        _remoteConfig = RemoteConfigService.GetInstance(app);
        _remoteConfig.SetDefaultsAsync(new Dictionary<string, string> { [KEY_MIN_VERSION] = "0.0.0" }).Forget();
        IsInitialized = true;
        Log.Info("[RemoteConfig] Init. Project:" + app.Options.ProjectId);
    }

    public async Task<bool> FetchDataAsync()
    {
        if (!IsInitialized || _remoteConfig == null)
        {
            return false;
        }

        try
        {
            await _remoteConfig.FetchAsync(TimeSpan.Zero);
            await _remoteConfig.ActivateAsync();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[RemoteConfig] Fetch Success. Project:{0}, Last Fetch:{1}", _app!.Options.ProjectId, _remoteConfig.FetchTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("[RemoteConfig] Error: " + ex.Message);
            return false;
        }
    }

    /// <summary>The server's lowest accepted version ("0.0.0" when it sets none).</summary>
    public string MinRequiredVersion => _remoteConfig?.GetString(KEY_MIN_VERSION) ?? "0.0.0";

    public bool CheckIsUpdateRequired()
    {
        var min = MinRequiredVersion;
        var current = ApplicationVersion();
        Log.Info("[VersionCheck] Client: " + current + " / ServerMin: " + min);
        return IsCurrentVersionLower(current, min);
    }

    /// <summary>Whether <paramref name="current"/> is below <paramref name="min"/>, component by component ("1.2" below "1.2.0").</summary>
    public static bool IsCurrentVersionLower(string current, string min)
    {
        if (string.IsNullOrEmpty(min) || min == "0.0.0")
        {
            return false;
        }

        try
        {
            return Version.Parse(current).CompareTo(Version.Parse(min)) < 0;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
            Log.Warn("[VersionCheck] Parse Error: " + ex.Message + " (Cur: " + current + ", Min: " + min + ")");
            return false;
        }
    }
}
