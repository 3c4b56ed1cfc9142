namespace tovask;

/// <summary>
/// What one rewarded-advertisement call reports: success or a result code with its error text, the request it was
/// made for, whether the reward was earned and whether the advertisement was skipped by the ad-skip benefit.
/// Missing strings read as empty. Immutable.
/// </summary>
public sealed record ADRewardResult
{
    public ADRewardResult(bool success, int code, string? errorMessage, ADRewardRequest? request, bool rewardGranted,
        bool serverVerificationRequested, bool serverVerified, bool isSkipped)
    {
        this.success = success;
        this.code = code;
        this.errorMessage = errorMessage ?? string.Empty;
        adUnitId = request?.adUnitId ?? string.Empty;
        placement = request?.placement ?? string.Empty;
        userId = request?.userId ?? string.Empty;
        customData = request?.customData ?? string.Empty;
        requestId = request?.requestId ?? string.Empty;
        this.rewardGranted = rewardGranted;
        this.serverVerificationRequested = serverVerificationRequested;
        this.serverVerified = serverVerified;
        this.isSkipped = isSkipped;
    }

    /// <summary>The call reached its goal: the ad loaded, or it was shown and its reward earned, or it was skipped.</summary>
    public bool success { get; init; }

    /// <summary>0 on success, else one of the result codes of <see cref="ADXManager"/>.</summary>
    public int code { get; init; }

    public string errorMessage { get; init => field = value ?? string.Empty; }

    public string adUnitId { get; init => field = value ?? string.Empty; }

    public string placement { get; init => field = value ?? string.Empty; }

    public string userId { get; init => field = value ?? string.Empty; }

    public string customData { get; init => field = value ?? string.Empty; }

    public string requestId { get; init => field = value ?? string.Empty; }

    public bool rewardGranted { get; init; }

    /// <summary>Always empty: the reward itself is the caller's.</summary>
    public string rewardType => string.Empty;

    /// <summary>Always 0: the reward itself is the caller's.</summary>
    public double rewardAmount => 0;

    public bool serverVerificationRequested { get; init; }

    public bool serverVerified { get; init; }

    /// <summary>No advertisement was shown because the player owns the ad-skip benefit.</summary>
    public bool isSkipped { get; init; }
}
