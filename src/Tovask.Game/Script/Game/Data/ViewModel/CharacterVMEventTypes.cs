namespace tovask;

/// <summary>What happened to a character.</summary>
public enum CharacterVMEventTypes
{
    Active = 0,
    Levelup = 1,
    Equip = 2,
    EquipGear = 3,
    PotentialUnlock = 4,
    LevelGrowthReset = 5,
}
