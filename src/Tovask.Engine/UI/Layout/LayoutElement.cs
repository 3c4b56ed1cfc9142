using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>Overrides the sizes a layout group sees for this object (negative: not overridden), or takes it out of layout. Main thread.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    internal LayoutSizes Apply(int axis, LayoutSizes s)
    {
        float min = axis == 0 ? MinWidth : MinHeight;
        float pref = axis == 0 ? PreferredWidth : PreferredHeight;
        float flex = axis == 0 ? FlexibleWidth : FlexibleHeight;
        return new LayoutSizes(min >= 0 ? min : s.Min, pref >= 0 ? pref : s.Preferred, flex >= 0 ? flex : s.Flexible);
    }
}
