/*
 * Turns notices into row models, tells the virtual list how tall each row is, and binds the models
 * to the rows in view. Open state and measured height live in the model, not in the row's view,
 * because views are reused for other notices while scrolling. NoticePopup supplies the notices
 * through SetItems; a tap comes back from a row through OnNoticeToggleRequested, which resizes the
 * row and reports an opening to the popup. Whenever a height changes, the extents must be marked
 * changed so that Extent is asked again.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The notices' virtualized list of rows of varying height: a row opens to show its body and closes again; open rows
/// stay open from one list to the next while their notice id stays, and are measured again when their text changes.
/// Sits beside a <see cref="VirtualList"/>. Main thread.
/// </summary>
public sealed class NoticeScrollAdapter : VirtualListAdapter<NoticeItemViewsHolder>, INoticeItemActionHandler
{
    private static readonly List<NoticeItemModel> Empty = new();

    private Dictionary<string, NoticeItemModel> _modelsById = new(StringComparer.Ordinal);
    private List<NoticeItemModel> _items = Empty;
    private INoticeScrollActionHandler? _actionHandler;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public NoticeScrollParams Parameters = new();
#pragma warning restore IDE1006

    public IReadOnlyList<NoticeItemModel> Items => _items;

    protected override Func<GameObject>? RowTemplate => Parameters.itemPrefab;

    public void SetActionHandler(INoticeScrollActionHandler? handler) => _actionHandler = handler;

    /// <summary>Replaces the rows; false while the list cannot start (inactive).</summary>
    public bool SetItems(List<NoticeInfo>? notices)
    {
        if (!EnsureInitialized(Parameters.defaultItemSize, Parameters.spacing, Extent))
        {
            return false;
        }

        var models = new List<NoticeItemModel>();
        var byId = new Dictionary<string, NoticeItemModel>(StringComparer.Ordinal);
        foreach (var notice in notices ?? new List<NoticeInfo>())
        {
            if (notice == null)
            {
                continue;
            }

            var id = notice.noticeId ?? string.Empty;
            // A known id keeps its model and so its open state; UpdateNotice resets the height to
            // 0 when the title or body differs, which makes BindRow measure again.
            if (_modelsById.TryGetValue(id, out var model))
            {
                model.UpdateNotice(notice);
            }
            else
            {
                model = new NoticeItemModel(notice);
            }

            model.Index = models.Count;
            models.Add(model);
            byId[id] = model;
        }

        // Both are swapped in before the list is told, since Extent and BindRow read _items. An id
        // missing from this list is forgotten, so a notice that returns later starts closed.
        _modelsById = byId;
        _items = models;
        List!.SetCount(_items.Count);
        List.MarkExtentsChanged();
        List.RefreshVisibleCells();
        return true;
    }

    public void OnNoticeToggleRequested(NoticeItemModel model)
    {
        // The tap is dropped unless the row is in view and its model is still the one listed at
        // that index; a model replaced by a later SetItems fails the reference check.
        if (model == null || !IsInitialized || List is not { } list || !list.VisibleCells.ContainsKey(model.Index)
            || model.Index >= _items.Count || !ReferenceEquals(_items[model.Index], model))
        {
            return;
        }

        model.IsExpanded = !model.IsExpanded;
        var view = Holder(list.VisibleCells[model.Index]).View;
        // The view is redrawn before measuring, so the height comes from the current body text.
        // With a header of 168, a text of 300 and padding of 40, the row becomes 508 high. Closing
        // leaves ExpandedSize alone, as Extent ignores it for closed rows.
        view?.Refresh();
        model.ExpandedSize = model.IsExpanded ? Math.Max(Parameters.defaultItemSize, view?.GetPreferredHeight() ?? 0) : model.ExpandedSize;
        list.MarkExtentsChanged();
        list.RefreshVisibleCells();
        if (model.IsExpanded)
        {
            _actionHandler?.OnNoticeExpanded(model.Notice);
        }
    }

    private float Extent(int index)
    {
        if (index < 0 || index >= _items.Count)
        {
            return Parameters.defaultItemSize;
        }

        var model = _items[index];
        // An open row without a measured height gets the closed size until BindRow has measured
        // it.
        return model.IsExpanded && model.ExpandedSize > Parameters.defaultItemSize ? model.ExpandedSize : Parameters.defaultItemSize;
    }

    protected override NoticeItemViewsHolder CreateHolder(GameObject row) => new(row);

    protected override void HideRow(NoticeItemViewsHolder holder) => holder.View?.HideUI();

    protected override void BindRow(NoticeItemViewsHolder holder, int index)
    {
        if (index < 0 || index >= _items.Count)
        {
            return;
        }

        var model = _items[index];
        var view = holder.View;
        view?.ShowUI(model, this);
        if (model.IsExpanded && model.ExpandedSize <= Parameters.defaultItemSize && view != null)
        {
            // An open row not measured yet: measure it and lay the list out again.
            model.ExpandedSize = Math.Max(Parameters.defaultItemSize, view.GetPreferredHeight());
            // A body that adds no height leaves the layout alone; such a row is measured again at
            // its next binding.
            if (model.ExpandedSize > Parameters.defaultItemSize)
            {
                List?.MarkExtentsChanged();
            }
        }
    }
}
