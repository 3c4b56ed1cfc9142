using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The tint of a battle unit's model: set it, a temporary colour for some game time, or a colour fading back and
/// forth until stopped. At most one colour routine runs; a new one cancels the old. Owned by one unit object. Main
/// thread only.
/// </summary>
public sealed class UnitTint
{
    private readonly StageObject _owner;
#pragma warning disable IDE1006 // the field name is kept as the unit object documents it
    private CancellationTokenSource? mAnimateColor;
#pragma warning restore IDE1006

    // Restores made with the tint: a hit's colour waits 0.4 s of game time, and a hit inside that wait takes a second
    // one while the first's wait runs out.
    private const int RestoresAhead = 2;

    // The temporary colour waiting for its restore (null when none), and restores that are free for the next one.
    private Restore? _pending;
    private readonly Stack<Restore> _freeRestores = new(RestoresAhead);

    internal UnitTint(StageObject owner)
    {
        _owner = owner;
        for (var i = 0; i < RestoresAhead; i++)
        {
            _freeRestores.Push(new Restore(this));
        }
    }

    /// <summary>A colour routine runs.</summary>
    public bool IsAnimating => mAnimateColor != null || _pending != null;

    public void SetModelColor(Color color)
    {
        if (_owner.model?.Skeleton != null)
        {
            _owner.model.Skeleton.Tint = color;
        }
    }

    public void SetModelColor(float r, float g, float b, float a) => SetModelColor(new Color(r, g, b, a));

    public void ApplyDefault()
    {
        if (!IsAnimating)
        {
            SetModelColor(_owner.defaultColor);
        }
    }

    /// <summary>Tints the _owner.model for <paramref name="time"/> seconds of game time, then restores the default colour.</summary>
    public void TemporaryColorChange(float time, float r, float g, float b, float a)
    {
        if (!_owner.IsLive)
        {
            return;
        }

        EndColorRoutines();
        SetModelColor(r, g, b, a);
        var restore = _freeRestores.Count > 0 ? _freeRestores.Pop() : new Restore(this);
        restore.Cancelled = false;
        restore.Wait = GameTask.Delay(time, false);
        _pending = restore;
        // Resumed as an awaiting routine would be, without a routine, a task or a token per tint.
        restore.Wait.GetAwaiter().UnsafeOnCompleted(restore.Run);
    }

    /// <summary>Fades the tint back and forth between two colours until stopped.</summary>
    public void FadeColor(Color startColor, Color endColor, float time, float delayTerm)
    {
        if (!_owner.IsLive)
        {
            return;
        }

        EndColorRoutines();
        mAnimateColor = new CancellationTokenSource();
        RunFadeColor(startColor, endColor, time, delayTerm, mAnimateColor.Token).Forget();
    }

    private async Task RunFadeColor(Color start, Color end, float time, float delayTerm, CancellationToken token)
    {
        try
        {
            _owner.tempColor = start;
            SetModelColor(start);
            await GameTask.Delay(delayTerm, false, token);
            var timer = 0f;
            var reversing = false;
            while (true)
            {
                timer += reversing ? -GameTime.DeltaTime : GameTime.DeltaTime;
                var t = time <= 0f ? 1f : Math.Clamp(timer / time, 0f, 1f);
                _owner.tempColor = new Color(
                    start.R * (1 - t) + end.R * t,
                    start.G * (1 - t) + end.G * t,
                    start.B * (1 - t) + end.B * t,
                    start.A * (1 - t) + end.A * t);
                SetModelColor(_owner.tempColor);
                if (!reversing && timer >= time)
                {
                    timer = time;
                    reversing = true;
                    await GameTask.Delay(delayTerm, false, token);
                    continue;
                }

                if (reversing && timer <= 0f)
                {
                    timer = 0f;
                    reversing = false;
                }

                await GameTask.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
            // A newer tint took over (or the unit went away); it sets the colour itself.
        }
    }

    public void Stop()
    {
        EndColorRoutines();
        SetModelColor(_owner.defaultColor);
    }

    /// <summary>Stops the fade and the temporary colour that run (a new colour takes over).</summary>
    private void EndColorRoutines()
    {
        mAnimateColor?.Cancel();
        mAnimateColor = null;
        CancelPending();
    }

    /// <summary>A newer colour takes over: the waiting restore is cancelled unless its time has already come (then it
    /// still restores the default, as a routine whose wait ended before the cancellation would).</summary>
    private void CancelPending()
    {
        if (_pending != null && !_pending.Wait.IsCompleted)
        {
            _pending.Cancelled = true;
        }

        _pending = null;
    }

    private void Restored(Restore restore)
    {
        var waitCanceled = restore.Wait.IsCanceled;
        if (!waitCanceled)
        {
            // Read as an await reads it: the ended wait goes back to the scheduler for a later one.
            restore.Wait.GetAwaiter().GetResult();
        }

        if (!restore.Cancelled && !waitCanceled)
        {
            SetModelColor(_owner.defaultColor);
            if (ReferenceEquals(_pending, restore))
            {
                _pending = null;
            }
        }

        restore.Wait = default;
        _freeRestores.Push(restore);
    }

    /// <summary>The end of one temporary colour; reused once it ran.</summary>
    private sealed class Restore
    {
        private readonly UnitTint _tint;

        public Restore(UnitTint tint)
        {
            _tint = tint;
            Run = () => _tint.Restored(this);
        }

        public Action Run { get; }

        public bool Cancelled { get; set; }

        public FrameWait Wait { get; set; }
    }
}
