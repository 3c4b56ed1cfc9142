using tovask.Engine.Assets;
using tovask.Engine.Rendering;
using tovask.Engine.Skeleton;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// The generated art of the game: every built-in asset under "art/" is an art description; the shared palette is
/// "art/palette". Each description's sprites are one atlas, read on first use from the build's rasterised form
/// (<see cref="BuiltArt"/>) when that was made from the same description, else rasterised and packed here, and
/// uploaded to the graphics device the first time they are drawn; skeletons described there are built into <see cref="SkeletonData"/>.
/// Main thread, except the first load (<see cref="Preload"/>), which any thread may do while the others wait for it;
/// <see cref="Reset"/> forgets everything (tests, device change) except the rasterised descriptions, which
/// the process keeps by their text and palette, so a fresh start of the same art does not rasterise it again.
/// </summary>
public static class ArtLibrary
{
    public const string PaletteKey = "art/palette";

    private static readonly Dictionary<string, SpriteRegion> SpritesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SkeletonData> SkeletonsByName = new(StringComparer.Ordinal);
    private static readonly List<SpriteAtlas> AtlasList = new();
    private static Dictionary<string, Color> _palette = new(StringComparer.Ordinal);
    private static string? _paletteText;
    private static readonly object LoadGate = new();
    private static bool _loaded;
    private static volatile bool _ready;
    private static IGraphics? _pixelsReleasedFor;

    // Built descriptions by name, reused while the description and the palette text are the same.
    private static readonly Dictionary<string, BuiltDescription> Built = new(StringComparer.Ordinal);

    public static IReadOnlyList<SpriteAtlas> Atlases
    {
        get
        {
            EnsureLoaded();
            return AtlasList;
        }
    }

    /// <summary>The named colours of the shared palette.</summary>
    public static IReadOnlyDictionary<string, Color> Palette
    {
        get
        {
            EnsureLoaded();
            return _palette;
        }
    }

