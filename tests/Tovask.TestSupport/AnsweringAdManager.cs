namespace tovask;

/// <summary>
/// An ad manager for tests of the features that pay with an advertisement: every load and show is answered at once,
/// on the caller's frame, as watched to its end (or with <see cref="FailWith"/>), and every show is recorded.
/// </summary>
public sealed class AnsweringAdManager : IADManager
{
    public List<ADRewardRequest> Shows { get; } = new();

    /// <summary>When set, every show fails with this result code.</summary>
    public int? FailWith { get; set; }

    public bool initComplete => true;

    public bool IsRewardAdReady => true;

    public bool IsRewardAdLoading => false;

    public event Action<ADRevenuePaidEventData>? OnAdRevenuePaid;

    public void ShowRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack)
    {
        Shows.Add(request);
        var failed = FailWith is not null;
        callBack?.Invoke(new ADRewardResult(!failed, FailWith ?? 0, failed ? "TEST_FAILURE" : string.Empty, request, !failed, false, false, false));
    }

    public void RequestRewardAD(string? adUnitId, Action<ADRewardResult>? callBack) => RequestRewardAD(ADRewardRequest.Default(adUnitId), callBack);

    public void RequestRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack) =>
        callBack?.Invoke(new ADRewardResult(true, 0, string.Empty, request, false, false, false, false));

    public void Init()
    {
        // Always ready.
    }

    /// <summary>Raises a revenue event as a shown advertisement would.</summary>
    public void RaiseRevenue(ADRevenuePaidEventData data) => OnAdRevenuePaid?.Invoke(data);
}
