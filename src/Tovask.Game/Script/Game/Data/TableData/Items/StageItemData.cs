using System.Globalization;

namespace tovask;

/// <summary>
/// The shared columns of the stage items of a run (symbol and support items): group and family, levels and
/// stacks, prices, options, conditional effects and backpack shape. Built during a table load on the main thread;
/// read-only afterwards.
/// </summary>
public abstract class StageItemData : TableData
{
    public int group = -1;
    public int priority;
    public int gearFamilyId;
    public int variantRank;
    public int maxLevel;
    public int maxStack;
    public int pieceItemId;
    public int needPiece;
    public string icon = string.Empty;
    public string rewardIcon = string.Empty;
    public int[]? prices;
    public ItemAcquisitionType acquisitionType;
    public int gearLevelPriceGroup;
    public List<int>? fixedOptionIds;
    public List<int>? conditionalEffectGroupIds;
    public int randomOptionCount;
    public int shapeCellId;
    public List<RandomOptionCandidate>? randomOptionPool;
    public StageItemType itemType = StageItemType.None;

    protected StageItemData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group", -1);
        if (group < 0)
        {
            group = grade;
        }

        priority = data.GetInt("priority");
        gearFamilyId = data.GetInt("gearFamilyId");
        variantRank = data.GetInt("variantRank");
        maxLevel = data.GetInt("maxLevel");
        maxStack = data.GetInt("maxStack");
        pieceItemId = data.GetInt("pieceItem");
        needPiece = data.GetInt("needPiece");
        icon = data.GetString("icon");
        rewardIcon = data.GetString("rewardIcon");
        prices = ReadPrices(data, "price");
        acquisitionType = (ItemAcquisitionType)data.GetInt("acquisitionType");
        gearLevelPriceGroup = data.GetInt("gearLevelPriceGroup");
        fixedOptionIds = IdListReader.ReadIntsOrNull(data, "fixedOptionIds");
        conditionalEffectGroupIds = IdListReader.ReadIntsOrNull(data, "conditionalEffectGroupIds");
        randomOptionCount = data.GetInt("randomOptionCount");
        shapeCellId = data.GetInt("shape");
        randomOptionPool = ReadOptionPool(data, "randomOptionPool");
    }

    /// <summary>Prices by stack index; a piece that does not parse repeats the last one that did (0 before any).</summary>
    private static int[]? ReadPrices(TSVRow data, string column)
    {
        string? text = data.Get(column);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        string[] pieces = text.Split(';');
        var result = new int[pieces.Length];
        int last = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (data.TryIntPiece(column, pieces[i], out int value))
            {
                last = value;
            }

            result[i] = last;
        }

        return result;
    }

    private static List<RandomOptionCandidate>? ReadOptionPool(TSVRow data, string column)
    {
        string? text = data.Get(column);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var pool = new List<RandomOptionCandidate>();
        foreach (string piece in text.Split(';'))
        {
            string[] parts = piece.Split(',');
            if (parts.Length == 2
                && data.TryIntPiece(column, parts[0], out int optionId)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float weight))
            {
                pool.Add(new RandomOptionCandidate(optionId, weight));
            }
            else if (piece.Trim().Length > 0)
            {
                data.Faults?.NotANumber(data, column, piece);
            }
        }

        return pool;
    }

    /// <summary>True when the stack count has reached the maximum (always, for a maximum of 0).</summary>
    public bool IsMaxStack(int currentStack) => currentStack >= maxStack;
}
