namespace tovask;

/// <summary>Account-wide timed benefits that purchases grant.</summary>
public enum AccountBenefitType
{
    None = 0,
    AutoRewardVip = 1,
    RewardAdSkip = 2,
}
