using System.Numerics;

namespace tovask.Engine.Scene;

/// <summary>
/// The shape an object is touched by in the scene, as data on its object: whether it is a trigger (it reports contacts
/// and blocks nothing) and where it lies around the object's node. Nothing in the engine moves objects by their
/// colliders; game code and tools read them. Main thread.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The middle of the shape, in the node's own space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>A box around the node; its size is its full width, height and depth (one unit each when added).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A ball around the node (half a unit across when added).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>The shape of the object's own drawn surface; convex when it is to be tested as a closed hull.</summary>
public sealed class MeshCollider : Collider
{
    public bool Convex { get; set; }
}
