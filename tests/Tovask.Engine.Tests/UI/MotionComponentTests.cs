/*
 * Checks the components that move things over time on a UI object: the Animator, TweenAnimation
 * and SkeletonAnimation. Each test sets up a component, advances the host by a number of frames,
 * and then reads what the object shows. The tween tests mostly compare two components set up alike
 * by Tweened, one reused or prepared early and the other built plainly, by taking a Look at both
 * on each frame. GameTime.TimeScale is static state that some tests set to zero, so the class
 * belongs to the same non-parallel collection as its neighbours.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class MotionComponentTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AnimatorOnAnObjectRunsOnUnscaledTimeWhileTheGameIsPaused()
    {
        // The single state lasts one second and does not loop, so its event can fire only once,
        // however many frames follow.
        var c = AnimatorController.SingleState("Play", 1f, loop: false, out var state);
        state.AddEvent(0.5f, "Half");
        var o = new GameObject("Window", _ui.CanvasObject);
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        int halves = 0;
        animator.AddEventReceiver("Half", _ => halves++);
        // Scaled time stands still from here on, so progress in the frames below can only come
        // from unscaled time.
        GameTime.TimeScale = 0;
        _ui.Host.Step(70);
        Assert.Equal(1, halves);
        // The 70 frames run past the end of the state, which shows that the event count above was
        // taken after a complete play.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f);
    }

    [Fact]
    public void TweenComponentPlaysForwardBackwardAndRewinds()
    {
        var o = UiFixture.Box("Popup", _ui.CanvasObject, new Vector2(540, 960), new Vector2(400, 300));
        var group = o.AddComponent<CanvasGroup>();
        var fade = o.AddComponent<TweenAnimation>();
        fade.Kind = TweenAnimationKind.Fade;
        fade.From = Vector4.Zero;
        fade.To = Vector4.One;
        fade.Duration = 0.25f;
        // Needed because the time scale is set to zero below: without it the tween would not
        // advance.
        fade.IsIndependentUpdate = true;
        GameTime.TimeScale = 0;

        fade.CreateTween();
        // Creating the tween already puts the From value on the group, before anything is played.
        Assert.Equal(0f, group.Alpha);
        fade.PlayForward();
        // Twenty frames are enough to pass the 0.25 second duration, so the alpha is checked at
        // its exact end value.
        _ui.Host.Step(20);
        Assert.Equal(1f, group.Alpha);
        fade.PlayBackwards();
        _ui.Host.Step(20);
        Assert.Equal(0f, group.Alpha);
        fade.Restart();
        _ui.Host.Step(5);
        // After five frames the fade is under way. The wide range only demands that it is neither
        // at its start nor at its end, so the test does not depend on the easing curve.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        // Rewind takes effect at once, without a frame in between.
        fade.Rewind();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.25f, fade.TotalDuration);
    }

    [Theory]
    [InlineData(TweenAnimationKind.Fade)]
    [InlineData(TweenAnimationKind.Scale)]
    [InlineData(TweenAnimationKind.Move)]
    [InlineData(TweenAnimationKind.Color)]
    public void ARebuiltTweenIsTheKeptOneAndPlaysAsAFreshlyBuiltOne(TweenAnimationKind kind)
    {
        // The rebuilt one played and was rebuilt before, midway, with a listener on it; the fresh one is built once.
        var rebuilt = Tweened("Rebuilt", kind);
        var fresh = Tweened("Fresh", kind);
        // This tween is the one to be reused. It plays for four frames with a listener attached,
        // so that it carries progress and a callback which the rebuild has to clear.
        var first = rebuilt.CreateTween(regenerate: true, andPlay: true);
        var completions = 0;
        first.OnComplete(() => completions++);
        _ui.Host.Step(4);
        var again = rebuilt.CreateTween(regenerate: true, andPlay: true);
        var made = fresh.CreateTween(regenerate: true, andPlay: true);
        // Rebuilding hands back the same object, so a caller that holds the earlier reference now
        // holds the restarted tween.
        Assert.Same(first, again);
        // Comparing before each step includes the state right after the build, when no time has
        // passed. The 30 frames cover the delay of 0.05 and the duration of 0.3 seconds.
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.Equal(Look(fresh), Look(rebuilt));
            _ui.Host.Step();
        }

        Assert.Equal(Look(fresh), Look(rebuilt));
        // The listener belonged to the earlier play, so it must stay silent although the reused
        // tween has now run to its end.
        Assert.Equal(0, completions);
        Assert.Equal(made.IsActive, again.IsActive);
    }

    [Theory]
    [InlineData(TweenAnimationKind.Fade)]
    [InlineData(TweenAnimationKind.Scale)]
    [InlineData(TweenAnimationKind.Move)]
    [InlineData(TweenAnimationKind.Color)]
    public void ATweenMadeAheadShowsNothingUntilPlayedAndThenPlaysAsAFreshlyBuiltOneMakingNothing(TweenAnimationKind kind)
    {
        var ahead = Tweened("Ahead", kind);
        var fresh = Tweened("Fresh", kind);
        var before = Look(ahead);
        // MakeAhead prepares the tween but leaves the Tween property null and the object as it
        // was, even while frames pass.
        ahead.MakeAhead();
        _ui.Host.Step(3);
        Assert.Equal(before, Look(ahead));
        Assert.Null(ahead.Tween);

        // The fresh one restarts first, outside the measured span, so that anything allocated once
        // on the first use of this path is not charged to the prepared one. Both restart in the
        // same frame and so stay in step.
        fresh.Restart();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        ahead.Restart();
        // The counter covers this thread only, so work on other threads cannot disturb it.
        // Starting a prepared tween must not allocate a single byte.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.Equal(Look(fresh), Look(ahead));
            _ui.Host.Step();
        }

        Assert.Equal(Look(fresh), Look(ahead));
    }

    [Fact]
    public void ARebuildAfterTheGraphicChangedBuildsAnew()
    {
        var animation = Tweened("Tinted", TweenAnimationKind.Color);
        var first = animation.CreateTween(regenerate: true);
        // The first tween was built against the Image. With a Label as the object's graphic,
        // reusing that tween would colour the wrong component, so a new one has to be built.
        GameObject.Destroy(animation.GameObject.GetComponent<tovask.Engine.UI.Widgets.Image>());
        var label = animation.GameObject.AddComponent<tovask.Engine.UI.Widgets.Label>();
        var second = animation.CreateTween(regenerate: true, andPlay: true);
        Assert.NotSame(first, second);
        _ui.Host.Step(30);
        // These are the first and last components of the To colour set in Tweened, reached on the
        // Label.
        Assert.Equal(0.2f, label.Color.R, 4);
        Assert.Equal(0.8f, label.Color.A, 4);
    }

    /// <summary>
    /// Builds an object with a short, delayed tween that runs on unscaled time. Calls with the same
    /// kind give equal settings, which is what makes the frame by frame comparisons valid.
    /// </summary>
    private TweenAnimation Tweened(string name, TweenAnimationKind kind)
    {
        var o = UiFixture.Box(name, _ui.CanvasObject, new Vector2(100, 100), new Vector2(10, 10));
        // A fade works on a CanvasGroup, which the box does not bring along. The other kinds find
        // their RectTransform or Image already there.
        if (kind == TweenAnimationKind.Fade)
        {
            o.AddComponent<CanvasGroup>();
        }

        var animation = o.AddComponent<TweenAnimation>();
        animation.Kind = kind;
        animation.From = kind == TweenAnimationKind.Color ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(0.5f, 0.25f, 0f, 0f);
        animation.To = kind == TweenAnimationKind.Color ? new Vector4(0.2f, 0.4f, 0.6f, 0.8f) : new Vector4(2f, 40f, 0f, 0f);
        animation.Duration = 0.3f;
        animation.Delay = 0.05f;
        // OutBack overshoots its target before settling, so the values in between can lie outside
        // the range from From to To.
        animation.Ease = Ease.OutBack;
        animation.IsIndependentUpdate = true;
        return animation;
    }

    /// <summary>
    /// Collects everything the tween kinds can change into one tuple, so that a single comparison
    /// also notices a change to a property the kind should leave alone. Without a CanvasGroup the
    /// alpha reads as -1, which no real group would show.
    /// </summary>
    private static (float Alpha, Vector2 Scale, Vector2 Place, Color Colour) Look(TweenAnimation animation)
    {
        var rt = animation.GameObject.GetComponent<RectTransform>()!;
        var group = animation.GameObject.GetComponent<CanvasGroup>();
        var graphic = animation.GameObject.GetComponent<Graphic>();
        return (group?.Alpha ?? -1f, rt.LocalScale, rt.AnchoredPosition, graphic?.Color ?? Color.White);
    }

    [Fact]
    public void SkeletonFigureFollowsItsBonesAndFlips()
    {
        var o = UiFixture.Box("Hero", _ui.CanvasObject, new Vector2(300, 300), new Vector2(10, 10), image: false);
        var skel = o.AddComponent<SkeletonAnimation>();
        Assert.True(skel.Load("figure", "knight"));
        // An unknown skin is reported by returning false. The figure loaded before it stays
        // usable, as the lines below rely on it.
        Assert.False(skel.Load("figure", "no such skin"));
        // A step of zero seconds poses the bones without advancing time, so that the attachment
        // points can be read.
        skel.Update(0);
        var head = skel.GetAttachmentPoint("VFX_Head");
        // The head has to be more than 100 units above the object's own position at Y 300.
        Assert.True(head.Y > 300 + 100);
        // An unknown bone name falls back to the position of the object itself.
        Assert.Equal(new Vector2(300, 300), skel.GetAttachmentPoint("missing bone"));
        var skill = skel.GetAttachmentPoint("VFX_Skill");
        skel.Skeleton!.FlipX = true;
        // Flipping mirrors the point about the object's X of 300, so a point at 340 would move to
        // 260. It shows without another Update.
        Assert.Equal(300 - (skill.X - 300), skel.GetAttachmentPoint("VFX_Skill").X, 2);

        int completes = 0;
        var entry = skel.AnimationState!.SetAnimation(0, "Death", false)!;
        entry.Complete += _ => completes++;
        // The animation does not loop, so it completes once, and the frames after its end must not
        // raise the event again.
        _ui.Host.Step(120);
        Assert.Equal(1, completes);
    }
}
