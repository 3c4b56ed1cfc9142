using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The game's adapter over the virtualized list: holds the items, makes rows from the row template set in the look,
/// binds a row (new or recycled) to the item at its index and hides it before it is recycled. It can only start while
/// its object is active; <see cref="SetItems"/> says false (and warns) otherwise. Bound rows are named
/// <see cref="RowNamePrefix"/> and their index, so input scripts and the tutorial can name a row. Main thread.
/// </summary>
public abstract class ScrollListAdapter<TItem, TView> : Behaviour
    where TView : UIBase
{
    private static readonly IList<TItem> Empty = Array.Empty<TItem>();
    private IList<TItem> _data = Empty;
    private bool _initialized;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>The list that lays the rows out; set in the look.</summary>
    public VirtualList? list;

    /// <summary>Builds one row; set in the look.</summary>
    public Func<TView>? itemTemplate;
#pragma warning restore IDE1006

    public IList<TItem> Items => _data;

    public bool IsInitialized => _initialized;

    /// <summary>Prefix of the bound rows' names; none keeps the template's name.</summary>
    public string? RowNamePrefix { get; set; }

    /// <summary>Replaces the items; false when the list cannot start yet.</summary>
    public bool SetItems(IList<TItem>? items)
    {
        if (!EnsureInitialized())
        {
            return false;
        }

        _data = items ?? Empty;
        list!.SetCount(_data.Count);
        list.RefreshVisibleCells();
        return true;
    }

    /// <summary>Rebinds the visible rows to their items.</summary>
    public void RefreshVisibleItems()
    {
        if (_initialized)
        {
            list!.RefreshVisibleCells();
        }
    }

    /// <summary>The shown row of item <paramref name="index"/>, if any.</summary>
    public TView? VisibleRow(int index) =>
        _initialized && list!.VisibleCells.TryGetValue(index, out var cell) ? cell.GetComponent<TView>() : null;

    protected abstract void BindRow(TView view, TItem item);

    protected virtual void UnbindRow(TView view) => view.HideUI();

    private bool EnsureInitialized()
    {
        if (_initialized)
        {
            return true;
        }

        list ??= GetComponent<VirtualList>();
        if (list == null || !Enabled || GameObject is not { ActiveInHierarchy: true })
        {
            Log.Warn("[" + GetType().Name + "] The list cannot be initialised while it is inactive.");
            return false;
        }

        list.CreateCell = CreateRow;
        list.BindCell = Bind;
        list.RecycleCell = (cell, _) => Unbind(cell);
        list.HideCell = Unbind;
        _initialized = true;
        return true;
    }

    private GameObject CreateRow()
    {
        if (itemTemplate == null)
        {
            throw new InvalidOperationException(GetType().Name + " has no item template.");
        }

        return itemTemplate().GameObject;
    }

    private void Bind(GameObject cell, int index)
    {
        if (cell.GetComponent<TView>() is not { } view || index < 0 || index >= _data.Count)
        {
            return;
        }

        if (RowNamePrefix != null)
        {
            cell.Name = RowNamePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        BindRow(view, _data[index]);
    }

    private void Unbind(GameObject cell)
    {
        if (cell.GetComponent<TView>() is { } view)
        {
            UnbindRow(view);
        }
    }
}
