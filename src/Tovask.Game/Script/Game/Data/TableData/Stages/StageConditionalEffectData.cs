using System.Collections.Concurrent;
using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// One rule of a conditional effect group: its trigger, condition, chance, use limit, camp and effect.
/// Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class StageConditionalEffectData : TableData
{
    public StageConditionalEffectTriggerType triggerType;
    public StageConditionalEffectConditionType conditionType;
    public int conditionValue;
    public int group;
    public decimal chance = 100m;
    public StageEffectLimitScope limitScope;
    public StageEffectLimitKeyType limitKeyType;
    public int limitCount;
    public CampType targetCamp = CampType.Player;
    public StageConditionalEffectType effectType;
    public int effectId;
    public int effectValue;
    public bool useTriggerMultiplier;

    public StageConditionalEffectData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        triggerType = (StageConditionalEffectTriggerType)data.GetInt("triggerType");
        conditionType = (StageConditionalEffectConditionType)data.GetInt("conditionType");
        conditionValue = data.GetInt("conditionValue");
        group = data.GetInt("group");
        chance = data.GetDecimal("chance", 0m);
        if (chance <= 0m)
        {
            chance = 100m;
        }

        limitScope = (StageEffectLimitScope)data.GetInt("limitScope");
        limitKeyType = (StageEffectLimitKeyType)data.GetInt("limitKeyType");
        limitCount = data.GetInt("limitCount");
        int camp = data.GetInt("targetCamp");
        targetCamp = camp is 0 or 1 ? CampType.Player : (CampType)camp;
        effectType = (StageConditionalEffectType)data.GetInt("effectType");
        effectId = data.GetInt("effectId");
        effectValue = data.GetInt("effectValue");
        useTriggerMultiplier = data.GetBoolean("useTriggerMultiplier");
    }

    /// <summary>
    /// Rolls the chance: always true at 100 or more; otherwise a draw in hundredths of a percent, so a fractional
    /// chance such as 12.5 succeeds exactly 12.5 % of the time.
    /// </summary>
    public bool CheckChance()
    {
        if (chance >= 100m)
        {
            return true;
        }

        return RollsUnder(chance, GlobalRandom.Range(0, 10000));
    }

    /// <summary>Whether a draw of 0 to 9 999 (hundredths of a percent) succeeds at the chance in percent.</summary>
    internal static bool RollsUnder(decimal chance, int draw) => draw < chance * 100m;

    /// <summary>Whether the rule's condition holds for the event; false without an event or a battle.</summary>
    public bool CheckCondition(StageConditionalEffectTriggerContext? context)
    {
        SlotBattleInfo? battle = context?.Battle;
        if (context == null || battle == null)
        {
            return false;
        }

        return conditionType switch
        {
            StageConditionalEffectConditionType.None => true,
            StageConditionalEffectConditionType.CurrentTurnAtLeast => battle.CurrentTurn >= conditionValue,
            StageConditionalEffectConditionType.CurrentTurnAfter => battle.CurrentTurn > conditionValue,
            StageConditionalEffectConditionType.FirstActionOfTurn => context.IsFirstActionOfTurn,
            StageConditionalEffectConditionType.ActionCountEvery => conditionValue >= 1
                && context.CompletedActionCountInStage > 0
                && context.CompletedActionCountInStage % conditionValue == 0,
            _ => false,
        };
    }

    /// <summary>The condition for the battle alone (so per-action conditions are false here).</summary>
    public bool CheckCondition(SlotBattleInfo? battle) => CheckCondition(StageConditionalEffectTriggerContext.ForBattle(battle));

    // The limit keys made so far, one per source the key tells apart: the same sources ask again at every trigger.
    // A table row is shared by every battle of the process (tests play several at once), hence a concurrent map.
    // Its comparer is made with the type (the default one would be made at the first ask that compares two keys).
    private static readonly IEqualityComparer<(string? Item, int Symbol)> SourceComparer = EqualityComparer<(string? Item, int Symbol)>.Default;
    private readonly ConcurrentDictionary<(string? Item, int Symbol), string> _limitKeys = new(SourceComparer);

    /// <summary>The key under which uses of the rule are counted (made once per source, then kept).</summary>
    public string BuildLimitKey(string sourceItemKey, int sourceSymbolId)
    {
        var source = limitKeyType switch
        {
            StageEffectLimitKeyType.SourceItemAndSymbol => (sourceItemKey, sourceSymbolId),
            StageEffectLimitKeyType.SourceSymbol => (null, sourceSymbolId),
            StageEffectLimitKeyType.SourceItem => (sourceItemKey, 0),
            _ => ((string?)null, 0),
        };
        return _limitKeys.TryGetValue(source, out var key) ? key : _limitKeys.GetOrAdd(source, FormatLimitKey(sourceItemKey, sourceSymbolId));
    }

    private string FormatLimitKey(string sourceItemKey, int sourceSymbolId) => limitKeyType switch
    {
        StageEffectLimitKeyType.SourceItemAndSymbol => string.Format(CultureInfo.InvariantCulture, "{0}:source:{1}:symbol:{2}", id, sourceItemKey, sourceSymbolId),
        StageEffectLimitKeyType.SourceSymbol => string.Format(CultureInfo.InvariantCulture, "{0}:symbol:{1}", id, sourceSymbolId),
        StageEffectLimitKeyType.SourceItem => string.Format(CultureInfo.InvariantCulture, "{0}:source:{1}", id, sourceItemKey),
        _ => string.Format(CultureInfo.InvariantCulture, "{0}:effect:{1}", id, effectId),
    };
}
