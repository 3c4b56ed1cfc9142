/*
 * Checks how the effect renderers decide that an effect is over and which animation or text they
 * pick. Each test but the text one puts the renderer on a bare GameObject, then asks it for a
 * computed value or calls Play with a callback that counts completions. Where the end depends on
 * time, Step moves the engine on by frames; the sprite renderer needs none.
 */
using tovask.Effect;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;
using tovask.Tests.Game.Assets;

namespace tovask.Tests.Game.Effects;

public sealed class EffectRendererTests : AssetTest
{
    /// <summary>
    /// A finite tween lasts delay + duration × loops, so the first row gives 0.2 + 0.5 × 3 = 1.7.
    /// Loops of -1 have no end to add up, so the fixed 5 seconds apply.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f, 3, 1.7f)]
    [InlineData(0f, 0.4f, 1, 0.4f)]
    [InlineData(0f, 1f, -1, 5f)]
    public void A_tween_effect_completes_after_its_longest_tween_or_the_fallback_for_an_endless_one(float delay, float duration, int loops, float expected)
    {
        var go = new GameObject("fx");
        var tween = go.AddComponent<TweenAnimation>();
        (tween.Delay, tween.Duration, tween.Loops) = (delay, duration, loops);
        var renderer = go.AddComponent<TweenEffectRenderer>();

        Assert.Equal(expected, renderer.CalculateCompleteTime(), 0.001f);
        // An inactive tween does not count, and with no other tween on the object the result drops
        // to the 5 second fallback in every row.
        tween.IsActive = false;
        Assert.Equal(5f, renderer.CalculateCompleteTime());
    }

    [Fact]
    public void A_tween_effect_reports_its_end_at_the_first_frame_after_its_complete_time()
    {
        var go = new GameObject("fx");
        var tween = go.AddComponent<TweenAnimation>();
        (tween.Delay, tween.Duration, tween.Loops) = (0.2f, 0.5f, 3);
        var renderer = go.AddComponent<TweenEffectRenderer>();
        var done = 0;
        renderer.Play(0, false, () => done++);
        // Step takes frames, not seconds: the end at 1.7 s must come after frame 17 and by frame
        // 19, so another fixed step would need other counts.
        Step(17);
        Assert.Equal(0, done);
        Step(2);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(0, "Play")]
    [InlineData(1, "Hit")]
    [InlineData(5, "Play")]
    [InlineData(-1, "Play")]
    public void Animation_indices_pick_their_listed_state_or_the_default(int index, string state)
    {
        var renderer = new GameObject("fx").AddComponent<AnimatorEffectRenderer>();
        // The blank entry at index 0 counts as unlisted and gives "Play", just as 5 and -1 do
        // outside the list.
        renderer.stateNames.AddRange(["", "Hit"]);
        Assert.Equal(state, renderer.ResolveStateName(index));
    }

    /// <summary>
    /// A decimal keeps the scale it was parsed with, so 3.00 would print its zeros without the
    /// formatter.
    /// </summary>
    [Theory]
    [InlineData("3.00", "3")]
    [InlineData("0.50", "0.5")]
    [InlineData("2.25", "2.25")]
    [InlineData("1.3333", "1.33")]
    public void Toast_multipliers_drop_a_zero_fraction_and_keep_two_decimals(string value, string text) =>
        Assert.Equal(text, ToastMessageEffectRenderer.FormatMultiplierValue(decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_sprite_effect_completes_inside_its_play_unless_it_loops()
    {
        var renderer = new GameObject("fx").AddComponent<SpriteEffectRenderer>();
        var done = 0;
        renderer.Play(0, true, () => done++);
        Assert.Equal(0, done);
        // No Step follows, so the callback must run before Play returns.
        renderer.Play(0, false, () => done++);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_skeleton_effect_clamps_its_animation_index_and_completes_with_its_track()
    {
        var data = new SkeletonData("fx");
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            data.Animations.Add(new SkeletonAnimationData(name, 0.3f));
        }

        var go = new GameObject("fx");
        go.AddComponent<RectTransform>();
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        var renderer = go.AddComponent<SkeletonEffectRenderer>();
        var done = 0;
        // With four animations, index 99 is clamped to 3, which is "D".
        renderer.Play(99, false, () => done++);

        Assert.Equal("D", skeleton.AnimationState!.GetCurrent(0)!.Animation.Name);
        Step(6);
        Assert.Equal(1, done);
        renderer.Play(0, false, () => done++);
        // Stopping drops the pending callback: the same six frames that ended the first run leave
        // the count at 1.
        renderer.StopAndClear();
        Step(6);
        Assert.Equal(1, done);
    }
}
