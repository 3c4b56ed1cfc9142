using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The base of the content flows: a stage clear with a next stage goes on to the stage-clear sequence, the clear of
/// the last stage is the flow's own. Scene component of the battle scene; main thread; keeps no state.
/// </summary>
public abstract class StageContentFlowBase : Behaviour, IStageContentFlow
{
    public abstract BattleContentType ContentType { get; }

    public virtual UIPopupTypes BattleStartPopupType => UIPopupTypes.BattleStart_Popup;

    public virtual UIPopupTypes ResultPopupType => UIPopupTypes.ResultPopup;

    public void HandleStageClear(StageManager stageManager)
    {
        if (StageManager.IsDestroyed || stageManager.SlotBattle == null)
        {
            return;
        }

        if (stageManager.SlotBattle.HasNextStage)
        {
            stageManager.ProcessStageClearAndOpenShopAsync().Detach();
        }
        else
        {
            HandleFinalStageClear(stageManager);
        }
    }

    protected abstract void HandleFinalStageClear(StageManager stageManager);

    public abstract void HandleStageFail(StageManager stageManager);

    public abstract void HandleBattleEnd(StageManager stageManager, bool isClear);

    public abstract void HandleAllPlayerDead(StageManager stageManager);

    public virtual void HandleStageStarted(StageManager stageManager)
    {
    }
}
