using System.Numerics;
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

    private CancellationTokenSource? _play;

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
        _play = new CancellationTokenSource();
        _PlayAnimation(_play.Token).Forget();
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

    private void StopRoutine()
    {
        _play?.Cancel();
        _play?.Dispose();
        _play = null;
    }

    /// <summary>The in-stay-out animation; ends by hiding the banner. Cancelled when the banner is hidden. Each wait
    /// runs to a time counted from the start, so the frames' rounding does not add up over the waits.</summary>
    protected async Task _PlayAnimation(CancellationToken token)
    {
        var start = GameTime.UnscaledTimeAsDouble;
        var at = 0.0;
        async Task WaitFor(double seconds)
        {
            at += seconds;
            await GameTask.Delay(start + at - GameTime.UnscaledTimeAsDouble, unscaled: true, token);
        }

        try
        {
            foreach (var part in animationTargets)
            {
                Slide(part.target, part.endX);
                await WaitFor(animationDelay);
            }

            await WaitFor(showTime + animationTime);
            foreach (var part in animationTargets)
            {
                Slide(part.target, part.startX);
                await WaitFor(animationDelay);
            }

            await WaitFor(animationTime);
            HideUI();
        }
        catch (OperationCanceledException)
        {
            // Hidden or restarted meanwhile.
        }
    }

    private void Slide(RectTransform target, float x)
    {
        var from = target.AnchoredPosition.X;
        Tweens.Float(from, x, animationTime, v => SetX(target, v)).SetEase(Ease.OutQuad).SetTarget(target);
    }

    private static void SetX(RectTransform target, float x) => target.AnchoredPosition = new Vector2(x, target.AnchoredPosition.Y);
}
