/*
 * Runs a template's state machine through one play at a time. Play starts a state or fires a
 * trigger, evaluates the machine at once, starts the listed particles and, for a non-looping play,
 * arms the shared completion wait. Update then polls that wait each frame until the awaited state
 * and the particles are finished or time runs out. StopAndClear cancels the wait without invoking
 * its callback and returns the machine to a reusable state. The clock chosen through
 * SetUnscaledTime is remembered and used by later plays.
 */
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>How an animation-state effect starts its animation.</summary>
public enum AnimatorPlayMode
{
    StateName = 0,
    Trigger = 1,
}

/// <summary>
/// Plays an animation state machine of its template (a state by name, or a trigger), with its listed particle
/// systems. A non-looping play completes when the awaited state has run to its end and no listed particle is alive,
/// at the latest after <see cref="fallbackCompleteSeconds"/> (logged), also while paused. Main thread.
/// </summary>
#pragma warning disable IDE1006 // Template settings keep their authored names.
public sealed class AnimatorEffectRenderer : Behaviour, IEffectRenderer
{
    public Animator? animator;
    public AnimatorPlayMode playMode = AnimatorPlayMode.StateName;
    public int layerIndex;
    public string defaultStateName = "Play";
    public List<string> stateNames = new();
    public string triggerName = "Play";
    /// <summary>
    /// When set, this state's end completes the play instead of the started state's, as when one
    /// state leads on to another or a trigger enters a state with a different name.
    /// </summary>
    public string waitStateName = string.Empty;
    public bool resetTriggerBeforePlay = true;
    public bool rewindOnStop = true;
    public bool disableAnimatorOnStop;
    public bool playParticles = true;
    public bool clearParticlesOnPlay = true;
    public bool clearParticlesOnStop = true;
    public List<ParticleSystem> particleSystems = new();
    public List<Canvas> sortingCanvases = new();
    public List<SortingGroup> sortingGroups = new();
    public float fallbackCompleteSeconds = 5f;
#pragma warning restore IDE1006

    private readonly CompletionWait _wait = new();
    private bool _useUnscaledTime;
    /// <summary>
    /// The name resolved by the last Play, stored in trigger mode too; StopAndClear rewinds to it.
    /// </summary>
    private string _lastPlayedStateName = string.Empty;
    /// <summary>
    /// Set when a non-looping play arms the wait. An empty name accepts the end of whichever state
    /// is current.
    /// </summary>
    private string _stateNameToWait = string.Empty;

    public GameObject Root => GameObject;

    protected override void Awake() => animator ??= GameObject.GetComponent<Animator>();

    public void SetSorting(string layer, int order)
    {
        // An empty layer leaves the template's own sorting untouched, including the canvas order.
        if (string.IsNullOrEmpty(layer))
        {
            return;
        }

        foreach (var canvas in sortingCanvases)
        {
            if (canvas != null)
            {
                canvas.OverrideSorting = true;
                canvas.SortingOrder = order;
            }
        }

        foreach (var group in sortingGroups)
        {
            if (group != null)
            {
                group.SortingLayerName = layer;
                group.SortingOrder = order;
            }
        }
    }

    public void SetPaused(bool paused)
    {
        if (animator != null)
        {
            animator.Speed = paused ? 0f : 1f;
        }

        if (playParticles)
        {
            EffectParticles.SetPaused(particleSystems, paused);
        }
    }

    public void SetUnscaledTime(bool unscaled)
    {
        _useUnscaledTime = unscaled;
        if (animator != null)
        {
            animator.UpdateMode = unscaled ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        }

        if (playParticles)
        {
            EffectParticles.SetUnscaledTime(particleSystems, unscaled);
        }
    }

    public void SetSkin(int skinIndex)
    {
        // Animation-state effects have no skins.
    }

    /// <summary>The listed state of an animation index, else the default state.</summary>
    public string ResolveStateName(int animationIndex) =>
        animationIndex >= 0 && animationIndex < stateNames.Count && !string.IsNullOrEmpty(stateNames[animationIndex])
            ? stateNames[animationIndex]
            : defaultStateName;

    /// <summary>The state whose end completes a play of <paramref name="targetStateName"/>.</summary>
    public string GetWaitStateName(string targetStateName) => string.IsNullOrEmpty(waitStateName) ? targetStateName : waitStateName;

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        // Drops a pending completion from an earlier play, so its callback is never invoked once a
        // new play begins.
        _wait.Stop();
        if (animator == null)
        {
            onComplete?.Invoke();
            return;
        }

