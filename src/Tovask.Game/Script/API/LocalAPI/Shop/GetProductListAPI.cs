using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Fetches the player's shop products ("getShopProductsCallable"): all of them (no parameter), one tab ("tabId") or
/// several ("tabIds": above 0, once each, ascending). The products arrive through the default handling as the
/// "userProducts" container. The local server answers it in <see cref="GetProductListHandler"/>. Main thread.
/// </summary>
public sealed class GetProductListAPI : FirebasePrivateAPI
{
    public const string CallableName = "getShopProductsCallable";

    /// <summary>All products.</summary>
    public GetProductListAPI(Action<bool, string, JObject?>? callback)
    {
        TabIds = null;
        SetCallback(callback);
    }

    /// <summary>The products of one tab.</summary>
    public GetProductListAPI(int tabId, Action<bool, string, JObject?>? callback)
    {
        TabIds = new List<int> { tabId };
        Add("tabId", tabId);
        SetCallback(callback);
    }

    /// <summary>The products of several tabs.</summary>
    public GetProductListAPI(IEnumerable<int>? tabIds, Action<bool, string, JObject?>? callback)
    {
        TabIds = ProductContainer.NormalizeTabIds(tabIds);
        Add("tabIds", TabIds.ToArray());
        SetCallback(callback);
    }

    /// <summary>The tabs asked for; null when all products are asked for.</summary>
    public List<int>? TabIds { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetProductListHandler.Handle(server, this);
}
