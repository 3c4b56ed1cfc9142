using System.Globalization;

namespace tovask;

/// <summary>
/// The odds of a gacha tab, worked out from the master data of the random box (or drop group) its products grant:
/// one group per box row with the rewards it can give, and all entries merged and ordered by chance, smallest first.
/// Computed once when the odds button is pressed. Main thread.
/// </summary>
public sealed class GachaPercentPopupData : IPopupData
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ShopSectionTabBindData? tabBindData;
    public ConsumeData? sourceReward;
    public List<GachaPercentGroupData> groups = new();
    public List<DropPercentage> percentages = new();
#pragma warning restore IDE1006

    public bool IsValid => percentages.Count > 0;

    public static GachaPercentPopupData Create(ShopSectionTabBindData? tabBindData)
    {
        var data = new GachaPercentPopupData { tabBindData = tabBindData };
        data.sourceReward = FindSource(tabBindData);
        data.groups = BuildGroups(data.sourceReward);
        data.percentages = DropPercentage.MergeList(data.groups.SelectMany(g => g.Percentages))
            .OrderBy(p => p.percentage)
            .ToList();
        return data;
    }

    /// <summary>The first random box or drop reward of the tab's products (by sort, each row's rewards in order).</summary>
    public static ConsumeData? FindSource(ShopSectionTabBindData? tabBindData)
    {
        if (tabBindData == null)
        {
            return null;
        }

        foreach (var product in tabBindData.Products.Where(p => p?.ProductData != null).OrderBy(p => p!.ProductData!.sort))
        {
            foreach (var reward in product!.ProductData!.Rewards)
            {
                if (reward is { consumeType: ConsumeType.RandomBox or ConsumeType.Drop })
                {
                    return reward;
                }
            }
        }

        return null;
    }

    public static List<GachaPercentGroupData> BuildGroups(ConsumeData? source)
    {
        var groups = new List<GachaPercentGroupData>();
        if (source == null || !TableBootstrap.IsCreated)
        {
            return groups;
        }

        if (source.consumeType == ConsumeType.RandomBox)
        {
            if (TableBootstrap.GetRandomBox(source.consumeId) is not { } box)
            {
                return groups;
            }

            foreach (var row in box.boxDatasDic.Values.SelectMany(l => l).OrderBy(r => r.subGroup).ThenBy(r => r.sort))
            {
                if (GachaPercentGroupData.Create(row) is { } group)
                {
                    groups.Add(group);
                }
            }
        }
        else if (source.consumeType == ConsumeType.Drop)
        {
            if (TableBootstrap.GetDropData(source.consumeId) is not { } drop)
            {
                return groups;
            }

            foreach (var entry in DropPercentage.MergeList(drop.GetDropPercentages(100m)))
            {
                groups.Add(new GachaPercentGroupData(null, string.Empty, new List<DropPercentage> { entry }, 1, 1));
            }
        }

        return groups;
    }

    /// <summary>A chance in percent as the odds show it: at most four decimals, rounded half away from zero, trailing
    /// zeros dropped ("0.1235%", "5%").</summary>
    public static string FormatPercent(decimal percentage) =>
        Math.Round(percentage, 4, MidpointRounding.AwayFromZero).ToString("0.####", CultureInfo.InvariantCulture) + "%";

    /// <summary>"x10" for equal bounds, else "x10~30".</summary>
    public static string FormatAmount(long min, long max) =>
        min == max
            ? string.Format(CultureInfo.InvariantCulture, "x{0}", min)
            : string.Format(CultureInfo.InvariantCulture, "x{0}~{1}", min, max);
}

/// <summary>One group of the odds: a random box row (or one reward of a drop group) with its entries, its total chance
/// and the amounts one draw gives. Main thread.</summary>
public sealed class GachaPercentGroupData
{
    public GachaPercentGroupData(RandomBoxData? source, string icon, List<DropPercentage> percentages, long minFactor, long maxFactor)
    {
        this.source = source;
        this.icon = icon ?? string.Empty;
        Percentages = percentages;
        AmountMin = percentages.Count == 0 ? 0 : percentages.Min(p => p.reward.consumeVal_min) * minFactor;
        AmountMax = percentages.Count == 0 ? 0 : percentages.Max(p => p.reward.consumeVal_max) * maxFactor;
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public readonly RandomBoxData? source;
    public readonly string icon;
#pragma warning restore IDE1006

    public List<DropPercentage> Percentages { get; }

    public long AmountMin { get; }

    public long AmountMax { get; }

    public decimal Percentage => Percentages.Sum(p => p.percentage);

    public bool CanExpand => Percentages.Count > 1 && Percentages.Any(p =>
        p.reward.consumeType != Percentages[0].reward.consumeType || p.reward.consumeId != Percentages[0].reward.consumeId);

    public string Name => source != null ? source.name : Percentages.Count > 0 ? Percentages[0].reward.name : string.Empty;

    public string Icon => !string.IsNullOrEmpty(icon) ? icon : CanExpand ? string.Empty : Percentages.Count > 0 ? Percentages[0].reward.icon : string.Empty;

    public string Atlas => CanExpand ? UISpriteAtlas.IconAtlas : Percentages.Count > 0 ? Percentages[0].reward.atlas : UISpriteAtlas.IconAtlas;

    /// <summary>The group of a random box row: none for a missing row, one without a reward, a rate of 0 or less, an
    /// amount below 1 or no entry with a chance; else its entries merged, by reward id.</summary>
    public static GachaPercentGroupData? Create(RandomBoxData? row)
    {
        if (row == null || row.IsNoReward || row.rate <= 0 || row.amountMax < 1)
        {
            return null;
        }

        var entries = DropPercentage.MergeList(row.GetDropPercentages())
            .Where(p => p.percentage > 0)
            .OrderBy(p => p.reward.consumeId)
            .ToList();
        return entries.Count == 0 ? null : new GachaPercentGroupData(row, row.icon, entries, row.amountMin, row.amountMax);
    }
}
