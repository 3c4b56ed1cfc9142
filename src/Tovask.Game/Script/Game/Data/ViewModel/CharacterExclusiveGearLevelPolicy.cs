namespace tovask;

/// <summary>
/// Decides the level a character's exclusive symbol gear fights at: the first rule found by gear id, gear family and
/// character, else the default (the character's level), capped by the rule's override or the gear's maximum level.
/// The override maps start empty; nothing in the client fills them yet. Static; main thread.
/// </summary>
public static class CharacterExclusiveGearLevelPolicy
{
    public static readonly CharacterExclusiveGearLevelRule DefaultRule = CharacterExclusiveGearLevelRule.SameAsCharacterLevel(0);

    public static Dictionary<int, CharacterExclusiveGearLevelRule> CharacterRules { get; } = new();

    public static Dictionary<int, CharacterExclusiveGearLevelRule> GearFamilyRules { get; } = new();

    public static Dictionary<int, CharacterExclusiveGearLevelRule> GearRules { get; } = new();

    /// <summary>The hook where rules from data would be installed.</summary>
    public static void ConfigureRules()
    {
    }

    public static bool AppliesTo(StageItemData? gearData) => gearData is { itemType: StageItemType.Symbol };

    public static CharacterExclusiveGearLevelRule ResolveRule(CharacterVM? characterVM, StageItemData gearData)
    {
        if (GearRules.TryGetValue(gearData.id, out var byGear))
        {
            return byGear;
        }

        if (gearData.gearFamilyId >= 1 && GearFamilyRules.TryGetValue(gearData.gearFamilyId, out var byFamily))
        {
            return byFamily;
        }

        if (characterVM != null && CharacterRules.TryGetValue(characterVM.Id, out var byCharacter))
        {
            return byCharacter;
        }

        return DefaultRule;
    }

    public static int ResolveLevel(CharacterVM? characterVM, StageItemVM? gearVM, int characterLevel)
    {
        if (gearVM == null)
        {
            return 0;
        }

        if (!AppliesTo(gearVM.Data))
        {
            return gearVM.Level;
        }

        var rule = ResolveRule(characterVM, gearVM.Data!);
        var level = Math.Max(1, rule.ResolveRawLevel(characterLevel));
        var cap = rule.MaxLevelOverride >= 1 ? rule.MaxLevelOverride : gearVM.MaxLevel;
        return cap >= 1 ? Math.Min(level, cap) : level;
    }

    public static void SetCharacterRule(int characterId, CharacterExclusiveGearLevelRule rule) => Set(CharacterRules, characterId, rule);

    public static void SetGearFamilyRule(int gearFamilyId, CharacterExclusiveGearLevelRule rule) => Set(GearFamilyRules, gearFamilyId, rule);

    public static void SetGearRule(int gearId, CharacterExclusiveGearLevelRule rule) => Set(GearRules, gearId, rule);

    public static void ClearOverrides()
    {
        CharacterRules.Clear();
        GearFamilyRules.Clear();
        GearRules.Clear();
    }

    private static void Set(Dictionary<int, CharacterExclusiveGearLevelRule> map, int id, CharacterExclusiveGearLevelRule rule)
    {
        if (id >= 1)
        {
            map[id] = rule;
        }
    }
}
