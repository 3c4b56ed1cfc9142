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

    /// <summary>
    /// A stable ascending sort of the list, in place, by the priority's key; any other priority orders by one draw of
    /// <paramref name="rng"/> per unit. Each unit's key is taken once, in list order, and units with equal keys keep
    /// their order; same-row-first without a reference unit leaves the list as it is.
    /// </summary>
    public static void Sort(List<StageObject> list, TargetPriority prio, StageObject? refObj, Random rng)
    {
        var count = list.Count;
        switch (prio)
        {
            case TargetPriority.SameRowFirst when refObj == null:
                return;
            case TargetPriority.Forward:
            case TargetPriority.Backward:
            case TargetPriority.SameRowFirst:
                var refSlot = refObj != null ? GetFormation(refObj) : FormationSlot.Front;
                var ranks = IntKeys(count);
                for (var i = 0; i < count; i++)
                {
                    var u = list[i];
                    ranks[i] = prio switch
                    {
                        TargetPriority.Forward => u.stageCharacter == null ? 0 : FormationRank(u.stageCharacter.formation, true),
                        TargetPriority.Backward => u.stageCharacter == null ? 2 : FormationRank(u.stageCharacter.formation, false),
                        _ => SameRowRank(refSlot, GetFormation(u)),
                    };
                }

                SortByKeys(list, ranks);
                return;
            case TargetPriority.LowestHPFirst:
                var ratios = FloatKeys(count);
                for (var i = 0; i < count; i++)
                {
                    ratios[i] = HpRatio(list[i]);
                }

                SortByKeys(list, ratios);
                return;
            default:
                var draws = IntKeys(count);
                for (var i = 0; i < count; i++)
                {
                    draws[i] = rng.Next();
                }

                SortByKeys(list, draws);
                return;
        }
    }

    // Key buffers of the sort (main thread; a sort calls nothing that sorts again).
    private static int[] s_intKeys = new int[8];
    private static float[] s_floatKeys = new float[8];

    private static int[] IntKeys(int count) => s_intKeys.Length >= count ? s_intKeys : s_intKeys = new int[count];

    private static float[] FloatKeys(int count) => s_floatKeys.Length >= count ? s_floatKeys : s_floatKeys = new float[count];

    // A stable insertion sort of the list by its keys (a handful of units), comparing as the default comparer does.
    private static void SortByKeys<TKey>(List<StageObject> list, TKey[] keys)
        where TKey : IComparable<TKey>
    {
        for (var i = 1; i < list.Count; i++)
        {
            var key = keys[i];
            var unit = list[i];
            var j = i;
            while (j > 0 && keys[j - 1].CompareTo(key) > 0)
            {
                keys[j] = keys[j - 1];
                list[j] = list[j - 1];
                j--;
            }

            keys[j] = key;
            list[j] = unit;
        }
    }
}
