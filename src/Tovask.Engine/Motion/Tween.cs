namespace tovask.Engine.Motion;

/// <summary>
/// One animation over time: a value tweener or a sequence of them. A tween is created playing, is advanced by
/// <see cref="Tweens.Update"/> once per frame on the main thread (scaled or unscaled time), and is killed when it
/// completes unless <see cref="AutoKill"/> is off. Inside a sequence it is driven by the sequence instead.
/// </summary>
public abstract class Tween
{
    private float _delayElapsed;
    private bool _started;

    /// <summary>Identifier for <see cref="Tweens.Kill(object, bool)"/>; any object, often a string or the owner.</summary>
    public object? Id { get; set; }

    /// <summary>The object the tween animates, when known; <see cref="Tweens.KillTarget"/> kills by it.</summary>
    public object? Target { get; set; }

    /// <summary>Seconds waited before the first cycle starts.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; protected internal set; }

    /// <summary>Number of cycles; -1 repeats for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Runs on unscaled time, unaffected by the global time scale.</summary>
    public bool IsUnscaled { get; set; }

    /// <summary>Speed multiplier of this tween alone.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Killed automatically when it completes. Reusable tweens (components that play back and forth) turn it off.</summary>
    public bool AutoKill { get; set; } = true;

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsBackwards { get; private set; }
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played inside the cycles (the delay not counted).</summary>
    public float Position { get; private set; }

    /// <summary>Total seconds of all cycles; infinity when looping for ever.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);

    /// <summary>Number of whole cycles finished so far.</summary>
    public int CompletedLoops => Duration <= 0 ? (IsComplete ? 1 : 0) : (int)MathF.Floor(Position / Duration + 1e-5f);

    internal Sequence? Parent { get; set; }
    internal bool Registered { get; set; }

    public event Action? Started;
    public event Action? Updated;
    public event Action? StepCompleted;
    public event Action? Completed;
    public event Action? Rewound;
    public event Action? Killed;

    /// <summary>Resumes playing in the current direction.</summary>
    public void Play()
    {
        if (!IsActive)
        {
            return;
        }

        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void PlayForward()
    {
        if (!IsActive)
        {
            return;
        }

        IsBackwards = false;
        if (IsComplete)
        {
            return;
        }

        IsPlaying = true;
    }

    public void PlayBackwards()
    {
        if (!IsActive)
        {
            return;
        }

        IsBackwards = true;
        IsComplete = false;
        IsPlaying = Position > 0 || _delayElapsed > 0;
    }

    /// <summary>Jumps back to the start values and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive)
        {
            return;
        }

        bool wasAtStart = Position <= 0;
        IsComplete = false;
        IsBackwards = false;
        if (includeDelay)
        {
            _delayElapsed = 0;
        }

        ResetForReplay();
        Position = 0;
        ApplyAt(0);
        IsPlaying = false;
        if (!wasAtStart)
        {
            Rewound?.Invoke();
        }
    }

    /// <summary>Rewinds and plays forward from the start.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
        {
            return;
        }

