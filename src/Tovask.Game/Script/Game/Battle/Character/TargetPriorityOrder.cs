namespace tovask;

/// <summary>
/// The target priorities of battle actions: the formation rank forward and backward, the same-row rank against a
/// reference unit, the health ratio, and the stable ordering of a target pool by one of them. Pure functions apart from
/// the random priority, which draws from the generator it is given. Main thread only (units are scene objects).
/// </summary>
public static class TargetPriorityOrder
{
    public static FormationSlot GetFormation(StageObject u) => u.stageCharacter?.formation ?? FormationSlot.Front;

    public static float HpRatio(StageObject u)
    {
        var character = u.stageCharacter;
        if (character == null || character.maxHP <= 0m)
        {
            return 1f;
        }

        return (float)(character.hp / character.maxHP);
    }

    public static int FormationRank(FormationSlot slot, bool forward) => slot switch
    {
        FormationSlot.Front or FormationSlot.Middle or FormationSlot.Back => forward ? (int)slot : 2 - (int)slot,
        _ => 3,
    };

    private static readonly int[,] SameRowTable =
    {
        { 0, 1, 2, 2 },
        { 1, 0, 1, 2 },
        { 2, 1, 0, 2 },
        { 2, 1, 1, 0 },
    };

    public static int SameRowRank(FormationSlot refSlot, FormationSlot targetSlot)
    {
        var r = (int)refSlot;
        var t = (int)targetSlot;
        if (r is >= 0 and <= 3 && t is >= 0 and <= 3)
        {
            return SameRowTable[r, t];
        }

        return r == t ? 0 : 2;
    }

    /// <summary>A stable ascending sort of the pool by the priority's key; any other priority orders by one draw of <paramref name="rng"/> per unit.</summary>
    public static List<StageObject> Order(IEnumerable<StageObject> pool, TargetPriority prio, StageObject? refObj, Random rng)
    {
        var list = pool.ToList();
        switch (prio)
        {
            case TargetPriority.Forward:
                return list.OrderBy(u => u.stageCharacter == null ? 0 : FormationRank(u.stageCharacter.formation, true)).ToList();
            case TargetPriority.Backward:
                return list.OrderBy(u => u.stageCharacter == null ? 2 : FormationRank(u.stageCharacter.formation, false)).ToList();
            case TargetPriority.SameRowFirst:
                if (refObj == null)
                {
                    return list;
                }

                var refSlot = GetFormation(refObj);
                return list.OrderBy(u => SameRowRank(refSlot, GetFormation(u))).ToList();
            case TargetPriority.LowestHPFirst:
                return list.OrderBy(HpRatio).ToList();
            default:
                var keys = list.ToDictionary(u => u, _ => rng.Next());
                return list.OrderBy(u => keys[u]).ToList();
        }
    }
}
