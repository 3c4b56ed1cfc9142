using System.Collections.Concurrent;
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

        return new PackResult(written, unchanged, removed);
    }

    private static byte[] ReadHead(string path, int length)
    {
        using var stream = File.OpenRead(path);
        var head = new byte[Math.Min(length, (int)stream.Length)];
        stream.ReadExactly(head);
        return head;
    }
}
