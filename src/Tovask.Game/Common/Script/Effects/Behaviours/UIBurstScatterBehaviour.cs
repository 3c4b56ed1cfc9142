/*
 * Flies a UI rect along a quadratic curve whose control point lies behind the start. SetBurst
 * takes the rect's current anchored position as the start, so the object must be placed first;
 * Tick then advances the curve until the time is up. End clears the state and leaves IsFinished
 * true until the next SetBurst.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>Bursts a UI effect backwards and to a random side, then sweeps it into an anchored end point on an
/// exponential ease-out; <see cref="OnReached"/> runs on arrival.</summary>
public sealed class UIBurstScatterBehaviour : Behaviour, IEffectBehaviour
{
    private bool _isConfigured;
    private RectTransform? _rectTransform;
    private Vector2 _startPos;
    private Vector2 _controlPoint;
    private Vector2 _endPos;
    private float _duration;
    private float _elapsed;

    public bool IsFinished { get; private set; }

    public Action? OnReached { get; set; }

    public void SetBurst(Vector2 localEndPos, float burstRadius, float duration)
    {
        _isConfigured = true;
        _rectTransform = GameObject.GetComponent<RectTransform>();
        _endPos = localEndPos;
        _elapsed = 0f;
        _duration = Math.Max(0.01f, duration);
        _startPos = _rectTransform?.AnchoredPosition ?? Vector2.Zero;
        var toEnd = _endPos - _startPos;
        var direction = toEnd == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(toEnd);
        // The direction turned by 90 degrees; side then picks one of the two flanks.
        var perpendicular = new Vector2(-direction.Y, direction.X);
        var side = EffectRandom.Value > 0.5f ? 1f : -1f;
        // From (0,0) to (100,0) with radius 50, the control point is (-35,50) or (-35,-50).
        _controlPoint = _startPos - direction * 0.7f * burstRadius + perpendicular * side * burstRadius;
        IsFinished = false;
    }

    public void Begin(EffectHandle handle)
    {
        // The setup operation records the start.
    }

    public void Tick(float dt)
    {
        if (!_isConfigured || IsFinished || _rectTransform == null)
        {
            return;
        }

        _elapsed += dt;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        // Most of the path is covered early: t = 0.1 gives about 0.38 and t = 0.5 about 0.91. The
        // formula alone reaches only 127/128 at t = 1, so the last frame uses 1 to land on the end
        // point.
        var u = t >= 1f ? 1f : 1f - MathF.Pow(2f, -7f * t);
        var v = 1f - u;
        _rectTransform.AnchoredPosition = v * v * _startPos + 2f * v * u * _controlPoint + u * u * _endPos;
        if (t >= 1f)
        {
            IsFinished = true;
            OnReached?.Invoke();
        }
    }

    public void End()
    {
        OnReached = null;
        _rectTransform = null;
        _startPos = _controlPoint = _endPos = Vector2.Zero;
        _duration = _elapsed = 0f;
        _isConfigured = false;
        IsFinished = true;
    }
}
