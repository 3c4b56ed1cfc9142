/*
 * Names for the numbers that AccountBenefitData casts from its benefitType cell.
 */
namespace tovask;

public enum AccountBenefitType
{
    None = 0,
    AutoRewardVip = 1,
    RewardAdSkip = 2,
}
