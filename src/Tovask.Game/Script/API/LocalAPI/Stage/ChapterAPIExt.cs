using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Builds the chapter start, end and advertisement-reward requests for the stage run; never posts them. Main thread.</summary>
public static class ChapterAPIExt
{
    /// <summary>A chapter start whose completion hands the finished request itself to <paramref name="callback"/>.</summary>
    public static ChapterStartAPI CreateStartAPI(ChapterData chapterData, Action<FirebaseAPI>? callback)
    {
        ArgumentNullException.ThrowIfNull(chapterData);
        ChapterStartAPI? request = null;
        request = new ChapterStartAPI(chapterData.id, (_, _, _) => callback?.Invoke(request!));
        return request;
    }

    /// <summary>The end of a run: the risk end for a risk run, the chapter end otherwise; none without a run.</summary>
    public static FirebaseAPI? CreateEndAPI(SlotBattleInfo? battleInfo, Action<bool, string, JObject?>? callback)
    {
        if (battleInfo == null)
        {
            return null;
        }

        return battleInfo.IsRiskMode ? new ChapterRiskEndAPI(battleInfo, callback) : new ChapterEndAPI(battleInfo, callback);
    }

    public static ChapterEndAdRewardAPI CreateAdRewardAPI(SlotBattleInfo battleInfo, Action<bool, string, JObject?>? callback) =>
        new(battleInfo, callback, true);
}
