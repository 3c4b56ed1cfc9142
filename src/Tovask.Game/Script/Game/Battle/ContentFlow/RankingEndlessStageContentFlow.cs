/*
 * Handles the end of an endless ranking run. Clearing the final stage and failing one both save
 * the run and then start the stage end, differing only in the flag they pass. When the battle end
 * is requested, the result view is built first, then the end request goes out, and its callback
 * opens the popup.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>The flow of an endless ranking run: a fallen player fails the stage at once. Main thread.</summary>
public class RankingEndlessStageContentFlow : StageContentFlowBase
{
    public override BattleContentType ContentType => BattleContentType.RankingEndless;

    public override UIPopupTypes BattleStartPopupType => UIPopupTypes.BattleStart_EndlessPopup;

    public override UIPopupTypes ResultPopupType => UIPopupTypes.ResultPopup_Endless;

    protected override void HandleFinalStageClear(StageManager stageManager)
    {
        Log.Warn("[RankingEndless] Final registered Stage cleared");
        // The save call comes before the stage end, which is not awaited and may still be running
        // when this method returns.
        stageManager.SaveRun();
        stageManager.StageEndAsync(true).Forget();
    }

    public override void HandleStageFail(StageManager stageManager)
    {
        Log.Warn("Stage Fail");
        stageManager.SaveRun();
        stageManager.StageEndAsync(false).Forget();
    }

    /// <summary>
    /// Without a slot battle this does nothing.
    /// </summary>
    public override void HandleAllPlayerDead(StageManager stageManager) => stageManager.SlotBattle?.StageFail();

    /// <summary>A failed end request is logged and the result still shows, with the failure, so the player can leave.</summary>
    public override void HandleBattleEnd(StageManager stageManager, bool isClear)
    {
        var run = stageManager.SlotBattle;
        Log.Warn(string.Format(CultureInfo.InvariantCulture, "[RankingEndless] Battle End requested. Clear:{0}, Stage:{1}", isClear ? "True" : "False",
            run?.stageData != null ? run.stageData.id.ToString(CultureInfo.InvariantCulture) : string.Empty));
        // Built before the request is sent; the callback only adds the rewards or the error to it.
        var view = BattleResultViewData.Capture(run, isClear);
        stageManager.RequestBattleEnd((success, error, rewards) =>
        {
            if (!success)
            {
                Log.Error("[RankingEndless] Battle End failed. Error:" + error);
            }

            // Success passes the rewards with an empty error, failure null rewards with the error
            // text; the run argument is null, unlike in the chapter flow.
            stageManager.ShowResultPopup(view.WithRewards(success ? rewards : null, success ? string.Empty : error), null, ResultPopupType);
        });
    }
}
