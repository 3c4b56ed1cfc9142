using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Describes one run item (a placed item, a deck symbol or a shop offer): name, kind, level, how many the deck holds
/// or at which level, the symbol's action tags and the texts of the item description builders (what it does, its burst
/// bonus, what the next copy or level adds). While it shows an item, a press anywhere but on
/// an item, a symbol slot or the panel itself clears the selection. Main thread.
/// </summary>
public class InventoryItemInfoUI : UIBase, IKeptShopView
{
    /// <summary>The square the item's shape is drawn in, left of the texts.</summary>
    public const float VisualBox = 150f;

    /// <summary>The left edge of that square in the panel.</summary>
    public const float VisualLeft = 36f;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? gearTypeLabel;
    public Label? gearNameLabel;
    public GameObject? gearLevelObj;
    public Label? gearLevelLabel;
    public InventoryItemUI? icon;
    public GameObject? levelStackObj;
    public Label? levelStackLabel;
    public Label? levelStackMaxLabel;
    public List<SymbolTypeBadgeUI> symbolTypeBadges = new();
    public Label? mainStatLabel;
    public Label? burstLabel;
    public Label? stackUpLabel;
    private StatModifierManager? _statModifierManager;
    private IGearStatus? _selectItem;
    private readonly List<RaycastResult> _hits = new();
#pragma warning restore IDE1006

    private static readonly Type[] AllowedTypes = { typeof(InventoryItemDragUI), typeof(SymbolInfoUI), typeof(InventoryItemInfoUI), typeof(ShopSlotUI) };

    public IGearStatus? selectItem => _selectItem;

    protected override bool FollowsLanguage => true;

    public void ShowUI(IGearStatus? item, StatModifierManager? statModifierManager)
    {
        _selectItem = item;
        _statModifierManager = statModifierManager;
        ShowUI();
    }

    public override void HideUI()
    {
        _selectItem = null;
        _statModifierManager = null;
        base.HideUI();
    }

    /// <summary>Shows nothing, as a new panel (its item look is set back by the shop).</summary>
    public void PrepareReopen(ParkedViews parking)
    {
        _selectItem = null;
        _statModifierManager = null;
        _hits.Clear();
    }

    protected override void _DrawContents()
    {
        if (_selectItem?.itemVM is not { } vm || vm.Data is not { } data)
        {
            return;
        }

        SetText(gearNameLabel, data.name);
        SetText(gearTypeLabel, vm.itemTypeStr);
        SetText(gearLevelLabel, ShopTexts.Level(vm.level));
        gearLevelObj?.SetActive(data is SymbolItemData);
        if (icon != null)
        {
            icon.ShowUI(ItemOf(_selectItem));
            icon.ApplyCellSize(InventoryItemUI.CellToFit(ItemOf(_selectItem), new System.Numerics.Vector2(VisualBox, VisualBox), 6f, VisualBox), 6f);
            if (icon.rectTransform is { } visual)
            {
                // The shape centred in its square, whatever its tiles.
                var size = visual.SizeDelta;
                visual.Place(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(VisualLeft + ((VisualBox - size.X) / 2f), 0), size);
            }
        }

        DrawStack(data);
        RefreshActionTagBadges(data as SymbolItemData);
        var applyStack = _selectItem.stack;
        var main = GearStatProcessor.GetUnifiedMainStatText(_selectItem, applyStack, _statModifierManager);
        SetText(mainStatLabel, main);
        mainStatLabel?.GameObject.SetActive(main.Length > 0);
        var burst = GearStatProcessor.GetUnifiedBurstText(_selectItem, applyStack, _statModifierManager);
        SetText(burstLabel, burst);
        burstLabel?.GameObject.SetActive(burst.Length > 0);
        // A support gear's next level reads as that level does; a symbol's next copy as what it adds.
        var stackUp = data is SymbolItemData
            ? GearStatProcessor.GetUnifiedStackUpText(_selectItem, applyStack, true)
            : GearStatProcessor.GetUnifiedNextLevelText(_selectItem, applyStack, _statModifierManager);
        if (stackUp.Length > 0)
        {
            SetText(stackUpLabel, TableData.GetLoc("ui", data is SymbolItemData ? "addStatTitle" : "levelupStatTitle") + " " + stackUp);
        }

        stackUpLabel?.GameObject.SetActive(stackUp.Length > 0);
    }

