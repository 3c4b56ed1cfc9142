using tovask.Engine;

namespace tovask;

/// <summary>
/// One skill: its skill-level columns come from the first row of its id, and every row of the id adds one action.
/// Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class SkillData : TableData
{
    public int[] actionTagIds = Array.Empty<int>();
    public SymbolType symbolType;
    public int cooldownTurns;
    public int initialCooldownTurns;
    public int cooldownWave;
    public int limitCount;
    public float bulletLifeTime;
    public CharacterEffect actionEffect = new(string.Empty, TargetingInfo.TargetHeightPos.Hit, string.Empty, false);
    public string animation = string.Empty;
    public List<SkillAction> skillActions = new();
    public TriggerInfo triggerInfo = new();
    public string icon = string.Empty;
    public Color iconBG = Color.White;
    public string bullet = string.Empty;
    public StatusItem spendStatus;
    public TargetGroup spendTarget = TargetGroup.Enemy;
    public float spendValue;

    public SkillData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        skillActions = new List<SkillAction>();
        base.Init(data);
        AddData(data);
    }

    /// <summary>On a skill without actions reads the skill-level columns first; always appends an action.</summary>
    public void AddData(TSVRow data)
    {
        if (skillActions.Count == 0)
        {
            actionTagIds = ActionTagUtility.ParseIds(data.Get("actionTag"));
            symbolType = (SymbolType)data.GetInt("symbolType");
            icon = data.GetString("icon");
            string bg = data.GetString("iconBG");
            iconBG = bg.Length == 0 ? Color.White : Util.hexToColor(bg);
            bullet = data.GetString("bullet");
            limitCount = data.GetInt("limitCount");
            bulletLifeTime = data.GetFloat("bulletLifeTime");
            cooldownTurns = data.GetInt("cooldownTurns");
            initialCooldownTurns = data.GetInt("initialCooldownTurns");
            cooldownWave = data.GetInt("cooldownWave");
            animation = data.GetString("animation");
            actionEffect = CharacterEffect.Read(data, "actionEffect", "actionEffectPos", "actionSound", "actionEffectFollow");
            triggerInfo = new TriggerInfo(data);
            spendTarget = SheetEnum.Read(data, "spendTarget", TargetGroup.Enemy);
            spendStatus = SheetEnum.ReadStatus(data, "spendStatus", StatusItem.None);
            spendValue = data.GetFloat("spendValue");
        }

        skillActions.Add(new SkillAction(data));
    }

    public int level => 1;

    public ActionType actionType => skillActions.Count > 0 ? skillActions[0].actionType : ActionType.None;

    public TargetInfo? targetInfo => skillActions.Count > 0 ? skillActions[0].targetInfo : null;

    public int hitCount => skillActions.Count > 0 ? skillActions[0].hitCount : 0;

    /// <summary>Whether one of the skill's actions is of <paramref name="type"/> (asked at every action a unit runs: a
    /// plain loop, with no predicate made per call).</summary>
    public bool ContainActionType(ActionType type)
    {
        foreach (var action in skillActions)
        {
            if (action.actionType == type)
            {
                return true;
            }
        }

        return false;
    }

    public float CalcSkillStatus(SkillStatusItem statusItem, int level) =>
        skillActions.Count > 0 ? skillActions[0].CalcSkillStatus(statusItem, level) : 0f;

    /// <summary>The buff rows of every action in order; unknown ids give null entries.</summary>
    public List<BuffData?> GetBuffList()
    {
        var list = new List<BuffData?>();
        foreach (SkillAction action in skillActions)
        {
            BuffData?[]? buffs = action.GetBuffDatas();
            if (buffs != null)
            {
                list.AddRange(buffs);
            }
        }

        return list;
    }

    public string GetSkillBundleName() => bullet;
}
