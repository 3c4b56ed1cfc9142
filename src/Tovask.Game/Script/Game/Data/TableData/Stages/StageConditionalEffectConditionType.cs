/*
 * Selects the test CheckCondition runs; a number not listed here fails it.
 */
namespace tovask;

public enum StageConditionalEffectConditionType
{
    None = 0,
    CurrentTurnAtLeast = 1,
    CurrentTurnAfter = 2,
    FirstActionOfTurn = 10,
    ActionCountEvery = 11,
}
