/*
 * Drives StageManager through a chapter run, from initialisation to the result popup, by stepping
 * a headless host frame by frame. The constructor builds the scene by hand: stage, slot machine
 * with five reels, turn engine and chapter flow on one root object. Tests act as the player by
 * invoking the callbacks stored in popup data, and they observe the outcome through recorded
 * popups, captured logs, a save counter and the run's state. StartBattle brings a run to its first
 * lever wait, which is where most battle tests begin. The host and the engine's static state are
 * shared globals, so they are torn down after each test.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.Slot;

/// <summary>The stage conductor on the headless engine with the shipped tables: start, clear, shop, defeat, revive and end.</summary>
[Collection("Global")]
public sealed class StageManagerTests : IDisposable
{
    /// <summary>
    /// Stands in for the scene's battle services. Tests replace its hooks for saving, ending the
    /// battle and playing cards to count calls or force failures.
    /// </summary>
    private readonly TestBattleContext _context = new();
    private readonly HeadlessHost _host;
    private readonly StageManager _stage;
    private readonly TurnEngine _engine;
    private readonly SlotBattleInfo _run;
    /// <summary>
    /// Popups are added in the order they open and are not removed on closing, so a test can check
    /// both the order and how often a type appeared.
    /// </summary>
    private readonly List<UIPopup> _popups = new();
    private readonly List<LogEntry> _logs = new();
    private readonly IDisposable _capture;
    private readonly GameObject _root;
    private int _saves;

    public StageManagerTests()
    {
        // The host comes first: the popup manager and the chapter table used below are reached
        // through static members that need a running engine with tables loaded.
        _host = BattleFixture.NewHostWithShippedTables();
        _capture = Log.Capture(_logs.Add);
        UIManager.Instance!.popupManager.OnPopupOpened += _popups.Add;
        var chapter = BattleContentTableRegistry.GetChapters(BattleContentType.Chapter)[0];
        _run = new SlotBattleInfo("key-1", chapter);
        var deck = new TuningDeck();
        deck.AddSymbol(new StageInventoryItem(1, null));
        _run.PlayerInventory.Deck = deck;
        _root = new GameObject("battle");
        var root = _root;
        _stage = root.AddComponent<StageManager>();
        var machine = root.AddComponent<SlotMachineController>();
        for (var i = 0; i < 5; i++)
        {
            machine.reels.Add(new SlotReel());
        }

        _engine = root.AddComponent<TurnEngine>();
        _stage.TurnEngine = _engine;
        // The stage picks its flow by content type. The run is built from a Chapter row, so the
        // chapter flow is the one it needs.
        _stage.contentFlows.Add(root.AddComponent<ChapterStageContentFlow>());
        _context.Saver = _ => _saves++;
    }

    public void Dispose()
    {
        // The root is destroyed while the host can still step frames, and the two steps let the
        // destruction run before the host goes away. The static reset comes last so that nothing
        // is left for the next test in the collection.
        GameObject.Destroy(_root);
        _host.Step(2);
        _capture.Dispose();
        _host.Dispose();
        EngineTestReset.ResetAll();
    }

    /// <summary>
    /// Starts the work on the host's loop and steps frames until its task is done. A failure
    /// surfaces as the task's AggregateException, so the real cause is in its inner exception.
    /// </summary>
    private void Run(Func<Task> work)
    {
        Task? task = null;
        _host.Start(() => task = work());
        _host.StepUntil(() => task is { IsCompleted: true });
        if (task!.IsFaulted)
        {
            throw task.Exception!;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main loop, as the popups and the battlefield would.</summary>
    private void OnMain(Action action) => Run(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>The last popup of the type, once the popup manager has built it (popups open in a later frame).</summary>
    private UIPopup Popup(UIPopupTypes type)
    {
        // The list is not cleared between calls, so a popup of this type that opened earlier
        // satisfies the wait at once. When there are several, the newest is returned.
        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType == type), 100));
        return _popups.Last(p => p.PopupType == type);
    }

    /// <summary>
    /// The order matters: InitStage prepares the run, StageStart opens the start popup, and that
    /// popup's OnComplete starts the turn loop. The helper returns once the loop is waiting for the
    /// lever, so callers begin with a battle that is running but idle.
    /// </summary>
    private void StartBattle()
    {
        Run(() => _stage.InitStage(_run, default, _context));
        OnMain(_stage.StageStart);
        var start = (BattleStartData)Popup(UIPopupTypes.BattleStart_Popup).popupData!;
        OnMain(start.OnComplete!);
        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
    }

    /// <summary>
    /// Turns count from 1, so turn 2 reads the second entry, 20. Turn 0, a turn past the last entry
    /// and an empty table give 0 and report that no bonus was applied.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 20 }, 2, 20, true)]
    [InlineData(new[] { 30, 20 }, 3, 0, false)]
    [InlineData(new[] { 30, 20 }, 0, 0, false)]
    [InlineData(new int[0], 1, 0, false)]
    public void The_turn_bonus_is_the_entry_of_the_clearing_turn(int[] bonuses, int turn, int expected, bool applied)
    {
        Assert.Equal(expected, StageManager.GetTurnBonus(bonuses, turn, out var wasApplied));
        Assert.Equal(applied, wasApplied);
    }

    /// <summary>
    /// Null entries are skipped and list order doesn't matter. The same flow listed twice counts as
    /// two and is refused, and a null list reads as not configured. A content type outside the
    /// supported ones fails with NotSupportedException, even though a flow is present.
    /// </summary>
    [Fact]
    public void The_resolver_finds_exactly_one_flow_per_content_type()
    {
        var root = new GameObject("flows");
        var chapter = root.AddComponent<ChapterStageContentFlow>();
        var ranking = root.AddComponent<RankingEndlessStageContentFlow>();

        Assert.Same(chapter, StageContentFlowResolver.Resolve(BattleContentType.Chapter, new IStageContentFlow?[] { null, ranking, chapter }));
        Assert.Equal("Multiple Stage Content Flows are configured for Chapter.",
            Assert.Throws<InvalidOperationException>(() => StageContentFlowResolver.Resolve(BattleContentType.Chapter, new IStageContentFlow?[] { chapter, chapter })).Message);
        Assert.Equal("Stage Content Flow is not configured for RankingEndless.",
            Assert.Throws<InvalidOperationException>(() => StageContentFlowResolver.Resolve(BattleContentType.RankingEndless, null)).Message);
        Assert.Throws<NotSupportedException>(() => StageContentFlowResolver.Resolve((BattleContentType)7, new IStageContentFlow?[] { chapter }));
    }

    /// <summary>
    /// The same stage and run are initialised twice. The second call has no context, and it must
    /// replace the first one in all three holders instead of leaving the test context behind.
    /// </summary>
    [Fact]
    public void The_context_handed_to_the_stage_reaches_the_turn_engine_and_the_run_and_a_later_stage_without_one_uses_the_scenes()
    {
        Run(() => _stage.InitStage(_run, default, _context));
        Assert.Same(_context, _stage.Context);
        Assert.Same(_context, _engine.Context);
        Assert.Same(_context, _run.BattleContext);

        Run(() => _stage.InitStage(_run, default));
        Assert.Same(SceneBattleContext.Default, _stage.Context);
        Assert.Same(SceneBattleContext.Default, _engine.Context);
        Assert.Same(SceneBattleContext.Default, _run.BattleContext);
    }

    [Fact]
    public void The_scenes_end_request_for_a_run_without_a_record_answers_one_network_failure()
    {
        Assert.Null(_run.OwnerRecord);
        var answers = new List<(bool Success, string Error, int Rewards)>();

        // Answers are collected in a list so that a second callback would show up as an extra
        // entry. No frame is stepped before the check, so the failure has to arrive within the
        // call itself.
        SceneBattleContext.Default.RequestBattleEnd(_run, (success, error, rewards) => answers.Add((success, error, rewards.Count)));

        Assert.Equal(new[] { (false, "NetworkFail", 0) }, answers);
    }

    [Fact]
    public void A_new_run_waits_for_the_start_popup_and_its_completion_starts_the_turn_loop_after_a_save()
    {
        Run(() => _stage.InitStage(_run, default, _context));
        Assert.Equal(SlotBattleInfo.StageStateTypes.Ready, _run.stageState);
        Assert.Contains(_logs, l => l.Text == "[New] Stage Ready.");

        StartBattle();

        Assert.Equal(SlotBattleInfo.StageStateTypes.Battle, _run.stageState);
        Assert.True(_engine.IsLoopRunning);
        // StartBattle initialises the same run a second time, yet one save is counted in total:
        // preparing a stage does not save, starting the battle does.
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void A_stage_clear_pays_the_scrap_reward_offers_the_perk_cards_and_opens_the_shop()
    {
        // The perk-card offer is drawn from the game's random source: a fixed seed makes it the same on every run.
        GlobalRandom.InitState(20261227);
        StartBattle();
        var stage = _run.stageData!;
        // The reward is worked out before the clear, from the stage and turn the run is on now:
        // the fixed clear reward plus the bonus for that turn, if the table has one.
        var expected = stage.clearRewardCurrency + StageManager.GetTurnBonus(stage.turnBonusCurrency, _run.CurrentTurn, out _);

        OnMain(_run.StageClear);
        // Waiting for either popup keeps the order open until the assertions below: the card offer
        // must be there while the shop is not. Waiting for the cards alone would not tell which
        // came first.
        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType is UIPopupTypes.StageShopPopup or UIPopupTypes.BattleCardPopup)));
        // The reward is paid before the first choice opens (a perk card taken later may add scrap of its own).
        Assert.Equal(Math.Min(expected, StageInventory.MaxCurrency), _run.PlayerInventory.StageCurrency);
        Assert.DoesNotContain(_popups, p => p.PopupType == UIPopupTypes.StageShopPopup);
        var offer = Popup(UIPopupTypes.BattleCardPopup);
        Assert.Equal(SlotBattleInfo.StageStateTypes.PostBattleChoice, _run.stageState);
        Assert.False(_engine.IsLoopRunning);
        var data = (BattleCardPopupData)offer.popupData!;
        Assert.Equal(3, data.CardDatas.Count);
        Assert.Equal(3, data.CardDatas.Select(c => c.id).Distinct().Count());
        // A choice takes two steps, the selection callback and then closing the popup. The shop is
        // awaited after both.
        OnMain(() =>
        {
            data.OnSelected!(data.CardDatas[0]);
            offer.ClosePopup();
        });
        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType == UIPopupTypes.StageShopPopup)));

        Assert.Equal(SlotBattleInfo.StageStateTypes.Shop, _run.stageState);
        // One save comes from the battle start, as the start test shows, and two more have been
        // made by the time the shop is open.
        Assert.Equal(3, _saves);
    }

    [Fact]
    public void A_declined_revive_fails_the_stage_and_a_failed_end_request_still_shows_the_result()
    {
        StartBattle();
        // The end request is answered at once with a failure and no rewards, so the result has to
        // be built from the error alone.
        _context.EndRequester = (_, done) => done(false, "NetworkFail", Array.Empty<ConsumeData>());

        _run.Player?.ChangeHP(0m);
        OnMain(() =>
        {
            // The defeat is reported twice in one frame. It must still lead to a single revive
            // popup.
            _stage.OnAllPlayerDead();
            _stage.OnAllPlayerDead();
        });
        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType == UIPopupTypes.GiveupRevivePopup), 2000));
        Assert.Single(_popups, p => p.PopupType == UIPopupTypes.GiveupRevivePopup);
        // While the player decides, the stage is paused and the turn engine is held, so no turn
        // can go on behind the popup.
        Assert.True(_stage.Paused);
        Assert.True(_engine.IsTurnHeld);

        // Passing false declines the revive. The stage then sends the end request, and the result
        // carries its error code together with this run.
        OnMain(() => ((RevivePopupData)Popup(UIPopupTypes.GiveupRevivePopup).popupData!).reviveAction!(false));
        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType == UIPopupTypes.ResultPopup), 2000));

        var result = (ResultPopupData)Popup(UIPopupTypes.ResultPopup).popupData!;
        Assert.False(result.ViewData.IsClear);
        Assert.Equal("NetworkFail", result.ViewData.ErrorCode);
        Assert.Same(_run, result.ChapterBattleInfo);
        Assert.Equal(SlotBattleInfo.StageStateTypes.End, _run.stageState);
        Assert.False(_engine.IsLoopRunning);
    }

    [Fact]
    public void The_advertisement_revive_is_offered_once_per_run()
    {
        StartBattle();
        _run.Player?.ChangeHP(0m);
        OnMain(_stage.OnAllPlayerDead);
        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType == UIPopupTypes.GiveupRevivePopup), 2000));
        var savesBefore = _saves;

        // Passing true takes the advertisement revive. It marks the run, lifts both the pause and
        // the turn hold, and saves once.
        OnMain(() => ((RevivePopupData)Popup(UIPopupTypes.GiveupRevivePopup).popupData!).reviveAction!(true));

        Assert.True(_run.isRevivedByAd);
        Assert.False(_stage.Paused);
        Assert.False(_engine.IsTurnHeld);
        Assert.Equal(savesBefore + 1, _saves);

        // The second defeat finds the run already marked, so it goes to End without an offer. The
        // popup count stays at one, from the first defeat.
        _run.Player?.ChangeHP(0m);
        OnMain(_stage.OnAllPlayerDead);
        Assert.True(_host.StepUntil(() => _run.stageState == SlotBattleInfo.StageStateTypes.End, 2000));
        Assert.Single(_popups, p => p.PopupType == UIPopupTypes.GiveupRevivePopup);
    }

    [Fact]
    public void A_turn_loop_error_ends_the_battle_with_its_result()
    {
        // Cards fail at the start of a phase and pass for other triggers, which puts the error
        // inside the running turn loop and not in the stage's setup.
        _context.Cards = (type, _) => type == CardTriggerType.PhaseStart ? throw new InvalidOperationException("card broke") : Task.CompletedTask;
        // These are StartBattle's steps without its final wait for the lever, since here the loop
        // is expected to fail.
        Run(() => _stage.InitStage(_run, default, _context));
        OnMain(_stage.StageStart);
        OnMain(((BattleStartData)Popup(UIPopupTypes.BattleStart_Popup).popupData!).OnComplete!);

        Assert.True(_host.StepUntil(() => _popups.Any(p => p.PopupType == UIPopupTypes.ResultPopup), 2000));
        Assert.Equal(SlotBattleInfo.StageStateTypes.End, _run.stageState);
        Assert.Contains(_logs, l => l.Level == LogLevel.Error && l.Text.Contains("[TurnEngine]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_ranking_end_request_is_logged_and_the_result_shows_the_failure()
    {
        StartBattle();
        _context.EndRequester = (_, done) => done(false, "MAINTENANCE_MODE", Array.Empty<ConsumeData>());
        // This flow is not in the stage's list. It is called directly, so the stage still holds a
        // chapter run while the ranking end is played.
        var ranking = new GameObject("ranking").AddComponent<RankingEndlessStageContentFlow>();

        OnMain(() => ranking.HandleBattleEnd(_stage, false));

        var result = (ResultPopupData)Popup(UIPopupTypes.ResultPopup_Endless).popupData!;
        Assert.Equal("MAINTENANCE_MODE", result.ViewData.ErrorCode);
        // The endless result has its own popup type and carries no chapter run, unlike the chapter
        // result in the declined revive test.
        Assert.Null(result.ChapterBattleInfo);
        Assert.Contains(_logs, l => l.Level == LogLevel.Error && l.Text == "[RankingEndless] Battle End failed. Error:MAINTENANCE_MODE");
    }
}
