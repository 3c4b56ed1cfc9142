using System.Globalization;

namespace tovask;

/// <summary>Writes a season reward's rank range: "4 ~ 10", or "11 ~" for an open range (a negative end). Stateless.</summary>
public static class EndlessRankRewardRangeFormatter
{
    public static string Format(int rankMin, int rankMax) => rankMax < 0
        ? string.Format(CultureInfo.InvariantCulture, "{0} ~", rankMin)
        : string.Format(CultureInfo.InvariantCulture, "{0} ~ {1}", rankMin, rankMax);
}
