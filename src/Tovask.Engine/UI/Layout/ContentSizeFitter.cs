using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to its layout's minimum or preferred size (a layout group's, or a label's text). Main thread, during a layout rebuild.</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    internal void Fit(int axis, LayoutSizes sizes)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rt = GameObject.GetOrAddComponent<RectTransform>();
        float target = mode == FitMode.MinSize ? sizes.Min : Math.Max(sizes.Min, sizes.Preferred);
        rt.SetSizeWithCurrentAnchors(axis, target);
    }
}
