using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>How a rank is drawn: not taking part, one of the three medals, or a plain rank number.</summary>
public enum EndlessRankDisplayType
{
    NotParticipating = 0,
    First = 1,
    Second = 2,
    Third = 3,
    RankCount = 4,
}

/// <summary>A rank as a badge draws it: its display type, the rank and the medal's icon (for the top three). A value.</summary>
public readonly record struct EndlessRankViewData(EndlessRankDisplayType DisplayType, int Rank, string TopRankIconName)
{
    public bool ShowsTopRankIcon => DisplayType is EndlessRankDisplayType.First or EndlessRankDisplayType.Second or EndlessRankDisplayType.Third;

    public bool ShowsDefaultIcon => DisplayType is EndlessRankDisplayType.NotParticipating or EndlessRankDisplayType.RankCount;
}

/// <summary>Turns a rank into its badge: medals for 1 to 3, a number below; a participant without a positive rank is
/// logged and drawn as not taking part. Stateless; main thread.</summary>
public static class EndlessRankResolver
{
    public static EndlessRankViewData Resolve(bool isParticipating, int rank)
    {
        if (!isParticipating)
        {
            return new EndlessRankViewData(EndlessRankDisplayType.NotParticipating, 0, string.Empty);
        }

        switch (rank)
        {
            case 1:
                return new EndlessRankViewData(EndlessRankDisplayType.First, 1, "Icon_Rank_1st");
            case 2:
                return new EndlessRankViewData(EndlessRankDisplayType.Second, 2, "Icon_Rank_2nd");
            case 3:
                return new EndlessRankViewData(EndlessRankDisplayType.Third, 3, "Icon_Rank_3rd");
            case > 3:
                return new EndlessRankViewData(EndlessRankDisplayType.RankCount, rank, string.Empty);
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[EndlessRankResolver] Participating rank must be positive: {0}.", rank));
                return new EndlessRankViewData(EndlessRankDisplayType.NotParticipating, 0, string.Empty);
        }
    }
}
