/*
 * Draws and runs a single purchase button. _DrawContents looks up the product, keeps it in
 * _product and decides whether the button shows; OnClickPurchase buys that kept product, so a
 * click does nothing until a drawing has found one. Bus events, the purchase callback and the wait
 * after a purchase mark the widget dirty and leave the button's state to the next drawing.
 */
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Offers ranking tickets for watching an advertisement when the player has fewer than a run costs; the purchase
/// (the advertisement and the server's grant) is the purchase service's, and the offer redraws when tickets or
/// products change. Main thread.
/// </summary>
public class RankingTicketAdProductUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public PlayResourceLabel? ticketLabel;
    public Button? purchaseButton;
    public PriceLabel? priceLabel;
#pragma warning restore IDE1006, CA1051

    private Product? _product;

    public bool IsOffered => purchaseButton != null && purchaseButton.GameObject.ActiveSelf;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            EventBus.Subscribe<ChangeResource>(OnBusEvent);
            EventBus.Subscribe<ChangeProduct>(OnBusEvent);
        }
        else
        {
            EventBus.Unsubscribe<ChangeResource>(OnBusEvent);
            EventBus.Unsubscribe<ChangeProduct>(OnBusEvent);
        }

        return true;
    }

    public void OnBusEvent(ChangeResource e)
    {
        if (e.resourceType == (int)ResourceType.rankingTicket)
        {
            SetDirty();
        }
    }

    public void OnBusEvent(ChangeProduct e) => SetDirty();

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void OnClickPurchase()
    {
        if (_product == null || !_product.IsPurchasable || ProductPurchaseService.IsPurchaseRequesting)
        {
            return;
        }

        // Blocks a second tap before the next drawing, which sets the button again from the
        // request flag.
        if (purchaseButton != null)
        {
            purchaseButton.Interactable = false;
        }

        var accepted = ProductPurchaseService.TryPurchase(_product, (_, rewards) =>
        {
            ProductPurchaseService.ShowRewardPopup(rewards);
            SetDirty();
        }, 1);
        if (!accepted)
        {
            // A refused purchase starts no wait, so this redraw is what restores the button
            // disabled above.
            SetDirty();
            return;
        }

        WaitForPurchaseAsync().Forget();
    }

    protected override void _DrawContents()
    {
        var content = RankingEndlessContentConfig.Content;
        var visible = false;
        if (content?.spendResource is { } cost)
        {
            ticketLabel?.ShowUI(content.spendResourceType);
            // A failed lookup sets _product to null, which the next line counts as not
            // purchasable. With a cost of 3, owning 2 tickets can show the offer and owning 3
            // hides it.
            RankingTicketAdProductResolver.TryGetProduct(out _product);
            visible = RankingTicketAdProductResolver.ShouldShowButton(ResourceService.Get(cost), (int)cost.consumeVal, _product?.IsPurchasable == true);
        }

        if (purchaseButton != null)
        {
            purchaseButton.GameObject.SetActive(visible);
            purchaseButton.Interactable = visible && !ProductPurchaseService.IsPurchaseRequesting;
        }

        if (visible && _product != null)
        {
            priceLabel?.ShowUI(_product.ProductData?.Price);
        }
        else
        {
            priceLabel?.HideUI();
        }
    }

    /// <summary>
    /// Redraws once the request flag has dropped, because a drawing made while it is still set
    /// leaves the button disabled.
    /// </summary>
    private async Task WaitForPurchaseAsync()
    {
        await GameTask.WaitWhile(() => ProductPurchaseService.IsPurchaseRequesting);
        // The widget may be destroyed or hidden during the wait; a hidden one is refreshed by
        // OnEnable when it returns.
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
        {
            SetDirty();
        }
    }
}