        // Undoes what an earlier stop or pause may have left behind: a disabled animator or a
        // speed of 0.
        animator.Enabled = true;
        animator.Speed = 1f;
        if (playParticles)
        {
            EffectParticles.Prepare(particleSystems, loop, _useUnscaledTime, clearParticlesOnPlay);
        }

        // With two listed names, index 1 gives the second; index 2, index -1 or an empty entry
        // gives the default state.
        var state = ResolveStateName(animationIndex);
        _lastPlayedStateName = state;
        if (playMode == AnimatorPlayMode.Trigger)
        {
            if (string.IsNullOrEmpty(triggerName))
            {
                Log.Warn("[AnimatorEffectRenderer] Trigger Name이 비어 있습니다. Object:" + GameObject.Name);
                onComplete?.Invoke();
                return;
            }

            if (resetTriggerBeforePlay)
            {
                animator.ResetTrigger(triggerName);
            }

            animator.SetTrigger(triggerName);
        }
        else
        {
            if (string.IsNullOrEmpty(state))
            {
                Log.Warn("[AnimatorEffectRenderer] 재생할 Animator State Name이 비어 있습니다. Object:" + GameObject.Name);
                onComplete?.Invoke();
                return;
            }

            animator.Play(state, layerIndex, 0f);
        }

        // A zero-length update makes the requested state or trigger take effect now, without
        // advancing time, before the particles start.
        animator.Update(0f);
        if (playParticles)
        {
            EffectParticles.Play(particleSystems);
        }

        // A looping play arms no wait, so it runs until StopAndClear or another Play.
        if (!loop)
        {
            // In trigger mode this is still the resolved state name unless waitStateName is set.
            // If the trigger enters a state with another name, only the timeout would end the
            // play.
            _stateNameToWait = GetWaitStateName(state);
            _wait.Start(onComplete);
        }
    }

    public void StopAndClear()
    {
        _wait.Stop();
        if (playParticles)
        {
            EffectParticles.Stop(particleSystems, clearParticlesOnStop);
        }

        if (animator == null)
        {
            return;
        }

        animator.Speed = 1f;
        // A trigger that no transition has consumed stays set, and would otherwise fire in the
        // next use of this object.
        if (resetTriggerBeforePlay && !string.IsNullOrEmpty(triggerName))
        {
            animator.ResetTrigger(triggerName);
        }

        if (rewindOnStop)
        {
            // Before any play there is no last state, so the default one is used.
            var name = string.IsNullOrEmpty(_lastPlayedStateName) ? defaultStateName : _lastPlayedStateName;
            if (!string.IsNullOrEmpty(name))
            {
                animator.Play(name, layerIndex, 0f);
                // Applies the first frame immediately; the animator may be disabled just below and
                // would not get there by itself.
                animator.Update(0f);
            }
        }

        if (disableAnimatorOnStop)
        {
            animator.Enabled = false;
        }
    }

    protected override void Update()
    {
        // The order matters: the first-frame flag is consumed only while a wait is running.
        if (!_wait.IsRunning || _wait.SkipFirstFrame())
        {
            return;
        }

        // Nothing is left to watch, so the play completes instead of waiting for the timeout.
        if (animator == null || animator.IsDestroyed)
        {
            _wait.Complete();
            return;
        }

        var info = animator.GetCurrentAnimatorStateInfo(layerIndex);
        // A normalized time of 1 is one full pass, so 0.5 is halfway. During a transition the
        // current state is the one being left, so its end does not count yet.
        var done = !animator.IsInTransition(layerIndex) && info.NormalizedTime >= 1f
            && (string.IsNullOrEmpty(_stateNameToWait) || info.IsName(_stateNameToWait));
        if (done && !AnyParticleAlive())
        {
            _wait.Complete();
            return;
        }

        // Time is added only after the completion test, so a play that finishes in its last
        // allowed frame ends without the warning.
        _wait.Elapsed += CompletionWait.FrameTime(_useUnscaledTime);
        if (_wait.Elapsed >= fallbackCompleteSeconds)
        {
            Log.Warn("[AnimatorEffectRenderer] Animator 완료 대기 타임아웃. Object:" + GameObject.Name + ", State:" + _stateNameToWait);
            _wait.Complete();
        }
    }

    /// <summary>
    /// With playParticles off, the listed systems never hold back completion.
    /// </summary>
    private bool AnyParticleAlive() => playParticles && EffectParticles.AnyAlive(particleSystems);
}
