namespace tovask;

/// <summary>What a pass row hands its claim taps to: the level pass popup, which claims a whole track of the group and
/// says whether a claim or purchase is running. Main thread.</summary>
public interface IPassRewardClaimHandler
{
    bool IsPassRewardClaimRequesting { get; }

    void OnNormalPassRewardClaimRequested();

    void OnPremiumPassRewardClaimRequested();
}
