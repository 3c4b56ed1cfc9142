using System.Text;
using tovask.Engine.Rendering;

namespace tovask.Engine.Assets;

/// <summary>
/// The catalog of the game's assets: the built-in catalog ("catalog.json", written by the build) of the folder
/// <see cref="Application.BuiltInAssetPath"/>, and the catalogs of downloaded content added over it with
/// <see cref="AddCatalog"/> (a later catalog's key replaces an earlier one's). Every key ("tables/11_statData",
/// "fonts/NotoSansKR-Regular", a sprite's name) has a kind, labels and a location inside its catalog's folder; a folder
/// without a catalog file (a development tree, a test folder) is catalogued from its files the way the build does it.
/// Assets are only ever reached through the catalog, so a key from data can never point outside a folder. Textures and
/// fonts are cached per key with a reference count. Main thread (lookups lock and are safe from workers).
/// Kept whole: every lookup and load goes through the same merged index of the built-in and added catalogs under the
/// one lock, and the texture and font caches are keyed by that index's keys, so a split would have to hand that index
/// and lock around.
/// </summary>
public static class AssetRegistry
{
    private static readonly object Gate = new();
    private static readonly object IndexGate = new();
    private static readonly HashSet<string> TextExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".txt", ".json", ".tsv", ".csv", ".xml", ".md", ".yaml", ".yml",
    };

    private static readonly Dictionary<string, AssetEntry> Manifest = new(StringComparer.Ordinal);
    private static readonly List<AddedCatalog> Added = new();
    private static List<AssetEntry> _builtIn = new();
    private static readonly Dictionary<string, (Texture Texture, int Refs)> Textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Font? Font, IGraphics Device)> FontCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (string Path, byte[] Bytes)> ReadAheadBytes = new(StringComparer.Ordinal);
    private static string? _root;

    /// <summary>Moves on whenever the font cache is dropped, so holders of resolved fonts know to look them up again.</summary>
    internal static int FontGeneration { get; private set; }

    private static bool _indexed;

    // Moves on whenever the catalog's keys may have changed (under the gate); read without it.
    private static int _catalogVersion;

    /// <summary>Moves on whenever the set of catalogued keys may have changed: an answer of <see cref="Contains"/> holds
    /// while it stands still.</summary>
    internal static int CatalogVersion => Volatile.Read(ref _catalogVersion);

    /// <summary>The indexed folder, or null before indexing.</summary>
    public static string? Root
    {
        get
        {
            lock (Gate)
            {
                return _root;
            }
        }
    }

    /// <summary>Every key in the manifest, sorted.</summary>
    public static IReadOnlyList<string> Keys
    {
        get
        {
            EnsureIndexed();
            lock (Gate)
            {
                return Manifest.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
            }
        }
    }

    /// <summary>(Re)reads the catalog of <paramref name="root"/> (default: the built-in asset folder). A missing folder
    /// gives an empty catalog and a warning; an unreadable catalog file is reported and the folder is catalogued from its
    /// files. Assets added in memory and added catalogs are dropped, and fonts are looked up afresh.</summary>
    public static void Initialize(string? root = null)
    {
        var folder = Path.GetFullPath(root ?? Application.BuiltInAssetPath);
        var entries = new List<AssetEntry>();
        if (Directory.Exists(folder))
        {
            entries = ReadFolder(folder, "built-in");
        }
        else
        {
            Log.Warn("[AssetRegistry] The built-in asset folder " + folder + " does not exist; no built-in assets.");
        }

        lock (Gate)
        {
            _builtIn = entries;
            Added.Clear();
            Rebuild();
            _root = folder;
            _indexed = true;

            // Fonts are looked up again in the new catalog; fonts already handed out stay valid for their holders.
            FontCache.Clear();
            FontGeneration++;
        }

        Log.Debug("[AssetRegistry] Catalogued " + entries.Count + " assets in " + folder);
    }

    /// <summary>Adds the catalog file <paramref name="catalogPath"/> over the built-in one (its locations are relative
    /// to its own folder) and gives its locator id, the catalog's full path; adding the same file again re-reads it.
    /// Fails with <see cref="InvalidDataException"/> or <see cref="IOException"/> when the file cannot be read.</summary>
    public static string AddCatalog(string catalogPath)
    {
        var full = Path.GetFullPath(catalogPath);
        var folder = Path.GetDirectoryName(full)!;
        var entries = FromCatalog(ContentCatalog.Read(full), folder);
        EnsureIndexed();
        lock (Gate)
        {
            Added.RemoveAll(c => c.LocatorId == full);
            Added.Add(new AddedCatalog(full, entries, File.GetLastWriteTimeUtc(full)));
            Rebuild();
        }

        return full;
    }

    /// <summary>The locator ids of the added catalogs, in the order they were added.</summary>
    public static IReadOnlyList<string> CatalogIds
    {
        get
        {
            lock (Gate)
            {
                return Added.Select(c => c.LocatorId).ToList();
            }
        }
    }

    /// <summary>The locator ids of added catalogs whose file changed since it was read.</summary>
    public static IReadOnlyList<string> ChangedCatalogIds()
    {
        List<AddedCatalog> added;
        lock (Gate)
        {
            added = Added.ToList();
        }

        return added.Where(c => !File.Exists(c.LocatorId) || File.GetLastWriteTimeUtc(c.LocatorId) != c.WrittenAt).Select(c => c.LocatorId).ToList();
    }

    /// <summary>The kind of the asset (<see cref="ContentKinds"/>), or null when absent.</summary>
    public static string? GetKind(string key) => Find(key)?.Kind;

    /// <summary>The labels of the asset; empty when absent.</summary>
    public static IReadOnlyList<string> GetLabels(string key) => Find(key)?.Labels ?? [];

    /// <summary>The keys of a label, in catalog order; a key that is no label gives itself when it exists.</summary>
    public static IReadOnlyList<string> KeysOf(string labelOrKey)
    {
        ArgumentNullException.ThrowIfNull(labelOrKey);
        EnsureIndexed();
        lock (Gate)
        {
            var keys = Manifest.Values.Where(e => e.Labels.Contains(labelOrKey, StringComparer.Ordinal)).OrderBy(e => e.Order).Select(e => e.Key).ToList();
            if (keys.Count == 0 && Manifest.ContainsKey(labelOrKey))
            {
                keys.Add(labelOrKey);
            }

            return keys;
        }
    }

    /// <summary>Adds or replaces an asset held in memory (generated content, tests) under <paramref name="key"/>.</summary>
    public static void AddInMemory(string key, byte[] content, string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(content);
        EnsureIndexed();
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        lock (Gate)
        {
            Manifest[key] = new AssetEntry(key, null, ext.ToLowerInvariant(), content, ContentCatalog.KindOf(key, ext), [], int.MaxValue);
            Interlocked.Increment(ref _catalogVersion);
        }
    }

    /// <summary>Adds or replaces a text asset held in memory.</summary>
    public static void AddInMemory(string key, string text) => AddInMemory(key, Encoding.UTF8.GetBytes(text), ".txt");

    public static bool Contains(string key) => Find(key) != null;

    /// <summary>True when <paramref name="key"/> names a text asset.</summary>
    public static bool HasText(string key) => Find(key) is { } e && e.Kind != ContentKinds.Sprite && TextExtensions.Contains(e.Extension);

    /// <summary>The extension of the asset (".png"), or null when absent.</summary>
    public static string? GetExtension(string key) => Find(key)?.Extension;

    /// <summary>The UTF-8 text of the asset (a leading byte-order mark removed), or null when there is no such asset.</summary>
    public static string? LoadText(string key)
    {
        var bytes = LoadBytes(key);
        if (bytes == null)
        {
            return null;
        }

        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span.Slice(3);
        }

        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The bytes of the asset, or null when there is no such asset or it cannot be read (logged).</summary>
    public static byte[]? LoadBytes(string key)
    {
        var entry = Find(key);
        if (entry == null)
        {
            return null;
        }

        if (entry.Content != null)
        {
            return entry.Content;
        }

        lock (Gate)
        {
            // Read ahead from the same file: handed over once, so the file is not read, and held, twice.
            if (ReadAheadBytes.Remove(key, out var ahead) && string.Equals(ahead.Path, entry.Path, StringComparison.Ordinal))
            {
                return ahead.Bytes;
            }
        }

        try
        {
            return File.ReadAllBytes(entry.Path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[AssetRegistry] Could not read \"" + key + "\": " + ex.Message);
            return null;
        }
    }

    /// <summary>The bytes of the asset as <see cref="LoadBytes"/> gives them, kept for the next <see cref="LoadBytes"/>
    /// of the same key, which then takes this very array (a start-up worker reads a file the main thread loads later).
    /// Null when absent or unreadable. Any thread.</summary>
    public static byte[]? ReadAhead(string key)
    {
        var entry = Find(key);
        var bytes = LoadBytes(key);
        if (entry != null && entry.Content == null && bytes != null)
        {
            lock (Gate)
            {
                ReadAheadBytes[key] = (entry.Path!, bytes);
            }
        }

        return bytes;
    }

    /// <summary>The bytes of asset <paramref name="key"/> as a stream to read once (the file itself, not a copy of it in
    /// memory), or null when absent or unreadable (logged). The caller disposes it.</summary>
    public static Stream? OpenRead(string key)
    {
        var entry = Find(key);
        if (entry == null)
        {
            return null;
        }

        if (entry.Content != null)
        {
            return new MemoryStream(entry.Content, false);
        }

        try
        {
            return new FileStream(entry.Path!, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[AssetRegistry] Could not read \"" + key + "\": " + ex.Message);
            return null;
        }
    }

    /// <summary>The texture of the image asset <paramref name="key"/>, shared while referenced; each call adds a reference
    /// that <see cref="ReleaseTexture"/> gives back. Null when absent or not decodable (logged).</summary>
    public static Texture? LoadTexture(string key)
    {
        lock (Gate)
        {
            if (Textures.TryGetValue(key, out var cached))
            {
                Textures[key] = (cached.Texture, cached.Refs + 1);
                return cached.Texture;
            }
        }

        var entry = Find(key);
        var bytes = LoadBytes(key);
        if (entry == null || bytes == null)
        {
            return null;
        }

        Texture texture;
        try
        {
            texture = GraphicsDevice.Current.LoadTexture(bytes, entry.Extension, key);
        }
        catch (Exception ex) when (ex is InvalidDataException or NotSupportedException)
        {
            Log.Error("[AssetRegistry] Texture \"" + key + "\" could not be decoded: " + ex.Message);
            return null;
        }

        lock (Gate)
        {
            Textures[key] = (texture, 1);
        }

        return texture;
    }

    /// <summary>Gives back one reference taken by <see cref="LoadTexture"/>; the last one unloads the texture.</summary>
    public static void ReleaseTexture(Texture? texture)
    {
        if (texture?.Name == null)
        {
            return;
        }

        lock (Gate)
        {
            if (!Textures.TryGetValue(texture.Name, out var cached) || cached.Texture != texture)
            {
                return;
            }

            if (cached.Refs > 1)
            {
                Textures[texture.Name] = (texture, cached.Refs - 1);
                return;
            }

            Textures.Remove(texture.Name);
        }

        GraphicsDevice.Current.DestroyTexture(texture);
    }

    /// <summary>The font asset <paramref name="key"/> (a TrueType file) at <paramref name="baseSize"/>, with the game's
    /// charset (<see cref="Fonts.Charset"/>); loaded once per key and size on the current device. Null when absent or
    /// not loadable (logged).</summary>
    public static Font? LoadFont(string key, int baseSize = Fonts.BaseSize)
    {
        var device = GraphicsDevice.Current;
        var cacheKey = key + "@" + baseSize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (Gate)
        {
            if (FontCache.TryGetValue(cacheKey, out var cached) && cached.Device == device && cached.Font?.IsDestroyed != true)
            {
                return cached.Font;
            }
        }

        Font? font = null;
        if (device.IsNull)
        {
            // The headless device only measures text; it needs no glyph data, so the file is not read.
            font = Contains(key) ? device.LoadFont(Array.Empty<byte>(), baseSize, Fonts.Charset(), key) : null;
        }
        else if (LoadBytes(key) is { } bytes)
        {
            try
            {
                font = device.LoadFont(bytes, baseSize, Fonts.Charset(), key);
                // Its glyphs are on the device now; the file is read again only when a text needs glyphs it lacks.
                font.ReadAgainFrom(() => OpenRead(key));
            }
            catch (InvalidDataException ex)
            {
                Log.Error("[AssetRegistry] Font \"" + key + "\" could not be loaded: " + ex.Message);
            }
        }

        // Failures are remembered too, so a broken font is reported once, not every frame.
        lock (Gate)
        {
            FontCache[cacheKey] = (font, device);
        }

        return font;
    }

    /// <summary>References held on the texture of <paramref name="key"/>.</summary>
    public static int TextureReferenceCount(string key)
    {
        lock (Gate)
        {
            return Textures.TryGetValue(key, out var c) ? c.Refs : 0;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Manifest.Clear();
            Interlocked.Increment(ref _catalogVersion);
            Added.Clear();
            _builtIn = new List<AssetEntry>();
            Textures.Clear();
            FontCache.Clear();
            ReadAheadBytes.Clear();
            FontGeneration++;
            _root = null;
            _indexed = false;
        }
    }

    private static AssetEntry? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureIndexed();
        lock (Gate)
        {
            return Manifest.TryGetValue(key, out var e) ? e : null;
        }
    }

    private static void EnsureIndexed()
    {
        if (IsIndexed())
        {
            return;
        }

        // One thread catalogues the folder; another that needs the index meanwhile (the start-up's worker and the main
        // thread) waits for it rather than reading the same catalog a second time.
        lock (IndexGate)
        {
            if (!IsIndexed())
            {
                Initialize();
            }
        }
    }

    private static bool IsIndexed()
    {
        lock (Gate)
        {
            return _indexed;
        }
    }

    private static List<AssetEntry> ReadFolder(string folder, string what)
    {
        var catalogFile = Path.Combine(folder, ContentCatalog.FileName);
        if (File.Exists(catalogFile))
        {
            try
            {
                return FromCatalog(ContentCatalog.Read(catalogFile), folder);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error("[AssetRegistry] The " + what + " catalog " + catalogFile + " cannot be read (" + ex.Message + "); cataloguing the folder's files instead.");
            }
        }

        var skipped = new List<string>();
        var catalog = ContentCatalog.Build(folder, skipped);
        foreach (var name in skipped)
        {
            Log.Warn("[AssetRegistry] Two assets share the key of \"" + name + "\"; keeping the first");
        }

        return FromCatalog(catalog, folder);
    }

    private static List<AssetEntry> FromCatalog(ContentCatalog catalog, string folder)
    {
        var list = new List<AssetEntry>(catalog.entries.Count);
        var order = 0;
        foreach (var e in catalog.entries)
        {
            // Locations were checked when the catalog was read; a sprite names its description, which holds it.
            var path = Path.Combine(folder, e.location);
            list.Add(new AssetEntry(e.key, path, Path.GetExtension(e.location).ToLowerInvariant(), null, e.type, e.labels.ToArray(), order++));
        }

        return list;
    }

    // Under the gate: the built-in entries, then each added catalog over them.
    private static void Rebuild()
    {
        Interlocked.Increment(ref _catalogVersion);
        Manifest.Clear();
        foreach (var e in _builtIn)
        {
            Manifest[e.Key] = e;
        }

        var order = _builtIn.Count;
        foreach (var c in Added)
        {
            foreach (var e in c.Entries)
            {
                Manifest[e.Key] = e with { Order = order++ };
            }
        }
    }

    private sealed record AssetEntry(string Key, string? Path, string Extension, byte[]? Content, string Kind, string[] Labels, int Order);

    private sealed record AddedCatalog(string LocatorId, List<AssetEntry> Entries, DateTime WrittenAt);
}
