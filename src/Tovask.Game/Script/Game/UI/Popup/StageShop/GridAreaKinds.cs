using System.Globalization;
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The backpack grid view: opened by the backpack button, hidden otherwise; one item at a time is selected.
/// Main thread.</summary>
public class BagpackUI : GridAreaUI
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    private StageInventoryItem? _selectedItem;
    private TuningDeck? _deck;
#pragma warning restore IDE1006

    public void Init() => HideUI();

    public override void PrepareReopen(ParkedViews parking)
    {
        _selectedItem = null;
        _deck = null;
        base.PrepareReopen(parking);
    }

    public override void ShowUI(InventoryGridArea? area)
    {
        _deck = StageShopRun.Current?.PlayerInventory.Deck;
        base.ShowUI(area);
    }

    public override bool IsSelect(StageInventoryItem? item) => item != null && ReferenceEquals(item, _selectedItem);

    public override void Select(StageInventoryItem? item)
    {
        _selectedItem = item;
        IGearStatus? target = item;
        if (item is { itemType: StageItemType.Symbol } && _deck?.GetSymbolInfo(item.dataId) is { } symbol)
        {
            target = symbol;
        }

        StageShopEvent.Trigger(StageShopEventTypes.Select, this, target);
        RefreshSelectionVisuals();
    }

    public override void Deselect() => StageShopEvent.Trigger(StageShopEventTypes.Deselect);

    protected override void _Deselect()
    {
        _selectedItem = null;
        RefreshSelectionVisuals();
    }
}

/// <summary>
/// The tuning deck grid view: the deck's board, its row of owned symbols, the run's scrap; a drop of a new symbol
/// kind or of another copy plays its completion and announces the deck slot it fills. Read-only in the battle's deck
/// popup (no drag preview, no drop, no drag). Main thread.
/// </summary>
public class TuningDeckUI : GridAreaUI
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<SymbolInfoUI> list = new();
    public List<DeckSlotElementPresentation> deckSlotPresentations = new();
    public GameObject? backpackGuide;
    public BagpackUI? backpackUI;
    public Label? grivelLabel;
    private bool _readOnly;
    private int _pendingCompleteDataId;
    private int _pendingDeckSlotIndex = -1;
    private StageInventoryItem? _selectedItem;
