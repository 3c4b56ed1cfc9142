using System.Numerics;
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;

namespace tovask;

/// <summary>
/// One inventory grid of the running battle (the tuning deck or the backpack) drawn as a board of square tiles with
/// the run's items over them, and the drop area items are dragged onto. Grid cells are y up from the bottom-left
/// corner of <see cref="gridParent"/> (its pivot must be that corner), the same way the canvas counts, so a cell maps
/// onto the screen by one conversion. Tiles and item views are pooled, never destroyed. Redraws whenever its grid
/// changes. Main thread; lives with its popup.
/// </summary>
/// <remarks>It stays whole: drag preview, drop rules, placement checks and refusals all work on the same cell state of one grid.</remarks>
public abstract partial class GridAreaUI : UIBase, IDropArea, IInventoryItemSelecter, IKeptShopView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RectTransform? gridParent;

    /// <summary>Builds a new tile under the given parent (the tile template).</summary>
    public Func<GameObject, InventoryTileUI>? tileTemplate;

    /// <summary>Builds a new item view under the given parent (the item template).</summary>
    public Func<GameObject, InventoryItemDragUI>? itemTemplate;

    public float cellSize = 110f;
    public float spacing = 7f;
    public RectOffset padding = new();
    protected InventoryGridArea? targetArea;
    protected readonly Dictionary<GridCell, InventoryTileUI> tileUIs = new();
    protected readonly Stack<InventoryTileUI> tilePool = new();
    protected readonly Stack<InventoryItemDragUI> itemPool = new();
    protected readonly List<InventoryItemDragUI> highlightedItems = new();
    protected InventoryDragTarget? _lastHighlightedTarget;
    protected readonly Dictionary<StageInventoryItem, InventoryItemDragUI> itemUIMap = new(ReferenceEqualityComparer.Instance);
    private ParkedViews? _parking;
    private Action<StageShopEvent>? _onBus;
    private Action? _redraw;
