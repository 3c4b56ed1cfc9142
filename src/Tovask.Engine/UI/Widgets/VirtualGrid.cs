using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI.Layout;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// A virtualized grid: items are shown in groups (a row of a vertical grid, a column of a horizontal one) of
/// <see cref="CellsPerGroup"/> cells, or as many as fit when <see cref="AdaptiveCellsPerGroup"/>; only the groups in
/// view exist, recycled through a <see cref="VirtualList"/> of groups. Every cell of a shown group stays active; the
/// cells past the last item get <see cref="BindCell"/> with index -1 (an empty slot). Main thread.
/// </summary>
public sealed class VirtualGrid : Behaviour
{
    private VirtualList? _list;
    private int _count;

    public ScrollRect? ScrollRect { get; set; }
    public bool IsVertical { get; set; } = true;
    public Vector2 CellSize { get; set; } = new(200, 200);
    public float SpacingInGroup { get; set; }
    public float GroupSpacing { get; set; }
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }

    /// <summary>Padding of each group on both sides across the scroll direction.</summary>
    public float CrossPadding { get; set; }

    public int CellsPerGroup { get; set; } = 3;
    public bool AdaptiveCellsPerGroup { get; set; }

    /// <summary>Alignment of the cells inside a group.</summary>
    public TextAnchor GroupAlignment { get; set; } = TextAnchor.UpperLeft;

    public Func<GameObject>? CreateCell { get; set; }

    /// <summary>Fills a cell with item <c>index</c>, or as an empty slot when the index is -1.</summary>
    public Action<GameObject, int>? BindCell { get; set; }

    /// <summary>Runs for each group after its cells were bound (group object, group index, its cells).</summary>
    public Action<GameObject, int, IReadOnlyList<GameObject>>? GroupBound { get; set; }

    public int Count => _count;
    public VirtualList? List => _list;
    public bool IsInitialized => _list?.IsInitialized == true;

    /// <summary>The cells per group in use now.</summary>
    public int CurrentCellsPerGroup
    {
        get
        {
            if (!AdaptiveCellsPerGroup)
            {
                return Math.Max(1, CellsPerGroup);
            }

            var view = ScrollRect?.ViewRect.WorldRect ?? default;
            float cross = (IsVertical ? view.Width : view.Height) - 2 * Math.Max(0, CrossPadding);
            float cell = IsVertical ? CellSize.X : CellSize.Y;
            float spacing = Math.Max(0, SpacingInGroup);
            return Math.Max(1, (int)MathF.Floor((cross + spacing) / Math.Max(1, cell + spacing)));
        }
    }

    public int GroupCount => (_count + CurrentCellsPerGroup - 1) / CurrentCellsPerGroup;

    public void SetCount(int count)
    {
        _count = Math.Max(0, count);
        EnsureList();
        _list!.SetCount(GroupCount);
        _list.RefreshVisibleCells();
    }

    public void RefreshVisibleCells() => _list?.RefreshVisibleCells();

    /// <summary>Scrolls the group of item <paramref name="index"/> to the viewport point <paramref name="viewAnchor"/>.</summary>
    public void ScrollTo(int index, float itemAnchor = 0f, float viewAnchor = 0f)
    {
        EnsureList();
        _list!.ScrollTo(index / CurrentCellsPerGroup, itemAnchor, viewAnchor);
    }

    protected override void Start()
    {
        base.Start();
        EnsureList();
    }

    private void EnsureList()
    {
        if (_list != null)
        {
            return;
        }

        _list = GameObject.GetOrAddComponent<VirtualList>();
        _list.ScrollRect = ScrollRect;
        _list.IsVertical = IsVertical;
        _list.DefaultExtent = IsVertical ? CellSize.Y : CellSize.X;
        _list.Spacing = GroupSpacing;
        _list.PaddingStart = PaddingStart;
        _list.PaddingEnd = PaddingEnd;
        _list.CreateCell = MakeGroup;
        _list.BindCell = BindGroup;
    }

    private GameObject MakeGroup()
    {
        var group = new GameObject("Group");
        group.AddComponent<RectTransform>();
        LinearLayoutGroup layout = IsVertical ? group.AddComponent<HorizontalLayoutGroup>() : group.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Math.Max(0, SpacingInGroup);
        layout.ChildAlignment = GroupAlignment;
        float pad = Math.Max(0, CrossPadding);
        layout.Padding = IsVertical ? new RectOffset(pad, pad, 0, 0) : new RectOffset(0, 0, pad, pad);
        return group;
    }

    private void BindGroup(GameObject group, int groupIndex)
    {
        int n = CurrentCellsPerGroup;
        while (group.ChildCount < n)
        {
            var cell = CreateCell!();
            cell.SetParent(group);
            cell.GetOrAddComponent<RectTransform>().SizeDelta = CellSize;
        }
        for (int i = 0; i < group.ChildCount; i++)
        {
            group.GetChild(i).SetActive(i < n);
        }

        if (group.GetComponent<LinearLayoutGroup>() is { } layout)
        {
            layout.ChildAlignment = GroupAlignment;
        }

        var cells = new List<GameObject>(n);
        for (int i = 0; i < n; i++)
        {
            var cell = group.GetChild(i);
            int item = groupIndex * n + i;
            BindCell?.Invoke(cell, item < _count ? item : -1);
            cells.Add(cell);
        }
        GroupBound?.Invoke(group, groupIndex, cells);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.GetOrAddComponent<RectTransform>());
    }
}
