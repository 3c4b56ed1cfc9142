/*
 * Exercises TurnEngine's loop together with SlotMachineController on a headless host that advances
 * frame by frame. A typical test puts the run in the Battle state, starts the loop, steps until it
 * waits for the lever, triggers input and watches the completion event, the flags and the captured
 * logs. The loop can end through the run's state, a stop request, the caller's token or an error,
 * and the tests check that it leaves the engine idle in each case. Others look at what a turn
 * relies on: the symbols given to the reels, respins and the record of the player's first action
 * in a turn. The run is shared by the engine and the stage, so changing its state or turn in a
 * test is seen by both.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Slot;

/// <summary>The turn loop on the headless engine: lever input, reel stops, respins, turn end and stopping.</summary>
[Collection("Global")]
public sealed class TurnLoopTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SlotMachineController _machine;
    private readonly TurnEngine _engine;
    private readonly SlotBattleInfo _run = new();
    private readonly List<LogEntry> _logs = new();
    private readonly IDisposable _capture;

    public TurnLoopTests()
    {
        EngineTestReset.ResetAll();
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _capture = Log.Capture(_logs.Add);
        var deck = new TuningDeck();
        // Three symbols are fewer than the five reels, so a spin has to repeat some of them.
        foreach (var id in new[] { 1, 2, 3 })
        {
            deck.AddSymbol(new StageInventoryItem(id, null));
        }

        _run.PlayerInventory.Deck = deck;
        var root = new GameObject("battle");
        var stage = root.AddComponent<StageManager>();
        _machine = root.AddComponent<SlotMachineController>();
        for (var i = 0; i < 5; i++)
        {
            _machine.reels.Add(new SlotReel());
        }

        _engine = root.AddComponent<TurnEngine>();
        // The stage, the engine and the run are wired by hand and InitStage is not called. The
        // tests therefore control the run's state and turn themselves.
        stage.TurnEngine = _engine;
        stage.SlotBattle = _run;
        _engine.Init(null, _run);
    }

    public void Dispose()
    {
        _capture.Dispose();
        _host.Dispose();
        EngineTestReset.ResetAll();
    }

    /// <summary>
    /// Calls ProcessLoop on the host's loop and returns as soon as its task exists, not when it
    /// ends. Callers step the host themselves to reach the lever wait or the end.
    /// </summary>
    private Task StartLoop(CancellationToken ct = default)
    {
        Task? loop = null;
        _host.Start(() => loop = _engine.ProcessLoop(ct));
        _host.StepUntil(() => loop != null);
        return loop!;
    }

    /// <summary>
    /// The run is not set to Battle here, so the loop has nothing to play. It must end without
    /// waiting for a lever and leave the machine closed to input.
    /// </summary>
    [Fact]
    public void A_run_outside_battle_ends_the_loop_at_once_with_the_machine_stopped()
    {
        var loop = StartLoop();
        _host.RunUntilComplete(loop);

        Assert.False(_engine.IsLoopRunning);
        Assert.False(_machine.IsInputReady);
    }

    [Fact]
    public void A_turn_waits_for_the_lever_then_stops_the_deck_s_five_active_reels_and_advances_the_turn()
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        _run.CurrentTurn = 1;
        var completed = new List<int>();
        // The turn number is read inside the event. It is 2 after the first turn, which shows that
        // the turn advances before its completion is announced.
        _engine.OnTurnCompleted += r => completed.Add(r.CurrentTurn);
        var loop = StartLoop();

        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
        Assert.True(_machine.IsInputReady);
        // Many frames pass without input, to show that the lever wait has no timeout that would
        // play the turn by itself.
        _host.Step(120);
        Assert.Empty(completed);

        _engine.TriggerPlayerInput();
        Assert.True(_host.StepUntil(() => completed.Count == 1));

        Assert.Equal(new[] { 2 }, completed);
        Assert.Equal(new[] { true, true, true, true, true }, _machine.reels.Select(r => r.IsEngineActive));
        Assert.All(_machine.reels, r => Assert.NotNull(r.slotCell.CurrentSymbol));

        // The loop still comes to a lever wait after the run has ended, so one more input is
        // needed to let it leave. That input must not count as a turn, hence the single completion
        // below.
        _run.SetState(SlotBattleInfo.StageStateTypes.End);
        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
        _engine.TriggerPlayerInput();
        _host.RunUntilComplete(loop);
        Assert.Single(completed);
        Assert.False(_engine.IsLoopRunning);
        Assert.False(_machine.IsLoopSoundPlaying);
    }

    [Fact]
    public void Stopping_during_the_lever_wait_ends_the_loop_quietly_after_its_clean_up()
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        var loop = StartLoop();
        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));

        Task? stop = null;
        // The stop is awaited in full. By the time it completes, the loop's own task must be done
        // too, and as a success: a requested stop is neither a cancelled task nor an error in the
        // log.
        _host.Start(() => stop = _engine.StopTurnLoopAsync().AsTask());
        _host.StepUntil(() => stop is { IsCompleted: true });

        Assert.True(loop.IsCompletedSuccessfully);
        Assert.False(_engine.IsLoopRunning);
        Assert.False(_engine.IsWaitingForInput);
        Assert.DoesNotContain(_logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Stops_at_once_go_on_in_their_order_in_the_frame_after_the_loop_ended_and_so_again_for_the_next_loop()
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        var log = new List<string>();

        // The first loop's end is a new one, the second's the first's set up again: its stops go on alike.
        for (var loopNumber = 1; loopNumber <= 2; loopNumber++)
        {
            var loop = StartLoop();
            Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
            // Frame counts below are relative to this one. The loop is seen as ended 2 frames
            // later and both stops go on at 3, one frame after the end.
            var stopped = GameTime.FrameCount;
            var ended = 0;
            _host.Start(() =>
            {
                // Both stops are requested in the same call, before the loop has ended, so two
                // callers wait for one end and must resume in the order they asked.
                Stop("first");
                Stop("second");
                return Task.CompletedTask;
            });
            Assert.True(_host.StepUntil(() =>
            {
                // Keeps the first frame in which the loop was seen stopped. Without the check for
                // zero, later frames would overwrite it.
                ended = ended == 0 && !_engine.IsLoopRunning ? GameTime.FrameCount : ended;
                // Each loop adds two entries. The loop number is one variable shared by all
                // passes, so both entries must be written before the next pass changes it.
                return log.Count == 2 * loopNumber;
            }));
            _host.RunUntilComplete(loop);
            Assert.Equal(stopped + 2, ended);

            void Stop(string name)
            {
                // The wait runs in its own task that nobody awaits, which lets the second stop be
                // requested while the first is still pending.
                async Task Body()
                {
                    await _engine.StopTurnLoopAsync().Resume();
                    log.Add($"{name} {loopNumber} {GameTime.FrameCount - stopped}");
                }

                Body().Forget();
            }
        }

        // An entry reads as name, loop number and frames since the request. Equal numbers for both
        // loops show that an end that is set up again behaves like a new one.
        Assert.Equal(["first 1 3", "second 1 3", "first 2 3", "second 2 3"], log);
    }

    [Fact]
    public void An_error_in_the_loop_is_logged_and_reported_and_the_loop_ends_cleanly()
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        Exception? reported = null;
        _engine.OnLoopFailed += ex => reported = ex;
        // Initialising again swaps in a context whose cards throw, so the loop fails on its first
        // card call. The handler added above has to survive this second Init.
        _engine.Init(null, _run, new TestBattleContext { Cards = (_, _) => throw new InvalidOperationException("card broke") });
        var loop = StartLoop();

        _host.RunUntilComplete(loop);

        // The exception reaches the handler with its own type, and the loop's task still completes
        // normally. Code that needs to know about a failure must listen to the event, not to the
        // task.
        Assert.IsType<InvalidOperationException>(reported);
        Assert.Contains(_logs, l => l.Level == LogLevel.Error && l.Text.Contains("[TurnEngine]", StringComparison.Ordinal));
        Assert.False(_engine.IsLoopRunning);
        Assert.False(_machine.IsInputReady);
    }

    /// <summary>
    /// StartLoop hands back no task, so the end of the loop can be seen only through its flags and
    /// events. The first half plays a turn and stops; the second half restarts the same engine with
    /// failing cards.
    /// </summary>
    [Fact]
    public void A_loop_started_without_its_task_plays_stops_and_reports_an_error_as_the_one_with_it()
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        var completed = 0;
        _engine.OnTurnCompleted += _ => completed++;
        _host.Start(() =>
        {
            _engine.StartLoop(default);
            return Task.CompletedTask;
        });
        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
        _engine.TriggerPlayerInput();
        Assert.True(_host.StepUntil(() => completed == 1));
        _host.Start(() => _engine.StopTurnLoopAsync().AsTask());
        Assert.True(_host.StepUntil(() => !_engine.IsLoopRunning, 60));
        Assert.False(_engine.IsWaitingForInput);

        Exception? reported = null;
        _engine.OnLoopFailed += ex => reported = ex;
        _engine.Init(null, _run, new TestBattleContext { Cards = (_, _) => throw new InvalidOperationException("card broke") });
        _host.Start(() =>
        {
            _engine.StartLoop(default);
            return Task.CompletedTask;
        });
        // The test waits for the report and for the loop to be off, since either one alone could
        // be seen while the loop is still cleaning up.
        Assert.True(_host.StepUntil(() => reported != null && !_engine.IsLoopRunning, 60));
        Assert.IsType<InvalidOperationException>(reported);
        // One error covers both halves: the requested stop logged none, and the failure is logged
        // once.
        Assert.Single(_logs, l => l.Level == LogLevel.Error && l.Text.Contains("[TurnEngine]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_loop_while_one_runs_is_refused_with_a_warning()
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        var loop = StartLoop();
        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));

        var second = StartLoop();
        // The refused call gets a task that completes on its own, while the first loop is
        // untouched and still has to be stopped below.
        _host.RunUntilComplete(second);

        Assert.Contains(_logs, l => l.Level == LogLevel.Warn && l.Text == "[TurnEngine] 중복 ProcessLoop 실행 요청을 무시합니다.");
        Assert.True(_engine.IsLoopRunning);
        _host.Start(() => _engine.StopTurnLoopAsync().AsTask());
        _host.RunUntilComplete(loop);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loop_takes_the_cancellations_made_ahead_for_its_token_and_one_past_them_makes_its_own_both_stopping_at_once(bool byCaller)
    {
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        using var caller = new CancellationTokenSource();
        // Prepares cancellations ahead of time for this token, one for the loop and one for the
        // machine's spin. The loop is later started with the same token.
        _engine.KeepLoopCancellations(_run, caller.Token);
        Assert.Equal((1, 1), (_engine.KeptLoopCancellations, _machine.KeptSpinCancellations));

        // The stage's loop, stopped, then the next one, past the stock: stopped by the stage (its clear) or by the
        // caller's token (the battle left mid-turn), each loop's spin is cancelled in the call.
        for (var loopNumber = 1; loopNumber <= 2; loopNumber++)
        {
            var loop = StartLoop(caller.Token);
            Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
            // The first loop has used up the stock, which takes both counts from 1 to 0. The
            // second loop finds it empty, so it has to make its own and still behave alike.
            Assert.Equal((0, 0), (_engine.KeptLoopCancellations, _machine.KeptSpinCancellations));
            var spin = _machine.GetCurrentSpinToken(default);
            Assert.True(spin.CanBeCanceled);
            var cancelledInTheCall = false;
            _host.Start(() =>
            {
                // The caller's token is used on the last pass because a cancelled source stays
                // cancelled, and a loop started with it could not reach the lever wait.
                if (byCaller && loopNumber == 2)
                {
                    caller.Cancel();
                }
                else
                {
                    _engine.StopTurnLoopAsync().AsTask().Forget();
                }

                // Read in the same call, before another frame runs. A cancellation passed on a
                // frame later would leave this false and let the spin play on after the stop.
                cancelledInTheCall = spin.IsCancellationRequested;
                return Task.CompletedTask;
            });
            Assert.True(_host.StepUntil(() => loop.IsCompleted, 60));

            Assert.True(cancelledInTheCall);
            Assert.True(loop.IsCompletedSuccessfully);
            Assert.False(_engine.IsLoopRunning);
        }

        Assert.DoesNotContain(_logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A stage row with nothing but an id, which is the part the first-action tracking compares.
    /// </summary>
    private sealed class StageRow : BattleStageData
    {
        public StageRow(int stageId)
        {
            id = stageId;
        }
    }

    [Fact]
    public void The_first_action_is_tracked_per_stage_and_turn_so_turn_one_of_the_next_stage_has_its_own()
    {
        _run.stageData = new StageRow(301001001);
        _run.CurrentTurn = 1;
        // The first call in a turn returns true and records the turn; a repeat in the same turn
        // returns false.
        Assert.True(_machine.MarkPlayerActionPlanned());
        Assert.False(_machine.MarkPlayerActionPlanned());

        // The next stage restarts the turn count on the same run; the machine is only re-initialised.
        _run.stageData = new StageRow(301001002);
        _run.CurrentTurn = 1;
        _machine.Init();

        // Both stages are on turn 1, so the turn number alone would read as already planned. The
        // record is the pair of stage and turn: (301001001, 1) does not match (301001002, 1), and
        // the action counts as the first again.
        Assert.False(_machine.HasPlannedPlayerActionThisTurn);
        Assert.True(_machine.MarkPlayerActionPlanned());
        Assert.Equal((301001002, 1), (_machine.FirstActionTrackedStageId, _machine.FirstActionTrackedTurn));
        Assert.False(_machine.MarkPlayerActionPlanned());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_spin_s_results_put_the_deck_s_top_symbol_on_the_first_two_reels_for_a_player_who_forces_it(int forceTop)
    {
        var stats = new StatValue();
        stats.SetStatus(StatusItem.forceTopGearOnEngines1And2, forceTop);
        _run.Player = BurstTestPlayer.With(stats);
        var top = _run.PlayerInventory.Deck!.TopSymbol;
        var results = new List<SymbolInfo?>();

        // Every draw is one of the deck's three symbols at equal weights; forced, the first two are the top one each time.
        for (var spin = 0; spin < 20; spin++)
        {
            results.Clear();
            _engine.BuildDefaultSpinResults(0, results);

            Assert.Equal(5, results.Count);
            Assert.All(results, Assert.NotNull);
            if (forceTop > 0)
            {
                Assert.Equal(new[] { top, top }, results.Take(2));
            }
        }
    }

    [Fact]
    public void With_a_certain_natural_respin_a_turn_plays_two_spins_and_logs_the_respin_once()
    {
        var stats = new StatValue();
        // At 100 the respin roll can't fail. The turn must still end after one respin, so the
        // chance alone does not keep it going.
        stats.SetStatus(StatusItem.slotRespinChance, 100m);
        _run.Player = BurstTestPlayer.With(stats);
        _run.SetState(SlotBattleInfo.StageStateTypes.Battle);
        int pulls;
        var completed = 0;
        _engine.OnTurnCompleted += _ => completed++;
        var loop = StartLoop();
        Assert.True(_host.StepUntil(() => _engine.IsWaitingForInput));
        // Taken at the lever wait, so the difference counts the spins of this turn alone: the
        // pulled one and its respin make 2, within a single completed turn.
        var spinAtInput = _machine.CurrentSpinId;
        _engine.TriggerPlayerInput();
        Assert.True(_host.StepUntil(() => completed == 1));
        pulls = _machine.CurrentSpinId - spinAtInput;

        Assert.Single(_logs, l => l.Text == "[Restart] Natural Respin 1...");
        Assert.Equal(2, pulls);
        // The loop has gone on towards its next turn, so it is stopped explicitly and run to its
        // end before the host is disposed.
        _run.SetState(SlotBattleInfo.StageStateTypes.End);
        _host.Start(() => _engine.StopTurnLoopAsync().AsTask());
        _host.RunUntilComplete(loop);
    }
}
