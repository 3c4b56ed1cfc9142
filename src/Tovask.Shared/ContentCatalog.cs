using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A content catalog: the keys under which the game finds its assets, each with its kind, its labels and its
/// location (a '/'-separated path relative to the folder that holds the catalog). The build writes the built-in
/// catalog ("catalog.json" in the output's asset folder, <see cref="Build"/>); downloaded content brings one of its own.
/// Locations never leave the catalog's folder: <see cref="Read"/> refuses rooted paths and ".." parts.
/// Plain data; any thread.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>The file name of the built-in catalog in the asset folder.</summary>
    public const string FileName = "catalog.json";

    public const int CurrentVersion = 1;

    public int catalogVersion { get; set; } = CurrentVersion;

    public List<ContentCatalogEntry> entries { get; set; } = new();

    /// <summary>Reads a catalog's text; an unreadable text, a repeated key or a location outside the folder fails
    /// with <see cref="InvalidDataException"/>.</summary>
    public static ContentCatalog Parse(string json)
    {
        ContentCatalog? catalog;
        try
        {
            catalog = JsonConvert.DeserializeObject<ContentCatalog>(json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("The catalog is not valid JSON: " + ex.Message, ex);
        }

        if (catalog == null)
        {
            throw new InvalidDataException("The catalog is empty.");
        }

        catalog.entries ??= new List<ContentCatalogEntry>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in catalog.entries)
        {
            if (entry == null || string.IsNullOrEmpty(entry.key))
            {
                throw new InvalidDataException("A catalog entry has no key.");
            }

            if (!keys.Add(entry.key))
            {
                throw new InvalidDataException("The catalog names the key \"" + entry.key + "\" twice.");
            }

            if (!IsSafeLocation(entry.location))
            {
                throw new InvalidDataException("The location of \"" + entry.key + "\" leaves the catalog's folder: " + entry.location);
            }

            entry.labels ??= new List<string>();
            entry.type ??= string.Empty;
        }

        return catalog;
    }

    /// <summary>Reads the catalog file at <paramref name="path"/> (see <see cref="Parse"/>).</summary>
    public static ContentCatalog Read(string path) => Parse(File.ReadAllText(path));

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.Indented);

    /// <summary>Writes the catalog; an unchanged file is left untouched. True when the file was written.</summary>
    public bool Write(string path)
    {
        var json = ToJson() + "\n";
        if (File.Exists(path) && File.ReadAllText(path) == json)
        {
            return false;
        }

        File.WriteAllText(path, json);
        return true;
    }

    /// <summary>True for a non-empty relative path whose parts are all real names (no rooted path, no "." or "..").</summary>
    public static bool IsSafeLocation(string? location)
    {
        if (string.IsNullOrEmpty(location) || location.Contains('\\') || location.Contains(':') || location.StartsWith('/'))
        {
            return false;
        }

        foreach (var part in location.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The catalog of every file under <paramref name="folder"/> (the catalog file itself excepted), in path order.
    /// A file's key is its relative path without extension ("tables/11_statData"); its labels are its folders
    /// ("tables"). Art descriptions ("art/*.json", the palette excepted) are sprite atlases, and each sprite they
    /// describe is an entry of its own, keyed by the sprite's name, located at its description and labelled "sprites"
    /// and the atlas key. A second file with the key of an earlier one is left out and reported in <paramref name="skipped"/>.
    /// </summary>
    public static ContentCatalog Build(string folder, List<string>? skipped = null)
    {
        var catalog = new ContentCatalog();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return catalog;
        }

        var sprites = new List<ContentCatalogEntry>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (relative == FileName)
            {
                continue;
            }

            var ext = Path.GetExtension(relative);
            var key = ext.Length > 0 ? relative.Substring(0, relative.Length - ext.Length) : relative;
            if (!keys.Add(key))
            {
                skipped?.Add(relative);
                continue;
            }

            var slash = key.LastIndexOf('/');
            var labels = new List<string>();
            if (slash > 0)
            {
                labels.Add(key.Substring(0, slash));
            }

            var type = KindOf(key, ext);
            catalog.entries.Add(new ContentCatalogEntry { key = key, location = relative, type = type, labels = labels });
            if (type == ContentKinds.Atlas)
            {
                foreach (var name in SpriteNames(file))
                {
                    sprites.Add(new ContentCatalogEntry { key = name, location = relative, type = ContentKinds.Sprite, labels = ["sprites", key] });
                }
            }
        }

        foreach (var sprite in sprites)
        {
            if (keys.Add(sprite.key))
            {
                catalog.entries.Add(sprite);
            }
            else
            {
                skipped?.Add(sprite.location + "#" + sprite.key);
            }
        }

        return catalog;
    }

    /// <summary>The kind of a file by its key and extension, as the catalog builder gives it.</summary>
    public static string KindOf(string key, string extension)
    {
        switch (extension.ToLowerInvariant())
        {
            case ".png":
            case ".jpg":
            case ".jpeg":
            case ".bmp":
                return ContentKinds.Texture;
            case ".ttf":
            case ".otf":
                return ContentKinds.Font;
            case ".wav":
            case ".ogg":
            case ".mp3":
                return ContentKinds.Sound;
            case ".json" when key.StartsWith("art/", StringComparison.Ordinal) && key != "art/palette":
                return ContentKinds.Atlas;
            case ".txt":
            case ".json":
            case ".tsv":
            case ".csv":
            case ".xml":
            case ".md":
            case ".yaml":
            case ".yml":
                return ContentKinds.Text;
            default:
                return ContentKinds.Binary;
        }
    }

    private static IEnumerable<string> SpriteNames(string file)
    {
        JObject description;
        try
        {
            description = JObject.Parse(File.ReadAllText(file));
        }
        catch (JsonException)
        {
            // An unreadable description lists no sprites here; the art library reports it when it loads.
            return [];
        }

        return (description["sprites"] as JArray ?? new JArray())
            .Select(s => s is JObject o ? (string?)o["name"] : null)
            .Where(n => !string.IsNullOrEmpty(n))
            .Select(n => n!)
            .ToList();
    }
}

/// <summary>One key of a content catalog. Plain data.</summary>
public sealed class ContentCatalogEntry
{
    public string key { get; set; } = string.Empty;

    /// <summary>The kind of asset (<see cref="ContentKinds"/>).</summary>
    public string type { get; set; } = string.Empty;

    /// <summary>The file, relative to the catalog's folder, '/'-separated.</summary>
    public string location { get; set; } = string.Empty;

    public List<string> labels { get; set; } = new();
}

/// <summary>The kinds of asset a catalog names.</summary>
public static class ContentKinds
{
    public const string Text = "text";
    public const string Binary = "binary";
    public const string Texture = "texture";
    public const string Font = "font";
    public const string Sound = "sound";
    public const string Atlas = "atlas";
    public const string Sprite = "sprite";
}
