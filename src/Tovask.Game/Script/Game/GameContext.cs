using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;

namespace tovask;

/// <summary>
/// The application-lifetime owner of the account repository and of the game's runtime services; installs the default
/// handling of every server answer (merge or replace of the changed data, then the badge and period refresh) and of
/// every failure. Created once per process (<see cref="Instance"/>); every member runs on the main thread.
/// Kept as one class in five files (start-up and answers, game start, tutorials, cloud save, server interruption):
/// every part works on the one repository and the runtime services this context starts and stops.
/// </summary>
public sealed partial class GameContext
{
    private static GameContext? _instance;

    private bool _initialized;
    private bool _runtimeServicesRunning;
    private CancellationTokenSource? _runtimeLoop;

    private GameContext()
    {
        gameDataRepository = new UserDataRepository();
    }

    public static bool HasInstance => _instance != null;

    public static GameContext Instance => _instance ??= new GameContext();

    /// <summary>The account repository of the running context (the client's copy), or null before the context exists.</summary>
    public static UserDataRepository? Repository => _instance?.gameDataRepository;

    public UserDataRepository gameDataRepository { get; }

    public bool IsRuntimeServicesRunning => _runtimeServicesRunning;

    /// <summary>A lobby or battle has been entered from the title; cleared by every return to the title.</summary>
    public bool gameStart { get; private set; }

    /// <summary>Forgets the context and its handlers (tests).</summary>
    internal static void ResetInstance()
    {
        if (_instance == null)
        {
            return;
        }

        _instance.StopGameRuntimeServices();
        _instance.Shutdown();
        _instance = null;
    }

    /// <summary>Once per process: loads the device data and installs the default answer handling.</summary>
    public void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        gameDataRepository.LoadDeviceData();
        if (LocalFunctionServer.Enabled)
        {
            LocalFunctionServer.Instance.Schema = AccountDocumentSchema.Create();
            ContentStateDocuments.Attach(LocalFunctionServer.Instance);
            LocalServerScriptHooks.Register();
        }

        BattleScriptHooks.Register();

