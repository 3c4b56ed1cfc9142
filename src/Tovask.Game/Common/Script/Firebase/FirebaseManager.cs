using tovask.Backend.Apps;
using tovask.Backend.Auth;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The client's one owner of its connection to the back end: the control app made ready at start-up (the version
/// check goes through it), the active game app of the live or stage environment that the server chose, attestation
/// for every app taken into use, the back end's sub-managers, and the app and functions region of each request.
/// Authentication and linking, the game session and the user's runtime services are further parts of this class.
/// Application-lifetime singleton; every member runs on the main thread and its awaits resume on the main loop.
/// Kept as one class in six files (the apps, authentication, the session and runtime services, maintenance, the
/// platform managers, analytics): every part works on the same apps, the signed-in user and the sub-managers carried by
/// the manager's one object, which separate classes would have to share openly.
/// </summary>
public partial class FirebaseManager : PersistentSingleton<FirebaseManager>
{
    public const float EndSessionTimeoutSeconds = 3.0f;
    public const string ProviderIdGoogle = ProviderIds.Google;
    public const string ProviderIdApple = ProviderIds.Apple;

    private static bool _appCheckProviderConfigured;

#pragma warning disable IDE1006, CA1051 // fields kept as the class is documented; the scene's configuration sets them
    /// <summary>Sub-managers set by the scene's configuration; every step that uses one is skipped when it is absent.</summary>
    public IFirebasePushManager? pushManager;
    public IFirebaseAnalyticsManager? analyticsManager;
    public IFirebaseCloudSaveManager? cloudSaveManager;
    public IFirebaseRemoteConfigManager? remoteConfigManager;

    public FirebaseControlAppSource controlAppSource = FirebaseControlAppSource.Default;
    public FirebaseEnvironmentConfig liveEnvironment = FirebaseEnvironmentSettings.Live();
    public FirebaseEnvironmentConfig stageEnvironment = FirebaseEnvironmentSettings.Stage();

    private BackendApp? _controlApp;
    private BackendApp? _app;
    private BackendApp? _liveApp;
    private BackendApp? _stageApp;
    private BackendAuth? _auth;
    private FirebaseEnvironmentConfig? _controlEnvironmentConfig;
    private FirebaseEnvironmentConfig? _activeEnvironmentConfig;
#pragma warning restore IDE1006, CA1051

    public BackendApp? ControlApp => _controlApp;

    public BackendApp? ActiveApp => _app;

    public BackendAuth? ActiveAuth => _auth;

    public bool IsActiveAppReady => ActiveApp != null && ActiveAuth != null;

    public bool IsInitialized { get; private set; }

    public FirebaseEnvironmentType ActiveEnvironmentType =>
        _activeEnvironmentConfig?.environmentType
        ?? (controlAppSource == FirebaseControlAppSource.Stage ? FirebaseEnvironmentType.Stage : FirebaseEnvironmentType.Live);

    /// <summary>The suffix of environment-scoped keys: "live" until an environment with a key is active.</summary>
    public string ActiveEnvironmentKey =>
        string.IsNullOrEmpty(_activeEnvironmentConfig?.environmentKey) ? "live" : _activeEnvironmentConfig.environmentKey;

    public string ActiveFunctionsRegion =>
        string.IsNullOrEmpty(_activeEnvironmentConfig?.functionsRegion) ? FirebaseEnvironmentConfig.DefaultFunctionsRegion : _activeEnvironmentConfig.functionsRegion;

    public IFirebasePushManager? PushManager => pushManager;

    public IFirebaseCloudSaveManager? CloudSaveManager => cloudSaveManager;

    public IFirebaseAnalyticsManager? AnalyticsManager => analyticsManager;

    public IFirebaseRemoteConfigManager? RemoteConfig => remoteConfigManager;

    /// <summary>Forgets the process-wide attestation flag (tests).</summary>
    internal static void ResetStatics() => _appCheckProviderConfigured = false;

