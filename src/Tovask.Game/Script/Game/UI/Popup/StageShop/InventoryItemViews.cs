using System.Globalization;
using System.Numerics;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One cell of a grid view: shows the cell's state and how a dragged item would use it; a tap on it clears
/// the selection. Main thread; pooled by its grid view.</summary>
public class InventoryTileUI : Behaviour, IPointerClickHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public readonly Dictionary<CellState, GameObject> _cellStateObjs = new();
    public readonly Dictionary<HighlightType, GameObject> _highlightObjs = new();
    public GridAreaUI? parentArea;
#pragma warning restore IDE1006

    public GridCell GridPos { get; private set; }

    public HighlightType Highlight { get; private set; }

    public void SetState(GridCell cell, CellState state)
    {
        GridPos = cell;
        GameObject.Name = ShopTexts.Tile(cell);
        foreach (var (key, o) in _cellStateObjs)
        {
            o.SetActive(key == state);
        }

        SetHighlight(HighlightType.None);
    }

    public void SetHighlight(HighlightType type)
    {
        Highlight = type;
        foreach (var (key, o) in _highlightObjs)
        {
            o.SetActive(key == type && type != HighlightType.None);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => parentArea?.Deselect();
}

/// <summary>
/// The look of a run item: its cells' frames tinted by its kind, its icon and level, a connect glow for the adjacency
/// preview. Shown by the item views of a grid and by the floating drag copy. Main thread.
/// </summary>
public class InventoryItemUI : UIBase, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageInventoryItem? Item;
    public Image? icon;
    public CanvasGroup? canvasGroup;
    public RectTransform? itemRect;
    public RectTransform? cellLayer;
    public Label? levelLabel;
    public GameObject? connectGlow;
    private readonly List<Image> _cells = new();
    private float _cellSize = 110f;
    private float _spacing = 7f;
    private Tween? _glow;
    private ParkedViews? _parking;
#pragma warning restore IDE1006

    public void ShowUI(StageInventoryItem? item)
    {
        Item = item;
        ShowUI();
    }

    /// <summary>Forgets the item and parks the cells drawn for it, as a new look has none; the cells it needs later are
    /// taken from <paramref name="parking"/> first.</summary>
    public void PrepareReopen(ParkedViews parking)
    {
        UseParking(parking);
        _glow?.Kill();
        _glow = null;
        Item = null;
        _cellSize = 110f;
        _spacing = 7f;
        foreach (var cell in _cells)
        {
            parking.ParkCell(cell);
        }

        _cells.Clear();
    }

    /// <summary>Takes the cells it needs from <paramref name="parking"/> before it makes new ones.</summary>
    public void UseParking(ParkedViews? parking) => _parking ??= parking;

    protected override void _DrawContents()
    {
        if (Item == null)
        {
            return;
        }

        icon?.SetSprite(Item.icon);
        if (levelLabel != null)
        {
            levelLabel.Text = Item.itemType == StageItemType.Support
                ? ShopTexts.Stack(Item.stack + 1)
                : ShopTexts.Level(Item.level);
        }

        DrawCells();
    }

    /// <summary>The tile size at which <paramref name="item"/>'s whole shape fits a <paramref name="box"/> with
    /// <paramref name="spacing"/> between its tiles, at most <paramref name="most"/>: a slot smaller than the grid (an
    /// offer, the item's info) draws every shape in its own proportions, square tiles, however long it is.</summary>
    public static float CellToFit(StageInventoryItem? item, Vector2 box, float spacing, float most)
    {
        var (w, h) = GridAreaUI.Extent(item);
        var fit = Math.Min((box.X - (spacing * (w - 1))) / w, (box.Y - (spacing * (h - 1))) / h);
        return Math.Max(1f, Math.Min(most, fit));
    }

    public void ApplyCellSize(float cellSize, float spacing)
    {
        _cellSize = cellSize;
        _spacing = spacing;
        if (Item == null || itemRect == null)
        {
            return;
        }

        var (w, h) = GridAreaUI.Extent(Item);
        var size = new Vector2((cellSize * w) + (spacing * (w - 1)), (cellSize * h) + (spacing * (h - 1)));
        itemRect.Place(Vector2.Zero, Vector2.Zero, size, Vector2.Zero);
        if (rectTransform is { } own && !ReferenceEquals(own, itemRect))
        {
            own.SizeDelta = size;
        }

        // A shape of several tiles drawn small (an offer's) keeps its icon readable across the short side.
        var side = Math.Min(w, h) * cellSize * (w * h > 1 && cellSize < 100 ? 0.9f : 0.72f);
        icon?.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        if (levelLabel != null)
        {
            // Never under the house minimum where the grid is drawn (the offers and grids at about nine tenths).
            levelLabel.FontSize = cellSize >= 100 ? 32 : 30;
        }

        DrawCells();
    }

    public void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }

    public void SetUpgradeHighlight(bool active)
    {
        if (connectGlow == null)
        {
            return;
        }

        _glow?.Kill();
        _glow = null;
        connectGlow.SetActive(active);
        if (active && connectGlow.GetComponent<Image>() is { } image)
        {
            var baseColor = image.Color;
            _glow = Tweens.Float(0.35f, 1f, 0.4f, a => image.Color = baseColor.WithAlpha(a)).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
        }
    }

    /// <summary>The fill colour of an item's cells: the symbol type's colour, or the gear colour for support items.</summary>
    public static Color KindColor(StageInventoryItem? item)
    {
        if (item?.itemData is SymbolItemData symbol)
        {
            return symbol.symbolType switch
            {
                SymbolType.Atk => UiTheme.C("atk", "#EF5A5F"),
                SymbolType.Def => UiTheme.C("def", "#4F8CFF"),
                SymbolType.Heal => UiTheme.C("heal", "#37C58A"),
                SymbolType.Buff => UiTheme.C("buff", "#FFB648"),
                SymbolType.Grivel => UiTheme.C("grivel", "#9AA3B8"),
                SymbolType.PierceAtk => UiTheme.C("pierce", "#FF7A45"),
                SymbolType.Stun => UiTheme.C("stun", "#F5D547"),
                SymbolType.Drain => UiTheme.C("drain", "#B35CFF"),
                SymbolType.Special => UiTheme.C("special", "#33C7D6"),
                _ => UiTheme.PanelHigh,
            };
        }

        return UiTheme.C("gearTile", "#8A7A5C");
    }

    protected override void OnDisable()
    {
        _glow?.Kill();
        _glow = null;
        base.OnDisable();
    }

    private void DrawCells()
    {
        if (cellLayer == null || Item == null)
        {
            return;
        }

        var shape = Item.itemData?.shapeCells() ?? GridAreaUI.OneCell;
        while (_cells.Count < shape.Count)
        {
            // A parked cell is one made here before: placed, coloured and switched on below as a new one is.
            if (_parking?.TakeCell(cellLayer.GameObject) is { } parked)
            {
                _cells.Add(parked);
                continue;
            }

            var rt = UiFactory.Rect(cellLayer.GameObject, "Cell", Vector2.Zero);
            var image = rt.GameObject.AddComponent<Image>();
            image.SetSprite(UiTheme.PanelSprite);
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
            _cells.Add(image);
        }

        var color = KindColor(Item);
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            var used = i < shape.Count;
            cell.GameObject.SetActive(used);
            if (!used)
            {
                continue;
            }

            var (x, y) = shape[i];
            cell.RectTransform.Place(Vector2.Zero, new Vector2((_cellSize + _spacing) * x, (_cellSize + _spacing) * y), new Vector2(_cellSize, _cellSize), Vector2.Zero);
            cell.Color = Color.Lerp(UiTheme.Night, color, 0.55f);
            // Corners in proportion to the tile (the grid's 110-unit tile has the full ones), so a small tile stays square.
            cell.BorderScale = Math.Clamp(_cellSize / 110f, 0.3f, 1f);
        }
    }
}

