using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>
/// A drawn part (slot) bound to a bone: the sprite region named by the skin, its offset and size in the bone's
/// space, and its draw order (lower first). Definition data.
/// </summary>
public sealed record PartData(string Name, int Bone, Vector2 Offset, Vector2 Size, float Rotation, int Order, Vector2 Pivot);
