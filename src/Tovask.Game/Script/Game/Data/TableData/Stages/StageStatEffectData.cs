/*
 * Turns one table row into a stat effect whose value grows with level and stack. Init fills the
 * fields by column name and casts the enum columns straight from their integers. GetValue computes
 * from those fields and the given context, and GetDelta builds on it to give the step between two
 * contexts.
 */
namespace tovask;

/// <summary>
/// One stat change of a stage stat effect group, valued by level and stack. Built during a table load on the
/// main thread; read-only afterwards.
/// </summary>
public class StageStatEffectData : TableData
{
    public int group;
    public StatModifierLifetime scope;
    public StatusItem statusItem;
    public decimal statValue;
    public decimal levelIncreaseValue;
    public decimal stackIncreaseValue;
    public EffectIntentDisplayMode intentDisplayMode;
    public string intentNameFallback = string.Empty;
    public StageStatEffectTargetMode targetMode;
    public int targetId;

    public StageStatEffectData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        scope = (StatModifierLifetime)data.GetInt("scope");
        statusItem = (StatusItem)data.GetInt("statusItem");
        statValue = data.GetDecimal("statValue", 0m);
        levelIncreaseValue = data.GetDecimal("levelIncreaseValue", 0m);
        stackIncreaseValue = data.GetDecimal("stackIncreaseValue", 0m);
        intentDisplayMode = (EffectIntentDisplayMode)data.GetInt("intentDisplayMode");
        intentNameFallback = data.GetString("name");
        targetMode = (StageStatEffectTargetMode)data.GetInt("targetMode");
        targetId = data.GetInt("targetId");
    }

    /// <summary>statValue + levelIncrease x (level - 1) + stackIncrease x stack, exact.</summary>
    public decimal GetValue(StageStatEffectValueContext context) =>
        statValue + (levelIncreaseValue * Math.Max(0, context.level - 1)) + (stackIncreaseValue * Math.Max(0, context.stack));

    /// <summary>
    /// statValue cancels out: from level 1, stack 0 to level 3, stack 2, with increases of 5 and 1,
    /// the result is 2 x 5 + 2 x 1 = 12.
    /// </summary>
    public decimal GetDelta(StageStatEffectValueContext current, StageStatEffectValueContext next) => GetValue(next) - GetValue(current);

    /// <summary>
    /// sourceSymbolId is ignored unless the mode is SourceSymbol.
    /// </summary>
    public int GetTargetId(int sourceSymbolId) => targetMode == StageStatEffectTargetMode.SourceSymbol ? sourceSymbolId : targetId;
}
