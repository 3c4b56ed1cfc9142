namespace tovask.Engine.Rendering;

/// <summary>A font loaded for a set of codepoints at a base pixel size. Created by <see cref="IGraphics.LoadFont"/> on
/// the main thread; the windowed device may grow its codepoint set when a text needs glyphs it lacks.</summary>
public sealed class Font
{
    internal Font(string name, int baseSize, IEnumerable<int> codepoints, byte[] data, object? native)
    {
        Name = name;
        BaseSize = baseSize;
        CodepointSet = new HashSet<int>(codepoints);
        Data = data;
        Native = native;
    }

    public string Name { get; }

    /// <summary>The pixel size the glyphs were rasterised at; other sizes are scaled from it.</summary>
    public int BaseSize { get; }

    /// <summary>The codepoints that have glyphs.</summary>
    public IReadOnlySet<int> Codepoints => CodepointSet;

    public bool IsDestroyed { get; internal set; }

    internal HashSet<int> CodepointSet { get; }

    /// <summary>The font file, kept to rasterise added codepoints.</summary>
    internal byte[] Data { get; }

    internal object? Native { get; set; }

    /// <summary>Counts the times its glyph atlases were made again (glyphs may move): a kept layer that drew text with
    /// it knows its copy is stale.</summary>
    internal int Version { get; set; }

    public override string ToString() => Name + " " + BaseSize + "px";
}
