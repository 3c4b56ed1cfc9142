using System.Numerics;

namespace tovask.Engine.Particles;

/// <summary>One live particle (position in the emitter's space, y up). Mutable value owned by its emitter.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;

    public readonly float Progress => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
    public readonly Color ColorBetween(Color start, Color end) => Color.Lerp(start, end, Progress);
}
