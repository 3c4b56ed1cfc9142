/*
 * Drives the list, grid, slider, text field, toggle and scroll view through the headless host, as
 * a player would by pointer and keys, and checks their values, events and layout. Tests build a
 * widget on the fixture's canvas, change it or feed it input, and step the host so that layout and
 * events catch up before they assert. The fixture is made anew for each test and disposed after
 * it.
 */
using System.Numerics;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class WidgetTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a scrolling list whose rows are 100 units long unless an extent function gives each
    /// item its own length. The callbacks are in place before SetCount gives the list its items.
    /// </summary>
    private VirtualList List(int count, Func<int, float>? extent = null)
    {
        var sr = UiFactory.ScrollView(_ui.CanvasObject, "Scroll", new Vector2(400, 616));
        sr.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(400, 616));
        var list = sr.GameObject.AddComponent<VirtualList>();
        list.ScrollRect = sr;
        list.DefaultExtent = 100;
        list.ItemExtent = extent;
        list.CreateCell = () =>
        {
            var cell = new GameObject("Cell");
            cell.AddComponent<RectTransform>();
            cell.AddComponent<Image>();
            return cell;
        };
        var bound = new Dictionary<GameObject, int>();
        list.BindCell = (cell, i) => bound[cell] = i;
        list.SetCount(count);
        return list;
    }

    [Fact]
    public void VirtualListOfTenThousandKeepsOnlyTheVisibleCellsAlive()
    {
        var list = List(10_000);
        _ui.Host.Step();
        // 600 units of viewport over 100-unit rows: 6 rows, plus one buffered below.
        Assert.Equal(Enumerable.Range(0, 7), list.VisibleCells.Keys.OrderBy(k => k));
        var content = list.ScrollRect!.Content!;
        // 10,000 rows of 100 units: the content has its full length though only a few cells exist.
        Assert.Equal(1_000_000, content.Size.Y, 1);

        list.ScrollTo(5_000, 0.5f, 0.5f);
        _ui.Host.Step(3);
        var shown = list.VisibleCells.Keys.OrderBy(k => k).ToArray();
        Assert.Contains(5_000, shown);
        // Six rows fill the viewport; a row centred in it leaves a partly shown one at each end,
        // which makes seven, and a buffered row on either side makes nine.
        Assert.InRange(shown.Length, 6, 9);
        // Counts cells created since the start, so the jump to item 5000 has to reuse the earlier
        // ones rather than add a second set.
        Assert.InRange(list.CreatedCells, 6, 10);
        // Cells not in use may stay under the content, but they must be inactive.
        Assert.Equal(list.VisibleCells.Count, content.GameObject.Children.Count(c => c.ActiveSelf));
        // The cell of item 5000 sits in the middle of the viewport.
        var view = list.ScrollRect.ViewRect.WorldRect;
        var cell = list.VisibleCells[5_000].GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(view.Center.Y, cell.Center.Y, 1);
    }

    [Fact]
    public void VariableExtentsAreLaidOutInOrder()
    {
        // Each even and odd pair takes 50 + 150 = 200 units, so 50 items give 25 × 200 = 5,000.
        var list = List(50, i => i % 2 == 0 ? 50 : 150);
        _ui.Host.Step();
        // Sorted by item index, because a dictionary promises no order and the checks below
        // compare neighbours.
        var rects = list.VisibleCells.OrderBy(k => k.Key).Select(k => k.Value.GetComponent<RectTransform>()!.WorldRect).ToArray();
        for (int i = 1; i < rects.Length; i++)
        {
            // Y points up, so the lower edge of one row must meet the upper edge of the next.
            Assert.Equal(rects[i - 1].Y, rects[i].YMax, 2);
        }

        Assert.Equal(50, rects[0].Height, 2);
        Assert.Equal(150, rects[1].Height, 2);
        Assert.Equal(25 * 200, list.ScrollRect!.Content!.Size.Y, 1);
    }

    [Fact]
    public void VirtualGridFillsTheLastGroupPartlyAndKeepsItsEmptyCellsActive()
    {
        var sr = UiFactory.ScrollView(_ui.CanvasObject, "Grid", new Vector2(640, 616));
        var grid = sr.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = sr;
        grid.CellSize = new Vector2(200, 200);
        grid.CellsPerGroup = 3;
        var bound = new Dictionary<GameObject, int>();
        grid.CreateCell = () =>
        {
            var c = new GameObject("Cell");
            c.AddComponent<RectTransform>();
            return c;
        };
        // A cell with no item is bound with -1, which lets the callback blank it.
        grid.BindCell = (cell, item) => bound[cell] = item;
        // Seven items at three to a group make groups of 3, 3 and 1, so the last has two empty
        // cells.
        grid.SetCount(7);
        _ui.Host.Step();
        var groups = grid.List!.VisibleCells.OrderBy(k => k.Key).Select(k => k.Value).ToArray();
        Assert.Equal(3, groups.Length);
        var last = groups[2].Children.Select(c => bound[c]).ToArray();
        Assert.Equal(new[] { 6, -1, -1 }, last);
        Assert.All(groups[2].Children, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void SliderClampsRoundsAndCanBeSetSilently()
    {
        var slider = UiFactory.Slider(_ui.CanvasObject, "Slider", 1, 5, 3, wholeNumbers: true);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        // 3.6 rounds to 4 and 99 is clamped to 5, each reported once. The silent 2 raises nothing,
        // nor does assigning 2 again, as the value does not change.
        slider.Value = 3.6f;
        slider.Value = 99;
        slider.SetValueWithoutNotify(2);
        slider.Value = 2;
        Assert.Equal(new[] { 4f, 5f }, seen);
        // On the range 1 to 5, the value 2 lies at (2 - 1) / (5 - 1) = 0.25, and the fill's right
        // anchor follows it.
        Assert.Equal(0.25f, slider.NormalizedValue, 3);
        Assert.Equal(new Vector2(0.25f, slider.FillRect!.AnchorMax.Y), slider.FillRect.AnchorMax);

        // Pressing at three quarters of the track sets the value there.
        var rect = slider.RectTransform.WorldRect;
        // Three quarters of the track is 1 + 0.75 × 4 = 4.
        _ui.Press(CanvasSpace.ToScreen(new Vector2(rect.X + rect.Width * 0.75f, rect.Center.Y)));
        _ui.Release();
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void TextInputTypesThroughTheValidatorAndTheLimit()
    {
        var field = UiFactory.TextField(_ui.CanvasObject, "Name", "hint", new Vector2(400, 80));
        field.RectTransform.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(400, 80));
        field.CharacterLimit = 5;
        // Returning the null character refuses the typed one.
        field.Validator = (_, _, c) => char.IsDigit(c) ? c : '\0';
        string? ended = null;
        field.EndEdit += t => ended = t;
        _ui.Click(UiFixture.ScreenOf(field.GameObject));
        Assert.True(field.IsFocused);
        // Refused letters do not count towards the limit: the digits 1 to 5 get in and the 6 is
        // dropped.
        _ui.Host.Input.TypeText("a1b2c3d4e5f6");
        _ui.Host.Step();
        Assert.Equal("12345", field.Text);
        // Backspace leaves "1234", Home puts the caret in front, and the 9 goes in there. A step
        // after each input keeps them in that order.
        _ui.Host.Input.TapKey(Key.Backspace);
        _ui.Host.Step();
        _ui.Host.Input.TapKey(Key.Home);
        _ui.Host.Step();
        _ui.Host.Input.TypeText("9");
        _ui.Host.Step();
        Assert.Equal("91234", field.Text);
        // A click away from the field takes its focus, which ends the edit and reports the final
        // text.
        _ui.Click(new Vector2(5, 5));
        Assert.False(field.IsFocused);
        Assert.Equal("91234", ended);
    }

    [Fact]
    public void TextInputDrawsWhatWasTypedTagsAndAll()
    {
        var field = UiFactory.TextField(_ui.CanvasObject, "Name", "hint", new Vector2(400, 80));
        field.RectTransform.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(400, 80));
        _ui.Click(UiFixture.ScreenOf(field.GameObject));
        _ui.Host.Input.TypeText("<b>a</b>");
        _ui.Host.Step();
        Assert.Equal("<b>a</b>", field.Text);
        // The label inside the field must show the tags as characters; with markup on, its plain
        // text would be just "a".
        Assert.Equal("<b>a</b>", field.TextComponent!.PlainText);
    }

    [Fact]
    public void ToggleFlipsOnClickAndSetsSilently()
    {
        var toggle = UiFactory.Checkbox(_ui.CanvasObject, "Check", "Option", false);
        toggle.RectTransform.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(300, 64));
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        _ui.Click(UiFixture.ScreenOf(toggle.GameObject));
        // Turns the toggle off again without an event, so only the click's true is in the list,
        // while the checkmark still has to hide.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
        Assert.Equal(0f, toggle.Checkmark!.Alpha);
    }

    [Fact]
    public void BackKeyIsReported()
    {
        int backs = 0;
        EventSystem.BackKeyPressed += () => backs++;
        _ui.Host.Input.TapKey(Key.Escape);
        // The second frame would show up in the count if one tap were reported again.
        _ui.Host.Step(2);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void ScrollViewDragsWithinItsEdgesAndReportsItsPosition()
    {
        var sr = UiFactory.ScrollView(_ui.CanvasObject, "Scroll", new Vector2(400, 416));
        sr.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(400, 416), new Vector2(0.5f, 0.5f));
        sr.Content!.SizeDelta = new Vector2(0, 1400);
        sr.MovementType = ScrollMovement.Clamped;
        _ui.Host.Step();
        // 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);

        // Dragging up shows what is below; without inertia the content stops where it was let go.
        sr.Inertia = false;
        var start = UiFixture.ScreenOf(sr.GameObject);
        _ui.Press(start);
        // Screen Y points down, so -500 drags upwards. The content is 1,000 units longer than its
        // 400-unit viewport, and 500 / 1,000 leaves it at the middle.
        _ui.MoveTo(start + new Vector2(0, -500), steps: 5);
        _ui.Release();
        Assert.Equal(0.5f, sr.VerticalNormalizedPosition, 2);

        // A fling keeps going after release, and stops at the bottom edge.
        sr.Inertia = true;
        _ui.Press(start);
        // The drag itself covers 300 of the 500 units left; inertia must carry the rest during the
        // 60 frames, and clamping stops it at exactly 0.
        _ui.MoveTo(start + new Vector2(0, -300), steps: 2);
        _ui.Release();
        _ui.Host.Step(60);
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);

        // Read back without a step: the position takes effect at once.
        sr.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, sr.VerticalNormalizedPosition, 3);
    }
}
