using System.Security.Cryptography;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The client-table cache as the table loader sees it: whether a table has a usable downloaded copy. A copy is
/// usable when the local table manifest (Assets/TableManifest.json: "tables" entries of name, file, size and
/// sha256) has an entry for the table and the file has that size and SHA-256 digest; a file that does not match
/// is not used. The manifest is read once per change of the file. Thread-safe.
/// </summary>
public static class FirebaseClientTableUpdater
{
    public const string ManifestFileName = "TableManifest.json";

    private static readonly object Gate = new();
    private static (string Path, DateTime Written, long Length)? _manifestStamp;
    private static Dictionary<string, (long Size, string Sha256)>? _manifestEntries;

    public static string ManifestPath => Path.Combine(Application.PersistentDataPath, "Assets", ManifestFileName);

    /// <summary>True when the table's downloaded file exists and matches its entry in the local table manifest.</summary>
    public static bool HasValidCachedTable(string tableName) => Check(tableName, out _);

    /// <summary>
    /// As <see cref="HasValidCachedTable"/> for a load: a downloaded file that is there but does not match the
    /// manifest (or has no entry in it) is logged as a warning that names the file, and the load uses the built-in copy.
    /// </summary>
    public static bool UseCachedTable(string tableName)
    {
        if (Check(tableName, out string? problem))
        {
            return true;
        }

        if (problem != null)
        {
            Log.Warn("[Table] Downloaded copy does not match the table manifest. Fallback to Resources. Table:" + tableName
                + ", Path:" + ClientTableStorage.GetTableFilePath(tableName) + ", Error:" + problem);
        }

        return false;
    }

    /// <summary>Whether the copy is usable; <paramref name="problem"/> says why an existing file is not (null when there is none).</summary>
    private static bool Check(string tableName, out string? problem)
    {
        problem = null;
        try
        {
            var file = new FileInfo(ClientTableStorage.GetTableFilePath(tableName));
            if (!File.Exists(ManifestPath) || !file.Exists || file.Length == 0)
            {
                return false;
            }

            Dictionary<string, (long Size, string Sha256)>? entries = ManifestEntries(out string? manifestProblem);
            if (entries == null)
            {
                problem = manifestProblem;
                return false;
            }

            if (!entries.TryGetValue(tableName, out var entry))
            {
                problem = "the manifest has no entry for the table";
                return false;
            }

            if (file.Length != entry.Size)
            {
                problem = "the file has " + file.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes, the manifest "
                    + entry.Size.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return false;
            }

            string digest = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file.FullName)));
            if (!string.Equals(digest, entry.Sha256, StringComparison.OrdinalIgnoreCase))
            {
                problem = "the file's SHA-256 digest differs from the manifest's";
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>The manifest's entries by table name, read again when the file changed; null (with why) when it is unreadable.</summary>
    private static Dictionary<string, (long Size, string Sha256)>? ManifestEntries(out string? problem)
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

        var entries = new Dictionary<string, (long, string)>(StringComparer.Ordinal);
        try
        {
            foreach (JToken table in JObject.Parse(File.ReadAllText(info.FullName))["tables"] as JArray ?? new JArray())
            {
                if (table["name"]?.Type == JTokenType.String && table["size"]?.Type == JTokenType.Integer && table["sha256"]?.Type == JTokenType.String)
                {
                    entries[(string)table["name"]!] = ((long)table["size"]!, (string)table["sha256"]!);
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
}
