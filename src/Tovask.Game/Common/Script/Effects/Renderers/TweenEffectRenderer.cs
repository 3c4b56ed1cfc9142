/*
 * Plays a template's tweens and particle systems together and works out in advance how long they
 * take. Play refreshes the lists, rebuilds and rewinds the tweens, prepares the particles, starts
 * everything and then computes two limits: an expected end and a hard timeout. Update adds frame
 * time to the shared wait and compares it with both limits. StopAndClear cancels the wait without
 * its callback and resets tweens and particles as the settings ask.
 */
using tovask.Engine.Motion;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// Plays the tween animation components (and particle systems) of its template. A non-looping play completes once
/// the longest tween or particle system is done and no particle is alive, bounded by the longer of that time and
/// <see cref="fallbackCompleteSeconds"/>; time stands still while paused. Main thread.
/// </summary>
#pragma warning disable IDE1006 // Template settings keep their authored names.
public sealed class TweenEffectRenderer : Behaviour, IEffectRenderer
{
    public bool collectChildrenOnPlay = true;
    public bool recreateTweenOnPlay = true;
    /// <summary>
    /// Also decides whether StopAndClear rewinds.
    /// </summary>
    public bool rewindBeforePlay = true;
    /// <summary>
    /// Applies at the start of a play too, where the earlier tween is killed before a new one is
    /// made.
    /// </summary>
    public bool killTweenOnStop = true;
    public bool playChildParticles = true;
    public bool clearParticlesOnPlay = true;
    public bool clearParticlesOnStop = true;
    public float fallbackCompleteSeconds = 5f;
    public List<TweenAnimation> tweenAnimations = new();
    public List<ParticleSystem> particleSystems = new();
#pragma warning restore IDE1006

    private readonly CompletionWait _wait = new();
    private bool _useUnscaledTime;
    private bool _isPaused;
    /// <summary>
    /// Elapsed time from which the play may complete, provided no particle is alive.
    /// </summary>
    private float _completeTime;
    /// <summary>
    /// Elapsed time at which the play completes even with living particles; never below
    /// _completeTime.
    /// </summary>
    private float _timeout;

    public GameObject Root => GameObject;

    protected override void Awake() => CollectComponents();

