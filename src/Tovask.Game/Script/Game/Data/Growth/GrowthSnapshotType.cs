namespace tovask;

/// <summary>The kind of target a growth batch levels up.</summary>
public enum GrowthSnapshotType
{
    None = 0,

    /// <summary>A lab group id.</summary>
    Labo = 1,

    /// <summary>A character id.</summary>
    Character = 2,

    /// <summary>A stage item id.</summary>
    Gear = 3,
}
