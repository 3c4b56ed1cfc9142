namespace tovask;

/// <summary>The level and stack at which a buff's stat effects are resolved. A plain value.</summary>
public readonly record struct BuffStatEffectApplyContext(StageStatEffectValueContext ValueContext)
{
    /// <summary>The context of a buff level (at least 1) and stack 0.</summary>
    public static BuffStatEffectApplyContext FromBuffLevel(int level) =>
        new(new StageStatEffectValueContext(Math.Max(1, level), 0));
}
