using System.Globalization;
using System.Text.RegularExpressions;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The one way every shop surface buys a product: checks that the purchase may start, asks for confirmation when the
/// price is paid in the game's own currency, hands the purchase to <see cref="ProductExtension.Purchase"/> and shows the
/// outcome; and the recovery of store orders that were paid but not yet granted (<see cref="ProcessPendingPurchasesAsync"/>),
/// which the lobby queues and the shop runs when it shows. While a purchase, its confirmation or a recovery
/// runs, <see cref="IsPurchaseRequesting"/> is true and the shop keeps its buttons and its close locked; both flags are
/// cleared on every way out (success, failure, cancel, a closed or refused popup, an exception, the runtime services
/// stopping), and a late answer of an abandoned purchase changes nothing. Static; main thread.
/// Kept whole: purchases and the recovery of orders share the two flags that lock the shop, which every way out clears.
/// </summary>
public static class ProductPurchaseService
{
    public const int DEFAULT_BUY_COUNT = 1;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    private static bool purchaseRequesting;
    private static bool purchaseConfirming;
#pragma warning restore IDE1006

    /// <summary>Numbers the purchases and confirmations so that only the current one's answer clears its flag.</summary>
    private static int _requestTicket;
    private static int _confirmTicket;

    /// <summary>A purchase, its confirmation or a recovery is under way.</summary>
    public static bool IsPurchaseRequesting => purchaseRequesting || purchaseConfirming;

    /// <summary>The roads out of this service: the product's purchase routine and the store's pending orders. Tests
    /// replace them; the game keeps the defaults.</summary>
    internal static PurchaseRoutes Routes { get; set; } = PurchaseRoutes.Default;

