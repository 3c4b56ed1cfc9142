/*
 * Each method changes one setting or adds one listener on the tween it is given and returns that
 * same instance as its own type, so calls chain without losing the concrete class. Settings are
 * read while the tween runs, not copied at its start. Tweens.Replay resets them and drops
 * listeners, so a replayed tween needs its chain applied again.
 */
namespace tovask.Engine.Motion;

/// <summary>Fluent set-up of tweens (<c>tween.SetEase(..).SetLoops(..)</c>). Main thread only.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        // A negative delay becomes 0, so playing starts with the next advance.
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        // Zero becomes one cycle, while any negative count repeats for ever; omitting loopType
        // sets Restart again.
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>True: the tween runs on unscaled time.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        // Tweens.Kill matches ids with Equals, so equal strings match, whereas KillTarget compares
        // targets by reference.
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        // When off, a completed tween stays active and can be rewound or restarted until killed.
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.Started += action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.Updated += action;
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        // Raised for the last cycle too, just before Completed: three loops raise it three times.
        tween.StepCompleted += action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.Completed += action;
        return tween;
    }

    public static T OnRewind<T>(this T tween, Action action) where T : Tween
    {
        tween.Rewound += action;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.Killed += action;
        return tween;
    }

    /// <summary>Creates the tween paused (it waits for <see cref="Tween.Play"/>).</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }
}