/// <summary>
/// A placed item of a grid view: pressed and held (or moved) it is picked up as a floating copy and can be dropped on
/// a grid, the backpack button or the trash; tapped it is selected. Named "Item_{x}_{y}" after its cell, so input
/// scripts and the tutorial find it. Main thread; pooled by its grid view.
/// </summary>
public class InventoryItemDragUI : BaseDragUI, IDraggableItem, IPointerClickHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public InventoryItemUI? inventoryItemUI;
    public RectTransform? itemTransform;
    public GameObject[] selectObjs = [];
    private Tween? _motion;
    private BuiltLook? _look;
#pragma warning restore IDE1006

    public StageInventoryItem? Item { get; private set; }

    public GridAreaUI? OwnerArea { get; private set; }

    /// <summary>The last animation trigger played ("Idle", "Loop" or "Complete").</summary>
    public string LastTrigger { get; private set; } = string.Empty;

    public float CellSize => OwnerArea?.cellSize ?? 110f;

    public float Spacing => OwnerArea?.spacing ?? 7f;

    public RectTransform? DragRect => rectTransform;

    public override bool EnableDrag => base.EnableDrag && OwnerArea is not TuningDeckUI { IsReadOnly: true };

    /// <summary>The battle's deck is read only: its tiles say where the deck is changed instead of doing nothing.</summary>
    protected override void OnDragRefused()
    {
        if (OwnerArea is TuningDeckUI { IsReadOnly: true })
        {
            GridAreaUI.Refuse(GridAreaUI.DeckReadOnlyKey);
        }
    }

    /// <summary>Takes the view's look as its grid made it, before its first show.</summary>
    public void TakeLook() => _look ??= BuiltLook.Take(GameObject);

    /// <summary>Sets the view back to its look as made, its cells and itself parked: a parked view shows again as a
    /// new one.</summary>
    public void Park(ParkedViews parking)
    {
        StopMotion();
        ForgetPointer();
        Item = null;
        OwnerArea = null;
        Data = null;
        LastTrigger = string.Empty;
        inventoryItemUI?.PrepareReopen(parking);
        _look?.PutBack();
        parking.Park(GameObject);
    }

    public void ShowUI(StageInventoryItem item, GridAreaUI? area)
    {
        Item = item;
        Data = new StageItemDragData(item);
        OwnerArea = area;
        area?.Deselect();
        ShowUI();
        RefreshPosition();
        if (inventoryItemUI != null)
        {
            inventoryItemUI.ShowUI(item);
            inventoryItemUI.ApplyCellSize(CellSize, Spacing);
            if (rectTransform != null && inventoryItemUI.itemRect != null)
            {
                rectTransform.SizeDelta = inventoryItemUI.itemRect.SizeDelta;
            }
        }
    }

    public override void ShowUI()
    {
        base.ShowUI();
        PlayIdle();
    }

    public override void HideUI()
    {
        StopMotion();
        base.HideUI();
    }

    public void RefreshPosition()
    {
        if (Item == null || OwnerArea == null || rectTransform == null)
        {
            return;
        }

        rectTransform.Place(Vector2.Zero, OwnerArea.GridToLocalPos(Item.gridPosition), rectTransform.SizeDelta, Vector2.Zero);
        GameObject.Name = ShopTexts.Item(Item.gridPosition);
        inventoryItemUI?.Refresh();
    }

    protected override void _DrawContents()
    {
        if (Item != null)
        {
            UpdateSelectionState();
        }
    }

    public void UpdateSelectionState()
    {
        var selected = Item != null && OwnerArea != null && OwnerArea.IsSelect(Item);
        foreach (var o in selectObjs)
        {
            o.SetActive(selected);
        }
    }

    public void PlayIdle() => SetAnimationTrigger("Idle");

    public void PlayStackLoop() => SetAnimationTrigger("Loop");

    public void PlayPlacementComplete() => SetAnimationTrigger("Complete");

    /// <summary>Plays one of the item's motions: "Idle" rests, "Loop" pulses while a copy of its kind is carried,
    /// "Complete" pops once after a drop.</summary>
    public void SetAnimationTrigger(string trigger)
    {
        LastTrigger = trigger;
        var target = itemTransform;
        if (target == null)
        {
            return;
        }

        StopMotion();
        switch (trigger)
        {
            case "Loop":
                _motion = Tweens.Float(1f, 1.06f, 0.35f, s => target.LocalScale = new Vector2(s, s)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
                break;
            case "Complete":
                _motion = Tweens.Float(1.18f, 1f, 0.3f, s => target.LocalScale = new Vector2(s, s)).SetEase(Ease.OutBack).SetUnscaled();
                break;
        }
    }

    public void SetUpgradeHighlight(bool active) => inventoryItemUI?.SetUpgradeHighlight(active);

    public override void OnSetDragVisual(bool isDragging)
    {
        inventoryItemUI?.SetUpgradeHighlight(false);
        inventoryItemUI?.SetAlpha(isDragging ? 0.5f : 1f);
        if (!isDragging)
        {
            StageShopEvent.Trigger(StageShopEventTypes.DragStop);
            return;
        }

        OwnerArea?.Select(Item);
        StageShopEvent.Trigger(StageShopEventTypes.DragStart, OwnerArea, Item);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanProcessPointerClick(eventData))
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        OwnerArea?.Select(Item);
    }

    protected override void OnDisable()
    {
        StopMotion();
        base.OnDisable();
    }

    private void StopMotion()
    {
        _motion?.Kill();
        _motion = null;
        if (itemTransform != null)
        {
            itemTransform.LocalScale = Vector2.One;
        }
    }
}

