namespace tovask;

/// <summary>
/// The start of an endless ranking run over the ranking formation. Any saved run decides the start: a ranking run
/// resumes, any other blocks. A start that gets past its checks enters the run on the server for the current season
/// (<see cref="StageInfo.BattleStartRankingEndless"/>); a refusal reaches the caller as the server's message. Main
/// thread only.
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
        var stageInfo = GameContext.Repository?.stageInfo;
        if (stageInfo == null)
        {
            completeAction?.Invoke(false, BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.InvalidStageInfo));
            return;
        }

        var formation = formationSession?.CreateBattleSnapshot()
                        ?? GameContext.Repository?.formationContainer?.CreateBattleFormationSnapshot(BattleContentType.RankingEndless);
        stageInfo.BattleStartRankingEndless(formation,
            (success, errorCode, _) => completeAction?.Invoke(success, success ? string.Empty : BattleReadyErrorCode.ToUserMessage(errorCode)));
    }
}
