namespace tovask;

/// <summary>
/// The numbers behind an item's description: its stat values, option values per stack, and what the run's stat
/// modifiers add on top. Static and stateless.
/// </summary>
public static partial class GearStatProcessor
{
    /// <summary>The modifier origins of a runtime bonus: every origin but buffs.</summary>
    public const StatModifierOrigin RuntimeBonusOrigins =
        StatModifierOrigin.StageStatEffect | StatModifierOrigin.Stock | StatModifierOrigin.Legacy | StatModifierOrigin.BattleCard;

    /// <summary>A main stat shown as a range: its base, minimum and maximum status items.</summary>
    public readonly record struct RangeStatusGroup(StatusItem baseStatus, StatusItem minStatus, StatusItem maxStatus);

    public static readonly IReadOnlyList<RangeStatusGroup> RangeStatusGroups = new[]
    {
        new RangeStatusGroup(StatusItem.atkMul, StatusItem.atkMul_min, StatusItem.atkMul_max),
        new RangeStatusGroup(StatusItem.pierceMul, StatusItem.pierceMul_min, StatusItem.pierceMul_max),
        new RangeStatusGroup(StatusItem.shieldMul, StatusItem.shieldMul_min, StatusItem.shieldMul_max),
        new RangeStatusGroup(StatusItem.addCurrency, StatusItem.addCurrency_min, StatusItem.addCurrency_max),
        new RangeStatusGroup(StatusItem.recovery, StatusItem.recovery_min, StatusItem.recovery_max),
    };

    public static readonly IReadOnlySet<StatusItem> RangeMergedStatusSet =
        RangeStatusGroups.SelectMany(g => new[] { g.baseStatus, g.minStatus, g.maxStatus }).ToHashSet();

    public static decimal GetStat(BaseStatData? statData, StatusItem statusItem) => statData?.Value.GetStatus(statusItem) ?? 0m;

    public static decimal GetItemStat(BaseStatData? baseStatData, BaseStatData? stackStatData, StatusItem statusItem) =>
        GetStat(baseStatData, statusItem) + GetStat(stackStatData, statusItem);

    /// <summary>What the run's stat modifiers add on top of the item's own value (global, plus the symbol's own for a symbol item).</summary>
    public static decimal GetRuntimeBonus(StatModifierManager? statModifierManager, IGearStatus? item, StatusItem statusItem)
    {
        var vm = item?.itemVM;
        if (statModifierManager == null || vm == null)
        {
            return 0m;
        }

        var bonus = statModifierManager.GetGlobalStat(statusItem, RuntimeBonusOrigins);
        if (vm.itemType == StageItemType.Symbol && vm.Data != null)
        {
            bonus += statModifierManager.GetSymbolStat(vm.Data.id, statusItem, RuntimeBonusOrigins);
        }

        return bonus;
    }

    public static decimal GetRuntimeRangeBonus(StatModifierManager? statModifierManager, IGearStatus? item, StatusItem baseStatus, StatusItem rangeStatus) =>
        GetRuntimeBonus(statModifierManager, item, baseStatus) + GetRuntimeBonus(statModifierManager, item, rangeStatus);

    public static decimal GetSymbolOptionValue(InvenOptionData? option, int stack)
    {
        if (option == null)
        {
            return 0m;
        }

        return option.stackType == StackType.Additive ? option.statVal * (stack + 1) : option.statVal;
    }

    public static decimal GetSymbolOptionStackUpValue(InvenOptionData? option) =>
        option == null || option.stackType != StackType.Additive ? 0m : option.statVal;
}
