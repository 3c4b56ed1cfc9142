namespace tovask;

/// <summary>
/// The factory through which the client obtains stage item views: owned views over the repository's stage item
/// container, referenced and runtime copies, and the views a character's exclusive gears fight with. Static and
/// stateless; main thread.
/// </summary>
public static class StageItemVMFactory
{
    private static StageItemContainer? Container => GameContext.Repository?.stageItemContainer;

    /// <summary>The symbol-item row of the id, else the support-item row, else null.</summary>
    public static StageItemData? GetTableData(int id) => CharacterVM.GetStageItemData(id);

    /// <summary>An owned view when the repository has a stage item container, else a referenced view at level 1.</summary>
    public static StageItemVM? GetVM(int id)
    {
        var row = GetTableData(id);
        if (row == null)
        {
            return null;
        }

        var container = Container;
        return container != null ? StageItemVM.CreateOwned(row, container) : StageItemVM.CreateReferenced(row, 1);
    }

    /// <summary>A battle copy of the row at a level (at least 1); null without a row.</summary>
    public static StageItemVM? GetRuntimeVM(int id, int level)
    {
        var row = GetTableData(id);
        return row == null ? null : StageItemVM.CreateRuntime(row, level);
    }

    /// <summary>The views of every record of the container whose row has the item type; empty for None.</summary>
    public static List<StageItemVM> GetList(StageItemType stageItemType)
    {
        var result = new List<StageItemVM>();
        var container = Container;
        if (container == null || stageItemType == StageItemType.None)
        {
            return result;
        }

        foreach (var record in container.hasItems.Values)
        {
            if (record?.Data is { } row && row.itemType == stageItemType && GetVM(record.id) is { } vm)
            {
                result.Add(vm);
            }
        }

        return result;
    }

    /// <summary>
    /// The view of a gear for a run: the source gear of a replacement is used, at the rule's fixed gear level (else
    /// the account's level), then replaced by the snapshot's replacement at the same level when that one is valid.
    /// </summary>
    public static StageItemVM? GetPotentialResolvedVM(int gearId, CharacterPotentialBattleSnapshot? potentialSnapshot,
        CharacterVM? characterVM, BattleRuleSnapshot? ruleSnapshot)
    {
        var sourceId = potentialSnapshot?.ResolveSourceGearId(gearId) ?? gearId;
        var source = GetTableData(sourceId) ?? GetTableData(gearId);
        if (source == null)
        {
            return null;
        }

        var level = ruleSnapshot != null && ruleSnapshot.gearLevelPolicy == BattleLevelPolicy.Fixed
            ? Math.Max(1, ruleSnapshot.gearLevel)
            : Math.Max(1, GetVM(source.id)?.Level ?? 1);
        var resolvedId = potentialSnapshot?.ResolveGearId(source.id) ?? source.id;
        var resolved = resolvedId != source.id && potentialSnapshot != null && CharacterPotentialBattleSnapshot.IsValidReplacement(source.id, resolvedId)
            ? GetTableData(resolvedId) ?? source
            : source;
        return StageItemVM.CreateRuntime(resolved, level);
    }

    /// <summary>
    /// One shop product: a row drawn by weight, then one candidate of its target type and group drawn uniformly among
    /// the account's active gear and the character's exclusive gear that is not excluded, not already picked (id and
    /// family) and not held at its maximum quantity; the pick is added to the picked sets. None when nothing fits.
    /// </summary>
    public static StageItemVM? RollShopItem(IReadOnlyList<StageShopData>? rows, CharacterVM? characterVM, StageInventory? inventory,
        HashSet<int>? pickedIds, CharacterPotentialBattleSnapshot? potentialSnapshot, HashSet<int>? pickedGearFamilyIds,
        BattleRuleSnapshot? ruleSnapshot, IReadOnlyCollection<int>? excludedPublicGearIds = null)
    {
        if (rows == null || rows.Count == 0)
        {
            return null;
        }

        var total = rows.Sum(r => r.weight);
        if (total <= 0f)
        {
            return null;
        }

        var target = total * WeightedPick.Draw();
        var running = 0f;
        var row = rows[^1];
        foreach (var candidateRow in rows)
        {
            running += candidateRow.weight;
            if (target <= running)
            {
                row = candidateRow;
                break;
            }
        }

        var candidates = new List<StageItemVM>();
        foreach (var id in ShopCandidateIds(characterVM))
        {
            if (excludedPublicGearIds != null && excludedPublicGearIds.Contains(id))
            {
                continue;
            }

            var vm = GetPotentialResolvedVM(id, potentialSnapshot, characterVM, ruleSnapshot);
            if (vm?.Data == null || vm.itemType != row.targetType || !(TableBootstrap.GearGroup?.Matches(row.targetGroup, vm.Data) ?? false)
                || (pickedIds != null && pickedIds.Contains(vm.Id))
                || (pickedGearFamilyIds != null && vm.Data.gearFamilyId > 0 && pickedGearFamilyIds.Contains(vm.Data.gearFamilyId))
                || (inventory != null && inventory.IsMaxQuantity(vm.itemType, vm.Id))
                || candidates.Any(c => c.Id == vm.Id))
            {
                continue;
            }

            candidates.Add(vm);
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        var pick = candidates[Util.Rand(0, candidates.Count - 1)];
        pickedIds?.Add(pick.Id);
        if (pick.Data!.gearFamilyId > 0)
        {
            pickedGearFamilyIds?.Add(pick.Data.gearFamilyId);
        }

        return pick;
    }

    /// <summary>
    /// The gear the shop may offer: the account's active gear (the tables' starting gear while no account is loaded),
    /// then the character's exclusive gear.
    /// </summary>
    private static IEnumerable<int> ShopCandidateIds(CharacterVM? characterVM)
    {
        var container = Container;
        IEnumerable<int> owned = container != null
            ? GetList(StageItemType.Symbol).Concat(GetList(StageItemType.Support)).Where(vm => vm.IsActive).Select(vm => vm.Id).OrderBy(id => id)
            : StartingGearIds();
        foreach (var id in owned)
        {
            yield return id;
        }

        foreach (var id in characterVM?.Data.exclusiveGearIds ?? new List<int>())
        {
            yield return id;
        }
    }

    private static IEnumerable<int> StartingGearIds()
    {
        IEnumerable<StageItemData> symbols = TableBootstrap.SymbolItem?.Datas ?? new List<SymbolItemData>();
        IEnumerable<StageItemData> supports = TableBootstrap.SupportItem?.Datas ?? new List<SupportItemData>();
        return symbols.Concat(supports).Where(d => d.acquisitionType == ItemAcquisitionType.Initial).Select(d => d.id).OrderBy(id => id);
    }
}
