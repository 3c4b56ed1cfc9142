using tovask.Audio;
using tovask.Engine.Async;
using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The title scene's loading steps, run one after another by the title screen before the player may sign in: bring
/// up the game context, texts and the back end (<see cref="InitGame"/>), ask the control back end whether this version
/// may play and which environment to use (<see cref="VersionCheck"/>), bring the downloaded tables and content up to
/// date (<see cref="UpdateClientTablesAsync"/>, <see cref="UpdateClientAssetsAsync"/>), load the tables
/// (<see cref="LoadStaticTablesAsync"/>) and load the saved account preview and analytics (<see cref="InitData"/>).
/// Each step reports its own progress from 0 to 1 and starts from scratch when called again. Also loads the signed-in
/// account's containers for the login chains. Scene singleton of the title scene; main thread.
/// Kept whole: its steps run in one order and share the initialization flag and the last failure the title screen
/// shows.
/// </summary>
public class TitleManager : Singleton<TitleManager>
{
    public const string CLIENT_UPDATE_FAILURE_COLLECTION = "msg";
    public const string CLIENT_UPDATE_FAILURE_KEY = "DownloadFail";
    public const string CLIENT_UPDATE_FAILURE_FALLBACK_KEY = "NetworkFail";
    public const string LocalizationFailure = "LocalizationInitializationFailed";
    public const string LoadServerDataLoadingKey = "LoadServerData";
    public const string RepositoryNotFound = "GameDataRepositoryNotFound";

    /// <summary>How long the start-up waits for the social SDK (seconds of unscaled time) before it goes on without it.</summary>
    public const double SocialSdkTimeoutSeconds = 10.0;

    /// <summary>The pause before a retry when no popup could be shown to wait on (seconds of unscaled time).</summary>
    public const double RetryWithoutPopupSeconds = 1.0;

    private bool _isInitialized;
    private string _lastInitializationFailureDescription = string.Empty;

    public bool IsInitialized => _isInitialized;

    public string LastInitializationFailureDescription => _lastInitializationFailureDescription;

    /// <summary>Where the update-required popup sends the player (the store page of the game).</summary>
    public static string UpdateUrl { get; set; } = "https://tovask.example/download";

    public void ClearInitializationFailure() => _lastInitializationFailureDescription = string.Empty;

    public void SetInitializationFailure(string? description) => _lastInitializationFailureDescription = description ?? string.Empty;

    /// <summary>Step Init: game context, texts, the back end's control app and the social SDK.</summary>
    public async Task<bool> InitGame(Action<TitleLoadingProgressInfo>? progressCallback)
    {
        const float tasks = 5f;
        ClearInitializationFailure();
        _isInitialized = false;
        ReportProgress(progressCallback, 0f);

        GameContext.Instance.Init();
        ReportProgress(progressCallback, 1 / tasks);

        var localization = LocalizationManager.Instance;
        if (localization != null)
        {
            await localization.InitLocalization();
        }

        if (localization is not { IsInitialized: true })
        {
            SetInitializationFailure(LocalizationFailure);
            return false;
        }

        ReportProgress(progressCallback, 2 / tasks);
        var backend = FirebaseManager.Instance;
        if (backend == null || !await backend.InitDependenciesAsync())
        {
            Log.Warn("파이어베이스 초기화 실패.");
            return false;
        }

        // The notification listener lives from start-up; the user's runtime services attach it after sign-in.
        _ = FirebaseNotificationManager.Instance;

        // Store billing connects here; its outcome never stops the start (a game without a store still plays).
        await WaitForBilling(IAPManager.Init());
        ReportProgress(progressCallback, 3 / tasks);

        ReportProgress(progressCallback, 4 / tasks);
        await StartSocialSdkAsync(DestroyCancellationToken);

        _isInitialized = true;
        ReportProgress(progressCallback, 5 / tasks);
        return true;
    }

    /// <summary>
    /// Starts the social SDK and waits for it, at most <see cref="SocialSdkTimeoutSeconds"/>: an SDK that never reports
    /// itself ready is logged and the start goes on without it (nothing of the game needs it to play).
    /// </summary>
    public static async Task<bool> StartSocialSdkAsync(CancellationToken cancellationToken)
    {
        var sdk = SocialSdk.Current;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            sdk.Init(sdk.ActivateApp);
        }

        var deadline = GameTime.UnscaledTimeAsDouble + SocialSdkTimeoutSeconds;
        if (sdk.IsInitialized)
        {
            return true;
        }

