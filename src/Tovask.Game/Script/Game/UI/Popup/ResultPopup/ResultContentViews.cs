using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The part of the result popup that depends on the kind of run; it draws itself from the view data.</summary>
public abstract class ResultContentViewBase : UIBase
{
    public BattleResultViewData? ViewData { get; private set; }

    /// <summary>Whether the view offers an advertisement bonus (neither view of the game does).</summary>
    public abstract bool SupportsAdReward { get; }

    public abstract bool CanClaimAdReward { get; }

    protected override bool FollowsLanguage => true;

    public void ShowUI(BattleResultViewData viewData)
    {
        ViewData = viewData;
        ShowUI();
    }
}

/// <summary>
/// A chapter run's result: the chapter's name, where in the chapter the run ended ("3/10"), the turn it ended on, and
/// the risk badge for a risk-mode run. Main thread.
/// </summary>
public class ChapterResultContentView : ResultContentViewBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? chapterLabel;
    public Label? stageProgressLabel;
    public Label? turnLabel;
    public GameObject? riskBadge;
#pragma warning restore IDE1006

    /// <summary>Whether the run shown was in risk mode (the popup's run tells it).</summary>
    public bool IsRiskMode { get; set; }

    public override bool SupportsAdReward => false;

    public override bool CanClaimAdReward => false;

    protected override void _DrawContents()
    {
        var data = ViewData;
        if (data == null || data.ContentType != BattleContentType.Chapter)
        {
            Log.Error("[ChapterResultContentView] Chapter result ViewData is required.");
            return;
        }

        var stage = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, data.StageId);
        if (stage == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[ChapterResultContentView] Stage was not found: {0}.", data.StageId));
            return;
        }

        var stages = BattleContentTableRegistry.GetStages(BattleContentType.Chapter, stage.chapter);
        var position = -1;
        for (var i = 0; i < stages.Count; i++)
        {
            if (stages[i].id == stage.id)
            {
                position = i;
                break;
            }
        }

        if (chapterLabel != null)
        {
            chapterLabel.GameObject.SetActive(true);
            chapterLabel.Text = stage.chapterNumberText;
        }

        if (stageProgressLabel != null)
        {
            stageProgressLabel.GameObject.SetActive(true);
            stageProgressLabel.Text = ResultPopup.StageProgressText(position, stages.Count);
        }

        if (turnLabel != null)
        {
            turnLabel.Text = LocalizationManager.GetLocFormat("ui", "Result_Turn", data.CurrentTurn);
        }

        riskBadge?.SetActive(IsRiskMode);
    }
}

/// <summary>An endless ranking run's result: how far the run got. Main thread.</summary>
public class RankingEndlessResultContentView : ResultContentViewBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? progressLabel;
#pragma warning restore IDE1006

    public override bool SupportsAdReward => false;

    public override bool CanClaimAdReward => false;

    protected override void _DrawContents()
    {
        var data = ViewData;
        if (data == null || data.ContentType != BattleContentType.RankingEndless)
        {
            Log.Error("[RankingEndlessResultContentView] RankingEndless result ViewData is required.");
            return;
        }

        if (progressLabel != null)
        {
            var stage = BattleContentTableRegistry.GetStage(BattleContentType.RankingEndless, data.StageId);
            progressLabel.Text = LocalizationManager.GetLocFormat("ui", "Result_EndlessStage", stage?.index ?? 0);
        }
    }
}
