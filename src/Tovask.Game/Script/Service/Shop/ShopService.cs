using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The shop's requests: the only code that builds them (the product lists, a purchase for game currency, the claim of
/// an advertisement-priced product). A purchase or claim is sent on the queue and its call completes after its answer
/// is merged; the product container's list requests are built here and sent through <see cref="Send"/>
/// once the container has joined its waits to them. The store receipt's verification stays with the billing manager,
/// which owns the order it answers. Main thread only.
/// </summary>
public static class ShopService
{
    /// <summary>A product-list request for every tab (<paramref name="tabs"/> none) or the given ones; not yet sent.</summary>
    public static GetProductListAPI NewProductListRequest(IReadOnlyList<int>? tabs) =>
        tabs == null ? new GetProductListAPI(null)
        : tabs.Count == 1 ? new GetProductListAPI(tabs[0], null)
        : new GetProductListAPI(tabs.ToList(), null);

    /// <summary>Sends a request built here on the queue; its call completes after its answer is merged.</summary>
    public static ServiceCall Send(FirebaseAPI request)
    {
        var call = new ServiceCallBuilder(null);
        request.AddCallback(call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Buys <paramref name="buyCount"/> of a product priced in game currency.</summary>
    public static ServiceCall PurchaseProduct(int productId, int buyCount, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new PurchaseProductAPI(productId, buyCount, call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Claims an advertisement-priced product after its advert was watched.</summary>
    public static ServiceCall ClaimAdProduct(int productId, int buyCount, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new PurchaseADProductAPI(productId, buyCount, call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }
}
