using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The mailbox's virtualized list: only the rows in view exist, each a <see cref="MailItemView"/> copied from the
/// template and shown with its mail and the action handler. The list can only start while its object is active.
/// Sits beside a <see cref="VirtualList"/>. Main thread.
/// </summary>
public sealed class MailScrollAdapter : VirtualListAdapter<MailItemViewsHolder>
{
    private static readonly List<MailInfo> Empty = new();

    private List<MailInfo> _items = Empty;
    private IMailItemActionHandler? _actionHandler;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public MailScrollParams Parameters = new();
#pragma warning restore IDE1006

    public IReadOnlyList<MailInfo> Items => _items;

    protected override Func<GameObject>? RowTemplate => Parameters.itemPrefab;

    public void SetActionHandler(IMailItemActionHandler? handler) => _actionHandler = handler;

    /// <summary>Replaces the rows with <paramref name="items"/>; false while the list cannot start (inactive).</summary>
    public bool SetItems(List<MailInfo>? items)
    {
        if (!EnsureInitialized(Parameters.itemHeight, Parameters.spacing))
        {
            return false;
        }

        _items = items ?? Empty;
        List!.SetCount(_items.Count);
        List.RefreshVisibleCells();
        return true;
    }

    protected override MailItemViewsHolder CreateHolder(GameObject row) => new(row);

    protected override void BindRow(MailItemViewsHolder holder, int index)
    {
        if (index >= 0 && index < _items.Count)
        {
            holder.View?.ShowUI(_items[index], _actionHandler);
        }
    }

    protected override void HideRow(MailItemViewsHolder holder) => holder.View?.HideUI();
}
