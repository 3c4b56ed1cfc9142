namespace tovask;

/// <summary>How long a stat modifier lives. Plain values; usable from any thread.</summary>
public enum StatModifierLifetime
{
    /// <summary>Removed at the start of every turn and when the next stage is set up.</summary>
    Turn = 0,

    /// <summary>Removed when the next stage is set up.</summary>
    Stage = 1,

    /// <summary>Lives until the run ends.</summary>
    Chapter = 2,

    /// <summary>Added and removed only by its owner; never saved, never cleared by a restore.</summary>
    OwnerManaged = 100,
}
