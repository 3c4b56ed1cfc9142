using tovask.Engine.Rendering;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// A packed image of many sprites, 8-bit RGBA rows from the top, and its regions by name. Built by
/// <see cref="ArtBuilder"/>; the windowed renderer uploads it to the GPU the first time it is drawn. Main thread.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, SpriteRegion> _regions = new(StringComparer.Ordinal);
    private byte[]? _pixels;
    private ReadPixels? _reload;

    public SpriteAtlas(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>Fills its argument (the atlas's size) with the atlas's pixels; false when it cannot.</summary>
    internal delegate bool ReadPixels(Span<byte> into);

    /// <summary>An atlas over a texture already on the device, without pixels of its own; its one region,
    /// <see cref="SpriteRegion.WholeTexture"/>, covers the whole texture. Drawing draws that texture (nothing once it is
    /// destroyed).</summary>
    private SpriteAtlas(Texture texture)
    {
        Name = texture.Name ?? "texture";
        Width = texture.Width;
        Height = texture.Height;
        _pixels = [];
        GpuHandle = texture;
        IsTextureBacked = true;
    }

    /// <summary>A one-region atlas over <paramref name="texture"/> (see <see cref="SpriteRegion.WholeTexture"/>).</summary>
    internal static SpriteAtlas OverTexture(Texture texture) => new(texture);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The atlas's pixels; read again from where they came from when they were let go (see
    /// <see cref="ReleasePixels"/>).</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels == null)
            {
                var pixels = new byte[Width * Height * 4];
                _reload?.Invoke(pixels);
                _pixels = pixels;
            }

            return _pixels;
        }
    }

    /// <summary>True while the pixels are in memory.</summary>
    internal bool HoldsPixels => _pixels != null;
    public IReadOnlyDictionary<string, SpriteRegion> Regions => _regions;

    /// <summary>Renderer-owned handle of the uploaded texture (0 while not uploaded).</summary>
    public object? GpuHandle { get; set; }

    /// <summary>The frame its texture was last asked for (<see cref="ArtLibrary.TextureOf"/>).</summary>
    internal int LastUsedFrame { get; set; } = -1;

    /// <summary>True from when its texture was given back as undrawn until it is uploaded again.</summary>
    internal bool WasReleased { get; set; }

    /// <summary>True when its pixels can be had again after its texture is given back: in memory, or read again.</summary>
    internal bool CanUploadAgain => !IsTextureBacked && (_pixels != null || _reload != null);

    /// <summary>True for an atlas over a device texture, whose <see cref="Pixels"/> are empty.</summary>
    public bool IsTextureBacked { get; }

    /// <summary>The region named <paramref name="name"/> (exact name), or none.</summary>
    public SpriteRegion? GetSprite(string? name) =>
        !string.IsNullOrEmpty(name) && _regions.TryGetValue(name, out var region) ? region : null;

    internal void Add(SpriteRegion region) => _regions[region.Name] = region;

    /// <summary>Where the pixels can be read again (the built file), so that they need not stay in memory.</summary>
    internal void CanReloadFrom(ReadPixels reload) => _reload = reload;

    /// <summary>Fills <paramref name="into"/> with the pixels: those in memory, else read again; false when neither can.</summary>
    internal bool TryFill(Span<byte> into)
    {
        if (_pixels != null)
        {
            _pixels.CopyTo(into);
            return true;
        }

        return _reload != null && _reload(into);
    }

    /// <summary>Lets the pixels go (the regions worked out what they need of them when they were made); a later read of
    /// <see cref="Pixels"/> reads them again. Nothing happens without a way to read them again.</summary>
    internal void ReleasePixels()
    {
        if (_reload != null && !IsTextureBacked)
        {
            _pixels = null;
        }
    }
}
