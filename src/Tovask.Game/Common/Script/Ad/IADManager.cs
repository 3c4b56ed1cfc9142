namespace tovask;

/// <summary>The rewarded-advertisement manager as <see cref="ADController"/> forwards to it. Main thread.</summary>
public interface IADManager
{
    /// <summary>The mediation network finished initialising.</summary>
    bool initComplete { get; }

    /// <summary>An advertisement can be shown at once (always, with the ad-skip benefit).</summary>
    bool IsRewardAdReady { get; }

    /// <summary>A load is under way (never with the ad-skip benefit).</summary>
    bool IsRewardAdLoading { get; }

    /// <summary>The revenue of every shown advertisement.</summary>
    event Action<ADRevenuePaidEventData>? OnAdRevenuePaid;

    /// <summary>Shows a rewarded advertisement, loading one first when needed; the callback gets one result.</summary>
    void ShowRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack);

    /// <summary>Makes sure an advertisement for the unit is loaded; the callback gets one result.</summary>
    void RequestRewardAD(string? adUnitId, Action<ADRewardResult>? callBack);

    /// <summary>Makes sure an advertisement for the request is loaded; the callback gets one result.</summary>
    void RequestRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack);

    /// <summary>Starts the mediation network's initialisation once.</summary>
    void Init();
}
