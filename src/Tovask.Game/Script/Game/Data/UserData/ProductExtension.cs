using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The one entry that buys a shop product, by the kind of its price: real money through the store, a rewarded
/// advertisement followed by the server's claim, or in-game currency (and free products) on the server. Several
/// purchases may be in flight; the purchase service is the one that refuses overlapping ones. Stateless; main thread.
/// </summary>
public static class ProductExtension
{
    /// <summary>The error of an advertisement that was not shown or not earned, filled with the ad's result code.</summary>
    public const string AdFailFormat = "AD_Fail_{0}";

    /// <summary>How long a store or advertisement result waits for the application to get its focus back.</summary>
    public const double FocusWaitSeconds = 5.0;

    /// <summary>
    /// Buys <paramref name="buyCount"/> pieces of <paramref name="product"/>; <paramref name="callback"/> receives the
    /// transport result, the error code (empty on success) and the granted rewards, or none on a failure.
    /// </summary>
    public static void Purchase(this Product product, int buyCount, Action<bool, string, List<ConsumeData>?>? callback)
    {
        var row = product.ProductData;
        var priceType = row?.Price.consumeType ?? ConsumeType.None;
        switch (priceType)
        {
            case ConsumeType.Inapp:
                PurchaseInStore(row!, callback);
                break;
            case ConsumeType.Ad:
                PurchaseWithAd(product, buyCount, callback);
                break;
            default:
                ShopService.PurchaseProduct(product.id, buyCount, (success, error, result) =>
                {
                    var rewards = success ? ReadRewards(result) : null;
                    if (success)
                    {
                        GameAnalytics.LogProductPurchase(row, buyCount);
                    }

                    callback?.Invoke(success, error, rewards);
                });
                break;
        }
    }

    /// <summary>The "rewards" array of a purchase answer, one entry per element in order; empty (not none) without it.</summary>
    public static List<ConsumeData> ReadRewards(JObject? result)
    {
        var list = new List<ConsumeData>();
        if (result?["rewards"] is JArray array)
        {
            foreach (var element in array.OfType<JObject>())
            {
                list.Add(new ConsumeData(element));
            }
        }

        return list;
    }

    /// <summary>
    /// Delivers a store or advertisement result once the application has its focus back (or 5 s of real time passed
    /// without it) and three more frame steps have run. Fire-and-forget: a throwing callback ends the task and goes to
    /// the task library's report of unobserved errors, never to the purchase's caller.
    /// </summary>
    public static void InvokeIAPPurchaseCallbackAsync(bool success, string error, List<ConsumeData>? rewards, Action<bool, string, List<ConsumeData>?>? callback) =>
        _ = DeliverAsync(success, error, rewards, callback);

    private static async Task DeliverAsync(bool success, string error, List<ConsumeData>? rewards, Action<bool, string, List<ConsumeData>?>? callback)
    {
        await GameTask.SwitchToMainThread();
        var start = GameTime.RealtimeSinceStartup;
        while (!Application.IsFocused && GameTime.RealtimeSinceStartup - start < FocusWaitSeconds)
        {
            await GameTask.NextFrame();
        }

        await GameTask.NextFrame();
        await GameTask.EndOfFrame();
        await GameTask.NextFrame();
        callback?.Invoke(success, error, rewards);
    }

    private static void PurchaseInStore(ProductData row, Action<bool, string, List<ConsumeData>?>? callback) =>
        IAPManager.PurchaseProduct(row, (success, error, rewards) => InvokeIAPPurchaseCallbackAsync(success, error, rewards, callback));

    private static void PurchaseWithAd(Product product, int buyCount, Action<bool, string, List<ConsumeData>?>? callback) =>
        ADController.ShowRewardAD(ConfigTable.rewardADUnitId, ad =>
        {
            if (ad == null || !ad.success)
            {
                var code = ad?.code ?? 0;
                callback?.Invoke(false, string.Format(System.Globalization.CultureInfo.InvariantCulture, AdFailFormat, code), new List<ConsumeData>());
                return;
            }

            ShopService.ClaimAdProduct(product.id, buyCount, (success, error, result) =>
            {
                var rewards = success ? ReadRewards(result) : null;
                if (success && !ad.isSkipped)
                {
                    GameAnalytics.LogAdRewardCompleted(GameAnalytics.ShopProductPlacement, product.id);
                }

                InvokeIAPPurchaseCallbackAsync(success, error, rewards, callback);
            });
        });
}
