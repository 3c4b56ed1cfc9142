using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The one view of a character: its row, its effective level (the server level plus level-ups reserved and not yet
/// confirmed), its base stats at that level, its costs, potential steps, skills and exclusive gears, and the requests
/// that change it on the server. Serves owned characters (over the character container) and enemies or previews (at a
/// fixed level). Created on demand and owned by its callers; keeps no subscription. Main thread.
/// </summary>
public class CharacterVM : VMEntry, IStageStatus, IModelGetter, IListData, IMasterItem
{
    private readonly ICharacterProvider _provider;

    // Read from the provider's row (again when a referenced view is renewed).
    private List<BaseStatData>? _baseStats;
    private List<LevelupPriceData>? _levelupPriceDatas;
    private ItemData? _pieceItemData;
    private Item? _pieceItem;
    private int _cachedStatLevel = -1;
    private BaseStatData? _cachedStat;

    /// <summary>One skill of the character: the skill row and the row's per-character cooldowns.</summary>
    public struct CharacterSkill
    {
        public SkillData? skillData;
        public CharacterData.SkillInfo skillInfo;

        public CharacterSkill(SkillData? skillData, CharacterData.SkillInfo skillInfo)
        {
            this.skillData = skillData;
            this.skillInfo = skillInfo;
        }
    }

    private CharacterVM(ICharacterProvider provider, EnemyType enemyType)
        : this(provider, enemyType, GameContext.Repository?.itemContainer)
    {
    }

    private CharacterVM(ICharacterProvider provider, EnemyType enemyType, ItemContainer? pieceItems)
    {
        _provider = provider;
        ReadRow(enemyType, pieceItems);
    }

    private void ReadRow(EnemyType enemyType, ItemContainer? pieceItems)
    {
        this.enemyType = enemyType;
        _cachedStatLevel = -1;
        _cachedStat = null;
        var data = _provider.CharacterData;
        _baseStats = TableBootstrap.BaseStat.GetGroup(data.baseStat);
        if (_baseStats == null)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "{0} Data Stat Is Null", data.id));
        }

        MaxLevel = GrowthRows.CharacterMaxLevel(data);
        _levelupPriceDatas = GrowthRows.CharacterLevelRows(data);

        _pieceItemData = TableBootstrap.Item.Get(data.pieceItem);
        _pieceItem = pieceItems?.GetOrCreate(data.pieceItem);
    }

    /// <summary>A character the player may own, over the character container (null: treated as not owned).</summary>
    public static CharacterVM CreateOwned(CharacterData characterData, CharacterContainer? characterContainer) =>
        new(new OwnedCharacterProvider(characterData, characterContainer), EnemyType.Normal);

    /// <summary>A character of an account other than the game context's: its records and piece items from <paramref name="repository"/>.</summary>
    public static CharacterVM CreateOwned(CharacterData characterData, UserDataRepository? repository) =>
        new(new OwnedCharacterProvider(characterData, repository?.characterContainer), EnemyType.Normal, repository?.itemContainer);

    /// <summary>A character of a row at a fixed level that the account need not own.</summary>
    public static CharacterVM CreateReferenced(CharacterData characterData, int level, EnemyType enemyType) =>
        new(new ReferencedCharacterProvider(characterData, Math.Max(1, level)), enemyType);

    /// <summary>
    /// Makes this referenced view, which nobody reads any more, the view <see cref="CreateReferenced"/> makes of the
    /// arguments; false (nothing changed) for an owned view.
    /// </summary>
    internal bool TryRenewReferenced(CharacterData characterData, int level, EnemyType enemyType)
    {
        if (_provider is not ReferencedCharacterProvider referenced)
        {
            return false;
        }

        referenced.Renew(characterData, Math.Max(1, level));
        ReadRow(enemyType, GameContext.Repository?.itemContainer);
        return true;
    }

    public int Id => Data.id;

    public CharacterData Data => _provider.CharacterData;

    public string Icon => Data.icon;

    public int Grade => Data.grade;

    public bool IsReferenced => _provider is ReferencedCharacterProvider;

    public Character? Character => _provider.Character;

    public bool IsActive => _provider.IsOwned;

    public int PotentialStep => Math.Max(0, Character?.potentialStep ?? 0);

    public EnemyType enemyType { get; set; }

    public int MaxLevel { get; set; }

    /// <summary>A referenced character's fixed level; an owned one's effective level.</summary>
    public int Level => IsReferenced
        ? _provider.Level
        : GrowthSnapshotService.GetEffectiveLevel(GrowthSnapshotType.Character, Id, _provider.Level);

    public bool IsMaxLevel => Level >= MaxLevel;

    public ItemData? PieceItemData => _pieceItemData;

    public Item? PieceItem => _pieceItem;

    public int NeedPiece => Data.needPiece;

    public List<LevelupPriceData>? LevelupPriceDatas => _levelupPriceDatas;

    public int LevelGrowthResetCost => Math.Max(0, ConfigTable.characterGrowthResetCost);

    /// <summary>The base-stat row of a level: index min(level, rows) - 1; null without a stat group.</summary>
    public BaseStatData? GetStat(int level)
    {
        if (_baseStats == null || _baseStats.Count == 0)
        {
            return null;
        }

        return _baseStats[Math.Clamp(level, 1, _baseStats.Count) - 1];
    }

    public BaseStatData? GetStat()
    {
        var level = Level;
        if (_cachedStatLevel != level)
        {
            _cachedStat = GetStat(level);
            _cachedStatLevel = level;
        }

        return _cachedStat;
    }

    public decimal GetStatus(StatusItem statusItem) => GetStat()?.GetStatus(statusItem) ?? 0m;

    public decimal GetFactor(StatusItem statusItem) => GetStat()?.GetFactor(statusItem) ?? 0m;

    /// <summary>The pieces that activate the character; empty when none are needed.</summary>
    public List<ConsumeData> GetActivePrice() => GrowthPrices.Activation(Data.needPiece, _pieceItemData);

    /// <summary>The cost of reaching <paramref name="targetLevel"/> from the level below: the row's prices, then its pieces.</summary>
    public List<ConsumeData> GetLevelPrice(int targetLevel) => GrowthPrices.Level(_levelupPriceDatas, targetLevel, _pieceItemData);

    /// <summary>What a growth reset gives back: the prices of every level from 2 to the current one, merged.</summary>
    public List<ConsumeData> GetLevelGrowthRefundPreview()
    {
        var level = Level;
        if (_levelupPriceDatas == null || level < 2)
        {
            return new List<ConsumeData>();
        }

        var prices = _levelupPriceDatas.Where(r => r.targetLevel >= 2 && r.targetLevel <= level).SelectMany(r => r.prices).ToList();
        return ConsumeDataExt.MergeList(prices);
    }

    public List<CharacterPotentialStepData> GetPotentialSteps() =>
        TableBootstrap.CharacterPotentialStep.GetListByCharacter(Id) ?? new List<CharacterPotentialStepData>();

    public List<CharacterPotentialStepData> GetUnlockedPotentialSteps() =>
        GetPotentialSteps().Where(s => s.stepOrder <= PotentialStep).ToList();

    public CharacterPotentialStepData? GetNextPotentialStep() => TableBootstrap.CharacterPotentialStep.GetStep(Id, PotentialStep + 1);

    /// <summary>The cost item of a potential step; empty without the step or a positive cost.</summary>
    public List<ConsumeData> GetPotentialUnlockPrice(int requestedStep) => GrowthRows.PotentialUnlockPrice(Id, requestedStep);

    public string GetBundleName() => Data.model ?? string.Empty;

    public string GetUIBundleName() => string.Format(CultureInfo.InvariantCulture, "UI_{0}", Data.model);

    public string GetSkin() => Data.skin ?? string.Empty;

    public CharacterSkill GetBasicSkill() => new(TableBootstrap.Skill.Get(Data.basicAction.skillId), Data.basicAction);

    public CharacterSkill GetWeekGuardSkill() => GetBasicSkill();

    public CharacterSkill GetGuardSkill() => GetBasicSkill();

    /// <summary>One skill per entry of the row, in row order, skipping ids the skill table does not know.</summary>
    public List<CharacterSkill> GetSkills()
    {
        var result = new List<CharacterSkill>();
        GetSkills(result);
        return result;
    }

    /// <summary>The skills <see cref="GetSkills()"/> lists, added to <paramref name="into"/>.</summary>
    public void GetSkills(List<CharacterSkill> into)
    {
        foreach (var info in Data.skills)
        {
            var skill = TableBootstrap.Skill.Get(info.skillId);
            if (skill != null)
            {
                into.Add(new CharacterSkill(skill, info));
            }
        }
    }

    /// <summary>The stage-item row of a gear id: symbol table first, then support table.</summary>
    public static StageItemData? GetStageItemData(int gearId) =>
        (StageItemData?)TableBootstrap.SymbolItem.Get(gearId) ?? TableBootstrap.SupportItem.Get(gearId);

    /// <summary>True for an exclusive gear id of this character or a gear of the same family as one of them.</summary>
    public bool IsExclusiveGearId(int gearId)
    {
        if (gearId <= 0 || Data.exclusiveGearIds == null || Data.exclusiveGearIds.Count == 0)
        {
            return false;
        }

        var gear = GetStageItemData(gearId);
        foreach (var id in Data.exclusiveGearIds)
        {
            if (id == gearId)
            {
                return true;
            }

            var exclusive = GetStageItemData(id);
            if (exclusive != null && gear != null && exclusive.gearFamilyId >= 1 && exclusive.gearFamilyId == gear.gearFamilyId)
            {
                return true;
            }
        }

        return false;
    }

    public List<StageItemData> GetExclusiveGearDatas() =>
        (Data.exclusiveGearIds ?? new List<int>()).Select(GetStageItemData).OfType<StageItemData>().ToList();

    /// <summary>The views of the exclusive gears at the level they fight at for a character level.</summary>
    public List<StageItemVM> GetExclusiveGears(int characterLevel) =>
        (Data.exclusiveGearIds ?? new List<int>()).Select(id => StageItemVMFactory.GetCharacterExclusiveVM(id, this, characterLevel))
            .OfType<StageItemVM>().ToList();

    public List<StageItemVM> GetExclusiveGears() => GetExclusiveGears(Level);

    /// <summary>The gears that go into battle in the chapter formation of this character.</summary>
    public List<int> GetEquippedGearIds() => GetEquippedGearIds(BattleContentType.Chapter);

    /// <summary>The gears that go into battle in this character's formation of a content (created when missing).</summary>
    public List<int> GetEquippedGearIds(BattleContentType contentType) =>
        GetEquippedGearIds(GameContext.Repository?.formationContainer?.GetOrCreate(contentType, Id));

    public List<int> GetEquippedGearIds(FormationData? formation) => GetEquippedGearIds(formation?.gearIds);

    /// <summary>The gears that go into battle: the first exclusive symbol gear, then the formation's gears, no repeats.</summary>
    public List<int> GetEquippedGearIds(IEnumerable<int>? formationGearIds)
    {
        var result = new List<int>();
        foreach (var id in Data.exclusiveGearIds ?? new List<int>())
        {
            if (GetStageItemData(id) is { itemType: StageItemType.Symbol })
            {
                result.Add(id);
                break;
            }
        }

        foreach (var id in formationGearIds ?? Enumerable.Empty<int>())
        {
            if (id > 0 && !result.Contains(id))
            {
                result.Add(id);
            }
        }

        return result;
    }

    public void RequestActive(Action<bool, string, JObject?>? onComplete) => GrowthService.ActivateCharacter(Id, onComplete);

    public void RequestLevelup(Action<bool, string, JObject?>? onComplete) => GrowthService.LevelUpCharacter(Id, onComplete);

    public void RequestUnlockPotential(Action<bool, string, JObject?>? onComplete) =>
        GrowthService.UnlockPotential(Id, PotentialStep + 1, onComplete);

    public void RequestResetLevelGrowth(Action<bool, string, JObject?>? onComplete) => GrowthService.ResetCharacterGrowth(Id, onComplete);
}
