using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// What the normal and risk starts of a chapter share: the chapter check, the account's battle record and the mapping
/// of the start answer to (success, user message). Main thread only; lives as long as its popup context.
/// </summary>
public abstract class ChapterBattleReadyStartHandler : IBattleReadyStartHandler
{
    protected ChapterBattleReadyStartHandler(ChapterData? chapterData)
    {
        this.chapterData = chapterData;
    }

    public ChapterData? chapterData { get; }

    /// <summary>The account's battle record, which holds the saved run; null before the account is loaded.</summary>
    protected static StageInfo? StageInfo => GameContext.Repository?.stageInfo;

    public abstract bool TryHandleExistingBattle(int riskLevel, out bool canResume, out string message);

    public bool Validate(out string message)
    {
        if (chapterData == null)
        {
            message = BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.InvalidChapter);
            return false;
        }

        message = string.Empty;
        return true;
    }

    public void Start(int riskLevel, Action<bool, string>? completeAction)
    {
        var stageInfo = StageInfo;
        if (stageInfo == null)
        {
            completeAction?.Invoke(false, BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.InvalidStageInfo));
            return;
        }

        if (chapterData == null)
        {
            completeAction?.Invoke(false, BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.InvalidChapter));
            return;
        }

        SendStart(stageInfo, chapterData, riskLevel,
            (success, errorCode, _) => completeAction?.Invoke(success, success ? string.Empty : BattleReadyErrorCode.ToUserMessage(errorCode)));
    }

    protected abstract void SendStart(StageInfo stageInfo, ChapterData chapter, int riskLevel, Action<bool, string, JObject?> answer);
}
