using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>A posed bone: local values set by the animations, world values computed by <see cref="Skeleton.UpdateWorldTransform"/>. Main thread.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, int index)
    {
        Data = data;
        Index = index;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public int Index { get; }
    public string Name => Data.Name;
    public Vector2 Position { get; set; }
    public float Rotation { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>Position in the skeleton's space (y up), after flip.</summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Rotation in degrees in the skeleton's space, counter-clockwise.</summary>
    public float WorldRotation { get; internal set; }

    public float WorldScale { get; internal set; } = 1f;

    public void SetToSetupPose()
    {
        Position = Data.Position;
        Rotation = Data.Rotation;
        Scale = Data.Scale;
    }
}
