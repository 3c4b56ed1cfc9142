namespace tovask.Engine.Rendering;

/// <summary>A texture of the graphics device (or, headless, just its size). Created and destroyed on the main thread by
/// <see cref="IGraphics"/>; sprites are rectangles of a texture (atlases).</summary>
public sealed class Texture
{
    internal Texture(int width, int height, string? name, object? native, bool flippedVertically = false)
    {
        Width = width;
        Height = height;
        Name = name;
        Native = native;
        FlippedVertically = flippedVertically;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The asset key or a description; null for anonymous textures.</summary>
    public string? Name { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The whole texture as a source rectangle.</summary>
    public Rect Bounds => new(0, 0, Width, Height);

    /// <summary>True for render-target textures, whose rows are stored bottom-up; drawing corrects for it.</summary>
    internal bool FlippedVertically { get; }

    internal object? Native { get; set; }

    /// <summary>Counts the times its pixels changed (a render target drawn into): a kept layer that drew it knows its
    /// copy is stale.</summary>
    internal int Version { get; set; }

    public override string ToString() => (Name ?? "texture") + " " + Width + "x" + Height;
}
