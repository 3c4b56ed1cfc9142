using tovask.Engine;

namespace tovask;

/// <summary>
/// Where downloaded client tables live: the folder Assets/Table under the app data folder. Pure path
/// arithmetic, safe from any thread.
/// </summary>
public static class ClientTableStorage
{
    public static string TableFolder => Path.Combine(Application.PersistentDataPath, "Assets", "Table");

    /// <summary>The downloaded file of a table: its file-name part (folders dropped) with ".txt" appended once.</summary>
    public static string GetTableFilePath(string tableNameOrFileName)
    {
        string fileName = Path.GetFileName((tableNameOrFileName ?? string.Empty).Replace('\\', '/'));
        if (!fileName.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
        {
            fileName += ".txt";
        }

        return Path.Combine(TableFolder, fileName);
    }
}
