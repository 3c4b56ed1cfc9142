/*
 * Names the moments that rules are gathered under, cast from the sheet's triggerType number.
 */
namespace tovask;

public enum StageConditionalEffectTriggerType
{
    None = 0,
    TurnStart = 1,
    SymbolSettleBefore = 2,
    SymbolSettleAfter = 3,
    BattleStart = 10,
    StageStart = 11,
    ActionPlanAdded = 20,
    ActionAfter = 21,
    Burst = 30,
    FullBurst = 31,
}
