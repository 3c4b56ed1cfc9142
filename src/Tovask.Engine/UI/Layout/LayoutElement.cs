/*
 * Holds per-object size overrides that layout reads while it gathers sizes. LayoutRebuilder calls
 * Apply once it has the sizes from the object's group or layout elements, so an override wins over
 * both. Setters only store the value and mark layout dirty; rectangles move in a later rebuild.
 */
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>Overrides the sizes a layout group sees for this object (negative: not overridden), or takes it out of layout. Main thread.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Read by LayoutGroup while it collects children, without checking whether this component is
    /// enabled.
    /// </summary>
    private bool _ignoreLayout;
    /// <summary>
    /// Zero is a real override, so the unset state has to be negative.
    /// </summary>
    private float _minWidth = -1;
    private float _minHeight = -1;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _flexibleWidth = -1;
    private float _flexibleHeight = -1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            _ignoreLayout = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float MinWidth
    {
        get => _minWidth;
        set
        {
            _minWidth = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float MinHeight
    {
        get => _minHeight;
        set
        {
            _minHeight = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set
        {
            _preferredWidth = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set
        {
            _preferredHeight = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set
        {
            _flexibleWidth = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set
        {
            _flexibleHeight = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    /// <summary>
    /// Each value is replaced on its own: with MinWidth 50 and the rest at -1, gathered sizes (20,
    /// 80, 0) become (50, 80, 0). A minimum above the preferred size is passed on as it is;
    /// LinearLayoutGroup evens that out.
    /// </summary>
    internal LayoutSizes Apply(int axis, LayoutSizes s)
    {
        float min = axis == 0 ? MinWidth : MinHeight;
        float pref = axis == 0 ? PreferredWidth : PreferredHeight;
        float flex = axis == 0 ? FlexibleWidth : FlexibleHeight;
        return new LayoutSizes(min >= 0 ? min : s.Min, pref >= 0 ? pref : s.Preferred, flex >= 0 ? flex : s.Flexible);
    }
}
