namespace tovask;

/// <summary>
/// Whether the endless ranking mode is configured, and with which ranking type and entry cost: the first row of the
/// endless content table. Stateless; reads the loaded tables. Main thread only.
/// </summary>
public static class RankingEndlessContentConfig
{
    public const string InvalidContentErrorCode = "INVALID_RANKING_ENDLESS_CONTENT";

    /// <summary>The endless content row; null when the table is absent or empty.</summary>
    public static RankingEndlessContentData? Content => TableBootstrap.RankingEndlessContent.First;

    /// <summary>The ranking type of the valid content; <see cref="RankingType.None"/> otherwise.</summary>
    public static RankingType Type => TryGetValidContent(out var content) ? content!.rankingType : RankingType.None;

    /// <summary>Always hands back the row; true only for an endless row with a defined entry resource and a positive cost.</summary>
    public static bool TryGetValidContent(out RankingEndlessContentData? content)
    {
        content = Content;
        return content != null
               && content.rankingType == RankingType.RankingEndless
               && (int)content.spendResourceType > 0
               && Enum.IsDefined(content.spendResourceType)
               && content.spendResource is { consumeVal: > 0 };
    }
}
