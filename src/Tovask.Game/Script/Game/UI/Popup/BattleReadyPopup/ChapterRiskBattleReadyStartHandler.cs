using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The risk start of a chapter at a risk level. A saved risk run of the same chapter resumes when it is at the
/// requested level; any other saved run blocks the start. Main thread only.
/// </summary>
public sealed class ChapterRiskBattleReadyStartHandler : ChapterBattleReadyStartHandler
{
    public ChapterRiskBattleReadyStartHandler(ChapterData? chapterData)
        : base(chapterData)
    {
    }

    public override bool TryHandleExistingBattle(int riskLevel, out bool canResume, out string message)
    {
        canResume = false;
        message = string.Empty;
        var saved = StageInfo?.BattleInfo;
        if (saved == null)
        {
            return false;
        }

        var sameChapterRisk = saved.IsRiskMode && chapterData != null && saved.stageData?.chapter == chapterData.id;
        canResume = sameChapterRisk && saved.riskLevel == riskLevel;
        if (!canResume)
        {
            message = BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.BattleAlreadyExists);
        }

        return true;
    }

    protected override void SendStart(StageInfo stageInfo, ChapterData chapter, int riskLevel, Action<bool, string, JObject?> answer) =>
        stageInfo.BattleStartRisk(riskLevel, chapter, answer);
}
