/*
 * Shows one quest group's pass and relays its claims to PassService. ShowUI stores the group,
 * subscribes to its pass state and starts loading the banner; _DrawContents then reads the
 * missions and the product afresh on each draw. Pass state, quest and product events only mark the
 * popup dirty, so drawing stays in one place. The rows call back through IPassRewardClaimHandler,
 * and one combined flag blocks claims while a claim or purchase runs. The banner loads
 * asynchronously and may outlive the popup's showing, so HideUI and OnDestroy both cancel the load
 * and release the object.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The level pass popup of one pass group: its banner, the missions with their free and premium rewards, the premium
/// pass's purchase button while it is not owned, and the store notice on Korean devices. Claims take every receivable
/// reward of one track of the group at once; no claim starts during a purchase and no purchase during a claim.
/// Opened after its pre-transition handler fetched the group's quests, pass state and product. Main thread.
/// </summary>
public class LevelPassPopup : UIPopup, IPassRewardClaimHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? headerRoot;
    public PassScrollAdapter? scrollAdapter;
    public GameObject? emptyRoot;
    public LevelPassPurchaseButtonUI? purchaseButton;
    public GameObject? iapPolicyComment;
#pragma warning restore IDE1006

    private int _questGroup;
    private PassVM? _passVM;
    private Product? _premiumProduct;
    /// <summary>
    /// The object subscribed to is kept, not looked up again by group, so that the handler is
    /// removed from the same object it was added to.
    /// </summary>
    private PassState? _subscribedPassState;
    private bool _claimRequesting;
    private string _headerKey = string.Empty;
    private GameObject? _headerObject;
    /// <summary>
    /// Belongs to the banner load in flight and is null when there is none. Whoever takes it out of
    /// this field disposes it.
    /// </summary>
    private CancellationTokenSource? _headerCts;
    private IDisposable? _questEvents;
    private IDisposable? _productEvents;

    public int QuestGroup => _questGroup;

    public PassVM? PassVM => _passVM;

    public GameObject? HeaderObject => _headerObject;

    /// <summary>
    /// The store-wide purchase flag counts only when this popup has a purchase button; without one,
    /// only its own claim blocks.
    /// </summary>
    public bool IsPassRewardClaimRequesting =>
        _claimRequesting || (purchaseButton != null && (purchaseButton.IsPurchaseRequesting || ProductPurchaseService.IsPurchaseRequesting));

    public override void ShowUI()
    {
        // The group must be stored first, because the subscription, the drawing and the banner
        // load all read it. Popup data of another type gives 0, which draws the empty view.
        _questGroup = popupData is LevelPassPopupData data ? data.questGroup : 0;
        scrollAdapter?.SetActionHandler(this);
        SubscribePassState();
        base.ShowUI();
        RefreshHeaderAsync().Forget();
    }

    public override void HideUI()
    {
        UnsubscribePassState();
        CancelHeaderLoad();
        DespawnHeader();
        scrollAdapter?.SetActionHandler(null);
        purchaseButton?.HideUI();
        _questGroup = 0;
        _passVM = null;
        _premiumProduct = null;
        _claimRequesting = false;
        base.HideUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Old subscriptions are dropped before new ones are made, so subscribing twice does not
        // leave two handlers, and passing false just leaves both fields null.
        _questEvents?.Dispose();
        _productEvents?.Dispose();
        _questEvents = subscribe ? EventBus.Subscribe<QuestEvent>(OnQuestEvent) : null;
        _productEvents = subscribe ? EventBus.Subscribe<ChangeProduct>(OnChangeProduct) : null;
        return true;
    }

    public void OnNormalPassRewardClaimRequested() => Claim(false);

    public void OnPremiumPassRewardClaimRequested() => Claim(true);

    protected override void _DrawContents()
    {
        iapPolicyComment?.SetActive(IsKoreanDevice(LocalizationManager.SystemLanguageProvider()));
        // Groups start at 1. Without one, the list is cleared and the services are not asked.
        if (_questGroup < 1)
        {
            scrollAdapter?.SetItems(null);
            emptyRoot?.SetActive(true);
            purchaseButton?.HideUI();
            return;
        }

        _passVM = PassService.GetPassVM(_questGroup);
        _premiumProduct = PassProductResolver.TryGetProduct(_questGroup, out var product) ? product : null;
        var missions = _passVM?.Missions ?? new List<PassMissionVM>();
        scrollAdapter?.SetActionHandler(this);
        scrollAdapter?.SetItems(missions);
        emptyRoot?.SetActive(missions.Count == 0);
        if (purchaseButton != null)
        {
            // A pass that could not be found counts as not owned, so the button still shows as
            // long as its product is known.
            if (_passVM is not { PremiumActive: true } && _premiumProduct != null)
            {
                purchaseButton.ShowUI(_premiumProduct);
            }
            else
            {
                // HideUI also switches the title root off, so the title has to be set after it.
                purchaseButton.HideUI();
                // "Premium pass active" only for a pass whose premium is active, not while its product is unknown.
                purchaseButton.premiumTitleTextRoot?.SetActive(_passVM is { PremiumActive: true });
            }
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribePassState();
        CancelHeaderLoad();
        DespawnHeader();
        scrollAdapter?.SetActionHandler(null);
        SetSubscribe(false);
        base.OnDestroy();
    }

    /// <summary>
    /// Runs one claim at a time. The flag goes up before the rows and the purchase button are
    /// refreshed, so they redraw as blocked, and before the request, so the callback is what clears
    /// it. The callback clears it on failure too, then redraws; only a success shows the reward
    /// popup.
    /// </summary>
    private void Claim(bool premium)
    {
        if (IsPassRewardClaimRequesting || _questGroup <= 0)
        {
            return;
        }

        _claimRequesting = true;
        scrollAdapter?.RefreshVisibleItems();
        purchaseButton?.Refresh();
        Action<bool, string, Newtonsoft.Json.Linq.JObject?> callback = (success, _, result) =>
        {
            // The answer can arrive after the popup was destroyed, when there is nothing left to
            // redraw.
            if (IsDestroyed)
            {
                return;
            }

            _claimRequesting = false;
            if (success)
            {
                QuestRewardResultUtility.ShowRewardPopup(result);
            }

            Refresh();
        };
        if (premium)
        {
            PassService.ClaimPremiumGroupReward(_questGroup, callback);
        }
        else
        {
            PassService.ClaimNormalGroupReward(_questGroup, callback);
        }
    }

    private void SubscribePassState()
    {
        // Removing the old handler first keeps a repeated ShowUI from handling each change twice,
        // and drops the previous group's state.
        UnsubscribePassState();
        if (_questGroup < 1 || (GameContext.HasInstance ? GameContext.Repository?.passContainer : null) is not { } passes)
        {
            return;
        }

        _subscribedPassState = passes.GetOrCreate(_questGroup);
        if (_subscribedPassState != null)
        {
            _subscribedPassState.OnChange += OnPassStateChanged;
        }
    }

    private void UnsubscribePassState()
    {
        if (_subscribedPassState != null)
        {
            _subscribedPassState.OnChange -= OnPassStateChanged;
            _subscribedPassState = null;
        }
    }

    private void OnPassStateChanged()
    {
        if (IsOpen)
        {
            SetDirty();
        }
    }

    private void OnQuestEvent(QuestEvent e)
    {
        // An event without quest info may concern any group, so it redraws as well; otherwise only
        // this popup's group does.
        if (IsOpen && (e.questInfo == null || e.questInfo.GroupId == _questGroup))
        {
            SetDirty();
        }
    }

    private void OnChangeProduct(ChangeProduct e)
    {
        // While no product is known, any product change may be the one that makes it available, so
        // each of them redraws.
        if (IsOpen && (_premiumProduct == null || e.productId == _premiumProduct.id))
        {
            SetDirty();
        }
    }

    /// <summary>
    /// Replaces the banner. An earlier load is cancelled and the old object released first; the key
    /// is assigned after DespawnHeader because that empties it. No key or no header root leaves the
    /// popup without a banner.
    /// </summary>
    private async Task RefreshHeaderAsync()
    {
        CancelHeaderLoad();
        DespawnHeader();
        _headerKey = PassProductResolver.GetBannerKey(_questGroup);
        if (string.IsNullOrEmpty(_headerKey) || headerRoot == null)
        {
            return;
        }

        var cts = new CancellationTokenSource();
        _headerCts = cts;
        var token = cts.Token;
        try
        {
            if (!PrefabPoolManager.HasInstance && !PrefabPoolManager.HasTemplate(_headerKey))
            {
                return;
            }

            var banner = await PrefabPoolManager.SpawnAsync(PrefabPoolManager.PoolType.UI, _headerKey, token);
            if (banner == null)
            {
                return;
            }

            // The popup may have been closed, destroyed or reopened during the await. The banner
            // is not in _headerObject yet, so DespawnHeader cannot reach it and it must be
            // released here.
            if (token.IsCancellationRequested || IsDestroyed || !IsOpen)
            {
                ReleaseHeaderObject(banner);
                return;
            }

            _headerObject = banner;
            banner.SetParent(headerRoot);
            if (banner.GetComponent<tovask.Engine.UI.RectTransform>() is { } rt)
            {
                rt.Stretch();
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Only a load that still owns the field disposes its source. If CancelHeaderLoad took
            // it, that method disposes it, and the field may already hold a newer load's source.
            if (ReferenceEquals(_headerCts, cts))
            {
                _headerCts = null;
                cts.Dispose();
            }
        }
    }

    private void CancelHeaderLoad()
    {
        // The field is cleared before Cancel, since cancelling can run the waiting load's finally
        // block at once, and that must not find its own source still there.
        var cts = _headerCts;
        _headerCts = null;
        if (cts != null)
        {
            cts.Cancel();
            cts.Dispose();
        }
    }

    private void DespawnHeader()
    {
        var header = _headerObject;
        _headerObject = null;
        _headerKey = string.Empty;
        if (header != null)
        {
            ReleaseHeaderObject(header);
        }
    }

    /// <summary>Whether the device's language (a name such as "Korean" or a code such as "ko-KR") is Korean.</summary>
    public static bool IsKoreanDevice(string? systemLanguage) =>
        systemLanguage != null && (systemLanguage.StartsWith("ko", StringComparison.OrdinalIgnoreCase) || systemLanguage.Equals("Korean", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Returns the banner to the pool it came from; when the pool manager does not exist, the
    /// object is destroyed instead.
    /// </summary>
    private static void ReleaseHeaderObject(GameObject header)
    {
        if (PrefabPoolManager.HasInstance)
        {
            PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.UI, header);
        }
        else
        {
            GameObject.Destroy(header);
        }
    }
}
