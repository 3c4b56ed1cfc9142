using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>A key of a bone timeline: at <see cref="Time"/> seconds the bone is offset, turned and scaled from its setup pose.</summary>
public readonly record struct BoneKey(float Time, Vector2 Offset, float Rotation, float Scale = 1f);
