/*
 * Checks the grid adapter's handling of its items and the drag item's path from press to drop.
 * Grid builds a virtual grid and steps until its cells exist, while DragSetup pairs a drag item
 * with a floating target that starts inactive. The drag tests then call the pointer handlers
 * directly, in the order an event system would, and use Step where a hold should turn into a drag.
 * Handlers and listeners run synchronously, so recorded calls can be compared as ordered lists.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

public sealed class GridAndDragTests : WidgetTest
{
    private sealed record Item(int Id) : IListData;

    private sealed class Cell : ZMGridIHolderObj
    {
        public int Draws { get; private set; }

        public override void Refresh() => Draws++;
    }

    /// <summary>
    /// Records the calls in the order they arrive, which lets one list comparison check both their
    /// number and their sequence.
    /// </summary>
    private sealed class Area : Behaviour, IDropArea
    {
        public List<string> Calls { get; } = new();

        public void OnEnterArea(BaseDragTarget target) => Calls.Add("enter");

        public void OnUpdateArea(BaseDragTarget target, PointerEventData eventData) => Calls.Add("update");

        public void OnExitArea(BaseDragTarget target) => Calls.Add("exit");

        public void OnDrop(BaseDragUI dragUI, PointerEventData eventData) => Calls.Add("drop");
    }

    private ZMGridAdapter Grid(int cellsPerGroup)
    {
        ZMGridAdapter adapter = null!;
        OnLoop(() =>
        {
            var scroll = UiFactory.ScrollView(Canvas, "Scroll", new Vector2(600, 600));
            var grid = scroll.GameObject.AddComponent<VirtualGrid>();
            grid.ScrollRect = scroll;
            grid.CellsPerGroup = cellsPerGroup;
            grid.CellSize = new Vector2(180, 180);
            grid.CreateCell = () =>
            {
                var cell = new GameObject("Cell");
                cell.AddComponent<RectTransform>();
                cell.AddComponent<Cell>();
                return cell;
            };
            adapter = scroll.GameObject.AddComponent<ZMGridAdapter>();
            // Two calls before the grid has run a frame: the second must replace the first,
            // leaving seven items and not one or eight.
            adapter.SetItems([new Item(1)]);
            adapter.SetItems(Enumerable.Range(0, 7).Select(i => (IListData)new Item(i)).ToList());
        });
        // The cells are created only as frames pass, so they must not be looked up before these
        // steps.
        Step(3);
        return adapter;
    }

    [Fact]
    public void Items_set_before_the_grid_starts_arrive_after_it_and_the_last_group_keeps_its_empty_cells()
    {
        var adapter = Grid(3);
        Assert.Equal(7, adapter.Data.Count);
        var cells = adapter.GameObject.GetComponentsInChildren<Cell>(true);
        // Seven items in groups of three fill 3, 3 and 1. The last group therefore holds item 6
        // and two cells without data, which stay active and keep their places in the row.
        var last = cells.Where(c => c.data is Item { Id: 6 }).Single().GameObject.Parent!;
        Assert.Equal(3, last.ChildCount);
        Assert.All(last.Children, c => Assert.True(c.ActiveSelf));
        Assert.Equal(2, last.Children.Count(c => c.GetComponent<Cell>()!.data == null));
    }

    /// <summary>
    /// The adaptive alignment wins over the override when both are on. The override needs at least
    /// one filled cell: with none the group falls back to UpperLeft.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, TextAnchor.UpperLeft)]
    [InlineData(false, true, 1, TextAnchor.MiddleCenter)]
    [InlineData(false, true, 0, TextAnchor.UpperLeft)]
    [InlineData(true, true, 1, TextAnchor.LowerRight)]
    public void A_group_takes_the_adaptive_then_the_override_alignment(bool adaptive, bool overrideAlignment, int filled, TextAnchor expected)
    {
        var p = new ZMGridParams
        {
            useAdaptiveCellsPerGroup = adaptive,
            adaptiveAlignmentOfCellsInGroup = TextAnchor.LowerRight,
            OverrideLayoutGroupAlignment = overrideAlignment,
            CenterAlignmentOfCellsInGroup = TextAnchor.MiddleCenter,
        };
        Assert.Equal(expected, p.AlignmentFor(filled));
    }

    /// <summary>
    /// The item gets no scroll view, so a move has no scrolling to compete with. Each start and end
    /// of a drag adds its flag to the returned list.
    /// </summary>
    private (BaseDragUI Item, BaseDragTarget Target, List<string> Starts) DragSetup()
    {
        BaseDragUI item = null!;
        BaseDragTarget target = null!;
        var starts = new List<string>();
        OnLoop(() =>
        {
            var floating = UiFactory.Rect(Canvas, "Floating", new Vector2(100, 100));
            target = floating.GameObject.AddComponent<BaseDragTarget>();
            target.OnDragStart += s => starts.Add("start:" + s);
            floating.GameObject.SetActive(false);
            var rt = UiFactory.Rect(Canvas, "Item", new Vector2(100, 100));
            item = rt.GameObject.AddComponent<BaseDragUI>();
            item.DragTarget = target;
            item.Data = new Item(1);
        });
        return (item, target, starts);
    }

    private static PointerEventData Pointer(Vector2 position) => new(-1) { Position = position };

    [Fact]
    public void A_short_press_is_a_tap_and_a_held_one_starts_the_drag_without_moving()
    {
        var (item, target, starts) = DragSetup();
        OnLoop(() => item.OnPointerDown(Pointer(Vector2.Zero)));
        var up = Pointer(Vector2.Zero);
        // Released without a Step in between, the press is too short to count as a hold, so it may
        // still be processed as a click.
        item.OnPointerUp(up);
        Assert.True(item.CanProcessPointerClick(up));
        Assert.Empty(starts);

        OnLoop(() => item.OnPointerDown(Pointer(Vector2.Zero)));
        // Only frames pass here and no move is sent, so the hold alone has to start the drag.
        Step(2);
        Assert.True(item.IsItemDragging);
        Assert.True(target.IsDragStart);
        Assert.Equal(["start:True"], starts);
        // Releasing ends the drag, reports false to the listener and hides the floating target
        // again.
        item.OnPointerUp(Pointer(Vector2.Zero));
        Assert.Equal(["start:True", "start:False"], starts);
        Assert.False(target.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The threshold is 20 and includes its own value: 19 leaves the item pressed, 20 starts the
    /// drag. The handlers run without a Step between them, so the hold cannot be what started it.
    /// </summary>
    [Theory]
    [InlineData(19f, BaseDragUI.PointerState.Pressed)]
    [InlineData(20f, BaseDragUI.PointerState.ItemDragging)]
    public void Without_a_scroll_view_a_move_past_the_threshold_starts_the_drag_at_once(float distance, BaseDragUI.PointerState expected)
    {
        var (item, _, _) = DragSetup();
        OnLoop(() =>
        {
            item.OnPointerDown(Pointer(Vector2.Zero));
            item.OnInitializePotentialDrag(Pointer(Vector2.Zero));
            item.OnBeginDrag(Pointer(new Vector2(distance, 0)));
        });
        Assert.Equal(expected, item.State);
    }

    [Fact]
    public void The_area_under_the_drag_target_gets_enter_updates_the_drop_then_exit()
    {
        var (item, target, _) = DragSetup();
        Area area = null!;
        OnLoop(() =>
        {
            var zone = UiFactory.Fill(Canvas, "Zone", UiTheme.Panel);
            zone.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            area = zone.GameObject.AddComponent<Area>();
            // Moves the zone behind its siblings, so the dragged objects stay in front of it while
            // it must still be found.
            zone.GameObject.SetSiblingIndex(0);
            target.targetRT!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            item.OnPointerDown(Pointer(Vector2.Zero));
        });
        // Holds the press until the drag has started, so the two moves below act on the target.
        Step(2);
        item.OnDrag(new PointerEventData(-1) { Position = new Vector2(1, 0), Delta = new Vector2(1, 0) });
        item.OnDrag(new PointerEventData(-1) { Position = new Vector2(2, 0), Delta = new Vector2(1, 0) });
        item.OnPointerUp(Pointer(new Vector2(2, 0)));
        // The two moves give two updates after a single enter. On release the drop comes before
        // the exit, so an area still counts as entered while it handles the drop.
        Assert.Equal(["enter", "update", "update", "drop", "exit"], area.Calls);
    }
}
