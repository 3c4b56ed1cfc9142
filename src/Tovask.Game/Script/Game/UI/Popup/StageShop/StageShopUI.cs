using System.Globalization;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shop's offers: symbol offers on the action slots, support offers on the support slots, the reroll button, and
/// the guides shown while an offer is selected. Follows the shop's and the inventory's changes. Asks for the shop
/// tutorial of a chapter stage when it opens. Main thread.
/// </summary>
public class StageShopUI : UIBase, IInventoryItemSelecter, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<ShopSlotUI> actionSlots = new();
    public List<ShopSlotUI> supportSlots = new();
    public RerollBtn? rerollButton;
    public GameObject? deckHighlight;
    public GameObject? installGuide;
    public GameObject? upgradeGuide;
    private SlotBattleInfo? _battleInfo;
    private StageInventoryItem? _selectedItem;
    private Action<StageShopEvent>? _onBus;
    private Action? _redraw;
#pragma warning restore IDE1006

    public StageInventoryItem? SelectedItem => _selectedItem;

    /// <summary>Follows no run and selects nothing, as a new list (its slots and guides are set back by the shop).</summary>
    public void PrepareReopen(ParkedViews parking)
    {
        SetSubscribe(false);
        _battleInfo = null;
        _selectedItem = null;
    }

    public override void ShowUI()
    {
        SetSubscribe(false);
        _battleInfo = StageShopRun.Current;
        SetSubscribe(true);
        base.ShowUI();
        rerollButton?.ShowUI();
        if (_battleInfo is { IsChapterContent: true, stageData: { } stage })
        {
            tovask.Tutorial.TutorialPlacementRuntime.RegisterStageShopUI(this);
            StageShopRun.RequestTutorial(StageShopRun.ShopTutorialKey(stage.chapter, stage.id));
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            EventBus.Listen(_onBus ??= OnBusEvent);
            if (_battleInfo != null)
            {
                _battleInfo.Shop.OnChanged += _redraw ??= SetDirty;
                _battleInfo.PlayerInventory.OnChange += _redraw;
            }
        }
        else
        {
            EventBus.Unsubscribe(_onBus ??= OnBusEvent);
            if (_battleInfo != null)
            {
                _battleInfo.Shop.OnChanged -= _redraw ??= SetDirty;
                _battleInfo.PlayerInventory.OnChange -= _redraw;
            }
        }

        return true;
    }

    protected override void _DrawContents()
    {
        if (_battleInfo == null)
        {
            return;
        }

        int action = 0, support = 0;
        foreach (var product in _battleInfo.Shop.Products)
        {
            if (product.item.itemType == StageItemType.Symbol && action < actionSlots.Count)
            {
                actionSlots[action++].ShowUI(product);
            }
            else if (product.item.itemType == StageItemType.Support && support < supportSlots.Count)
            {
                supportSlots[support++].ShowUI(product);
            }
        }

        for (; action < actionSlots.Count; action++)
        {
            actionSlots[action].HideUI();
        }

        for (; support < supportSlots.Count; support++)
        {
            supportSlots[support].HideUI();
        }
    }

    /// <summary>Selects an offer: the info panel shows it; unbought, the guides point where it can go.</summary>
    public void Select(StageShop.Product product)
    {
        _selectedItem = product.item;
        SetDirty();
        StageShopEvent.Trigger(StageShopEventTypes.Select, this, product);
        if (product.IsPurchased)
        {
            deckHighlight?.SetActive(false);
            installGuide?.SetActive(false);
            upgradeGuide?.SetActive(false);
            return;
        }

        deckHighlight?.SetActive(true);
        installGuide?.SetActive(true);
        upgradeGuide?.SetActive(product.item.itemType == StageItemType.Support && _battleInfo?.PlayerInventory.FindItem(product.item.dataId) != null);
    }

    public virtual bool IsSelect(StageInventoryItem? item) => item != null && ReferenceEquals(item, _selectedItem);

    public virtual void Select(StageInventoryItem? item)
    {
        _selectedItem = item;
        SetDirty();
    }

    public virtual void Deselect() => StageShopEvent.Trigger(StageShopEventTypes.Deselect);

    /// <summary>
    /// The offer slot a tutorial placement rule names: in the rule's category (support or action slots; both, action
    /// first, for none) the slot of "sourceSlotIndex" when it is 0 or more (none for category none), else the
    /// "sourceItemOrder"-th slot that shows an unbought product of "sourceItemId" (any item below 1).
    /// </summary>
    public bool TryGetTutorialSource(tovask.Tutorial.TutorialPlacementRuleData? rule, out ShopSlotUI? slot)
    {
        slot = null;
        if (rule == null)
        {
            return false;
        }

        var category = rule.sourceCategory;
        if (rule.sourceSlotIndex >= 0)
        {
            var list = category switch
            {
                tovask.Tutorial.TutorialPlacementSourceCategory.Action => actionSlots,
                tovask.Tutorial.TutorialPlacementSourceCategory.Support => supportSlots,
                _ => null,
            };
            if (list == null || rule.sourceSlotIndex >= list.Count || !IsTutorialSourceMatch(list[rule.sourceSlotIndex], rule.sourceItemId))
            {
                return false;
            }

            slot = list[rule.sourceSlotIndex];
            return true;
        }

        var candidates = category switch
        {
            tovask.Tutorial.TutorialPlacementSourceCategory.Action => actionSlots,
            tovask.Tutorial.TutorialPlacementSourceCategory.Support => supportSlots,
            _ => actionSlots.Concat(supportSlots),
        };
        slot = candidates.Where(s => IsTutorialSourceMatch(s, rule.sourceItemId)).Skip(Math.Max(0, rule.sourceItemOrder)).FirstOrDefault();
        return slot != null;
    }

    public static bool IsTutorialSourceMatch(ShopSlotUI? slot, int itemId) =>
        slot != null && slot.GameObject.ActiveInHierarchy && slot.product is { IsPurchased: false } product && (itemId < 1 || product.item.dataId == itemId);

    protected virtual void OnBusEvent(StageShopEvent e)
    {
        if (e.eventType != StageShopEventTypes.Deselect)
        {
            return;
        }

        _selectedItem = null;
        deckHighlight?.SetActive(false);
        installGuide?.SetActive(false);
        upgradeGuide?.SetActive(false);
        SetDirty();
    }

}

