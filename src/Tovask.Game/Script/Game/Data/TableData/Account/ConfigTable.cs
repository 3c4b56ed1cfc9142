namespace tovask;

/// <summary>
/// The account-wide settings of the single configuration row, kept as static values. Every load sets them
/// afresh from their defaults and the sheet, so a later load never sees values left from an earlier one.
/// Main thread only.
/// </summary>
public class ConfigTable : TableBase
{
    public const int DefaultPrice = 100;

    public ConfigTable(string tableName)
        : base(tableName)
    {
    }

    public static string? interstitialADUnitId { get; set; }

    public static string? rewardADUnitId { get; set; }

    public static string? bannerADUnitId { get; set; }

    public static int profileNicknameChangeCost { get; set; } = DefaultPrice;

    public static int characterGrowthResetCost { get; set; } = DefaultPrice;

    public override Type RowType => typeof(ConfigTable);

    /// <summary>Puts every setting back to its start value.</summary>
    public static void ResetSettings()
    {
        interstitialADUnitId = null;
        rewardADUnitId = null;
        bannerADUnitId = null;
        profileNicknameChangeCost = DefaultPrice;
        characterGrowthResetCost = DefaultPrice;
    }

    protected override void _DataClear() => ResetSettings();

    protected override void InsertData(List<TSVRow>? datas)
    {
        ResetSettings();
        if (datas == null || datas.Count == 0)
        {
            return;
        }

        TSVRow row = datas[0];
        interstitialADUnitId = UnitId(row, "interstitialADUnitId", interstitialADUnitId);
        rewardADUnitId = UnitId(row, "rewardADUnitId", rewardADUnitId);
        bannerADUnitId = UnitId(row, "bannerADUnitId", bannerADUnitId);
        if (row.Contains("profileNicknameChangeCost"))
        {
            profileNicknameChangeCost = row.GetInt("profileNicknameChangeCost", DefaultPrice);
        }

        if (row.Contains("characterGrowthResetCost"))
        {
            characterGrowthResetCost = row.GetInt("characterGrowthResetCost", DefaultPrice);
        }
    }

    private static string? UnitId(TSVRow row, string column, string? current)
    {
        string? text = row.Get(column);
        return text == null ? current : text.Split(';')[0];
    }
}
