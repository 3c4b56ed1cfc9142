using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>
/// A posed bone: local values set by the animations, world values computed by <see cref="Skeleton.UpdateWorldTransform"/>.
/// A figure advanced by its animations is posed when a bone is first read after the advance (see
/// <see cref="Skeleton"/>), so every read sees the pose as it was at the advance. Main thread.
/// </summary>
public sealed class Bone
{
    private readonly Skeleton _skeleton;

    // Written directly by the posing loops; the properties settle a pending pose first.
    internal Vector2 LocalPosition;
    internal float LocalRotation;
    internal float LocalScale = 1f;
    internal Vector2 World;
    internal float WorldAngle;
    internal float WorldScaleValue = 1f;

    internal Bone(BoneData data, int index, Skeleton skeleton)
    {
        Data = data;
        Index = index;
        _skeleton = skeleton;
        ResetLocal();
    }

    public BoneData Data { get; }
    public int Index { get; }
    public string Name => Data.Name;

    public Vector2 Position
    {
        get
        {
            _skeleton.EnsurePosed();
            return LocalPosition;
        }
        set
        {
            _skeleton.BeforeLocalChange();
            LocalPosition = value;
        }
    }

    public float Rotation
    {
        get
        {
            _skeleton.EnsurePosed();
            return LocalRotation;
        }
        set
        {
            _skeleton.BeforeLocalChange();
            LocalRotation = value;
        }
    }

    public float Scale
    {
        get
        {
            _skeleton.EnsurePosed();
            return LocalScale;
        }
        set
        {
            _skeleton.BeforeLocalChange();
            LocalScale = value;
        }
    }

    /// <summary>Position in the skeleton's space (y up), before flip.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            _skeleton.EnsurePosed();
            return World;
        }
    }

    /// <summary>Rotation in degrees in the skeleton's space, counter-clockwise.</summary>
    public float WorldRotation
    {
        get
        {
            _skeleton.EnsurePosed();
            return WorldAngle;
        }
    }

    public float WorldScale
    {
        get
        {
            _skeleton.EnsurePosed();
            return WorldScaleValue;
        }
    }

    public void SetToSetupPose()
    {
        _skeleton.BeforeLocalChange();
        ResetLocal();
    }

    internal void ResetLocal()
    {
        LocalPosition = Data.Position;
        LocalRotation = Data.Rotation;
        LocalScale = Data.Scale;
    }
}
