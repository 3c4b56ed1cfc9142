using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Theme.Art;

namespace tovask.Tools.TablePacker;

/// <summary>
/// Builds the art: every description of an art folder (data/art/*.json, the shared palette "palette.json" aside) is
/// rasterised by the game's own <see cref="ArtBuilder"/> into its built form, ASSET_DIR/art-built/NAME.bin
/// (<see cref="BuiltArt"/>), so the game reads its pixels instead of drawing them at every start. A built file whose
/// key (description, palette, engine build) is current is left untouched, so a build that changed no description
/// draws nothing; a built file without its description is removed. The descriptions are checked where they are built:
/// one that cannot be read, drawn or whose skeletons cannot be built fails the step, naming it, and nothing is written.
/// </summary>
public static class ArtPacker
{
    public const string PaletteFile = "palette.json";

    public static PackResult Build(string artFolder, string assetFolder, TextWriter errors)
    {
        var paletteText = File.Exists(Path.Combine(artFolder, PaletteFile)) ? File.ReadAllText(Path.Combine(artFolder, PaletteFile)) : null;
        var palette = paletteText != null ? ArtBuilder.Palette(paletteText) : new Dictionary<string, Color>(StringComparer.Ordinal);
        var descriptions = Directory.EnumerateFiles(artFolder, "*.json")
            .Where(f => !string.Equals(Path.GetFileName(f), PaletteFile, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var folder = Path.Combine(assetFolder, BuiltArt.KeyPrefix.TrimEnd('/'));
        Directory.CreateDirectory(folder);

        // Each description is drawn on a core of its own; the files are written once every one has been drawn.
        var problems = new ConcurrentBag<string>();
        var made = new ConcurrentDictionary<string, byte[]?>(StringComparer.Ordinal);
        Parallel.ForEach(descriptions, file =>
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                var json = File.ReadAllText(file);
                var key = BuiltArt.Key(json, paletteText);
                var target = Path.Combine(folder, name + BuiltArt.Extension);
                if (File.Exists(target) && BuiltArt.HasKey(ReadHead(target, key.Length + 4), key))
                {
                    made[name] = null;
                    return;
                }

                var atlas = ArtBuilder.Build(name, json, palette);
                SkeletonBuilder.Build(json, palette);
                made[name] = BuiltArt.Write(atlas, key);
            }
            catch (Exception ex) when (ex is FormatException or Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException or IndexOutOfRangeException)
            {
                problems.Add("the art description " + file + " is broken: " + ex.Message);
            }
        });

        if (!problems.IsEmpty)
        {
            foreach (var problem in problems.OrderBy(p => p, StringComparer.Ordinal))
            {
                errors.WriteLine("TablePacker: " + problem);
            }

            throw new InvalidDataException(problems.Count + " broken art description(s) in " + artFolder + "; no art was built.");
        }

        int written = 0, unchanged = 0, removed = 0;
        foreach (var (name, bytes) in made)
        {
            if (bytes == null)
            {
                unchanged++;
                continue;
            }

            File.WriteAllBytes(Path.Combine(folder, name + BuiltArt.Extension), bytes);
            written++;
        }

        foreach (var stale in Directory.EnumerateFiles(folder, "*" + BuiltArt.Extension))
        {
            if (!made.ContainsKey(Path.GetFileNameWithoutExtension(stale)))
            {
                File.Delete(stale);
                removed++;
            }
        }

        WriteSpriteMappings(descriptions, assetFolder);
        return new PackResult(written, unchanged, removed);
    }

    public const string AtlasMappingFile = "sprite_atlas_mapping.json";
    public const string FallbackPathFile = "sprite_fallback_path.json";

    /// <summary>
    /// Writes the two sprite lookups the game reads by name: "sprite_atlas_mapping.json" (every sprite of every
    /// description to the key of its atlas, "art/NAME", in description order, so a later description of a name wins; a
    /// name packed by more than one atlas is listed under "conflicts" with all of them) and "sprite_fallback_path.json"
    /// (every loose picture of the asset folder, its file name to its key). Unchanged files are left untouched.
    /// </summary>
    public static void WriteSpriteMappings(IReadOnlyList<string> descriptions, string assetFolder)
    {
        var mapping = new JArray();
        var atlasesOf = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in descriptions)
        {
            var atlas = "art/" + Path.GetFileNameWithoutExtension(file);
            foreach (var sprite in JObject.Parse(File.ReadAllText(file))["sprites"] as JArray ?? new JArray())
            {
                if (sprite is JObject o && (string?)o["name"] is { Length: > 0 } name)
                {
                    mapping.Add(new JObject { ["sprite"] = name, ["atlas"] = atlas });
                    if (!atlasesOf.TryGetValue(name, out var list))
                    {
                        atlasesOf[name] = list = new List<string>();
                    }

                    if (!list.Contains(atlas))
                    {
                        list.Add(atlas);
                    }
                }
            }
        }

        var conflicts = new JArray(atlasesOf.Where(kv => kv.Value.Count > 1).OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => new JObject { ["sprite"] = kv.Key, ["atlases"] = new JArray(kv.Value) }));
        var loose = new JArray(Directory.EnumerateFiles(assetFolder, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(assetFolder, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new JObject { ["sprite"] = Path.GetFileNameWithoutExtension(f), ["path"] = f[..^".png".Length] }));
        WriteIfChanged(Path.Combine(assetFolder, AtlasMappingFile), new JObject { ["mapping"] = mapping, ["conflicts"] = conflicts });
        WriteIfChanged(Path.Combine(assetFolder, FallbackPathFile), new JObject { ["entries"] = loose });
    }

    private static void WriteIfChanged(string path, JObject content)
    {
        var text = content.ToString(Newtonsoft.Json.Formatting.Indented) + "\n";
        if (!File.Exists(path) || !string.Equals(File.ReadAllText(path), text, StringComparison.Ordinal))
        {
            File.WriteAllText(path, text);
        }
    }

    private static byte[] ReadHead(string path, int length)
    {
        using var stream = File.OpenRead(path);
        var head = new byte[Math.Min(length, (int)stream.Length)];
        stream.ReadExactly(head);
        return head;
    }
}
