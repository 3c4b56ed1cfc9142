namespace tovask.Engine.UI;

/// <summary>Padding on the four sides of a rectangle, in canvas units. Mutable settings value.</summary>
public sealed class RectOffset
{
    private float _left;
    private float _right;
    private float _top;
    private float _bottom;

    public RectOffset(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left
    {
        get => _left;
        set => Set(ref _left, value);
    }

    public float Right
    {
        get => _right;
        set => Set(ref _right, value);
    }

    public float Top
    {
        get => _top;
        set => Set(ref _top, value);
    }

    public float Bottom
    {
        get => _bottom;
        set => Set(ref _bottom, value);
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    public static RectOffset All(float v) => new(v, v, v, v);

    /// <summary>Stores a side and asks for a new layout, which reads the padding.</summary>
    private static void Set(ref float side, float value)
    {
        side = value;
        Layout.LayoutRebuilder.MarkLayoutDirty();
    }
}
