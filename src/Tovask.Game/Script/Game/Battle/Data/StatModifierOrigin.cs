namespace tovask;

/// <summary>Where a stat modifier comes from; a set of flags. Plain values; usable from any thread.</summary>
[Flags]
public enum StatModifierOrigin
{
    /// <summary>Never stored.</summary>
    None = 0,

    /// <summary>Written by the buff bridge of the buff managers.</summary>
    Buff = 1,

    /// <summary>Written by stage stat effects and chapter risk effects.</summary>
    StageStatEffect = 2,

    /// <summary>No writer yet.</summary>
    Stock = 4,

    /// <summary>Written by the restore of old run saves.</summary>
    Legacy = 8,

    /// <summary>Written by battle cards.</summary>
    BattleCard = 16,

    /// <summary>A mask of every origin; never stored.</summary>
    All = 31,
}
