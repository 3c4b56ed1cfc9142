/*
 * Brings a chapter battle to an input wait, attaches the round-trip tester to its stage object and
 * judges the tester by the log lines it writes. The exported JSON and two event counters, taken
 * around the first tester run, show whether the live battle was disturbed. A second run on the
 * same battle must then log the same random changes in the same order.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>The battle-save round trip checked on a live chapter battle: lossless, seeded, and the live battle untouched.</summary>
[Collection("Global")]
public sealed class SaveRoundTripFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-roundtrip-" + Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void A_live_battle_round_trips_without_loss_and_is_left_as_it_was()
    {
        // Paced rather than fast, because auto battle in fast mode leaves no frame in which the
        // input wait can be seen.
        using var game = new LocalGame(_folder);
        game.SignIn("player-roundtrip");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        player.Boot();
        Assert.True(player.PlayUntil(() => run.stageState == SlotBattleInfo.StageStateTypes.Battle && player.Stage.TurnEngine!.IsWaitingForInput, 600));
        // The reference text is taken while the battle waits for input, so any later difference
        // comes from the tester's run and not from a turn in play.
        var before = run.ExportJson().ToString();
        var clears = 0;
        var cardEvents = 0;
        // Subscribed before the tester runs: a stage clear or card event leaking out of its
        // isolated battles would be counted here.
        using var watch = tovask.Engine.Events.EventBus.Subscribe<BattleEvent>(e => clears += e.EventType == BattleEventTypes.StageClear ? 1 : 0);
        using var cardWatch = tovask.Engine.Events.EventBus.Subscribe<BattleCardEvent>(_ => cardEvents++);
        BattleSaveRoundTripTester? tester = null;
        player.OnMain(() => tester = player.Stage.GameObject.AddComponent<BattleSaveRoundTripTester>());

        var lines = RunTester(game, tester!);
        // The whole log is the failure message, since the line that explains a missing PASS may be
        // any of them.
        Assert.True(lines.Contains("[SaveRoundTrip][LIVE][PASS]"), string.Join("\n", lines));
        Assert.Contains("[SaveRoundTrip][LIVE_DERIVED][PASS]", lines);
        Assert.DoesNotContain(lines, l => l.Contains("[EXCEPTION]", StringComparison.Ordinal));
        Assert.True(lines.Any(l => l.StartsWith("[SaveRoundTrip][PASS] Seed:421337 ", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.Equal("[SaveRoundTrip][END] Isolated test battles disposed. The active battle was not replaced.", lines[^1]);
        // Must come before the second tester run, as do the counter checks, so that they speak for
        // the first run alone.
        Assert.Equal(before, run.ExportJson().ToString());
        Assert.Equal(0, clears);
        Assert.Equal(0, cardEvents);
        Assert.False(tester!.IsRunning);

        // Every kind of random change was drawn, and the same seed on the same live run draws the same ones again.
        var applied = lines.Where(l => l.StartsWith("[SaveRoundTrip][APPLY]", StringComparison.Ordinal)).ToList();
        Assert.Contains(applied, l => l.StartsWith("[SaveRoundTrip][APPLY][ITEM] DataId:", StringComparison.Ordinal) && l.EndsWith("Granted:True", StringComparison.Ordinal));
        Assert.Equal(2, applied.Count(l => l.StartsWith("[SaveRoundTrip][APPLY][BUFF]", StringComparison.Ordinal)));
        Assert.Equal(2, applied.Count(l => l.StartsWith("[SaveRoundTrip][APPLY][CARD]", StringComparison.Ordinal)));
        // Compares the APPLY lines as an ordered sequence, so the same changes drawn in another
        // order would also fail.
        Assert.Equal(applied, RunTester(game, tester!).Where(l => l.StartsWith("[SaveRoundTrip][APPLY]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Runs the tester to its end on the game's host and returns only its own log lines, in the
    /// order they were written; other systems' messages are dropped.
    /// </summary>
    private static List<string> RunTester(LocalGame game, BattleSaveRoundTripTester tester)
    {
        var logs = new List<LogEntry>();
        // The capture ends with this block, so each call returns the lines of its own run and the
        // two runs can be compared.
        using (Log.Capture(logs.Add))
        {
            game.Run(async () =>
            {
                await tester.RunAsync();
                return true;
            });
        }

        return logs.Select(l => l.Text).Where(t => t.StartsWith("[SaveRoundTrip]", StringComparison.Ordinal)).ToList();
    }
}
