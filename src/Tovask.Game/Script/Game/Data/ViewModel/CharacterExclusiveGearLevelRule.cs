namespace tovask;

/// <summary>
/// One rule for the level an exclusive gear fights at: the character's level, a base plus the character's level
/// divided by a divisor, or a fixed level, optionally capped. Value type; any thread.
/// </summary>
public readonly struct CharacterExclusiveGearLevelRule
{
    public CharacterExclusiveGearLevelRule(CharacterExclusiveGearLevelRuleType ruleType, int baseLevel, int divisor, int fixedLevel, int maxLevelOverride)
    {
        RuleType = ruleType;
        BaseLevel = baseLevel;
        Divisor = Math.Max(1, divisor);
        FixedLevel = fixedLevel;
        MaxLevelOverride = Math.Max(0, maxLevelOverride);
    }

    public CharacterExclusiveGearLevelRuleType RuleType { get; }

    public int BaseLevel { get; }

    public int Divisor { get; }

    public int FixedLevel { get; }

    /// <summary>A cap above 0 replaces the gear's own maximum level.</summary>
    public int MaxLevelOverride { get; }

    public static CharacterExclusiveGearLevelRule SameAsCharacterLevel(int maxLevelOverride) =>
        new(CharacterExclusiveGearLevelRuleType.CharacterLevel, 0, 1, 0, maxLevelOverride);

    public static CharacterExclusiveGearLevelRule BasePlusDivided(int baseLevel, int divisor, int maxLevelOverride) =>
        new(CharacterExclusiveGearLevelRuleType.BasePlusDividedCharacterLevel, baseLevel, divisor, 0, maxLevelOverride);

    public static CharacterExclusiveGearLevelRule Fixed(int fixedLevel, int maxLevelOverride) =>
        new(CharacterExclusiveGearLevelRuleType.Fixed, 0, 1, fixedLevel, maxLevelOverride);

    /// <summary>The uncapped level for a character level.</summary>
    public int ResolveRawLevel(int characterLevel)
    {
        if (RuleType == CharacterExclusiveGearLevelRuleType.Fixed)
        {
            return FixedLevel;
        }

        var level = Math.Max(1, characterLevel);
        return RuleType == CharacterExclusiveGearLevelRuleType.BasePlusDividedCharacterLevel ? BaseLevel + (level / Divisor) : level;
    }
}