        await GameTask.WaitUntil(() => sdk.IsInitialized || GameTime.UnscaledTimeAsDouble >= deadline, cancellationToken);
        if (!sdk.IsInitialized)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[TitleManager] The social SDK did not start within {0} s; going on without it.", SocialSdkTimeoutSeconds));
            return false;
        }

        return true;
    }

    /// <summary>
    /// Step ServerStatus: asks whether this version may play. A network failure, maintenance or an environment that
    /// cannot be activated shows a popup and asks again once it is closed; an update requirement shows its popup, opens
    /// the store page, quits and answers false.
    /// </summary>
    public async Task<bool> VersionCheck(Action<TitleLoadingProgressInfo>? progressCallback)
    {
        while (true)
        {
            ReportProgress(progressCallback, 0f);
            var request = new VersionCheckAPI(null);
            request.Post();
            await GameTask.WaitUntil(() => request.Completed, DestroyCancellationToken);
            if (!request.TransportSuccess)
            {
                await ShowRetryPopupAsync(request.GetErrorMessage());
                continue;
            }

            ReportProgress(progressCallback, 0.5f);
            if (!request.isEnabledVersion)
            {
                await ShowUpdateRequiredPopupAsync();
                return false;
            }

            if (request.maintenance)
            {
                await ShowMaintenanceRetryPopupAsync(request.maintenanceMessage);
                continue;
            }

            var backend = FirebaseManager.Instance;
            if (backend == null || !await backend.ActivateGameAppAsync(request.serverEnvironment))
            {
                await ShowRetryPopupAsync(TableData.GetLoc("msg", "NetworkFail", true));
                continue;
            }

            ReportProgress(progressCallback, 1f);
            return true;
        }
    }

    /// <summary>An OK popup with the message; completes when it hides.</summary>
    public Task ShowRetryPopupAsync(string? description)
    {
        var data = YesNoPopupData.Default();
        data.description = description ?? string.Empty;
        return ShowOkAndWaitAsync(data, true);
    }

    /// <summary>The maintenance OK popup with the server's message (the standard text when it is blank); completes when
    /// it hides.</summary>
    public Task ShowMaintenanceRetryPopupAsync(string? serverMessage)
    {
        var data = YesNoPopupData.Default();
        data.title = ServerStatusLocalization.MaintenanceTitle;
        data.description = string.IsNullOrWhiteSpace(serverMessage) ? ServerStatusLocalization.MaintenanceDescription : serverMessage;
        return ShowOkAndWaitAsync(data, true);
    }

    /// <summary>The failure text of the two update steps: "DownloadFail", else "NetworkFail" (table "msg").</summary>
    public static string GetClientUpdateFailureDescription()
    {
        var text = LocalizationManager.GetLoc(CLIENT_UPDATE_FAILURE_COLLECTION, CLIENT_UPDATE_FAILURE_KEY, false);
        if (string.IsNullOrEmpty(text) || text == CLIENT_UPDATE_FAILURE_KEY)
        {
            return LocalizationManager.GetLoc(CLIENT_UPDATE_FAILURE_COLLECTION, CLIENT_UPDATE_FAILURE_FALLBACK_KEY, true);
        }

        return text;
    }

    /// <summary>Step ClientTableUpdate: the downloaded master-data tables brought up to date, or the built-in ones
    /// chosen, as the server's table configuration says. A usable cache never turns a failed check into success.</summary>
    public async Task<bool> UpdateClientTablesAsync(Action<TitleLoadingProgressInfo>? progressCallback)
    {
        ClearInitializationFailure();
        var failure = GetClientUpdateFailureDescription();
        ReportProgress(progressCallback, 0f);
        var environment = FirebaseManager.HasInstance ? FirebaseManager.Instance!.ActiveEnvironmentKey : "live";
        var key = FirebaseClientTableUpdater.BuildCacheContextKey(GetClientTableConfigAPI.GetDevicePlatform(), ClientPlatform.AppVersion, environment);
        var request = new GetClientTableConfigAPI(null);
        request.Post();
        await GameTask.WaitUntil(() => request.Completed, DestroyCancellationToken);
        ReportProgress(progressCallback, 0.1f);

        if (!request.TransportSuccess)
        {
            var cached = FirebaseClientTableUpdater.TryUseCachedTables(key);
            SetInitializationFailure(failure);
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[ClientTable] Config request failed. Cached:{0}, Error:{1}", cached, request.ErrorCode));
            return false;
        }

        if (!string.IsNullOrEmpty(request.ParseError))
        {
            var cached = FirebaseClientTableUpdater.TryUseCachedTables(key);
            Log.Warn("[ClientTable] Config parse failed. " + string.Format(CultureInfo.InvariantCulture, "Cached:{0}, Error:{1}", cached, request.ParseError));
            SetInitializationFailure(failure);
            return false;
        }

        if (request.UseBuiltInTables)
        {
            FirebaseClientTableUpdater.UseBuiltInTables(key);
            Log.Info("[ClientTable] Built-in table selected by server config.");
            ReportProgress(progressCallback, 1f);
            return true;
        }

        if (request.Manifest == null)
        {
            var cached = FirebaseClientTableUpdater.TryUseCachedTables(key);
            Log.Warn("[ClientTable] Remote manifest is null. " + string.Format(CultureInfo.InvariantCulture, "Cached:{0}", cached));
            SetInitializationFailure(failure);
            return false;
        }

        var result = await FirebaseClientTableUpdater.UpdateAsync(request.Manifest, key, info =>
        {
            progressCallback?.Invoke(new TitleLoadingProgressInfo(0.1f + (0.8f * GetClientTableDownloadProgress(info)),
                info.completedCount, info.totalCount, info.downloadedBytes, info.totalBytes, info.currentFileName));
        });
        ReportProgress(progressCallback, 0.95f);
        if (result.success && !result.usedCache)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[ClientTable] Ready. DataVersion:{0}, DownloadCount:{1}", result.dataVersion, result.downloadFileCount));
            ReportProgress(progressCallback, 1f);
            return true;
        }

        Log.Warn(result.success
            ? "[ClientTable] Update failed, but previous cache was restored. Error:" + result.errorCode
            : "[ClientTable] Update failed. Existing data was preserved. Error:" + result.errorCode);
        SetInitializationFailure(failure);
        return false;
    }

    /// <summary>Step ClientAssetUpdate: the content packages brought up to date (cancelled with the title scene), the
    /// texts reloaded when the catalog changed, and the symbol icons loaded.</summary>
    public async Task<bool> UpdateClientAssetsAsync(Action<TitleLoadingProgressInfo>? progressCallback)
    {
        ClearInitializationFailure();
        var failure = GetClientUpdateFailureDescription();
        ReportProgress(progressCallback, 0f);
        var token = DestroyCancellationToken;
        var localization = LocalizationManager.Instance;
        var result = await GrivelQuentersManagedAddressables.UpdateAndInitializeAsync(
            progressCallback == null ? null : info => progressCallback(new TitleLoadingProgressInfo(0.88f * Math.Clamp(info.progress, 0f, 1f),
                info.completedCount, info.totalCount, info.downloadedBytes, info.totalBytes, info.currentFileName)),
            localization == null ? null : localization.PrepareForContentUpdateAsync,
            token);
        if (!result.success)
        {
            SetInitializationFailure(failure);
            return false;
        }

        ReportProgress(progressCallback, 0.9f);
        if (result.catalogUpdated && localization != null)
        {
            await localization.ReloadLocalization();
            if (!localization.IsInitialized)
            {
                SetInitializationFailure(failure);
                return false;
            }
        }

        ReportProgress(progressCallback, 0.96f);
        if (!await InitializeSymbolIconsAsync(token))
        {
            SetInitializationFailure(failure);
            return false;
        }

        ReportProgress(progressCallback, 1f);
        return true;
    }

    /// <summary>Loads the symbol icon database once; false (logged) when it cannot be had. A cancellation passes through.</summary>
    public static async Task<bool> InitializeSymbolIconsAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        try
        {
            if (!await SymbolIconRegistry.InitializeAsync())
            {
                Log.Error("[SODatabaseRegistry] SymbolIconRegistry 초기화에 실패했습니다.");
                return false;
            }

            return true;
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[SODatabaseRegistry] SymbolIconRegistry initialization failed: {0}", ex));
            return false;
        }
    }

    /// <summary>Step StaticTableLoad: every master-data table, then the sound table's rows again.</summary>
    public async Task LoadStaticTablesAsync(Action<TitleLoadingProgressInfo>? progressCallback)
    {
        ReportProgress(progressCallback, 0f);
        await TableBootstrap.LoadAllAsync(false, p => ReportProgress(progressCallback, p));
        if (AudioManager.HasInstance)
        {
            AudioManager.Instance?.Table.LoadDatas();
        }

        ReportProgress(progressCallback, 1f);
    }

    /// <summary>Step Preload: the saved account preview of the signed-in user and analytics.</summary>
    public async Task InitData(Action<TitleLoadingProgressInfo>? progressCallback)
    {
        ReportProgress(progressCallback, 0f);
        await GameTask.EndOfFrame(DestroyCancellationToken);
        var environment = string.Empty;
        var userId = string.Empty;
        if (FirebaseManager.HasInstance && FirebaseManager.Instance is { IsActiveAppReady: true } backend)
        {
            environment = backend.ActiveEnvironmentKey;

            // A back end that lost the player this device signed in gets them back before anyone is previewed.
            DeviceAccountRecovery.Run(backend.ActiveAuth, environment);
            userId = backend.ActiveAuth?.CurrentUser?.UserId ?? string.Empty;
        }

        GameContext.Instance.DataLoad(environment, userId);
        ReportProgress(progressCallback, 0.25f);

        ADController.Init();
        ReportProgress(progressCallback, 0.5f);

        // The store's products, after the advertisements; a failed load is logged by billing and the start goes on.
        await WaitForBilling(IAPManager.LoadStore());
        ReportProgress(progressCallback, 0.75f);
        StartAppsFlyer();
        ReportProgress(progressCallback, 1f);
    }

    /// <summary>Waits for a billing request to complete, whatever its outcome.</summary>
    private Task WaitForBilling(BillingManagerRequet request) =>
        request.Completed ? Task.CompletedTask : GameTask.WaitUntil(() => request.Completed, DestroyCancellationToken);

    /// <summary>Starts the analytics router and its sinks, once.</summary>
    public void StartAppsFlyer()
    {
        if (GameAnalytics.Instance is { inited: false } analytics)
        {
            analytics.Initialize();
        }
    }

    /// <summary>
    /// Loads the signed-in account's containers as one batch behind the loading indicator; the callback gets the batch's
    /// success, error code and result. Without the game context it calls back at once with
    /// <see cref="RepositoryNotFound"/> and answers null.
    /// </summary>
    public FirebaseBatch? LoadServerData(Action<bool, string, JObject?>? callback)
    {
        var repository = GameContext.Repository;
        if (repository == null)
        {
            callback?.Invoke(false, RepositoryNotFound, null);
            return null;
        }

        LoadingIndicator.Show(LoadServerDataLoadingKey);
        return repository.LoadServerData((success, error, result) =>
        {
            LoadingIndicator.Hide(LoadServerDataLoadingKey);
            callback?.Invoke(success, error, result);
        });
    }

    /// <summary>As <see cref="LoadServerData"/>, awaited: the batch's transport success.</summary>
    public async Task<bool> LoadServerDataAsync()
    {
        var batch = LoadServerData((success, error, _) =>
        {
            if (!success)
            {
                Log.Warn("[TitleManager] LoadServerData failed: " + error);
            }
        });
        if (batch == null)
        {
            return false;
        }

        await GameTask.WaitUntil(() => batch.isDone, DestroyCancellationToken);
        return batch.TransportSuccess;
    }

    /// <summary>Reports a bare fraction (clamped to [0, 1]); nothing for a null callback.</summary>
    public static void ReportProgress(Action<TitleLoadingProgressInfo>? progressCallback, float progress) =>
        progressCallback?.Invoke(new TitleLoadingProgressInfo(progress, 0, 0, 0, 0, null));

    /// <summary>The fraction of a table download: bytes when known, else files, else complete; clamped to [0, 1].</summary>
    public static float GetClientTableDownloadProgress(FirebaseClientTableUpdater.ProgressInfo progress)
    {
        float value;
        if (progress.totalBytes >= 1)
        {
            value = (float)progress.downloadedBytes / progress.totalBytes;
        }
        else if (progress.totalCount >= 1)
        {
            value = (float)progress.completedCount / progress.totalCount;
        }
        else
        {
            value = 1f;
        }

        return Math.Clamp(value, 0f, 1f);
    }

    private async Task ShowUpdateRequiredPopupAsync()
    {
        var data = YesNoPopupData.Default();
        data.description = TableData.GetLoc("ui", "VersionRequired", true);
        await ShowOkAndWaitAsync(data, false);
        Application.OpenURL(UpdateUrl);
        Application.Quit();
    }

    private async Task ShowOkAndWaitAsync(YesNoPopupData data, bool warningSound)
    {
        UIPopup? popup = null;
        if (UIManager.HasInstance && UIManager.Instance is { } ui)
        {
            popup = await ui.popupManager.RequestPopup(UIPopupTypes.OkPopup, data, true, true);
        }

        if (popup == null)
        {
            // Nothing to wait on: pause a moment so that a retry loop does not ask the server every frame.
            Log.Warn("[TitleManager] The popup could not be shown: " + data.description);
            await GameTask.Delay(RetryWithoutPopupSeconds, true, DestroyCancellationToken);
            return;
        }

        var hidden = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        popup.onHide.Add(_ => hidden.TrySetResult());
        if (warningSound)
        {
            AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        }

        await hidden.Task;
    }
}