#pragma warning restore IDE1006

    public bool IsReadOnly => _readOnly;

    public TuningDeck? deck => targetArea as TuningDeck;

    public override void PrepareReopen(ParkedViews parking)
    {
        _pendingCompleteDataId = 0;
        _pendingDeckSlotIndex = -1;
        _selectedItem = null;
        base.PrepareReopen(parking);
    }

    public void SetReadOnly(bool value)
    {
        _readOnly = value;
        if (value)
        {
            ClearAllHighlights();
        }
    }

    public override void ShowUI(InventoryGridArea? area)
    {
        ApplySymbolSlotVisibility();
        base.ShowUI(area);
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        var inventory = StageShopRun.Current?.PlayerInventory;
        if (inventory != null)
        {
            if (subscribe)
            {
                inventory.OnChangeCurrency += Redraw;
            }
            else
            {
                inventory.OnChangeCurrency -= Redraw;
            }
        }

        return true;
    }

    public void ApplySymbolSlotVisibility()
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].GameObject.SetActive(i < TuningDeck.MAX_SYMBOL_SLOT_COUNT);
        }
    }

    public void UpdateSymbols()
    {
        if (deck == null)
        {
            return;
        }

        ApplySymbolSlotVisibility();
        var symbols = deck.SymbolList;
        for (var i = 0; i < Math.Min(list.Count, TuningDeck.MAX_SYMBOL_SLOT_COUNT); i++)
        {
            if (i < deckSlotPresentations.Count)
            {
                deckSlotPresentations[i].HideEmptyTooltip();
            }

            list[i].ShowUI(i < symbols.Count ? symbols[i] : null);
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        UpdateSymbols();
        if (grivelLabel != null && StageShopRun.Current is { } run)
        {
            grivelLabel.Text = ShopTexts.Number(run.PlayerInventory.StageCurrency);
        }

        if (_pendingCompleteDataId != 0)
        {
            PlayPlacementComplete(_pendingCompleteDataId);
            _pendingCompleteDataId = 0;
        }

        if (_pendingDeckSlotIndex >= 0)
        {
            if (_pendingDeckSlotIndex < deckSlotPresentations.Count)
            {
                deckSlotPresentations[_pendingDeckSlotIndex].PlayDeckMountEffect();
            }

            _pendingDeckSlotIndex = -1;
        }
    }

    public override bool IsSelect(StageInventoryItem? item)
    {
        if (_selectedItem == null || item == null)
        {
            return false;
        }

        return _selectedItem.itemType == StageItemType.Support ? ReferenceEquals(item, _selectedItem) : item.dataId == _selectedItem.dataId;
    }

    public override void Select(StageInventoryItem? item)
    {
        _selectedItem = item;
        IGearStatus? target = item == null ? null
            : item.itemType == StageItemType.Symbol ? deck?.GetSymbolInfo(item.dataId) ?? (IGearStatus)item
            : item;
        StageShopEvent.Trigger(StageShopEventTypes.Select, this, target);
        RefreshSelectionVisuals();
    }

    public override void Deselect() => StageShopEvent.Trigger(StageShopEventTypes.Deselect);

    protected override void _Deselect()
    {
        _selectedItem = null;
        RefreshSelectionVisuals();
    }

    public override void RefreshSelectionVisuals()
    {
        base.RefreshSelectionVisuals();
        foreach (var slot in list)
        {
            if (slot.IsVisible)
            {
                slot.Refresh();
            }
        }

        backpackGuide?.SetActive(_selectedItem != null && backpackUI is { IsVisible: false });
    }

    public override void OnEnterArea(BaseDragTarget target)
    {
        if (!_readOnly)
        {
            base.OnEnterArea(target);
        }
    }

    public override void OnUpdateArea(BaseDragTarget target, PointerEventData pointerEvent)
    {
        if (!_readOnly)
        {
            base.OnUpdateArea(target, pointerEvent);
        }
    }

    public override void OnExitArea(BaseDragTarget target) => ClearAllHighlights();

    public override bool OnDropAction(BaseDragUI dragUI, PointerEventData pointerEvent)
    {
        if (_readOnly)
        {
            return false;
        }

        if (dragUI is not IDraggableItem { Item: { } item })
        {
            return base.OnDropAction(dragUI, pointerEvent);
        }

        var before = Held(item);
        var fromHere = dragUI is InventoryItemDragUI view && ReferenceEquals(view.OwnerArea, this);
        if (!base.OnDropAction(dragUI, pointerEvent))
        {
            return false;
        }

        var after = Held(item);
        if (deck == null || after == null)
        {
            return true;
        }

        _pendingCompleteDataId = item.dataId;
        if (!fromHere && before != null)
        {
            StageShopEvent.Trigger(StageShopEventTypes.PlacementCompleted, this, after);
            return true;
        }

        if (item.itemType != StageItemType.Symbol || before != null)
        {
            return true;
        }

        var slotIndex = deck.SymbolList.Count;
        var row = TableBootstrap.IsCreated ? TableBootstrap.TuningDeckSlotEffect.GetBySlotIndex(slotIndex) : null;
        if (row is { HasSlotEffect: true })
        {
            _pendingDeckSlotIndex = slotIndex - 1;
            if (row.HasUpgradeToast)
            {
                StageShopEvent.Trigger(StageShopEventTypes.DeckSlotUpgraded, this, after, row);
            }
        }

        return true;
    }

    private IGearStatus? Held(StageInventoryItem item) =>
        deck == null ? null : item.itemType == StageItemType.Symbol ? deck.GetSymbolInfo(item.dataId) : deck.FindItem(item.dataId);
}

/// <summary>One deck slot's extras: the empty-slot tooltip and the mount effect played when the slot is filled.
/// Main thread.</summary>
public class DeckSlotElementPresentation : Behaviour, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? tooltipDesc;
    public GameObject? deckMountEffectHolder;
    public bool supportsEmptyTooltip;
#pragma warning restore IDE1006

    public int MountPlays { get; private set; }

    public void PrepareReopen(ParkedViews parking) => MountPlays = 0;

    public void ShowEmptyTooltip()
    {
        if (supportsEmptyTooltip)
        {
            tooltipDesc?.SetActive(true);
        }
    }

    public void HideEmptyTooltip() => tooltipDesc?.SetActive(false);

    public void PlayDeckMountEffect()
    {
        if (deckMountEffectHolder == null)
        {
            return;
        }

        MountPlays++;
        deckMountEffectHolder.SetActive(false);
        deckMountEffectHolder.SetActive(true);
    }
}

/// <summary>
/// The backpack button: opens and closes the backpack panel, and takes a deck item dropped on it into the backpack's
/// first free cell. Main thread.
/// </summary>
public class BagpackBtn : UIBase, IDropArea
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public BagpackUI? backpackUI;
#pragma warning restore IDE1006

    public void OnOpenBackpack()
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        if (StageShopRun.Current is { } run)
        {
            backpackUI?.ShowUI(run.PlayerInventory.Backpack);
        }
    }

    public void CloseBackpack()
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        backpackUI?.HideUI();
    }

    public void OnEnterArea(BaseDragTarget target)
    {
    }

    public void OnUpdateArea(BaseDragTarget target, PointerEventData eventData)
    {
    }

    public void OnExitArea(BaseDragTarget target)
    {
    }

    public void OnDrop(BaseDragUI dragUI, PointerEventData eventData)
    {
        var run = StageShopRun.Current;
        if (run == null || dragUI is not InventoryItemDragUI { Item: { } item, OwnerArea.Area: TuningDeck deck } || !ReferenceEquals(deck, run.PlayerInventory.Deck))
        {
            return;
        }

        var backpack = run.PlayerInventory.Backpack;
        if (!backpack.FindAvailablePosition(item, out var cell))
        {
            StageShopRun.Warn("no_space_to_place");
            return;
        }

        if (!deck.CheckRemovalConstraint(item))
        {
            StageShopRun.Warn("symbol_min_equip_not_met");
            return;
        }

        var from = item.gridPosition;
        deck.RemoveItem(item);
        if (!backpack.AddItem(item, cell))
        {
            deck.AddItem(item, from);
            AudioEvents.PlaySfx.Trigger(SoundType.equipFail);
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.equipSuccess);
        run.Shop.RequestTransactionSave();
    }
}