/// <summary>
/// The floating copy that follows the pointer while an item or a shop offer is carried: it shows the item sized to its
/// shape, centred on the pointer (lifted by <see cref="mobileVerticalOffset"/> on touch screens, 0 with a mouse).
/// One copy serves every draggable view of a screen. Main thread.
/// </summary>
public class InventoryDragTarget : BaseDragTarget, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public InventoryItemUI? _itemUI;
    public float mobileVerticalOffset;
    private Vector2 _lastPointer;
#pragma warning restore IDE1006

    public override void DragStart(BaseDragUI ui, PointerEventData eventData)
    {
        var cellSize = 110f;
        var spacing = 7f;
        var (w, h) = (1, 1);
        if (ui is IDraggableItem { Item: { } item } carried)
        {
            cellSize = carried.CellSize > 0 ? carried.CellSize : 110f;
            spacing = carried.Spacing;
            _itemUI?.ShowUI(item);
            _itemUI?.ApplyCellSize(cellSize, spacing);
            _itemUI?.SetAlpha(1f);
            (w, h) = GridAreaUI.Extent(item);
        }

        base.DragStart(ui, eventData);
        _lastPointer = eventData.Position;
        if (targetRT == null)
        {
            return;
        }

        targetRT.Pivot = new Vector2(0.5f, 0.5f);
        targetRT.SizeDelta = new Vector2((cellSize * w) + (spacing * (w - 1)), (cellSize * h) + (spacing * (h - 1)));
        targetRT.Position = eventData.Position;
        targetRT.AnchoredPosition += new Vector2(0, mobileVerticalOffset);
        targetRT.GameObject.SetAsLastSibling();
        if (_itemUI?.itemRect is { } inner && _itemUI.rectTransform is { } visual)
        {
            visual.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, inner.SizeDelta);
        }
    }

    /// <summary>Follows the pointer from where it was last seen: an event delivered twice in a frame (the drag's begin
    /// and its first move carry the same delta) moves the copy once.</summary>
    public override void Drag(PointerEventData eventData)
    {
        if (IsDragStart && targetRT != null)
        {
            var scale = canvas?.ScaleFactor ?? 1f;
            scale = scale <= 0 ? 1 : scale;
            targetRT.AnchoredPosition += (eventData.Position - _lastPointer - eventData.Delta) / scale;
            _lastPointer = eventData.Position;
        }

        base.Drag(eventData);
    }

    public override void Deactive()
    {
        StageShopEvent.Trigger(StageShopEventTypes.Deselect);
        _itemUI?.SetUpgradeHighlight(false);
        base.Deactive();
    }

    public void SetUpgradeHighlight(bool active) => _itemUI?.SetUpgradeHighlight(active);

    /// <summary>Carries nothing, as a new copy (its look is set back by its shop).</summary>
    public void PrepareReopen(ParkedViews parking)
    {
        IsDragStart = false;
        dragUI = null;
        currentDropArea = null;
        enterDropArea = null;
        _lastPointer = Vector2.Zero;
    }
}

/// <summary>A tap on it clears every selection. Main thread.</summary>
public class DeselectZone : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => StageShopEvent.Trigger(StageShopEventTypes.Deselect);
}
