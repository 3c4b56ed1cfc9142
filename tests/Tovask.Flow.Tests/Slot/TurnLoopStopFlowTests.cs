using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>The turn loop of a chapter battle under auto battle stopped while it plays: it ends as a stop, not a
/// failure, without an exception on the main loop, and plays nothing more.</summary>
[Collection("Global")]
public sealed class TurnLoopStopFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-loop-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Stopped_while_a_reel_action_runs_or_the_reels_spin_the_loop_ends_without_an_exception_and_plays_no_further_action(int seed, bool whileSpinning)
    {
        using var game = new LocalGame(_folder, seed: seed);
        game.SignIn("player-loop-stop");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        player.Boot();
        var engine = player.Stage.TurnEngine!;
        Exception? failed = null;
        engine.OnLoopFailed += ex => failed = ex;
        var turnEvents = 0;
        engine.OnTurnStarted += (_, _) => turnEvents++;
        engine.OnTurnEnded += _ => turnEvents++;
        engine.OnPhaseEnded += _ => turnEvents++;
        var begun = new List<BattleAction>();
        foreach (var unit in engine.LinkedObjects)
        {
            unit.BattleActionController!.waitlist.OnUseBegin += begun.Add;
        }

        // The second turn's spinning reels after the lever, or its first reel action: its reel settles with more reels
        // (and the enemy's turn) to come.
        Assert.True(player.PlayUntil(() => engine.Battle!.CurrentTurn >= 2, 6000));
        begun.Clear();
        var reels = engine.Context.SlotMachine!.reels;
        Assert.True(player.PlayUntil(() => whileSpinning ? !engine.IsWaitingForInput && reels.Any(r => r.IsReelSpinning) : begun.Count > 0, 6000));
        Assert.True(engine.IsLoopRunning);
        Assert.Equal(whileSpinning, begun.Count == 0);

        var mainThread = Environment.CurrentManagedThreadId;
        var thrown = new List<Exception>();
        void OnThrown(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == mainThread)
            {
                thrown.Add(e.Exception);
            }
        }

        var atStop = (begun.Count, turnEvents);
        AppDomain.CurrentDomain.FirstChanceException += OnThrown;
        Task? stop = null;
        try
        {
            player.OnMain(() => stop = engine.StopTurnLoopAsync().AsTask());
            Assert.True(game.Host.StepUntil(() => stop!.IsCompleted, 600));
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= OnThrown;
        }

        // The action under way plays out; nothing after it, no action nor turn end (the popups are left unanswered: no
        // next stage starts).
        game.Host.Step(600);

        Assert.True(stop!.IsCompletedSuccessfully);
        Assert.False(engine.IsLoopRunning);
        Assert.Null(failed);
        Assert.Empty(thrown);
        Assert.Equal(atStop, (begun.Count, turnEvents));
    }
}
