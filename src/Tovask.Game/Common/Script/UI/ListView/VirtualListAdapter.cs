using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shared part of the game's virtualized lists of rows over a <see cref="VirtualList"/> on the same object: it
/// starts the list only while its object is active and enabled (a warning otherwise), makes rows from the row template
/// with one holder each, hides a row before it is recycled or put away, and binds rows through the subclass. Main
/// thread.
/// </summary>
public abstract class VirtualListAdapter<THolder> : Behaviour
    where THolder : class
{
    private readonly Dictionary<GameObject, THolder> _holders = new();

    protected VirtualList? List { get; private set; }

    public bool IsInitialized { get; private set; }

    public void RefreshVisibleItems()
    {
        if (IsInitialized)
        {
            List?.RefreshVisibleCells();
        }
    }

    /// <summary>Starts the list once; false while it cannot start.</summary>
    protected bool EnsureInitialized(float defaultExtent, float spacing, Func<int, float>? extent = null)
    {
        if (IsInitialized)
        {
            return true;
        }

        if (!GameObject.ActiveInHierarchy || !Enabled)
        {
            Log.Warn("[" + GetType().Name + "] The list cannot start while it is inactive.");
            return false;
        }

        List = GetComponent<VirtualList>();
        if (List == null)
        {
            Log.Warn("[" + GetType().Name + "] The list has no virtual list.");
            return false;
        }

        List.DefaultExtent = defaultExtent;
        List.Spacing = spacing;
        List.ItemExtent = extent;
        List.CreateCell = CreateRow;
        List.BindCell = (cell, index) => BindRow(Holder(cell), index);
        List.RecycleCell = (cell, _) => HideRow(Holder(cell));
        List.HideCell = cell => HideRow(Holder(cell));
        IsInitialized = true;
        return true;
    }

    /// <summary>The row template; none raises the list's error naming the adapter.</summary>
    protected abstract Func<GameObject>? RowTemplate { get; }

    protected abstract THolder CreateHolder(GameObject row);

    protected abstract void BindRow(THolder holder, int index);

    protected abstract void HideRow(THolder holder);

    protected THolder Holder(GameObject cell)
    {
        if (!_holders.TryGetValue(cell, out var holder))
        {
            holder = CreateHolder(cell);
            _holders[cell] = holder;
        }

        return holder;
    }

    private GameObject CreateRow()
    {
        var prefab = RowTemplate ?? throw new InvalidOperationException("[" + GetType().Name + "] The list has no row template.");
        var row = prefab();
        _holders[row] = CreateHolder(row);
        return row;
    }
}
