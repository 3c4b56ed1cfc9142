using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The mail list's settings: the row template the list copies. Set by the look.</summary>
public sealed class MailScrollParams
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Func<GameObject>? itemPrefab;
    public float itemHeight = 200f;
    public float spacing = 16f;
#pragma warning restore IDE1006
}

/// <summary>One row of the mail list and its view.</summary>
public sealed class MailItemViewsHolder
{
    public MailItemViewsHolder(GameObject root)
    {
        Root = root;
        View = root.GetComponent<MailItemView>();
    }

    public GameObject Root { get; }

    public MailItemView? View { get; }
}

/// <summary>
/// The mailbox's virtualized list: only the rows in view exist, each a <see cref="MailItemView"/> copied from the
/// template and shown with its mail and the action handler. The list can only start while its object is active.
/// Sits beside a <see cref="VirtualList"/>. Main thread.
/// </summary>
public sealed class MailScrollAdapter : Behaviour
{
    private static readonly List<MailInfo> Empty = new();

    private readonly Dictionary<GameObject, MailItemViewsHolder> _holders = new();
    private List<MailInfo> _items = Empty;
    private IMailItemActionHandler? _actionHandler;
    private VirtualList? _list;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public MailScrollParams Parameters = new();
#pragma warning restore IDE1006

    public IReadOnlyList<MailInfo> Items => _items;

    public bool IsInitialized { get; private set; }

    public void SetActionHandler(IMailItemActionHandler? handler) => _actionHandler = handler;

    /// <summary>Replaces the rows with <paramref name="items"/>; false while the list cannot start (inactive).</summary>
    public bool SetItems(List<MailInfo>? items)
    {
        if (!EnsureInitialized())
        {
            return false;
        }

        _items = items ?? Empty;
        _list!.SetCount(_items.Count);
        _list.RefreshVisibleCells();
        return true;
    }

    public void RefreshVisibleItems()
    {
        if (IsInitialized)
        {
            _list?.RefreshVisibleCells();
        }
    }

    private bool EnsureInitialized()
    {
        if (IsInitialized)
        {
            return true;
        }

        if (!GameObject.ActiveInHierarchy || !Enabled)
        {
            Log.Warn("[MailScrollAdapter] The mail list cannot start while it is inactive.");
            return false;
        }

        _list = GetComponent<VirtualList>();
        if (_list == null)
        {
            Log.Warn("[MailScrollAdapter] The mail list has no virtual list.");
            return false;
        }

        _list.DefaultExtent = Parameters.itemHeight;
        _list.Spacing = Parameters.spacing;
        _list.CreateCell = CreateRow;
        _list.BindCell = BindRow;
        _list.RecycleCell = (cell, _) => Holder(cell).View?.HideUI();
        _list.HideCell = cell => Holder(cell).View?.HideUI();
        IsInitialized = true;
        return true;
    }

    private GameObject CreateRow()
    {
        var prefab = Parameters.itemPrefab ?? throw new InvalidOperationException("[MailScrollAdapter] The mail list has no row template.");
        var row = prefab();
        _holders[row] = new MailItemViewsHolder(row);
        return row;
    }

    private void BindRow(GameObject cell, int index)
    {
        if (index >= 0 && index < _items.Count)
        {
            Holder(cell).View?.ShowUI(_items[index], _actionHandler);
        }
    }

    private MailItemViewsHolder Holder(GameObject cell)
    {
        if (!_holders.TryGetValue(cell, out var holder))
        {
            holder = new MailItemViewsHolder(cell);
            _holders[cell] = holder;
        }

        return holder;
    }
}
