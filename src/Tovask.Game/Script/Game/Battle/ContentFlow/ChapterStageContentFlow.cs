using tovask.Engine;
using tovask.Tutorial;

namespace tovask;

/// <summary>The flow of a story chapter run: a fallen player may be revived, and the result always shows. Main thread.</summary>
public class ChapterStageContentFlow : StageContentFlowBase
{
    public override BattleContentType ContentType => BattleContentType.Chapter;

    protected override void HandleFinalStageClear(StageManager stageManager)
    {
        Log.Warn("Chapter Clear - Final Stage Reached");
        stageManager.BeginStageEnd(true);
    }

    public override void HandleStageFail(StageManager stageManager)
    {
        Log.Warn("Stage Fail");
        stageManager.BeginStageEnd(false);
    }

    public override void HandleAllPlayerDead(StageManager stageManager) => stageManager.StartPlayerDefeatProcess();

    /// <summary>A stage of the chapter has started: its tutorial (chapter number × 1000 + stage index × 10 + 1) may begin.</summary>
    public override void HandleStageStarted(StageManager stageManager)
    {
        if (stageManager.SlotBattle?.stageData is { } stage && stageManager.Context.Game is { } game)
        {
            game.CheckAndStartTutorial(TutorialStartTypes.StageStart(stage));
        }
    }

    /// <summary>The end request's answer never keeps the result away: a failed request shows the result without rewards.</summary>
    public override void HandleBattleEnd(StageManager stageManager, bool isClear)
    {
        var run = stageManager.SlotBattle;
        var view = BattleResultViewData.Capture(run, isClear);
        stageManager.RequestBattleEnd((success, error, rewards) =>
            stageManager.ShowResultPopup(view.WithRewards(success ? rewards : null, success ? string.Empty : error), run, ResultPopupType));
    }
}
