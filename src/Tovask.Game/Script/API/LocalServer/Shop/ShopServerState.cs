using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The local server's view of the player's shop products. The stored product records carry the period they were
/// counted in ("periodKey": the server day, week, month or ranking season of the product's charge type), so a limited
/// product's count starts again at the server's rollover: a record of an earlier period counts as no purchase. Prices
/// and rewards always come from the product table, never from the client. Stateless; main thread.
/// </summary>
public static class ShopServerState
{
    public const string PeriodKeyMember = "periodKey";

    /// <summary>The period a purchase of the row counts in now; 0 for products whose count never starts again.</summary>
    public static int CurrentPeriodKey(ProductData row) => row.chargeType switch
    {
        PeriodType.Daily => PeriodRefreshService.GetPeriodKey(PeriodType.Daily, Timef.time),
        PeriodType.Weekly => PeriodRefreshService.GetPeriodKey(PeriodType.Weekly, Timef.time),
        PeriodType.Monthly => PeriodRefreshService.GetPeriodKey(PeriodType.Monthly, Timef.time),
        PeriodType.Season => CurrentSeasonId(),
        _ => 0,
    };

    /// <summary>Whether a ranking season runs by the server clock (season products are sold only then).</summary>
    public static bool IsSeasonActive() => CurrentSeasonId() > 0;

    /// <summary>The stored record of the product as the document holds it, or null.</summary>
    public static JObject? StoredRecord(ServerView server, int productId)
    {
        if (server.Document[ProductContainer.CONTAINER_KEY] is not JArray array)
        {
            return null;
        }

        return array.OfType<JObject>().LastOrDefault(o => JsonValues.ReadInt(o, "id") == productId);
    }

    /// <summary>The purchases of the row counted in the current period.</summary>
    public static int BuyCount(ServerView server, ProductData row)
    {
        var stored = StoredRecord(server, row.id);
        if (stored == null || row.chargeType == PeriodType.None)
        {
            return 0;
        }

        var key = CurrentPeriodKey(row);
        if (key != 0 && JsonValues.ReadInt(stored, PeriodKeyMember) != key)
        {
            return 0;
        }

        return Math.Max(0, JsonValues.ReadInt(stored, "buyCount") ?? 0);
    }

    /// <summary>
    /// Whether the server offers the row to this account now: the stored offer flag (true unless the server withdrew
    /// it), season products only while a season runs, and account-benefit products by the benefit's repurchase rule.
    /// </summary>
    public static bool IsAvailable(ServerView server, ProductData row)
    {
        if (HasAccountBenefit(row))
        {
            return IsAccountBenefitAvailable(server, row);
        }

        var stored = StoredRecord(server, row.id);
        if (stored != null && JsonValues.ReadBool(stored, "isAvailable") == false)
        {
            return false;
        }

        return row.chargeType != PeriodType.Season || IsSeasonActive();
    }

    /// <summary>The limit left for the row: -1 for an unlimited product, else its charged quantity less this period's purchases.</summary>
    public static int RemainCount(ServerView server, ProductData row) =>
        row.chargeType == PeriodType.None ? -1 : Math.Max(0, row.chargedQuantity - BuyCount(server, row));

    public static bool HasAccountBenefit(ProductData? row) => AccountBenefitProductPolicy.HasAccountBenefit(row);

    /// <summary>The benefit product rule of <see cref="AccountBenefitProductPolicy"/> on the stored account, at the server time.</summary>
    public static bool IsAccountBenefitAvailable(ServerView server, ProductData row) =>
        AccountBenefitProductPolicy.IsAvailable(row, server.Repository?.accountBenefitContainer, Timef.timestamp);

    /// <summary>The product's record as the server answers it, with the purchases of the current period.</summary>
    public static JObject Export(ServerView server, ProductData row, int addedPurchases = 0) => new()
    {
        ["id"] = row.id,
        ["buyCount"] = BuyCount(server, row) + addedPurchases,
        ["isAvailable"] = IsAvailable(server, row),
        [PeriodKeyMember] = CurrentPeriodKey(row),
    };

    private static int CurrentSeasonId() =>
        RankingServer.SeasonAt(RankingEndlessContentConfig.Type, Timef.timestamp) is { } current ? current.Season.seasonId : 0;
}
