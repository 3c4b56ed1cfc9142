namespace tovask;

/// <summary>What differs between the content types of a battle run at the few points where the stage manager asks.</summary>
public interface IStageContentFlow
{
    BattleContentType ContentType { get; }
    UIPopupTypes BattleStartPopupType { get; }
    UIPopupTypes ResultPopupType { get; }
    void HandleStageClear(StageManager stageManager);
    void HandleStageFail(StageManager stageManager);
    void HandleBattleEnd(StageManager stageManager, bool isClear);
    void HandleAllPlayerDead(StageManager stageManager);
    void HandleStageStarted(StageManager stageManager);
}
