namespace tovask;

/// <summary>
/// Questions about the symbols of a run's player inventory (the deck and the backpack together) that the perk cards'
/// symbol actions and the symbol transform choice ask: the most-owned symbols, a symbol's quantity and the symbols a
/// most-owned one may turn into. Read-only; main thread only.
/// </summary>
internal static class BattleCardSymbolQueries
{
    /// <summary>The symbol data ids with the most items in the deck and the backpack together, ascending; empty without
    /// symbols. A new list, or <paramref name="result"/> (taken empty) with them added, for the card actions in play.</summary>
    public static List<int> GetMostOwnedSymbolIds(SlotBattleInfo? run, List<int>? result = null)
    {
        result ??= new List<int>();
        var inventory = run?.PlayerInventory;
        if (inventory == null)
        {
            return result;
        }

        var counts = SymbolCounts;
        counts.Clear();
        CountSymbols(inventory.Deck.Items, counts);
        CountSymbols(inventory.Backpack.Items, counts);
        var most = 0;
        foreach (var count in counts.Values)
        {
            most = Math.Max(most, count);
        }

        foreach (var (id, count) in counts)
        {
            if (count == most)
            {
                result.Add(id);
            }
        }

        result.Sort();
        return result;
    }

    // Copies per symbol data id, and the ids seen, kept for the queries (main thread only).
    private static readonly Dictionary<int, int> SymbolCounts = new();
    private static readonly HashSet<int> OwnedSymbols = new();
    private static readonly HashSet<int> SeenSymbols = new();

    private static void CountSymbols(List<StageInventoryItem> items, Dictionary<int, int> counts)
    {
        foreach (var item in items)
        {
            if (item.itemType == StageItemType.Symbol)
            {
                counts[item.dataId] = counts.GetValueOrDefault(item.dataId) + 1;
            }
        }
    }

    private static void AddSymbolIds(List<StageInventoryItem> items, HashSet<int> into)
    {
        foreach (var item in items)
        {
            if (item.itemType == StageItemType.Symbol)
            {
                into.Add(item.dataId);
            }
        }
    }

    /// <summary>Items with that data id in the deck plus the backpack.</summary>
    public static int GetSymbolQuantity(SlotBattleInfo? run, int dataId)
    {
        var inventory = run?.PlayerInventory;
        return inventory == null ? 0 : inventory.Deck.CountItems(dataId) + inventory.Backpack.CountItems(dataId);
    }

    /// <summary>
    /// The symbols a most-owned symbol may turn into: symbol rows of the gear group (any row for group 0), as the
    /// player would get them through the potential, not owned yet, not exclusive to another character, below their
    /// stack limit for that quantity and placeable where every copy of the source lies, in table order.
    /// </summary>
    public static List<StageItemVM> GetSymbolTransformCandidates(SlotBattleInfo? run, int gearGroupId, int sourceDataId, int quantity)
    {
        var result = new List<StageItemVM>();
        FindSymbolTransformCandidates(run, gearGroupId, sourceDataId, quantity, result);
        return result;
    }

    /// <summary>
    /// Makes, at the battle's set-up, what the transform check would first make in play: room in its kept sets and in
    /// <paramref name="scratch"/> (left empty) for every symbol row, and the item views it resolves (its walk over every
    /// gear group for the source, the candidates dropped). Reads the run only; the views are the ones the check would
    /// make, kept while they stay what making them anew would give.
    /// </summary>
    public static void WarmTransformCheck(SlotBattleInfo? run, int sourceDataId, int quantity, List<StageItemVM> scratch)
    {
        var rows = TableBootstrap.SymbolItem.Rows.Count;
        SymbolCounts.EnsureCapacity(rows);
        OwnedSymbols.EnsureCapacity(rows);
        SeenSymbols.EnsureCapacity(rows);
        scratch.Clear();
        scratch.EnsureCapacity(rows);
        FindSymbolTransformCandidates(run, 0, sourceDataId, quantity, scratch);
        scratch.Clear();
    }

    /// <summary>Adds the symbols <see cref="GetSymbolTransformCandidates"/> names to <paramref name="into"/>.</summary>
    public static void AddSymbolTransformCandidates(SlotBattleInfo? run, int gearGroupId, int sourceDataId, int quantity, List<StageItemVM> into) =>
        FindSymbolTransformCandidates(run, gearGroupId, sourceDataId, quantity, into);

    /// <summary>Whether <see cref="GetSymbolTransformCandidates"/> would name at least one symbol; it stops at the first.</summary>
    public static bool HasSymbolTransformCandidate(SlotBattleInfo? run, int gearGroupId, int sourceDataId, int quantity) =>
        FindSymbolTransformCandidates(run, gearGroupId, sourceDataId, quantity, null);

    // Adds the candidates to into; without a list, stops at the first. Whether one was found.
    private static bool FindSymbolTransformCandidates(SlotBattleInfo? run, int gearGroupId, int sourceDataId, int quantity, List<StageItemVM>? into)
    {
        var found = false;
        var rows = TableBootstrap.SymbolItem.Rows;
        var inventory = run?.PlayerInventory;
        if (inventory == null)
        {
            return false;
        }

        var owned = OwnedSymbols;
        owned.Clear();
        AddSymbolIds(inventory.Deck.Items, owned);
        AddSymbolIds(inventory.Backpack.Items, owned);
        var seen = SeenSymbols;
        seen.Clear();
        var character = run!.Player?.characterVM;
        var snapshot = run.CharacterPotentialSnapshot;
        foreach (var row in rows)
        {
            if (gearGroupId != 0 && TableBootstrap.GearGroup.Matches(gearGroupId, row) != true)
            {
                continue;
            }

            var gearId = snapshot?.ResolveSourceGearId(row.id) ?? row.id;
            if ((row.gearFamilyId > 0 && row.variantRank > 0 && gearId == row.id)
                || (row.acquisitionType == ItemAcquisitionType.Exclusive && character?.IsExclusiveGearId(gearId) != true))
            {
                continue;
            }

            var vm = StageItemVMFactory.GetPotentialResolvedVM(gearId, snapshot, character, run.RuleSnapshot);
            var data = vm?.Data;
            if (vm == null || data == null || data.itemType != StageItemType.Symbol
                || (data.acquisitionType == ItemAcquisitionType.Exclusive && character?.IsExclusiveGearId(data.id) != true))
            {
                continue;
            }

            if (data.id == sourceDataId || owned.Contains(data.id) || !seen.Add(data.id) || data.IsMaxStack(quantity - 1))
            {
                continue;
            }

            if (inventory.Deck.CanReplaceItems(sourceDataId, vm) && inventory.Backpack.CanReplaceItems(sourceDataId, vm))
            {
                found = true;
                if (into == null)
                {
                    return true;
                }

                into.Add(vm);
            }
        }

        return found;
    }
}
