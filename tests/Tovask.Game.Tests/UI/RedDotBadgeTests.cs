/*
 * Checks that badges on the canvas mirror the static RedDotService without being refreshed by
 * hand. A test binds a RedDotUI to a key and optional sub id, changes flags through the service on
 * the loop, and reads back the badge's root or alpha. The last test needs no badge, as the pulse
 * phase is a pure function of time and clip length.
 */
namespace tovask.Tests.Game.UI;

public sealed class RedDotBadgeTests : WidgetTest
{
    private RedDotUI Badge(RedDotKey key, int subId = 0)
    {
        // Assigned inside the callback, which OnLoop has run by the time it returns.
        RedDotUI badge = null!;
        OnLoop(() =>
        {
            var holder = Engine.Theme.UiFactory.Rect(Canvas, "Button", new System.Numerics.Vector2(120, 120));
            badge = SharedWidgetLooks.RedDotBadge(holder.GameObject, key, subId);
        });
        return badge;
    }

    [Fact]
    public void A_parent_badge_follows_its_descendants_without_being_told_about_them()
    {
        var quest = Badge(RedDotKey.Quest);
        Assert.False(quest.redDotRoot!.ActiveSelf);
        OnLoop(() => RedDotService.Set(RedDotKey.Quest_Daily_Data, true));
        Assert.True(quest.redDotRoot.ActiveSelf);
        OnLoop(() => RedDotService.Clear(RedDotKey.Quest_Daily_Data));
        Assert.False(quest.redDotRoot.ActiveSelf);
    }

    [Fact]
    public void A_badge_reacts_only_to_its_own_id()
    {
        var six = Badge(RedDotKey.Character_LevelUp, 6);
        OnLoop(() => RedDotService.Set(RedDotKey.Character_LevelUp, 5, true));
        Assert.False(six.redDotRoot!.ActiveSelf);
        OnLoop(() => RedDotService.Set(RedDotKey.Character_LevelUp, 6, true));
        Assert.True(six.redDotRoot.ActiveSelf);
    }

    [Fact]
    public void A_badge_that_is_its_own_root_shows_and_hides_by_alpha_and_never_blocks_touches()
    {
        RedDotUI badge = null!;
        OnLoop(() =>
        {
            // No separate root is given, so visibility goes through a CanvasGroup the test never
            // adds itself; the object stays active even while hidden.
            var go = new Engine.Scene.GameObject("Badge", Canvas);
            go.AddComponent<Engine.UI.RectTransform>();
            badge = go.AddComponent<RedDotUI>();
            badge.SetTarget(RedDotKey.Mail);
        });
        var group = badge.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.True(badge.GameObject.ActiveSelf);
        Assert.Equal(0, group.Alpha);
        OnLoop(() => RedDotService.Set(RedDotKey.Mail, true));
        Assert.Equal(1, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }

    /// <summary>
    /// The phase is the fraction of the current cycle: 1.25 s is 0.25 s into a 0.5 s clip, hence
    /// 0.5. A zero length must not divide by zero; its expected 0.5 at 0.005 s fits a floor of 0.01
    /// s.
    /// </summary>
    [Theory]
    [InlineData(1.25, 0.5f, 0.5f)]
    [InlineData(3.0, 0.5f, 0f)]
    [InlineData(0.005, 0f, 0.5f)]
    public void Every_badge_shows_the_same_pulse_phase_at_one_moment(double time, float clipLength, float expected) =>
        Assert.Equal(expected, RedDotUI.Phase(time, clipLength), 3);
}