        FirebaseAPI.DefaultTransportSuccessHandler.Add(OnDefaultSuccess);
        FirebaseAPI.OnDefaultTransportFailHandler.Add(OnDefaultFail);
        FirebasePostManager.Instance.SubscribeServerInterrupted(OnServerInterrupted);
        FirebasePostManager.Instance.SubscribeServerAccessRestored(OnServerAccessRestored);
        Application.Paused += OnPaused;
        Application.FocusChanged += OnFocusChanged;
        Application.Quitting += OnQuitting;
        CustomSceneManager.ReturnToTitle = () => ReturnToTitleAsync(endSession: false, logoutFirebaseAuth: false);
    }

    public void DataLoad(string? environmentKey, string? userId) => gameDataRepository.LoadPreviewUserData(environmentKey, userId);

    /// <summary>
    /// Binds the signed-in player's local data; the local server then answers each call for the user its ID token
    /// proves. An account without a token to prove it (<paramref name="developerAccount"/>: a developer scene's own
    /// account, a test's) is named to the server.
    /// </summary>
    public bool BindAuthenticatedUser(string? firebaseUserId, bool developerAccount = false)
    {
        if (!gameDataRepository.BindAuthenticatedUser(firebaseUserId))
        {
            return false;
        }

        if (LocalFunctionServer.Enabled)
        {
            if (developerAccount)
            {
                LocalFunctionServer.Instance.BindAccount(LocalStorageContext.EnvironmentKey, firebaseUserId!);
            }
            else
            {
                LocalFunctionServer.Instance.BindEnvironment(LocalStorageContext.EnvironmentKey);
            }
        }

        return true;
    }

    public bool ConfirmAuthenticatedUser() => gameDataRepository.ConfirmAuthenticatedUser();

    public void CancelPendingAuthenticatedUser() => gameDataRepository.CancelPendingAuthentication();

    public void StartGameRuntimeServices()
    {
        if (_runtimeServicesRunning)
        {
            return;
        }

        _runtimeServicesRunning = true;
        PeriodRefreshService.Initialize(false);
        PeriodRefreshService.CheckNow(PeriodRefreshReason.AppStart, true);
        ContentOpenService.Initialize();
        _runtimeLoop = new CancellationTokenSource();
        TickRuntimeServices(_runtimeLoop.Token).Forget();
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance?.StartUserRuntimeFirebaseServices();
        }

        NotificationRouter.FlushPending();
    }

    public void StopGameRuntimeServices()
    {
        if (!_runtimeServicesRunning)
        {
            return;
        }

        _runtimeServicesRunning = false;
        _runtimeLoop?.Cancel();
        _runtimeLoop = null;
        ProductPresentationService.Reset();
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance?.StopUserRuntimeFirebaseServices(true);
        }

        PeriodRefreshService.Reset();
        ServerDataRequestCache.ResetAll();
        ContentOpenService.Reset();
        ProductPurchaseService.Reset();
        LobbyPresentationQueue.Clear();
    }

    private static void OnDefaultSuccess(FirebaseAPI request)
    {
        // A success is no warning: it is logged at Info, so the warnings that matter stand out in the engine log.
        Log.Info("API Success : " + (request.API ?? FirebaseAPI.UnknownApiName));
        var result = request.Result;
        var data = result?["updatedData"] as JObject ?? result;
        if (data == null)
        {
            return;
        }

        var context = _instance;
        if (context == null)
        {
            return;
        }

        var repository = context.gameDataRepository;
        var refreshGrowth = repository.ShouldRefreshGrowthRedDots(data);
        if (request.IsReplaceData)
        {
            repository.ImportJson(data, false);
        }
        else
        {
            repository.UpdateJson(data, false);
        }

        if (refreshGrowth)
        {
            GrowthRedDotService.RefreshAll();
        }

        if (context._runtimeServicesRunning)
        {
            PeriodRefreshService.CheckNow(PeriodRefreshReason.ServerTimeChanged, false);
            RedDotService.RequestRefreshAll();
        }
    }

    private static void OnDefaultFail(FirebaseAPI request)
    {
        var message = request.GetErrorMessage();
        Log.Warn("[GameContext] " + (request.API ?? FirebaseAPI.UnknownApiName) + " failed: " + message);
        if (UIManager.HasInstance)
        {
            var popup = YesNoPopupData.Default();
            popup.description = message;
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, popup);
        }
    }

    private void OnPaused(bool paused)
    {
        // A paused game may be ended by the system: a debounced run save waits no longer.
        if (paused)
        {
            gameDataRepository.stageInfo?.FlushPendingBattleSave();
        }

        gameDataRepository.gameOptionInfo.Save();
        if (!paused && _runtimeServicesRunning)
        {
            PeriodRefreshService.CheckNow(PeriodRefreshReason.AppResume, false);
            RequestMaintenanceRefresh();
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused && _runtimeServicesRunning)
        {
            PeriodRefreshService.CheckNow(PeriodRefreshReason.AppResume, false);
            RequestMaintenanceRefresh();
        }
    }

    private void OnQuitting()
    {
        gameDataRepository.stageInfo?.FlushPendingBattleSave();
        gameDataRepository.gameOptionInfo.Save();
    }

    private async Task TickRuntimeServices(CancellationToken ct)
    {
        try
        {
            // Ticked every frame by a frame hook (no wait per frame) until the services stop.
            PeriodRefreshService.Tick();
            using var tick = FrameLoop.AddHandler(FramePhase.PreUpdate, () =>
            {
                if (!ct.IsCancellationRequested)
                {
                    PeriodRefreshService.Tick();
                }
            });
            await GameTask.WaitUntil(() => ct.IsCancellationRequested, ct);
        }
        catch (OperationCanceledException)
        {
            // The runtime services stopped.
        }
    }

    private void Shutdown()
    {
        FirebaseAPI.DefaultTransportSuccessHandler.Remove(OnDefaultSuccess);
        FirebaseAPI.OnDefaultTransportFailHandler.Remove(OnDefaultFail);
        if (FirebasePostManager.HasInstance)
        {
            FirebasePostManager.Instance.UnsubscribeServerInterrupted(OnServerInterrupted);
            FirebasePostManager.Instance.UnsubscribeServerAccessRestored(OnServerAccessRestored);
        }

        Application.Paused -= OnPaused;
        Application.FocusChanged -= OnFocusChanged;
        Application.Quitting -= OnQuitting;
        CustomSceneManager.ReturnToTitle = null;
    }
}
