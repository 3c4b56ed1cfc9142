namespace tovask;

/// <summary>
/// A character's or a gear's growth numbers from its table rows alone: the level cap, the price of a level, the
/// activation and potential-step prices. The view models show these and the local server's handlers charge them, so the
/// two read one rule; neither needs the other. Stateless; main thread (reads the tables).
/// </summary>
public static class GrowthRows
{
    /// <summary>The character's level cap: its base-stat rows, no further than its last level price.</summary>
    public static int CharacterMaxLevel(CharacterData data)
    {
        var max = TableBootstrap.BaseStat.GetGroup(data.baseStat)?.Count ?? 0;
        var prices = TableBootstrap.LevelupPrice.GetGroup(data.levelupPriceGroup);
        return prices is { Count: > 0 } ? Math.Min(max, prices[^1].targetLevel) : max;
    }

    public static List<LevelupPriceData>? CharacterLevelRows(CharacterData data) => TableBootstrap.LevelupPrice.GetGroup(data.levelupPriceGroup);

    /// <summary>The cost of reaching <paramref name="targetLevel"/>; empty without a price row.</summary>
    public static List<ConsumeData> CharacterLevelPrice(CharacterData data, int targetLevel) =>
        GrowthPrices.Level(CharacterLevelRows(data), targetLevel, TableBootstrap.Item.Get(data.pieceItem));

    /// <summary>The cost item of a potential step; empty without the step or a positive cost.</summary>
    public static List<ConsumeData> PotentialUnlockPrice(int characterId, int step)
    {
        var result = new List<ConsumeData>();
        var row = TableBootstrap.CharacterPotentialStep.GetStep(characterId, step);
        if (row != null && row.costItemId > 0 && row.costValue > 0)
        {
            result.Add(new ConsumeData(ConsumeType.Item, row.costItemId, row.costValue));
        }

        return result;
    }

    /// <summary>The level prices from level 2 up to <paramref name="level"/>, merged, without the character's pieces:
    /// what a growth reset gives back.</summary>
    public static List<ConsumeData> CharacterGrowthRefund(CharacterData data, int level)
    {
        var pieceId = TableBootstrap.Item.Get(data.pieceItem)?.id ?? 0;
        var prices = (CharacterLevelRows(data) ?? new List<LevelupPriceData>())
            .Where(r => r.targetLevel >= 2 && r.targetLevel <= level)
            .SelectMany(r => r.prices)
            .Where(p => p != null && p.consumeVal > 0 && !(p.consumeType == ConsumeType.Item && p.consumeId == pieceId));
        return ConsumeDataExt.MergeList(prices.ToList()) ?? new List<ConsumeData>();
    }

    /// <summary>The gear's level cap: its row's maximum, else its symbol-stat rows; 1 for a gear without them.</summary>
    public static int StageItemMaxLevel(StageItemData data)
    {
        if (data is not SymbolItemData symbol)
        {
            return 1;
        }

        var stats = TableBootstrap.SymbolStat.GetGroup(symbol.symbolStat);
        return stats == null ? 1 : data.maxLevel >= 1 ? data.maxLevel : stats.Count;
    }

    public static List<ConsumeData> StageItemActivationPrice(StageItemData data) =>
        GrowthPrices.Activation(data.needPiece, TableBootstrap.Item.Get(data.pieceItemId));

    public static bool StageItemHasLevelPriceRow(StageItemData data, int targetLevel) =>
        TableBootstrap.LevelupPrice.GetGroup(data.gearLevelPriceGroup)?.Any(r => r.targetLevel == targetLevel) == true;

    public static List<ConsumeData> StageItemLevelPrice(StageItemData data, int targetLevel) =>
        GrowthPrices.Level(TableBootstrap.LevelupPrice.GetGroup(data.gearLevelPriceGroup), targetLevel, TableBootstrap.Item.Get(data.pieceItemId));
}
