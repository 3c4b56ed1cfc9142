using System.Numerics;
using tovask.Backend.Store;
using tovask.Engine.Theme;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The store's purchase sheet on the widget gallery's second page: opens the sheet for a shipped in-app product at the
/// catalog's price in the selected language. Any answer only closes it (nothing is bought here). Main thread.
/// </summary>
public static class StoreSheetGallerySection
{
    public const string ButtonName = "StoreSheetButton";
    public const string ButtonKey = "Store_GalleryOpen";

    /// <summary>The product the gallery shows: the small neon stone pack.</summary>
    public const string ProductKey = "701000007";
    public const string StoreProductId = "tovask.neonstone.100";

    public static void Register()
    {
        GalleryScene.AddSection("StoreSheet", "STORE PURCHASE SHEET", 200, panel =>
        {
            var open = UiFactory.Button(panel, ButtonName, "Store sheet", ButtonStyle.Accent, new Vector2(440, 120));
            open.RectTransform.Place(Vector2.Zero, new Vector2(28, 28), new Vector2(440, 120), Vector2.Zero);
            GalleryScene.LocalizeButton(open, ButtonKey);
            open.Clicked += () => Open();
        });
    }

    public static StorePurchaseDialog Open()
    {
        var metadata = StoreCatalog.Current.Describe(StoreProductId, LocalizationManager.GetCurrentLanguageCode());
        var product = new StoreProduct(new StoreProductDefinition(ProductKey, StoreProductId, StoreProductType.Consumable), metadata, true);
        return StorePurchaseDialog.Show(product);
    }
}
