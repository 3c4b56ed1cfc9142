/*
 * Choice settings get these values by casting a sheet integer, so sheets depend on the numbers.
 */
namespace tovask;

public enum BattleChoicePresentationType
{
    NormalCard = 0,
    MajorDecision = 1,
}
