namespace tovask;

/// <summary>The two sides of a battle run. Plain values; usable from any thread.</summary>
public enum CampType
{
    None = 0,
    Player = 1,
    Enemy = 2,
}
