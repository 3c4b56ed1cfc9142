namespace tovask.Tutorial;

/// <summary>
/// The tutorial scenario service. This smallest form holds the shop pattern that a tutorial scenario prepares for the
/// next stage shop; taking it clears it, so one pattern serves one offer. Main thread only; process-wide.
/// </summary>
public static class TutorialScenarioService
{
    private static TutorialShopPatternData? _preparedShopPattern;

    /// <summary>Prepares the pattern the next shop offer uses.</summary>
    public static void PrepareShopPattern(TutorialShopPatternData? pattern) => _preparedShopPattern = pattern;

    /// <summary>Hands out the prepared shop pattern and clears it; false and none when there is none.</summary>
    public static bool TryConsumeShopPattern(out TutorialShopPatternData? pattern)
    {
        pattern = _preparedShopPattern;
        _preparedShopPattern = null;
        return pattern != null;
    }

    public static void Reset() => _preparedShopPattern = null;
}
