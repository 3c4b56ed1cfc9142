using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The grid of the auto reward info popup over the virtualized grid: one cell per possible reward, the cells of a row
/// centred in the viewport (as many columns as fit, or the grid's maximum per row). Main thread.
/// </summary>
public sealed class AutoRewardInfoScrollAdapter : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public VirtualGrid? grid;
    public Func<AutoRewardInfoCellUI>? cellTemplate;

    /// <summary>At most this many cells in a row; 0 for as many as fit.</summary>
    public int maxCellsPerRow;
#pragma warning restore IDE1006

    private readonly List<ConsumeData> _items = new();
    private bool _initialized;

    public IReadOnlyList<ConsumeData> Items => _items;

    /// <summary>The columns that fit and the left margin that centres them: columns = floor((available + spacing) /
    /// (cell + spacing)), at least 1 and at most <paramref name="maxPerRow"/> when set; left = the rest halved, to the
    /// nearest whole unit (halves to even), at least 0. None when the cell or the room is not above 0.</summary>
    public static (int Columns, float Left)? HorizontalPadding(float viewportWidth, float leftMargin, float rightMargin, float cellWidth, float spacing, int maxPerRow)
    {
        if (cellWidth <= 0)
        {
            return null;
        }

        var available = viewportWidth - Math.Max(0, leftMargin) - Math.Max(0, rightMargin);
        if (available <= 0)
        {
            return null;
        }

        spacing = Math.Max(0, spacing);
        var columns = Math.Max(1, (int)Math.Floor((available + spacing) / (cellWidth + spacing)));
        if (maxPerRow >= 1 && maxPerRow < columns)
        {
            columns = maxPerRow;
        }

        var left = Math.Max(0, (float)Math.Round((available - ((columns * cellWidth) + ((columns - 1) * spacing))) / 2, MidpointRounding.ToEven));
        return (columns, left);
    }

    public void SetItems(IReadOnlyList<ConsumeData?>? items)
    {
        _items.Clear();
        foreach (var item in items ?? Array.Empty<ConsumeData?>())
        {
            if (item != null)
            {
                _items.Add(item);
            }
        }

        if (grid == null)
        {
            return;
        }

        if (!_initialized)
        {
            grid.CreateCell = () => (cellTemplate ?? throw new InvalidOperationException(nameof(AutoRewardInfoScrollAdapter) + " has no cell template."))().GameObject;
            grid.BindCell = UpdateCellViewsHolder;
            grid.GroupBound = HideSurplusCells;
            _initialized = true;
        }

        UpdateHorizontalGroupPadding();
        grid.SetCount(_items.Count);
        grid.RefreshVisibleCells();
    }

    public void UpdateHorizontalGroupPadding()
    {
        if (grid?.ScrollRect?.Viewport is not { } viewport)
        {
            return;
        }

        var padding = HorizontalPadding(viewport.Size.X, 0, 0, grid.CellSize.X, grid.SpacingInGroup, maxCellsPerRow);
        if (padding is { } p)
        {
            grid.CellsPerGroup = p.Columns;
            grid.CrossPadding = p.Left;
        }
    }

    /// <summary>A row's cells past the last reward show nothing.</summary>
    private void HideSurplusCells(GameObject group, int groupIndex, IReadOnlyList<GameObject> cells)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].GetComponent<AutoRewardInfoCellUI>() is { } view)
            {
                view.Views.GameObject.SetActive((groupIndex * cells.Count) + i < _items.Count);
            }
        }
    }

    private void UpdateCellViewsHolder(GameObject cell, int index)
    {
        if (index < 0 || index >= _items.Count)
        {
            return;
        }

        var view = cell.GetComponent<AutoRewardInfoCellUI>() ?? throw new InvalidOperationException("AutoRewardInfoCellUI is not attached to the AutoReward cell root.");
        view.ShowUI(_items[index]);
    }
}
