/*
 * Checks how toasts are queued, dropped, forced, hidden and animated. Each test creates a
 * presenter, sends messages through the static Show inside OnLoop, then steps frames and reads the
 * presenter's messageQue for what waits and activeList for what is visible. Timing is expressed in
 * frames, so the step counts depend on the frame length of the test loop.
 */
using tovask.Engine;

namespace tovask.Tests.Game.UI;

public sealed class ToastTests : WidgetTest
{
    private ToastMessageUI Presenter()
    {
        ToastMessageUI presenter = null!;
        OnLoop(() => presenter = SharedWidgetLooks.ToastPresenter());
        return presenter;
    }

    private static void Show(string message, bool force = false, Action? callback = null, int type = 0) =>
        ToastMessageUI.ShowToast.Show(0, type, "Title", message, callback, force: force);

    [Fact]
    public void Identical_toasts_show_once_and_different_ones_follow_half_a_second_apart()
    {
        var presenter = Presenter();
        OnLoop(() =>
        {
            Show("Not enough gold");
            Show("Not enough gold");
            Show("Not enough gold");
            // One different message after three equal ones shows that only repeats are dropped;
            // this one waits its turn in the queue.
            Show("Stamina is full");
        });
        Step();
        Assert.Equal(["Not enough gold"], presenter.activeList.Select(t => t.showInfo.message));

        OnLoop(() => Show("Not enough gold")); // still visible: dropped again
        Step(3);
        Assert.Single(presenter.activeList);
        Step(3); // 0.5 s of game time and one frame after the first
        Assert.Equal(["Not enough gold", "Stamina is full"], presenter.activeList.Select(t => t.showInfo.message));
        Step(40); // both fade out and go back to the pool
        Assert.Empty(presenter.activeList);
        Assert.Empty(presenter.messageQue);
    }

    [Fact]
    public void A_forced_toast_shows_at_once_even_when_its_message_is_visible()
    {
        var presenter = Presenter();
        OnLoop(() => Show("Saved"));
        Step();
        OnLoop(() => Show("Saved", force: true));
        // No frame is stepped after the forced call, so the second toast must be active by the
        // time Show returns, past both the duplicate check and the queue.
        Assert.Equal(2, presenter.activeList.Count(t => t.showInfo.message == "Saved"));
    }

    [Fact]
    public void A_message_type_without_a_template_is_logged_and_shows_nothing()
    {
        var presenter = Presenter();
        OnLoop(() =>
        {
            // Type 3 goes through the queue and type -1 takes the forced path, so both routes must
            // handle a type with no template, each logging one error.
            Show("No such look", type: 3);
            Show("No such look either", force: true, type: -1);
        });
        Step(2);
        Assert.Empty(presenter.activeList);
        Assert.Equal(2, Errors.Count(e => e.StartsWith("[ToastMessageUI] No toast template for message type", StringComparison.Ordinal)));

        OnLoop(() => Show("Back to normal"));
        Step(8);
        Assert.Single(presenter.activeList); // the queue keeps working
    }

    [Fact]
    public void Disabling_the_presenter_hides_its_toasts_once_and_keeps_the_queue()
    {
        var presenter = Presenter();
        var callbacks = 0;
        OnLoop(() =>
        {
            // The callback counts hides: it must run once when the presenter is disabled and not
            // again after it is enabled.
            Show("First", callback: () => callbacks++);
            Show("Second");
        });
        Step();
        OnLoop(() => presenter.GameObject.SetActive(false));
        Assert.Equal(1, callbacks);
        Assert.Empty(presenter.activeList);
        // The second toast was still waiting for its turn, so disabling leaves it queued and it
        // shows after the presenter returns.
        Assert.Single(presenter.messageQue);

        OnLoop(() => presenter.GameObject.SetActive(true));
        Step(2);
        Assert.Equal(["Second"], presenter.activeList.Select(t => t.showInfo.message));
        Assert.Equal(1, callbacks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tween_toast_pops_in_waits_and_leaves_by_its_hide_animation_or_by_playing_the_show_backwards(bool withHide)
    {
        var presenter = Presenter();
        OnLoop(() =>
        {
            // The template is replaced before Show because the toast is built from it. An id of
            // "none" matches no animation, which leaves hideAnimations empty and makes the toast
            // leave by playing its show animation backwards.
            presenter.templates[0] = parent =>
            {
                var t = (TweenToastMessage)SharedWidgetLooks.Toast(parent);
                t.hideTweenId = withHide ? t.hideTweenId : "none";
                return t;
            };
            Show("Gear equipped");
        });
        var toast = (TweenToastMessage)Assert.Single(presenter.activeList);
        Assert.Equal(withHide ? 1 : 0, toast.hideAnimations.Count);
        Step(5);
        Assert.Equal((1f, 1f), (toast.canvasGroup!.Alpha, toast.Rect!.LocalScale.X));

        var samples = new List<(float Alpha, float Scale)>();
        // The limit of 60 frames ends the loop even if the toast never hides, and the assertion
        // after it then fails.
        for (var i = 0; i < 60 && toast.isShow; i++)
        {
            Step();
            // The toast may have gone during the step just taken; its values are then no longer
            // part of the leaving motion.
            if (toast.isShow)
            {
                samples.Add((toast.canvasGroup.Alpha, toast.Rect.LocalScale.X));
            }
        }

        Assert.False(toast.isShow);
        Assert.Empty(presenter.activeList);
        Assert.InRange(samples.Count, 19, 30); // two seconds of rest, then a fraction of a second of leaving
        var leaving = samples.Where(s => s.Alpha < 1 || s.Scale < 1).ToList();
        Assert.NotEmpty(leaving);
        // The hide animation only fades, so scale stays 1 in each leaving sample. Played
        // backwards, the pop-in also shrinks the toast, so at least one sample has another scale.
        Assert.Equal(withHide, leaving.All(s => s.Scale == 1f));
    }
}
