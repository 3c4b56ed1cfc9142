using System.Text;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The on-device layout of downloaded client tables under the data folder, and the file moves that bring it in line
/// with a manifest without ever leaving a half-written set behind:
/// Assets/Table (the active files, read by table loading), Assets/Table_Staging (the next set while it is assembled),
/// Assets/Table_Backup (the previous active folder during a commit) and Assets/TableManifest.json (the local manifest of
/// the active set). File-system failures reach the caller unchanged, but for the rollback of a failed commit. Main
/// thread (the path helpers from any thread); one update at a time.
/// </summary>
public static class ClientTableStorage
{
    public const string ASSETS_FOLDER_NAME = "Assets";
    public const string TABLE_FOLDER_NAME = "Table";
    public const string STAGING_TABLE_FOLDER_NAME = "Table_Staging";
    public const string BACKUP_TABLE_FOLDER_NAME = "Table_Backup";
    public const string MANIFEST_FILE_NAME = "TableManifest.json";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string RootDirectory => Path.Combine(Application.PersistentDataPath, ASSETS_FOLDER_NAME);

    public static string TableDirectory => Path.Combine(RootDirectory, TABLE_FOLDER_NAME);

    public static string StagingTableDirectory => Path.Combine(RootDirectory, STAGING_TABLE_FOLDER_NAME);

    public static string BackupTableDirectory => Path.Combine(RootDirectory, BACKUP_TABLE_FOLDER_NAME);

    public static string LocalManifestPath => Path.Combine(RootDirectory, MANIFEST_FILE_NAME);

    /// <summary>The folder of the active table files (older name of <see cref="TableDirectory"/>).</summary>
    public static string TableFolder => TableDirectory;

    /// <summary>The last path component of the name, with ".txt" appended unless it already ends so (any case).</summary>
    public static string NormalizeFileName(string tableNameOrFileName)
    {
        string fileName = (tableNameOrFileName ?? string.Empty).Replace('\\', '/');
        int slash = fileName.LastIndexOf('/');
        if (slash >= 0)
        {
            fileName = fileName[(slash + 1)..];
        }

        return fileName.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? fileName : fileName + ".txt";
    }

    public static string GetTableFilePath(string tableNameOrFileName) => Path.Combine(TableDirectory, NormalizeFileName(tableNameOrFileName));

    public static string GetStagingTableFilePath(string tableNameOrFileName) => Path.Combine(StagingTableDirectory, NormalizeFileName(tableNameOrFileName));

    public static string GetStagingDownloadTempPath(string tableNameOrFileName) => GetStagingTableFilePath(tableNameOrFileName) + ".download";

    /// <summary>Deletes the staging folder with its content if it exists, then creates it empty.</summary>
    public static void PrepareStagingDirectory()
    {
        CleanupStaging();
        Directory.CreateDirectory(StagingTableDirectory);
    }

    /// <summary>Deletes the staging folder with its content if it exists.</summary>
    public static void CleanupStaging() => DeleteDirectory(StagingTableDirectory);

    /// <summary>Copies the active copy of a file into the staging folder, overwriting.</summary>
    public static void CopyCachedFileToStaging(string tableNameOrFileName)
    {
        Directory.CreateDirectory(StagingTableDirectory);
        File.Copy(GetTableFilePath(tableNameOrFileName), GetStagingTableFilePath(tableNameOrFileName), true);
    }

    /// <summary>Moves a finished download to its final name, replacing a file there.</summary>
    public static void CommitDownloadedTempFile(string tempPath, string finalPath)
    {
        string? folder = Path.GetDirectoryName(finalPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(finalPath))
        {
            File.Delete(finalPath);
        }

        File.Move(tempPath, finalPath);
    }

    public static string ReadLocalManifestText() => File.ReadAllText(LocalManifestPath, Encoding.UTF8);

    public static void DeleteLocalManifest()
    {
        if (File.Exists(LocalManifestPath))
        {
            File.Delete(LocalManifestPath);
        }
    }

    /// <summary>Writes the local manifest unless it already holds exactly this text.</summary>
    public static void UpdateLocalManifest(string manifestText)
    {
        if (File.Exists(LocalManifestPath) && string.Equals(ReadLocalManifestText(), manifestText, StringComparison.Ordinal))
        {
            return;
        }

        WriteFileAtomic(LocalManifestPath, Utf8NoBom.GetBytes(manifestText));
    }

    /// <summary>Replaces the file by way of a side file (path + ".write"): a crash leaves the old file, or a complete side file.</summary>
    public static void WriteFileAtomic(string path, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string side = path + ".write";
        if (File.Exists(side))
        {
            File.Delete(side);
        }

        File.WriteAllBytes(side, bytes);
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        File.Move(side, path);
    }

    /// <summary>
    /// Makes the staging folder the active folder and the text the local manifest, keeping the previous folder as a
    /// backup until both are in place; a failure while moving them puts the previous folder back and is raised.
    /// </summary>
    public static void CommitStagingTable(string manifestText)
    {
        Directory.CreateDirectory(RootDirectory);
        string waiting = LocalManifestPath + ".tmp";
        WriteFileAtomic(waiting, Utf8NoBom.GetBytes(manifestText));
        DeleteDirectory(BackupTableDirectory);
        if (Directory.Exists(TableDirectory))
        {
            Directory.Move(TableDirectory, BackupTableDirectory);
        }

        try
        {
            Directory.Move(StagingTableDirectory, TableDirectory);
            DeleteLocalManifest();
            File.Move(waiting, LocalManifestPath);
            DeleteDirectory(BackupTableDirectory);
        }
        catch
        {
            DeleteDirectory(TableDirectory);
            if (Directory.Exists(BackupTableDirectory))
            {
                Directory.Move(BackupTableDirectory, TableDirectory);
            }

            if (File.Exists(waiting))
            {
                File.Delete(waiting);
            }

            throw;
        }
    }

    private static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
    }
}
