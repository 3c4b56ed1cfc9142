/*
 * Sets up a store whose price list depends on the case, then runs Init and two loads through
 * IAPManager and compares both results. It derives from RequestTest directly, because the billing
 * base class would already have loaded the store. A localized price is read before and after,
 * which shows whether the load really brought the product in.
 */
using tovask.Backend.Store;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Purchase;

/// <summary>Connecting to the store and loading its products, before any purchase.</summary>
public sealed class StoreLoadTests : RequestTest
{
    public enum Case
    {
        SecondLoadWhileTheFirstWaits,
        LoadAfterASuccessfulOne,
        StoreSellsNoneOfTheProducts,
        StoreSellsNothing,
    }

    [Theory]
    [InlineData(Case.SecondLoadWhileTheFirstWaits, true, false, "StoreLoadAlreadyRequested")]
    [InlineData(Case.LoadAfterASuccessfulOne, true, true, "")]
    [InlineData(Case.StoreSellsNoneOfTheProducts, true, true, "")]
    [InlineData(Case.StoreSellsNothing, false, false, "NoProductsAvailable")]
    public void Loading_answers_as_the_store_does(Case @case, bool firstSucceeds, bool secondSucceeds, string secondError)
    {
        // The catalog decides what the store sells. One case prices only an unknown id, one prices
        // nothing, and the others price the pack that the test looks up.
        var prices = @case switch
        {
            Case.StoreSellsNoneOfTheProducts => new Dictionary<string, (decimal, decimal)> { ["tovask.not.in.the.shop"] = (1200m, 0.99m) },
            Case.StoreSellsNothing => new Dictionary<string, (decimal, decimal)>(),
            _ => new Dictionary<string, (decimal, decimal)> { ["tovask.neonstone.100"] = (1200m, 0.99m) },
        };
        var signer = ReceiptSigner.CreateEphemeral();
        var controller = new StoreController(StoreOrderBook.InMemory(), new StoreCatalog(prices), signer);
        // The factory has to be set before Init, so that billing starts on this controller and its
        // catalog.
        StoreBillingManager.ControllerFactory = () => controller;
        var row = TableBootstrap.Product.Get(701000007)!;
        Assert.Equal(string.Empty, IAPManager.GetLocalizedPrice(row));

        var init = IAPManager.Init();
        var first = IAPManager.LoadStore();
        // In this case the second load is asked before the host is stepped, while the first is
        // still waiting. In the others it stays null and is made below, after the first has
        // completed.
        var second = @case == Case.SecondLoadWhileTheFirstWaits ? IAPManager.LoadStore() : null;
        Assert.True(Host.StepUntil(() => init.Completed && first.Completed && (second == null || second.Completed), 60));
        second ??= Load();
        // Starting billing succeeds in every case, even where the load then fails for want of
        // products.
        Assert.True(init.IsSuccess);
        Assert.Equal(firstSucceeds, first.IsSuccess);
        Assert.Equal((secondSucceeds, secondError), (second.IsSuccess, second.Error ?? string.Empty));
        // A load can succeed without pricing this product: with only an unknown id on sale it
        // reports no error, yet the price text stays empty.
        var priced = @case is Case.SecondLoadWhileTheFirstWaits or Case.LoadAfterASuccessfulOne;
        Assert.Equal(priced, IAPManager.GetLocalizedPrice(row).Length > 0);
    }

    private BillingManagerRequet Load()
    {
        var request = IAPManager.LoadStore();
        Assert.True(Host.StepUntil(() => request.Completed, 60));
        return request;
    }
}
