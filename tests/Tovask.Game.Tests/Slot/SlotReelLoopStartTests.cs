using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Slot;

/// <summary>The reel's loop start on the headless engine: it spins once its delay is over, a cancellation in the delay
/// clears the spin flags and ends it quietly, and its task reads as done also once the reel's kept start serves the next
/// spin.</summary>
[Collection("Global")]
public sealed class SlotReelLoopStartTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SlotReelLoopStartTests()
    {
        EngineTestReset.ResetAll();
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineTestReset.ResetAll();
    }

    private ValueTask Start(SlotReel reel, float delay, CancellationToken ct)
    {
        ValueTask start = default;
        _host.RunUntilComplete(_host.Start(() =>
        {
            start = reel.PlayLoopAnimationAsync(delay, ct);
            return Task.CompletedTask;
        }));
        return start;
    }

    [Fact]
    public void The_loop_spins_after_its_delay_and_its_task_completes_then()
    {
        var reel = new SlotReel();
        var from = GameTime.Time;
        var start = Start(reel, 0.5f, CancellationToken.None);
        Assert.False(start.IsCompleted);
        Assert.False(reel.IsSpinCycleActive);

        Assert.True(_host.StepUntil(() => start.IsCompleted, 120));
        Assert.True(reel.IsSpinCycleActive);
        Assert.True(reel.IsReelSpinning);
        Assert.InRange(GameTime.Time - from, 0.5, 0.6);

        // The next spin takes the same kept start; the first spin's task still reads as done.
        reel.SpinStop();
        var next = Start(reel, 0.5f, CancellationToken.None);
        Assert.True(start.IsCompleted);
        Assert.False(next.IsCompleted);
        Assert.True(_host.StepUntil(() => next.IsCompleted, 120));
    }

    [Fact]
    public void A_cancellation_in_the_delay_ends_the_start_without_error_and_clears_the_flags()
    {
        var reel = new SlotReel();
        using var cts = new CancellationTokenSource();
        var start = Start(reel, 1f, cts.Token);
        var awaited = false;
        _host.Start(async () =>
        {
            await start;
            awaited = true;
        });
        _host.Step(10);
        cts.Cancel();

        Assert.True(_host.StepUntil(() => awaited, 10));
        Assert.False(reel.IsSpinCycleActive);
        Assert.False(reel.IsReelSpinning);
        _host.Step(90);
        Assert.False(reel.IsReelSpinning); // the cancelled start never began the loop
    }

    [Fact]
    public void A_locked_reel_starts_nothing()
    {
        var reel = new SlotReel();
        reel.AddLock();
        Assert.True(Start(reel, 0f, CancellationToken.None).IsCompleted);
        _host.Step(5);
        Assert.False(reel.IsSpinCycleActive);
    }
}
