/*
 * Drives the hold-to-repeat button, and the progress of an animated reward cell, in 0.1 s frames.
 * Widgets are built and changed inside OnLoop, while pointer events go straight to the component
 * and Step lets time pass between them.
 */
using tovask.Engine.Theme;
using tovask.Engine.UI.Events;

namespace tovask.Tests.Game.UI;

public sealed class HoldRepeatAndCounterTests : WidgetTest
{
    [Fact]
    public void A_held_button_repeats_after_the_delay_stops_when_soft_locked_and_gives_no_click_at_release()
    {
        UIButtonHoldRepeat hold = null!;
        UICommonBtn common = null!;
        var clicks = 0;
        OnLoop(() =>
        {
            var button = UiFactory.Button(Canvas, "Plus", "+");
            common = button.GameObject.AddComponent<UICommonBtn>();
            hold = button.GameObject.AddComponent<UIButtonHoldRepeat>();
            common.onNormalClick += () => clicks++;
        });
        var press = new PointerEventData(EventSystem.PrimaryPointerId) { EligibleForClick = true };
        hold.OnPointerDown(press);
        Step(3);
        Assert.Equal(0, clicks); // 0.3 s
        Step(1);
        Assert.Equal(1, clicks); // 0.4 s
        // Each wait counts from the frame that clicked: 0.4 + 0.12 is reached at 0.6, then 0.72 at
        // 0.8 and 0.92 at 1.0. A fixed 0.12 s grid would click at 0.7 and 0.9 too.
        Step(6);
        Assert.Equal(4, clicks); // 0.6, 0.8 and 1.0 s with 0.12 s between repeats on 0.1 s frames

        OnLoop(() => common.SetSoftLock(true));
        Step(5);
        Assert.Equal(4, clicks);
        // The release clears the flag on the event itself, so the hold earns no extra click.
        hold.OnPointerUp(press);
        Assert.False(press.EligibleForClick);
    }

    [Fact]
    public void A_short_tap_stays_an_ordinary_click()
    {
        UIButtonHoldRepeat hold = null!;
        OnLoop(() => hold = UiFactory.Button(Canvas, "Plus", "+").GameObject.AddComponent<UIButtonHoldRepeat>());
        var press = new PointerEventData(EventSystem.PrimaryPointerId) { EligibleForClick = true };
        hold.OnPointerDown(press);
        Step(2);
        hold.OnPointerUp(press);
        Assert.True(press.EligibleForClick);
    }

    [Fact]
    public void The_animated_reward_cell_starts_its_appearance_once()
    {
        var item = new AnimateConsumeData(new ConsumeData(ConsumeType.Wealth, 1, 5));
        Assert.True(item.StartAnimate(t => t));
        Assert.False(item.StartAnimate(t => t));
        Assert.Equal(0, item.Progress, 3);
        // Easing is linear, so half after 0.2 s means about 0.4 s in all; five frames overshoot
        // that and Progress stops at exactly 1.
        Step(2);
        Assert.Equal(0.5f, item.Progress, 2);
        Step(3);
        Assert.True(item.IsDone);
        Assert.Equal(1, item.Progress);
    }
}
