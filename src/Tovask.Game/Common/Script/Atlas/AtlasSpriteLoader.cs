using Newtonsoft.Json;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Theme.Art;

namespace tovask;

/// <summary>
/// Finds a sprite by name among the sprite atlases and loose pictures built into the game, guided by the two mapping
/// files the art build writes: "sprite_atlas_mapping" (sprite name to the key of the atlas that packs it) and
/// "sprite_fallback_path" (sprite name to the key of a loose picture). The files are read once, on first use; a
/// missing file leaves its map empty. Names are compared exactly. Main thread.
/// </summary>
public static class AtlasSpriteLoader
{
    public const string AtlasMappingKey = "sprite_atlas_mapping";
    public const string FallbackPathKey = "sprite_fallback_path";

    private static Dictionary<string, string> _spriteToAtlas = new(StringComparer.Ordinal);
    private static Dictionary<string, string> _spriteFallbackPath = new(StringComparer.Ordinal);
    private static bool _isInitialized;

    // Loose pictures stay loaded once read, as the built-in resources do.
    private static readonly Dictionary<string, SpriteRegion> LoosePictures = new(StringComparer.Ordinal);

    /// <summary>Reads the two mapping files once.</summary>
    public static void Init()
    {
        if (_isInitialized)
        {
            return;
        }

        _spriteToAtlas = new Dictionary<string, string>(StringComparer.Ordinal);
        _spriteFallbackPath = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Read<AtlasMappingWrapper>(AtlasMappingKey)?.mapping ?? [])
        {
            if (!string.IsNullOrEmpty(entry.sprite) && !string.IsNullOrEmpty(entry.atlas))
            {
                _spriteToAtlas[entry.sprite] = entry.atlas;
            }
        }

        foreach (var entry in Read<SpritePathWrapper>(FallbackPathKey)?.entries ?? [])
        {
            if (!string.IsNullOrEmpty(entry.sprite) && !string.IsNullOrEmpty(entry.path))
            {
                _spriteFallbackPath[entry.sprite] = entry.path;
            }
        }

        _isInitialized = true;
    }

    /// <summary>The sprite named <paramref name="spriteName"/>: from its atlas when the atlas packs it, else its loose
    /// picture; none (and one warning) when neither has it.</summary>
    public static SpriteRegion? GetSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName))
        {
            return null;
        }

        Init();
        if (_spriteToAtlas.TryGetValue(spriteName, out var atlasPath) && ArtLibrary.FindAtlas(atlasPath)?.GetSprite(spriteName) is { } packed)
        {
            return packed;
        }

        if (_spriteFallbackPath.TryGetValue(spriteName, out var path) && LoadLoose(path) is { } loose)
        {
            return loose;
        }

        Log.Warn("Sprite '" + spriteName + "' not found in atlas or fallback path.");
        return null;
    }

    /// <summary>Forgets the maps and the loose pictures (tests).</summary>
    internal static void Reset()
    {
        _spriteToAtlas = new Dictionary<string, string>(StringComparer.Ordinal);
        _spriteFallbackPath = new Dictionary<string, string>(StringComparer.Ordinal);
        LoosePictures.Clear();
        _isInitialized = false;
    }

    private static SpriteRegion? LoadLoose(string path)
    {
        if (LoosePictures.TryGetValue(path, out var kept) && kept.Atlas.GpuHandle is Engine.Rendering.Texture { IsDestroyed: false })
        {
            return kept;
        }

        if (AssetRegistry.GetKind(path) != ContentKinds.Texture || AssetRegistry.LoadTexture(path) is not { } texture)
        {
            return null;
        }

        var sprite = SpriteRegion.WholeTexture(texture, path);
        LoosePictures[path] = sprite;
        return sprite;
    }

    private static T? Read<T>(string key)
        where T : class
    {
        var text = AssetRegistry.HasText(key) ? AssetRegistry.LoadText(key) : null;
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return JsonConvert.DeserializeObject<T>(text);
        }
        catch (JsonException ex)
        {
            Log.Warn("[AtlasSpriteLoader] The mapping \"" + key + "\" cannot be read: " + ex.Message);
            return null;
        }
    }

#pragma warning disable IDE1006, CA1812 // Member names as the mapping files write them; made by the JSON reader.
    private sealed class AtlasMappingWrapper
    {
        public List<SpriteAtlasEntry> mapping { get; set; } = [];

        public Newtonsoft.Json.Linq.JArray? conflicts { get; set; }
    }

    private sealed class SpriteAtlasEntry
    {
        public string sprite { get; set; } = string.Empty;

        public string atlas { get; set; } = string.Empty;
    }

    private sealed class SpritePathWrapper
    {
        public List<SpritePathEntry> entries { get; set; } = [];
    }

    private sealed class SpritePathEntry
    {
        public string sprite { get; set; } = string.Empty;

        public string path { get; set; } = string.Empty;
    }
#pragma warning restore IDE1006, CA1812
}
