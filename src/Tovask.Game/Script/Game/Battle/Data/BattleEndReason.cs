namespace tovask;

/// <summary>Why a run ended.</summary>
public enum BattleEndReason
{
    None = 0,
    Clear = 1,
    Defeat = 2,
    GiveUp = 3,
}
