/*
 * Homes in on a goal by speed rather than by a set time, so the length of the move depends on the
 * distance. SetTarget or the fixed-position set-up selects the goal and arms Tick, which reads a
 * live target's position again each frame and so follows it. End leaves IsFinished true; a reused
 * behaviour must be set up again before the handle's next tick.
 */
using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>Moves an effect in a straight line to a target or a fixed world position, speeding up by 15 units per
/// second squared; <see cref="OnReached"/> runs within 0.1 units of the goal. A target that goes ends the move
/// without it.</summary>
public sealed class MoveToTargetBehaviour : Behaviour, IEffectBehaviour
{
    private bool _isConfigured;
    private SceneTransform? _target;
    private float _speed;
    private float _accel = 15f;
    private bool _useFixedTargetPosition;
    private Vector3 _fixedTargetPosition;

    public bool IsFinished { get; private set; }

    public Action? OnReached { get; set; }

    public void SetTarget(SceneTransform? target, float startSpeed = 5f)
    {
        _isConfigured = true;
        _target = target;
        _useFixedTargetPosition = false;
        _fixedTargetPosition = Vector3.Zero;
        _speed = Math.Max(0f, startSpeed);
        // A missing target finishes the behaviour here, and OnReached does not run.
        IsFinished = target == null || target.IsDestroyed;
    }

    public void SetTargetPosition(Vector3 targetPosition, float startSpeed = 5f) => SetWorldPosition(targetPosition, startSpeed);

    public void SetWorldPosition(Vector3 worldPosition, float startSpeed = 5f)
    {
        _isConfigured = true;
        _target = null;
        _useFixedTargetPosition = true;
        _fixedTargetPosition = worldPosition;
        _speed = Math.Max(0f, startSpeed);
        IsFinished = false;
    }

    public void Begin(EffectHandle handle)
    {
        // The setup operations decide everything.
    }

    public void Tick(float dt)
    {
        if (!_isConfigured || IsFinished)
        {
            return;
        }

        Vector3 goal;
        if (_useFixedTargetPosition)
        {
            goal = _fixedTargetPosition;
        }
        else if (_target != null && !_target.IsDestroyed && !_target.GameObject.IsDestroyed)
        {
            goal = _target.Position;
        }
        else
        {
            IsFinished = true;
            return;
        }

        // Speed grows before the step is taken: from 5 with dt 0.1 it becomes 6.5, and the step is
        // 0.65.
        _speed += _accel * dt;
        var transform = SceneTransform.Of(GameObject);
        var position = transform.Position;
        var toGoal = goal - position;
        var distance = toGoal.Length();
        var step = _speed * dt;
        // A step that would pass the goal lands on it instead, and a zero distance is never
        // divided by.
        transform.Position = distance <= step || distance == 0f ? goal : position + toGoal / distance * step;
        // An object that stops just short counts as arrived and is not snapped: a distance of 0.7
        // less a step of 0.65 ends 0.05 away.
        if (Vector3.Distance(transform.Position, goal) < 0.1f)
        {
            IsFinished = true;
            OnReached?.Invoke();
        }
    }

    public void End()
    {
        OnReached = null;
        _target = null;
        _speed = 0f;
        _useFixedTargetPosition = false;
        _fixedTargetPosition = Vector3.Zero;
        _isConfigured = false;
        IsFinished = true;
    }
}
