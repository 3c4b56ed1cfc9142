using tovask.Engine;

namespace tovask;

/// <summary>
/// View of a character or an enemy built from its table row: identity, level, stats at that level, model and skin names,
/// and the skills it fights with. This form covers referenced characters (enemies, previews); created on demand by its
/// callers, holds only table rows. Main thread.
/// </summary>
public class CharacterVM
{
    private readonly List<BaseStatData>? _baseStats;
    private readonly int _level;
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

    private CharacterVM(CharacterData data, int level, EnemyType enemyType, bool isReferenced)
    {
        Data = data;
        _level = Math.Max(1, level);
        this.enemyType = enemyType;
        IsReferenced = isReferenced;
        _baseStats = TableBootstrap.BaseStat?.GetGroup(data.baseStat);
        if (_baseStats == null)
        {
            Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Data Stat Is Null", data.id));
        }

        MaxLevel = _baseStats?.Count ?? 0;
    }

    /// <summary>A character of a row at a given level that the account need not own.</summary>
    public static CharacterVM CreateReferenced(CharacterData characterData, int level, EnemyType enemyType) =>
        new(characterData, level, enemyType, true);

    public int Id => Data.id;

    public CharacterData Data { get; }

    public int Level => _level;

    public int MaxLevel { get; }

    public bool IsReferenced { get; }

    public int PotentialStep => 0;

    public EnemyType enemyType { get; }

    public string Icon => Data.icon;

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
        if (_cachedStatLevel != Level)
        {
            _cachedStat = GetStat(Level);
            _cachedStatLevel = Level;
        }

        return _cachedStat;
    }

    public decimal GetStatus(StatusItem statusItem) => GetStat()?.Value.GetStatus(statusItem) ?? 0m;

    public decimal GetFactor(StatusItem statusItem) => GetStat()?.Value.GetFactor(statusItem) ?? 0m;

    public string GetBundleName() => Data.model ?? string.Empty;

    public string GetUIBundleName() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "UI_{0}", Data.model);

    public string GetSkin() => Data.skin ?? string.Empty;

    /// <summary>Whether the gear is one of the character's exclusive gears.</summary>
    public bool IsExclusiveGearId(int gearId) => Data.exclusiveGearIds.Contains(gearId);

    /// <summary>
    /// The gears the character takes into a run: of its exclusive gears the first that is a symbol item, then the
    /// given formation gear ids; positive and each once.
    /// </summary>
    public List<int> GetEquippedGearIds(IEnumerable<int>? formationGearIds)
    {
        var result = new List<int>();
        var exclusive = Data.exclusiveGearIds.FirstOrDefault(id => TableBootstrap.SymbolItem?.Get(id) != null);
        if (exclusive > 0)
            result.Add(exclusive);
        if (formationGearIds != null)
        {
            foreach (var id in formationGearIds)
            {
                if (id > 0 && !result.Contains(id))
                    result.Add(id);
            }
        }

        return result;
    }

    public CharacterSkill GetBasicSkill() => new(TableBootstrap.Skill?.Get(Data.basicAction.skillId), Data.basicAction);

    public CharacterSkill GetWeekGuardSkill() => GetBasicSkill();

    public CharacterSkill GetGuardSkill() => GetBasicSkill();

    /// <summary>One skill per entry of the row, in row order, skipping ids the skill table does not know.</summary>
    public List<CharacterSkill> GetSkills()
    {
        var result = new List<CharacterSkill>();
        foreach (var info in Data.skills)
        {
            var skill = TableBootstrap.Skill?.Get(info.skillId);
            if (skill != null)
            {
                result.Add(new CharacterSkill(skill, info));
            }
        }

        return result;
    }
}
