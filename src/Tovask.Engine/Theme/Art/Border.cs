namespace tovask.Engine.Theme.Art;

/// <summary>Nine-slice borders of a sprite in pixels. Immutable.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public static readonly Border None = default;
}
