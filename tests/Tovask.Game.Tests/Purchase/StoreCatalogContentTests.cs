/*
 * Compares two shipped data sources: the product definitions that billing builds and the price
 * catalog in the repository. A product added to one but not the other makes the test fail.
 */
using tovask.Backend.Store;

namespace tovask.Tests.Game.Purchase;

/// <summary>The shipped store catalog prices every product the shop sells in-app, in both currencies.</summary>
[Collection("Global")]
public sealed class StoreCatalogContentTests : IDisposable
{
    public StoreCatalogContentTests()
    {
        // Static game state is cleared before the assets and tables are loaded, and again in
        // Dispose, so nothing passes between this class and other tests.
        GameStaticsReset.ResetAll();
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
    }

    public void Dispose() => GameStaticsReset.ResetAll();

    [Fact]
    public void Every_in_app_product_is_priced_in_won_and_in_dollars()
    {
        var catalog = StoreCatalog.Load(Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), StoreCatalog.RelativePath));
        var definitions = StoreBillingManager.CreateProductDefinitions();
        // Without this check an empty list of definitions would let the test pass with nothing
        // compared.
        Assert.NotEmpty(definitions);
        // The pattern also rejects a null description, so an unknown product counts as unpriced.
        // One missing currency is enough, and the collected ids name every offender in the failure
        // message.
        var unpriced = definitions
            .Where(d => catalog.Describe(d.StoreSpecificId, "ko") is not { IsoCurrencyCode: StoreCatalog.Won } ||
                        catalog.Describe(d.StoreSpecificId, "en") is not { IsoCurrencyCode: StoreCatalog.Dollar })
            .Select(d => d.Id + " " + d.StoreSpecificId)
            .ToList();
        Assert.Empty(unpriced);
    }
}
