namespace tovask.Engine.Particles;

/// <summary>A number of particles emitted at once at <see cref="Time"/> seconds of each cycle. Immutable.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
