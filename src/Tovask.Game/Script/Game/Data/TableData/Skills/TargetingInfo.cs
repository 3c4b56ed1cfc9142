using System.Numerics;

namespace tovask;

/// <summary>
/// The live target of one battle action: the targeted unit with the id of the show it was targeted in, its last known position
/// and an on-target flag. Created empty by the battle engine per action; main thread only.
/// </summary>
public class TargetingInfo
{
    /// <summary>Heights on a unit where effects play and hits land.</summary>
    public enum TargetHeightPos
    {
        Top = 0,
        Middle = 1,
        Hit = 2,
        Root = 3,
        Skill = 4,
        HalfHeight = 5,
        Bottom = 6,
    }

    public StageObject? mTarget;

    /// <summary>The <see cref="StageObject.GUID"/> the object had when it was targeted; empty without a target.</summary>
    public StageObjectGuid mTargetGuid;
    public Vector3 mTargetPos;
    private bool _isOnTarget;

    public StageObject? TargetObj => mTarget;

    public Vector3 TargetPos => mTargetPos;

    public bool IsOnTarget => _isOnTarget;

    /// <summary>The target still exists, lives and shows the same unit as when it was targeted.</summary>
    private bool IsValidTarget =>
        mTarget != null && !mTarget.IsDestroyed && mTarget.IsLive && mTarget.GUID == mTargetGuid;

    public bool IsAvailableTarget => mTarget == null ? _isOnTarget : IsValidTarget;

    public Vector3 GetTargetPos(TargetHeightPos targetHeightPos) =>
        IsValidTarget ? mTarget!.GetPosition(targetHeightPos) : mTargetPos;

    public bool HitCheck(TargetHeightPos targetHeightPos, Vector3 hitPos, float hitDistance)
    {
        if (!IsValidTarget)
        {
            return hitDistance >= Vector3.Distance(mTargetPos, hitPos);
        }

        var distance = Vector3.Distance(mTarget!.GetPosition(targetHeightPos), hitPos);
        if (targetHeightPos == TargetHeightPos.Middle)
        {
            var bounds = mTarget.GetBoundsSize();
            return hitDistance + 0.2f * Math.Min(bounds.X, bounds.Y) >= distance;
        }

        return hitDistance >= distance;
    }

    public void UpdateTargetPos()
    {
        if (IsValidTarget)
        {
            mTargetPos = mTarget!.cachedTransform.Position;
        }
    }

    /// <summary>Back to the state it is made in: no target, no position.</summary>
    public void Clear()
    {
        TargetOff();
        mTargetPos = default;
    }

    public void TargetOff()
    {
        mTarget = null;
        mTargetGuid = StageObjectGuid.Empty;
        _isOnTarget = false;
    }

    public void TargetOn(TargetingInfo other)
    {
        if (other.IsAvailableTarget)
        {
            mTarget = other.mTarget;
            mTargetGuid = other.mTargetGuid;
        }
        else
        {
            mTarget = null;
            mTargetGuid = StageObjectGuid.Empty;
        }

        mTargetPos = other.mTargetPos;
        _isOnTarget = true;
    }

    public void TargetOn(StageObject stageObject)
    {
        if (_isOnTarget && mTarget == stageObject && mTargetGuid == stageObject.GUID)
        {
            return;
        }

        mTarget = stageObject;
        mTargetGuid = stageObject.GUID;
        mTargetPos = stageObject.GetPosition(TargetHeightPos.Middle);
        _isOnTarget = true;
    }

    public void TargetOn(Vector3 position)
    {
        mTarget = null;
        mTargetPos = position;
        _isOnTarget = true;
    }
}
