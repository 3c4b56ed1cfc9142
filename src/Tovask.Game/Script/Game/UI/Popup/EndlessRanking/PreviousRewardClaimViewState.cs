/*
 * Sorts the player's claim into one of five states by testing season data, claim flag, rank and
 * reward configuration in that order, so the first match decides and a claimed reward stays
 * Claimed even without rank data.
 */
namespace tovask;

/// <summary>Where the player stands with last season's reward.</summary>
public enum PreviousRewardClaimViewState
{
    Available = 0,
    Claimed = 1,
    NotParticipating = 2,
    MissingConfiguration = 3,
    NoData = 4,
}

/// <summary>Names the player's claim situation for last season's reward. Stateless.</summary>
public static class PreviousRewardClaimViewStateResolver
{
    public static PreviousRewardClaimViewState Resolve(RankingMetaData? meta, UserRankData? rankInfo, RankingEndlessRewardData? reward)
    {
        if (meta == null || meta.seasonId < 1)
        {
            return PreviousRewardClaimViewState.NoData;
        }

        if (meta.rewardClaimed)
        {
            return PreviousRewardClaimViewState.Claimed;
        }

        if (rankInfo == null || rankInfo.rank <= 0)
        {
            return PreviousRewardClaimViewState.NotParticipating;
        }

        // Reached only by a ranked player with an unclaimed reward: group id 5 with a null reward
        // still gives MissingConfiguration.
        return meta.rewardGroupId > 0 && reward != null ? PreviousRewardClaimViewState.Available : PreviousRewardClaimViewState.MissingConfiguration;
    }
}
