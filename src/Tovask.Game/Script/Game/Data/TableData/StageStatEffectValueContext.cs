namespace tovask;

/// <summary>The level (at least 1) and stack (at least 0) at which a stage stat effect is valued. Immutable value.</summary>
public readonly struct StageStatEffectValueContext
{
    public readonly int level;
    public readonly int stack;

    public StageStatEffectValueContext(int level, int stack)
    {
        this.level = Math.Max(1, level);
        this.stack = Math.Max(0, stack);
    }

    public static StageStatEffectValueContext Default => new(1, 0);
}
