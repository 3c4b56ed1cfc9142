using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// A virtualized list on a <see cref="ScrollRect"/>: of <see cref="Count"/> items only those in (or next to) the
/// viewport have cell objects; cells leaving the view are recycled for those entering it. Items may have different
/// extents along the scroll axis (<see cref="ItemExtent"/>). The hooks: <see cref="CreateCell"/> makes a cell,
/// <see cref="BindCell"/> fills it for an item, <see cref="RecycleCell"/> runs when it leaves its item,
/// <see cref="HideCell"/> when it goes back to the pool. Main thread; cells follow the scroll in the late update.
/// </summary>
public sealed class VirtualList : Behaviour
{
    private readonly Dictionary<int, GameObject> _visible = new();
    private readonly List<int> _leaving = new();
    private readonly Stack<GameObject> _pool = new();
    private readonly VirtualRange _range = new();
    private int _count;
    private bool _dirty = true;

    public ScrollRect? ScrollRect { get; set; }

    /// <summary>Vertical (rows, top to bottom) or horizontal (columns, left to right).</summary>
    public bool IsVertical { get; set; } = true;

    /// <summary>Extent of every item when <see cref="ItemExtent"/> is not set.</summary>
    public float DefaultExtent { get; set; } = 100f;

    /// <summary>Extent of item i along the scroll axis (variable row heights).</summary>
    public Func<int, float>? ItemExtent { get; set; }

    public float Spacing { get; set; }
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }

    /// <summary>Cells kept beyond each edge of the viewport, in items.</summary>
    public int Buffer { get; set; } = 1;

    public Func<GameObject>? CreateCell { get; set; }
    public Action<GameObject, int>? BindCell { get; set; }
    public Action<GameObject, int>? RecycleCell { get; set; }
    public Action<GameObject>? HideCell { get; set; }

    public int Count => _count;

    /// <summary>The cells that currently show items, by item index.</summary>
    public IReadOnlyDictionary<int, GameObject> VisibleCells => _visible;

    /// <summary>Cell objects made so far (shown and pooled).</summary>
    public int CreatedCells { get; private set; }

    public VirtualRange Range => _range;

    /// <summary>True once the list has laid its items out at least once.</summary>
    public bool IsInitialized { get; private set; }

    public event Action? Initialized;

    /// <summary>Sets the number of items; cells rebind on the next refresh.</summary>
    public void SetCount(int count)
    {
        _count = Math.Max(0, count);
        _dirty = true;
        Refresh();
    }

    /// <summary>Extents changed (variable heights): positions are recomputed.</summary>
    public void MarkExtentsChanged()
    {
        _dirty = true;
        Refresh();
    }

    /// <summary>Rebinds every visible cell with its current item.</summary>
    public void RefreshVisibleCells()
    {
        foreach (var (index, cell) in _visible.OrderBy(k => k.Key))
        {
            BindCell?.Invoke(cell, index);
        }
    }

    /// <summary>Scrolls so that item <paramref name="index"/>'s point at <paramref name="itemAnchor"/> (0 start, 1 end)
    /// sits at <paramref name="viewAnchor"/> of the viewport (0.5, 0.5 centres it).</summary>
    public void ScrollTo(int index, float itemAnchor = 0f, float viewAnchor = 0f)
    {
        var sr = ScrollRect;
        if (sr?.Content == null || _count == 0)
        {
            return;
        }

        EnsureRange();
        index = Math.Clamp(index, 0, _count - 1);
        float viewLength = ViewLength(sr);
        float target = _range.Start(index) + _range.Extent(index) * itemAnchor - viewLength * viewAnchor;
        target = Math.Clamp(target, 0, Math.Max(0, _range.ContentLength - viewLength));
        var offset = sr.ScrollOffset;
        float current = IsVertical ? offset.Y : offset.X;
        var content = sr.Content;
        float delta = target - current;
        content.AnchoredPosition += IsVertical ? new Vector2(0, delta) : new Vector2(-delta, 0);
        sr.StopMovement();
        Refresh();
    }

    /// <summary>Places the cells for the current scroll position.</summary>
    public void Refresh()
    {
        var sr = ScrollRect;
        if (sr?.Content == null || CreateCell == null)
        {
            return;
        }

        EnsureRange();
        var offset = sr.ScrollOffset;
        float pos = IsVertical ? offset.Y : offset.X;
        var (first, last) = _range.Visible(Math.Max(0, pos), ViewLength(sr));
        if (_count == 0)
        {
            first = 0;
            last = -1;
        }
        else
        {
            first = Math.Max(0, first - Buffer);
            last = Math.Min(_count - 1, last + Buffer);
        }
        _leaving.Clear();
        foreach (var index in _visible.Keys)
        {
            if (index < first || index > last)
            {
                _leaving.Add(index);
            }
        }
        for (int k = 0; k < _leaving.Count; k++)
        {
            int index = _leaving[k];
            var cell = _visible[index];
            _visible.Remove(index);
            RecycleCell?.Invoke(cell, index);
            HideCell?.Invoke(cell);
            cell.SetActive(false);
            _pool.Push(cell);
        }
        var content = sr.Content;
        for (int i = first; i <= last; i++)
        {
            bool fresh = false;
            if (!_visible.TryGetValue(i, out var cell))
            {
                cell = _pool.Count > 0 ? _pool.Pop() : NewCell(content.GameObject);
                cell.SetActive(true);
                _visible[i] = cell;
                fresh = true;
            }
            Place(cell.GetOrAddComponent<RectTransform>(), i);
            if (fresh || _dirty)
            {
                BindCell?.Invoke(cell, i);
            }
        }
        _dirty = false;
        if (!IsInitialized)
        {
            IsInitialized = true;
            Initialized?.Invoke();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Refresh();
    }

    private GameObject NewCell(GameObject parent)
    {
        var cell = CreateCell!();
        cell.SetParent(parent);
        CreatedCells++;
        return cell;
    }

    private void EnsureRange()
    {
        var sr = ScrollRect!;
        if (_dirty || _range.Count != _count)
        {
            _range.Rebuild(_count, ItemExtent ?? (_ => DefaultExtent), Spacing, PaddingStart, PaddingEnd);
            _dirty = true;
        }
        // The content's length follows the items; its cross size follows the viewport.
        var content = sr.Content!;
        content.AnchorMin = IsVertical ? new Vector2(0, 1) : new Vector2(0, 0);
        content.AnchorMax = IsVertical ? new Vector2(1, 1) : new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        var sd = content.SizeDelta;
        content.SizeDelta = IsVertical ? new Vector2(0, _range.ContentLength) : new Vector2(_range.ContentLength, 0);
        if (sd != content.SizeDelta)
        {
            _dirty = true;
        }
    }

    private float ViewLength(ScrollRect sr)
    {
        var v = sr.ViewRect.WorldRect;
        var s = sr.Content!.WorldScale;
        return IsVertical ? v.Height / Math.Max(1e-4f, s.Y) : v.Width / Math.Max(1e-4f, s.X);
    }

    private void Place(RectTransform rt, int index)
    {
        float start = _range.Start(index);
        float extent = _range.Extent(index);
        if (IsVertical)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, extent);
            rt.AnchoredPosition = new Vector2(0, -start);
        }
        else
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(extent, 0);
            rt.AnchoredPosition = new Vector2(start, 0);
        }
    }
}
