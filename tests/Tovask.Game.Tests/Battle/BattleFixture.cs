using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

/// <summary>Builds table rows from inline sheet text, battle units on the headless engine, and fake casters.</summary>
public static class BattleFixture
{
    /// <summary>Rows of a small sheet: a header line of column names, then one line per row (tab separated).</summary>
    public static List<TSVRow> Rows(params string[] lines) => TSVRow.FromTsv(string.Join("\n", lines));

    /// <summary>A skill from its rows (one per skill action, the first also giving the skill's own columns).</summary>
    public static SkillData Skill(params string[] lines)
    {
        var rows = Rows(lines);
        var skill = new SkillData(rows[0]);
        foreach (var row in rows.Skip(1))
        {
            skill.AddData(row);
        }

        return skill;
    }

    /// <summary>A one-action skill from column/value pairs: "name=value".</summary>
    public static SkillData Skill(int id, params string[] cells)
    {
        var columns = new List<string> { "id" };
        var values = new List<string> { id.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var cell in cells)
        {
            var split = cell.IndexOf('=', StringComparison.Ordinal);
            columns.Add(cell[..split]);
            values.Add(cell[(split + 1)..]);
        }

        return Skill(string.Join('\t', columns), string.Join('\t', values));
    }

    /// <summary>A one-action attack skill scaled by "atk".</summary>
    public static SkillAction AttackSkill(int power, int subType = 0) =>
        Skill(4001, "actionType=Attack", $"actionSubType={subType}", $"skillPower={power}", "penetration=0", "baseStatus=atk").skillActions[0];

    /// <summary>An action context with the attack multipliers and, when given, the stats that scale the hit instead of the caster's.</summary>
    public static ActionContext AttackContext(IStageStatus? stats, decimal atkMul = 1m, decimal pierceMul = 0m)
    {
        var context = ActionContext.Default();
        context.overrideStat = stats;
        context.atkMul = atkMul;
        context.pierceAtkMul = pierceMul;
        return context;
    }

    public static CharacterData Character(int id, UnitTypes unitType = UnitTypes.Character, string model = "Model_Test") =>
        new(Rows("id\tunitTypes\tmodel\tscale\tbaseStat", $"{id}\t{(int)unitType}\t{model}\t1\t0")[0]);

    /// <summary>A fresh headless engine with the tables registered (empty unless loaded before) and the unit and model templates.</summary>
    public static HeadlessHost NewHost()
    {
        EngineTestReset.ResetAll();
        Log.ConsoleEnabled = false;
        PrefabPoolManager.Reset();
        TableBootstrap.RegisterAll();
        BattleUnitTemplates.Register(new[] { "Model_Test" });
        return new HeadlessHost();
    }

    /// <summary>A fresh headless engine with the shipped tables loaded and the templates of their unit models.</summary>
    public static HeadlessHost NewHostWithShippedTables()
    {
        var host = NewHost();
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "tovask-battle-tests"));
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        BattleUnitTemplates.RegisterForTables();
        return host;
    }

    /// <summary>Shows a unit of the shipped content (no stage manager, no battlefield).</summary>
    public static async Task<CharacterObject> Show(StageCharacter unit)
    {
        var character = (CharacterObject)(await StageObject.CreateCharacterAsync(unit.unitType, null))!;
        await character.ShowObjectAsync(unit, System.Numerics.Vector3.Zero, FacingDirections.East, CancellationToken.None);
        return character;
    }

    /// <summary>
    /// Spawns a shown unit of that camp (no stage manager, no battlefield) whose stats come from the run's modifiers:
    /// <paramref name="hp"/> as its HP stat, a maximum shield of 1000 and any extra stats given.
    /// </summary>
    public static async Task<CharacterObject> SpawnUnit(CampType camp, decimal hp, decimal shield = 0m, FormationSlot slot = FormationSlot.Front,
        EnemyType enemyType = EnemyType.Normal, params (StatusItem Item, decimal Value)[] stats)
    {
        var unit = Unit(camp, hp, shield, slot, enemyType, stats);
        var character = (CharacterObject)(await StageObject.CreateCharacterAsync(unit.unitType, null))!;
        await character.ShowObjectAsync(unit, System.Numerics.Vector3.Zero, FacingDirections.East, CancellationToken.None);
        unit.hp = hp;
        unit.ChangeShield(shield);
        return character;
    }

    /// <summary>
    /// A logical unit of that camp on no engine (no scene object) whose stats come from the run's modifiers:
    /// <paramref name="hp"/> as its HP stat and current HP, a maximum shield of 1000, the shield given and any extra stats.
    /// </summary>
    public static StageCharacter Unit(CampType camp, decimal hp, decimal shield = 0m, FormationSlot slot = FormationSlot.Front,
        EnemyType enemyType = EnemyType.Normal, params (StatusItem Item, decimal Value)[] stats)
    {
        var data = Character(camp == CampType.Player ? 101000001 : 102000001, camp == CampType.Player ? UnitTypes.Character : UnitTypes.Enemy);
        var unit = new StageCharacter(CharacterVM.CreateReferenced(data, 1, enemyType), slot, camp);
        var modifiers = new CampStatModifierManager();
        var manager = modifiers.GetManager(camp);
        manager.AddModifier(StatModifierOrigin.Stock, StatModifierLifetime.Chapter, "test", StatusItem.hp, hp);
        manager.AddModifier(StatModifierOrigin.Stock, StatModifierLifetime.Chapter, "test", StatusItem.def, 1000m);
        foreach (var (item, value) in stats)
        {
            manager.AddModifier(StatModifierOrigin.Stock, StatModifierLifetime.Chapter, "test", item, value);
        }

        unit.SetStatModifierManager(modifiers);
        unit.RefreshMaxResources();
        unit.hp = hp;
        unit.ChangeShield(shield);
        return unit;
    }
}

/// <summary>A caster that is only numbers: HP and a stat bag, for rules that need no battlefield.</summary>
public sealed class FakeCaster : IActionOwner
{
    public StatValue Stats { get; } = new();
    public decimal Hp { get; set; } = 100m;
    public decimal MaxHp { get; set; } = 100m;
    public string uuid { get; set; } = "caster-1";
    public CampType campType { get; set; } = CampType.Enemy;
    public bool IsUnableToAct => false;
    public StageObject? Primary => null;
    public bool IsEndAct => true;
    public bool IsLive => Hp > 0m;
    public int LiveCount => IsLive ? 1 : 0;

    public void ReadyAction(ActionExecutionIntent intent)
    {
    }

    public void Drain(decimal recovery, StageObject? drainSource, bool effectShow)
    {
    }

    public decimal GetStatus(StatusItem statusItem) => statusItem switch
    {
        StatusItem.currentHp => Hp,
        StatusItem.maxHp => MaxHp,
        _ => Stats.GetStatus(statusItem),
    };

    public decimal GetFactor(StatusItem statusItem) => Stats.GetFactor(statusItem);
}