/// <summary>
/// The trash: a placed item dropped on it is offered for sale (the sell confirmation); a confirmed sale pays the
/// item's sell price once, into the run's scrap, which holds at most 100: a sale that would pass it pays up to it and
/// says so before and after. A symbol of the deck that must stay (the deck keeps three kinds) is refused. Main thread.
/// </summary>
public class TrashAreaUI : Behaviour, IDropArea
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? enterObj;
    public GameObject? exitObj;
#pragma warning restore IDE1006

    public void OnEnterArea(BaseDragTarget target)
    {
        if (target.dragUI is ShopSlotUI)
        {
            return;
        }

        enterObj?.SetActive(false);
        exitObj?.SetActive(true);
    }

    public void OnUpdateArea(BaseDragTarget target, PointerEventData eventData)
    {
    }

    public void OnExitArea(BaseDragTarget target)
    {
        enterObj?.SetActive(true);
        exitObj?.SetActive(false);
    }

    public void OnDrop(BaseDragUI dragUI, PointerEventData eventData)
    {
        if (dragUI is not InventoryItemDragUI { Item: { } item, OwnerArea.Area: { } area })
        {
            return;
        }

        if (area is TuningDeck deck && !deck.CheckRemovalConstraint(item))
        {
            StageShopRun.Warn("symbol_min_equip_not_met");
            return;
        }

        var price = item.GetSellPrice();
        var data = GearSellPopupData.Default() with
        {
            // A run's item, symbol or support gear alike: the popup's own title names only gear.
            title = TableData.GetLoc("ui", "StageShop_SellTitle"),
            description = SellDescription(item, price),
            item = item,
            price = new ConsumeData(ConsumeType.Grivel, 0, price),
            okAction = () => Sell(item, area),
        };
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.GearSellPopup, data);
    }

    /// <summary>
    /// Sells an item still on its grid: removes it and adds its sell price to the run's scrap up to the cap. An item
    /// already gone (a second confirmation of the same item) pays nothing. The scrap the cap held back, 0 when none,
    /// or -1 when nothing was sold.
    /// </summary>
    public static int Sell(StageInventoryItem item, InventoryGridArea area)
    {
        var inventory = item.Inventory ?? StageShopRun.Current?.PlayerInventory;
        if (inventory == null || !area.Items.Contains(item))
        {
            return -1;
        }

        var price = item.GetSellPrice();
        var room = Math.Max(0, StageInventory.MaxCurrency - inventory.StageCurrency);
        area.RemoveItem(item);
        AudioEvents.PlaySfx.Trigger(SoundType.sellSuccess);
        inventory.AddCurrency(price, true);
        StageShopRun.Current?.Shop.RequestTransactionSave();
        var held = Math.Max(0, price - room);
        if (held > 0)
        {
            ToastMessageUI.ShowToast.Show(0, 0, string.Empty,
                LocalizationManager.GetLocFormat("ui", "StageShop_SellCapped", Math.Min(price, room), StageInventory.MaxCurrency));
        }

        return held;
    }

    /// <summary>The sale question; when the sale would pass the scrap cap, a line saying how much it really pays.</summary>
    public static string SellDescription(StageInventoryItem item, int price)
    {
        var text = TableData.GetLoc("ui", "gear_sell");
        var current = (item.Inventory ?? StageShopRun.Current?.PlayerInventory)?.StageCurrency ?? 0;
        var room = Math.Max(0, StageInventory.MaxCurrency - current);
        return price > room ? text + "\n" + LocalizationManager.GetLocFormat("ui", "StageShop_SellCapped", room, StageInventory.MaxCurrency) : text;
    }
}

/// <summary>The upgrade area: a shop offer of a support item the player owns, dropped on it, is bought as one more
/// stack. Main thread.</summary>
public class UpgradeAreaUI : Behaviour, IDropArea
{
    public void OnEnterArea(BaseDragTarget target)
    {
    }

    public void OnUpdateArea(BaseDragTarget target, PointerEventData eventData)
    {
    }

    public void OnExitArea(BaseDragTarget target)
    {
    }

    public void OnDrop(BaseDragUI dragUI, PointerEventData eventData)
    {
        if (dragUI is ShopSlotUI { product: { IsPurchased: false } product } && StageShopRun.Current is { } run
            && run.PlayerInventory.PurchaseSupportItem(product))
        {
            product.Purchase();
        }
    }
}
