using tovask.Backend.Store;
using tovask.Tests.Game.Purchase;

namespace tovask.Tests.Game.Shop;

/// <summary>A store purchase counts against its product's limit as a currency purchase does.</summary>
public sealed class InappPurchaseLimitTests : StoreBillingTest
{
    [Fact]
    public void A_once_only_product_bought_in_the_store_is_sold_out_afterwards()
    {
        var outcome = Buy(StorePurchaseChoice.Pay, row: TableBootstrap.Product.Get(OnceOnlyProductId));
        Assert.True(outcome.Success, outcome.Code);
        var product = Repository.productContainer.Get(OnceOnlyProductId)!;
        Assert.Equal((1, true, false), (product.buyCount, product.IsSoldOut, product.IsPurchasable));
    }
}
