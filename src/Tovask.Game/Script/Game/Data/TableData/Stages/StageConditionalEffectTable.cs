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

    public List<StageConditionalEffectData> GetByGroupAndTrigger(int group, StageConditionalEffectTriggerType triggerType) =>
        _dict.Values.Where(r => r.group == group && r.triggerType == triggerType).ToList();

    public List<StageConditionalEffectData> GetGroupList(int group) => _dict.Values.Where(r => r.group == group).ToList();

    /// <summary>Checks every rule's references and values; logs each error and answers whether all passed.</summary>
    public bool ValidateReferences() => TableReferenceCheck.Run(Tag, _dict.Count, CountReferenceErrors);

    private int CountReferenceErrors()
    {
        int errors = 0;
        foreach (StageConditionalEffectData row in _dict.Values)
        {
            if (row.conditionType == StageConditionalEffectConditionType.ActionCountEvery && row.conditionValue < 1)
            {
                Log.Error(F(Tag + "ActionCountEvery requires a positive conditionValue. id:{0}, conditionValue:{1}", row.id, row.conditionValue));
                errors++;
            }

            if (row.useTriggerMultiplier && row.effectType != StageConditionalEffectType.StageStatEffect)
            {
                Log.Error(F(Tag + "useTriggerMultiplier can only be used with StageStatEffect. id:{0}, effectType:{1}", row.id, TypeName(row.effectType)));
                errors++;
            }

            switch (row.effectType)
            {
                case StageConditionalEffectType.StageStatEffect:
                    if (row.effectId <= 0 || (TableBootstrap.StageStatEffect?.GetGroupList(row.effectId).Count ?? 0) == 0)
                    {
                        Log.Error(F(Tag + "Invalid StageStatEffect reference. id:{0}, effectId:{1}", row.id, row.effectId));
                        errors++;
                    }

                    break;
                case StageConditionalEffectType.Skill:
                    if (row.effectId <= 0 || TableBootstrap.Skill?.Get(row.effectId) == null)
                    {
                        Log.Error(F(Tag + "Invalid Skill reference. id:{0}, effectId:{1}", row.id, row.effectId));
                        errors++;
                    }

                    break;
                case StageConditionalEffectType.GainGrivel:
                case StageConditionalEffectType.RequestRespin:
                    if (row.effectValue <= 0)
                    {
                        Log.Error(F(Tag + "Direct effect requires a positive effectValue. id:{0}, effectType:{1}, effectValue:{2}", row.id, TypeName(row.effectType), row.effectValue));
                        errors++;
                    }

                    break;
                case StageConditionalEffectType.RepeatSourceAction:
                    if (row.effectValue != 1)
                    {
                        Log.Error(F(Tag + "RepeatSourceAction effectValue must be 1. id:{0}, effectValue:{1}", row.id, row.effectValue));
                        errors++;
                    }

                    break;
                case StageConditionalEffectType.Buff:
                    BuffData? buff = row.effectId > 0 ? TableBootstrap.Buff?.Get(row.effectId) : null;
                    if (buff == null)
                    {
                        Log.Error(F(Tag + "Invalid Buff reference. id:{0}, effectId:{1}", row.id, row.effectId));
                        errors++;
                    }
                    else if (TableBootstrap.BuffConfig?.Get(buff.configId) == null)
                    {
                        Log.Error(F(Tag + "Invalid BuffConfig reference. id:{0}, buffId:{1}, configId:{2}", row.id, buff.id, buff.configId));
                        errors++;
                    }

                    break;
                default:
                    Log.Error(F(Tag + "Unsupported effectType. id:{0}, effectType:{1}", row.id, (int)row.effectType));
                    errors++;
                    break;
            }
        }

        return errors;
    }

    private static string TypeName(StageConditionalEffectType type) => EnumHelper.FastToString(type);

    private static string F(string format, params object[] args) => TableReferenceCheck.Format(format, args);
}
