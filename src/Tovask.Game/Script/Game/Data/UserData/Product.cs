using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's record of one shop product inside "userProducts": its id, how many were bought in the current limit
/// period and whether the server offers it now, with the shop's displayed state derived from the record and its table
/// row (remaining count, sold out, purchasable, quantity and price texts). Only server data changes the record; a
/// purchase's new count arrives in the purchase answer's changed data. Main thread only.
/// </summary>
public sealed class Product : ServerData
{
#pragma warning disable IDE1006 // the record's JSON member names
    public int id;
    public int buyCount;
    public bool isAvailable = true;
#pragma warning restore IDE1006

    public Product()
    {
    }

    public Product(JObject? data)
        : base(data)
    {
    }

    public Product(ProductData row)
    {
        id = row.id;
    }

    /// <summary>The product table's row of <see cref="id"/>, or null.</summary>
    [JsonIgnore]
    public ProductData? ProductData => TableBootstrap.IsCreated ? TableBootstrap.Product.Get(id) : null;

    [JsonIgnore]
    public ConsumeData? Price => ProductData?.Price;

    /// <summary>-1 for an unlimited product (or one without a row); else what is left of its charged quantity, never below 0.</summary>
    [JsonIgnore]
    public int RemainCount
    {
        get
        {
            var row = ProductData;
            if (row == null || row.chargeType == PeriodType.None)
            {
                return -1;
            }

            return Math.Max(0, row.chargedQuantity - buyCount);
        }
    }

    [JsonIgnore]
    public bool IsSoldOut => RemainCount == 0;

    [JsonIgnore]
    public bool IsPurchasable
    {
        get
        {
            if (!isAvailable || RemainCount == 0)
            {
                return false;
            }

            return ProductData is not { chargeType: PeriodType.Season } || CurrentSeasonService.IsActive;
        }
    }

    /// <summary>"remaining/charged" for a limited product; empty for an unlimited one.</summary>
    [JsonIgnore]
    public string QuantityText
    {
        get
        {
            var row = ProductData;
            if (row == null || row.chargeType == PeriodType.None)
            {
                return string.Empty;
            }

            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", RemainCount, row.chargedQuantity);
        }
    }

    /// <summary>A limited advertisement product shows the views left; every other product its row's price text.</summary>
    [JsonIgnore]
    public string PriceText
    {
        get
        {
            var row = ProductData;
            if (row == null)
            {
                return string.Empty;
            }

            return row.chargeType != PeriodType.None && row.Price.consumeType == ConsumeType.Ad ? QuantityText : row.PriceText;
        }
    }

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        ReadMembers(data);
        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        var result = base.UpdateJson(data);
        ReadMembers(data);
        return result;
    }

    public override bool CompareModel(JsonDataBase? other) => other is Product product && product.id == id;

    /// <summary>Each of the three members that is present and not null is taken; the others keep their values.</summary>
    private void ReadMembers(JObject? data)
    {
        if (data == null)
        {
            return;
        }

        if (JsonValues.ReadInt(data, "id") is { } readId)
        {
            id = readId;
        }

        if (JsonValues.ReadInt(data, "buyCount") is { } readCount)
        {
            buyCount = readCount;
        }

        if (data["isAvailable"] is { Type: JTokenType.Boolean } available)
        {
            isAvailable = available.Value<bool>();
        }
    }
}

/// <summary>
/// Sent on the event bus whenever the product container adds or changes a product: the product and its tab (0 without a
/// table row). One shared instance is filled for every trigger. Main thread only.
/// </summary>
public struct ChangeProduct
{
    private static ChangeProduct e;

#pragma warning disable IDE1006 // event members as the listeners read them
    public int productId;
    public int tabId;
#pragma warning restore IDE1006

    public static void Trigger(int productId)
    {
        var row = TableBootstrap.IsCreated ? TableBootstrap.Product.Get(productId) : null;
        Trigger(productId, row?.tabId ?? 0);
    }

    public static void Trigger(int productId, int tabId)
    {
        e.productId = productId;
        e.tabId = tabId;
        tovask.Engine.Events.EventBus.Raise(e);
    }
}
