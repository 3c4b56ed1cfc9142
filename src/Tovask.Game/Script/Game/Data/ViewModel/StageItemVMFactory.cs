namespace tovask;

/// <summary>
/// The factory through which the client obtains stage item views (owned views over the repository's stage item
/// container, referenced and runtime copies, the views a character's exclusive gears fight with, potential-resolved
/// views), and the two random choices that put gear into a run: a battle card's random item of a gear group and one
/// stage shop slot. Both choose only among gear the player owns and activated plus the run character's exclusive gear,
/// each resolved through the run's battle rule and potential snapshots. Static and stateless; main thread.
/// Kept whole: its views and both random choices resolve gear through the same battle rule and potential snapshots.
/// </summary>
public static class StageItemVMFactory
{
    private static StageItemContainer? Container => GameContext.Repository?.stageItemContainer;

    /// <summary>The symbol-item row of the id, else the support-item row, else null.</summary>
    public static StageItemData? GetTableData(int id) => CharacterVM.GetStageItemData(id);

    /// <summary>An owned view when the repository has a stage item container, else a referenced view at level 1.</summary>
    public static StageItemVM? GetVM(int id) => GetVM(id, GameContext.Repository);

    /// <summary>An owned view over <paramref name="repository"/>'s records when there is one, else a referenced view at level 1.</summary>
    public static StageItemVM? GetVM(int id, UserDataRepository? repository)
    {
        var row = GetTableData(id);
        if (row == null)
        {
            return null;
        }

        return repository != null ? StageItemVM.CreateOwned(row, repository) : StageItemVM.CreateReferenced(row, 1);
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

    /// <summary>A view of the id at the rule's fixed gear level when the rule fixes one.</summary>
    public static StageItemVM? GetVM(int id, BattleRuleSnapshot? battleRuleSnapshot) => ApplyBattleGearLevel(GetVM(id), battleRuleSnapshot);

    /// <summary>A runtime copy at the rule's fixed gear level when the view exists and the rule fixes one; else the view.</summary>
    public static StageItemVM? ApplyBattleGearLevel(StageItemVM? sourceVM, BattleRuleSnapshot? battleRuleSnapshot)
    {
        var level = ResolveBattleGearLevel(battleRuleSnapshot);
        return sourceVM?.Data != null && level >= 1 ? KeptRuntime(sourceVM.Data, level) : sourceVM;
    }

    /// <summary>The rule's fixed gear level (at least 1), or -1 when the rule fixes none.</summary>
    public static int ResolveBattleGearLevel(BattleRuleSnapshot? battleRuleSnapshot) =>
        battleRuleSnapshot is { gearLevelPolicy: BattleLevelPolicy.Fixed } ? Math.Max(1, battleRuleSnapshot.gearLevel) : -1;

    /// <summary>The requested level; else the rule's fixed level; else the snapshot's; else the character's; else 1.</summary>
    public static int ResolveCharacterLevel(CharacterVM? character, CharacterPotentialBattleSnapshot? snapshot, int requestedCharacterLevel,
        BattleRuleSnapshot? battleRuleSnapshot)
    {
        if (requestedCharacterLevel > 0)
        {
            return requestedCharacterLevel;
        }

        if (battleRuleSnapshot is { characterLevelPolicy: BattleLevelPolicy.Fixed })
        {
            return Math.Max(1, battleRuleSnapshot.characterLevel);
        }

        if (snapshot is { characterLevel: > 0 })
        {
            return snapshot.characterLevel;
        }

        return character?.Level ?? 1;
    }

    /// <summary>The view of a character's exclusive symbol gear at the level it fights at; other gear unchanged.</summary>
    public static StageItemVM? GetCharacterExclusiveVM(int id, CharacterVM? character, int characterLevel)
    {
        var vm = GetKeptVM(id);
        if (vm?.Data == null || character == null || !character.IsExclusiveGearId(id) || !CharacterExclusiveGearLevelPolicy.AppliesTo(vm.Data))
        {
            return vm;
        }

        var level = characterLevel < 1 ? character.Level : characterLevel;
        return KeptRuntime(vm.Data, CharacterExclusiveGearLevelPolicy.ResolveLevel(character, vm, level));
    }

    /// <summary>An owned view of the snapshot's character, or null.</summary>
    public static CharacterVM? ResolveSnapshotCharacter(CharacterPotentialBattleSnapshot? snapshot) =>
        snapshot is { characterId: >= 1 } && GameContext.Repository != null ? CharacterVMFactory.CreatePlayer(snapshot.characterId) : null;

    public static StageItemVM? GetPotentialResolvedVM(int sourceId, CharacterPotentialBattleSnapshot? snapshot) =>
        GetPotentialResolvedVM(sourceId, snapshot, ResolveSnapshotCharacter(snapshot), -1, null);

    public static StageItemVM? GetPotentialResolvedVM(int sourceId, CharacterPotentialBattleSnapshot? snapshot, CharacterVM? character, int characterLevel) =>
        GetPotentialResolvedVM(sourceId, snapshot, character, characterLevel, null);

    public static StageItemVM? GetPotentialResolvedVM(int sourceId, CharacterPotentialBattleSnapshot? snapshot, CharacterVM? character, BattleRuleSnapshot? rule) =>
        GetPotentialResolvedVM(sourceId, snapshot, character, -1, rule);

    /// <summary>
    /// The view of a gear for a run: the gear the potential chain starts from, at the rule's fixed level or the level the
    /// character's exclusive gear fights at, then replaced by a stronger variant of its family when the snapshot says so.
    /// </summary>
    public static StageItemVM? GetPotentialResolvedVM(int sourceId, CharacterPotentialBattleSnapshot? snapshot, CharacterVM? character, int characterLevel,
        BattleRuleSnapshot? rule)
    {
        if (snapshot != null)
        {
            sourceId = snapshot.ResolveSourceGearId(sourceId);
        }

        characterLevel = ResolveCharacterLevel(character, snapshot, characterLevel, rule);
        var baseVM = ResolveBattleGearLevel(rule) < 1 ? GetCharacterExclusiveVM(sourceId, character, characterLevel) : ApplyBattleGearLevel(GetKeptVM(sourceId), rule);
        return GetPotentialResolvedVM(baseVM, snapshot, character, characterLevel, rule);
    }

    public static StageItemVM? GetPotentialResolvedVM(StageItemVM? sourceVM, CharacterPotentialBattleSnapshot? snapshot) =>
        GetPotentialResolvedVM(sourceVM, snapshot, ResolveSnapshotCharacter(snapshot), -1, null);

    public static StageItemVM? GetPotentialResolvedVM(StageItemVM? sourceVM, CharacterPotentialBattleSnapshot? snapshot, CharacterVM? character, int characterLevel) =>
        GetPotentialResolvedVM(sourceVM, snapshot, character, characterLevel, null);

    public static StageItemVM? GetPotentialResolvedVM(StageItemVM? sourceVM, CharacterPotentialBattleSnapshot? snapshot, CharacterVM? character, BattleRuleSnapshot? rule) =>
        GetPotentialResolvedVM(sourceVM, snapshot, character, -1, rule);

    public static StageItemVM? GetPotentialResolvedVM(StageItemVM? sourceVM, CharacterPotentialBattleSnapshot? snapshot, CharacterVM? character, int characterLevel,
        BattleRuleSnapshot? rule)
    {
        if (sourceVM?.Data == null)
        {
            return sourceVM;
        }

        var vm = sourceVM;
        var fixedLevel = ResolveBattleGearLevel(rule);
        if (fixedLevel >= 1)
        {
            vm = KeptRuntime(sourceVM.Data, fixedLevel);
        }
        else if (character != null && character.IsExclusiveGearId(sourceVM.Id) && CharacterExclusiveGearLevelPolicy.AppliesTo(sourceVM.Data))
        {
            var level = ResolveCharacterLevel(character, snapshot, characterLevel, rule);
            vm = KeptRuntime(sourceVM.Data, CharacterExclusiveGearLevelPolicy.ResolveLevel(character, sourceVM, level));
        }

        var id = snapshot?.ResolveGearId(vm.Id) ?? vm.Id;
        if (id == vm.Id)
        {
            return vm;
        }

        var variant = GetTableData(id);
        return IsValidVariant(vm.Data, variant) ? KeptRuntime(variant!, vm.Level) : vm;
    }

    /// <summary>Same item type and gear family, and the other row a higher variant rank.</summary>
    public static bool IsValidVariant(StageItemData? sourceData, StageItemData? resolvedData) =>
        sourceData != null && resolvedData != null && sourceData.itemType == resolvedData.itemType && sourceData.gearFamilyId >= 1
        && sourceData.gearFamilyId == resolvedData.gearFamilyId && sourceData.variantRank < resolvedData.variantRank;

    /// <summary>
    /// A battle card's random item: one candidate of the item type and gear group among the owned active gear (one per
    /// gear family) and the character's exclusive gear; null when nothing fits.
    /// </summary>
    public static StageItemVM? GetRandomItem(StageItemType stageItemType, StageInventory? inventory, int gearGroupId, CharacterVM? character,
        CharacterPotentialBattleSnapshot? potentialSnapshot, BattleRuleSnapshot? battleRuleSnapshot)
    {
        // The candidates in collections kept between draws (main thread only; a draw runs inside no other).
        var pool = RandomPool;
        var ids = RandomPoolIds;
        var families = RandomPoolFamilies;
        pool.Clear();
        ids.Clear();
        families.Clear();
        var filter = new CandidateFilter(character, potentialSnapshot, inventory, (int)stageItemType, gearGroupId, null, null, battleRuleSnapshot, null, shopRules: false);
        var container = Container;
        if (container == null)
        {
            foreach (var row in OwnedActiveRows())
            {
                filter.TryAdd(pool, ids, families, row, fromExclusiveList: false);
            }
        }
        else
        {
            // The container's rows as OwnedActiveRows gives them, walked without an iterator.
            foreach (var record in container.hasItems.Values)
            {
                if (record is { active: true, Data: { } row })
                {
                    filter.TryAdd(pool, ids, families, row, fromExclusiveList: false);
                }
            }
        }

        if (character?.Data.exclusiveGearIds is { } exclusiveIds)
        {
            // The character's exclusive gear as GetExclusiveGearDatas gives it.
            foreach (var id in exclusiveIds)
            {
                if (CharacterVM.GetStageItemData(id) is { } row)
                {
                    filter.TryAdd(pool, ids, families, row, fromExclusiveList: true);
                }
            }
        }

        var picked = pool.Count == 0 ? null : pool[Util.Rand(0, pool.Count - 1)].VM;
        pool.Clear();
        return picked;
    }

    private static readonly List<Candidate> RandomPool = new();
    private static readonly HashSet<int> RandomPoolIds = new();
    private static readonly HashSet<int> RandomPoolFamilies = new();

    /// <summary>
    /// One stage shop slot: a row drawn by weight (rows of weight 0 are never drawn), then one candidate of its target
    /// type and gear group; public gear is offered as it is, exclusive gear resolved through the potential snapshot.
    /// The pick joins the picked ids and families. Null when no row has weight or nothing fits. Only the pick's view is
    /// made: a public candidate is judged by the row its view would show (<see cref="CandidateFilter"/>).
    /// </summary>
    public static StageItemVM? RollShopItem(IReadOnlyList<StageShopData>? rows, CharacterVM? characterVM, StageInventory? inventory,
        HashSet<int>? pickedIds, CharacterPotentialBattleSnapshot? potentialSnapshot, HashSet<int>? pickedGearFamilyIds,
        BattleRuleSnapshot? ruleSnapshot, IReadOnlyCollection<int>? excludedPublicGearIds = null)
    {
        var row = PickWeightedRow(rows, GlobalRandomValue());
        if (row == null)
        {
            return null;
        }

        var pool = ShopPool;
        var ids = ShopPoolIds;
        pool.Clear();
        ids.Clear();
        var filter = new CandidateFilter(characterVM, potentialSnapshot, inventory, (int)row.targetType, row.targetGroup, pickedIds, pickedGearFamilyIds,
            ruleSnapshot, excludedPublicGearIds, shopRules: true);
        var container = Container;
        if (container == null)
        {
            foreach (var data in OwnedActiveRows())
            {
                filter.TryAdd(pool, ids, null, data, fromExclusiveList: false);
            }
        }
        else
        {
            // The container's rows as OwnedActiveRows gives them, walked without an iterator.
            foreach (var record in container.hasItems.Values)
            {
                if (record is { active: true, Data: { } data })
                {
                    filter.TryAdd(pool, ids, null, data, fromExclusiveList: false);
                }
            }
        }

        if (characterVM?.Data.exclusiveGearIds is { } exclusiveIds)
        {
            // The character's exclusive gear as GetExclusiveGearDatas gives it.
            foreach (var id in exclusiveIds)
            {
                if (CharacterVM.GetStageItemData(id) is { } data)
                {
                    filter.TryAdd(pool, ids, null, data, fromExclusiveList: true);
                }
            }
        }

        if (pool.Count == 0)
        {
            return null;
        }

        var picked = pool[Util.Rand(0, pool.Count - 1)];
        pool.Clear();
        var item = picked.VM ?? ApplyBattleGearLevel(GetKeptVM(picked.Data.id), ruleSnapshot)!;
        pickedIds?.Add(item.Id);
        if (item.Data!.gearFamilyId > 0)
        {
            pickedGearFamilyIds?.Add(item.Data.gearFamilyId);
        }

        return item;
    }

    /// <summary>
    /// The first row whose running weight reaches <paramref name="unit"/> × total, skipping rows of weight 0 or less
    /// (so a draw of exactly 0 never lands on a weightless first row); null when no row has weight.
    /// </summary>
    public static StageShopData? PickWeightedRow(IReadOnlyList<StageShopData>? rows, float unit)
    {
        if (rows == null)
        {
            return null;
        }

        // Summed as the sum of floats always was: in double, then cut to float.
        var sum = 0d;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].weight > 0)
            {
                sum += rows[i].weight;
            }
        }

        var total = (float)sum;
        if (total <= 0f)
        {
            return null;
        }

        var roll = Math.Clamp(unit, 0f, 1f) * total;
        var running = 0f;
        StageShopData? last = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.weight <= 0)
            {
                continue;
            }

            last = row;
            running += row.weight;
            if (running >= roll)
            {
                return row;
            }
        }

        // Rounding may leave the sum a hair under a roll of the whole total: the last weighted row takes it.
        return last;
    }

    /// <summary>Whether excluding these ids bans the row: an id excludes its whole gear family.</summary>
    public static bool IsExcludedPublicShopGear(StageItemData? sourceData, IReadOnlyCollection<int>? excludedPublicGearIds)
    {
        if (sourceData == null || excludedPublicGearIds == null || excludedPublicGearIds.Count == 0)
        {
            return false;
        }

        var key = sourceData.gearFamilyId >= 1 ? sourceData.gearFamilyId : sourceData.id;
        foreach (var id in excludedPublicGearIds)
        {
            if ((GetTableData(id) is { gearFamilyId: >= 1 } row ? row.gearFamilyId : id) == key)
            {
                return true;
            }
        }

        return false;
    }

    // A uniform draw in [0, 1] with both ends included.
    private static float GlobalRandomValue() => tovask.Engine.GlobalRandom.Value;

    // The rows of the records the player owns and activated, in container order; the tables' starting gear while no
    // account is loaded.
    private static IEnumerable<StageItemData> OwnedActiveRows()
    {
        var container = Container;
        if (container == null)
        {
            IEnumerable<StageItemData> symbols = TableBootstrap.SymbolItem.Datas ?? new List<SymbolItemData>();
            IEnumerable<StageItemData> supports = TableBootstrap.SupportItem.Datas ?? new List<SupportItemData>();
            return symbols.Concat(supports).Where(d => d.acquisitionType == ItemAcquisitionType.Initial).OrderBy(d => d.id);
        }

        return container.hasItems.Values.Where(r => r is { active: true } && r.Data != null).Select(r => r!.Data!);
    }

    /// <summary>
    /// The view <see cref="GetVM(int)"/> makes, the one made for an earlier ask of the id (a shop pick, a gear a run
    /// resolves) while it is still what making it anew would give: an owned view shows the records as they are when
    /// read and holds nothing of its own.
    /// </summary>
    public static StageItemVM? GetKeptVM(int id)
    {
        var repository = GameContext.Repository;
        var row = GetTableData(id);
        if (row == null || repository == null)
        {
            return GetVM(id, repository);
        }

        var views = t_shopViews ??= new Dictionary<int, StageItemVM>();
        if (views.TryGetValue(id, out var kept) && kept.IsOwnedViewOf(row, repository))
        {
            return kept;
        }

        var vm = StageItemVM.CreateOwned(row, repository);
        views[id] = vm;
        return vm;
    }

    // The owned views asked for by id (per thread: each game's main thread has its own).
    [ThreadStatic]
    private static Dictionary<int, StageItemVM>? t_shopViews;

    // The battle copy of a row at a level that resolving gear makes: the one made for an earlier resolution while it is
    // still what making it anew would give (a battle copy holds nothing of its own either).
    private static StageItemVM KeptRuntime(StageItemData data, int level)
    {
        var copies = t_runtimeViews ??= new Dictionary<(int, int), StageItemVM>();
        if (copies.TryGetValue((data.id, level), out var kept) && kept.IsRuntimeViewOf(data, level))
        {
            return kept;
        }

        var vm = StageItemVM.CreateRuntime(data, level);
        copies[(data.id, level)] = vm;
        return vm;
    }

    [ThreadStatic]
    private static Dictionary<(int, int), StageItemVM>? t_runtimeViews;

    // A shop roll's candidates and their ids, kept between rolls (main thread only; a roll runs inside no other).
    private static readonly List<Candidate> ShopPool = new();
    private static readonly HashSet<int> ShopPoolIds = new();

    /// <summary>Makes room at the battle's set-up in the shop rolls' candidate lists for every item row (a roll's
    /// candidates are item rows, each once).</summary>
    public static void KeepRoomForRolls()
    {
        var rows = TableBootstrap.SymbolItem.Rows.Count + TableBootstrap.SupportItem.Rows.Count;
        ShopPool.EnsureCapacity(rows);
        ShopPoolIds.EnsureCapacity(rows);

        // The views of the gear a shop can offer (the player's active records), kept as a pick would keep them. Only
        // those whose piece item the account holds already: making a view adds a missing one to the account, which
        // the shop's roll does, not the set-up.
        var repository = GameContext.Repository;
        if (Container is not { } container || repository?.itemContainer is not { } pieceItems)
        {
            return;
        }

        foreach (var record in container.hasItems.Values)
        {
            if (record is { active: true, Data: { } data } && GetTableData(data.id) is { } row && pieceItems.Get(row.pieceItemId) != null)
            {
                GetKeptVM(row.id);
            }
        }
    }

    // A candidate of a roll: the row it offers and its view, or none for a public shop candidate, whose view is made
    // only once it is picked.
    private readonly record struct Candidate(StageItemData Data, StageItemVM? VM);

    // The candidate filter shared by both rolls.
    private readonly struct CandidateFilter
    {
        private readonly CharacterVM? _character;
        private readonly CharacterPotentialBattleSnapshot? _snapshot;
        private readonly StageInventory? _inventory;
        private readonly int _targetType;
        private readonly int _gearGroupId;
        private readonly HashSet<int>? _pickedIds;
        private readonly HashSet<int>? _pickedFamilies;
        private readonly BattleRuleSnapshot? _rule;
        private readonly IReadOnlyCollection<int>? _excluded;
        private readonly bool _shopRules;

        public CandidateFilter(CharacterVM? character, CharacterPotentialBattleSnapshot? snapshot, StageInventory? inventory, int targetType, int gearGroupId,
            HashSet<int>? pickedIds, HashSet<int>? pickedFamilies, BattleRuleSnapshot? rule, IReadOnlyCollection<int>? excluded, bool shopRules)
        {
            _character = character;
            _snapshot = snapshot;
            _inventory = inventory;
            _targetType = targetType;
            _gearGroupId = gearGroupId;
            _pickedIds = pickedIds;
            _pickedFamilies = pickedFamilies;
            _rule = rule;
            _excluded = excluded;
            _shopRules = shopRules;
        }

        public void TryAdd(List<Candidate> pool, HashSet<int> ids, HashSet<int>? families, StageItemData? row, bool fromExclusiveList)
        {
            if (row == null || (!fromExclusiveList && IsExcludedPublicShopGear(row, _excluded)))
            {
                return;
            }

            if (_gearGroupId != 0 && TableBootstrap.GearGroup.Matches(_gearGroupId, row) != true)
            {
                return;
            }

            var isExclusive = row.acquisitionType == ItemAcquisitionType.Exclusive;
            if (isExclusive != fromExclusiveList || (isExclusive && _character?.IsExclusiveGearId(row.id) != true))
            {
                return;
            }

            StageItemVM? vm = null;
            StageItemData? resolved;
            if (_shopRules && !fromExclusiveList)
            {
                // Public gear is offered as ApplyBattleGearLevel(GetVM(id)) shows it: its view's row is the id's table
                // row whatever level the rule fixes, and making a view only adds the row's piece item to the account's
                // item container when it is missing, done here as it was when every candidate's view was made.
                resolved = GetTableData(row.id);
                if (resolved != null)
                {
                    GameContext.Repository?.itemContainer?.GetOrCreate(resolved.pieceItemId);
                }
            }
            else
            {
                var sourceId = _snapshot?.ResolveSourceGearId(row.id) ?? row.id;
                if (row.variantRank >= 1 && sourceId == row.id && (_shopRules || row.gearFamilyId >= 1))
                {
                    return;
                }

                vm = GetPotentialResolvedVM(sourceId, _snapshot, _character, -1, _rule);
                resolved = vm?.Data;
            }

            if (resolved == null)
            {
                return;
            }

            if ((resolved.acquisitionType == ItemAcquisitionType.Exclusive && _character?.IsExclusiveGearId(resolved.id) != true)
                || (_targetType != -1 && (int)resolved.itemType != _targetType)
                || _pickedIds?.Contains(resolved.id) == true
                || (resolved.gearFamilyId >= 1 && _pickedFamilies?.Contains(resolved.gearFamilyId) == true)
                || _inventory?.IsMaxQuantity(resolved.itemType, resolved.id) == true
                || !ids.Add(resolved.id))
            {
                return;
            }

            if (families != null && resolved.gearFamilyId >= 1 && !families.Add(resolved.gearFamilyId))
            {
                return;
            }

            pool.Add(new Candidate(resolved, vm));
        }
    }
}
