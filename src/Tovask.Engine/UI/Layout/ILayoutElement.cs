namespace tovask.Engine.UI.Layout;

/// <summary>Something with a minimum, preferred and flexible size for layout groups and fitters. Main thread.</summary>
public interface ILayoutElement
{
    /// <summary>The sizes along <paramref name="axis"/> (0 horizontal, 1 vertical); the vertical ones may depend on the width already set.</summary>
    LayoutSizes GetLayoutSizes(int axis);
}
