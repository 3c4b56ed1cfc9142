/*
 * Names for the numbers that ProfileIconData casts from conditionType, without checking them.
 */
namespace tovask;

public enum ProfileIconConditionType
{
    Always = 0,
    CharacterOwned = 1,
}
