namespace tovask;

/// <summary>The price lists shared by the character and stage item views. Stateless; main thread.</summary>
public static class GrowthPrices
{
    /// <summary>The pieces that activate a target; empty when none are needed or the piece item has no row.</summary>
    public static List<ConsumeData> Activation(int needPiece, ItemData? pieceItemData)
    {
        var result = new List<ConsumeData>();
        if (needPiece > 0 && pieceItemData != null)
        {
            result.Add(new ConsumeData(ConsumeType.Item, pieceItemData.id, needPiece));
        }

        return result;
    }

    /// <summary>
    /// The cost of reaching <paramref name="targetLevel"/>: the first price row of that level's prices, followed by its
    /// pieces; empty without the group or the row.
    /// </summary>
    public static List<ConsumeData> Level(IReadOnlyList<LevelupPriceData>? rows, int targetLevel, ItemData? pieceItemData)
    {
        var row = rows?.FirstOrDefault(r => r.targetLevel == targetLevel);
        if (row == null)
        {
            return new List<ConsumeData>();
        }

        var result = new List<ConsumeData>(row.prices);
        result.AddRange(Activation(row.needPiece, pieceItemData));
        return result;
    }
}
