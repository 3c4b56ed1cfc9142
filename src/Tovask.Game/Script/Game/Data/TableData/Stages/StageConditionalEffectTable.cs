using tovask.Engine;

namespace tovask;

/// <summary>The conditional effect rules by id, with group queries and the reference check. Main thread only.</summary>
public class StageConditionalEffectTable : IndexedTable<StageConditionalEffectData>
{
    private const string Tag = "[StageConditionalEffectTable] ";

    public StageConditionalEffectTable(string tableName)
        : base(tableName)
    {
    }

    protected override StageConditionalEffectData ParseJson(TSVRow data) => new(data);

    // The rules of each group and trigger point in row order, gathered for every group and trigger point at the first
    // ask after a load (a source first met in play then finds its rules gathered).
    private Dictionary<(int group, StageConditionalEffectTriggerType trigger), StageConditionalEffectData[]>? _byGroupAndTrigger;
    private HashSet<StageConditionalEffectTriggerType>? _triggers;

    /// <summary>The rules of a group at a trigger point, in row order; the same list for every ask until the next load
    /// (the empty array for a group without rules there).</summary>
    public IReadOnlyList<StageConditionalEffectData> GetByGroupAndTrigger(int group, StageConditionalEffectTriggerType triggerType)
    {
        _byGroupAndTrigger ??= GatherByGroupAndTrigger();
        return _byGroupAndTrigger.TryGetValue((group, triggerType), out var rows) ? rows : Array.Empty<StageConditionalEffectData>();
    }

    /// <summary>Whether the group has any rule at the trigger point.</summary>
    public bool HasRulesAt(int group, StageConditionalEffectTriggerType triggerType)
    {
        _byGroupAndTrigger ??= GatherByGroupAndTrigger();
        return _byGroupAndTrigger.ContainsKey((group, triggerType));
    }

    // The rows in table order under each group and trigger point they name.
    private Dictionary<(int group, StageConditionalEffectTriggerType trigger), StageConditionalEffectData[]> GatherByGroupAndTrigger()
    {
        var lists = new Dictionary<(int group, StageConditionalEffectTriggerType trigger), List<StageConditionalEffectData>>();
        foreach (var row in _dict.Values)
        {
            if (!lists.TryGetValue((row.group, row.triggerType), out var list))
            {
                list = new List<StageConditionalEffectData>();
                lists.Add((row.group, row.triggerType), list);
            }

            list.Add(row);
        }

        var gathered = new Dictionary<(int group, StageConditionalEffectTriggerType trigger), StageConditionalEffectData[]>(lists.Count);
        foreach (var (key, list) in lists)
        {
            gathered.Add(key, list.ToArray());
        }

        return gathered;
    }

    /// <summary>Whether any rule of the table fires at the trigger point.</summary>
    public bool HasRulesAt(StageConditionalEffectTriggerType triggerType)
    {
        if (_triggers == null)
        {
            _triggers = new HashSet<StageConditionalEffectTriggerType>();
            foreach (var row in _dict.Values)
            {
                _triggers.Add(row.triggerType);
            }
        }

        return _triggers.Contains(triggerType);
    }

    protected override void ClearIndexes()
    {
        _byGroupAndTrigger = null;
        _triggers = null;
    }

    public List<StageConditionalEffectData> GetGroupList(int group) => _dict.Values.Where(r => r.group == group).ToList();

    /// <summary>Checks every rule's references and values; logs each fault and answers whether all passed.</summary>
    public bool ValidateReferences() => TableReferenceCheck.Run(Tag, _dict.Count, CheckReferences());

    /// <summary>
    /// The faults of the rules: conditions and values a rule needs, and the stat effect group, skill or buff (with
    /// its config) that its effect names in the loaded tables. The load logs them; the content rules report them.
    /// </summary>
    public List<TableFault> CheckReferences()
    {
        var faults = new List<TableFault>();
        void Fault(StageConditionalEffectData row, string column, string message) => faults.Add(TableFault.AtRow(TableName, row.id, column, message));

        foreach (StageConditionalEffectData row in _dict.Values)
        {
            if (row.conditionType == StageConditionalEffectConditionType.ActionCountEvery && row.conditionValue < 1)
            {
                Fault(row, "conditionValue", F("ActionCountEvery requires a positive conditionValue, not {0}", row.conditionValue));
            }

            if (row.useTriggerMultiplier && row.effectType != StageConditionalEffectType.StageStatEffect)
            {
                Fault(row, "useTriggerMultiplier", "useTriggerMultiplier can only be used with StageStatEffect, not " + TypeName(row.effectType));
            }

            switch (row.effectType)
            {
                case StageConditionalEffectType.StageStatEffect:
                    if (row.effectId <= 0 || TableBootstrap.StageStatEffect.GetGroupList(row.effectId).Count == 0)
                    {
                        Fault(row, "effectId", F("must name a stage stat effect group; group {0} does not exist", row.effectId));
                    }

                    break;
                case StageConditionalEffectType.Skill:
                    if (row.effectId <= 0 || TableBootstrap.Skill.Get(row.effectId) == null)
                    {
                        Fault(row, "effectId", F("must name a skill; skill {0} does not exist", row.effectId));
                    }

                    break;
                case StageConditionalEffectType.GainGrivel:
                case StageConditionalEffectType.RequestRespin:
                    if (row.effectValue <= 0)
                    {
                        Fault(row, "effectValue", F("{0} requires a positive effectValue, not {1}", TypeName(row.effectType), row.effectValue));
                    }

                    break;
                case StageConditionalEffectType.RepeatSourceAction:
                    // The repeat needs its source still in the plan; once the action has run, the source has left it.
                    if (row.triggerType == StageConditionalEffectTriggerType.ActionAfter)
                    {
                        Fault(row, "triggerType", "a repeat of the source action can never fire after the action has run");
                    }

                    if (row.effectValue != 1)
                    {
                        Fault(row, "effectValue", F("a repeat of the source action must have the value 1, not {0}", row.effectValue));
                    }

                    break;
                case StageConditionalEffectType.Buff:
                    BuffData? buff = row.effectId > 0 ? TableBootstrap.Buff.Get(row.effectId) : null;
                    if (buff == null)
                    {
                        Fault(row, "effectId", F("must name a buff; buff {0} does not exist", row.effectId));
                    }
                    else if (TableBootstrap.BuffConfig.Get(buff.configId) == null)
                    {
                        Fault(row, "effectId", F("buff {0} has the missing config {1}", buff.id, buff.configId));
                    }

                    break;
                default:
                    Fault(row, "effectType", F("unsupported effectType {0}", (int)row.effectType));
                    break;
            }
        }

        return faults;
    }

    private static string TypeName(StageConditionalEffectType type) => EnumHelper.FastToString(type);

    private static string F(string format, params object[] args) => TableReferenceCheck.Format(format, args);
}
