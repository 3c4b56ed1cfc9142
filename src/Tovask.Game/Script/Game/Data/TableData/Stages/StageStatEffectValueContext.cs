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

    /// <summary>The level and stack of a run inventory item; <see cref="Default"/> without an item.</summary>
    public static StageStatEffectValueContext From(StageInventoryItem? item) =>
        item == null ? Default : new StageStatEffectValueContext(item.level, item.stack);

    /// <summary>The level of the item's view model and the item's stack; <see cref="Default"/> without an item or view model.</summary>
    public static StageStatEffectValueContext From(IGearStatus? item) =>
        item?.itemVM == null ? Default : new StageStatEffectValueContext(item.itemVM.Level, item.stack);

    /// <summary>As <see cref="From(IGearStatus)"/> with <paramref name="applyStack"/> in place of the item's stack.</summary>
    public static StageStatEffectValueContext From(IGearStatus? item, int applyStack) =>
        item?.itemVM == null ? Default : new StageStatEffectValueContext(item.itemVM.Level, applyStack);
}