    /// <summary>Prepares the SDK and the control app; false (with an error line) when either cannot be had.</summary>
    public async Task<bool> InitDependenciesAsync()
    {
        ConfigureAppCheckProvider();
        var status = await BackendApp.CheckAndFixDependenciesAsync();
        if (status != DependencyStatus.Available)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Firebase] Could not resolve all Firebase dependencies: {0}", status));
            return false;
        }

        _controlApp = ResolveControlApp();
        if (_controlApp == null)
        {
            IsInitialized = false;
            Log.Error("[Firebase] Control app initialization failed. Source:" + controlAppSource);
            return false;
        }

        _app = null;
        _auth = null;
        _activeEnvironmentConfig = null;
        IsInitialized = true;
        InstallRequestResolvers();
        AttachPlatformManagers();
        analyticsManager?.Init();
        InitAnalytics();
        if (pushManager != null)
        {
            pushManager.Init();
            pushManager.ApplySavedOption();
        }

        if (remoteConfigManager != null)
        {
            remoteConfigManager.Init(_controlApp);
            await remoteConfigManager.FetchDataAsync();
        }

        Log.Info("[Firebase] Dependency Check Success");
        return true;
    }

    /// <summary>
    /// Makes the environment's app the active app: the previous user's services stop, pending requests are cancelled,
    /// the user is forgotten and the login manager reloads its cache for the environment. A refusal before the switch
    /// (not initialised, invalid settings, the app cannot be made) leaves the previous environment whole; after the
    /// switch the new environment is active even when a later step fails (the result is then false and the failure
    /// logged), and the login cache is reloaded for it in every case.
    /// </summary>
    public async Task<bool> ActivateGameAppAsync(FirebaseEnvironmentType apiMode)
    {
        if (!IsInitialized || _controlApp == null)
        {
            Log.Error("[Firebase] ActivateGameApp failed. Control app is not initialized.");
            return false;
        }

        var target = ResolveEnvironmentConfig(apiMode);
        if (target == null || !target.IsValid())
        {
            Log.Error("[Firebase] ActivateGameApp failed. Invalid config. ApiMode:" + apiMode);
            return false;
        }

        BackendApp app;
        try
        {
            // Made before anything is stopped, so that a failure leaves the previous environment as it was.
            app = target.useDefaultApp ? DefaultApp() : CreateOrGetFirebaseApp(target);
        }
        catch (Exception ex)
        {
            Log.Error("[Firebase] ActivateGameApp failed. Env:" + target.environmentKey + ", Error:" + ex.Message);
            return false;
        }

        StopUserRuntimeFirebaseServices(true);
        if (FirebasePostManager.HasInstance)
        {
            FirebasePostManager.Instance.ResetRuntimeState(true);
        }

        ForgetUser();
        _activeEnvironmentConfig = target;
        _app = app;
        _auth = BackendAuth.GetAuth(app);

        var ok = true;
        ok &= Step(target, () => cloudSaveManager?.Release());
        if (remoteConfigManager != null)
        {
            try
            {
                remoteConfigManager.Init(_app);
                await remoteConfigManager.FetchDataAsync();
            }
            catch (Exception ex)
            {
                ok = false;
                LogActivationError(target, ex);
            }
        }

        ok &= Step(target, () =>
        {
            if (LoginManager.HasInstance)
            {
                LoginManager.Instance?.ReloadLoginCacheForActiveEnvironment();
            }
        });
        if (!ok)
        {
            return false;
        }

        Log.Info("[Firebase] Active App Ready. Env:" + ActiveEnvironmentKey + ", Project:" + _app.Options.ProjectId + ", ApiMode:" + apiMode);
        return true;
    }

    public BackendApp? GetFirebaseApp(FirebaseApiTarget apiTarget) => apiTarget == FirebaseApiTarget.Control ? _controlApp : _app;

    public string GetFunctionsRegion(FirebaseApiTarget apiTarget)
    {
        if (apiTarget != FirebaseApiTarget.Control)
        {
            return ActiveFunctionsRegion;
        }

        return !string.IsNullOrEmpty(_controlEnvironmentConfig?.functionsRegion) ? _controlEnvironmentConfig.functionsRegion : liveEnvironment.functionsRegion;
    }

    public FirebaseEnvironmentConfig ResolveEnvironmentConfig(FirebaseEnvironmentType apiMode)
    {
        switch (apiMode)
        {
            case FirebaseEnvironmentType.Live:
                return liveEnvironment;
            case FirebaseEnvironmentType.Stage:
                return stageEnvironment;
            default:
                Log.Warn("[Firebase] Unknown apiMode:" + ((int)apiMode).ToString(System.Globalization.CultureInfo.InvariantCulture) + ". Fallback to live.");
                return liveEnvironment;
        }
    }

    protected override void OnDestroy()
    {
        StopUserRuntimeFirebaseServices(true);
        base.OnDestroy();
        IsInitialized = false;
        ForgetUser();
        _auth = null;
        _app = null;
    }

    /// <summary>Installs the attestation provider once per process.</summary>
    private static void ConfigureAppCheckProvider()
    {
        if (_appCheckProviderConfigured)
        {
            return;
        }

        var factory = new LocalAttestationProviderFactory();
        AppCheck.SetAppCheckProviderFactory(factory);
        _appCheckProviderConfigured = true;
        Log.Info("[Firebase] App Check provider configured: " + factory.GetType().Name);
    }

    private static void InitializeAppCheck(BackendApp app)
    {
        AppCheck.GetInstance(app);
        Log.Info("[Firebase] App Check initialized. App:" + app.Name + ", Project:" + app.Options.ProjectId);
    }

    private static BackendApp DefaultApp()
    {
        var app = BackendApp.DefaultInstance;
        if (!AppCheck.IsActive(app))
        {
            InitializeAppCheck(app);
        }

        return app;
    }

    private BackendApp? ResolveControlApp()
    {
        var defaultApp = DefaultApp();
        _controlEnvironmentConfig = null;
        var environment = controlAppSource switch
        {
            FirebaseControlAppSource.Live => liveEnvironment,
            FirebaseControlAppSource.Stage => stageEnvironment,
            _ => null,
        };
        if (environment == null)
        {
            return defaultApp;
        }

        _controlEnvironmentConfig = environment;
        return ResolveControlEnvironmentApp(environment, defaultApp);
    }

    private BackendApp? ResolveControlEnvironmentApp(FirebaseEnvironmentConfig? config, BackendApp? defaultApp)
    {
        if (config == null)
        {
            return null;
        }

        if (defaultApp != null && !string.IsNullOrEmpty(config.projectId)
                               && string.Equals(config.projectId, defaultApp.Options.ProjectId, StringComparison.OrdinalIgnoreCase))
        {
            return defaultApp;
        }

        if (!string.IsNullOrEmpty(config.appName) && !string.IsNullOrEmpty(config.apiKey) && !string.IsNullOrEmpty(config.appId)
            && !string.IsNullOrEmpty(config.projectId) && !string.IsNullOrEmpty(config.messageSenderId))
        {
            return CreateOrGetFirebaseApp(config);
        }

        Log.Error("[Firebase] Control app requires explicit Firebase options. Source:" + controlAppSource + ", Env:" + config.environmentKey +
                  ", DefaultProject:" + (defaultApp?.Options.ProjectId ?? string.Empty));
        return null;
    }

    private BackendApp CreateOrGetFirebaseApp(FirebaseEnvironmentConfig config)
    {
        if (_liveApp != null && config.environmentType == FirebaseEnvironmentType.Live)
        {
            return _liveApp;
        }

        if (_stageApp != null && config.environmentType == FirebaseEnvironmentType.Stage)
        {
            return _stageApp;
        }

        var options = new BackendAppOptions(config.apiKey, config.appId, config.projectId, config.messageSenderId, config.storageBucket);

        // An app of this project made earlier in the process (by an earlier manager) is taken again; a name taken by
        // another project is the SDK's refusal.
        var existing = BackendApp.GetInstance(config.appName);
        var app = existing != null && string.Equals(existing.Options.ProjectId, config.projectId, StringComparison.Ordinal)
            ? existing
            : BackendApp.Create(options, config.appName);
        InitializeAppCheck(app);
        if (config.environmentType == FirebaseEnvironmentType.Live)
        {
            _liveApp = app;
        }
        else
        {
            _stageApp = app;
        }

        return app;
    }

    /// <summary>Answers the request layer: the remote app and region of each request, and the caller's ID token.</summary>
    private void InstallRequestResolvers()
    {
        FirebasePostManager.RemoteAppResolver = target => ((object?)GetFirebaseApp(target) as ICallableFunctionsApp, GetFunctionsRegion(target));
        FirebasePostManager.AuthTokenProvider = CurrentCallToken;
    }

    private static bool Step(FirebaseEnvironmentConfig target, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception ex)
        {
            LogActivationError(target, ex);
            return false;
        }
    }

    private static void LogActivationError(FirebaseEnvironmentConfig target, Exception ex) =>
        Log.Error("[Firebase] ActivateGameApp failed. Env:" + target.environmentKey + ", Error:" + ex.Message);

    /// <summary>Where the analytics router attaches to the start-up (after the analytics manager's own start).</summary>
    partial void InitAnalytics();
}
