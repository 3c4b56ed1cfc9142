namespace tovask;

/// <summary>
/// The ad mediation network under <see cref="ADXManager"/>: initialisation with a consent answer, reachability and the
/// rewarded advertisement objects. Its events may arrive on any thread.
/// </summary>
public interface IRewardedAdNetwork
{
    string PluginVersion { get; }

    /// <summary>Whether the network can be reached now.</summary>
    bool IsInternetReachable { get; }

    /// <summary>Initialises with the application id; the callback gets the consent state once initialisation ends.</summary>
    void Initialize(string appId, Action<string> consentCallback);

    /// <summary>A new rewarded advertisement object for one load and one show.</summary>
    IRewardedAdObject CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded advertisement of the mediation network. Its events may arrive on any thread.</summary>
public interface IRewardedAdObject
{
    event Action<IRewardedAdObject>? Loaded;

    /// <summary>The load failed with the network's error code.</summary>
    event Action<IRewardedAdObject, int>? FailedToLoad;

    event Action<IRewardedAdObject>? FailedToShow;

    event Action<IRewardedAdObject>? RewardEarned;

    event Action<IRewardedAdObject>? Closed;

    /// <summary>An impression was paid, with its eCPM.</summary>
    event Action<IRewardedAdObject, double>? Paid;

    bool IsLoaded { get; }

    void Load();

    void Show();

    void Destroy();

    void SetUserId(string userId);

    void SetCustomData(string customData);
}