    public void RefreshActionTagBadges(SymbolItemData? symbolData)
    {
        var index = 0;
        if (symbolData != null)
        {
            foreach (var id in symbolData.actionTagIds)
            {
                if (index >= symbolTypeBadges.Count)
                {
                    break;
                }

                if (SymbolIconRegistry.TryGetActionTag(id, out _))
                {
                    symbolTypeBadges[index++].ShowUI(id);
                }
            }
        }

        for (; index < symbolTypeBadges.Count; index++)
        {
            symbolTypeBadges[index].HideUI();
        }
    }

    protected override void Update()
    {
        if (_selectItem == null || !GameInput.WasPointerPressed() || !EventSystem.Enabled)
        {
            return;
        }

        _hits.Clear();
        EventSystem.RaycastAll(CanvasSpace.FromScreen(GameInput.PointerPosition), _hits);
        foreach (var hit in _hits)
        {
            for (var o = hit.GameObject; o != null; o = o.Parent)
            {
                if (o.Components.Any(c => AllowedTypes.Any(t => t.IsInstanceOfType(c))))
                {
                    return;
                }
            }
        }

        StageShopEvent.Trigger(StageShopEventTypes.Deselect);
    }

    private static StageInventoryItem? ItemOf(IGearStatus gear) => gear switch
    {
        StageInventoryItem item => item,
        SymbolInfo symbol => symbol.symbloItem,
        StageShop.Product product => product.item,
        _ => null,
    };

    private void DrawStack(StageItemData data)
    {
        if (_selectItem is StageShop.Product)
        {
            levelStackObj?.SetActive(false);
            return;
        }

        levelStackObj?.SetActive(true);
        SetText(levelStackMaxLabel, string.Format(CultureInfo.InvariantCulture, "/{0}", data.maxStack + 1));
        var deck = StageShopRun.Current?.PlayerInventory.Deck;
        if (data.itemType == StageItemType.Support)
        {
            var held = deck?.FindItem(data.id);
            SetText(levelStackLabel, "Lv. " + Highlight(held == null ? 0 : held.stack + 1));
        }
        else
        {
            SetText(levelStackLabel, TableData.GetLoc("ui", "numberOfDeckTitle") + ": " + Highlight(deck?.FindItems(data.id).Count ?? 0));
        }
    }

    private static string Highlight(int value) => GearStatProcessor.HighliteValue(value);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>
/// The shop's drag feedback: while a placed item is carried the sell panel shows (the trash); while an offer is
/// carried the drag overlay shows and the backpack button hides, and, for an offer of a support gear the run already
/// owns, the upgrade area that stacks it; a selection shows the item info panel. Main thread.
/// </summary>
public class StageShopDragPanel : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageShopSellUI? sellUI;
    public GameObject? upgradeArea;
    public GameObject? dragPanel;
    public InventoryItemInfoUI? infoUI;
    public GameObject? bagpackBtn;

    /// <summary>The backpack panel: while it is open the sell panel stays away, so the backpack's tiles stay in view.</summary>
    public BagpackUI? backpackUI;
    private Action<StageShopEvent>? _onBus;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        EventBus.Listen(_onBus ??= OnBusEvent);
        sellUI?.GameObject.SetActive(false);
        dragPanel?.SetActive(false);
        upgradeArea?.SetActive(false);
    }

    protected override void OnDisable() => EventBus.Unsubscribe(_onBus ??= OnBusEvent);

    private void OnBusEvent(StageShopEvent e)
    {
        switch (e.eventType)
        {
            case StageShopEventTypes.DragStart when e.selecter is GridAreaUI:
                // While the backpack is open over the offers the sell panel stays away; the trash below still sells.
                if (backpackUI is not { IsVisible: true })
                {
                    if (e.targetGear is StageInventoryItem item)
                    {
                        sellUI?.ShowUI(item);
                    }
                    else
                    {
                        sellUI?.GameObject.SetActive(true);
                    }
                }

                bagpackBtn?.SetActive(true);
                break;
            case StageShopEventTypes.DragStart:
                dragPanel?.SetActive(true);
                bagpackBtn?.SetActive(false);
                upgradeArea?.SetActive(e.targetGear is StageInventoryItem { itemType: StageItemType.Support } offer
                                       && StageShopRun.Current?.PlayerInventory.FindItem(offer.dataId) != null);
                break;
            case StageShopEventTypes.DragStop:
                sellUI?.GameObject.SetActive(false);
                dragPanel?.SetActive(false);
                upgradeArea?.SetActive(false);
                bagpackBtn?.SetActive(true);
                break;
            case StageShopEventTypes.Select:
                infoUI?.ShowUI(e.targetGear, null);
                break;
            case StageShopEventTypes.Deselect:
                infoUI?.HideUI();
                break;
        }
    }
}

