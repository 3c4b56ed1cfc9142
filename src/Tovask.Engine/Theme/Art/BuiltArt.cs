using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using tovask.Engine.Assets;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// The built form of an art description: its atlas as the build rasterised it (tools/TablePacker writes
/// "art-built/NAME.bin" beside the tables), so a start reads the pixels instead of drawing them. A built file is keyed
/// by what it was made from: the description's text, the shared palette's text and the engine build that drew it; a
/// start whose description, palette or engine differs from the built one's draws the description on the CPU as
/// before. Layout, little-endian: "TVAB", the 32-byte key, width, height, the number of regions, each region (name as
/// UTF-8 with its byte length, x, y, width, height, border left, bottom, right, top, pivot x, y), then the pixels
/// (8-bit RGBA rows from the top). Pure; any thread.
/// </summary>
public static class BuiltArt
{
    /// <summary>The asset key folder of the built atlases ("art-built/ui").</summary>
    public const string KeyPrefix = "art-built/";

    /// <summary>The file extension of a built atlas.</summary>
    public const string Extension = ".bin";

    private static readonly byte[] Magic = "TVAB"u8.ToArray();

    // The engine build that draws the pixels: any change to the drawing code gives another key.
    private static readonly Guid EngineBuild = typeof(ArtBuilder).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The key of a description's built form: a hash of its text, the palette's text and the engine build.</summary>
    public static byte[] Key(string json, string? paletteText)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = "tovask art\n" + EngineBuild.ToString("N") + "\n" + (paletteText ?? string.Empty) + "\0" + json;
        return SHA256.HashData(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Writes <paramref name="atlas"/> in the built form under <paramref name="key"/>; the same atlas gives the
    /// same bytes.</summary>
    public static byte[] Write(SpriteAtlas atlas, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(key);
        using var stream = new MemoryStream(atlas.Pixels.Length + 4096);
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(key);
            writer.Write(atlas.Width);
            writer.Write(atlas.Height);
            // Regions in name order, so the file does not depend on the order a dictionary gives them in.
            var regions = atlas.Regions.Values.OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
            writer.Write(regions.Count);
            foreach (var r in regions)
            {
                writer.Write(r.Name);
                writer.Write(r.X);
                writer.Write(r.Y);
                writer.Write(r.Width);
                writer.Write(r.Height);
                writer.Write(r.Border.Left);
                writer.Write(r.Border.Bottom);
                writer.Write(r.Border.Right);
                writer.Write(r.Border.Top);
                writer.Write(r.PivotX);
                writer.Write(r.PivotY);
            }

            writer.Write(atlas.Pixels);
        }

        return stream.ToArray();
    }

    /// <summary>True when <paramref name="file"/> is a built atlas made under <paramref name="key"/>.</summary>
    public static bool HasKey(ReadOnlySpan<byte> file, byte[] key) =>
        file.Length >= Magic.Length + key.Length && file[..Magic.Length].SequenceEqual(Magic) && file.Slice(Magic.Length, key.Length).SequenceEqual(key);

    /// <summary>The atlas <paramref name="name"/> read from <paramref name="file"/>, or null when the file was made
    /// under another key or is not a whole built atlas.</summary>
    public static SpriteAtlas? Read(string name, byte[] file, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(file);
        using var stream = new MemoryStream(file, false);
        return Read(name, stream, key);
    }

    /// <summary>The atlas <paramref name="name"/> read from <paramref name="file"/> (read straight into the atlas's
    /// pixels, with no copy of the whole file), or null when it was made under another key or is not a whole built atlas.</summary>
    public static SpriteAtlas? Read(string name, Stream file, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            var head = new byte[Magic.Length + key.Length];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) != head.Length || !HasKey(head, key))
            {
                return null;
            }

            using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var count = reader.ReadInt32();
            if (width <= 0 || height <= 0 || count < 0)
            {
                return null;
            }

            var regions = new List<(string Name, int X, int Y, int W, int H, Border Border, Vector2 Pivot)>(count);
            for (var i = 0; i < count; i++)
            {
                var regionName = reader.ReadString();
                int x = reader.ReadInt32(), y = reader.ReadInt32(), w = reader.ReadInt32(), h = reader.ReadInt32();
                float left = reader.ReadSingle(), bottom = reader.ReadSingle(), right = reader.ReadSingle(), top = reader.ReadSingle();
                float pivotX = reader.ReadSingle(), pivotY = reader.ReadSingle();
                if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > width || y + h > height)
                {
                    return null;
                }

                regions.Add((regionName, x, y, w, h, new Border(left, bottom, right, top), new Vector2(pivotX, pivotY)));
            }

            var size = checked(width * height * 4);
            if (file.CanSeek && file.Length - file.Position != size)
            {
                return null;
            }

            var pixels = GC.AllocateUninitializedArray<byte>(size);
            if (file.ReadAtLeast(pixels, size, throwOnEndOfStream: false) != size || file.ReadByte() != -1)
            {
                return null;
            }

            var atlas = new SpriteAtlas(name, width, height, pixels);
            foreach (var r in regions)
            {
                atlas.Add(new SpriteRegion(r.Name, atlas, r.X, r.Y, r.W, r.H, r.Border, r.Pivot.X, r.Pivot.Y));
            }

            return atlas;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Reads the pixels alone of the built atlas <paramref name="name"/> made from this <paramref name="json"/> and
    /// <paramref name="paletteText"/> into <paramref name="into"/> (its whole size); false when there is no such file or
    /// its pixels are not that size.</summary>
    public static bool ReadPixels(string name, string json, string? paletteText, Span<byte> into)
    {
        try
        {
            using var file = AssetRegistry.Contains(KeyPrefix + name) ? AssetRegistry.OpenRead(KeyPrefix + name) : null;
            var key = Key(json, paletteText);
            var head = new byte[Magic.Length + key.Length];
            if (file == null || !file.CanSeek || file.Length < head.Length + into.Length ||
                file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) != head.Length || !HasKey(head, key))
            {
                return false;
            }

            // The pixels are the end of the file.
            file.Seek(-into.Length, SeekOrigin.End);
            return file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The built atlas of the description <paramref name="name"/> among the assets, when there is one made from
    /// this <paramref name="json"/> and <paramref name="paletteText"/>; else null.</summary>
    public static SpriteAtlas? Load(string name, string json, string? paletteText)
    {
        using var file = AssetRegistry.Contains(KeyPrefix + name) ? AssetRegistry.OpenRead(KeyPrefix + name) : null;
        return file == null ? null : Read(name, file, Key(json, paletteText));
    }
}
