/*
 * Initialises the ad network, then moves one ad slot through loading, loaded and showing, and back
 * to loading. Init leads to CompleteInitialization, which starts the first load. A show uses the
 * loaded advertisement when its request matches; otherwise it waits on RequestRewardAD and calls
 * itself again once the load has succeeded. Load and show events are checked against the current
 * ad object and the loading or showing flag before they change the slot. A show ends in
 * EndRewardADAsync, which destroys the used advertisement, answers the caller and starts the next
 * load. Without the ad-skip benefit, requests and shows are refused until initialisation
 * completes.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The rewarded advertisements of the mediation network, as one small state machine: it initialises the network once,
/// keeps at most one advertisement loaded, joins callers waiting for the same load, gives every load 15 seconds of
/// real time, shows the loaded advertisement and turns the network's events into one <see cref="ADRewardResult"/> per
/// call. With the ad-skip benefit every load and show succeeds without an advertisement. Network events may arrive on
/// any thread: each is brought to the main loop before it touches state. One waiting callback that throws is logged
/// and the others are still answered. Scene singleton kept across scene loads; main thread.
/// Kept whole: it is one state machine; loading, showing, the waiting callers and the time-out all change the same
/// state.
/// </summary>
public class ADXManager : Singleton<ADXManager>, IADManager
{
    public const double RewardAdRequestTimeoutSeconds = 15.0;
    /// <summary>
    /// The network's own error numbers. NormalizeLoadErrorCode turns them into the result codes
    /// below, while the error text keeps the raw number.
    /// </summary>
    public const int AdxNoFillErrorCode = 100;
    public const int AdxNetworkErrorCode = 102;
    public const int AdxNoConnectionErrorCode = 103;

    /// <summary>Real seconds between the network's close and the result.</summary>
    public const double ShowEndDelaySeconds = 0.03;

    /// <summary>Loading-indicator keys: a show waiting for its load, and a show under way.</summary>
    public const string LoadIndicatorKey = "ADLoad";
    public const string ShowIndicatorKey = "AD";

    public const int CodeSuccess = 0;
    /// <summary>
    /// Shared by several refusals that depend on the manager's state: not initialised, already
    /// showing, already requesting, or loading a different request. The error text tells them
    /// apart.
    /// </summary>
    public const int CodeRefused = -1;
    public const int CodeLoadError = 1;
    public const int CodeNetworkError = 2;
    /// <summary>
    /// Covers a load without fill, an advertisement that is not loaded when it should be shown, and
    /// one the network failed to show.
    /// </summary>
    public const int CodeNotReady = 3;
    public const int CodeRewardNotEarned = 4;
    public const int CodeLoadTimeout = 5;

    public const string ErrorNotInitialized = "ERROR_CODE_AD_NOT_INITIALIZED";
    public const string ErrorAlreadyLoadingDifferentRequest = "ERROR_CODE_ALREADY_LOADING_DIFFERENT_REQUEST";
    public const string ErrorAlreadyShowing = "ERROR_CODE_ALREADY_SHOWING";
    public const string ErrorAlreadyRequesting = "ERROR_CODE_ALREADY_REQUESTING";
    public const string ErrorEmptyAdUnitId = "ERROR_CODE_EMPTY_AD_UNIT_ID";
    public const string ErrorNetwork = "ERROR_CODE_NETWORK_ERROR";
    /// <summary>
    /// Takes the network's raw error number, so 100 gives ADX_LOAD_ERROR_100.
    /// </summary>
    public const string ErrorLoadFormat = "ADX_LOAD_ERROR_{0}";
    public const string ErrorNotReady = "ERROR_CODE_REWARD_AD_NOT_READY";
    public const string ErrorFailedToShow = "ERROR_CODE_REWARD_AD_FAILED_TO_SHOW";
    public const string ErrorRewardNotEarned = "ERROR_CODE_REWARD_NOT_EARNED";
    public const string ErrorLoadTimeout = "ERROR_CODE_LOAD_TIMEOUT";

    /// <summary>
    /// The one ad object, whether loading, loaded or showing; null when the slot is empty. Events
    /// from another object are ignored by the load and show handlers.
    /// </summary>
    private IRewardedAdObject? _rewardedAd;
    /// <summary>
    /// Callers waiting for the running load. DestroyRewardedAd leaves this list alone, so whoever
    /// ends a load must also answer it.
    /// </summary>
    private readonly List<Action<ADRewardResult>> _rewardRequestCallbacks = new();
    /// <summary>
    /// True from Init until the network reports completion, so a second Init in between does
    /// nothing.
    /// </summary>
    private bool _initRequested;
    private bool _isRequestingRewardAd;
    /// <summary>
    /// Stays true until ShowEndDelaySeconds after the close, so a reward event arriving in that gap
    /// still counts.
    /// </summary>
    private bool _isShowingRewardAd;
    /// <summary>
    /// Set while a show waits for its load; a second show that also needs a load is refused
    /// meanwhile.
    /// </summary>
    private bool _rewardShowWaitingForLoad;
    /// <summary>
    /// Limits skipped shows to one at a time during the frame before their answer.
    /// </summary>
    private bool _removedRewardShowPending;
    /// <summary>
    /// Set by the first event that ends a show, so that a failure followed by a close gives one
    /// result.
    /// </summary>
    private bool _rewardResultCompleted;
    private bool _rewardGranted;
    private bool _rewardShowFailed;
    private int _rewardShowFailCode;
    private string _rewardShowFailMessage = string.Empty;
    private ADRewardRequest _loadingRequest = ADRewardRequest.Empty;
    /// <summary>
    /// What the loaded advertisement was requested with. A later request can reuse the
    /// advertisement only if it matches this under IsSameAdLoadRequest.
    /// </summary>
    private ADRewardRequest _loadedRequest = ADRewardRequest.Empty;
    /// <summary>
    /// Kept after the show ends, because OnAdPaid reads the placement from it.
    /// </summary>
    private ADRewardRequest _currentShowRequest = ADRewardRequest.Empty;
    private Action<ADRewardResult>? _currentShowCallback;
    private CancellationTokenSource? _rewardRequestTimeoutRoutine;
    /// <summary>
    /// Lets a time-out recognise that its load has been replaced.
    /// </summary>
    private int _rewardRequestVersion;

    public event Action<ADRevenuePaidEventData>? OnAdRevenuePaid;

    /// <summary>The mediation network; the local stand-in unless set before the first use.</summary>
    public IRewardedAdNetwork Network { get; set; } = new StandInAdNetwork();

    public bool initComplete { get; private set; }

    public bool IsRewardAdReady => ADController.ShouldSkipRewardAd || (_rewardedAd != null && _rewardedAd.IsLoaded);

    /// <summary>
    /// A load already running when the benefit applies goes on, but is reported here as not
    /// loading.
    /// </summary>
    public bool IsRewardAdLoading => !ADController.ShouldSkipRewardAd && _isRequestingRewardAd;

    /// <summary>The version of the ad slot: raised by every new load and every destruction of the ad object.</summary>
    public int RewardRequestVersion => _rewardRequestVersion;

    protected override void Start()
    {
        base.Start();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void Init()
    {
        if (initComplete || _initRequested)
        {
            return;
        }

        // Set before the network is called, because the completion callback may run inside
        // Initialize.
        _initRequested = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ADXManager] Initialize requested. SDK:{0}, Platform:{1}, AppId:{2}, AdUnit:{3}",
            Network.PluginVersion, Environment.OSVersion.Platform, ADPlatformSettings.GooglePlayAdxAppId, ADPlatformSettings.GooglePlayRewardedAdUnitId));
        Network.Initialize(ADPlatformSettings.GooglePlayAdxAppId, consent => RunOnMainThread(() => CompleteInitialization(consent)));
    }

    private void CompleteInitialization(string consentState)
    {
        // A repeated completion from the network must not start another load.
        if (initComplete)
        {
            return;
        }

        Log.Info("[ADXManager] Initialize complete. Consent:" + consentState);
        initComplete = true;
        _initRequested = false;
        // Loads the first advertisement ahead of need. With no callback, a failure here is not
        // reported to anyone.
        RequestRewardAD(ADRewardRequest.Default(string.Empty), null);
    }

    /// <summary>
    /// The given unit id does not reach the network: the other overload replaces it with the
    /// built-in one.
    /// </summary>
    public void RequestRewardAD(string? adUnitId, Action<ADRewardResult>? callBack) => RequestRewardAD(ADRewardRequest.Default(adUnitId), callBack);

    /// <summary>
    /// Ends in one of four ways: an immediate answer, a new load, joining the running load, or a
    /// refusal. The callback may therefore run before this method returns, and callers must set up
    /// their own state first.
    /// </summary>
    public void RequestRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack)
    {
        request = NormalizeRewardRequest(request);
        // Checked before readiness, so players with the benefit get their answer even without
        // initialisation or a connection.
        if (ADController.ShouldSkipRewardAd)
        {
            CompleteRemovedRewardRequest(request, callBack);
            return;
        }

        if (FailUnlessReady(callBack, request))
        {
            return;
        }

        // Placement and request id are not compared, so a preloaded default advertisement serves a
        // request that only adds a placement. A request with user id "u1" does not match it and
        // goes on to a new load.
        if (_rewardedAd != null && _rewardedAd.IsLoaded && IsSameAdLoadRequest(_loadedRequest, request))
        {
            Answer(callBack, CreateRewardResult(request, true, CodeSuccess, string.Empty, false, false, false));
            return;
        }

        if (!_isRequestingRewardAd)
        {
            if (callBack != null)
            {
                _rewardRequestCallbacks.Add(callBack);
            }

            // Drops an advertisement loaded for another request. It has to come before the new
            // request is stored, since it resets _loadingRequest, and it keeps the callback queued
            // just above.
            DestroyRewardedAd();
            _isRequestingRewardAd = true;
            _loadingRequest = request;
            var ad = Network.CreateRewardedAd(request.adUnitId);
            _rewardedAd = ad;
            // Handlers are attached before Load, so an event raised inside that call is not
            // missed. Unsubscribe must list the same events.
            ad.Loaded += OnAdLoaded;
            ad.FailedToLoad += OnAdFailedToLoad;
            ad.FailedToShow += OnAdFailedToShow;
            ad.RewardEarned += OnAdRewardEarned;
            ad.Closed += OnAdClosed;
            ad.Paid += OnAdPaid;
            // User id and custom data are set before Load, and only when not empty. The
            // verification flag itself is not passed to the ad object; it shows up in the result
            // as serverVerificationRequested.
            if (request.HasServerSideVerificationData)
            {
                if (!string.IsNullOrEmpty(request.userId))
                {
                    ad.SetUserId(request.userId);
                }

                if (!string.IsNullOrEmpty(request.customData))
                {
                    ad.SetCustomData(request.customData);
                }
            }

            // Second increment for the same load, after the one in DestroyRewardedAd: from version
            // 0 the first load runs as version 2. The time-out must get this final value, or it
            // would take itself for outdated.
            _rewardRequestVersion++;
            StartRewardRequestTimeout(_rewardRequestVersion);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[ADXManager] Reward load requested. Version:{0}, AdUnit:{1}, Network:{2}, Timeout:{3}s",
                _rewardRequestVersion, request.adUnitId, Network.IsInternetReachable, RewardAdRequestTimeoutSeconds));
            ad.Load();
            return;
        }

        // Same advertisement already on its way: the caller shares its outcome and its remaining
        // time, and no new time-out starts.
        if (IsSameAdLoadRequest(_loadingRequest, request))
        {
            if (callBack != null)
            {
                _rewardRequestCallbacks.Add(callBack);
            }

            return;
        }

        // The running load and its waiting callers are left undisturbed.
        Fail(callBack, request, CodeRefused, ErrorAlreadyLoadingDifferentRequest);
    }

    public void ShowRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack)
    {
        request = NormalizeRewardRequest(request);
        Log.Info("[ADXManager] Reward show requested. AdUnit:" + request.adUnitId + ", " + GetRewardAdDiagnosticState());
        if (ADController.ShouldSkipRewardAd)
        {
            if (_removedRewardShowPending)
            {
                Fail(callBack, request, CodeRefused, ErrorAlreadyShowing);
                return;
            }

            _removedRewardShowPending = true;
            CompleteRemovedRewardShow(request, callBack);
            return;
        }

        if (FailUnlessReady(callBack, request))
        {
            return;
        }

        // Comes before the loaded check, so a second show cannot overwrite the callback and
        // request of the one under way.
        if (_isShowingRewardAd)
        {
            Fail(callBack, request, CodeRefused, ErrorAlreadyShowing);
            return;
        }

        if (_rewardedAd != null && _rewardedAd.IsLoaded && IsSameAdLoadRequest(_loadedRequest, request))
        {
            ShowLoadedRewardAD(request, callBack);
            return;
        }

        if (_rewardShowWaitingForLoad)
        {
            Fail(callBack, request, CodeRefused, ErrorAlreadyRequesting);
            return;
        }

        // Flag and indicator are set before the request, because its callback can run at once, for
        // example on a refusal. In the other order the indicator would stay up.
        _rewardShowWaitingForLoad = true;
        LoadingIndicator.Show(LoadIndicatorKey);
        RequestRewardAD(request, loaded =>
        {
            // Cleared before showing again, so that later shows are not refused as already
            // requesting.
            _rewardShowWaitingForLoad = false;
            LoadingIndicator.Hide(LoadIndicatorKey);
            if (loaded.success)
            {
                // Runs all the checks again. The advertisement just loaded matches this request,
                // so it normally goes straight to ShowLoadedRewardAD.
                ShowRewardAD(request, callBack);
                return;
            }

            // Passes on the load's own code and text, so the caller can tell a time-out (5) from
            // no fill (3).
            Fail(callBack, request, loaded.code, loaded.errorMessage);
        });
    }

    /// <summary>The state of the ad slot in one line, for the warnings of failed calls.</summary>
    public string GetRewardAdDiagnosticState() => string.Format(CultureInfo.InvariantCulture,
        "Initialized:{0}, InitRequested:{1}, Loading:{2}, Showing:{3}, WaitingForLoad:{4}, HasAd:{5}, Version:{6}, Network:{7}, Focused:{8}, Realtime:{9:F1}s",
        initComplete, _initRequested, _isRequestingRewardAd, _isShowingRewardAd, _rewardShowWaitingForLoad, _rewardedAd != null,
        _rewardRequestVersion, Network.IsInternetReachable, Application.IsFocused, GameTime.RealtimeSinceStartup);

    /// <summary>The request with the built-in rewarded ad unit, whatever unit the caller gave.</summary>
    public static ADRewardRequest NormalizeRewardRequest(ADRewardRequest? request) =>
        (request ?? ADRewardRequest.Empty) with { adUnitId = ADPlatformSettings.GooglePlayRewardedAdUnitId };

    /// <summary>Same ad unit, user, custom data and verification flag; placement and request id do not count.</summary>
    public static bool IsSameAdLoadRequest(ADRewardRequest? a, ADRewardRequest? b) =>
        a != null && b != null
        && string.Equals(a.adUnitId, b.adUnitId, StringComparison.Ordinal)
        && string.Equals(a.userId, b.userId, StringComparison.Ordinal)
        && string.Equals(a.customData, b.customData, StringComparison.Ordinal)
        && a.useServerSideVerification == b.useServerSideVerification;

    /// <summary>The result code of a failed load: 3 for no fill, 2 for the network's connection errors, else 1.</summary>
    public static int NormalizeLoadErrorCode(int networkErrorCode) => networkErrorCode switch
    {
        AdxNoFillErrorCode => CodeNotReady,
        AdxNetworkErrorCode or AdxNoConnectionErrorCode => CodeNetworkError,
        _ => CodeLoadError,
    };

    /// <summary>
    /// Builds every result of this class and logs the failures. The warning includes the current
    /// state, so callers create a failed result before they reset the slot.
    /// </summary>
    public ADRewardResult CreateRewardResult(ADRewardRequest request, bool success, int code, string? errorMessage, bool rewardGranted,
        bool serverVerified, bool isSkipped)
    {
        request = NormalizeRewardRequest(request);
        if (!success)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[ADXManager] Reward ad failed. Code:{0}, Error:{1}, AdUnit:{2}, {3}",
                code, errorMessage, request.adUnitId, GetRewardAdDiagnosticState()));
        }

        return new ADRewardResult(success, code, errorMessage, request, rewardGranted, request.HasServerSideVerificationData, serverVerified, isSkipped);
    }

    /// <summary>
    /// Brings a network event to the main loop: off the main thread it is posted to the loop's next update and handed
    /// over again there; on the main thread it runs at once, while the manager still exists.
    /// </summary>
    public void RunOnMainThread(Action action)
    {
        // The second pass on the main thread repeats the destroyed check, since the manager may be
        // gone by the time the posted action runs.
        if (!GameTask.IsMainThread)
        {
            GameTask.RunOnMainThread(() => RunOnMainThread(action));
            return;
        }

        if (((Component)this).IsDestroyed)
        {
            return;
        }

        action();
    }

    /// <summary>
    /// Handlers are removed before the ad object is destroyed, so events raised during teardown do
    /// not come back here.
    /// </summary>
    protected override void OnDestroy()
    {
        StopRewardRequestTimeout();
        if (_rewardedAd != null)
        {
            Unsubscribe(_rewardedAd);
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }

        base.OnDestroy();
    }

    /// <summary>Answers a failure when the manager is not initialised, the request names no ad unit or the network is
    /// unreachable; true when it did.</summary>
    private bool FailUnlessReady(Action<ADRewardResult>? callBack, ADRewardRequest request)
    {
        if (!initComplete)
        {
            Fail(callBack, request, CodeRefused, ErrorNotInitialized);
            return true;
        }

        if (string.IsNullOrEmpty(request.adUnitId))
        {
            Fail(callBack, request, CodeLoadError, ErrorEmptyAdUnitId);
            return true;
        }

        // Applies to shows of an already loaded advertisement too.
        if (!Network.IsInternetReachable)
        {
            Fail(callBack, request, CodeNetworkError, ErrorNetwork);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Without a callback no result is built, and so no warning is logged; background loads fail
    /// silently.
    /// </summary>
    private void Fail(Action<ADRewardResult>? callBack, ADRewardRequest request, int code, string text)
    {
        if (callBack != null)
        {
            Answer(callBack, CreateRewardResult(request, false, code, text, false, false, false));
        }
    }

    /// <summary>Calls one callback; what it throws is logged and goes no further.</summary>
    private static void Answer(Action<ADRewardResult>? callBack, ADRewardResult result)
    {
        if (callBack == null)
        {
            return;
        }

        try
        {
            callBack(result);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[ADXManager] A reward ad callback failed");
        }
    }

    /// <summary>
    /// Answers a frame later rather than inside the caller's call. The result is marked as skipped
    /// but without a reward, since this was only a load.
    /// </summary>
    private void CompleteRemovedRewardRequest(ADRewardRequest request, Action<ADRewardResult>? callBack) =>
        AfterOneFrame(() => Answer(callBack, CreateRewardResult(request, true, CodeSuccess, string.Empty, false, false, true)));

    /// <summary>
    /// Unlike a skipped load, a skipped show counts the reward as granted. The pending flag is
    /// cleared before the answer, so the callback may ask for the next show.
    /// </summary>
    private void CompleteRemovedRewardShow(ADRewardRequest request, Action<ADRewardResult>? callBack) => AfterOneFrame(() =>
    {
        _removedRewardShowPending = false;
        Answer(callBack, CreateRewardResult(request, true, CodeSuccess, string.Empty, true, false, true));
    });

    private void AfterOneFrame(Action action) => RunAfterFrameAsync(action, DestroyCancellationToken).Forget();

    /// <summary>
    /// If the wait throws, as on cancellation, the action does not run.
    /// </summary>
    private static async Task RunAfterFrameAsync(Action action, CancellationToken ct)
    {
        await GameTask.NextFrame(ct);
        action();
    }

    /// <summary>
    /// Hands the same result object to each waiting caller, so its placement and request id are
    /// those of the request that started the load.
    /// </summary>
    private void InvokeRewardRequestCallbacks(ADRewardResult result)
    {
        if (_rewardRequestCallbacks.Count == 0)
        {
            return;
        }

        // Copied and cleared before the calls, because a callback may start a new load and queue
        // itself. That would otherwise change the list during the loop and answer the newcomer
        // with the old result.
        var callbacks = _rewardRequestCallbacks.ToList();
        _rewardRequestCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            Answer(callback, result);
        }
    }

    private void StartRewardRequestTimeout(int version)
    {
        StopRewardRequestTimeout();
        // Linked to the manager's destruction, so the wait ends with either the load or the
        // manager.
        var routine = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _rewardRequestTimeoutRoutine = routine;
        RunRewardRequestTimeoutAsync(version, routine.Token).Forget();
    }

    private void StopRewardRequestTimeout()
    {
        // The field is emptied before Cancel, so code that runs during cancellation does not find
        // and dispose the same source again.
        var routine = _rewardRequestTimeoutRoutine;
        _rewardRequestTimeoutRoutine = null;
        if (routine != null)
        {
            routine.Cancel();
            routine.Dispose();
        }
    }

    private async Task RunRewardRequestTimeoutAsync(int version, CancellationToken ct)
    {
        await GameTask.Delay(RewardAdRequestTimeoutSeconds, unscaled: true, ct);
        // Both checks are needed. A replaced load changes the version, for example from 2 to 4,
        // while a completed load keeps its version and clears only the flag.
        if (version != _rewardRequestVersion || !_isRequestingRewardAd)
        {
            return;
        }

        // Built first, because DestroyRewardedAd empties _loadingRequest and the warning should
        // still show the load as running.
        var result = CreateRewardResult(_loadingRequest, false, CodeLoadTimeout, ErrorLoadTimeout, false, false, false);
        _isRequestingRewardAd = false;
        StopRewardRequestTimeout();
        // Destroying the object also detaches it, so a load that finishes late is not taken as
        // success.
        DestroyRewardedAd();
        InvokeRewardRequestCallbacks(result);
    }

    /// <summary>
    /// Empties the slot but leaves _isRequestingRewardAd and the waiting callers to the calling
    /// method.
    /// </summary>
    private void DestroyRewardedAd()
    {
        StopRewardRequestTimeout();
        _rewardRequestVersion++;
        if (_rewardedAd != null)
        {
            Unsubscribe(_rewardedAd);
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }

        _loadingRequest = ADRewardRequest.Empty;
        _loadedRequest = ADRewardRequest.Empty;
    }

    private void Unsubscribe(IRewardedAdObject ad)
    {
        ad.Loaded -= OnAdLoaded;
        ad.FailedToLoad -= OnAdFailedToLoad;
        ad.FailedToShow -= OnAdFailedToShow;
        ad.RewardEarned -= OnAdRewardEarned;
        ad.Closed -= OnAdClosed;
        ad.Paid -= OnAdPaid;
    }

    /// <summary>
    /// Still needed after unsubscribing: an event posted from another thread may run after its ad
    /// object was replaced.
    /// </summary>
    private bool IsCurrent(IRewardedAdObject ad) => ReferenceEquals(ad, _rewardedAd);

    private void OnAdLoaded(IRewardedAdObject ad) => RunOnMainThread(() =>
    {
        if (!IsCurrent(ad) || !_isRequestingRewardAd)
        {
            return;
        }

        StopRewardRequestTimeout();
        _isRequestingRewardAd = false;
        // The slot is fully in its loaded state before callers are answered, because a waiting
        // show uses it at once from its callback.
        _loadedRequest = _loadingRequest;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ADXManager] Reward load completed. Version:{0}, AdUnit:{1}", _rewardRequestVersion, _loadedRequest.adUnitId));
        InvokeRewardRequestCallbacks(CreateRewardResult(_loadedRequest, true, CodeSuccess, string.Empty, false, false, false));
    });

    private void OnAdFailedToLoad(IRewardedAdObject ad, int errorCode) => RunOnMainThread(() =>
    {
        if (!IsCurrent(ad) || !_isRequestingRewardAd)
        {
            return;
        }

        // Network error 100 gives code 3, 102 and 103 give code 2, and another number such as 7
        // gives code 1. The result is built before the reset that would empty _loadingRequest.
        var result = CreateRewardResult(_loadingRequest, false, NormalizeLoadErrorCode(errorCode),
            string.Format(CultureInfo.InvariantCulture, ErrorLoadFormat, errorCode), false, false, false);
        StopRewardRequestTimeout();
        _isRequestingRewardAd = false;
        DestroyRewardedAd();
        InvokeRewardRequestCallbacks(result);
    });

    private void ShowLoadedRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack)
    {
        // Guards against the advertisement having become unavailable since the caller's check.
        if (_rewardedAd == null || !_rewardedAd.IsLoaded)
        {
            Fail(callBack, request, CodeNotReady, ErrorNotReady);
            return;
        }

        // The whole show state is reset before Show, since the network may raise its events inside
        // that call and leftovers from the last show would spoil the result.
        _isShowingRewardAd = true;
        LoadingIndicator.Show(ShowIndicatorKey);
        _currentShowRequest = request;
        _currentShowCallback = callBack;
        _rewardShowFailMessage = string.Empty;
        _rewardGranted = false;
        _rewardShowFailed = false;
        _rewardShowFailCode = 0;
        _rewardResultCompleted = false;
        Log.Info("[ADXManager] Reward show dispatched to SDK. AdUnit:" + request.adUnitId);
        _rewardedAd.Show();
    }

    /// <summary>
    /// Only records the reward; the caller is answered once the advertisement closes or fails.
    /// </summary>
    private void OnAdRewardEarned(IRewardedAdObject ad) => RunOnMainThread(() =>
    {
        if (IsCurrent(ad) && _isShowingRewardAd)
        {
            _rewardGranted = true;
        }
    });

    private void OnAdFailedToShow(IRewardedAdObject ad) => RunOnMainThread(() =>
    {
        if (!IsCurrent(ad) || !_isShowingRewardAd)
        {
            return;
        }

        // Stored rather than answered here, so that failure and close share one path to the
        // result.
        _rewardShowFailed = true;
        _rewardShowFailCode = CodeNotReady;
        _rewardShowFailMessage = ErrorFailedToShow;
        EndRewardAD();
    });

    private void OnAdClosed(IRewardedAdObject ad) => RunOnMainThread(() =>
    {
        if (IsCurrent(ad) && _isShowingRewardAd)
        {
            EndRewardAD();
        }
    });

    /// <summary>
    /// Reached from both the close and the failure event; the first one starts the delayed ending
    /// and later ones return.
    /// </summary>
    private void EndRewardAD()
    {
        if (_rewardResultCompleted)
        {
            return;
        }

        _rewardResultCompleted = true;
        EndRewardADAsync(DestroyCancellationToken).Forget();
    }

    private async Task EndRewardADAsync(CancellationToken ct)
    {
        // Leaves time for a reward event that follows the close: one arriving 0.01 seconds later
        // still sets _rewardGranted before it is read below.
        await GameTask.Delay(ShowEndDelaySeconds, unscaled: true, ct);
        _isShowingRewardAd = false;
        LoadingIndicator.Hide(ShowIndicatorKey);
        var request = _currentShowRequest;
        ADRewardResult result;
        // A failure outranks an earned reward: success is then false, though rewardGranted still
        // reports what was earned.
        if (_rewardShowFailed)
        {
            result = CreateRewardResult(request, false, _rewardShowFailCode, _rewardShowFailMessage, _rewardGranted, false, false);
        }
        else if (_rewardGranted)
        {
            result = CreateRewardResult(request, true, CodeSuccess, string.Empty, true, false, false);
        }
        else
        {
            result = CreateRewardResult(request, false, CodeRewardNotEarned, ErrorRewardNotEarned, false, false, false);
        }

        // Everything about this show is cleared before the answer, so the callback can start
        // another show without its state being wiped afterwards.
        var callBack = _currentShowCallback;
        _currentShowCallback = null;
        _rewardGranted = false;
        _rewardShowFailed = false;
        _rewardShowFailCode = 0;
        _rewardShowFailMessage = string.Empty;
        // A shown advertisement is not reused; the next show needs a new load.
        DestroyRewardedAd();
        _rewardResultCompleted = false;
        Answer(callBack, result);
        // Loads the next advertisement ahead of time, unless the callback has already started a
        // load or a show of its own.
        if (!_isRequestingRewardAd && !_isShowingRewardAd)
        {
            RequestRewardAD(ADRewardRequest.Default(string.Empty), null);
        }
    }

    /// <summary>
    /// Does not check for the current ad object, so revenue already posted from another thread is
    /// still reported after the slot has changed.
    /// </summary>
    private void OnAdPaid(IRewardedAdObject ad, double ecpm) => RunOnMainThread(() =>
    {
        var handlers = OnAdRevenuePaid;
        if (handlers == null)
        {
            return;
        }

        // eCPM is the price of a thousand impressions, so 4.5 gives a revenue of 0.0045 for this
        // one.
        var data = new ADRevenuePaidEventData
        {
            AdPlatform = "AD(X)",
            AdSource = "AD(X)",
            AdUnitId = ADPlatformSettings.GooglePlayRewardedAdUnitId,
            AdFormat = "REWARDED",
            Revenue = ecpm / 1000.0,
            CurrencyCode = "USD",
            Placement = _currentShowRequest.placement,
        };
        // Handlers are called one by one, since invoking the event as a whole would stop at the
        // first that throws.
        foreach (var handler in handlers.GetInvocationList().Cast<Action<ADRevenuePaidEventData>>())
        {
            try
            {
                handler(data);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[ADXManager] A revenue handler failed");
            }
        }
    });
}
