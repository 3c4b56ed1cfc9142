/*
 * Drives a purchase with two flags: one from the click until the store is done, one from the
 * store's success until the pass state answer. ShowUI takes the product and derives the quest
 * group from it; OnClickPurchase starts the store, and OnPurchased activates the pass and finishes
 * in EndActivation. WaitPurchaseAsync runs alongside and covers the purchase that ends without
 * success.
 */
using System.Globalization;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Buys a pass's premium track through the store and activates it at once: the premium state is marked active
/// locally (the popup redraws), fetched again from the server, and an OK popup names the pass. Idle → purchasing →
/// activating → hidden; a refused or failed purchase returns to idle. Main thread.
/// </summary>
public class LevelPassPurchaseButtonUI : UIBase
{
    public const string PassActiveKey = "passActive";
    public const string PassActiveFallback = "{0} 활성화";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public PriceLabel? priceLabel;
    public GameObject? premiumTitleTextRoot;
#pragma warning restore IDE1006

    private Product? _product;
    private int _questGroup;
    private bool _purchaseRequesting;
    private bool _passActivationRequesting;

    public bool IsPurchaseRequesting => _purchaseRequesting || _passActivationRequesting;

    /// <summary>
    /// Gives 0 when the product, its data or a pass reward is missing; callers treat anything below
    /// 1 as no pass.
    /// </summary>
    public static int ResolveQuestGroup(Product? product) => product?.ProductData?.GetRewardData(ConsumeType.Pass)?.consumeId ?? 0;

    /// <summary>The activation message: "passActive" of table "ui" with the pass's name, the built-in format when the
    /// entry is missing, the name and " 활성화" when the format is broken.</summary>
    public static string ActivationMessage(string passName)
    {
        var format = TableData.GetLoc("ui", PassActiveKey);
        // A lookup that returns the key itself counts as a missing entry, like an empty one.
        if (string.IsNullOrEmpty(format) || format == PassActiveKey)
        {
            format = PassActiveFallback;
        }

        try
        {
            // With "{0} 활성화" and "Gold" this gives "Gold 활성화". A table text using "{1}" throws, as
            // only one argument is passed, and ends in the fallback below.
            return string.Format(CultureInfo.InvariantCulture, format, passName);
        }
        catch (FormatException)
        {
            return passName + " 활성화";
        }
    }

    public void ShowUI(Product? product)
    {
        _product = product;
        _questGroup = ResolveQuestGroup(product);
        if (product != null && _questGroup > 0)
        {
            premiumTitleTextRoot?.SetActive(false);
            if (IsVisible)
            {
                Refresh();
            }
            else
            {
                ShowUI();
            }
        }
        else
        {
            HideUI();
        }
    }

    public override void HideUI()
    {
        // The request flags are left alone: a button hidden during a purchase still reports it as
        // running.
        _product = null;
        _questGroup = 0;
        priceLabel?.HideUI();
        premiumTitleTextRoot?.SetActive(false);
        base.HideUI();
    }

    public void OnClickPurchase()
    {
        if (IsPurchaseRequesting || ProductPurchaseService.IsPurchaseRequesting || _product is not { IsPurchasable: true } product || _questGroup <= 0)
        {
            return;
        }

        _purchaseRequesting = true;
        Refresh();
        if (!ProductPurchaseService.TryPurchase(product, OnPurchased, 1))
        {
            _purchaseRequesting = false;
            Refresh();
            return;
        }

        WaitPurchaseAsync().Forget();
    }

    protected override void _DrawContents()
    {
        if (_product == null || _questGroup <= 0)
        {
            HideUI();
            return;
        }

        priceLabel?.ShowUI(_product);
    }

    /// <summary>
    /// OnPurchased carries no failure result, so a failed purchase is noticed by the service going
    /// idle. If activation has begun, EndActivation clears the flags instead.
    /// </summary>
    private async Task WaitPurchaseAsync()
    {
        await GameTask.WaitWhile(() => ProductPurchaseService.IsPurchaseRequesting);
        if (IsDestroyed || _passActivationRequesting)
        {
            return;
        }

        _purchaseRequesting = false;
        if (IsVisible)
        {
            Refresh();
        }
    }

    private void OnPurchased(Product product, List<ConsumeData> rewards)
    {
        var group = ResolveQuestGroup(product);
        // The bought product decides the group, since HideUI may have zeroed the field meanwhile;
        // the field is only the fallback.
        if (group < 1)
        {
            group = _questGroup;
        }

        var name = TableBootstrap.QuestGroup.GetByGroup(group)?.name ?? group.ToString(CultureInfo.InvariantCulture);
        // Raised before the premium state changes, so whatever reacts to that change still sees a
        // request running.
        _passActivationRequesting = true;
        var passes = GameContext.HasInstance ? GameContext.Repository?.passContainer : null;
        passes?.GetOrCreate(group)?.SetPremiumActive(true);
        PassService.RefreshPassRedDots();
        if (passes == null)
        {
            EndActivation(name);
            return;
        }

        // The name and group are locals because the button may be hidden before the answer. The
        // result is ignored: activation ends either way, and the local premium mark stays.
        passes.RequestPassState(group, (_, _, _) =>
        {
            if (!IsDestroyed)
            {
                EndActivation(name);
            }
        }, true);
    }

    private void EndActivation(string passName)
    {
        _purchaseRequesting = false;
        _passActivationRequesting = false;
        HideUI();
        if (UIManager.HasInstance)
        {
            var data = YesNoPopupData.Default();
            data.description = ActivationMessage(passName);
            UIManager.Instance!.SpawnUIPopup(UIPopupTypes.OkPopup, data);
        }
    }
}
