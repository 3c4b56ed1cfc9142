/*
 * Checks screen transitions and the loading indicator that can stand in for a visible cover. A
 * transition takes the fader's lock, runs a mid action and then releases both the lock and
 * whatever it showed, also when that action throws. The indicator is one shared instance that
 * counts holds per key, so a test that shows a key must release it again. Tests start work on the
 * loop, step or settle it, and then read the fader, the indicator and the log.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>The fader's lock and cover around a mid action, and the keyed loading indicator with its spinner.</summary>
public sealed class FaderAndLoadingTests : UITest
{
    private UIFader Fader => Ui.Fader!;

    [Theory]
    [InlineData(UIFaderTransitionType.None)]
    [InlineData(UIFaderTransitionType.ColorFade)]
    [InlineData(UIFaderTransitionType.ShaderProgress)]
    public void A_failing_mid_action_releases_the_lock_and_the_cover_and_is_logged(UIFaderTransitionType kind)
    {
        var option = kind == UIFaderTransitionType.None ? UIFaderTransitionOption.LoadingOnly() : UIFaderTransitionOption.ColorFade(new Color(0, 0, 0, 1), 0.2f);
        // The shader case starts from the colour option and becomes a shader transition only
        // through this assignment.
        option.transitionType = kind;
        option.transitionMaterial = new UIFaderMaterial("Wipe", "_Progress");
        var ended = false;
        Assert.True(Do(() => Ui.RunUITransition(async () =>
        {
            // Waits a frame before throwing, so the failure arrives once the transition is under
            // way and not during the call that starts it.
            await Engine.Async.GameTask.NextFrame();
            throw new InvalidOperationException("boom");
        }, () => ended = true, option)));
        Assert.True(Fader.IsFading);
        Assert.True(Host.StepUntil(() => !Fader.IsFading, 100));
        Assert.False(ended);
        Assert.False(Fader.IsVisible);
        Assert.False(LoadingIndicator.IsShowIndicator);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("[UIFader]", StringComparison.Ordinal) && l.Text.Contains("boom", StringComparison.Ordinal));

        // A second transition is accepted and runs its action, which shows that the lock was
        // really given back.
        var ran = false;
        Assert.True(Do(() => Ui.RunUITransition(() =>
        {
            ran = true;
            return Task.CompletedTask;
        })));
        Settle();
        Assert.True(ran);
    }

    [Fact]
    public void A_colour_transition_covers_runs_the_mid_action_covered_then_uncovers_and_hides()
    {
        // Stays null if the mid action never runs, so the later comparison fails in that case too.
        // The requested colour has alpha 0.5, yet the cover must be at 1 while the action runs.
        float? alphaDuringMid = null;
        var ended = false;
        Assert.True(Do(() => Ui.FadeInOutScreen(() =>
        {
            alphaDuringMid = Fader.fadeImage!.Color.A;
            return Task.CompletedTask;
        }, () => ended = true, new Color(0.2f, 0.1f, 0.4f, 0.5f), 0.2f)));
        Step();
        Assert.True(Fader.IsVisible);
        Assert.True(Fader.fadeImage!.RaycastTarget);
        Settle();
        Assert.Equal(1f, alphaDuringMid);
        Assert.True(ended);
        Assert.False(Fader.GameObject.ActiveSelf);
        Assert.False(Fader.fadeImage.RaycastTarget);
    }

    [Fact]
    public void A_transition_without_an_option_holds_the_loading_indicator_while_its_mid_action_runs()
    {
        // The mid action ends only when this gate is set, which holds the transition open while
        // the indicator is inspected.
        var gate = new TaskCompletionSource();
        Do(() => Ui.RunUITransition(() => gate.Task));
        Step(2);
        Assert.True(LoadingIndicator.IsShowIndicator);
        Assert.True(LoadingIndicator.Instance!.IsContain(LoadingIndicator.UITransitionKey));
        Assert.False(Fader.IsVisible);
        Do(() => gate.SetResult());
        Settle();
        Assert.False(LoadingIndicator.IsShowIndicator);
    }

    [Fact]
    public void The_loading_indicator_shows_while_any_key_is_held()
    {
        var view = LoadingIndicator.Instance!.Indicator!;
        // WWW is held twice and Billing once; after one hide of each, WWW still has one hold, so
        // the view stays visible until the last hide.
        Do(() =>
        {
            LoadingIndicator.Show("WWW");
            LoadingIndicator.Show("WWW");
            LoadingIndicator.Show("Billing");
            LoadingIndicator.Hide("WWW");
            LoadingIndicator.Hide("Billing");
        });
        Assert.True(view.IsVisible);
        Do(() => LoadingIndicator.Hide("WWW"));
        Assert.False(view.IsVisible);
        Do(() =>
        {
            LoadingIndicator.Show("AD");
            // Drops every hold at once; the late hide of AD that follows finds nothing to release
            // and must leave the indicator off.
            LoadingIndicator.HideForce();
            LoadingIndicator.Hide("AD");
        });
        Assert.False(LoadingIndicator.IsShowIndicator);
        Assert.False(view.IsVisible);
        Assert.Same(LoadingIndicator.Instance, FirebasePostManager.Instance.ReferenceCounter);
    }

    /// <summary>
    /// For 100 by 400 the side is 24, which is 0.24 of the shorter side, and the thickness is 0.12
    /// of that, 2.88. A parent of 30 would give 7.2 and is raised to 14; one of 1000 would give 240
    /// and is cut to 44, with the thickness held at 4.
    /// </summary>
    [Theory]
    [InlineData(100, 400, 24, 2.88)]
    [InlineData(30, 30, 14, 1.68)]
    [InlineData(1000, 1000, 44, 4)]
    public void The_spinner_takes_a_clamped_share_of_its_parent(float width, float height, float side, float thickness)
    {
        var spinner = Do(() =>
        {
            var parent = new GameObject("Parent").AddComponent<RectTransform>();
            parent.SizeDelta = new Vector2(width, height);
            var s = new GameObject("Spinner", parent.GameObject).AddComponent<AdaptiveLoadingSpinner>();
            s.FitToParent();
            return s;
        });
        Assert.Equal(new Vector2(side, side), spinner.RectTransform.SizeDelta);
        Assert.Equal(thickness, spinner.Thickness, 3);
        // The mesh has 29 pairs of vertices, 58 in all, going from a faint first vertex at alpha
        // 0.12 to an opaque last one.
        Assert.Equal(2 * 29, spinner.Vertices.Count);
        Assert.Equal(0.12f, spinner.Vertices[0].Color.A, 3);
        Assert.Equal(1f, spinner.Vertices[^1].Color.A, 3);
    }
}
