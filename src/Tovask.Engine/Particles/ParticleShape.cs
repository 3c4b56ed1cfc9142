namespace tovask.Engine.Particles;

/// <summary>What a particle looks like when drawn. Plain values.</summary>
public enum ParticleShape
{
    Circle = 0,
    Square = 1,
    Spark = 2,
    Star = 3,
}
