using tovask.Engine.Events;

namespace tovask;

/// <summary>What happened between the grid views, the info panel and the stage shop.</summary>
public enum StageShopEventTypes
{
    DragStart = 0,
    DragStop = 1,
    Select = 2,
    Deselect = 3,
    PlacementCompleted = 4,
    DeckSlotUpgraded = 5,
}

/// <summary>
/// The bus event through which the grid views, the shop list, the info panel and the shop popup keep each other
/// informed of drags, selections and placements. <see cref="Trigger"/> overwrites the one shared instance and raises a
/// copy of it, synchronously to every listener. Main thread.
/// </summary>
public struct StageShopEvent
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    private static StageShopEvent e;

    public StageShopEventTypes eventType;
    public IInventoryItemSelecter? selecter;
    public IGearStatus? targetGear;
    public TuningDeckSlotEffectData? deckSlotEffectData;
#pragma warning restore IDE1006

    public static void Trigger(StageShopEventTypes eventType, IInventoryItemSelecter? selecter = null, IGearStatus? targetGear = null,
        TuningDeckSlotEffectData? deckSlotEffectData = null)
    {
        e.eventType = eventType;
        e.selecter = selecter;
        e.targetGear = targetGear;
        e.deckSlotEffectData = deckSlotEffectData;
        EventBus.Raise(e);

        // The kept record lets go of the views and gear, which belong to a run that may be about to end.
        e.selecter = null;
        e.targetGear = null;
        e.deckSlotEffectData = null;
    }
}

/// <summary>A view that selects items: the grid views and the shop list. Main thread.</summary>
public interface IInventoryItemSelecter
{
    bool IsSelect(StageInventoryItem? item);

    void Select(StageInventoryItem? item);

    void Deselect();
}

/// <summary>A draggable view that carries a run item (a placed item or a shop offer). Main thread.</summary>
public interface IDraggableItem
{
    StageInventoryItem? Item { get; }

    float CellSize { get; }

    float Spacing { get; }

    tovask.Engine.UI.RectTransform? DragRect { get; }
}

/// <summary>The drag data of a run item (the drag framework carries list entries).</summary>
public sealed record StageItemDragData(StageInventoryItem Item) : IListData;

/// <summary>How a tile is marked under a dragged item.</summary>
public enum HighlightType
{
    None = 0,
    Success = 1,
    Fail = 2,
    Effect = 3,
}
