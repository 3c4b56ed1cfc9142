namespace tovask.ContentLint;

/// <summary>Every stage shop row can offer something: some stage item of its kind matches its gear group. A row that
/// matches nothing is still drawn by its weight and leaves its shop slot empty.</summary>
public sealed class ShopOfferLintPass : ILintPass
{
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var shop = content.Sheet("310_stageShop");
        var rules = content.Sheet("108_gearGroup")?.Rows ?? Array.Empty<SheetRow>();
        if (shop == null)
        {
            yield break;
        }

        var items = new List<(long Type, long Group)>();
        foreach (var (sheet, type) in new[] { ("104_symbolItem", (long)StageItemType.Symbol), ("105_supportItem", (long)StageItemType.Support) })
        {
            foreach (var row in content.Sheet(sheet)?.Rows ?? Array.Empty<SheetRow>())
            {
                // A row's item group falls back to its grade when missing or negative; exclusive gear is offered only
                // through its character, so it does not fill a shop slot of everyone.
                if (row.Long("acquisitionType") == (long)ItemAcquisitionType.Exclusive)
                {
                    continue;
                }

                var group = row.Long("group") is { } g && g >= 0 ? g : row.Long("grade") ?? 0;
                items.Add((type, group));
            }
        }
        foreach (var row in shop.Rows)
        {
            var targetType = row.Long("targetType") ?? (long)StageItemType.Symbol;
            var targetGroup = row.Long("targetGroup") ?? 0;
            var candidates = items.Where(i => targetType == (long)StageItemType.None || i.Type == targetType).ToList();
            var groupRules = rules.Where(r => r.Long("group") == targetGroup).ToList();
            var matched = targetGroup == 0
                ? candidates.Count > 0
                : candidates.Any(i => groupRules.Any(r => (r.Long("itemType") ?? (long)StageItemType.None) is var t && (t == (long)StageItemType.None || t == i.Type)
                                                          && (r.Long("itemGroup") ?? 0) is var ig && (ig == 0 || ig == i.Group)));
            if (!matched)
            {
                yield return LintIssue.At(shop, row, "targetGroup", $"no {(targetType == (long)StageItemType.Support ? "support" : "symbol")} item matches gear group {targetGroup}");
            }
        }
    }
}
