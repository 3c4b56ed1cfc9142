using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Tools.TablePacker;

/// <summary>
/// Turns the editable sheets (plain UTF-8 TSV) into table files: the UTF-8 text enciphered with the data cipher's
/// <c>Simple</c> mode and written as Base64. Writes the built-in set (tables/&lt;sheet&gt;.txt under an asset folder)
/// and the downloaded set (Assets/Table/&lt;sheet&gt;.txt and Assets/TableManifest.json under a data folder). A file
/// whose content would not change is left untouched. Single-threaded; used by the build and by tests.
/// </summary>
public static class SheetPacker
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The sheets of a folder: name (file name without ".tsv") to its text, in name order.</summary>
    public static SortedDictionary<string, string> ReadSheets(string sheetFolder)
    {
        if (!Directory.Exists(sheetFolder))
        {
            throw new DirectoryNotFoundException("The sheet folder \"" + sheetFolder + "\" does not exist.");
        }

        var sheets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(sheetFolder, "*.tsv"))
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            {
                throw new InvalidDataException("The sheet \"" + file + "\" starts with a byte-order mark; save it as UTF-8 without one.");
            }

            string text;
            try
            {
                text = new UTF8Encoding(false, true).GetString(bytes);
            }
            catch (DecoderFallbackException ex)
            {
                throw new InvalidDataException("The sheet \"" + file + "\" is not valid UTF-8: " + ex.Message, ex);
            }

            sheets[Path.GetFileNameWithoutExtension(file)] = text;
        }

        return sheets;
    }

    /// <summary>The table-file form of a sheet's text: Base64 of the <c>Simple</c> cipher of its UTF-8 bytes, keyed by
    /// the build settings of this process.</summary>
    public static string Encode(string sheetText) =>
        Convert.ToBase64String(DataCipher.Encrypt(Utf8NoBom.GetBytes(sheetText), DataCipher.GetKey(BuildSettings.Current)));

    /// <summary>Writes the built-in set into <paramref name="assetFolder"/>/tables; removes packed files of sheets that are gone.</summary>
    public static PackResult WriteBuiltIn(IReadOnlyDictionary<string, string> sheets, string assetFolder) =>
        WriteSet(sheets, Path.Combine(assetFolder, "tables"));

    /// <summary>
    /// The cache key the game compares a downloaded set with before its title sequence ran: the desktop's platform
    /// name, this build's version and the live environment ("ANDROID|0.1.0|live").
    /// </summary>
    public static string DefaultCacheContextKey => "ANDROID|" + BuildVersion() + "|live";

    /// <summary>
    /// Writes the downloaded set under <paramref name="dataFolder"/>: Assets/Table/*.txt and Assets/TableManifest.json,
    /// the client-table manifest of those files (name, size and MD5 of each) committed under
    /// <paramref name="cacheContextKey"/> (by default <see cref="DefaultCacheContextKey"/>).
    /// </summary>
    public static PackResult WriteDownloaded(IReadOnlyDictionary<string, string> sheets, string dataFolder, string? cacheContextKey = null)
    {
        string assets = Path.Combine(dataFolder, "Assets");
        PackResult result = WriteSet(sheets, Path.Combine(assets, "Table"));
        var files = new JArray();
        foreach (KeyValuePair<string, string> sheet in sheets)
        {
            byte[] encoded = Encoding.ASCII.GetBytes(Encode(sheet.Value));
            files.Add(new JObject
            {
                ["fileName"] = sheet.Key + ".txt",
                ["url"] = string.Empty,
                ["byteSize"] = encoded.Length,
                ["md5"] = Convert.ToHexStringLower(MD5.HashData(encoded)),
            });
        }

        var manifest = new JObject
        {
            ["dataVersion"] = "local",
            ["schemaVersion"] = 1,
            ["minClientVersion"] = string.Empty,
            ["tableRevisionId"] = string.Empty,
            ["cacheContextKey"] = cacheContextKey ?? DefaultCacheContextKey,
            ["statics"] = new JArray(),
            ["files"] = files,
        };
        if (WriteIfChanged(Path.Combine(assets, "TableManifest.json"), manifest.ToString(Formatting.Indented)))
        {
            result = result with { Written = result.Written + 1 };
        }

        return result;
    }

    private static string BuildVersion()
    {
        string? info = typeof(SheetPacker).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
        {
            return typeof(SheetPacker).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? info[..plus] : info;
    }

    private static PackResult WriteSet(IReadOnlyDictionary<string, string> sheets, string folder)
    {
        Directory.CreateDirectory(folder);
        int written = 0;
        int unchanged = 0;
        foreach (KeyValuePair<string, string> sheet in sheets)
        {
            if (WriteIfChanged(Path.Combine(folder, sheet.Key + ".txt"), Encode(sheet.Value)))
            {
                written++;
            }
            else
            {
                unchanged++;
            }
        }

        int removed = 0;
        foreach (string stale in Directory.EnumerateFiles(folder, "*.txt"))
        {
            if (!sheets.ContainsKey(Path.GetFileNameWithoutExtension(stale)))
            {
                File.Delete(stale);
                removed++;
            }
        }

        return new PackResult(written, unchanged, removed);
    }

    private static bool WriteIfChanged(string path, string content)
    {
        if (File.Exists(path) && File.ReadAllText(path, Utf8NoBom) == content)
        {
            return false;
        }

        string temp = path + ".tmp";
        File.WriteAllText(temp, content, Utf8NoBom);
        File.Move(temp, path, true);
        return true;
    }
}
