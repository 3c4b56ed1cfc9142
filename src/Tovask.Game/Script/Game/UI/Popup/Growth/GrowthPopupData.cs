namespace tovask;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.

/// <summary>The character the upgrade popup grows.</summary>
public readonly record struct CharacterUpgradePopupData(int characterId) : IPopupData;

/// <summary>The character the level reset popup resets.</summary>
public readonly record struct LevelResetPopupData(int characterId) : IPopupData;

/// <summary>The gear the gear info and exclusive gear popups describe.</summary>
public readonly record struct GearInfoPopupData(StageItemVM? vm) : IPopupData;

/// <summary>The character or gear the unlock announcement presents.</summary>
public readonly record struct UnLockObjectPopupData(IMasterItem? masterItem) : IPopupData;

/// <summary>The character whose full illustration the illustration popup shows.</summary>
public readonly record struct CharacterPopupData(CharacterVM? characterVM) : IPopupData;

/// <summary>The lab row whose milestone the lab upgrade info popup describes.</summary>
public readonly record struct TuningUpgradePopupData(LaboData? laboData) : IPopupData;

#pragma warning restore IDE1006

/// <summary>Which account-wide growth the global upgrade popup shows.</summary>
public enum GlobalUpgradeMode
{
    Master = 0,
    Laboratory = 1,
}

/// <summary>The mode of the global upgrade popup.</summary>
public readonly record struct GlobalUpgradeInfoPopupData(GlobalUpgradeMode Mode) : IPopupData;
