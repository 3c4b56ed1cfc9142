/*
 * Builds a minimal loading screen from a progress bar, a slider and a label, then drives it on the
 * stepped clock through one long scenario. The stages share that screen, and each starts from the
 * progress the last one left, so their order matters. Progress is the committed value, while the
 * slider's Fill is what the player sees once the smoothing has run.
 */
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>The loading screen's bar: committed progress only moves forward, side progress fills part of what
/// remains without committing it, the status line hides when empty, and hiding resets the bar.</summary>
public sealed class LoadingScreenTests : UITest
{
    [Fact]
    public void The_bar_moves_forward_only_fills_side_progress_within_the_rest_and_resets_when_hidden()
    {
        var screen = Do(() =>
        {
            var root = new GameObject("Loading");
            // Kept inactive while it is wired, so the screen first becomes active with its slider
            // and label already assigned.
            root.SetActive(false);
            var bar = UiFactory.ProgressBar(root, "Bar", new System.Numerics.Vector2(600, 40));
            var slider = bar.GameObject.AddComponent<DisplaySlider>();
            slider.fill = bar;
            var status = UiFactory.Label(root, "Status", string.Empty);
            var s = root.AddComponent<LoadingScreen>();
            s.displaySlider = slider;
            s.loadingStatusLabel = status;
            root.SetActive(true);
            return s;
        });
        var fill = () => screen.displaySlider!.Fill;

        Do(() => screen.SetProgressSmooth(0.6f, 0.12f));
        // Longer than the 0.12 s smoothing, so the bar has arrived.
        StepSeconds(0.3);
        Assert.Equal(0.6f, fill(), 3);
        Do(() => screen.SetProgressSmooth(0.5f, 0.12f));
        StepSeconds(0.3);
        Assert.Equal(0.6f, screen.Progress);
        Assert.Equal(0.6f, fill(), 3);

        Do(() => screen.SetSideProgress(0.5f, 0.1f));
        StepSeconds(0.3);
        // Half of the remaining 0.4 on top of 0.6 gives 0.8.
        Assert.Equal(0.8f, fill(), 3);
        Assert.Equal(0.6f, screen.Progress);

        // A target above 1 is clamped to 1.
        Do(() => screen.SetProgressSmooth(1.4f, 0.1f));
        StepSeconds(0.3);
        Assert.Equal(1f, screen.Progress);
        Assert.Equal(1f, fill(), 3);

        Do(() => screen.SetLoadingStatusText("Tables"));
        Assert.True(screen.loadingStatusLabel!.GameObject.ActiveSelf);
        Do(() => screen.SetLoadingStatusText(null));
        Assert.False(screen.loadingStatusLabel.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, screen.loadingStatusLabel.Text);

        // Showing keeps the progress; only hiding clears it.
        Do(() => screen.ShowUI());
        Assert.Equal(1f, screen.Progress);
        Do(() => screen.HideUI());
        StepSeconds(0.1);
        Assert.Equal(0f, screen.Progress);
        Assert.Equal(0f, fill(), 3);
    }
}
