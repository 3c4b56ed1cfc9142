using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Base of the components that place their children: padding, alignment of the children block, and the two steps
/// the rebuilder runs per axis (sizes from the children, then placing them). Main thread, during a layout rebuild.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _layoutChildren = new();
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The children that take part: active, with a rectangle, not ignoring layout.</summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        FillLayoutChildren(list);
        return list;
    }

    /// <summary>The children that take part, in a list this group reuses (valid until its next call).</summary>
    protected List<RectTransform> CurrentLayoutChildren()
    {
        _layoutChildren.Clear();
        FillLayoutChildren(_layoutChildren);
        return _layoutChildren;
    }

    /// <summary>This group's own sizes along <paramref name="axis"/> from its children's.</summary>
    public abstract LayoutSizes CalculateSizes(int axis, Func<RectTransform, LayoutSizes> childSizes);

    /// <summary>Sizes and places the children along <paramref name="axis"/>.</summary>
    public abstract void SetLayout(int axis, Func<RectTransform, LayoutSizes> childSizes);

    private void FillLayoutChildren(List<RectTransform> list)
    {
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed)
            {
                continue;
            }

            var rt = c.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }

            if (c.GetComponent<LayoutElement>() is { IgnoreLayout: true })
            {
                continue;
            }

            list.Add(rt);
        }
    }

    /// <summary>Places <paramref name="child"/> at <paramref name="offset"/> from the inner edge (left for x, top for y) with <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float offset, float size)
    {
        if (axis == 0)
        {
            child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(0, child.AnchorMax.Y);
            child.SizeDelta = new Vector2(size, child.SizeDelta.Y);
            child.AnchoredPosition = new Vector2(offset + size * child.Pivot.X, child.AnchoredPosition.Y);
        }
        else
        {
            child.AnchorMin = new Vector2(child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(child.AnchorMax.X, 1);
            child.SizeDelta = new Vector2(child.SizeDelta.X, size);
            child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, -(offset + size * (1 - child.Pivot.Y)));
        }
    }

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Fraction of the free space placed before the children along <paramref name="axis"/> (0 left/top, 1 right/bottom).</summary>
    protected float AlignmentFraction(int axis) => axis == 0 ? AnchorMath.Horizontal(ChildAlignment) : 1f - AnchorMath.Vertical(ChildAlignment);
}
