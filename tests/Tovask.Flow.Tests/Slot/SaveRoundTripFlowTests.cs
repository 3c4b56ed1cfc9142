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
        using var game = new LocalGame(_folder);
        game.SignIn("player-roundtrip");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        player.Boot();
        Assert.True(player.PlayUntil(() => run.stageState == SlotBattleInfo.StageStateTypes.Battle && player.Stage.TurnEngine!.IsWaitingForInput, 600));
        var before = run.ExportJson().ToString();
        var clears = 0;
        using var watch = tovask.Engine.Events.EventBus.Subscribe<BattleEvent>(e => clears += e.EventType == BattleEventTypes.StageClear ? 1 : 0);
        var logs = new List<LogEntry>();
        BattleSaveRoundTripTester? tester = null;
        player.OnMain(() => tester = player.Stage.GameObject.AddComponent<BattleSaveRoundTripTester>());

        using (Log.Capture(logs.Add))
            game.Run(async () =>
            {
                await tester!.RunAsync();
                return true;
            });

        var lines = logs.Select(l => l.Text).Where(t => t.StartsWith("[SaveRoundTrip]", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Contains("[SaveRoundTrip][LIVE][PASS]"), string.Join("\n", lines));
        Assert.Contains("[SaveRoundTrip][LIVE_DERIVED][PASS]", lines);
        Assert.DoesNotContain(lines, l => l.Contains("[EXCEPTION]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[SaveRoundTrip][PASS] Seed:421337 ", StringComparison.Ordinal));
        Assert.Equal("[SaveRoundTrip][END] Isolated test battles disposed. The active battle was not replaced.", lines[^1]);
        Assert.Equal(before, run.ExportJson().ToString());
        Assert.Equal(0, clears);
        Assert.False(tester!.IsRunning);
    }
}
