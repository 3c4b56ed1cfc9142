namespace tovask;

/// <summary>
/// The view model of a stage item: its table row (symbol item or support gear) with the level it is used at, its
/// fixed options and its base and stack stat rows. A view model built without a row (tests of stat code, items whose
/// row was removed) keeps only its kind and level. Main thread only; shared by reference between run items.
/// </summary>
public class StageItemVM
{
    private List<InvenOptionData>? _fixedOptions;

    public StageItemVM(StageItemType itemType, int level)
    {
        this.itemType = itemType;
        Level = level;
    }

    public StageItemVM(StageItemData data, int level)
    {
        Data = data;
        itemType = data.itemType;
        Level = Math.Max(1, level);
    }

    /// <summary>The item's table row, or none for a row-less view model.</summary>
    public StageItemData? Data { get; }

    /// <summary>The item (gear) id; 0 without a row.</summary>
    public int Id => Data?.id ?? 0;

    /// <summary>The item's kind from its table row.</summary>
    public StageItemType itemType { get; }

    /// <summary>The item's level.</summary>
    public int Level { get; set; }

    public int Grade => Data?.grade ?? 0;

    /// <summary>The options of the row's fixed option ids that the option table knows, in row order.</summary>
    public List<InvenOptionData> fixedOptions => _fixedOptions ??= ResolveFixedOptions();

    /// <summary>The base stat row for the item's level (a symbol's level row), or none.</summary>
    public BaseStatData? GetBaseStat()
    {
        if (Data is not SymbolItemData symbol)
            return null;
        var rows = TableBootstrap.SymbolStat?.GetGroup(symbol.symbolStat);
        if (rows == null || rows.Count == 0)
            return null;
        return rows[Math.Clamp(Level, 1, rows.Count) - 1];
    }

    /// <summary>None for stack 0; else the stack row at index min(stack, count) - 1; none without stack rows.</summary>
    public BaseStatData? GetStackStat(int stack)
    {
        if (stack <= 0 || Data is not SymbolItemData symbol)
            return null;
        var rows = TableBootstrap.StackStat?.GetGroup(symbol.stackStat);
        if (rows == null || rows.Count == 0)
            return null;
        return rows[Math.Min(stack, rows.Count) - 1];
    }

    private List<InvenOptionData> ResolveFixedOptions()
    {
        var result = new List<InvenOptionData>();
        if (Data?.fixedOptionIds == null)
            return result;
        foreach (var id in Data.fixedOptionIds)
        {
            var option = TableBootstrap.ItemOption?.Get(id);
            if (option != null)
                result.Add(option);
        }

        return result;
    }
}
