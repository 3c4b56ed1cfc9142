/*
 * Carries an object from where it stands to an end point over a fixed time, by a path chosen at
 * set-up. SetCurve or SetWorldDrainCurve reads the current position as the start, so the object
 * must be placed before either is called; Begin records nothing. Both fill the same fields, and
 * the two mode flags tell Tick which formula and which position to use. End clears this state and
 * leaves IsFinished true, so a reused behaviour needs a new set-up before the handle's next tick.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// Moves an effect along a curve: in UI space a quadratic Bezier that bulges to a random side on its way to an
/// anchored end point; in world space a cubic drain curve that first swings back and up or down, then closes in on a
/// target that may move meanwhile. <see cref="OnReached"/> runs on arrival.
/// </summary>
public sealed class MoveCurveBehaviour : Behaviour, IEffectBehaviour
{
    private bool _isConfigured;
    private RectTransform? _rectTransform;
    private Vector3 _startPos;
    private Vector3 _controlPoint;
    private Vector3 _endPos;
    private float _duration;
    private float _elapsed;
    private bool _useWorldPosition;
    private bool _useCubicCurve;
    private SceneTransform? _worldTarget;
    private Vector3 _controlPoint2;

    public bool IsFinished { get; private set; }

    public Action? OnReached { get; set; }

    /// <summary>
    /// The weights sum to 1: at t = 0.5 they are 0.125, 0.375, 0.375 and 0.125. The path touches p0
    /// and p3, while p1 and p2 only pull it towards them.
    /// </summary>
    public static Vector3 CalculateCubicBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public void SetCurve(Vector2 endPos, float duration, float spreadDistance)
    {
        _isConfigured = true;
        _useWorldPosition = false;
        _useCubicCurve = false;
        _worldTarget = null;
        _rectTransform = GameObject.GetComponent<RectTransform>();
        if (_rectTransform == null)
        {
            IsFinished = true;
            return;
        }

        _elapsed = 0f;
        _duration = Math.Max(0.01f, duration);
        var anchored = _rectTransform.AnchoredPosition;
        _startPos = new Vector3(anchored, 0f);
        _endPos = new Vector3(endPos, 0f);
        var direction = EffectRandom.InsideUnitCircle();
        // Normalizing puts the control point exactly spreadDistance from the start, whatever the
        // random length. A zero vector cannot be normalized, hence the fixed direction.
        direction = direction == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(direction);
        _controlPoint = _startPos + new Vector3(direction * spreadDistance, 0f);
        IsFinished = false;
    }

    public void SetWorldDrainCurve(SceneTransform target, float duration, float backDistance, float curveHeight, float targetPullDistance = 0.4f)
    {
        _isConfigured = true;
        _useWorldPosition = true;
        _useCubicCurve = true;
        _worldTarget = target;
        _rectTransform = null;
        _elapsed = 0f;
        _duration = Math.Max(0.01f, duration);
        _startPos = SceneTransform.Of(GameObject).Position;
        _endPos = target != null && !target.IsDestroyed ? target.Position : _startPos;
        var toEnd = _endPos - _startPos;
        var length = toEnd.Length();
        // A start that almost coincides with the end has no usable direction, so X stands in and
        // the division is avoided.
        var direction = length > 0.00001f ? toEnd / length : Vector3.UnitX;
        var side = EffectRandom.Value > 0.5f ? 1f : -1f;
        // With start (0,0,0), end (10,0,0), back distance 2, height 1, pull 0.4 and side 1, the
        // control points are (-2,1,0) and (9.6,-0.35,0): the path swings out on one side and comes
        // in slightly from the other.
        _controlPoint = _startPos - direction * backDistance + Vector3.UnitY * curveHeight * side;
        _controlPoint2 = _endPos - direction * targetPullDistance + Vector3.UnitY * curveHeight * side * -0.35f;
        IsFinished = false;
    }

    public void Begin(EffectHandle handle)
    {
        // The setup operations record the start.
    }

    public void Tick(float dt)
    {
        if (!_isConfigured || IsFinished)
        {
            return;
        }

        if (!_useWorldPosition && _rectTransform == null)
        {
            IsFinished = true;
            return;
        }

        _elapsed += dt;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        if (_useWorldPosition && _worldTarget != null && !_worldTarget.IsDestroyed && !_worldTarget.GameObject.IsDestroyed)
        {
            // Only the end follows the target; both control points stay as set up. If the target
            // is destroyed, the last known end is kept and the move still completes and runs
            // OnReached.
            _endPos = _worldTarget.Position;
        }

        Vector3 point;
        if (_useCubicCurve)
        {
            point = CalculateCubicBezier(_startPos, _controlPoint, _controlPoint2, _endPos, t);
        }
        else
        {
            var u = 1f - t;
            // From (0,0) through control (0,100) to (200,0), t = 0.5 gives (50,50). At t = 1 only
            // the end point has weight, so arrival is exact.
            point = u * u * _startPos + 2f * u * t * _controlPoint + t * t * _endPos;
        }

        if (_useWorldPosition)
        {
            SceneTransform.Of(GameObject).Position = point;
        }
        else
        {
            _rectTransform!.AnchoredPosition = new Vector2(point.X, point.Y);
        }

        if (t >= 1f)
        {
            // Set first, so a callback that sets up another curve is not marked finished
            // afterwards.
            IsFinished = true;
            OnReached?.Invoke();
        }
    }

    public void End()
    {
        OnReached = null;
        _rectTransform = null;
        _worldTarget = null;
        _startPos = _controlPoint = _controlPoint2 = _endPos = Vector3.Zero;
        _duration = _elapsed = 0f;
        _useWorldPosition = false;
        _useCubicCurve = false;
        _isConfigured = false;
        IsFinished = true;
    }
}
