namespace tovask.Engine.Theme.Art;

/// <summary>A pixel rectangle of the art space (x right, y down). Immutable.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}
