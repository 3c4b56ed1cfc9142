namespace tovask;

/// <summary>
/// The in-app purchase manager as the product rows see it: the store-localised price of a product. Until a
/// store is connected there is no purchase manager and prices read as empty text. Main thread only.
/// </summary>
public class IAPManager
{
    /// <summary>The active purchase manager, or null while no store is connected.</summary>
    public static IAPManager? Instance { get; protected set; }

    /// <summary>The store's price text of the product; empty without a purchase manager.</summary>
    public static string GetLocalizedPrice(ProductData product) => Instance?.LocalizedPrice(product) ?? string.Empty;

    protected virtual string LocalizedPrice(ProductData product) => string.Empty;
}
