using tovask;
using tovask.Engine.Scene;

/// <summary>
/// The game's one door to rewarded advertisements: the revive offer, the stage shop's reroll and the shop's ad
/// products go through it. It obtains the ad manager (<see cref="ADXManager"/>) on first use, binds the manager's
/// revenue to analytics once and answers whether the player owns the ad-skip benefit, with which every advertisement
/// is skipped and its reward granted all the same. Without a manager (the application is quitting) readiness answers
/// false and every show or load is answered with <see cref="ADXManager.ErrorNotInitialized"/>. Main thread only.
/// </summary>
public class ADController
{
    private static IADManager? _Instance;
    private static IADManager? _boundAdManager;
    private static bool _adRevenueEventBound;

    /// <summary>The ad manager in use, obtained on first access and then kept; none while the application quits.</summary>
    public static IADManager? Instance
    {
        get
        {
            if (_Instance is Component { IsDestroyed: true })
            {
                _Instance = null;
            }

            if (_Instance == null)
            {
                _Instance = CreateInstance();
                if (_Instance != null)
                {
                    EnsureAdRevenueEventBound();
                }
            }

            return _Instance;
        }
    }

    /// <summary>True when the account holds the ad-skip benefit now (no expiry, or an expiry after the server time).</summary>
    public static bool ShouldSkipRewardAd =>
        GameContext.HasInstance
        && GameContext.Repository?.accountBenefitContainer is { } benefits
        && benefits.IsActive(AccountBenefitType.RewardAdSkip);

    public static bool IsRewardAdReady => Instance?.IsRewardAdReady ?? false;

    public static bool IsRewardAdLoading => Instance?.IsRewardAdLoading ?? false;

    public static IADManager? CreateInstance() => ADXManager.Instance;

    /// <summary>Binds the revenue handler to the current manager once, moving it from a former manager.</summary>
    public static void EnsureAdRevenueEventBound()
    {
        var manager = Instance;
        if (manager == null)
        {
            return;
        }

        if (_adRevenueEventBound && ReferenceEquals(_boundAdManager, manager))
        {
            return;
        }

        if (_boundAdManager != null)
        {
            _boundAdManager.OnAdRevenuePaid -= HandleAdRevenuePaid;
        }

        _boundAdManager = manager;
        manager.OnAdRevenuePaid += HandleAdRevenuePaid;
        _adRevenueEventBound = true;
    }

    public static void HandleAdRevenuePaid(ADRevenuePaidEventData? data)
    {
        if (data == null)
        {
            return;
        }

        GameAnalytics.LogAdRevenuePaid(data.AdPlatform, data.AdSource, data.AdUnitId, data.AdFormat, data.Revenue, data.CurrencyCode,
            data.Placement, string.Empty);
    }

    public static void ShowRewardAD(Action<ADRewardResult>? callBack) => ShowRewardAD(ADRewardRequest.Default(string.Empty), callBack);

    public static void ShowRewardAD(string? adUnit, Action<ADRewardResult>? callBack) => ShowRewardAD(ADRewardRequest.Default(adUnit), callBack);

    public static void ShowRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack)
    {
        if (Instance is { } manager)
        {
            manager.ShowRewardAD(request, callBack);
            return;
        }

        AnswerWithoutManager(request, callBack);
    }

    public static void RequestRewardAD(string? adUnitId, Action<ADRewardResult>? callBack)
    {
        if (Instance is { } manager)
        {
            manager.RequestRewardAD(adUnitId, callBack);
            return;
        }

        AnswerWithoutManager(ADRewardRequest.Default(adUnitId), callBack);
    }

    public static void RequestRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack)
    {
        if (Instance is { } manager)
        {
            manager.RequestRewardAD(request, callBack);
            return;
        }

        AnswerWithoutManager(request, callBack);
    }

    /// <summary>Starts the manager's initialisation (the title's data-loading step).</summary>
    public static void Init() => Instance?.Init();

    /// <summary>Puts a manager in place of the scene's one (tests, or none to obtain it anew on the next use).</summary>
    public static void UseManager(IADManager? manager)
    {
        if (_boundAdManager != null)
        {
            _boundAdManager.OnAdRevenuePaid -= HandleAdRevenuePaid;
        }

        _boundAdManager = null;
        _adRevenueEventBound = false;
        _Instance = manager;
        if (manager != null)
        {
            EnsureAdRevenueEventBound();
        }
    }

    public static void ResetForTests() => UseManager(null);

    private static void AnswerWithoutManager(ADRewardRequest request, Action<ADRewardResult>? callBack) =>
        callBack?.Invoke(new ADRewardResult(false, ADXManager.CodeRefused, ADXManager.ErrorNotInitialized, request, false,
            request.HasServerSideVerificationData, false, false));
}
