namespace tovask;

/// <summary>Whether the account's unlocked potential steps apply in a run.</summary>
public enum BattlePotentialPolicy
{
    OwnedUnlockedSteps = 0,
    None = 1,
}
