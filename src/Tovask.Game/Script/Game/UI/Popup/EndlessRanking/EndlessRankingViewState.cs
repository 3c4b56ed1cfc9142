/*
 * Reduces a ranking answer to the one view to show. The checks run by precedence: a failed request
 * hides everything else, a running calculation comes before the player's own rank, and the number
 * of ranked players matters only without an own record.
 */
namespace tovask;

/// <summary>Which view a leaderboard section shows.</summary>
public enum EndlessRankingViewState
{
    Loading = 0,
    Ready = 1,
    ApiFailure = 2,
    Calculating = 3,
    NonParticipating = 4,
    NoData = 5,
}

/// <summary>Decides a leaderboard section's view from a ranking answer. Stateless.</summary>
public static class EndlessRankingViewStateResolver
{
    public static EndlessRankingViewState Resolve(bool requestSucceeded, RankingMetaData? meta, int rankCount, UserRankData? myRank)
    {
        if (!requestSucceeded)
        {
            return EndlessRankingViewState.ApiFailure;
        }

        if (meta is { status: RankingStatus.Calculating })
        {
            return EndlessRankingViewState.Calculating;
        }

        if (myRank != null)
        {
            // Rank 0 means no place yet, rank 1 is the first real one.
            return myRank.rank < 1 ? EndlessRankingViewState.NonParticipating : EndlessRankingViewState.Ready;
        }

        // With no own record, 0 profiles give NoData and 5 give NonParticipating.
        return rankCount < 1 ? EndlessRankingViewState.NoData : EndlessRankingViewState.NonParticipating;
    }
}
