using tovask.Engine;

namespace tovask;

/// <summary>
/// The client-table cache as the table loader sees it: whether a table has a usable downloaded copy. Reads no
/// file content; safe from any thread.
/// </summary>
public static class FirebaseClientTableUpdater
{
    public const string ManifestFileName = "TableManifest.json";

    public static string ManifestPath => Path.Combine(Application.PersistentDataPath, "Assets", ManifestFileName);

    /// <summary>True when the local table manifest exists and the table's file exists and is not empty.</summary>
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
}
