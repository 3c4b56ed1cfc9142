using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getShopProductsCallable": the products of the asked tabs (each tab's active rows in their
/// period, by sort) or, without tabs, every active product by sort, each with the purchases of its current period and
/// whether it is offered now. Stateless; main thread.
/// </summary>
public static class GetProductListHandler
{
    public static JObject Handle(ServerView server, GetProductListAPI request)
    {
        var rows = new List<ProductData>();
        if (TableBootstrap.IsCreated)
        {
            if (request.TabIds == null)
            {
                rows.AddRange(TableBootstrap.Product.Datas.Where(r => r != null && r.IsActive).OrderBy(r => r.sort));
            }
            else
            {
                foreach (var tabId in request.TabIds.Where(t => t > 0).Distinct())
                {
                    rows.AddRange(TableBootstrap.Product.GetProductsByTab(tabId));
                }
            }
        }

        var products = new JArray(rows.Select(r => (object)ShopServerState.Export(server, r)).ToArray());
        return CallEnvelope.Accept(new JObject { [ProductContainer.CONTAINER_KEY] = products });
    }
}

/// <summary>
/// The local server's "purchaseShopProductCallable": buys a product priced in game currency (or free). Refused, in
/// this order, for a quantity below 1 or above 100 (400 "InvalidBuyQuantity"), a product the table does not hold (404
/// "ProductNotFound"), a product sold for real money or an advertisement (400 "InvalidPriceType"), an account-benefit
/// product the account may not buy now (400 "AccountBenefitNotAvailable"), a product that is inactive, not offered or
/// has fewer purchases left in its period than asked (400 "ProductNotAvailable") and a price the account cannot pay
/// (400 "NotEnoughResource"). Stateless; main thread.
/// </summary>
public static class PurchaseProductHandler
{
    public static JObject Handle(ServerView server, PurchaseProductAPI request) =>
        ShopProductRequestRules.Answer(server, request, type => type is not (ConsumeType.Ad or ConsumeType.Inapp), payPrice: true);
}

/// <summary>
/// The local server's "claimShopAdProductCallable": grants a product after a watched rewarded advertisement. Refused,
/// in this order, for a product the table does not hold (404 "ProductNotFound"), an account-benefit product the account
/// may not buy now (400 "AccountBenefitNotAvailable") and a price the account cannot pay (400 "NotEnoughResource"; an
/// advertisement price always counts as paid, another price is taken as a purchase would take it). Three refusals of
/// the shared rules stay, each because without it the claim would give away what is not free: a quantity below 1 or
/// above 100 first (400 "InvalidBuyQuantity": a negative one would pay the player its price), a product sold for real
/// money after the unknown product (400 "InvalidPriceType": its payment is checked only by the store's verified
/// receipt, which this claim never carries) and a product inactive, not offered or whose views of the period are used
/// up before the price (400 "ProductNotAvailable": the period's limit). A product priced by an advertisement is claimed
/// one at a time: one watched advertisement pays for one, so any other quantity is refused after the unknown product
/// (400 "InvalidBuyQuantity"). Stateless; main thread.
/// </summary>
public static class ClaimAdProductHandler
{
    public static JObject Handle(ServerView server, PurchaseADProductAPI request) =>
        ShopProductRequestRules.Answer(server, request, type => type != ConsumeType.Inapp, payPrice: true, OneAdOneClaim);

    // One watched advertisement is the price of one product, never of several.
    private static bool OneAdOneClaim(ProductData row, int quantity) => row.Price.consumeType != ConsumeType.Ad || quantity == 1;
}

/// <summary>What the currency purchase and the ad claim check alike, in this order. Stateless; main thread.</summary>
internal static class ShopProductRequestRules
{
    /// <summary>
    /// Refuses a quantity out of range, an unknown product, a quantity the product may not be bought in (<paramref
    /// name="quantityAllowed"/>, when given) and a price type the request may not pay (<paramref
    /// name="priceAllowed"/>), then checks the product's availability and grants it (taking its price when
    /// <paramref name="payPrice"/>).
    /// </summary>
    public static JObject Answer(ServerView server, ShopProductRequestAPI request, Func<ConsumeType, bool> priceAllowed, bool payPrice,
        Func<ProductData, int, bool>? quantityAllowed = null)
    {
        if (!ShopPurchaseSimulation.IsValidQuantity(request.BuyQuantity))
        {
            return CallEnvelope.Refuse(400, ShopPurchaseSimulation.InvalidBuyQuantity);
        }

        var row = TableBootstrap.IsCreated ? TableBootstrap.Product.Get(request.ProductId) : null;
        if (row == null)
        {
            return CallEnvelope.Refuse(404, ShopPurchaseSimulation.ProductNotFound);
        }

        if (quantityAllowed != null && !quantityAllowed(row, request.BuyQuantity))
        {
            return CallEnvelope.Refuse(400, ShopPurchaseSimulation.InvalidBuyQuantity);
        }

        if (!priceAllowed(row.Price.consumeType))
        {
            return CallEnvelope.Refuse(400, ShopPurchaseSimulation.InvalidPriceType);
        }

        return ShopPurchaseSimulation.CheckAvailability(server, row, request.BuyQuantity)
            ?? ShopPurchaseSimulation.Grant(server, row, request.BuyQuantity, payPrice);
    }
}