/// <summary>The sell panel shown over the offers while a placed item is carried: the trash and the item's sell price.
/// Main thread.</summary>
public class StageShopSellUI : UIBase, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageInventoryItem? Item;
    public Label? priceLabel;
#pragma warning restore IDE1006

    public void ShowUI(StageInventoryItem? item)
    {
        Item = item;
        ShowUI();
    }

    public void PrepareReopen(ParkedViews parking) => Item = null;

    protected override void _DrawContents()
    {
        if (Item != null && priceLabel != null)
        {
            priceLabel.Text = LocalizationManager.GetLocFormat("ui", "StageShop_SellFor", Item.GetSellPrice());
        }
    }
}

/// <summary>One entry of the deck's symbol row: the symbol's icon, copies and share of the reels, or an empty slot.
/// Main thread.</summary>
public class SymbolInfoUI : UIBase, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public event Action<SymbolInfo?>? OnClick;
    public Image? icon;
    public Label? stackLabel;
    public Label? weightLabel;
    public GameObject? emptyObj;
    public SymbolInfo? symbolInfo;
#pragma warning restore IDE1006

    public void ShowUI(SymbolInfo? symbol)
    {
        symbolInfo = symbol;
        ShowUI();
    }

    public void PrepareReopen(ParkedViews parking) => symbolInfo = null;

    protected override void _DrawContents()
    {
        if (symbolInfo == null)
        {
            icon?.GameObject.SetActive(false);
            emptyObj?.SetActive(true);
            stackLabel?.GameObject.SetActive(false);
            if (weightLabel != null)
            {
                weightLabel.Text = string.Empty;
            }

            return;
        }

        emptyObj?.SetActive(false);
        if (icon != null)
        {
            icon.GameObject.SetActive(true);
            icon.SetSprite(symbolInfo.itemVM?.Data?.icon ?? string.Empty);
        }

        if (stackLabel != null)
        {
            stackLabel.GameObject.SetActive(true);
            stackLabel.Text = ShopTexts.Copies(symbolInfo.stack + 1);
        }

        if (weightLabel != null)
        {
            weightLabel.Text = WeightText(symbolInfo);
        }
    }

    /// <summary>The symbol's share of the deck's total appearance weight, "0.0%" when the total is not above 0.</summary>
    public static string WeightText(SymbolInfo symbol)
    {
        var total = symbol.tuningDeck.TotalAppearanceWeight;
        var share = total > 0 ? (float)symbol.GetStatus(StatusItem.appearanceWeight) / total * 100f : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0:F1}%", share);
    }

    public void ClickInfo() => OnClick?.Invoke(symbolInfo);
}

/// <summary>
/// The read-only tuning deck during a battle (popup type 25): the deck's board and symbols, tappable for their
/// descriptions; nothing can be moved. Main thread.
/// </summary>
public class TuningDeckPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public TuningDeckUI? tuningDeckUI;
    public BagpackUI? backpackUI;
    public InventoryItemInfoUI? infoUI;
    private Action<StageShopEvent>? _onBus;
#pragma warning restore IDE1006

    public override void ShowUI()
    {
        base.ShowUI();
        if (StageShopRun.Current is not { } run)
        {
            return;
        }

        backpackUI?.Init();
        infoUI?.HideUI();
        tuningDeckUI?.SetReadOnly(true);
        tuningDeckUI?.ShowUI(run.PlayerInventory.Deck);
    }

    public override void HideUI()
    {
        backpackUI?.HideUI();
        infoUI?.HideUI();
        base.HideUI();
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
        }
        else
        {
            EventBus.Unsubscribe(_onBus ??= OnBusEvent);
        }

        return true;
    }

    private void OnBusEvent(StageShopEvent e)
    {
        if (e.eventType == StageShopEventTypes.Deselect)
        {
            infoUI?.HideUI();
        }
        else if (e.eventType == StageShopEventTypes.Select)
        {
            infoUI?.ShowUI(e.targetGear, null);
        }
    }
}
