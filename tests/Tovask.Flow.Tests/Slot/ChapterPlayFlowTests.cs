using tovask.Engine;
using tovask.Engine.Async;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// Chapter 1 played headless on the local back end with auto battle: the battle scene is built, the run started through
/// the stage record, the popups answered by a script (start, shop: next stage, revive: give up) until the result shows.
/// </summary>
[Collection("Global")]
public sealed class ChapterPlayFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-chapter-" + Guid.NewGuid().ToString("N"));
    private readonly LocalGame _game;
    private readonly List<UIPopup> _popups = new();

    public ChapterPlayFlowTests()
    {
        _game = new LocalGame(_folder);
        _game.SignIn("player-chapter");
    }

    public void Dispose()
    {
        _game.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private void OnMain(Action action)
    {
        var task = _game.Host.Start(() =>
        {
            action();
            return Task.CompletedTask;
        });
        _game.Host.RunUntilComplete(task, 100);
    }

    [Fact]
    public void Chapter_one_plays_with_auto_battle_to_its_result_and_the_run_is_saved_every_turn()
    {
        var stageInfo = _game.Repository.stageInfo;
        _game.Repository.gameOptionInfo.isOnBattleAuto = true;
        var started = false;
        var request = stageInfo.BattleStart(null, (success, _, _) => started = success);
        Assert.NotNull(request);
        Assert.True(_game.Host.StepUntil(() => request!.Completed, 600));
        Assert.True(started);
        var run = stageInfo.BattleInfo!;

        StageManager? stage = null;
        OnMain(() => stage = BattleSceneBuilder.Build());
        var saves = 0;
        stage!.RunSaver = r =>
        {
            saves++;
            stageInfo.Save();
        };
        stage.TurnEngine!.AutoStopDuration = 0.1f;
        UIManager.Instance!.popupManager.OnPopupOpened += p => _popups.Add(p);
        var boot = _game.Host.Start(() => UnityLikeStart(stage));
        _game.Host.RunUntilComplete(boot, 600);

        var handled = 0;
        var turnsSeen = new HashSet<int>();
        var done = _game.Host.StepUntil(() =>
        {
            turnsSeen.Add(run.CurrentTurn);
            for (; handled < _popups.Count; handled++)
                Answer(stage, run, _popups[handled]);
            return _popups.Any(p => p.popupType == UIPopupTypes.ResultPopup);
        }, 60 * 60 * 30);

        Assert.True(done, $"no result after {turnsSeen.Count} turns; state {run.stageState}, stage {run.stageData?.id}");
        var result = (ResultPopupData)_popups.Last(p => p.popupType == UIPopupTypes.ResultPopup).popupData!;
        Assert.Equal(SlotBattleInfo.StageStateTypes.End, run.stageState);
        Assert.True(saves >= turnsSeen.Count, $"{saves} saves for {turnsSeen.Count} turns");
        Assert.True(result.ViewData.IsClear);
        Assert.False(result.ViewData.HasError);
        Assert.Same(run, result.ChapterBattleInfo);
        var chapterId = ChapterProgressionService.GetStoryProgressionStages(StageInfo.DEFAULT_CHAPTER_ID)[^1].chapter;
        Assert.Equal(ChapterProgressionService.GetStoryProgressionStages(chapterId)[^1].id, result.ViewData.StageId);
        Assert.True(_game.Repository.chapterContainer.Get(chapterId)!.clear);
        Assert.Null(stageInfo.BattleInfo);
    }

    [Fact]
    public void A_fallen_player_is_offered_the_revive_and_giving_up_sends_the_end_request_and_shows_the_defeat()
    {
        var stageInfo = _game.Repository.stageInfo;
        _game.Repository.gameOptionInfo.isOnBattleAuto = true;
        var request = stageInfo.BattleStart(null, (_, _, _) => { });
        Assert.True(_game.Host.StepUntil(() => request!.Completed, 600));
        var run = stageInfo.BattleInfo!;
        StageManager? stage = null;
        OnMain(() => stage = BattleSceneBuilder.Build());
        stage!.TurnEngine!.AutoStopDuration = 0.1f;
        UIManager.Instance!.popupManager.OnPopupOpened += p => _popups.Add(p);
        _game.Host.RunUntilComplete(_game.Host.Start(() => UnityLikeStart(stage)), 600);
        var handled = 0;
        Assert.True(_game.Host.StepUntil(() =>
        {
            for (; handled < _popups.Count; handled++)
                Answer(stage, run, _popups[handled]);
            return run.stageState == SlotBattleInfo.StageStateTypes.Battle && stage.TurnEngine.IsWaitingForInput;
        }, 600));
        OnMain(() =>
        {
            run.Player!.Death();
            BattleEvent.Trigger(BattleEventTypes.PlayerDeath, run.Player);
        });

        Assert.True(_game.Host.StepUntil(() =>
        {
            for (; handled < _popups.Count; handled++)
                Answer(stage, run, _popups[handled]);
            return _popups.Any(p => p.popupType == UIPopupTypes.ResultPopup);
        }, 60 * 60 * 10));

        Assert.Single(_popups, p => p.popupType == UIPopupTypes.GiveupRevivePopup);
        var result = (ResultPopupData)_popups.Last(p => p.popupType == UIPopupTypes.ResultPopup).popupData!;
        Assert.False(result.ViewData.IsClear);
        Assert.False(result.ViewData.HasError);
        Assert.Equal(SlotBattleInfo.StageStateTypes.End, run.stageState);
        Assert.Null(stageInfo.BattleInfo);
    }

    private static async Task UnityLikeStart(StageManager stage)
    {
        await stage.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync();
        stage.StageStart();
    }

    private void Answer(StageManager stage, SlotBattleInfo run, UIPopup popup)
    {
        switch (popup.popupType)
        {
            case UIPopupTypes.BattleStart_Popup:
                ((BattleStartData)popup.popupData!).OnComplete!();
                popup.Close();
                break;
            case UIPopupTypes.StageShopPopup:
                popup.Close();
                var next = run.nextStageData!.id;
                _game.Host.Start(async () =>
                {
                    await stage.StartNextStage(next, CancellationToken.None);
                    stage.StageStart();
                }).Forget();
                break;
            case UIPopupTypes.GiveupRevivePopup:
                ((RevivePopupData)popup.popupData!).reviveAction!(false);
                popup.Close();
                break;
        }
    }
}
