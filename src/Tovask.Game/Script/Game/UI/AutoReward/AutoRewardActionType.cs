/*
 * Decides for an AutoRewardActionButtonView which controller request a click sends and which state
 * check makes it ready.
 */
namespace tovask;

public enum AutoRewardActionType
{
    Claim = 0,
    ClaimAd = 1,
}