/// <summary>
/// One offer of the shop: its item, price (white when the run can pay, red when not; once sold, the price it cost),
/// sold-out mark and, for a new symbol kind the deck has no room for, the "kinds full" note. Dragged onto
/// a grid it is bought there; an offer that cannot be bought says why (a toast) and is not picked up. Named
/// "Offer_Action_{n}" or "Offer_Support_{n}" by its slot. Main thread.
/// </summary>
public class ShopSlotUI : BaseDragUI, IDraggableItem, IPointerClickHandler, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageShop.Product? product;
    public Label? priceLabel;
    public Label? nameLabel;
    public StageShopUI? shopUI;
    public InventoryItemUI? icon;
    public GameObject? soldOut;
    public GameObject? kindsFull;
    public GameObject? selectObj;
    private bool _refused;
#pragma warning restore IDE1006

    /// <summary>The "ui" text of the note on a new symbol kind the deck has no room for.</summary>
    public const string KindsFullKey = "StageShop_KindsFull";

    /// <summary>The square the offer's item is drawn in, under the card's top edge.</summary>
    public const float OfferBox = 132f;
    public const float OfferTop = 14f;

    /// <summary>The gap between an offer's tiles.</summary>
    public const float OfferSpacing = 6f;

    public StageInventoryItem? Item => product?.item;

    public float CellSize => 110f;

    public float Spacing => 7f;

    public RectTransform? DragRect => rectTransform;

    public override bool EnableDrag => base.EnableDrag && product is { IsPurchased: false };

    protected override bool FollowsLanguage => true;

    private bool Purchasable => product != null && StageShopRun.Current?.PlayerInventory.IsPurchasable(product) == true;

    public void ShowUI(StageShop.Product offer)
    {
        product = offer;
        Data = new StageItemDragData(offer.item);
        ShowUI();
    }

    /// <summary>Offers nothing and was never pressed, as a new slot (its item look is set back by the shop).</summary>
    public void PrepareReopen(ParkedViews parking)
    {
        ForgetPointer();
        product = null;
        Data = null;
        _refused = false;
    }

    protected override void _DrawContents()
    {
        if (product == null)
        {
            return;
        }

        soldOut?.SetActive(product.IsPurchased);
        kindsFull?.SetActive(!product.IsPurchased && product.item.itemType == StageItemType.Symbol
            && StageShopRun.Current?.PlayerInventory.Deck.CanAddItem(product.item) == false);
        selectObj?.SetActive(shopUI != null && ReferenceEquals(shopUI.SelectedItem, product.item));
        icon?.ShowUI(product.item);
        // A sold offer's level would sit under the SOLD stamp's line; the dimmed card needs only its icon and name.
        icon?.levelLabel?.GameObject.SetActive(!product.IsPurchased);
        icon?.ApplyCellSize(InventoryItemUI.CellToFit(product.item, new System.Numerics.Vector2(OfferBox, OfferBox), OfferSpacing, OfferBox), OfferSpacing);
        if (icon?.rectTransform is { } visual)
        {
            // The shape centred in the offer's square, whatever its tiles.
            var size = visual.SizeDelta;
            visual.Place(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, -OfferTop - ((OfferBox - size.Y) / 2f)), size, new System.Numerics.Vector2(0.5f, 1));
        }
        if (nameLabel != null)
        {
            nameLabel.Text = product.item.itemData?.name ?? string.Empty;
        }

        if (priceLabel != null)
        {
            // A sold offer shows what it cost, not what another copy would cost now (owning it raised that price).
            if (product.IsPurchased)
            {
                var paid = product.PaidPrice;
                priceLabel.Text = paid is { } cost ? ShopTexts.Number(cost) : string.Empty;
                priceLabel.Color = Color.White;
                priceLabel.RectTransform.ParentRect?.GameObject.SetActive(paid != null);
            }
            else
            {
                var price = product.GetPrice();
                priceLabel.Text = ShopTexts.Number(price);
                var canPay = (StageShopRun.Current?.PlayerInventory.StageCurrency ?? 0) >= price;
                priceLabel.Color = canPay ? Color.White : UiTheme.DangerText;
                priceLabel.RectTransform.ParentRect?.GameObject.SetActive(true);
            }
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        _refused = false;
        base.OnPointerDown(eventData);
        if (!Purchasable)
        {
            _StopHold();
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!Refuse(eventData))
        {
            base.OnBeginDrag(eventData);
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!Refuse(eventData))
        {
            base.OnDrag(eventData);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanProcessPointerClick(eventData) || product == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        shopUI?.Select(product);
    }

    public override void OnSetDragVisual(bool isDragging)
    {
        if (isDragging)
        {
            if (product != null)
            {
                shopUI?.Select(product);
            }

            StageShopEvent.Trigger(StageShopEventTypes.DragStart, shopUI, product?.item);
            return;
        }

        StageShopEvent.Trigger(StageShopEventTypes.DragStop);
    }

    /// <summary>The first reason an offer cannot be bought: scrap, then the quantity, then the deck's symbol kinds.</summary>
    public static string? PurchaseFailKey(StageInventory inventory, StageShop.Product product)
    {
        if (!inventory.CanPay(product))
        {
            return "Gear_SortPrice";
        }

        if (inventory.IsMaxQuantity(product.item))
        {
            return "Gear_MaxQuantity";
        }

        if (product.item.itemType == StageItemType.Symbol && !inventory.Deck.CanAddItem(product.item))
        {
            return "Symbol_MaxQuantity";
        }

        return null;
    }

    public void ShowPurchaseFailToast()
    {
        if (product == null || StageShopRun.Current is not { } run || PurchaseFailKey(run.PlayerInventory, product) is not { } key)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage);
        ToastMessageUI.ShowToast.Show(0, 0, string.Empty, LocalizationManager.GetLoc("ui", key));
    }

    /// <summary>Once per press: an unbuyable offer's drag is refused with its toast, and the gesture is dropped.</summary>
    private bool Refuse(PointerEventData eventData)
    {
        if (_refused)
        {
            return true;
        }

        if (IsItemDragging || State != PointerState.Pressed || Purchasable || product == null || product.IsPurchased)
        {
            return false;
        }

        _refused = true;
        _StopHold();
        ShowPurchaseFailToast();
        eventData.PointerDrag = null;
        return true;
    }
}

