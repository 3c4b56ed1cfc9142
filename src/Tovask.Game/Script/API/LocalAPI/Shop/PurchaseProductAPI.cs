using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A request that takes pieces of one shop product ("productId", "buyQuantity"); the answer's "rewards" are what the
/// server granted. Main thread.
/// </summary>
public abstract class ShopProductRequestAPI : FirebasePrivateAPI
{
    protected ShopProductRequestAPI(int productId, int buyQuantity, Action<bool, string, JObject?>? callback)
    {
        ProductId = productId;
        BuyQuantity = buyQuantity;
        Add("productId", productId);
        Add("buyQuantity", buyQuantity);
        SetCallback(callback);
    }

    public int ProductId { get; }

    public int BuyQuantity { get; }
}

/// <summary>
/// Buys a shop product for in-game currency or for free ("purchaseShopProductCallable"); the server takes the price,
/// counts the purchase against the product's limit and grants the rewards ("rewards" in the answer). The local server
/// answers it in <see cref="PurchaseProductHandler"/>. Main thread.
/// </summary>
public sealed class PurchaseProductAPI : ShopProductRequestAPI
{
    public const string CallableName = "purchaseShopProductCallable";

    public PurchaseProductAPI(int productId, int buyQuantity, Action<bool, string, JObject?>? callback)
        : base(productId, buyQuantity, callback)
    {
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => PurchaseProductHandler.Handle(server, this);
}

/// <summary>
/// Claims a shop product paid by a rewarded advertisement ("claimShopAdProductCallable"), sent only after the
/// advertisement ended with its reward earned. The local server answers it in <see cref="ClaimAdProductHandler"/>.
/// Main thread.
/// </summary>
public sealed class PurchaseADProductAPI : ShopProductRequestAPI
{
    public const string CallableName = "claimShopAdProductCallable";

    public PurchaseADProductAPI(int productId, int buyQuantity, Action<bool, string, JObject?>? callback)
        : base(productId, buyQuantity, callback)
    {
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimAdProductHandler.Handle(server, this);
}
