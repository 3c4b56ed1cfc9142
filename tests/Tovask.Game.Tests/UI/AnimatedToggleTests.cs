/*
 * Checks that pressing an animated toggle reports it through onClick without selecting it, and
 * that SetSelected is what changes the state and moves the knob, by a slide over some frames or by
 * a jump.
 */
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

public sealed class AnimatedToggleTests : WidgetTest
{
    /// <summary>
    /// The knob is found by its path, Track then Knob, and its X is -24 when off and 24 when on.
    /// </summary>
    private static float KnobX(UIAnimatedToggleButton toggle) =>
        toggle.GameObject.FindChild("Track")!.FindChild("Knob")!.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void A_click_only_reports_the_toggle_and_selecting_slides_the_knob_or_jumps_when_skipped()
    {
        UIAnimatedToggleButton toggle = null!;
        OnLoop(() => toggle = SharedWidgetLooks.AnimatedToggle(Canvas, "Auto", "WidgetGallery_Auto", "Auto"));
        var clicks = new List<UIAnimatedToggleButton>();
        toggle.onClick += clicks.Add;
        toggle.button!.Press();
        Assert.Equal([toggle], clicks);
        Assert.False(toggle.IsSelected);
        Assert.Equal(-24, KnobX(toggle));

        OnLoop(() => toggle.SetSelected(true));
        Assert.True(toggle.IsSelected);
        Step(3);
        Assert.Equal(24, KnobX(toggle), 2);

        OnLoop(() => toggle.SetSelected(false, skipAnimation: true));
        Assert.Equal(-24, KnobX(toggle), 2);
        // After a jump no trigger may stay set, or the animator could still act on it in a later
        // frame.
        Assert.False(toggle.animator!.IsTriggerSet("On") || toggle.animator.IsTriggerSet("Off"));

        toggle.SetInteractable(false);
        toggle.button.Press();
        // The count stays at the one earlier click, so a press on a disabled toggle is not
        // reported.
        Assert.Single(clicks);
    }
}
