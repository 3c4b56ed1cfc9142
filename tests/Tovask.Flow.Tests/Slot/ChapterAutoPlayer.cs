using tovask.Engine.Async;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// Plays the account's chapter run headless in a battle scene with auto battle on, answering the popups by a script:
/// the start popup starts, the first offered perk card is taken, the shop goes on to the next stage, the revive is
/// given up; a popup is answered once its opening has ended, as a player presses it. Disposing it stops following the
/// popups (the interface outlives a run). Main thread of the headless host.
/// </summary>
internal sealed class ChapterAutoPlayer : IDisposable
{
    private readonly LocalGame _game;
    private int _handled;

    public ChapterAutoPlayer(LocalGame game)
    {
        _game = game;
        game.Repository.gameOptionInfo.isOnBattleAuto = true;
        CompleteAutoBattleTutorial(game.Repository);
        OnMain(() => Stage = BattleSceneBuilder.Build());
        Stage.TurnEngine!.AutoStopDuration = 0.1f;
        UIManager.Instance!.popupManager.OnPopupOpened += Popups.Add;
    }

    public StageManager Stage { get; private set; } = null!;

    public void Dispose()
    {
        if (UIManager.Instance is { } ui)
        {
            ui.popupManager.OnPopupOpened -= Popups.Add;
        }
    }

    // Room for the popups of a long chapter: the record itself makes nothing in the frames a test measures.
    public List<UIPopup> Popups { get; } = new(256);

    public List<int> CardsTaken { get; } = new();

    /// <summary>Whether the revive popup is answered by giving up (the default); otherwise it is left to the caller.</summary>
    public bool GivesUpRevive { get; set; } = true;

    public SlotBattleInfo Run => _game.Repository.stageInfo.BattleInfo ?? Stage.SlotBattle!;

    /// <summary>The script has already been through the guided battle tutorials (every group that starts in a stage
    /// or its shop), the one that unlocks auto battle in chapter 1 among them.</summary>
    public static void CompleteAutoBattleTutorial(UserDataRepository repository)
    {
        foreach (var row in TableBootstrap.TutorialGroup.Dict.Values.Where(r => r.startType != (int)tovask.Tutorial.TutorialStartType.Lobby))
        {
            repository.tutorialContainer.AddComplete(row.group);
        }

        repository.tutorialContainer.AddComplete(TurnEngine.AutoBattleTutorialId);
    }

    /// <summary>The id of the last story stage of chapter 1.</summary>
    public static int LastStoryStageId()
    {
        var chapterId = ChapterProgressionService.GetStoryProgressionStages(StageInfo.DEFAULT_CHAPTER_ID)[^1].chapter;
        return ChapterProgressionService.GetStoryProgressionStages(chapterId)[^1].id;
    }

    /// <summary>Starts a chapter run on the server; false when the start failed.</summary>
    public static bool StartChapter(LocalGame game)
    {
        var started = false;
        var request = game.Repository.stageInfo.BattleStart(null, (success, _, _) => started = success);
        return request != null && game.Host.StepUntil(() => request.Completed, 600) && started;
    }

    public void OnMain(Action action) => _game.Host.RunUntilComplete(_game.Host.Start(() =>
    {
        action();
        return Task.CompletedTask;
    }), 100);

    /// <summary>The scene's bootstrap initialises the stage from the stage record, then the stage starts.</summary>
    public void Boot(IBattleContext? context = null) => _game.Host.RunUntilComplete(_game.Host.Start(async () =>
    {
        await Stage.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync(context);
        Stage.StageStart();
    }), 600);

    public UIPopup? Result => Popups.LastOrDefault(p => p.PopupType is UIPopupTypes.ResultPopup or UIPopupTypes.ResultPopup_Endless);

    /// <summary>Plays frames, answering popups, until <paramref name="until"/> holds or the result shows.</summary>
    public bool PlayUntil(Func<bool> until, int maxFrames = 60 * 60 * 30) =>
        _game.Host.StepUntil(() =>
        {
            var run = Stage.SlotBattle;
            for (; _handled < Popups.Count; _handled++)
            {
                // A popup with its look ignores a close while it is still opening (a player cannot press it before
                // then either): it is answered, in order, once its opening has ended.
                if (Popups[_handled] is { IsOpen: true, IsTransitioning: true })
                {
                    break;
                }

                if (run != null)
                {
                    Answer(run, Popups[_handled]);
                }
            }

            return until() || Result != null;
        }, maxFrames);

    private void Answer(SlotBattleInfo run, UIPopup popup)
    {
        switch (popup.PopupType)
        {
            case UIPopupTypes.BattleStart_Popup:
            case UIPopupTypes.BattleStart_EndlessPopup:
                ((BattleStartData)popup.popupData!).OnComplete!();
                popup.ClosePopup();
                break;
            case UIPopupTypes.BattleCardPopup:
                var offer = (BattleCardPopupData)popup.popupData!;
                offer.OnSelected!(offer.CardDatas[0]);
                CardsTaken.Add(offer.CardDatas[0].id);
                popup.ClosePopup();
                break;
            case UIPopupTypes.StageShopPopup:
                popup.ClosePopup();
                var next = run.nextStageData!.id;
                _game.Host.Start(async () =>
                {
                    await Stage.StartNextStage(next, CancellationToken.None);
                    Stage.StageStart();
                }).Forget();
                break;
            case UIPopupTypes.GiveupRevivePopup when GivesUpRevive:
                ((RevivePopupData)popup.popupData!).reviveAction!(false);
                popup.ClosePopup();
                break;
        }
    }
}
