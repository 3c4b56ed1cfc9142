/*
 * Checks how pointer and key input reaches UI objects: which object is hit, which handler takes
 * the press or the drag, and in what order the events come. Input is queued on the host's input
 * object, directly or through the fixture's helpers, and is dispatched when the host steps a
 * frame. Small behaviours that log each callback by name make the order visible, and the tests
 * compare those logs with the expected sequence. EventSystem is static, so these tests share a
 * collection that does not run in parallel.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Implements the press, drag and hover handlers on a single object, so its log shows how the
    /// phases interleave when no other object takes part.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IInitializePotentialDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add("init");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void ClickReachesOnlyTheTopMostTargetAndNotOneBehindABlocker()
    {
        var back = UiFixture.Box("Back", _ui.CanvasObject, new Vector2(300, 300), new Vector2(200, 200));
        // Added later at the same place and size, so it lies above the first box and should take
        // the click alone.
        var front = UiFixture.Box("Front", _ui.CanvasObject, new Vector2(300, 300), new Vector2(200, 200));
        int backClicks = 0, frontClicks = 0;
        back.AddComponent<Button>().Clicked += () => backClicks++;
        front.AddComponent<Button>().Clicked += () => frontClicks++;

        _ui.Click(UiFixture.ScreenOf(front));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // A plain image on a higher canvas blocks both.
        var overlay = new GameObject("Overlay");
        // The higher sorting order places the whole overlay in front of the first canvas. Its box
        // has no click handler, yet it still swallows the click, so the counts below do not
        // change.
        overlay.AddComponent<Canvas>().SortingOrder = 10;
        UiFixture.Box("Blocker", overlay, new Vector2(300, 300), new Vector2(400, 400));
        _ui.Click(UiFixture.ScreenOf(front));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // A blocker that lets rays through (group without raycast blocking) no longer blocks.
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Click(UiFixture.ScreenOf(front));
        Assert.Equal((0, 2), (backClicks, frontClicks));

        var hits = new List<RaycastResult>();
        // Hits are listed from the front to the back. Only the first two names are compared, so
        // whatever else is hit behind them does not matter.
        EventSystem.RaycastAll(new Vector2(300, 300), hits);
        Assert.Equal(new[] { "Front", "Back", "Canvas" }.Take(2), hits.Select(h => h.GameObject!.Name).Take(2));
    }

    [Fact]
    public void ClickOnAChildBubblesToTheNearestHandler()
    {
        var button = UiFixture.Box("Button", _ui.CanvasObject, new Vector2(500, 500), new Vector2(300, 120));
        int clicks = 0;
        button.AddComponent<Button>().Clicked += () => clicks++;
        // The icon lies in the middle of the button and is hit first. It has no click handler, so
        // the click goes up to its parent.
        var icon = UiFixture.Box("Icon", button, new Vector2(150, 60), new Vector2(60, 60));
        _ui.Click(UiFixture.ScreenOf(icon));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DisabledButtonOrNonInteractableGroupGetsNoClick()
    {
        var o = UiFixture.Box("Button", _ui.CanvasObject, new Vector2(500, 500), new Vector2(300, 120));
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        button.Interactable = false;
        _ui.Click(UiFixture.ScreenOf(o));
        // Switched back on so that the second click can only be stopped by the group, which sits
        // on the canvas and applies to the button below it.
        button.Interactable = true;
        _ui.CanvasObject.AddComponent<CanvasGroup>().Interactable = false;
        _ui.Click(UiFixture.ScreenOf(o));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// At 6 pixels the press stays a click and the list only hears that a drag might start. At 40
    /// the list begins a drag and the item still gets its up, but no click.
    /// </summary>
    [Theory]
    [InlineData(6f, "down,up,click,drag-owner:init")]
    [InlineData(40f, "down,up,drag-owner:init,begin,drag,end")]
    public void DragBelowThresholdStaysAClick(float distance, string expected)
    {
        // A pressable item inside a draggable list: the list takes the drag once the press moves far enough.
        var list = UiFixture.Box("List", _ui.CanvasObject, new Vector2(540, 960), new Vector2(600, 600));
        var listRec = list.AddComponent<DragOnly>();
        var item = UiFixture.Box("Item", list, new Vector2(300, 300), new Vector2(200, 100));
        var itemRec = item.AddComponent<PressOnly>();

        var start = UiFixture.ScreenOf(item);
        _ui.Press(start);
        // The item reaches 100 to either side of the start, so the pointer is still over it after
        // 40. The missing click is therefore due to the drag and not to leaving the item.
        _ui.MoveTo(start + new Vector2(distance, 0), steps: 3);
        _ui.Release();

        string actual = string.Join(",", itemRec.Log);
        if (listRec.Log.Count > 0)
        {
            // A drag reports once for each move, so repeats are folded and the expected text does
            // not depend on the number of steps.
            actual += ",drag-owner:" + string.Join(",", listRec.Log.Distinct());
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void HandlerOfBothPressAndDragKeepsPressAndSeesEveryPhase()
    {
        var o = UiFixture.Box("Item", _ui.CanvasObject, new Vector2(500, 500), new Vector2(200, 200));
        var rec = o.AddComponent<Recorder>();
        var start = UiFixture.ScreenOf(o);
        // Moving there and stepping a frame before the press makes the enter event come first, on
        // its own.
        _ui.Host.Input.MovePointer(start);
        _ui.Host.Step();
        _ui.Press(start);
        // Two steps give two drag events, with the begin just before the first. The distance of 50
        // stays within the object's half size of 100.
        _ui.MoveTo(start + new Vector2(0, 50), steps: 2);
        _ui.Release();
        _ui.MoveTo(new Vector2(5, 5));
        // The same object takes both press and drag, so the click survives, unlike when a parent
        // takes the drag. On release the order is up, click, end, and the exit comes only once the
        // pointer moves away.
        Assert.Equal(new[] { "enter", "down", "init", "begin", "drag", "drag", "up", "click", "end", "exit" }, rec.Log);
        Assert.Equal(EventSystem.PrimaryPointerId, EventSystem.Pointer.PointerId);
    }

    [Fact]
    public void PressesAndReleasesBetweenTwoFramesAllCount()
    {
        var o = UiFixture.Box("Button", _ui.CanvasObject, new Vector2(500, 500), new Vector2(300, 120));
        var rec = o.AddComponent<PressOnly>();
        var input = _ui.Host.Input;
        input.MovePointer(UiFixture.ScreenOf(o));
        _ui.Host.Step();

        // A quick tap: down and up again before the next frame.
        input.PressPointer();
        input.ReleasePointer();
        _ui.Host.Step();
        Assert.Equal("down,up,click", string.Join(",", rec.Log));
        // A further frame must not replay the tap, so the log stays at three entries.
        _ui.Host.Step();
        Assert.Equal(3, rec.Log.Count);

        // A held press that ends and starts again between two frames: one click, and the new press is held.
        rec.Log.Clear();
        input.PressPointer();
        _ui.Host.Step();
        input.ReleasePointer();
        input.PressPointer();
        // This one frame handles the release and the new press in order: up and click for the old
        // press, then down for the new one. The last release then gives the second up and click.
        _ui.Host.Step();
        input.ReleasePointer();
        _ui.Host.Step();
        Assert.Equal("down,up,click,down,up,click", string.Join(",", rec.Log));

        // The back key tapped as quickly.
        int backs = 0;
        EventSystem.BackKeyPressed += () => backs++;
        input.PressKey(tovask.Engine.Input.Key.Escape);
        input.ReleaseKey(tovask.Engine.Input.Key.Escape);
        _ui.Host.Step();
        // The second frame shows that the tap is consumed by the first and not reported again.
        _ui.Host.Step();
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// Handles presses but no drags, so a drag that starts on it has to be passed up to a parent
    /// that takes drags.
    /// </summary>
    private sealed class PressOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>
    /// The counterpart for drags. Having no press handlers, it leaves down, up and click to the
    /// item inside it.
    /// </summary>
    private sealed class DragOnly : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = new();
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add("init");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }
}