    /// <summary>The sprite named <paramref name="name"/>, or null when no description has it.</summary>
    public static SpriteRegion? FindSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        EnsureLoaded();
        return SpritesByName.TryGetValue(name, out var s) ? s : null;
    }

    public static bool HasSprite(string? name) => FindSprite(name) != null;

    /// <summary>The atlas of the description keyed <paramref name="key"/> ("art/icons", or its bare name "icons"), or null.</summary>
    public static SpriteAtlas? FindAtlas(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        var name = key.StartsWith("art/", StringComparison.Ordinal) ? key["art/".Length..] : key;
        EnsureLoaded();
        // The latest description of a name is the one its sprites come from.
        for (var i = AtlasList.Count - 1; i >= 0; i--)
        {
            if (string.Equals(AtlasList[i].Name, name, StringComparison.Ordinal))
            {
                return AtlasList[i];
            }
        }

        return null;
    }

    public static SkeletonData? FindSkeleton(string name)
    {
        EnsureLoaded();
        return SkeletonsByName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>The device texture of an atlas, uploaded on first use.</summary>
    public static Texture TextureOf(SpriteAtlas atlas)
    {
        atlas.LastUsedFrame = GameTime.FrameCount;
        if (atlas.GpuHandle is Texture t && (!t.IsDestroyed || atlas.IsTextureBacked))
        {
            return t;
        }

        var device = GraphicsDevice.Current;
        if (atlas.WasReleased)
        {
            atlas.WasReleased = false;
            Log.Debug("[Art] The sheet " + atlas.Name + " is drawn again: uploaded again");
        }

        var texture = atlas.HoldsPixels || device.IsNull
            ? device.CreateTexture(atlas.Width, atlas.Height, atlas.Pixels, "art/" + atlas.Name)
            : UploadFromFile(device, atlas);
        atlas.GpuHandle = texture;
        if (atlas.Regions.TryGetValue(UiTheme.PanelSprite, out var panel) && panel.UniformCentre is { } centre && centre.ToBytes() == (255, 255, 255, 255))
        {
            // Flat shapes are drawn with the white middle of the panel sprite, so those drawn between the interface's
            // sprites do not switch textures.
            var b = panel.Border;
            device.DrawShapesWith(texture, new Rect(panel.X + b.Left, panel.Y + b.Top, panel.Width - b.Left - b.Right, panel.Height - b.Top - b.Bottom));
        }

        if (!device.IsNull)
        {
            // The window's device keeps its own copy of the pixels, and the regions worked out what they need of them
            // when they were made: no atlas keeps its pixels in memory; one is read from its file again when uploaded.
            atlas.ReleasePixels();
            if (!ReferenceEquals(_pixelsReleasedFor, device))
            {
                _pixelsReleasedFor = device;
                foreach (var other in AtlasList)
                {
                    other.ReleasePixels();
                }

                // Given back to the system at once, rather than kept by the collector for later allocations.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }

        return texture;
    }

    /// <summary>Gives back the window device's textures of the atlases not drawn since <paramref name="frame"/>: a screen
    /// that has settled lets the sheets of the one before it go (the battle's in the lobby, the lobby's in a battle). An
    /// atlas drawn again is uploaded again from its file. Atlases over a device texture, and those whose pixels cannot be
    /// had again, keep theirs; a device without a window keeps no textures. Main thread. Returns the atlases let go.</summary>
    public static int ReleaseUnusedSince(int frame)
    {
        var device = GraphicsDevice.Current;
        if (device.IsNull || !_ready)
        {
            return 0;
        }

        var released = 0;
        foreach (var atlas in AtlasList)
        {
            if (atlas.LastUsedFrame < frame && atlas.CanUploadAgain && atlas.GpuHandle is Texture { IsDestroyed: false } texture)
            {
                device.DestroyTexture(texture);
                atlas.GpuHandle = null;
                atlas.WasReleased = true;
                released++;
            }
        }

        return released;
    }

    /// <summary>Uploads an atlas whose pixels were let go, reading them from its file into memory outside the collected
    /// heap that is freed right after the upload.</summary>
    private static unsafe Texture UploadFromFile(IGraphics device, SpriteAtlas atlas)
    {
        var size = atlas.Width * atlas.Height * 4;
        var buffer = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
        try
        {
            var pixels = new Span<byte>(buffer, size);
            return atlas.TryFill(pixels)
                ? device.CreateTexture(atlas.Width, atlas.Height, pixels, "art/" + atlas.Name)
                : device.CreateTexture(atlas.Width, atlas.Height, atlas.Pixels, "art/" + atlas.Name);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(buffer);
        }
    }

    /// <summary>Adds a description given in code (tests, tools); its sprites replace earlier ones of the same name.</summary>
    public static SpriteAtlas AddDescription(string name, string json)
    {
        EnsureLoaded();
        return Load(name, json);
    }

    public static void Reset()
    {
        lock (LoadGate)
        {
            ResetUnderGate();
        }
    }

    private static void ResetUnderGate()
    {
        SpritesByName.Clear();
        SkeletonsByName.Clear();
        AtlasList.Clear();
        _palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        _paletteText = null;
        _loaded = false;
        _ready = false;
        foreach (var built in Built.Values)
        {
            // A kept atlas is uploaded again to whichever device draws it next.
            built.Atlas.GpuHandle = null;
        }
    }

    private static void EnsureLoaded()
    {
        if (_ready)
        {
            return;
        }

        // The start-up may load the art on a worker while the main thread opens the window; whoever needs it meanwhile
        // waits here for the whole of it.
        lock (LoadGate)
        {
            if (!_loaded)
            {
                _loaded = true;
                LoadAll();
                _ready = true;
            }
        }
    }

    /// <summary>Reads the palette and every art description of the catalog (their built atlases and skeletons). Any
    /// thread, once, under the load gate; nothing else touches the library meanwhile.</summary>
    public static void Preload() => EnsureLoaded();

    private static void LoadAll()
    {
        var paletteText = AssetRegistry.LoadText(PaletteKey);
        if (paletteText != null)
        {
            _palette = ArtBuilder.Palette(paletteText);
        }

        _paletteText = paletteText;

        foreach (var key in AssetRegistry.Keys)
        {
            if (!key.StartsWith("art/", StringComparison.Ordinal) || key == PaletteKey || !AssetRegistry.HasText(key))
            {
                continue;
            }

            try
            {
                Load(key["art/".Length..], AssetRegistry.LoadText(key)!);
            }
            catch (Exception ex) when (ex is FormatException or Newtonsoft.Json.JsonException or InvalidCastException)
            {
                Log.Error("[ArtLibrary] The art description \"" + key + "\" is broken: " + ex.Message);
            }
        }
    }

    private static SpriteAtlas Load(string name, string json)
    {
        if (!Built.TryGetValue(name, out var built) || !string.Equals(built.Json, json, StringComparison.Ordinal)
            || !string.Equals(built.PaletteText, _paletteText, StringComparison.Ordinal))
        {
            Built.Remove(name);
            // The build's rasterised form when it was made from this very description; else drawn here.
            var built0 = BuiltArt.Load(name, json, _paletteText);
            var rasterised = built0 ?? ArtBuilder.Build(name, json, _palette);
            if (built0 != null)
            {
                var paletteText = _paletteText;
                rasterised.CanReloadFrom(into => BuiltArt.ReadPixels(name, json, paletteText, into));
            }

            built = new BuiltDescription(json, _paletteText, rasterised, SkeletonBuilder.Build(json, _palette));
            Built[name] = built;
        }

        var atlas = built.Atlas;
        AtlasList.Add(atlas);
        foreach (var region in atlas.Regions.Values)
        {
            SpritesByName[region.Name] = region;
        }

        foreach (var skeleton in built.Skeletons)
        {
            SkeletonsByName[skeleton.Name] = skeleton;
        }

        return atlas;
    }

    private sealed record BuiltDescription(string Json, string? PaletteText, SpriteAtlas Atlas, List<SkeletonData> Skeletons);
}
