namespace tovask;

/// <summary>How an exclusive gear's fighting level follows its character's level.</summary>
public enum CharacterExclusiveGearLevelRuleType
{
    CharacterLevel = 0,
    BasePlusDividedCharacterLevel = 1,
    Fixed = 2,
}
