/*
 * Reads a shop product from one sheet row and answers whether it is on offer, what its price label
 * says and which rewards it holds. Init fills the fields, and the properties compute from them at
 * each call, so IsActive can change as its period starts or ends. The deeper reward search follows
 * drop and random box ids through TableBootstrap, so those tables must be loaded before it is
 * used.
 */
using System.Globalization;

namespace tovask;

/// <summary>
/// A shop product: rewards, price, purchase-limit period, store ids, images and an optional sale period.
/// Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class ProductData : TableData
{
    public int tabId;
    public ProductPopupType popupType;
    public string icon = string.Empty;
    public string displayImage = string.Empty;
    public string banner = string.Empty;
    public ConsumeData Price = new();
    public PeriodType chargeType;
    public ActiveType activeType;
    public SaleType saleType;
    public int saleValue;
    public int chargedQuantity;
    public string? InAppGoggle;
    public string? InAppApple;
    public string? InAppOnestore;
    /// <summary>
    /// Null means the product has no sale period and depends on the active flag alone.
    /// </summary>
    public ActivePeriod? activePeriod;
    public bool active = true;
    public List<ConsumeData> mRewards = new();

    public ProductData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        activePeriod = ActivePeriod.Create(data);
        icon = data.GetString("icon");
        displayImage = data.GetString("displayImage");
        banner = data.GetString("banner");
        active = ShopFlags.Active(data, "active");
        tabId = data.GetInt("tabId");
        popupType = (ProductPopupType)data.GetInt("popupType");
        // Negative cells are raised to 0 before the cast, so -1 is stored as the period type with
        // value 0.
        chargeType = (PeriodType)Math.Max(0, data.GetInt("chargeType"));
        activeType = (ActiveType)data.GetInt("activeType");
        saleType = (SaleType)data.GetInt("saleType");
        saleValue = data.GetInt("saleValue");
        // An absent column means 0, whereas a present one is read with -1 as its fallback, which
        // keeps the two cases apart.
        chargedQuantity = data.Get("chargedQuantity") == null ? 0 : data.GetInt("chargedQuantity", -1);
        ConsumeDataExt.ImportDatas(data, true, out mRewards);
        Price = new ConsumeData((ConsumeType)data.GetInt("priceType"), data.GetInt("priceId"), data.GetLong("priceValue"));
        InAppGoggle = data.Get("googleProductId");
        InAppApple = data.Get("appleProductId");
        InAppOnestore = data.Get("onestoreProductId");
    }

    public List<ConsumeData> Rewards => mRewards;

    public bool IsActive => active && (activePeriod == null || activePeriod.IsActive);

    /// <summary>
    /// True for the four listed period types; any other charge type gives false.
    /// </summary>
    public bool IsChargeQuentity => chargeType is PeriodType.Daily or PeriodType.Weekly or PeriodType.Monthly or PeriodType.Season;

    public string PriceText
    {
        get
        {
            // The free label needs a Wealth price below 1. A zero price in another currency is
            // formatted as "0" instead.
            if (Price.consumeType == ConsumeType.Wealth && Price.consumeVal < 1)
            {
                return GetLoc("ui", "FreePrice");
            }

            // Ads and in-app purchases have no amount to print, so they use a localised word and
            // the store's price. Other amounts are grouped by the invariant culture, so 1234567
            // reads "1,234,567" on any device.
            return Price.consumeType switch
            {
                ConsumeType.Ad => GetLoc("ui", "Advertisement"),
                ConsumeType.Inapp => IAPManager.GetLocalizedPrice(this),
                _ => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", Price.consumeVal),
            };
        }
    }

    /// <summary>
    /// In-app products use the googleProductId cell, which may be null; others use the table id as
    /// text.
    /// </summary>
    public string? InappID => Price.consumeType == ConsumeType.Inapp ? InAppGoggle : id.ToString(CultureInfo.InvariantCulture);

    public ConsumeData? FirstReward => mRewards.Count > 0 ? mRewards[0] : null;

    public ConsumeData? GetRewardData(ConsumeType rewardType) => mRewards.Find(r => r.consumeType == rewardType);

    public List<ConsumeData> GetRewardDatas(ConsumeType rewardType) => mRewards.FindAll(r => r.consumeType == rewardType);

    public bool ContainReward(ConsumeType rewardType, int consumeId) => mRewards.Exists(r => r.consumeType == rewardType && r.consumeId == consumeId);

    /// <summary>
    /// A direct reward of the type matches whatever the flag says. With the flag set, Drop and
    /// RandomBox rewards are also opened by id, and an id missing from its table counts as not
    /// containing the reward.
    /// </summary>
    public bool ContainReward(ConsumeType rewardType, bool includeInDropData) => mRewards.Exists(r =>
        r.consumeType == rewardType
        || (includeInDropData && r.consumeType == ConsumeType.Drop && (TableBootstrap.GetDropData(r.consumeId)?.ContainReward(rewardType) ?? false))
        || (includeInDropData && r.consumeType == ConsumeType.RandomBox && (TableBootstrap.GetRandomBox(r.consumeId)?.ContainReward(rewardType) ?? false)));
}
