using tovask.Engine;
using tovask.Tests.Game.StageEffects;

namespace tovask.Tests.Game.Slot;

/// <summary>A spin's reels settle what their stops planned, on a chapter run with its units on the battlefield.</summary>
[Collection("Global")]
public sealed class ReelSettlingTests : IDisposable
{
    private const int Symbol = 104001001;
    private readonly StageEffectsFixture _fixture = new();
    private readonly SlotBattleInfo _run;
    private readonly SlotMachineController _machine;
    private readonly StageObjectManager _objects;
    private readonly List<LogEntry> _logs = new();
    private readonly IDisposable _capture;

    public ReelSettlingTests()
    {
        Log.ConsoleEnabled = false;
        _capture = Log.Capture(_logs.Add);
        _run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);
        _machine = StageEffectsFixture.Machine(_run, out _objects);
    }

    public void Dispose()
    {
        _capture.Dispose();
        _fixture.Dispose();
    }

    [Fact]
    public async Task A_reel_locked_through_the_stops_sits_the_spin_out_though_its_lock_lifts_before_it_settles()
    {
        await StageEffectsFixture.ShowUnits(_run);
        _objects.ActiveObject(_run.Player!.Primary);
        var symbol = _run.PlayerInventory.Deck.GetSymbolInfo(Symbol)!;
        var broken = _machine.reels[2];
        broken.AddLock();
        var planned = Array.Empty<int>();
        var afterBroken = Array.Empty<int>();
        _fixture.RunOnLoop(async () =>
        {
            await _machine.StartLeverPull(default);
            for (var i = 0; i < _machine.reels.Count; i++)
            {
                if (_machine.reels[i].IsActive)
                {
                    Assert.False(await _machine.StopReelAsync(i, symbol, default));
                }
            }

            planned = _machine.PlayerPlan.GetAll().Select(p => p.ReelIndex).ToArray();

            // The broken reel's debuff ends mid-spin (its caster fell to an earlier reel's action): the reel stands on
            // the symbol it showed before the lock and planned nothing, so its settling neither acts nor rerolls.
            broken.RemoveLock();
            Assert.True(broken.IsActive);
            Assert.False(await _machine.SettleSingleReelAsync(2, default, 0, 0));
            afterBroken = _machine.PlayerPlan.GetAll().Select(p => p.ReelIndex).ToArray();

            // A reel that stopped in the spin still settles its intent.
            Assert.False(await _machine.SettleSingleReelAsync(0, default, 0, 0));
        });

        Assert.Equal(new[] { 1, 3, 4 }, _machine.PlayerPlan.GetAll().Select(p => p.ReelIndex));

        Assert.Equal(new[] { 0, 1, 3, 4 }, planned);
        Assert.Equal(planned, afterBroken);
        Assert.DoesNotContain(_logs, l => l.Tag == "SlotIntent");
    }
}
