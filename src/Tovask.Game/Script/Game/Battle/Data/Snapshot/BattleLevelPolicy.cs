namespace tovask;

/// <summary>Whether a run fights at the account's levels or at a fixed level.</summary>
public enum BattleLevelPolicy
{
    Owned = 0,
    Fixed = 1,
}
