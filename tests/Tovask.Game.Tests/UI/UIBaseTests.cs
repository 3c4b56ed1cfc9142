using tovask.Engine.Scene;

namespace tovask.Tests.Game.UI;

/// <summary>The base's redraw cycle and subscription switch, and the popup's immediate closes.</summary>
public sealed class UIBaseTests : UITest
{
    [Fact]
    public void Marks_within_a_frame_give_one_redraw_and_hidden_elements_draw_nothing()
    {
        var (parent, screen) = Do(() =>
        {
            var p = new GameObject("Parent");
            var s = new GameObject("Screen", p).AddComponent<TestScreen>();
            return (p, s);
        });
        Assert.True(screen.IsSubscribed);
        Do(() =>
        {
            screen.SetDirty();
            screen.SetDirty();
            screen.SetDirty();
        });
        Assert.Equal(0, screen.Draws);
        Assert.True(screen.RedrawPending);
        Step(2);
        Assert.Equal(1, screen.Draws);
        Assert.False(screen.RedrawPending);

        // A redraw stopped by a hide and asked for again within the frame draws once: the stopped one's wait finds
        // itself no longer the pending redraw.
        Do(() =>
        {
            screen.SetDirty();
            screen.GameObject.SetActive(false);
            Assert.False(screen.RedrawPending);
            screen.GameObject.SetActive(true);
            screen.SetDirty();
        });
        Step(2);
        Assert.Equal(2, screen.Draws);

        // Under an inactive parent: Refresh still draws (its own flag is on), SetDirty does nothing and subscribing is refused.
        Do(() => parent.SetActive(false));
        Assert.False(screen.IsSubscribed);
        Assert.False(Do(() => screen.SetSubscribe(true)));
        Do(() => screen.SetDirty());
        Do(screen.Refresh);
        Step(2);
        Assert.Equal(3, screen.Draws);

        Do(() =>
        {
            parent.SetActive(true);
            screen.GameObject.SetActive(false);
            screen.Refresh();
        });
        Assert.Equal(3, screen.Draws);
        Do(() => screen.ShowUI(null));
        Assert.Equal(4, screen.Draws);
        Assert.True(screen.IsSubscribed);
        Assert.False(Do(() => screen.SetSubscribe(true)));
    }

    [Fact]
    public void A_forced_close_answers_false_at_once_and_an_immediate_destroy_cancels_without_hiding()
    {
        var forced = Await(() => Popups.RequestPopup(UIPopupTypes.YesNoPopup, YesNoPopupData.Default()))!;
        var hides = 0;
        forced.onHide.Add(_ => hides++);
        var wait = Do(forced.CloseWait);
        Do(() => forced.ForceClosePopup());
        Step();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(R(wait));
        Assert.Equal(1, hides);
        Assert.Empty(Popups.ActivePopups);

        var destroyed = Await(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, null))!;
        destroyed.onHide.Add(_ => hides++);
        var cancelled = Do(destroyed.CloseWait);
        Do(Popups.DestroyAllImmediately);
        Step();
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(1, hides);
        Assert.True(destroyed.GameObject.IsDestroyed);
        Assert.Empty(Popups.ActivePopups);
    }
}
