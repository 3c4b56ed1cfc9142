/*
 * Turns paid store orders into server-verified results, one at a time or as a batch of pending or
 * restorable orders. A batch begins its PurchaseBatchContext, raises ResponseReady and fetches the
 * purchases; the fetched orders then pass through ProcessOrder, SendReceipt and
 * HandleVerifyAnswer, and the outcome is routed back to count the batch down or to end a live
 * purchase. ResponseReady, mProcessingOrderKeys, mBuyCompleteDic and the two contexts are shared
 * state: they decide whether an operation may start and when it is over. A context needs Begin
 * first, then SetOrderCount before its first result, and Complete last.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Audio;
using tovask.Backend.Store;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The per-order half of the billing manager: a paid order is never granted on the device; its proof of payment goes to
/// the server ("verifyShopInAppPurchaseCallable"), which grants the goods, and only a final answer confirms (closes) the
/// order at the store. An order without a final answer stays open and is sent again by the next recovery of pending
/// orders (<see cref="ProcessPendingPurchases"/>), also after the game was closed mid-purchase.
/// </summary>
public partial class StoreBillingManager
{
    /// <summary>Every key of an order that is being verified, so that one order is never sent twice at the same time.</summary>
    public IReadOnlyCollection<string> ProcessingOrderKeys => mProcessingOrderKeys;

    /// <summary>
    /// Starts the recovery of open orders and returns before they are verified. The callback is
    /// kept in mPendingContext and is called when the last order has its result, or at once when
    /// the start is refused.
    /// </summary>
    public void ProcessPendingPurchases(Action<bool, List<ProductData>, List<ConsumeData>>? callback)
    {
        // Refuses while another store operation holds ResponseReady, before the store is loaded,
        // or while this batch runs. A second Begin would clear the running batch's lists and
        // replace its callback, so the refused caller gets false and empty lists instead.
        if (ResponseReady || !mLoadedStore || mStoreController == null || mPendingContext.IsProcessing)
        {
            InvokeBatch(callback, false, new List<ProductData>(), new List<ConsumeData>());
            return;
        }

        // The context must be ready before the fetch, because both the fetched orders and the
        // failure path below report to the callback stored here.
        mPendingContext.Begin(callback);
        ResponseReady = true;
        try
        {
            mStoreController.FetchPurchases();
        }
        catch (Exception ex)
        {
            // A fetch that throws brings no orders, so the batch is ended here; otherwise its
            // callback would stay unanswered and ResponseReady would keep refusing later
            // operations.
            Log.Error(LogTag + "Fetching the pending purchases failed: " + ex.Message);
            CompleteProcessPendingPurchases(false);
        }
    }

    /// <summary>
    /// Works like ProcessPendingPurchases with the same fetch call, but begins mRestoreContext. Its
    /// orders are chosen by GetRestorableOrders, so confirmed orders are verified again and
    /// consumables are left out.
    /// </summary>
    public void RestorePurchases(Action<bool, List<ProductData>, List<ConsumeData>>? callback)
    {
        if (ResponseReady || !mLoadedStore || mStoreController == null || mRestoreContext.IsProcessing)
        {
            InvokeBatch(callback, false, new List<ProductData>(), new List<ConsumeData>());
            return;
        }

        mRestoreContext.Begin(callback);
        ResponseReady = true;
        try
        {
            mStoreController.FetchPurchases();
        }
        catch (Exception ex)
        {
            Log.Error(LogTag + "Fetching the restorable purchases failed: " + ex.Message);
            CompleteRestorePurchases(false);
        }
    }

    public bool IsBatchProcessing() => mPendingContext.IsProcessing || mRestoreContext.IsProcessing;

    /// <summary>Verifies one pending order: a live purchase (<paramref name="isPendingRetry"/> false) or inside the pending batch.</summary>
    public void ProcessPendingOrder(StoreOrder? order, bool isPendingRetry)
    {
        // Sends the outcome to the side that waits for it: the batch counter for a recovered
        // order, the buy callback for a live purchase.
        void Route(string key, PurchaseVerifyResult result)
        {
            if (isPendingRetry)
            {
                CompleteOnePendingPurchase(key, result);
            }
            else
            {
                CompleteBuyCallback(key, result);
            }
        }

        // A live purchase passes true for the retry popup, while a recovered order fails without
        // one, except for an invalid receipt, which is shown on both paths. Both ask for the order
        // to be confirmed after a final answer.
        ProcessOrder(order, !isPendingRetry, order => true, Route);
    }

    /// <summary>Verifies one order of the restore batch; only pending orders are confirmed afterwards.</summary>
    public void ProcessRestoreOrder(StoreOrder? order) =>
        ProcessOrder(order, false, o => o.IsPending, CompleteOneRestorePurchase);

    /// <summary>
    /// Sends the order's proof of payment to the server. The callback gets the outcome exactly once: the answer's, a
    /// refusal before sending, a failure to send, or "RequestAbandoned" when the request layer ends the request without
    /// an answer (the order then stays open for the next recovery).
    /// </summary>
    public void SendReceipt(StoreOrder? order, bool showRetryPopup, bool confirmPendingOrder, Action<PurchaseVerifyResult>? callback)
    {
        // Several paths below can report an outcome: the early refusals, the request's callback,
        // its completion handler and the catch. The flag lets the first one through and drops the
        // rest, so a batch is not counted down twice for one order.
        var answered = false;
        void Answer(PurchaseVerifyResult result)
        {
            if (answered)
            {
                return;
            }

            // Set before the callback runs, so an outcome reported from inside the callback is
            // dropped too.
            answered = true;
            try
            {
                callback?.Invoke(result);
            }
            catch (Exception ex)
            {
                // An exception from the callback is logged and stops here, so it does not reach
                // the request's completion or the loop that sends the remaining orders.
                Log.Exception(ex, LogTag + "A verification callback failed");
            }
        }

        if (order == null)
        {
            Answer(PurchaseVerifyResult.Failure("OrderNull", null));
            return;
        }

        var productKey = GetProductKey(order);
        // The product key must be a whole number, since the server request takes the game's
        // product id as an int. A key such as "12" passes, while "gold_12" is refused before
        // anything is sent and the order stays open.
        if (string.IsNullOrEmpty(productKey) || !int.TryParse(productKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var productId))
        {
            Answer(PurchaseVerifyResult.Failure("InvalidProductId", null));
            return;
        }

        try
        {
            var verificationData = GetReceiptOrTokenForServer(order);
            var transactionId = order.Info?.TransactionID ?? string.Empty;
            var analytics = CreatePurchaseAnalyticsInfo(order);
            var storeProductId = GetStoreSpecificProductId(order);
            // The request names the product twice, by the game's id and by the store's own id, so
            // an order with an empty cart, which gives no store id, is not sent.
            if (string.IsNullOrEmpty(storeProductId))
            {
                Answer(PurchaseVerifyResult.Failure("StoreProductIdEmpty", null));
                return;
            }

            // HandleVerifyAnswer runs first, as the argument of Answer, so the order is already
            // confirmed at the store, where that applies, when the caller learns the outcome.
            // Default error handling is switched off because HandleVerifyAnswer decides itself
            // whether a popup is shown.
            var request = new InappPurchaseProductAPI(productId, storeProductId, verificationData, transactionId, analytics,
                (success, error, result) => Answer(HandleVerifyAnswer(order, showRetryPopup, confirmPendingOrder, success, error, result)))
            {
                UseDefaultErrorHandling = false,
            };
            // Covers a request that ends with its callback suppressed. Without an outcome the
            // order's key would stay in mProcessingOrderKeys, blocking a later attempt, and a
            // batch would never reach zero. The handler is added before PostQueue so that it is in
            // place however soon the request ends.
            request.CompletedInternal.Add(_ =>
            {
                if (request.IsCompletionSuppressed)
                {
                    Log.Warn(LogTag + "The verification of " + productKey + " ended without an answer; the order stays open.");
                    Answer(PurchaseVerifyResult.Failure("RequestAbandoned", null));
                }
            });
            request.PostQueue();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogTag + "Sending the receipt of " + productKey + " failed");
            // The exception's text becomes the error code. The order is not confirmed here, so it
            // can be recovered later.
            Answer(PurchaseVerifyResult.Failure(ex.Message, null));
        }
    }

    /// <summary>The key of an order while it is processed: its transaction id, else the product key and the order's hash.</summary>
    public static string GetOrderKey(StoreOrder? order)
    {
        var transactionId = order?.Info?.TransactionID;
        if (!string.IsNullOrEmpty(transactionId))
        {
            return transactionId;
        }

        // The hash keeps two orders of one product apart when neither has a transaction id:
        // product key "12" gives "12_" followed by the order's hash code. A null order counts as
        // hash 0.
        return GetProductKey(order) + "_" + (order?.GetHashCode() ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public static string GetStoreSpecificProductId(StoreOrder? order) => GetOrderStoreProduct(order)?.Definition.StoreSpecificId ?? string.Empty;

    /// <summary>
    /// Reads the first cart item and ignores further ones, so an order is treated as holding one
    /// product. Gives null for a null order, a missing cart or an empty cart.
    /// </summary>
    public static StoreProduct? GetOrderStoreProduct(StoreOrder? order) => order?.Cart is { Count: > 0 } cart ? cart[0].Product : null;

    /// <summary>The purchase token when the receipt carries one, else the raw receipt.</summary>
    public static string GetReceiptOrTokenForServer(StoreOrder? order)
    {
        var receipt = order?.Info?.Receipt ?? string.Empty;
        var token = TryGetGooglePurchaseToken(receipt);
        return string.IsNullOrEmpty(token) ? receipt : token;
    }

    /// <summary>The purchase token of a receipt ("Payload"."purchaseToken", or inside "Payload"."json"); empty when it has none.</summary>
    public static string TryGetGooglePurchaseToken(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt))
        {
            return string.Empty;
        }

        try
        {
            // The payload is JSON stored as text inside the receipt's JSON, so it is parsed a
            // second time; its "json" member may hold a third level. A payload that is a nested
            // object works as well, because Text turns it back into JSON text.
            var payloadText = Text(JObject.Parse(receipt), "Payload");
            if (string.IsNullOrEmpty(payloadText))
            {
                return string.Empty;
            }

            var payload = JObject.Parse(payloadText);
            var token = Text(payload, "purchaseToken");
            if (!string.IsNullOrEmpty(token))
            {
                return token;
            }

            var jsonText = Text(payload, "json");
            if (string.IsNullOrEmpty(jsonText))
            {
                return string.Empty;
            }

            var json = JObject.Parse(jsonText);
            token = Text(json, "purchaseToken");
            if (!string.IsNullOrEmpty(token))
            {
                return token;
            }

            // Last resort: the innermost object may carry the value as "token". This name is
            // looked for at this level and not in the payload above it.
            return json["token"] != null ? Text(json, "token") : string.Empty;
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException)
        {
            // Text that is not valid JSON is no error for the caller: the empty result makes
            // GetReceiptOrTokenForServer fall back to the raw receipt.
            Log.Warn(LogTag + "Reading the purchase token failed; the raw receipt is sent: " + ex.Message);
            return string.Empty;
        }
    }

    /// <summary>The order's analytics record: transaction id, the store price as a number and its currency.</summary>
    public static PurchaseAnalyticsInfo CreatePurchaseAnalyticsInfo(StoreOrder? order)
    {
        var orderId = order?.Info?.TransactionID ?? string.Empty;
        var metadata = GetOrderStoreProduct(order)?.Metadata;
        // Revenue stays 0 when the order has no product or the product has no store details.
        double revenue = 0;
        if (metadata != null)
        {
            try
            {
                revenue = (double)metadata.LocalizedPrice;
            }
            catch (OverflowException)
            {
                revenue = 0;
            }
        }

        return new PurchaseAnalyticsInfo(revenue, metadata?.IsoCurrencyCode ?? string.Empty, orderId);
    }

    /// <summary>
    /// Rewards are read for failures too, because an "already processed" answer arrives as a
    /// failure and is later turned into a success that keeps them. On success the error code is
    /// dropped.
    /// </summary>
    public static PurchaseVerifyResult CreateVerifyResult(bool success, string? errorCode, JObject? result)
    {
        var rewards = GetRewards(result);
        return success ? PurchaseVerifyResult.Success(rewards) : PurchaseVerifyResult.Failure(errorCode, rewards);
    }

    /// <summary>The answer's "rewards" array, or "data"."rewards"; none otherwise.</summary>
    public static JArray? GetRewardArray(JObject? result)
    {
        if (result == null)
        {
            return null;
        }

        // A top-level array wins even when it is empty: with "rewards" as [] and a filled
        // "data"."rewards", the result is the empty array.
        if (result["rewards"] is JArray rewards)
        {
            return rewards;
        }

        return result["data"] is JObject data && data["rewards"] is JArray nested ? nested : null;
    }

    /// <summary>The answer's rewards; elements that are not objects are skipped, one that fails to read is skipped with a warning.</summary>
    public static List<ConsumeData> GetRewards(JObject? result)
    {
        var list = new List<ConsumeData>();
        var array = GetRewardArray(result);
        if (array == null)
        {
            return list;
        }

        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JObject element)
            {
                continue;
            }

            try
            {
                list.Add(new ConsumeData(element));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warn(LogTag + string.Format(CultureInfo.InvariantCulture, "Reward parse failed / index:{0}, error:{1}", i, ex.Message));
            }
        }

        return list;
    }

    /// <summary>A receipt the server has finished with: already processed counts as a success, invalid as a failure.</summary>
    public static PurchaseVerifyResult ConvertReceiptCloseResult(PurchaseVerifyResult? result)
    {
        if (result == null)
        {
            return PurchaseVerifyResult.Failure(string.Empty, null);
        }

        // The error code is kept even when the result becomes a success, so a caller can still
        // tell an order processed earlier from one granted by this answer.
        return new PurchaseVerifyResult(IsReceiptAlreadyProcessedError(result.ErrorCode), result.ErrorCode, result.Rewards);
    }

    /// <summary>
    /// Compares by character value and ignores case, so the answer does not depend on the device's
    /// language and a server code matches in any letter case.
    /// </summary>
    public static bool IsErrorCode(string? errorCode, string targetErrorCode) =>
        string.Equals(errorCode, targetErrorCode, StringComparison.OrdinalIgnoreCase);

    public static bool IsDuplicatePurchaseRequestError(string? errorCode) => IsErrorCode(errorCode, ERROR_DUPLICATE_PURCHASE_REQUEST);

    public static bool IsInvalidReceiptError(string? errorCode) => IsErrorCode(errorCode, ERROR_INVALID_RECEIPT);

    public static bool IsReceiptAlreadyProcessedError(string? errorCode) =>
        IsErrorCode(errorCode, ERROR_RECEIPT_ALREADY_PROCESSED) || IsErrorCode(errorCode, ERROR_RECEIPT_ALREADY_USED);

    /// <summary>
    /// Codes after which sending the receipt again is pointless: the server has either rejected it
    /// or dealt with it before. HandleVerifyAnswer closes the order for both kinds.
    /// </summary>
    public static bool IsReceiptCloseError(string? errorCode) => IsInvalidReceiptError(errorCode) || IsReceiptAlreadyProcessedError(errorCode);

    /// <summary>
    /// The batches' measure of an order that ended well: a success, or a receipt processed earlier.
    /// A null result counts as a failure.
    /// </summary>
    public static bool IsVerifyResultCompleted(PurchaseVerifyResult? result) =>
        result != null && (result.IsSuccess || IsReceiptAlreadyProcessedError(result.ErrorCode));

    /// <summary>Confirms the order at the store; a refusal is logged and changes nothing else.</summary>
    public void ConfirmPurchase(StoreOrder? order)
    {
        if (order == null || mStoreController == null)
        {
            return;
        }

        try
        {
            mStoreController.ConfirmPurchase(order);
        }
        catch (Exception ex)
        {
            Log.Error(LogTag + "Confirming the order failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Counts one order of the pending batch as answered and ends the batch with the last one. The
    /// batch succeeds when at least one product row was recorded as a success, so two orders with
    /// one failure still report true.
    /// </summary>
    public void CompleteOnePendingPurchase(string? productKey, PurchaseVerifyResult? result)
    {
        mPendingContext.AddResult(productKey, IsVerifyResultCompleted(result), result?.Rewards);
        if (mPendingContext.IsCompleted)
        {
            CompleteProcessPendingPurchases(mPendingContext.HasSuccess);
        }
    }

    public void CompleteOneRestorePurchase(string? productKey, PurchaseVerifyResult? result)
    {
        mRestoreContext.AddResult(productKey, IsVerifyResultCompleted(result), result?.Rewards);
        if (mRestoreContext.IsCompleted)
        {
            CompleteRestorePurchases(mRestoreContext.HasSuccess);
        }
    }

    /// <summary>
    /// ResponseReady is released before the context completes, because Complete calls the caller's
    /// callback, which may start another store operation right away.
    /// </summary>
    public void CompleteProcessPendingPurchases(bool success)
    {
        // The key is released unless a purchase still waits for its answer or the other batch runs.
        var otherRuns = mRestoreContext.IsProcessing || mBuyCompleteDic.Count > 0;
        if (!otherRuns)
        {
            ResponseReady = false;
        }

        mPendingContext.Complete(success);
    }

    public void CompleteRestorePurchases(bool success)
    {
        // Mirrors the pending batch: ResponseReady stays held while that batch runs or a purchase
        // still waits in mBuyCompleteDic.
        var otherRuns = mPendingContext.IsProcessing || mBuyCompleteDic.Count > 0;
        if (!otherRuns)
        {
            ResponseReady = false;
        }

        mRestoreContext.Complete(success);
    }

    /// <summary>
    /// Takes the fetched orders, keeps the pending ones and verifies them. With none left, or a
    /// null list, the batch ends with false and empty lists, so false can also mean that there was
    /// nothing to recover.
    /// </summary>
    public void HandlePendingPurchasesFetched(List<StoreOrder>? orders)
    {
        var pending = (orders ?? new List<StoreOrder>()).Where(o => o != null && o.IsPending).ToList();
        if (pending.Count == 0)
        {
            CompleteProcessPendingPurchases(false);
            return;
        }

        // The count must be set before the loop, because an order refused before sending reports
        // its result inside ProcessPendingOrder. With two orders the count goes 2, 1, 0 and the
        // batch ends at the second; starting from 0, the first result would already end it.
        mPendingContext.SetOrderCount(pending.Count);
        foreach (var order in pending)
        {
            ProcessPendingOrder(order, true);
        }
    }

    public void HandleRestorePurchasesFetched(List<StoreOrder>? orders)
    {
        var restorable = GetRestorableOrders(orders);
        if (restorable.Count == 0)
        {
            CompleteRestorePurchases(false);
            return;
        }

        // Set before the loop for the same reason as in the pending batch: a result can arrive
        // while the loop is still running.
        mRestoreContext.SetOrderCount(restorable.Count);
        foreach (var order in restorable)
        {
            ProcessRestoreOrder(order);
        }
    }

    /// <summary>The confirmed orders, then the pending ones, of non-consumable or subscription products.</summary>
    public static List<StoreOrder> GetRestorableOrders(List<StoreOrder>? orders)
    {
        var all = orders ?? new List<StoreOrder>();
        return all.Where(o => o != null && o.State == StoreOrderState.Confirmed)
            .Concat(all.Where(o => o != null && o.IsPending))
            .Where(IsRestorableProduct)
            .ToList();
    }

    /// <summary>
    /// An order without a product gives null, which matches neither type, so it is not restorable.
    /// Consumables do not match either.
    /// </summary>
    public static bool IsRestorableProduct(StoreOrder? order) =>
        GetOrderStoreProduct(order)?.Definition.Type is StoreProductType.NonConsumable or StoreProductType.Subscription;

    /// <summary>The object's property names joined by ","; "null" for no object.</summary>
    public static string CreateJObjectKeyLog(JObject? obj) => obj == null ? "null" : string.Join(",", obj.Properties().Select(p => p.Name));

    /// <summary>
    /// A missing member and a JSON null both give empty text. Other values are converted, so the
    /// number 5 becomes "5" and an object becomes its JSON text.
    /// </summary>
    private static string Text(JObject obj, string member) => obj[member]?.Type is null or JTokenType.Null ? string.Empty : obj[member]!.ToString();

    /// <summary>
    /// Common path of live, pending and restored orders. Each way through reports to route,
    /// including the refusals before sending, since a batch counts on one result per order. The
    /// confirmWhen test is applied when the order is sent.
    /// </summary>
    private void ProcessOrder(StoreOrder? order, bool showRetryPopup, Func<StoreOrder, bool> confirmWhen, Action<string, PurchaseVerifyResult> route)
    {
        if (order == null)
        {
            route(string.Empty, PurchaseVerifyResult.Failure("OrderNull", null));
            return;
        }

        var productKey = GetProductKey(order);
        var orderKey = GetOrderKey(order);
        if (string.IsNullOrEmpty(productKey))
        {
            route(productKey, PurchaseVerifyResult.Failure("ProductKeyEmpty", null));
            return;
        }

        // Add returns false when the key is already present, meaning that this order is being
        // verified elsewhere. The refusal leaves the key in place, because it belongs to the run
        // that added it, and a batch counts the order as failed.
        if (!mProcessingOrderKeys.Add(orderKey))
        {
            route(productKey, PurchaseVerifyResult.Failure("DuplicateOrderProcessing", null));
            return;
        }

        SendReceipt(order, showRetryPopup, confirmWhen(order), result =>
        {
            // The key is released before the outcome is routed, so code that route calls can
            // already submit the same order again.
            mProcessingOrderKeys.Remove(orderKey);
            route(productKey, result);
        });
    }

    /// <summary>
    /// Sorts the server's answer into four cases: success and a finished receipt close the order, a
    /// verification still running leaves it open quietly, and other errors leave it open with a
    /// popup for a live purchase.
    /// </summary>
    private PurchaseVerifyResult HandleVerifyAnswer(StoreOrder order, bool showRetryPopup, bool confirmPendingOrder, bool success, string error, JObject? result)
    {
        var verify = CreateVerifyResult(success, error, result);
        if (verify.IsSuccess)
        {
            // IsPending is read again now that the answer has arrived, so an order that is no
            // longer pending is not confirmed.
            if (confirmPendingOrder && order.IsPending)
            {
                ConfirmPurchase(order);
            }

            return verify;
        }

        // Not a final answer: confirming now would close the order before the server has decided,
        // and a later recovery could not send it again.
        if (IsDuplicatePurchaseRequestError(verify.ErrorCode))
        {
            Log.Warn(LogTag + "The server is still verifying this order; it stays open: " + GetProductKey(order));
            return verify;
        }

        // The receipt is finished although the answer is a failure. Left open, the order would
        // come back with each recovery and get the same answer.
        if (IsReceiptCloseError(verify.ErrorCode))
        {
            if (confirmPendingOrder && order.IsPending)
            {
                ConfirmPurchase(order);
            }

            if (IsInvalidReceiptError(verify.ErrorCode))
            {
                // The order is closed without goods: the player is told, in every path, and the case is logged.
                Log.Error(LogTag + "The server refused the receipt of " + GetProductKey(order) + " (" + GetOrderKey(order) + ") as invalid; the order was closed.");
                ShowErrorPopup(verify.ErrorCode);
            }

            // An already processed receipt leaves here as a success and an invalid one as a
            // failure, both with their error code.
            return ConvertReceiptCloseResult(verify);
        }

        if (showRetryPopup)
        {
            // The caller learns the outcome first; the popup follows once this answer has been routed.
            ShowErrorPopupAfterAnswer(verify.ErrorCode);
        }

        return verify;
    }

    private static void ShowErrorPopupAfterAnswer(string errorCode) => ShowErrorPopupNextFrame(errorCode).Forget();

    /// <summary>
    /// Waiting one frame lets SendReceipt pass the outcome to its callback before the popup opens.
    /// </summary>
    private static async Task ShowErrorPopupNextFrame(string errorCode)
    {
        await GameTask.NextFrame();
        ShowErrorPopup(errorCode);
    }

    /// <summary>
    /// Plays the warning sound and opens an OK popup with the error code's text. Without a
    /// UIManager the sound still plays but no popup appears.
    /// </summary>
    private static void ShowErrorPopup(string errorCode)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.description = FirebaseAPIExtensions.GetErrorMessage(errorCode);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data, true, true);
    }

    /// <summary>
    /// Batch callbacks go through here, so an exception thrown by the caller's code is logged and
    /// does not break the store handling that invoked it.
    /// </summary>
    private static void InvokeBatch(Action<bool, List<ProductData>, List<ConsumeData>>? callback, bool success, List<ProductData> products, List<ConsumeData> rewards)
    {
        try
        {
            callback?.Invoke(success, products, rewards);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogTag + "A batch callback failed");
        }
    }

    /// <summary>The outcome of one order.</summary>
    public sealed class PurchaseVerifyResult
    {
        /// <summary>
        /// Replaces null by empty text and an empty list, so readers of a result need no null
        /// checks. A success may carry an error code, as ConvertReceiptCloseResult makes use of.
        /// </summary>
        public PurchaseVerifyResult(bool isSuccess, string? errorCode, List<ConsumeData>? rewards)
        {
            IsSuccess = isSuccess;
            ErrorCode = errorCode ?? string.Empty;
            Rewards = rewards ?? new List<ConsumeData>();
        }

        public bool IsSuccess { get; }

        public string ErrorCode { get; }

        public List<ConsumeData> Rewards { get; }

        public static PurchaseVerifyResult Success(List<ConsumeData>? rewards) => new(true, string.Empty, rewards);

        public static PurchaseVerifyResult Failure(string? errorCode, List<ConsumeData>? rewards) => new(false, errorCode, rewards);
    }

    /// <summary>The running state of one batch of orders.</summary>
    public sealed class PurchaseBatchContext
    {
#pragma warning disable IDE1006 // field name kept as the class is documented
        private Action<bool, List<ProductData>, List<ConsumeData>>? mCallback;
#pragma warning restore IDE1006

        public bool IsProcessing { get; private set; }

        public int RemainCount { get; private set; }

        public List<ProductData> SuccessProducts { get; } = new();

        public List<ProductData> FailProducts { get; } = new();

        public List<ConsumeData> Rewards { get; } = new();

        /// <summary>
        /// Also true before SetOrderCount, since Begin sets the count to 0; the value has meaning
        /// once the count is set.
        /// </summary>
        public bool IsCompleted => RemainCount < 1;

        public bool HasSuccess => SuccessProducts.Count > 0;

        /// <summary>
        /// Clears what the previous batch left, because the context and its lists are reused from
        /// one batch to the next.
        /// </summary>
        public void Begin(Action<bool, List<ProductData>, List<ConsumeData>>? callback)
        {
            mCallback = callback;
            IsProcessing = true;
            RemainCount = 0;
            SuccessProducts.Clear();
            FailProducts.Clear();
            Rewards.Clear();
        }

        public void SetOrderCount(int count) => RemainCount = count;

        public void AddResult(string? productKey, bool success, List<ConsumeData>? rewards)
        {
            // Counted down before the product lookup, so an order whose key is not a number or has
            // no table row still counts as answered and the batch can end. Such an order appears
            // in neither list.
            RemainCount--;
            if (!int.TryParse(productKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || TableBootstrap.Product.Get(id) is not { } row)
            {
                return;
            }

            if (success)
            {
                // One row is added per order, so two successful orders of the same product list it
                // twice.
                SuccessProducts.Add(row);
                if (rewards is { Count: > 0 })
                {
                    Rewards.AddRange(rewards);
                }
            }
            else
            {
                FailProducts.Add(row);
            }
        }

        public void Complete(bool success)
        {
            // The callback gets copies, because it may begin a new batch on this context, and
            // Begin clears the lists.
            var products = new List<ProductData>(SuccessProducts);
            var rewards = new List<ConsumeData>(Rewards);
            var callback = mCallback;
            // The state is reset before the callback is called, so the callback sees the batch as
            // over. With mCallback cleared, a second Complete calls nobody.
            IsProcessing = false;
            RemainCount = 0;
            mCallback = null;
            InvokeBatch(callback, success, products, rewards);
        }

        /// <summary>
        /// Ends the batch as failed, yet the callback still gets the rows and rewards gathered so
        /// far. ResponseReady is not touched here.
        /// </summary>
        public void Cancel() => Complete(false);
    }
}
