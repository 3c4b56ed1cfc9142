using tovask.Engine.Rendering;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// A packed image of many sprites, 8-bit RGBA rows from the top, and its regions by name. Built by
/// <see cref="ArtBuilder"/>; the windowed renderer uploads it to the GPU the first time it is drawn. Main thread.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, SpriteRegion> _regions = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>An atlas over a texture already on the device, without pixels of its own; its one region,
    /// <see cref="SpriteRegion.WholeTexture"/>, covers the whole texture. Drawing draws that texture (nothing once it is
    /// destroyed).</summary>
    private SpriteAtlas(Texture texture)
    {
        Name = texture.Name ?? "texture";
        Width = texture.Width;
        Height = texture.Height;
        Pixels = [];
        GpuHandle = texture;
        IsTextureBacked = true;
    }

    /// <summary>A one-region atlas over <paramref name="texture"/> (see <see cref="SpriteRegion.WholeTexture"/>).</summary>
    internal static SpriteAtlas OverTexture(Texture texture) => new(texture);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public IReadOnlyDictionary<string, SpriteRegion> Regions => _regions;

    /// <summary>Renderer-owned handle of the uploaded texture (0 while not uploaded).</summary>
    public object? GpuHandle { get; set; }

    /// <summary>True for an atlas over a device texture, whose <see cref="Pixels"/> are empty.</summary>
    public bool IsTextureBacked { get; }

    /// <summary>The region named <paramref name="name"/> (exact name), or none.</summary>
    public SpriteRegion? GetSprite(string? name) =>
        !string.IsNullOrEmpty(name) && _regions.TryGetValue(name, out var region) ? region : null;

    internal void Add(SpriteRegion region) => _regions[region.Name] = region;
}
