using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.UI;

namespace tovask;

/// <summary>What a cutscene banner shows: the character (or none), the text, and a sound effect key (or empty).</summary>
public readonly record struct BattleCutsceneInfo(StageCharacter? unit, string message, string sound);

/// <summary>One part of a banner that slides: its rectangle and its horizontal positions when out and when in.</summary>
public sealed record AnimationTarget(RectTransform target, float startX, float endX);

/// <summary>
/// A banner that slides in over the battle screen, stays, slides out and hides itself. Its parts slide one after
/// another (<see cref="animationDelay"/> apart, each over <see cref="animationTime"/> with a quadratic ease-out) and the
/// banner stays <see cref="showTime"/> seconds; the waits run in real time, so the battle speed does not change how
/// long it stays. Hiding or showing it again puts every part back out and stops its animation and slides. Main thread.
/// </summary>
public abstract class BattleCutsceneBase : UIBase
{
#pragma warning disable IDE1006 // Field names as the banner's documentation names them.
    public readonly List<AnimationTarget> animationTargets = new();
    public float animationDelay = 0.1f;
    public float animationTime = 0.3f;
    public float showTime = 1f;
#pragma warning restore IDE1006

    // Moves on at every show and hide: a play that finds it moved on when it wakes ends there, as a cancelled one would
    // (without a token source per show, nor an exception through its wait).
    private int _play;

    // Per part, the slide's setter, made once.
    private readonly List<PartSlide> _slides = new();

    // A play shown over lingers to the end of the wait it is in (at most the stay, 1.3 s of real time), so the plays of
    // a banner overlap while skill uses follow closer than that: each banner keeps boxes for four plays at once, made
    // with it (a battle's banners reach two at once; one made beyond them is kept for the next).
    private const int PlaysAtOnce = 4;
    private static int _liveBanners;

    private static readonly MethodInfo PlayRoutine =
        typeof(BattleCutsceneBase).GetMethod(nameof(_PlayAnimation), BindingFlags.Instance | BindingFlags.NonPublic)!;

    protected BattleCutsceneBase()
    {
        MainLoopRoutineBuilder.KeepBoxes(PlayRoutine, ++_liveBanners * PlaysAtOnce);
    }

    /// <summary>Seconds of real time the banner stays on screen from its show to its hide.</summary>
    public float OnScreenSeconds => (animationTargets.Count * 2 * animationDelay) + showTime + (2 * animationTime);

    public void ShowUI(BattleCutsceneInfo cutsceneInfo)
    {
        base.ShowUI();
        _SetCutsceneInfo(cutsceneInfo);
        foreach (var part in animationTargets)
        {
            // A slide of the earlier showing would fight this one's and leave the part out.
            Tweens.KillTarget(part.target);
            SetX(part.target, part.startX);
        }

        if (!string.IsNullOrEmpty(cutsceneInfo.sound))
        {
            AudioEvents.PlaySfx.Trigger(cutsceneInfo.sound, 1f, 1f, false);
        }

        StopRoutine();
        _PlayAnimation(_play).Detach();
    }

    protected abstract void _SetCutsceneInfo(BattleCutsceneInfo cutsceneInfo);

    public override void HideUI()
    {
        foreach (var part in animationTargets)
        {
            Tweens.KillTarget(part.target);
            SetX(part.target, part.startX);
        }

        StopRoutine();
        base.HideUI();
    }

    protected override void OnDisable()
    {
        StopRoutine();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _liveBanners--;
        base.OnDestroy();
    }

    private void StopRoutine() => _play++;

    /// <summary>The in-stay-out animation; ends by hiding the banner. Ends where it wakes once the banner was hidden or
    /// shown again. Each wait runs to a time counted from the start, so the frames' rounding does not add up over the
    /// waits.</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask _PlayAnimation(int play)
    {
        var start = GameTime.UnscaledTimeAsDouble;
        var at = 0.0;
        for (var i = 0; i < animationTargets.Count; i++)
        {
            Slide(i, animationTargets[i].endX);
            at += animationDelay;
            await GameTask.Delay(start + at - GameTime.UnscaledTimeAsDouble, unscaled: true);
            if (play != _play)
            {
                return;
            }
        }

        at += showTime + animationTime;
        await GameTask.Delay(start + at - GameTime.UnscaledTimeAsDouble, unscaled: true);
        if (play != _play)
        {
            return;
        }

        for (var i = 0; i < animationTargets.Count; i++)
        {
            Slide(i, animationTargets[i].startX);
            at += animationDelay;
            await GameTask.Delay(start + at - GameTime.UnscaledTimeAsDouble, unscaled: true);
            if (play != _play)
            {
                return;
            }
        }

        at += animationTime;
        await GameTask.Delay(start + at - GameTime.UnscaledTimeAsDouble, unscaled: true);
        if (play != _play)
        {
            return;
        }

        HideUI();
    }

    private void Slide(int index, float x)
    {
        var slide = SlideOf(index);
        var target = slide.Target;
        var from = target.AnchoredPosition.X;
        // The part's slide is kept and played again as a new one would be made (a slide still running is killed first,
        // as a show or hide kills it).
        var tween = slide.Kept is { } kept ? Tweens.Replay(kept, x, animationTime) : Tweens.To(slide.Get, slide.Set, x, animationTime);
        slide.Kept = tween.From(from).SetEase(Ease.OutQuad).SetTarget(target);
    }

    private PartSlide SlideOf(int index)
    {
        var target = animationTargets[index].target;
        while (_slides.Count <= index)
        {
            _slides.Add(new PartSlide(target));
        }

        if (!ReferenceEquals(_slides[index].Target, target))
        {
            _slides[index] = new PartSlide(target);
        }

        return _slides[index];
    }

    /// <summary>A part's horizontal position as a slide reads and sets it, and its slide kept for the next.</summary>
    private sealed class PartSlide
    {
        public PartSlide(RectTransform target)
        {
            Target = target;
            Get = () => target.AnchoredPosition.X;
            Set = v => SetX(target, v);
        }

        public RectTransform Target { get; }

        public Func<float> Get { get; }

        public Action<float> Set { get; }

        public Tweener<float>? Kept { get; set; }
    }

    private static void SetX(RectTransform target, float x) => target.AnchoredPosition = new Vector2(x, target.AnchoredPosition.Y);
}
