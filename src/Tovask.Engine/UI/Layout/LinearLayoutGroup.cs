/*
 * Measures and places a line of children, one axis per call. CalculateSizes runs on the way up
 * from the leaves and reports what this group needs; SetLayout runs on the way down, once this
 * group's own rectangle has its size, and divides that size among the children. Both read a child
 * through ChildSizes, so measuring and placing follow the same control and expand settings. Along
 * MainAxis the children share the space; on the other axis each is handled alone.
 */
namespace tovask.Engine.UI.Layout;

/// <summary>
/// Places the children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>)
/// with spacing; optionally controls their sizes from their layout sizes and expands them into free space.
/// Main thread, during a layout rebuild.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly List<LayoutSizes> _items = new();
    /// <summary>
    /// Scratch buffer that only grows. Entries past the current item count may be left over from an
    /// earlier run, so loops stop at the item count.
    /// </summary>
    private float[] _sizes = new float[8];
    private float _spacing;
    private bool _childControlWidth;
    private bool _childControlHeight;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;
    private bool _reverseArrangement;

    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set
        {
            _childControlWidth = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set
        {
            _childControlHeight = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set
        {
            _childForceExpandWidth = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set
        {
            _childForceExpandHeight = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set
        {
            _reverseArrangement = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    /// <summary>
    /// Uses the axis numbering of the layout calls: 0 horizontal, 1 vertical.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// A child whose axis is not controlled reports its current size as both minimum and preferred
    /// with no flexibility, so force expand has no effect on it. With control and expand on,
    /// flexibility is raised to at least 1.
    /// </summary>
    private LayoutSizes ChildSizes(RectTransform child, int axis, Func<RectTransform, LayoutSizes> sizes)
    {
        if (!Controls(axis))
        {
            float s = axis == 0 ? child.Size.X : child.Size.Y;
            return new LayoutSizes(s, s, 0);
        }
        var ls = sizes(child);
        return Expands(axis) ? ls with { Flexible = Math.Max(ls.Flexible, 1) } : ls;
    }

    public override LayoutSizes CalculateSizes(int axis, Func<RectTransform, LayoutSizes> childSizes)
    {
        var children = CurrentLayoutChildren();
        float pad = PaddingTotal(axis);
        // Children add up along the main axis and the largest counts across it: preferred sizes 30
        // and 50, spacing 10 and total padding 20 give 110 along and 70 across.
        if (axis == MainAxis)
        {
            float min = 0, pref = 0, flex = 0;
            foreach (var c in children)
            {
                var s = ChildSizes(c, axis, childSizes);
                min += s.Min;
                pref += Math.Max(s.Min, s.Preferred);
                flex += s.Flexible;
            }
            float gaps = Spacing * Math.Max(0, children.Count - 1);
            return new LayoutSizes(min + gaps + pad, pref + gaps + pad, flex);
        }
        float cmin = 0, cpref = 0, cflex = 0;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis, childSizes);
            cmin = Math.Max(cmin, s.Min);
            cpref = Math.Max(cpref, Math.Max(s.Min, s.Preferred));
            cflex = Math.Max(cflex, s.Flexible);
        }
        return new LayoutSizes(cmin + pad, cpref + pad, cflex);
    }

    public override void SetLayout(int axis, Func<RectTransform, LayoutSizes> childSizes)
    {
        var children = CurrentLayoutChildren();
        if (ReverseArrangement)
        {
            // Reverses the reused list in place; it is refilled on each call, so the reversal does
            // not carry over.
            children.Reverse();
        }

        var size = RectTransform.Size;
        float inner = (axis == 0 ? size.X : size.Y) - PaddingTotal(axis);
        if (axis == MainAxis)
        {
            var items = _items;
            items.Clear();
            foreach (var c in children)
            {
                items.Add(ChildSizes(c, axis, childSizes));
            }

            float gaps = Spacing * Math.Max(0, children.Count - 1);
            if (_sizes.Length < items.Count)
            {
                _sizes = new float[Math.Max(items.Count, _sizes.Length * 2)];
            }

            var sizes = _sizes;
            if (Controls(axis))
            {
                // Gaps come off first because Distribute expects space without spacing. With 300
                // left, preferred sizes 50 and 100 and flexibility 1 each, the extra 150 splits
                // evenly into 125 and 175.
                LinearMath.Distribute(items, inner - gaps, sizes);
            }
            else
            {
                for (int i = 0; i < items.Count; i++)
                {
                    sizes[i] = items[i].Preferred;
                }
            }

            double total = 0;
            for (int i = 0; i < items.Count; i++)
            {
                total += sizes[i];
            }

            float used = (float)total + gaps;

            // Free space is floored at zero, so children that overflow start at the padding edge
            // whatever the alignment.
            float pos = PaddingStart(axis) + Math.Max(0, inner - used) * AlignmentFraction(axis);
            for (int i = 0; i < children.Count; i++)
            {
                SetChildAlongAxis(children[i], axis, pos, sizes[i]);
                pos += sizes[i] + Spacing;
            }
            return;
        }
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis, childSizes);
            // A flexible child fills the inner size, others keep their preferred size up to it.
            // The upper bound is never below the minimum, since Math.Clamp throws when its bounds
            // cross: minimum 20 in an inner size of 10 gives 20.
            float childSize = Controls(axis)
                ? Math.Clamp(s.Flexible > 0 ? inner : Math.Max(s.Min, s.Preferred), s.Min, Math.Max(s.Min, inner))
                : s.Preferred;
            // Not floored here, so a child larger than the inner size gets a negative share and,
            // at fraction 0.5, sticks out equally on both sides.
            SetChildAlongAxis(c, axis, PaddingStart(axis) + (inner - childSize) * AlignmentFraction(axis), childSize);
        }
    }
}
