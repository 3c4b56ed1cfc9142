using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Base of the components that place their children: padding, alignment of the children block, and the two steps
/// the rebuilder runs per axis (sizes from the children, then placing them). Main thread, during a layout rebuild.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The children that take part: active, with a rectangle, not ignoring layout.</summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in GameObject.Children)
        {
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
        return list;
    }

    /// <summary>This group's own sizes along <paramref name="axis"/> from its children's.</summary>
    public abstract LayoutSizes CalculateSizes(int axis, Func<RectTransform, LayoutSizes> childSizes);

    /// <summary>Sizes and places the children along <paramref name="axis"/>.</summary>
    public abstract void SetLayout(int axis, Func<RectTransform, LayoutSizes> childSizes);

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