        Rewind(includeDelay);
        IsPlaying = true;
    }

    /// <summary>Jumps to the end, raising the completion; killed afterwards when <see cref="AutoKill"/> is on.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
        {
            return;
        }

        _delayElapsed = Delay;
        IsBackwards = false;
        if (Loops < 0)
        {
            EnsureStarted();
            float end = (CompletedLoops + 1) * Duration;
            MoveTo(end, true);
            Finish();
            return;
        }
        MoveTo(FullDuration, true);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        IsPlaying = false;
        OnKilled();
        Killed?.Invoke();
    }

    /// <summary>Moves to <paramref name="position"/> seconds into the cycles, applying the values.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (!IsActive)
        {
            return;
        }

        _delayElapsed = Delay;
        IsComplete = false;
        EnsureStarted();
        MoveTo(position, false);
        IsPlaying = andPlay;
    }

    /// <summary>Advances by one frame's time; called by the engine or by the owning sequence.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsActive || !IsPlaying)
        {
            return;
        }

        float dt = deltaTime * TimeScale;
        if (!IsBackwards)
        {
            if (_delayElapsed < Delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay)
                {
                    return;
                }

                dt = _delayElapsed - Delay;
                _delayElapsed = Delay;
            }
            EnsureStarted();
            MoveTo(Position + dt, true);
        }
        else
        {
            MoveTo(Position - dt, true);
        }
    }

    /// <summary>Used by a sequence: places the tween at a time measured from its delay's start.</summary>
    internal void SetSequenceTime(float timeIncludingDelay)
    {
        if (!IsActive)
        {
            return;
        }

        float body = timeIncludingDelay - Delay;
        if (body < 0)
        {
            if (_started && Position > 0)
            {
                MoveTo(0, false);
            }
            return;
        }
        EnsureStarted();
        if (IsComplete && body >= FullDuration)
        {
            return;
        }

        if (body < FullDuration)
        {
            IsComplete = false;
        }

        MoveTo(body, true);
    }

    internal void ResetForReplay()
    {
        IsComplete = false;
        OnResetForReplay();
    }

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        OnFirstStart();
        Started?.Invoke();
    }

    private void MoveTo(float newPosition, bool fireCallbacks)
    {
        float full = FullDuration;
        newPosition = Math.Clamp(newPosition, 0f, full);
        float old = Position;
        Position = newPosition;
        if (fireCallbacks && Duration > 0 && newPosition > old)
        {
            int oldCycle = (int)MathF.Floor(old / Duration);
            int newCycle = (int)MathF.Floor(newPosition / Duration);
            if (Loops >= 0)
            {
                newCycle = Math.Min(newCycle, Math.Max(1, Loops));
            }

            for (int c = oldCycle; c < newCycle; c++)
            {
                ApplyCycleEnd(c);
                if (c + 1 < Math.Max(1, Loops) || Loops < 0)
                {
                    StepCompleted?.Invoke();
                    if (LoopType == LoopType.Restart)
                    {
                        OnCycleRestart();
                    }
                }
            }
        }
        ApplyAt(newPosition);
        Updated?.Invoke();
        if (!fireCallbacks)
        {
            return;
        }

        if (!IsBackwards && newPosition >= full)
        {
            if (!IsComplete)
            {
                Finish();
            }
        }
        else if (IsBackwards && newPosition <= 0)
        {
            IsPlaying = false;
            Rewound?.Invoke();
        }
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        StepCompleted?.Invoke();
        Completed?.Invoke();
        if (AutoKill && Parent == null)
        {
            Kill();
        }
    }

    /// <summary>Puts the tween back as its kind makes it new: every setting at its default, no listeners, at the start,
    /// playing, out of any sequence and of the engine's lists (<see cref="Tweens.Replay{T}"/>).</summary>
    internal void ResetToFresh()
    {
        _delayElapsed = 0;
        _started = false;
        Id = null;
        Target = null;
        Delay = 0;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        IsUnscaled = false;
        TimeScale = 1f;
        AutoKill = true;
        IsActive = true;
        IsPlaying = true;
        IsBackwards = false;
        IsComplete = false;
        Position = 0;
        Parent = null;
        Started = null;
        Updated = null;
        StepCompleted = null;
        Completed = null;
        Rewound = null;
        Killed = null;
        OnResetToFresh();
    }

    /// <summary>Puts the kind's own state back as a new tween has it (<see cref="ResetToFresh"/>).</summary>
    private protected virtual void OnResetToFresh()
    {
    }

    /// <summary>Applies the values for a position in seconds inside the cycles.</summary>
    private void ApplyAt(float position)
    {
        if (Duration <= 0)
        {
            ApplyCycleTime(0, 1f);
            return;
        }
        int cycle = (int)MathF.Floor(position / Duration);
        if (Loops >= 0 && cycle >= Math.Max(1, Loops))
        {
            cycle = Math.Max(1, Loops) - 1;
        }

        float local = position - cycle * Duration;
        if (local > Duration)
        {
            local = Duration;
        }

        if (local < 0)
        {
            local = 0;
        }

        bool reversed = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        ApplyCycleTime(cycle, reversed ? 1f - local / Duration : local / Duration);
    }

    private void ApplyCycleEnd(int cycle)
    {
        bool reversed = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        ApplyCycleTime(cycle, reversed ? 0f : 1f);
    }

    /// <summary>Applies the state at the linear fraction <paramref name="t"/> of cycle <paramref name="cycle"/>.</summary>
    protected abstract void ApplyCycleTime(int cycle, float t);

    /// <summary>Called once, when the first cycle begins (after the delay).</summary>
    protected virtual void OnFirstStart()
    {
    }

    /// <summary>Called when a restart-type loop begins a new cycle.</summary>
    protected virtual void OnCycleRestart()
    {
    }

    protected virtual void OnResetForReplay()
    {
    }

    protected virtual void OnKilled()
    {
    }
}
