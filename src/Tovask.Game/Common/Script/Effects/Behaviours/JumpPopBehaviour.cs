/*
 * Moves an object through shrinking hops, in scene space or on a UI rect. The handle calls Begin,
 * which records the start position, then Tick while it plays, and End when the behaviour finishes
 * or the play is recycled. SetJump supplies the powers and arms Tick, which does nothing before
 * that. End leaves IsFinished true, and in the scene version SetJump alone clears it, so a reused
 * behaviour needs that call before the handle's next tick or it is recycled at once.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>Hops an effect in local space: linear sideways, a parabola up and down, each further bounce at half the
/// powers. <see cref="OnComplete"/> runs after the last bounce.</summary>
public sealed class JumpPopBehaviour : Behaviour, IEffectBehaviour
{
    private bool _isConfigured;
    private Vector3 _bounceStartPos;
    private float _timer;
    private float _duration;
    private float _xForce;
    private float _yForce;
    private int _currentBounce;
    private int _maxBounce;

    public bool IsFinished { get; private set; }

    public Action? OnComplete { get; set; }

    /// <summary>
    /// Gives 0 at t = 0, 1 at t = 0.5 and 0 again at t = 1; t = 0.25 gives 4 * 0.25 * 0.75 = 0.75.
    /// The clamp makes a late frame land at the starting height.
    /// </summary>
    public static float CalculateJumpCurve(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 4f * t * (1f - t);
    }

    public void SetJump(float xPower, float yPower, float duration = 0.5f, int bounceCount = 2)
    {
        _xForce = xPower;
        _yForce = yPower;
        _timer = 0f;
        _currentBounce = 0;
        _maxBounce = Math.Max(1, bounceCount);
        // The floor keeps Tick from dividing by zero.
        _duration = Math.Max(0.01f, duration);
        _isConfigured = true;
        IsFinished = false;
    }

    public void Begin(EffectHandle handle) => _bounceStartPos = SceneTransform.Of(GameObject).LocalPosition;

    public void Tick(float dt)
    {
        if (!_isConfigured || IsFinished)
        {
            return;
        }

        _timer += dt;
        var t = _timer / _duration;
        var start = _bounceStartPos;
        var transform = SceneTransform.Of(GameObject);
        // The X power is a speed and the Y power a peak height: powers 2 and 1 over 0.5 seconds
        // travel 1 unit sideways and peak 1 unit up at 0.25 seconds. X uses the unclamped timer,
        // so a late frame carries a little further.
        transform.LocalPosition = new Vector3(start.X + _timer * _xForce, start.Y + CalculateJumpCurve(t) * _yForce, start.Z);
        if (t < 1f)
        {
            return;
        }

        _currentBounce++;
        if (_currentBounce < _maxBounce)
        {
            // The next hop starts at the landing point and lasts as long, so half the X power
            // covers half the distance.
            _bounceStartPos = transform.LocalPosition;
            _timer = 0f;
            _xForce *= 0.5f;
            _yForce *= 0.5f;
            return;
        }

        // Set before the callback, so that a SetJump made inside it can clear the flag and keep
        // the behaviour attached.
        IsFinished = true;
        OnComplete?.Invoke();
    }

    public void End()
    {
        // The component is pooled for later plays, which must not run this play's callback.
        OnComplete = null;
        _bounceStartPos = Vector3.Zero;
        _timer = _duration = _xForce = _yForce = 0f;
        _currentBounce = _maxBounce = 0;
        _isConfigured = false;
        IsFinished = true;
    }
}

/// <summary>The hops of <see cref="JumpPopBehaviour"/> on the UI anchored position.</summary>
public sealed class UIJumpPopBehaviour : Behaviour, IEffectBehaviour
{
    private bool _isConfigured;
    private RectTransform? _rectTransform;
    private Vector2 _bounceStartPos;
    private float _timer;
    private float _duration;
    private float _xPower;
    private float _yPower;
    private int _currentBounce;
    private int _maxBounce;

    public bool IsFinished { get; private set; }

    public Action? OnComplete { get; set; }

    /// <summary>
    /// Not clamped: t = 1.5 would give -3, so Tick limits its value to 0 to 1 first.
    /// </summary>
    public static float CalculateJumpCurve(float t) => 4f * t * (1f - t);

    public void SetJump(float xPower, float yPower, float duration = 0.35f, int bounceCount = 1)
    {
        _xPower = xPower;
        _yPower = yPower;
        _timer = 0f;
        _currentBounce = 0;
        _maxBounce = Math.Max(1, bounceCount);
        _duration = Math.Max(0.01f, duration);
        _isConfigured = true;
        // Without a rect from Begin there is nothing to move. A later Begin that finds one clears
        // the flag and keeps these settings.
        IsFinished = _rectTransform == null;
    }

    public void Begin(EffectHandle handle)
    {
        _rectTransform = GameObject.GetComponent<RectTransform>();
        if (_rectTransform == null)
        {
            IsFinished = true;
            return;
        }

        IsFinished = false;
        _bounceStartPos = _rectTransform.AnchoredPosition;
    }

    public void Tick(float dt)
    {
        if (!_isConfigured || IsFinished || _rectTransform == null)
        {
            return;
        }

        _timer += dt;
        var a = Math.Clamp(_timer / _duration, 0f, 1f);
        _rectTransform.AnchoredPosition = _bounceStartPos + new Vector2(_timer * _xPower, CalculateJumpCurve(a) * _yPower);
        if (a < 1f)
        {
            return;
        }

        _currentBounce++;
        if (_currentBounce < _maxBounce)
        {
            _bounceStartPos = _rectTransform.AnchoredPosition;
            _timer = 0f;
            _xPower *= 0.5f;
            _yPower *= 0.5f;
            return;
        }

        IsFinished = true;
        OnComplete?.Invoke();
    }

    public void End()
    {
        OnComplete = null;
        _rectTransform = null;
        _bounceStartPos = Vector2.Zero;
        _timer = _duration = _xPower = _yPower = 0f;
        _currentBounce = _maxBounce = 0;
        _isConfigured = false;
        IsFinished = true;
    }
}
