using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>
/// Moves a played effect along a curve in world space: a cubic flight that first swings back and to a random side,
/// then closes in on a target that may move meanwhile. Added to an effect's object; main thread, per-frame update.
/// </summary>
public sealed class MoveCurveBehaviour : Behaviour
{
    private SceneTransform? _target;
    private Vector3 _start;
    private Vector3 _control1;
    private Vector3 _pull;
    private float _curveHeight;
    private float _side;
    private float _duration;
    private float _time;
    private bool _moving;

    /// <summary>Called once when the effect arrives at its target.</summary>
    public event Action? OnReached;

    public bool IsMoving => _moving;

    /// <summary>
    /// Starts a flight from the effect's current position to <paramref name="target"/> in <paramref name="duration"/>
    /// seconds (at least 0.01): it swings <paramref name="backDistance"/> away from the target and
    /// <paramref name="curveHeight"/> to a random side, and comes in from <paramref name="targetPullDistance"/> before it.
    /// </summary>
    public void SetWorldDrainCurve(SceneTransform target, float duration, float backDistance, float curveHeight, float targetPullDistance)
    {
        _target = target;
        _duration = Math.Max(0.01f, duration);
        _start = SceneTransform.Of(GameObject).Position;
        var toTarget = target.Position - _start;
        var away = toTarget.LengthSquared() > 0f ? -Vector3.Normalize(toTarget) : -Vector3.UnitX;
        _side = GlobalRandom.Value < 0.5f ? -1f : 1f;
        _curveHeight = curveHeight;
        _control1 = _start + away * backDistance + Vector3.UnitY * curveHeight * _side;
        _pull = away * targetPullDistance;
        _time = 0f;
        _moving = true;
    }

    protected override void Update()
    {
        if (!_moving || _target == null)
        {
            return;
        }

        _time += GameTime.DeltaTime;
        var t = Math.Min(1f, _time / _duration);
        var end = _target.IsDestroyed ? _start : _target.Position;
        var control2 = end + _pull + Vector3.UnitY * _curveHeight * _side * 0.5f;
        var u = 1f - t;
        SceneTransform.Of(GameObject).Position =
            u * u * u * _start + 3f * u * u * t * _control1 + 3f * u * t * t * control2 + t * t * t * end;
        if (t >= 1f)
        {
            _moving = false;
            OnReached?.Invoke();
        }
    }
}
