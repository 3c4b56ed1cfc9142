/*
 * Checks the UI layout code by building small object trees on a test canvas, running layout, and
 * comparing the resulting rectangles with sums worked out by hand. Some tests call LayoutRebuilder
 * directly and read the result at once, while those with a ContentSizeFitter step the host a frame
 * so that fitting runs as part of the normal loop. World coordinates grow upwards, so the top row
 * of a list or grid has the largest Y. xUnit makes a new instance of the class for each test case,
 * so each case starts with its own UiFixture and disposes it afterwards.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

/// <summary>
/// Test classes that name the same xUnit collection do not run in parallel with one another, which
/// matters because the engine is reached through static members such as CanvasSpace.
/// </summary>
[Collection("Global")]
public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Adds the boxes in index order, and the layout groups place children in that order, so index
    /// i in the returned list is also the i-th slot of the layout. The size passed in survives only
    /// where the group does not control it.
    /// </summary>
    private static List<RectTransform> Children(GameObject parent, int count, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            list.Add(UiFixture.Box("c" + i, parent, Vector2.Zero, size).GetComponent<RectTransform>()!);
        }

        return list;
    }

    /// <summary>A 200-wide label of ten words at size 30 whose height follows its lines.</summary>
    private Label FittedWrappedLabel()
    {
        // The starting height of 10 is less than one line, so a test that reads a correct height
        // afterwards knows that the fitter set it.
        var labelObj = UiFixture.Box("Text", _ui.CanvasObject, new Vector2(540, 500), new Vector2(200, 10), image: false);
        var label = labelObj.AddComponent<Label>();
        label.FontSize = 30;
        label.Text = "one two three four five six seven eight nine ten";
        labelObj.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return label;
    }

    [Fact]
    public void GridOfSevenInThreeColumnsMakesRowsOfThreeThreeOne()
    {
        // The 400-wide grid would hold more than the three columns asked for: three take 3 * 100 +
        // 2 * 10 + 10 = 330. So the count comes from the constraint, and the cells should pack
        // from the upper left corner.
        var grid = UiFixture.Box("Grid", _ui.CanvasObject, new Vector2(540, 960), new Vector2(400, 400), image: false);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.Padding = new RectOffset(5, 5, 5, 5);
        var cells = Children(grid, 7, Vector2.One);
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.GetComponent<RectTransform>()!);

        // Cells in one row share the same Y, so grouping by it recovers the rows. Descending order
        // puts the top row first, which gives 3, 3, 1 for seven cells.
        var rows = cells.GroupBy(c => c.WorldRect.Y).OrderByDescending(r => r.Key).Select(r => r.Count()).ToArray();
        Assert.Equal(new[] { 3, 3, 1 }, rows);
        var top = grid.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(top.X + 5, cells[0].WorldRect.X, 3);
        Assert.Equal(top.YMax - 5, cells[0].WorldRect.YMax, 3);
        // The seventh cell starts the third row, so it lines up with the first column and takes
        // the full cell size, although its row is not full.
        Assert.Equal(cells[0].WorldRect.X, cells[6].WorldRect.X, 3);
        Assert.Equal(new Vector2(100, 80), cells[6].Size);
        // One row down is the cell height plus the spacing, 80 + 10 = 90.
        Assert.Equal(cells[3].WorldRect.Y - 90, cells[6].WorldRect.Y, 3);
    }

    /// <summary>
    /// The block is 3 * 100 + 2 * 20 = 340 wide in a row of 400, which leaves 60 free. The left
    /// edge of the block therefore starts at 0, at half the free space (30), or at all of it (60).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 30f)]
    [InlineData(TextAnchor.UpperRight, 60f)]
    public void HorizontalGroupAlignsTheBlockAndSpaces(TextAnchor alignment, float firstX)
    {
        var row = UiFixture.Box("Row", _ui.CanvasObject, new Vector2(200, 100), new Vector2(400, 100), image: false);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = alignment;
        var kids = Children(row, 3, new Vector2(100, 50));
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.GetComponent<RectTransform>()!);
        float left = row.GetComponent<RectTransform>()!.WorldRect.X;
        // Each child starts 120 after the one before it, its width of 100 plus the spacing of 20.
        // Subtracting the left edge of the row makes the check independent of where the row
        // stands.
        Assert.Equal(new[] { firstX, firstX + 120, firstX + 240 }, kids.Select(k => MathF.Round(k.WorldRect.X - left)).ToArray());
    }

    [Fact]
    public void ControlledChildrenShareFreeSpaceByFlexibility()
    {
        var col = UiFixture.Box("Col", _ui.CanvasObject, new Vector2(200, 500), new Vector2(300, 600), image: false);
        var v = col.AddComponent<VerticalLayoutGroup>();
        v.ChildControlHeight = true;
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.Padding = new RectOffset(10, 10, 10, 10);
        // The boxes start at 1 by 1, so the heights and widths checked below can only come from
        // the group controlling its children.
        var kids = Children(col, 3, Vector2.One);
        // This child keeps a flexible height that claims no share of the free space, so it must
        // end at exactly its preferred 100.
        kids[0].GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        var flex1 = kids[1].GameObject.AddComponent<LayoutElement>();
        flex1.PreferredHeight = 50;
        flex1.FlexibleHeight = 1;
        var flex3 = kids[2].GameObject.AddComponent<LayoutElement>();
        flex3.PreferredHeight = 50;
        flex3.FlexibleHeight = 3;
        LayoutRebuilder.ForceRebuildLayoutImmediate(col.GetComponent<RectTransform>()!);
        // 580 inner, 200 preferred, 380 extra split 1:3.
        Assert.Equal(new[] { 100f, 145f, 335f }, kids.Select(k => MathF.Round(k.Size.Y)).ToArray());
        // The width is 300 less 10 of padding on either side.
        Assert.All(kids, k => Assert.Equal(280f, k.Size.X, 2));
    }

    [Fact]
    public void FitterSizesAVerticalListToItsChildrenAndAWrappedLabelToItsLines()
    {
        var list = UiFixture.Box("List", _ui.CanvasObject, new Vector2(540, 960), new Vector2(300, 10), image: false);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.Padding = new RectOffset(0, 0, 20, 20);
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Children(list, 4, new Vector2(300, 50));
        var label = FittedWrappedLabel();
        var labelObj = label.GameObject;

        _ui.Host.Step();
        // Four children, three gaps between them, and 20 of padding at both top and bottom make
        // 270. The spacing counts only between children, not after the last one.
        Assert.Equal(4 * 50 + 3 * 10 + 40, list.GetComponent<RectTransform>()!.Size.Y, 2);
        var lines = label.Lines();
        Assert.True(lines.Count >= 3);
        // The extra half unit allows for rounding in the measured text width.
        Assert.All(lines, l => Assert.True(l.Width <= 200.5f));
        // A line takes 1.25 times the font size, here 37.5, so the fitted height must be that
        // times the number of lines the label reports.
        Assert.Equal(lines.Count * 30 * 1.25f, labelObj.GetComponent<RectTransform>()!.Size.Y, 2);
    }

    [Fact]
    public void WrappedLabelLaysOutAgainAfterItsTextOrWidthChanges()
    {
        var label = FittedWrappedLabel();
        var labelObj = label.GameObject;
        _ui.Host.Step();
        int wrapped = label.Lines().Count;
        Assert.True(wrapped >= 3);

        // Shortening the text must drop the earlier wrapping: one line is left and the fitter
        // shrinks the box to 37.5.
        label.Text = "one";
        _ui.Host.Step();
        Assert.Single(label.Lines());
        Assert.Equal(30 * 1.25f, labelObj.GetComponent<RectTransform>()!.Size.Y, 2);

        label.Text = "one two three four five six seven eight nine ten";
        var rt = labelObj.GetComponent<RectTransform>()!;
        // Axis 0 is the horizontal one. Halving the width from 200 to 100 with the first text
        // restored must give more lines than before, which fails if the label keeps lines wrapped
        // for the old width.
        rt.SetSizeWithCurrentAnchors(0, 100);
        _ui.Host.Step();
        Assert.True(label.Lines().Count > wrapped);
    }

    [Fact]
    public void AnchorsPivotAndScaleGiveWorldCornersAndLocalPoints()
    {
        var panel = new GameObject("Panel", _ui.CanvasObject);
        var rt = panel.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0f);
        rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(200, -100);
        rt.AnchoredPosition = new Vector2(10, 50);
        // On the 1080 by 1920 canvas the anchors meet at x 540, so the pivot stands at 540 + 10 =
        // 550 and the panel spans 100 to either side. Vertically the anchors stretch over 1920,
        // and the size delta of -100 leaves 1820, starting at the bottom pivot at 50.
        Assert.Equal(new Rect(450, 50, 200, 1820), rt.WorldRect);

        var child = new GameObject("Child", panel).AddComponent<RectTransform>().Place(new Vector2(1, 1), Vector2.Zero, new Vector2(40, 40));
        // The scale is set after the child is placed, so the child's corners must follow a later
        // change in its parent.
        rt.LocalScale = new Vector2(0.5f, 0.5f);
        // Scaled about the pivot (550, 50): the child's top right corner sits at half the panel's extent.
        var corners = child.GetWorldCorners();
        // Corner 2 is the top right and corner 0 the bottom left. The top right is at 550 + 100 /
        // 2 = 600 and 50 + 1820 / 2 = 960, and the child's 40 units shrink to 20.
        Assert.Equal(new Vector2(600, 960), corners[2]);
        Assert.Equal(new Vector2(580, 940), corners[0]);
        // Local points are measured from the child's pivot, at its top right corner, in unscaled
        // units: 10 to the left and 10 down, divided by the scale of 0.5, is (-20, -20).
        Assert.True(child.ScreenPointToLocal(new Vector2(590, 950), out var local));
        Assert.Equal(new Vector2(-20, -20), local);
        // Screen Y grows downwards, so 950 becomes 1920 - 950 = 970 while X stays the same.
        Assert.Equal(new Vector2(590, 970), UI_ToScreen(new Vector2(590, 950)));
    }

    private static Vector2 UI_ToScreen(Vector2 p) => CanvasSpace.ToScreen(p);
}
