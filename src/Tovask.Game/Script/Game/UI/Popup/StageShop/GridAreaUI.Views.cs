/*
 * Draws a grid area's cells and items with reused views. Shown views sit in maps keyed by cell or
 * item, idle ones in two pools, and a template is called only when a pool is empty. A redraw
 * rebuilds the whole tile map but changes the item map only for items that came or went. Reopening
 * empties both maps into the pools and parks what they hold.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>The grid view's tiles and item views: drawn from its pools, and parked while a kept shop is closed.</summary>
public abstract partial class GridAreaUI
{
    /// <summary>Shows no grid, as a new view: its tiles and item views parked, where the next draw takes them from.</summary>
    public virtual void PrepareReopen(ParkedViews parking)
    {
        _parking = parking;
        SetSubscribe(false);
        targetArea = null;
        highlightedItems.Clear();
        _lastHighlightedTarget = null;
        foreach (var tile in tileUIs.Values)
        {
            tilePool.Push(tile);
        }

        tileUIs.Clear();
        // The pool now holds the tiles just shown and those already idle, so with 12 shown and 3
        // idle, 15 are parked.
        foreach (var tile in tilePool)
        {
            parking.Park(tile.GameObject);
        }

        foreach (var view in itemUIMap.Values)
        {
            itemPool.Push(view);
        }

        itemUIMap.Clear();
        foreach (var view in itemPool)
        {
            view.Park(parking);
        }
    }

    /// <summary>
    /// Needs targetArea set once the parent and template exist. With 12 tiles pooled and 9 cells, 9
    /// are popped and 3 stay inactive; with 15 cells, 3 are created.
    /// </summary>
    private void UpdateGridTiles()
    {
        foreach (var tile in tileUIs.Values)
        {
            tile.GameObject.SetActive(false);
            tilePool.Push(tile);
        }

        tileUIs.Clear();
        if (gridParent == null || tileTemplate == null)
        {
            return;
        }

        foreach (var (cell, state) in targetArea!.GridCells)
        {
            var tile = tilePool.Count > 0 ? tilePool.Pop() : tileTemplate(gridParent.GameObject);
            if (!ReferenceEquals(tile.GameObject.Parent, gridParent.GameObject))
            {
                tile.GameObject.SetParent(gridParent.GameObject);
            }

            tile.GameObject.SetActive(true);
            // Tiles go to the front of the sibling order and item views to the end, which keeps
            // tiles behind items.
            tile.GameObject.SetAsFirstSibling();
            var rt = tile.GetComponent<RectTransform>()!;
            rt.Place(Vector2.Zero, GridToLocalPos(cell), new Vector2(cellSize, cellSize), Vector2.Zero);
            tile.SetState(cell, state);
            tileUIs[cell] = tile;
        }
    }

    private void UpdateItems()
    {
        var gone = _gone;
        gone.Clear();
        // Departed items are gathered first, so the map is not changed while its keys are being
        // walked.
        foreach (var item in itemUIMap.Keys)
        {
            if (!targetArea!.Items.Contains(item))
            {
                gone.Add(item);
            }
        }

        foreach (var item in gone)
        {
            var view = itemUIMap[item];
            view.HideUI();
            itemPool.Push(view);
            itemUIMap.Remove(item);
        }

        if (gridParent == null || itemTemplate == null)
        {
            return;
        }

        foreach (var item in targetArea!.Items)
        {
            if (itemUIMap.TryGetValue(item, out var view))
            {
                view.RefreshPosition();
            }
            else
            {
                view = itemPool.Count > 0 ? itemPool.Pop() : NewItemView();
                if (!ReferenceEquals(view.GameObject.Parent, gridParent.GameObject))
                {
                    view.GameObject.SetParent(gridParent.GameObject);
                }

                view.ShowUI(item, this);
                itemUIMap[item] = view;
            }

            view.GameObject.SetAsLastSibling();
        }
    }

    private readonly List<StageInventoryItem> _gone = new();

    /// <summary>
    /// The caller has already checked that itemTemplate and gridParent are not null.
    /// </summary>
    private InventoryItemDragUI NewItemView()
    {
        var view = itemTemplate!(gridParent!.GameObject);
        view.TakeLook();
        view.inventoryItemUI?.UseParking(_parking);
        return view;
    }
}