#pragma warning restore IDE1006

    /// <summary>The shape of an item without one: its origin cell alone.</summary>
    internal static readonly List<(int x, int y)> OneCell = [(0, 0)];

    private static readonly GridCell[] Directions = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    public InventoryGridArea? Area => targetArea;

    /// <summary>The redraw request the view gives what it follows, made once.</summary>
    protected Action Redraw => _redraw ??= SetDirty;

    public float CellSize => cellSize;

    public float Spacing => spacing;

    public RectTransform? GridParent => gridParent;

    /// <summary>The tile of a cell, or none.</summary>
    public InventoryTileUI? TileAt(GridCell cell) => tileUIs.GetValueOrDefault(cell);

    /// <summary>The view bound to an item, or none.</summary>
    public InventoryItemDragUI? ViewOf(StageInventoryItem item) => itemUIMap.GetValueOrDefault(item);

    public IEnumerable<InventoryItemDragUI> ItemViews => itemUIMap.Values;

    public virtual void ShowUI(InventoryGridArea? area)
    {
        SetSubscribe(false);
        targetArea = area;
        SetSubscribe(true);
        ShowUI();
        tovask.Tutorial.TutorialPlacementRuntime.RegisterGridArea(this);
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
            if (targetArea != null)
            {
                targetArea.OnChanged += Redraw;
            }
        }
        else
        {
            EventBus.Unsubscribe(_onBus ??= OnBusEvent);
            if (targetArea != null)
            {
                targetArea.OnChanged -= Redraw;
            }
        }

        return true;
    }

    protected override void _DrawContents()
    {
        if (targetArea == null)
        {
            return;
        }

        UpdateGridTiles();
        UpdateItems();
    }

    /// <summary>The span of <paramref name="n"/> cells with the gaps between them.</summary>
    public float Span(int n) => (cellSize * n) + (spacing * (n - 1));

    /// <summary>The grid-local position of a cell's bottom-left corner (row 0 is the bottom row).</summary>
    public Vector2 GridToLocalPos(GridCell cell) =>
        new(((cellSize + spacing) * cell.x) + padding.Left, ((cellSize + spacing) * cell.y) + padding.Bottom);

    /// <summary>The origin cell of an item whose centre lies at a canvas point; may lie outside the grid.</summary>
    public GridCell ScreenToGridPos(Vector2 worldPos, StageInventoryItem? item)
    {
        if (gridParent == null)
        {
            return GridCell.None;
        }

        var local = gridParent.WorldToLocal(worldPos) + (gridParent.Size * gridParent.Pivot);
        return LocalToGridPos(local, item);
    }

    /// <summary>The origin cell of an item whose centre lies at a grid-local point (from the bottom-left corner).</summary>
    public GridCell LocalToGridPos(Vector2 local, StageInventoryItem? item)
    {
        var (w, h) = Extent(item);
        var pitch = cellSize + spacing;
        var column = (int)MathF.Floor((local.X - padding.Left - (Span(w) / 2) + (cellSize / 2)) / pitch);
        var row = (int)MathF.Floor((local.Y - padding.Bottom - (Span(h) / 2) + (cellSize / 2)) / pitch);
        return new GridCell(column, row);
    }

    /// <summary>Columns and rows of an item's shape; 1 by 1 without an item or its data.</summary>
    public static (int Columns, int Rows) Extent(StageInventoryItem? item)
    {
        var shape = item?.itemData?.shapeCells();
        if (shape == null || shape.Count == 0)
        {
            return (1, 1);
        }

        int columns = 0, rows = 0;
        foreach (var (x, y) in shape)
        {
            columns = Math.Max(columns, x);
            rows = Math.Max(rows, y);
        }

        return (1 + columns, 1 + rows);
    }

    /// <summary>A support item whose drop would only stack onto another copy this grid holds.</summary>
    public bool IsStackOnlySupport(StageInventoryItem? item) =>
        item != null && item.itemType == StageItemType.Support && targetArea?.FindItem(item.dataId) is { } owned && !ReferenceEquals(owned, item);

    public virtual void OnEnterArea(BaseDragTarget target) => UpdateDragPreview(target);

    public virtual void OnUpdateArea(BaseDragTarget target, PointerEventData pointerEvent) => UpdateDragPreview(target);

    public virtual void OnExitArea(BaseDragTarget target) => ClearAllHighlights();

    public void OnDrop(BaseDragUI dragUI, PointerEventData pointerEvent) => OnDropAction(dragUI, pointerEvent);

    /// <summary>
    /// A drop: a shop offer is bought onto the cell under the floating copy; a placed item moves here (from this grid
    /// or the other). Refusals change nothing; an item whose removal succeeded but whose addition failed goes back.
    /// </summary>
    /// <summary>The "ui" text of a drop on tiles the item does not fit (taken, or off the grid).</summary>
    public const string TileTakenKey = "StageShop_TileTaken";

    /// <summary>The "ui" text of a drop onto a tile not yet open (what opens more tiles goes with it).</summary>
    public const string TileLockedKey = "StageShop_TileLocked";

    /// <summary>Why the item does not fit at the cell: a tile it would cover is locked, else taken or off the grid.</summary>
    public static string RefusalKey(InventoryGridArea area, StageInventoryItem item, GridCell cell)
    {
        foreach (var covered in item.GetOccupiedCells(cell))
        {
            if (area.GridCells.TryGetValue(covered, out var state) && state == CellState.Locked)
            {
                return TileLockedKey;
            }
        }

        return TileTakenKey;
    }

    /// <summary>The "ui" text of a drag in the battle's read-only deck.</summary>
    public const string DeckReadOnlyKey = "BattleDeck_ReadOnly";

    /// <summary>Says why a drag or drop did nothing: the warning sound and a toast of the "ui" text.</summary>
    public static void Refuse(string key)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage);
        ToastMessageUI.ShowToast.Show(0, 0, string.Empty, LocalizationManager.GetLoc("ui", key));
    }

    public virtual bool OnDropAction(BaseDragUI dragUI, PointerEventData pointerEvent)
    {
        if (dragUI is not IDraggableItem { Item: { } item } || targetArea == null)
        {
            return false;
        }

        var cell = DropCell(dragUI, item);
        if (!tovask.Tutorial.TutorialPlacementRuntime.CanPlace(this, dragUI, cell))
        {
            AudioEvents.PlaySfx.Trigger(SoundType.equipFail);
            ClearAllHighlights();
            return false;
        }

        if (dragUI is ShopSlotUI slot)
        {
            var run = StageShopRun.Current;
            if (slot.product is { IsPurchased: false } product && run != null && run.PlayerInventory.PurchaseItem(product, targetArea, cell))
            {
                product.Purchase();
                return true;
            }

            ClearAllHighlights();
            if (slot.product is { IsPurchased: false } refused && run != null)
            {
                if (ShopSlotUI.PurchaseFailKey(run.PlayerInventory, refused) != null)
                {
                    slot.ShowPurchaseFailToast();
                }
                else if (!targetArea.CanPlaceItem(item, cell))
                {
                    Refuse(RefusalKey(targetArea, item, cell));
                }
            }

            return false;
        }

        if (dragUI is InventoryItemDragUI { OwnerArea: { } owner })
        {
            if (!ReferenceEquals(owner, this) && owner.Area is TuningDeck deck && !deck.CheckRemovalConstraint(item))
            {
                StageShopRun.Warn("symbol_min_equip_not_met");
                ClearAllHighlights();
                return false;
            }

            if (!targetArea.CanPlaceItem(item, cell))
            {
                AudioEvents.PlaySfx.Trigger(SoundType.equipFail);
                ClearAllHighlights();
                Refuse(RefusalKey(targetArea, item, cell));
                return false;
            }

            var from = item.gridPosition;
            var source = owner.Area;
            source?.RemoveItem(item);
            if (targetArea.AddItem(item, cell))
            {
                AudioEvents.PlaySfx.Trigger(SoundType.equipSuccess);
                StageShopRun.Current?.Shop.RequestTransactionSave();
                return true;
            }

            source?.AddItem(item, from);
            ClearAllHighlights();
            AudioEvents.PlaySfx.Trigger(SoundType.equipFail);
            return false;
        }

        ClearAllHighlights();
        return false;
    }

    /// <summary>The cell under the centre of the floating copy that carries the drag.</summary>
    protected GridCell DropCell(BaseDragUI dragUI, StageInventoryItem item)
    {
        var rect = dragUI.DragTarget?.targetRT;
        return rect == null ? GridCell.None : ScreenToGridPos(rect.WorldRect.Center, item);
    }

    public virtual void RefreshSelectionVisuals()
    {
        foreach (var view in itemUIMap.Values)
        {
            view.UpdateSelectionState();
        }
    }

    public void PlayPlacementComplete(int dataId)
    {
        foreach (var (item, view) in itemUIMap)
        {
            if (item.dataId == dataId)
            {
                view.PlayPlacementComplete();
            }
        }
    }

    public void PlayStackLoop(IGearStatus? draggingGear)
    {
        if (targetArea is not TuningDeck || draggingGear?.itemVM?.Data is not { } data)
        {
            return;
        }

        foreach (var (item, view) in itemUIMap)
        {
            if (!ReferenceEquals(item, draggingGear) && item.dataId == data.id)
            {
                view.PlayStackLoop();
            }
        }
    }

    public void StopStackLoop()
    {
        if (targetArea is not TuningDeck)
        {
            return;
        }

        foreach (var view in itemUIMap.Values)
        {
            view.PlayIdle();
        }
    }

    public abstract bool IsSelect(StageInventoryItem? item);

    public abstract void Select(StageInventoryItem? item);

    public abstract void Deselect();

    protected abstract void _Deselect();

    /// <summary>Marks the tiles the dragged item would cover: fitting, not fitting, or (in the deck) its neighbours.</summary>
    public void UpdateDragPreview(BaseDragTarget? target)
    {
        if (target?.dragUI is not IDraggableItem { Item: { } item } || targetArea == null)
        {
            return;
        }

        var cell = target.targetRT == null ? GridCell.None : ScreenToGridPos(target.targetRT.WorldRect.Center, item);
        var stackOnly = IsStackOnlySupport(item);
        var ok = targetArea.CanPlaceItem(item, cell) && tovask.Tutorial.TutorialPlacementRuntime.CanPlace(this, target.dragUI, cell);
        ClearAllHighlights();
        if (stackOnly)
        {
            return;
        }

        foreach (var offset in item.itemData?.shapeCells() ?? OneCell)
        {
            if (tileUIs.TryGetValue(new GridCell(cell.x + offset.x, cell.y + offset.y), out var tile))
            {
                tile.SetHighlight(ok ? HighlightType.Success : HighlightType.Fail);
            }
        }

        if (ok && targetArea is TuningDeck)
        {
            UpdateSynergyPreview(item, cell, target);
        }
    }

    /// <summary>The adjacency preview of the deck: the neighbours the dragged item would feed or be fed by.</summary>
    public void UpdateSynergyPreview(StageInventoryItem? draggingItem, GridCell cell, BaseDragTarget? target)
    {
        if (targetArea == null || draggingItem == null)
        {
            return;
        }

        var triggers = Options(draggingItem).Where(o => o.triggerType == OptionTriggerType.Adjacent).ToList();
        var occupied = draggingItem.GetOccupiedCells(cell);
        var own = new HashSet<GridCell>(occupied);
        var neighbours = new List<GridCell>();
        foreach (var c in occupied)
        {
            foreach (var d in Directions)
            {
                var n = c + d;
                if (Inside(n) && !own.Contains(n) && !neighbours.Contains(n))
                {
                    neighbours.Add(n);
                }
            }
        }

        if (triggers.Count > 0)
        {
            foreach (var n in neighbours)
            {
                if (tileUIs.TryGetValue(n, out var tile))
                {
                    tile.SetHighlight(HighlightType.Effect);
                }

                var other = targetArea.GetItemAt(n);
                if (other == null || ReferenceEquals(other, draggingItem) || other.itemType != StageItemType.Symbol)
                {
                    continue;
                }

                if (triggers.Any(t => t.targetId == 0 || t.targetId == other.dataId) && itemUIMap.TryGetValue(other, out var view))
                {
                    view.SetUpgradeHighlight(true);
                    if (!highlightedItems.Contains(view))
                    {
                        highlightedItems.Add(view);
                    }
                }
            }
        }

        if (draggingItem.itemType != StageItemType.Symbol)
        {
            return;
        }

        var linkedCells = new List<GridCell>();
        foreach (var c in occupied)
        {
            foreach (var d in Directions)
            {
                var n = c + d;
                if (!Inside(n))
                {
                    continue;
                }

                var other = targetArea.GetItemAt(n);
                if (other != null && !ReferenceEquals(other, draggingItem) && other.itemType == StageItemType.Support
                    && Options(other).Any(o => o.triggerType == OptionTriggerType.Adjacent && (o.targetId == 0 || o.targetId == draggingItem.dataId)))
                {
                    linkedCells.Add(c);
                    break;
                }
            }
        }

        foreach (var c in linkedCells)
        {
            if (tileUIs.TryGetValue(c, out var tile))
            {
                tile.SetHighlight(HighlightType.Effect);
            }
        }

        if (linkedCells.Count > 0 && target is InventoryDragTarget copy)
        {
            copy.SetUpgradeHighlight(true);
            _lastHighlightedTarget = copy;
        }
    }

    public void ClearAllHighlights()
    {
        foreach (var tile in tileUIs.Values)
        {
            tile.SetHighlight(HighlightType.None);
        }

        ClearUpgradeHighlights();
    }

    public void ClearUpgradeHighlights()
    {
        foreach (var view in highlightedItems)
        {
            if (!((Component)view).IsDestroyed)
            {
                view.SetUpgradeHighlight(false);
            }
        }

        _lastHighlightedTarget?.SetUpgradeHighlight(false);
        highlightedItems.Clear();
        _lastHighlightedTarget = null;
    }

    /// <summary>The item of the tutorial's choice: by data id (any below 1) and order, bottom row first, left to right.</summary>
    public bool TryGetTutorialItem(int itemId, int itemOrder, out StageInventoryItem? item)
    {
        item = null;
        if (targetArea == null)
        {
            return false;
        }

        var candidates = targetArea.Items.Where(i => itemId < 1 || i.dataId == itemId).OrderBy(i => i.gridPosition.y).ThenBy(i => i.gridPosition.x).ToList();
        var order = Math.Max(0, itemOrder);
        if (order >= candidates.Count)
        {
            return false;
        }

        item = candidates[order];
        return item != null;
    }

    /// <summary>The drag element of the tutorial's item (see <see cref="TryGetTutorialItem"/>), when it is on screen.</summary>
    public bool TryGetTutorialItemUI(int itemId, int itemOrder, out InventoryItemDragUI? itemUI)
    {
        itemUI = null;
        if (!TryGetTutorialItem(itemId, itemOrder, out var item) || item == null || !itemUIMap.TryGetValue(item, out var view))
        {
            return false;
        }

        if (view == null || view.IsDestroyed || !view.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        itemUI = view;
        return true;
    }

    /// <summary>Sizes and places <paramref name="targetRect"/> over the cells <paramref name="item"/> covers at
    /// <paramref name="cell"/> (pivot and anchors at the centre, scale 1); false when a piece of it is missing.</summary>
    public bool TrySetTutorialPlacementRect(RectTransform? targetRect, StageInventoryItem? item, GridCell cell)
    {
        if (targetRect?.ParentRect == null || item?.itemData == null || gridParent == null)
        {
            return false;
        }

        var (w, h) = Extent(item);
        var corner = GridToLocalPos(cell) - (gridParent.Size * gridParent.Pivot);
        var centre = corner + new Vector2(Span(w) / 2, Span(h) / 2);
        var world = gridParent.LocalToWorld(centre);
        var parentScale = targetRect.ParentRect.WorldScale;
        var scale = gridParent.WorldScale;
        targetRect.AnchorMin = new Vector2(0.5f, 0.5f);
        targetRect.AnchorMax = new Vector2(0.5f, 0.5f);
        targetRect.Pivot = new Vector2(0.5f, 0.5f);
        targetRect.LocalScale = Vector2.One;
        targetRect.SizeDelta = new Vector2(Span(w) * scale.X / parentScale.X, Span(h) * scale.Y / parentScale.Y);
        targetRect.Position = world;
        return true;
    }

    protected void OnBusEvent(StageShopEvent e)
    {
        switch (e.eventType)
        {
            case StageShopEventTypes.DragStart:
                PlayStackLoop(e.targetGear);
                break;
            case StageShopEventTypes.DragStop:
                StopStackLoop();
                break;
            case StageShopEventTypes.Deselect:
                _Deselect();
                break;
        }
    }

    private bool Inside(GridCell c) => targetArea != null && c.x >= 0 && c.y >= 0 && c.x < targetArea.Width && c.y < targetArea.Height;

    private static IEnumerable<InvenOptionData> Options(StageInventoryItem item) =>
        (item.fixedOptions ?? Enumerable.Empty<InvenOptionData>()).Concat(item.randomOptions ?? Enumerable.Empty<InvenOptionData>());
}
