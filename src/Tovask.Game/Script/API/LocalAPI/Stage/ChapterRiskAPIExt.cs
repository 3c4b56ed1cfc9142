namespace tovask;

/// <summary>Builds the risk start request for the stage run; never posts it. Main thread.</summary>
public static class ChapterRiskAPIExt
{
    /// <summary>A risk start whose completion hands the finished request itself to <paramref name="callback"/>.</summary>
    public static ChapterRiskStartAPI CreateRiskStartAPI(ChapterData chapterData, int riskLevel, Action<FirebaseAPI>? callback)
    {
        ArgumentNullException.ThrowIfNull(chapterData);
        ChapterRiskStartAPI? request = null;
        request = new ChapterRiskStartAPI(chapterData.id, riskLevel, (_, _, _) => callback?.Invoke(request!));
        return request;
    }
}