    /// <summary>
    /// Starts buying <paramref name="buyCount"/> pieces of <paramref name="product"/>: true when the purchase started or its
    /// confirmation popup opened, false (with the reason shown, except while another purchase runs or for a count below
    /// one) otherwise. <paramref name="successAction"/> takes the product and the granted rewards; without one the reward
    /// popup shows them.
    /// </summary>
    public static bool TryPurchase(Product? product, Action<Product, List<ConsumeData>>? successAction = null, int buyCount = DEFAULT_BUY_COUNT)
    {
        if (IsPurchaseRequesting)
        {
            return false;
        }

        var row = product?.ProductData;
        if (product == null || row == null)
        {
            ShowPurchaseErrorPopup(FirebaseAPIExtensions.GetErrorMessage("ProductNotFound"));
            return false;
        }

        if (buyCount < 1)
        {
            return false;
        }

        if (row.Price == null || row.Price.consumeType == ConsumeType.None)
        {
            // A row without a price has no road to be bought on.
            Log.Warn("[ProductPurchase] Product " + row.id.ToString(CultureInfo.InvariantCulture) + " has no price; the purchase is refused.");
            ShowPurchaseErrorPopup(FirebaseAPIExtensions.GetErrorMessage("ProductNotFound"));
            return false;
        }

        if (!CanPurchase(product, buyCount))
        {
            ShowPurchaseErrorPopup(LocalizationManager.GetLoc("ui", "Shop_SoldOut"));
            return false;
        }

        var total = CreateTotalPrice(row.Price, buyCount);
        if (total != null && !ResourceService.CheckSpend(total))
        {
            ShowPurchaseErrorPopup(LocalizationManager.GetLocFormat("ui", "alert_shortage_general", total.name));
            return false;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (!ShouldPurchaseDirectly(row))
        {
            ShowPurchaseConfirmPopup(product, buyCount, successAction);
            return true;
        }

        ExecutePurchaseProduct(product, buyCount, successAction);
        return true;
    }

    /// <summary>The product exists, the count is at least one, it can be bought now and enough pieces are left.</summary>
    public static bool CanPurchase(Product? product, int buyCount) =>
        product != null && buyCount >= 1 && product.IsPurchasable && (product.RemainCount < 0 || product.RemainCount >= buyCount);

    /// <summary>The unit price times the count (same kind and id), or none without a unit price.</summary>
    public static ConsumeData? CreateTotalPrice(ConsumeData? unitPrice, int buyCount) =>
        unitPrice == null ? null : new ConsumeData(unitPrice.consumeType, unitPrice.consumeId, unitPrice.consumeVal * (long)buyCount);

    /// <summary>True when the purchase needs no confirmation: no row, no price, a free price, an advertisement or a
    /// store purchase.</summary>
    public static bool ShouldPurchaseDirectly(ProductData? productData)
    {
        var price = productData?.Price;
        return price == null || price.IsFree || price.consumeType is ConsumeType.Ad or ConsumeType.Inapp;
    }

    /// <summary>Asks "buy this?"; yes starts the purchase. The question holds the purchase flag until it is answered or
    /// goes away unanswered, whatever the count: a buy button tapped twice asks once and buys once (a second question
    /// of one piece would buy a second piece on its yes).</summary>
    public static void ShowPurchaseConfirmPopup(Product? product, int buyCount, Action<Product, List<ConsumeData>>? successAction)
    {
        if (product?.ProductData == null)
        {
            return;
        }

        var ticket = BeginConfirming();
        var data = YesNoPopupData.Default();
        data.description = CreatePurchaseConfirmMessage(product, buyCount);
        data.okAction = () =>
        {
            EndConfirming(ticket);
            ExecutePurchaseProduct(product, buyCount, successAction);
        };
        data.cancelAction = () => EndConfirming(ticket);
        if (!UIManager.HasInstance || UIManager.Instance is not { } ui)
        {
            EndConfirming(ticket);
            return;
        }

        ConfirmAsync(ui, data, ticket).Forget();
    }

    /// <summary>The confirmation's text: the format "Shop_PurchaseConfirm" with the name for the count and the unit price.</summary>
    public static string CreatePurchaseConfirmMessage(Product product, int buyCount)
    {
        var row = product.ProductData;
        var name = CreatePurchaseProductName(row, buyCount);
        var format = LocalizationManager.GetLoc("ui", "Shop_PurchaseConfirm", false);
        if (string.IsNullOrEmpty(format) || format == "Shop_PurchaseConfirm")
        {
            return name + " 상품을 구매하시겠습니까?";
        }

        return LocalizationManager.GetLocFormat("ui", "Shop_PurchaseConfirm", name, PriceWithCurrency(row));
    }

    /// <summary>The price as the question names it: an amount of a wealth with the wealth's name ("30 Gems"), so the
    /// player knows what is paid; free, advertisement and store prices as the row shows them.</summary>
    public static string PriceWithCurrency(ProductData? row)
    {
        if (row == null)
        {
            return string.Empty;
        }

        var price = row.PriceText;
        if (row.Price is { consumeType: ConsumeType.Wealth, consumeVal: >= 1 } wealth && wealth.name is { Length: > 0 } currency)
        {
            return LocalizationManager.GetLocFormat("ui", "Shop_PriceWithCurrency", price, currency);
        }

        return price;
    }

    /// <summary>The row's name, with the first reward's amount (a whole number standing alone) multiplied by the count
    /// when at least two are bought.</summary>
    public static string CreatePurchaseProductName(ProductData? productData, int buyCount)
    {
        if (productData == null)
        {
            return string.Empty;
        }

        var name = productData.name ?? string.Empty;
        if (buyCount < 2 || productData.FirstReward is not { consumeVal: >= 1 } first)
        {
            return name;
        }

        return ReplaceFirstAmount(name, first.consumeVal, buyCount);
    }

    /// <summary>The first occurrence in <paramref name="name"/> of <paramref name="amount"/> as a whole number (no digit
    /// before or after it) replaced by the amount times <paramref name="buyCount"/>; the name unchanged without one or for
    /// a count below two.</summary>
    public static string ReplaceFirstAmount(string name, long amount, int buyCount)
    {
        if (buyCount < 2 || amount < 1)
        {
            return name;
        }

        var pattern = new Regex("(?<!\\d)" + Regex.Escape(amount.ToString(CultureInfo.InvariantCulture)) + "(?!\\d)", RegexOptions.CultureInvariant);
        return pattern.Replace(name, (amount * (long)buyCount).ToString(CultureInfo.InvariantCulture), 1);
    }

    /// <summary>Hands the purchase to the product's purchase routine and shows its outcome. Nothing while a purchase
    /// runs; sold out says so.</summary>
    public static void ExecutePurchaseProduct(Product? product, int buyCount, Action<Product, List<ConsumeData>>? successAction)
    {
        if (product == null || purchaseRequesting)
        {
            return;
        }

        if (!CanPurchase(product, buyCount))
        {
            ShowPurchaseErrorPopup(LocalizationManager.GetLoc("ui", "Shop_SoldOut"));
            return;
        }

        var ticket = BeginRequesting();
        try
        {
            Routes.Purchase(product, buyCount, (success, error, rewards) => OnPurchaseAnswered(ticket, product, success, error, rewards, successAction));
        }
        catch (Exception ex)
        {
            EndRequesting(ticket);
            Log.Exception(ex, "[ProductPurchase] The purchase of product " + product.id.ToString(CultureInfo.InvariantCulture) + " failed to start.");
            ShowPurchaseErrorPopup(FirebaseAPIExtensions.GetErrorMessage(string.Empty));
        }
    }

    /// <summary>Opens the reward popup for a non-empty list.</summary>
    public static void ShowRewardPopup(List<ConsumeData>? rewards)
    {
        if (rewards == null || rewards.Count == 0 || !UIManager.HasInstance)
        {
            return;
        }

        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, null), true, true);
    }

    /// <summary>The warning sound and an OK popup with the text.</summary>
    public static void ShowPurchaseErrorPopup(string msg)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        if (!UIManager.HasInstance)
        {
            return;
        }

        var data = YesNoPopupData.Default();
        data.description = msg;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data, true, true);
    }

    /// <summary>
    /// Completes the store's paid but ungranted orders once the screen is quiet, then shows everything they granted in one
    /// reward popup and waits for it to close. Ends at once during a tutorial, while a purchase runs or the store is busy
    /// or not connected. A cancelled token ends it quietly.
    /// </summary>
    public static async Task ProcessPendingPurchasesAsync(CancellationToken cancellationToken)
    {
        try
        {
            await GameTask.NextFrame(cancellationToken);
            if (!await WaitForPendingPurchaseRecoveryAsync(cancellationToken))
            {
                return;
            }

            var rewards = await RunPendingBatchAsync(cancellationToken);
            if (rewards == null || rewards.Count == 0)
            {
                return;
            }

            if (!await WaitForPendingPurchaseRecoveryAsync(cancellationToken) || UIManager.Instance?.popupManager is not { } popups)
            {
                return;
            }

            var popup = await popups.RequestPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, null), true, true).WaitAsync(cancellationToken);
            if (popup != null)
            {
                try
                {
                    await popup.CloseWait().WaitAsync(cancellationToken);
                }
                catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
                {
                    // The reward popup went away without a result: the recovery is done all the same.
                }
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // The lobby or shop that started the recovery went away.
        }
    }

    /// <summary>
    /// True once the screen is quiet (no fade, no blocker key, no open popup), checked now and then once per frame; false
    /// at once without an account, during a tutorial, while a purchase runs, while the store is not connected or busy,
    /// or without the popup manager; false when cancelled.
    /// </summary>
    public static async Task<bool> WaitForPendingPurchaseRecoveryAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (cancellationToken.IsCancellationRequested || !GameContext.HasInstance)
            {
                return false;
            }

            if (GameContext.Repository == null
                || (TutorialScreen.HasInstance && TutorialScreen.Instance is { IsOnTutorial: true })
                || IsPurchaseRequesting
                || !Routes.StoreInited()
                || Routes.StoreBusy()
                || !UIManager.HasInstance
                || UIManager.Instance?.popupManager == null)
            {
                return false;
            }

            var ui = UIManager.Instance!;
            if (!ui.IsFading && !ui.blockerCounter.IsEnable() && ui.popupManager.ActivePopups.Count == 0)
            {
                return true;
            }

            try
            {
                await GameTask.NextFrame(cancellationToken);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }
    }

    /// <summary>Forgets the purchase or recovery in flight and any confirmation (the runtime services stopped): the
    /// shop is unlocked, and their late answers change nothing.</summary>
    public static void Reset()
    {
        _requestTicket++;
        _confirmTicket++;
        purchaseRequesting = false;
        purchaseConfirming = false;
    }

    /// <summary>As <see cref="Reset"/>, and the game's own roads back in place.</summary>
    internal static void ResetForTests()
    {
        Reset();
        Routes = PurchaseRoutes.Default;
    }

    private static async Task<List<ConsumeData>?> RunPendingBatchAsync(CancellationToken cancellationToken)
    {
        var ticket = BeginRequesting();
        var done = new TaskCompletionSource<List<ConsumeData>?>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            Routes.ProcessPending((_, _, rewards) =>
            {
                EndRequesting(ticket);
                done.TrySetResult(rewards);
            });
        }
        catch
        {
            EndRequesting(ticket);
            throw;
        }

        return await done.Task.WaitAsync(cancellationToken);
    }

    private static void OnPurchaseAnswered(int ticket, Product product, bool success, string? error, List<ConsumeData>? rewards,
        Action<Product, List<ConsumeData>>? successAction)
    {
        if (!EndRequesting(ticket))
        {
            // The purchase was abandoned (the runtime services stopped); the account already holds what the server granted.
            return;
        }

        if (success)
        {
            if (successAction != null)
            {
                successAction(product, rewards ?? new List<ConsumeData>());
            }
            else
            {
                ShowRewardPopup(rewards);
            }

            return;
        }

        if (!string.IsNullOrEmpty(error) && error.StartsWith("AD_Fail", StringComparison.Ordinal))
        {
            ShowPurchaseErrorPopup(FirebaseAPIExtensions.GetErrorMessage(error));
        }
    }

    private static async Task ConfirmAsync(UIManager ui, YesNoPopupData data, int ticket)
    {
        try
        {
            var popup = await ui.SpawnUIPopupAsync(UIPopupTypes.YesNoPopup, data, true, true);
            if (popup != null)
            {
                await popup.CloseWait();
            }
        }
        catch (OperationCanceledException)
        {
            // The question was destroyed or hidden without an answer.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[ProductPurchase] The purchase confirmation failed.");
        }
        finally
        {
            // Answered, refused by the popup manager or gone without an answer: the confirmation is over.
            EndConfirming(ticket);
        }
    }

    private static int BeginRequesting()
    {
        purchaseRequesting = true;
        return ++_requestTicket;
    }

    /// <summary>Clears the request flag when the ticket is the current one; false for an abandoned one.</summary>
    private static bool EndRequesting(int ticket)
    {
        if (ticket != _requestTicket)
        {
            return false;
        }

        purchaseRequesting = false;
        return true;
    }

    private static int BeginConfirming()
    {
        purchaseConfirming = true;
        return ++_confirmTicket;
    }

    private static void EndConfirming(int ticket)
    {
        if (ticket != 0 && ticket == _confirmTicket)
        {
            purchaseConfirming = false;
        }
    }
}