    /// <summary>Refills both lists with the tweens and particle systems of the object and all its children.</summary>
    public void CollectComponents()
    {
        // Entries already listed are dropped, so after this the lists hold only what the hierarchy
        // contains, inactive children included.
        tweenAnimations.Clear();
        particleSystems.Clear();
        foreach (var t in GameObject.GetComponentsInChildren<TweenAnimation>(true))
        {
            if (!tweenAnimations.Contains(t))
            {
                tweenAnimations.Add(t);
            }
        }

        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (!particleSystems.Contains(p))
            {
                particleSystems.Add(p);
            }
        }
    }

    public void SetSorting(string layer, int order)
    {
        if (string.IsNullOrEmpty(layer))
        {
            return;
        }

        foreach (var canvas in GameObject.GetComponentsInChildren<Canvas>(true))
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
        }

        var groups = GameObject.GetComponentsInChildren<SortingGroup>(true);
        if (groups.Length == 0)
        {
            // Without any group the layer would have nothing to act on, so the root gets one.
            groups = [GameObject.AddComponent<SortingGroup>()];
        }

        foreach (var group in groups)
        {
            group.SortingLayerName = layer;
            group.SortingOrder = order;
        }
    }

    public void SetPaused(bool paused)
    {
        // Update reads this flag to hold the elapsed time, so a long pause cannot run into the
        // timeout.
        _isPaused = paused;
        foreach (var t in tweenAnimations)
        {
            if (t == null)
            {
                continue;
            }

            if (paused)
            {
                t.Pause();
            }
            else
            {
                t.PlayForward();
            }
        }

        EffectParticles.SetPaused(particleSystems, paused);
    }

    public void SetUnscaledTime(bool unscaled)
    {
        _useUnscaledTime = unscaled;
        foreach (var t in tweenAnimations)
        {
            if (t != null)
            {
                t.IsIndependentUpdate = unscaled;
            }
        }

        EffectParticles.SetUnscaledTime(particleSystems, unscaled);
    }

    public void SetSkin(int skinIndex)
    {
        // Tween effects have no skins.
    }

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        _wait.Stop();
        if (collectChildrenOnPlay)
        {
            CollectComponents();
        }

        // A pause left from an earlier play would otherwise keep the new wait from advancing.
        _isPaused = false;
        foreach (var t in tweenAnimations)
        {
            if (t == null || !t.IsActive)
            {
                continue;
            }

            // The clock is set before the tween is created, and the rewind comes last so that it
            // acts on the new tween.
            t.IsIndependentUpdate = _useUnscaledTime;
            if (killTweenOnStop)
            {
                t.Kill();
            }

            if (recreateTweenOnPlay)
            {
                t.CreateTween(regenerate: true);
            }

            if (rewindBeforePlay)
            {
                t.Rewind();
            }
        }

        if (playChildParticles)
        {
            // Must precede CalculateCompleteTime, which reads the Loop value set here.
            EffectParticles.Prepare(particleSystems, loop, _useUnscaledTime, clearParticlesOnPlay);
        }

        // The object is activated before its tweens and particles are started.
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        foreach (var t in tweenAnimations)
        {
            if (t != null && t.IsActive)
            {
                t.PlayForward();
            }
        }

        if (playChildParticles)
        {
            EffectParticles.Play(particleSystems);
        }

        if (!loop)
        {
            _completeTime = CalculateCompleteTime();
            // With a fallback of 5, an expected end of 2 gives a timeout of 5, leaving particles 3
            // more seconds. An expected end of 8 makes both limits 8.
            _timeout = Math.Max(_completeTime, fallbackCompleteSeconds);
            _wait.Start(onComplete);
        }
    }

    /// <summary>The longest of the active tweens' and the particle systems' durations; the fallback when that is 0.</summary>
    public float CalculateCompleteTime()
    {
        var longest = 0f;
        foreach (var t in tweenAnimations)
        {
            if (t != null && t.IsActive)
            {
                // A delay of 0.5, a duration of 1 and 3 loops give 3.5 s. A negative loop count
                // has no end to compute, so the fallback stands in; 0 loops count as one pass.
                longest = Math.Max(longest, t.Loops < 0 ? fallbackCompleteSeconds : Math.Max(0f, t.Delay) + Math.Max(0f, t.Duration) * Math.Max(1, t.Loops));
            }
        }

        foreach (var p in particleSystems)
        {
            if (p != null)
            {
                // No delay, a duration of 2 at speed 2 and a lifetime multiplier of 1 give 1 + 1 +
                // 0.05 = 2.05 s. The lower bound on the speed avoids a division by zero.
                longest = Math.Max(longest, p.Loop
                    ? fallbackCompleteSeconds
                    : p.Emitter.StartDelay + p.Duration / Math.Max(p.SimulationSpeed, 0.0001f) + p.StartLifetimeMultiplier + 0.05f);
            }
        }

        return longest > 0f ? longest : fallbackCompleteSeconds;
    }

    public void StopAndClear()
    {
        _wait.Stop();
        _isPaused = false;
        foreach (var t in tweenAnimations)
        {
            if (t == null)
            {
                continue;
            }

            t.Pause();
            // Rewinding comes before killing, while there is still a tween to return to its start.
            if (rewindBeforePlay)
            {
                t.Rewind();
            }

            if (killTweenOnStop)
            {
                t.Kill();
            }
        }

        if (playChildParticles)
        {
            EffectParticles.Stop(particleSystems, clearParticlesOnStop);
        }
    }

    protected override void Update()
    {
        // The flag for the starting frame is consumed only while a wait is running.
        if (!_wait.IsRunning || _wait.SkipFirstFrame())
        {
            return;
        }

        if (!_isPaused)
        {
            _wait.Elapsed += CompletionWait.FrameTime(_useUnscaledTime);
        }

        // With limits of 2 and 5, nothing completes before 2 s; from then on the first frame
        // without living particles ends the play, and 5 s ends it regardless.
        if (_wait.Elapsed >= _timeout || (_wait.Elapsed >= _completeTime && !AnyParticleAlive()))
        {
            _wait.Complete();
        }
    }

    /// <summary>
    /// With playChildParticles off, particles do not delay the end, though their durations still
    /// count in CalculateCompleteTime.
    /// </summary>
    private bool AnyParticleAlive() => playChildParticles && EffectParticles.AnyAlive(particleSystems);
}
