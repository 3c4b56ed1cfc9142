namespace tovask;

/// <summary>The outcome of a reward claim: success, an HTTP-like code, an error text and the rewards. Plain record.</summary>
public sealed class RewardResult
{
    public RewardResult()
    {
    }

    public RewardResult(bool success, int code, string error, List<ConsumeData>? rewardList)
    {
        this.success = success;
        this.code = code;
        this.error = error ?? string.Empty;
        this.rewardList = rewardList;
    }

    public bool success { get; set; }

    public int code { get; set; }

    public string error { get; set; } = string.Empty;

    public List<ConsumeData>? rewardList { get; set; }
}
