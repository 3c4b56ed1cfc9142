namespace tovask;

/// <summary>
/// Questions about the symbols of a run's player inventory (the deck and the backpack together) that the perk cards'
/// symbol actions and the symbol transform choice ask: the most-owned symbols, a symbol's quantity and the symbols a
/// most-owned one may turn into. Read-only; main thread only.
/// </summary>
internal static class BattleCardSymbolQueries
{
    /// <summary>The symbol data ids with the most items in the deck and the backpack together, ascending; empty without symbols.</summary>
    public static List<int> GetMostOwnedSymbolIds(SlotBattleInfo? run)
    {
        var inventory = run?.PlayerInventory;
        if (inventory == null)
        {
            return new List<int>();
        }

        var counts = AllItems(inventory).Where(i => i.itemType == StageItemType.Symbol).GroupBy(i => i.dataId).Select(g => (Id: g.Key, Count: g.Count())).ToList();
        if (counts.Count == 0)
        {
            return new List<int>();
        }

        var most = counts.Max(c => c.Count);
        return counts.Where(c => c.Count == most).Select(c => c.Id).OrderBy(id => id).ToList();
    }

    /// <summary>Items with that data id in the deck plus the backpack.</summary>
    public static int GetSymbolQuantity(SlotBattleInfo? run, int dataId)
    {
        var inventory = run?.PlayerInventory;
        return inventory == null ? 0 : inventory.Deck.FindItems(dataId).Count + inventory.Backpack.FindItems(dataId).Count;
    }

    /// <summary>
    /// The symbols a most-owned symbol may turn into: symbol rows of the gear group (any row for group 0), as the
    /// player would get them through the potential, not owned yet, not exclusive to another character, below their
    /// stack limit for that quantity and placeable where every copy of the source lies, in table order.
    /// </summary>
    public static List<StageItemVM> GetSymbolTransformCandidates(SlotBattleInfo? run, int gearGroupId, int sourceDataId, int quantity)
    {
        var result = new List<StageItemVM>();
        var rows = TableBootstrap.SymbolItem.Datas;
        var inventory = run?.PlayerInventory;
        if (rows == null || inventory == null)
        {
            return result;
        }

        var owned = AllItems(inventory).Where(i => i.itemType == StageItemType.Symbol).Select(i => i.dataId).ToHashSet();
        var seen = new HashSet<int>();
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
                result.Add(vm);
            }
        }

        return result;
    }

    /// <summary>Every item of the deck, then every item of the backpack, as a list taken now.</summary>
    public static IEnumerable<StageInventoryItem> AllItems(StageInventory inventory) => inventory.Deck.Items.Concat(inventory.Backpack.Items).ToList();
}
