using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The content of one grid cell; each game grid derives its cell from it and draws in <see cref="Refresh"/>.
/// An empty slot gets no item. Main thread.</summary>
public class ZMGridIHolderObj : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public IListData? data;
#pragma warning restore IDE1006

    public virtual void SetData(IListData? item)
    {
        data = item;
        Refresh();
    }

    public virtual void Refresh()
    {
    }
}

/// <summary>The game's grid settings over the virtualized grid: adaptive cells per group and alignment overrides.</summary>
public sealed class ZMGridParams
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public bool useAdaptiveCellsPerGroup;
    public float adaptiveSpacingInGroup;
    public int minimumCrossAxisPadding;
    public TextAnchor adaptiveAlignmentOfCellsInGroup = TextAnchor.UpperCenter;
    public bool OverrideLayoutGroupAlignment;
    public TextAnchor _CenterAlignmentOfCellsInGroup = TextAnchor.UpperLeft;
#pragma warning restore IDE1006

    public bool UseAdaptiveCellsPerGroup => useAdaptiveCellsPerGroup;

    public TextAnchor CenterAlignmentOfCellsInGroup
    {
        get => _CenterAlignmentOfCellsInGroup;
        set => _CenterAlignmentOfCellsInGroup = value;
    }

    /// <summary>The grid's default alignment when neither rule applies.</summary>
    public TextAnchor DefaultAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The alignment of a group that holds <paramref name="filled"/> items.</summary>
    public TextAnchor AlignmentFor(int filled) =>
        useAdaptiveCellsPerGroup ? adaptiveAlignmentOfCellsInGroup
        : filled > 0 && OverrideLayoutGroupAlignment ? _CenterAlignmentOfCellsInGroup
        : DefaultAlignment;
}

/// <summary>
/// The grid adapter every game grid uses: holds the items, fills each cell's <see cref="ZMGridIHolderObj"/> (cells
/// beyond the last item get none and stay active), replaces the list safely before and after the grid has started
/// (a replacement before waits for it; the last one wins) and centres an item after a replacement. Sits beside a
/// <see cref="VirtualGrid"/>. Main thread.
/// </summary>
public sealed class ZMGridAdapter : Behaviour
{
    private readonly List<IListData> _data = new();
    private CancellationTokenSource? _pending;
    private VirtualGrid? _grid;

    public ZMGridParams ZMParams { get; } = new();

    public IReadOnlyList<IListData> Data => _data;

    public VirtualGrid? Grid => _grid ??= GetComponent<VirtualGrid>();

    public bool IsInitialized => Grid?.IsInitialized == true;

    /// <summary>When set, each bound cell is renamed to this prefix and its item's index ("GearCell_2"), so input
    /// scripts and the tutorial can name a cell by its place in the list; none keeps the builder's names.</summary>
    public string? CellNamePrefix { get; set; }

    /// <summary>Replaces every item and centres item <paramref name="scrollIndex"/> (none when negative or empty).</summary>
    public void SetItems(IReadOnlyList<IListData> items, int scrollIndex = 0)
    {
        if (IsInitialized && _pending == null)
        {
            Replace(items, scrollIndex);
            return;
        }

        _pending?.Cancel();
        var cts = new CancellationTokenSource();
        _pending = cts;
        DeferredSetItems(items.ToList(), scrollIndex, cts).Forget();
    }

    public void AddItem(IListData item)
    {
        _data.Add(item);
        Changed();
    }

    public void AddItemsAt(int index, IEnumerable<IListData> items)
    {
        _data.InsertRange(index, items);
        Changed();
    }

    public void RemoveItemsFrom(int index, int count)
    {
        _data.RemoveRange(index, count);
        Changed();
    }

    public void RefreshVisibleCells()
    {
        if (IsInitialized)
        {
            Grid!.RefreshVisibleCells();
        }
    }

    protected override void Awake()
    {
        if (Grid is not { } grid)
        {
            return;
        }

        ApplyAdaptiveLayout();
        grid.BindCell = BindCell;
        grid.GroupBound = GroupBound;
    }

    protected override void OnDestroy() => _pending?.Cancel();

    private void ApplyAdaptiveLayout()
    {
        if (!ZMParams.useAdaptiveCellsPerGroup || Grid is not { } grid)
        {
            return;
        }

        grid.AdaptiveCellsPerGroup = true;
        grid.GroupAlignment = ZMParams.adaptiveAlignmentOfCellsInGroup;
        grid.SpacingInGroup = Math.Max(0, ZMParams.adaptiveSpacingInGroup);
        grid.CrossPadding = Math.Max(0, ZMParams.minimumCrossAxisPadding);
    }

    private async Task DeferredSetItems(List<IListData> items, int scrollIndex, CancellationTokenSource cts)
    {
        try
        {
            while (!IsInitialized)
            {
                await GameTask.NextFrame(cts.Token);
            }

            await GameTask.NextFrame(cts.Token);
            Replace(items, scrollIndex);
        }
        catch (OperationCanceledException)
        {
            // A later replacement took over, or the grid went away.
        }
        finally
        {
            if (ReferenceEquals(_pending, cts))
            {
                _pending = null;
            }

            cts.Dispose();
        }
    }

    private void Replace(IReadOnlyList<IListData> items, int scrollIndex)
    {
        _data.Clear();
        _data.AddRange(items);
        Changed();
        if (scrollIndex >= 0 && _data.Count > 0)
        {
            Grid!.ScrollTo(Math.Min(scrollIndex, _data.Count - 1), 0.5f, 0.5f);
        }
    }

    private void Changed() => Grid?.SetCount(_data.Count);

    private void BindCell(GameObject cell, int index)
    {
        var holder = cell.GetComponent<ZMGridIHolderObj>() ?? cell.GetComponentInChildren<ZMGridIHolderObj>(true);
        if (CellNamePrefix != null)
        {
            cell.Name = CellNamePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        holder?.SetData(index >= 0 && index < _data.Count ? _data[index] : null);
    }

    private void GroupBound(GameObject group, int groupIndex, IReadOnlyList<GameObject> cells)
    {
        var filled = Math.Clamp(_data.Count - (groupIndex * cells.Count), 0, cells.Count);
        if (group.GetComponent<LinearLayoutGroup>() is { } layout)
        {
            ZMParams.DefaultAlignment = Grid?.GroupAlignment ?? TextAnchor.UpperLeft;
            layout.ChildAlignment = ZMParams.AlignmentFor(filled);
        }
    }
}
