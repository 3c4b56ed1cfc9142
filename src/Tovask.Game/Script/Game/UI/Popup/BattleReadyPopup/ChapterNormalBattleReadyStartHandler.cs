using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The normal start of a chapter. A saved run never decides it here: the server's answer to the start request does.
/// Main thread only.
/// </summary>
public sealed class ChapterNormalBattleReadyStartHandler : ChapterBattleReadyStartHandler
{
    public ChapterNormalBattleReadyStartHandler(ChapterData? chapterData)
        : base(chapterData)
    {
    }

    public override bool TryHandleExistingBattle(int riskLevel, out bool canResume, out string message)
    {
        canResume = false;
        message = string.Empty;
        return false;
    }

    protected override void SendStart(StageInfo stageInfo, ChapterData chapter, int riskLevel, Action<bool, string, JObject?> answer) =>
        stageInfo.BattleStart(chapter, answer);
}
