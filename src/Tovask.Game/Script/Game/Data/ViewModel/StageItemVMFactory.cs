namespace tovask;

/// <summary>
/// Builds stage item view models for a run: by id, at a fixed level, resolved through a character's potential
/// replacements, and the weighted shop roll. The gear the account owns comes from <see cref="OwnedGearIds"/>; until
/// the account supplies it, the owned gear is the starting gear of the tables (acquisition type Initial). Main thread only.
/// </summary>
public static class StageItemVMFactory
{
    /// <summary>The ids of the gear the account owns (active for the shop); none means the tables' starting gear.</summary>
    public static Func<IEnumerable<int>>? OwnedGearIds { get; set; }

    /// <summary>The account level of an owned gear; none means level 1.</summary>
    public static Func<int, int>? OwnedGearLevel { get; set; }

    /// <summary>The symbol item row of the id, else the support item row, else none.</summary>
    public static StageItemData? GetData(int id) =>
        (StageItemData?)TableBootstrap.SymbolItem?.Get(id) ?? TableBootstrap.SupportItem?.Get(id);

    /// <summary>The view model of an item id at the account's level (level 1 when not owned); none without a row.</summary>
    public static StageItemVM? GetVM(int id)
    {
        var data = GetData(id);
        return data == null ? null : new StageItemVM(data, OwnedGearLevel?.Invoke(id) ?? 1);
    }

    /// <summary>A view model at a fixed level; none for an id without a row.</summary>
    public static StageItemVM? GetRuntimeVM(int id, int level)
    {
        var data = GetData(id);
        return data == null ? null : new StageItemVM(data, level);
    }

    /// <summary>
    /// The view of a gear for a run: the source gear of a replacement is used, at the rule's fixed gear level (else
    /// the account level), then replaced by the snapshot's replacement at the same level when that one is valid.
    /// </summary>
    public static StageItemVM? GetPotentialResolvedVM(int gearId, CharacterPotentialBattleSnapshot? potentialSnapshot,
        CharacterVM? characterVM, BattleRuleSnapshot? ruleSnapshot)
    {
        var sourceId = potentialSnapshot?.ResolveSourceGearId(gearId) ?? gearId;
        var source = GetData(sourceId) ?? GetData(gearId);
        if (source == null)
            return null;
        var level = ruleSnapshot != null && ruleSnapshot.gearLevelPolicy == BattleLevelPolicy.Fixed
            ? Math.Max(1, ruleSnapshot.gearLevel)
            : OwnedGearLevel?.Invoke(source.id) ?? 1;
        var resolvedId = potentialSnapshot?.ResolveGearId(source.id) ?? source.id;
        var resolved = resolvedId != source.id && potentialSnapshot != null && CharacterPotentialBattleSnapshot.IsValidReplacement(source.id, resolvedId)
            ? GetData(resolvedId) ?? source
            : source;
        return new StageItemVM(resolved, level);
    }

    /// <summary>
    /// One shop product: a row drawn by weight, then one candidate of its target type and group drawn uniformly
    /// among the owned gear and the character's exclusive gear that is not excluded, not already picked (id and
    /// family) and not held at its maximum quantity; the pick is added to the picked sets. None when nothing fits.
    /// </summary>
    public static StageItemVM? RollShopItem(IReadOnlyList<StageShopData>? rows, CharacterVM? characterVM, StageInventory? inventory,
        HashSet<int>? pickedIds, CharacterPotentialBattleSnapshot? potentialSnapshot, HashSet<int>? pickedGearFamilyIds,
        BattleRuleSnapshot? ruleSnapshot, IReadOnlyCollection<int>? excludedPublicGearIds = null)
    {
        if (rows == null || rows.Count == 0)
            return null;
        var total = rows.Sum(r => r.weight);
        if (total <= 0f)
            return null;
        var target = total * WeightedPick.Draw();
        StageShopData? row = null;
        var running = 0f;
        foreach (var candidateRow in rows)
        {
            running += candidateRow.weight;
            if (target <= running)
            {
                row = candidateRow;
                break;
            }
        }

        row ??= rows[^1];
        var candidates = new List<StageItemVM>();
        foreach (var id in CandidateIds(characterVM))
        {
            if (excludedPublicGearIds != null && excludedPublicGearIds.Contains(id))
                continue;
            var vm = GetPotentialResolvedVM(id, potentialSnapshot, characterVM, ruleSnapshot);
            if (vm?.Data == null || vm.itemType != row.targetType || !(TableBootstrap.GearGroup?.Matches(row.targetGroup, vm.Data) ?? false))
                continue;
            if (pickedIds != null && pickedIds.Contains(vm.Id))
                continue;
            if (pickedGearFamilyIds != null && vm.Data.gearFamilyId > 0 && pickedGearFamilyIds.Contains(vm.Data.gearFamilyId))
                continue;
            if (inventory != null && inventory.IsMaxQuantity(vm.itemType, vm.Id))
                continue;
            if (candidates.Any(c => c.Id == vm.Id))
                continue;
            candidates.Add(vm);
        }

        if (candidates.Count == 0)
            return null;
        var pick = candidates[Util.Rand(0, candidates.Count - 1)];
        pickedIds?.Add(pick.Id);
        if (pick.Data!.gearFamilyId > 0)
            pickedGearFamilyIds?.Add(pick.Data.gearFamilyId);
        return pick;
    }

    private static IEnumerable<int> CandidateIds(CharacterVM? characterVM)
    {
        var owned = OwnedGearIds?.Invoke() ?? StartingGearIds();
        foreach (var id in owned)
            yield return id;
        if (characterVM?.Data?.exclusiveGearIds != null)
        {
            foreach (var id in characterVM.Data.exclusiveGearIds)
                yield return id;
        }
    }

    private static IEnumerable<int> StartingGearIds()
    {
        var symbols = TableBootstrap.SymbolItem?.Datas ?? new List<SymbolItemData>();
        var supports = TableBootstrap.SupportItem?.Datas ?? new List<SupportItemData>();
        return symbols.Cast<StageItemData>().Concat(supports)
            .Where(d => d.acquisitionType == ItemAcquisitionType.Initial)
            .OrderBy(d => d.id)
            .Select(d => d.id);
    }
}
