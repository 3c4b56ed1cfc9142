using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>A bone of the setup pose: parent, local position (y up), rotation in degrees and scale. Definition data.</summary>
public sealed record BoneData(string Name, int Parent, Vector2 Position, float Rotation = 0f, float Scale = 1f);
