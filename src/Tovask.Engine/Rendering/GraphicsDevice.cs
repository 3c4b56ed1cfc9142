namespace tovask.Engine.Rendering;

/// <summary>The graphics device of the running host (headless until a window opens). Main thread.</summary>
public static class GraphicsDevice
{
    private static IGraphics _current = new NullGraphics();

    public static IGraphics Current => _current;

    internal static void Use(IGraphics graphics) => _current = graphics ?? throw new ArgumentNullException(nameof(graphics));

    internal static void Reset() => _current = new NullGraphics();
}
