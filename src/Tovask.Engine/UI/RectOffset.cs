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
        set
        {
            _left = value;
            Layout.LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float Right
    {
        get => _right;
        set
        {
            _right = value;
            Layout.LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float Top
    {
        get => _top;
        set
        {
            _top = value;
            Layout.LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float Bottom
    {
        get => _bottom;
        set
        {
            _bottom = value;
            Layout.LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    public static RectOffset All(float v) => new(v, v, v, v);
}
