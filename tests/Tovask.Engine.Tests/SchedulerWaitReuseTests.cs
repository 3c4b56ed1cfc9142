using tovask.Engine.Async;
using tovask.Engine.Hosting;

namespace tovask.Tests.Engine;

/// <summary>The scheduler takes back the waits nothing can resume through any more, cancelled ones too.</summary>
public sealed class SchedulerWaitReuseTests : EngineTest
{
    [Fact]
    public void A_routine_stopped_again_and_again_reading_its_waits_cancellation_makes_no_wait_anew()
    {
        using var host = new HeadlessHost();
        var sources = new CancellationTokenSource[200];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = new CancellationTokenSource();
            LinkedCancellationStock.Reserve(sources[i].Token, 1);
        }

        var cancelled = 0;
        FrameWait first = default;
        var loop = host.Start(async () =>
        {
            for (var i = 0; i < sources.Length; i++)
            {
                // Listed when cancelled, then read back in the same frame: it serves a later wait once swept.
                var wait = GameTask.Delay(10, unscaled: false, sources[i].Token);
                first = i == 0 ? wait : first;
                await GameTask.NextFrame();
                sources[i].Cancel();
                if (await wait.WasCanceled())
                {
                    cancelled++;
                }
            }
        });

        // Warm-up: the waits are made once; the runtime compiles the measuring loop.
        Measure(20);
        var bytes = Measure(60);

        Assert.Equal(0, bytes);
        Assert.True(cancelled > 60);
        Assert.True(first.IsCompleted);
        host.RunUntilComplete(loop);
        Assert.Equal(sources.Length, cancelled);
        foreach (var source in sources)
        {
            source.Dispose();
        }

        long Measure(int n)
        {
            long total = 0;
            for (var i = 0; i < n; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return total;
        }
    }
}
