namespace tovask.Engine.UI.Layout;

/// <summary>Minimum, preferred and flexible size of a layout item along one axis. Immutable.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    public static readonly LayoutSizes Zero = new(0, 0, 0);
}
