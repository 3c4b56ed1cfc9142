using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The client-table cache as the table loader sees it: whether a table has a downloaded copy, and whether a load may
/// use it. A load uses a copy only when the local table manifest (Assets/TableManifest.json) has an entry for its
/// file and the file has that entry's size and digest; a file that does not match is not used. The manifest's
/// entries are the packer's "tables" (name, file, size, sha256) or a table configuration's "statics" and "files"
/// (fileName, byteSize, md5); a size of 0 or an empty digest is not compared. The manifest is read once per change
/// of the file. Thread-safe.
/// </summary>
public static class FirebaseClientTableUpdater
{
    public const string ManifestFileName = "TableManifest.json";

    private static readonly object Gate = new();
    private static (string Path, DateTime Written, long Length)? _manifestStamp;
    private static Dictionary<string, ManifestEntry>? _manifestEntries;

    public static string ManifestPath => Path.Combine(Application.PersistentDataPath, "Assets", ManifestFileName);

    /// <summary>True when the local table manifest exists and the table's file exists and is not empty. Reads no file content.</summary>
    public static bool HasValidCachedTable(string tableName)
    {
        try
        {
            if (!File.Exists(ManifestPath))
            {
                return false;
            }

            var file = new FileInfo(ClientTableStorage.GetTableFilePath(tableName));
            return file.Exists && file.Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a load may use the table's downloaded copy: <see cref="HasValidCachedTable"/>, and the file matches its
    /// entry in the local manifest. A copy that is there but does not match (or has no entry) is logged as a warning
    /// that names the file, and the load uses the built-in copy.
    /// </summary>
    public static bool UseCachedTable(string tableName)
    {
        if (!HasValidCachedTable(tableName))
        {
            return false;
        }

        string path = ClientTableStorage.GetTableFilePath(tableName);
        string? problem = Mismatch(path);
        if (problem == null)
        {
            return true;
        }

        Log.Warn("[Table] Downloaded copy does not match the table manifest. Fallback to Resources. Table:" + tableName
            + ", Path:" + path + ", Error:" + problem);
        return false;
    }

    /// <summary>Why the file does not match its manifest entry, or null when it does.</summary>
    private static string? Mismatch(string path)
    {
        try
        {
            Dictionary<string, ManifestEntry>? entries = ManifestEntries(out string? manifestProblem);
            if (entries == null)
            {
                return manifestProblem;
            }

            if (!entries.TryGetValue(Path.GetFileName(path), out ManifestEntry entry))
            {
                return "the manifest has no entry for the file";
            }

            long length = new FileInfo(path).Length;
            if (entry.Size > 0 && length != entry.Size)
            {
                return "the file has " + length.ToString(CultureInfo.InvariantCulture) + " bytes, the manifest "
                    + entry.Size.ToString(CultureInfo.InvariantCulture);
            }

            if (entry.Sha256.Length > 0 && !string.Equals(Digest(path, SHA256.HashData), entry.Sha256, StringComparison.OrdinalIgnoreCase))
            {
                return "the file's SHA-256 digest differs from the manifest's";
            }

            if (entry.Md5.Length > 0 && !string.Equals(Digest(path, MD5.HashData), entry.Md5, StringComparison.OrdinalIgnoreCase))
            {
                return "the file's MD5 digest differs from the manifest's";
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    private static string Digest(string path, Func<Stream, byte[]> hash)
    {
        using FileStream stream = File.OpenRead(path);
        return Convert.ToHexStringLower(hash(stream));
    }

    /// <summary>The manifest's entries by file name, read again when the file changed; null (with why) when it is unreadable.</summary>
    private static Dictionary<string, ManifestEntry>? ManifestEntries(out string? problem)
    {
        problem = null;
        var info = new FileInfo(ManifestPath);
        var stamp = (info.FullName, info.LastWriteTimeUtc, info.Length);
        lock (Gate)
        {
            if (_manifestStamp == stamp && _manifestEntries != null)
            {
                return _manifestEntries;
            }
        }

        var entries = new Dictionary<string, ManifestEntry>(StringComparer.Ordinal);
        try
        {
            JObject root = JObject.Parse(File.ReadAllText(info.FullName));
            foreach (string list in new[] { "tables", "statics", "files" })
            {
                foreach (JToken item in root[list] as JArray ?? new JArray())
                {
                    if (item is JObject entry && FileNameOf(entry) is { Length: > 0 } fileName)
                    {
                        entries[fileName] = new ManifestEntry(
                            Number(entry, "size") ?? Number(entry, "byteSize") ?? 0,
                            Text(entry, "sha256"),
                            Text(entry, "md5"));
                    }
                }
            }
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            problem = "the table manifest " + info.FullName + " is not readable JSON: " + ex.Message;
            return null;
        }

        lock (Gate)
        {
            _manifestStamp = stamp;
            _manifestEntries = entries;
        }

        return entries;
    }

    /// <summary>The entry's file name: "file" or "fileName" (folders dropped), else its "name" with ".txt".</summary>
    private static string FileNameOf(JObject entry)
    {
        string file = Text(entry, "file") is { Length: > 0 } f ? f : Text(entry, "fileName");
        if (file.Length == 0)
        {
            string name = Text(entry, "name");
            return name.Length == 0 ? string.Empty : Path.GetFileName(ClientTableStorage.GetTableFilePath(name));
        }

        return Path.GetFileName(ClientTableStorage.GetTableFilePath(file));
    }

    private static string Text(JObject entry, string member) => entry[member] is JValue { Type: JTokenType.String } v ? (string)v! : string.Empty;

    private static long? Number(JObject entry, string member) => entry[member] is JValue { Type: JTokenType.Integer } v ? (long)v : null;

    /// <summary>What the manifest says of one file; a size of 0 or an empty digest is not compared.</summary>
    private readonly record struct ManifestEntry(long Size, string Sha256, string Md5);
}