/// <summary>
/// The reroll button: the next reroll's price (scrap, white or red, or the advertisement) and the rerolls left of the
/// kind ("2/2"); disabled when none is left. A reroll spends only when it happens. Main thread.
/// </summary>
public class RerollBtn : UIBase, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? priceIcon;
    public Label? priceLabel;
    public Label? rerollCountLabel;
    public Button? rerollButton;
    private SlotBattleInfo? _battleInfo;
    private StageShop? _stageShop;
    private Action? _redraw;
    private Action? _onReroll;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    /// <summary>Follows no shop, its button as made (interactable).</summary>
    public void PrepareReopen(ParkedViews parking)
    {
        SetSubscribe(false);
        _battleInfo = null;
        _stageShop = null;
        if (rerollButton != null)
        {
            rerollButton.Interactable = true;
        }
    }

    public override void ShowUI()
    {
        SetSubscribe(false);
        _battleInfo = StageShopRun.Current;
        _stageShop = _battleInfo?.Shop;
        SetSubscribe(true);
        if (rerollButton != null)
        {
            rerollButton.Clicked -= _onReroll ??= OnRerollClick;
            rerollButton.Clicked += _onReroll;
        }

        base.ShowUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (_stageShop != null)
        {
            if (subscribe)
            {
                _stageShop.OnChanged += _redraw ??= SetDirty;
            }
            else
            {
                _stageShop.OnChanged -= _redraw ??= SetDirty;
            }
        }

        return true;
    }

    protected override void _DrawContents()
    {
        if (_stageShop == null)
        {
            return;
        }

        var price = _stageShop.RerollPrice;
        if (rerollButton != null)
        {
            rerollButton.Interactable = price != null;
        }

        if (price?.consumeType == ConsumeType.Grivel)
        {
            priceIcon?.GameObject.SetActive(true);
            priceIcon?.SetSprite("icon_Grivel");
            if (priceLabel != null)
            {
                priceLabel.Text = ShopTexts.Number(price.consumeVal);
                priceLabel.Color = (_battleInfo?.PlayerInventory.StageCurrency ?? 0) >= price.consumeVal ? Color.White : UiTheme.DangerText;
            }

            SetCount(_stageShop.remainRerollChance, _stageShop.rerollMaxChance);
        }
        else if (price?.consumeType == ConsumeType.Ad)
        {
            priceIcon?.GameObject.SetActive(true);
            priceIcon?.SetSprite("ad_play");
            if (priceLabel != null)
            {
                priceLabel.Text = LocalizationManager.GetLoc("ui", "ad");
                priceLabel.Color = Color.White;
            }

            SetCount(_stageShop.remainADRerollChance, StageShop.AD_Reroll_Chance);
        }
        else
        {
            SetCount(_stageShop.remainADRerollChance, StageShop.AD_Reroll_Chance);
        }
    }

    public void OnRerollClick()
    {
        var stage = _battleInfo?.stageData;
        if (_stageShop?.RerollPrice is not { } price || stage == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        if (price.consumeType is not (ConsumeType.Grivel or ConsumeType.Ad))
        {
            return;
        }

        _stageShop.TryPayAndReroll(stage, (rerolled, code) =>
        {
            if (rerolled || string.IsNullOrEmpty(code) || price.consumeType != ConsumeType.Ad || !UIManager.HasInstance)
            {
                return;
            }

            AudioEvents.PlaySfx.Trigger(SoundType.warningMessage);
            var data = YesNoPopupData.Default();
            data.description = TableData.GetLoc("msg", string.Format(CultureInfo.InvariantCulture, "AD_Fail_{0}", code));
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data);
        });
    }

    private void SetCount(int left, int of)
    {
        if (rerollCountLabel != null)
        {
            rerollCountLabel.Text = ShopTexts.Count(left, of);
        }
    }
}
