/*
 * Feeds a virtual grid with profile icons and keeps the state its cells are drawn from. SetItems
 * stores the list, the focused id and the click action, hooks the grid's create and bind callbacks
 * on first use, then sets the count and refreshes. The grid calls back with a cell and an index,
 * and BindCell turns that into a drawn icon through the cell's cached holder. Cell factory,
 * paddings and row limit must be set before the first SetItems that finds a grid, since the
 * columns are worked out only then.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The icon grid of the icon popup: the visible icons as cells, each locked or not, the focused one framed; the columns
/// are centred in the grid's width. Sits beside a <see cref="VirtualGrid"/>. Main thread.
/// </summary>
public sealed class ProfileIconScrollAdapter : Behaviour
{
    /// <summary>
    /// Keyed by cell root, so binding a cell again needs no new component lookup or connection
    /// check.
    /// </summary>
    private readonly Dictionary<GameObject, ProfileIconCellViewsHolder> _holders = new();
    private readonly List<ProfileIconData> _items = new();
    private Action<ProfileIconData, bool>? _clickAction;
    private int _focusedIconId;
    private bool _started;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Func<GameObject>? cellPrefab;

    /// <summary>The most cells a row holds (0: as many as fit).</summary>
    public int maxCellsPerRow;

    public float contentPaddingLeft;
    public float contentPaddingRight;
#pragma warning restore IDE1006

    public IReadOnlyList<ProfileIconData> Items => _items;

    public int FocusedIconId => _focusedIconId;

    public VirtualGrid? Grid => GetComponent<VirtualGrid>();

    public void SetItems(IEnumerable<ProfileIconData?> items, int focusedIconId, Action<ProfileIconData, bool>? clickAction)
    {
        _items.Clear();
        // Null entries are dropped here, so an index in the grid refers to this filtered list and
        // not to the caller's sequence.
        _items.AddRange(items.Where(i => i != null)!);
        _focusedIconId = focusedIconId;
        _clickAction = clickAction;
        // Without a grid the data is still stored and _started stays false, so a later call can do
        // the hookup.
        if (Grid is not { } grid)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            grid.CreateCell = CreateCell;
            grid.BindCell = BindCell;
            CenterRows();
        }

        grid.SetCount(_items.Count);
        // An unchanged count can still come with other icons, focus or click action, so the
        // visible cells are bound again.
        grid.RefreshVisibleCells();
    }

    public void SetFocusedIconId(int id)
    {
        _focusedIconId = id;
        // Before the grid is hooked up there is nothing to redraw, and the next SetItems brings
        // its own focused id.
        if (_started)
        {
            Grid?.RefreshVisibleCells();
        }
    }

    /// <summary>Columns that fit and the side padding that centres them (rounded to even), for a row of the given width.</summary>
    public static (int Columns, float SidePadding) CenteredRow(float viewportWidth, float leftPadding, float rightPadding, float cellWidth, float spacing, int maxCellsPerRow)
    {
        var available = viewportWidth - Math.Max(0, leftPadding) - Math.Max(0, rightPadding);
        if (cellWidth <= 0 || available <= 0)
        {
            return (1, 0);
        }

        spacing = Math.Max(0, spacing);
        // A row of n cells has n - 1 gaps, so one spacing is added to the width before dividing.
        // With width 880, paddings of 8, cells of 176 and spacing 24: (864 + 24) / 200 = 4.44,
        // giving 4 columns.
        var columns = Math.Max(1, (int)Math.Floor((available + spacing) / (cellWidth + spacing)));
        if (maxCellsPerRow >= 1 && maxCellsPerRow < columns)
        {
            columns = maxCellsPerRow;
        }

        var used = (columns * cellWidth) + (spacing * (columns - 1));
        // Continuing the example, 4 * 176 + 3 * 24 = 776 is used, so each side gets (864 - 776) /
        // 2 = 44. The floor of 0 matters when a single forced column is wider than the space.
        var side = Math.Max(0, (float)Math.Round((available - used) * 0.5, MidpointRounding.ToEven));
        return (columns, side);
    }

    private void CenterRows()
    {
        // Without a viewport there is no width to measure, and the grid keeps the columns and
        // padding it was configured with.
        if (Grid is not { ScrollRect.Viewport: { } viewport } grid)
        {
            return;
        }

        var (columns, side) = CenteredRow(viewport.Size.X, contentPaddingLeft, contentPaddingRight, grid.CellSize.X, grid.SpacingInGroup, maxCellsPerRow);
        grid.CellsPerGroup = columns;
        // The side padding was measured inside the content paddings, so the left one is added
        // back: 44 + 8 = 52 in the example.
        grid.CrossPadding = side + Math.Max(0, contentPaddingLeft);
    }

    private GameObject CreateCell()
    {
        var cell = (cellPrefab ?? throw new InvalidOperationException("[ProfileIconScrollAdapter] The icon grid has no cell template."))();
        _holders[cell] = new ProfileIconCellViewsHolder(cell);
        return cell;
    }

    private void BindCell(GameObject cell, int index)
    {
        if (!_holders.TryGetValue(cell, out var holder))
        {
            holder = new ProfileIconCellViewsHolder(cell);
            _holders[cell] = holder;
        }

        // A cell whose index has no icon is hidden, so it does not go on showing the one it was
        // bound to before.
        if (index < 0 || index >= _items.Count)
        {
            holder.View.HideUI();
            return;
        }

        var row = _items[index];
        cell.Name = "IconCell_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Lock and focus are worked out on each bind, so refreshing the visible cells is enough to
        // show a change in either.
        holder.View.ShowUI(row, ProfileIconService.IsUnlocked(row), row.id == _focusedIconId, _clickAction);
    }
}
