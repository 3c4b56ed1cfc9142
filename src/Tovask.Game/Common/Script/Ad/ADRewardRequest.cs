namespace tovask;

/// <summary>
/// What a caller asks of one rewarded advertisement: the ad unit (replaced by the built-in one on every use), where in
/// the game it is shown, and the data for server-side reward verification. Missing strings read as empty. Immutable.
/// </summary>
public sealed record ADRewardRequest
{
    public static readonly ADRewardRequest Empty = new(string.Empty, string.Empty, string.Empty, string.Empty, string.Empty, false);

    public ADRewardRequest(string? adUnitId, string? placement, string? userId, string? customData, string? requestId, bool useServerSideVerification)
    {
        this.adUnitId = adUnitId ?? string.Empty;
        this.placement = placement ?? string.Empty;
        this.userId = userId ?? string.Empty;
        this.customData = customData ?? string.Empty;
        this.requestId = requestId ?? string.Empty;
        this.useServerSideVerification = useServerSideVerification;
    }

    public string adUnitId { get; init => field = value ?? string.Empty; }

    public string placement { get; init => field = value ?? string.Empty; }

    public string userId { get; init => field = value ?? string.Empty; }

    public string customData { get; init => field = value ?? string.Empty; }

    public string requestId { get; init => field = value ?? string.Empty; }

    public bool useServerSideVerification { get; init; }

    /// <summary>True when the request asks for server-side verification or carries a user id or custom data.</summary>
    public bool HasServerSideVerificationData =>
        useServerSideVerification || !string.IsNullOrEmpty(userId) || !string.IsNullOrEmpty(customData);

    /// <summary>The unit id alone: empty placement, user, custom data and request id, no verification.</summary>
    public static ADRewardRequest Default(string? adUnitId) => new(adUnitId, string.Empty, string.Empty, string.Empty, string.Empty, false);
}
