using tovask.Engine;

namespace tovask;

/// <summary>
/// The start of an endless ranking run over the ranking formation. Any saved run decides the start: a ranking run
/// resumes, any other blocks. This client has no ranking start request yet, so a start that gets past its checks
/// answers "BATTLE_START_FAILED" and changes nothing. Main thread only.
/// </summary>
public sealed class RankingEndlessBattleReadyStartHandler : IBattleReadyStartHandler
{
    public RankingEndlessBattleReadyStartHandler(BattleReadyFormationSession? formationSession)
    {
        this.formationSession = formationSession;
    }

    public BattleReadyFormationSession? formationSession { get; }

    public bool TryHandleExistingBattle(int riskLevel, out bool canResume, out string message)
    {
        canResume = false;
        message = string.Empty;
        var saved = GameContext.Repository?.stageInfo?.BattleInfo;
        if (saved == null)
        {
            return false;
        }

        canResume = saved.contentType == BattleContentType.RankingEndless;
        if (!canResume)
        {
            message = BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.BattleAlreadyExists);
        }

        return true;
    }

    public bool Validate(out string message)
    {
        if (RankingEndlessContentConfig.TryGetValidContent(out _))
        {
            message = string.Empty;
            return true;
        }

        message = BattleReadyErrorCode.ToUserMessage(RankingEndlessContentConfig.InvalidContentErrorCode);
        return false;
    }

    public void Start(int riskLevel, Action<bool, string>? completeAction)
    {
        if (GameContext.Repository?.stageInfo == null)
        {
            completeAction?.Invoke(false, BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.InvalidStageInfo));
            return;
        }

        Log.Warn("[BattleReady] The endless ranking start request is not available in this client.");
        completeAction?.Invoke(false, BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.BattleStartFailed));
    }
}
