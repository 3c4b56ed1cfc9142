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

    internal UnitTint(StageObject owner)
    {
        _owner = owner;
    }

    /// <summary>A colour routine runs.</summary>
    public bool IsAnimating => mAnimateColor != null;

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
        if (mAnimateColor == null)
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

        var token = RestartColorRoutine();
        SetModelColor(r, g, b, a);
        RunTemporaryColor(time, token).Forget();
    }

    private async Task RunTemporaryColor(float time, CancellationToken token)
    {
        try
        {
            await GameTask.Delay(time, false, token);
            SetModelColor(_owner.defaultColor);
            EndColorRoutine(token);
        }
        catch (OperationCanceledException)
        {
            // A newer tint took over (or the unit went away); it sets the colour itself.
        }
    }

    /// <summary>Fades the tint back and forth between two colours until stopped.</summary>
    public void FadeColor(Color startColor, Color endColor, float time, float delayTerm)
    {
        if (!_owner.IsLive)
        {
            return;
        }

        RunFadeColor(startColor, endColor, time, delayTerm, RestartColorRoutine()).Forget();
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
        mAnimateColor?.Cancel();
        mAnimateColor = null;
        SetModelColor(_owner.defaultColor);
    }

    private CancellationToken RestartColorRoutine()
    {
        mAnimateColor?.Cancel();
        mAnimateColor = new CancellationTokenSource();
        return mAnimateColor.Token;
    }

    private void EndColorRoutine(CancellationToken token)
    {
        if (mAnimateColor != null && mAnimateColor.Token == token)
        {
            mAnimateColor = null;
        }
    }
}
