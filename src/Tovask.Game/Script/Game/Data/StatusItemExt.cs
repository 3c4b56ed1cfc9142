namespace tovask;

/// <summary>
/// Where the factor of a stat is stored. The factor slot is the stat id plus 1000; a slot that is itself the id of
/// another stat (for example the slot of <see cref="StatusItem.appearanceWeight"/>, which is the id of
/// <see cref="StatusItem.atkMul_min"/>) is not a factor: that stat has none. The five base stats keep their named
/// factor members. Stateless; usable from any thread.
/// </summary>
public static class StatusItemExt
{
    /// <summary>The distance from a stat's id to its factor slot.</summary>
    public const int FactorOffset = 1000;

    private static readonly HashSet<int> DefinedIds = Enum.GetValues<StatusItem>().Select(v => (int)v).ToHashSet();

    /// <summary>
    /// The id at which the factor of <paramref name="statusId"/> is stored, or 0 when the stat has no factor slot
    /// (the id is 0 or the slot names another stat).
    /// </summary>
    public static int GetFactorSlot(int statusId)
    {
        if (statusId == 0)
        {
            return 0;
        }

        long slot = (long)statusId + FactorOffset;
        if (slot > int.MaxValue)
        {
            return 0;
        }

        var slotId = (int)slot;
        if (!DefinedIds.Contains(slotId))
        {
            return slotId;
        }
        // A named slot is a factor only when it is the factor member of a base stat (group 001 -> group 002).
        return IsBaseStatFactor(slotId) ? slotId : 0;
    }

    /// <inheritdoc cref="GetFactorSlot(int)"/>
    public static int GetFactorSlot(this StatusItem statusItem) => GetFactorSlot((int)statusItem);

    /// <summary>Whether the stat has a factor slot of its own.</summary>
    public static bool HasFactorSlot(this StatusItem statusItem) => GetFactorSlot((int)statusItem) != 0;

    private static bool IsBaseStatFactor(int slotId) =>
        slotId is (int)StatusItem.hpFactor or (int)StatusItem.atkFactor or (int)StatusItem.pierceAtkFactor
            or (int)StatusItem.defFactor or (int)StatusItem.critDamageFactor;
}
