namespace tovask.Engine.Rendering;

/// <summary>An off-screen canvas: draw into it between <see cref="IGraphics.BeginRenderTarget"/> and
/// <see cref="IGraphics.EndRenderTarget"/>, then draw its <see cref="Texture"/>. Main thread.</summary>
public sealed class RenderTarget
{
    internal RenderTarget(Texture texture, object? native)
    {
        Texture = texture;
        Native = native;
    }

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool IsDestroyed { get; internal set; }

    internal object? Native { get; }
}
