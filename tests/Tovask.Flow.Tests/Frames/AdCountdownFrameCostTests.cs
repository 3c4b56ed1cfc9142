using tovask.Engine.Input;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

/// <summary>The stand-in advertisement counting down, opened by the stage shop's reroll as its kept flow opens it: its ring,
/// bar and seconds move every frame and its texts change each second, allocating nothing.</summary>
[Collection("Global")]
public sealed class AdCountdownFrameCostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-frames-ad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        StandInAdNetwork.ResetForTests();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    [Fact]
    public void An_advertisement_counting_down_allocates_nothing_per_frame()
    {
        using var game = FrameAllocations.OpenStageShopDemo(_folder);
        // Long enough to measure ten seconds of it standing, its reward and close (real work) after them.
        StandInAdNetwork.WatchSeconds = 20;
        var runner = InputScriptRunner.Start("waitfor RerollButton 3600\nwait 60\nclick RerollButton\nwait 30\nclick RerollButton\nwait 30\nclick RerollButton\n" +
            "wait 30\nclick RerollButton\nwaitfor StandInAdOverlay 1200\n");
        Assert.True(game.Host.StepUntil(() => runner.IsFinished || runner.Failed, 6000), "the steps did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        var overlay = StandInAdOverlay.Current!;
        Assert.Equal(20, overlay.WatchSeconds);

        // Warm-up: the opening motion ends, and the runtime compiles the measuring loop.
        FrameAllocations.Over(game, 120);
        var left = overlay.SecondsLeft;
        var bytes = FrameAllocations.Over(game, 600);

        Assert.False(overlay.IsRewarded);
        Assert.Equal(left - 10, overlay.SecondsLeft);
        Assert.Equal(0, bytes);
    }
}
