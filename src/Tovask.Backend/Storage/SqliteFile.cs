using System.Globalization;
using Microsoft.Data.Sqlite;
using tovask.Engine.Storage;

namespace tovask.Backend.Storage;

/// <summary>Opening the back end's database files: the folder made when missing, one unpooled connection per file, in
/// write-ahead-log mode with full sync; the log copied back into the file at a bounded size, on
/// <see cref="Checkpoint"/> and when the file is closed. Also the handling shared by damaged files: moving them aside
/// and reading what is left of them.</summary>
public static class SqliteFile
{
    /// <summary>Pages of log after which a commit copies the log back into the file (1 MB of 4 KB pages).</summary>
    public const int CheckpointPages = 256;

    /// <summary>The size the log file is cut back to once it was copied into the file.</summary>
    public const long LogSizeLimit = 1L << 20;

    internal const int SqliteFull = 13;
    internal const int SqliteCorrupt = 11;
    internal const int SqliteNotADatabase = 26;

    /// <summary>
    /// Opens (creating when needed) the database at <paramref name="filePath"/> and hands the open connection and the
    /// file's full path to <paramref name="make"/>; the connection is disposed when opening or <paramref name="make"/>
    /// fails.
    /// </summary>
    public static T Open<T>(string filePath, Func<SqliteConnection, string, T> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(make);
        var full = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var builder = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            SqlitePools.StopPruning();
            // A commit is as durable as with the rollback journal (it is on the disk before the call returns, a power
            // cut included), but it syncs the log once instead of the journal, the file and the folder, and makes no
            // journal file per commit. The log never holds more than a bounded size of saves: past it, the next commit
            // copies it into the file, and the log file is cut back.
            using (var mode = connection.CreateCommand())
            {
                mode.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA wal_autocheckpoint=" +
                                   CheckpointPages.ToString(CultureInfo.InvariantCulture) + "; PRAGMA journal_size_limit=" +
                                   LogSizeLimit.ToString(CultureInfo.InvariantCulture) + ";";
                mode.ExecuteNonQuery();
            }

            return make(connection, full);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Copies the whole log into the file and empties the log, so the file alone holds every save. A failure (a full
    /// disk) is answered with its reason and leaves the saves in the log, where they stay readable.
    /// </summary>
    public static string? Checkpoint(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            command.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException ex)
        {
            return tovask.Engine.Storage.StorageFailure.Describe(ex, connection.DataSource);
        }
    }

    /// <summary>Whether the open database holds any table (its log included).</summary>
    public static bool HasTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Whether a damaged file's error is one of a file that cannot be read as a database.</summary>
    public static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>
    /// Moves a damaged file aside to "FILE.damaged-TIMESTAMP", with its journal, log and log index, and answers where it
    /// went. Nothing is deleted.
    /// </summary>
    public static string SetAside(string fullPath)
    {
        var aside = fullPath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        if (File.Exists(fullPath))
        {
            File.Move(fullPath, aside, true);
        }

        foreach (var extra in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(fullPath + extra))
            {
                File.Move(fullPath + extra, aside + extra, true);
            }
        }

        return aside;
    }

    /// <summary>
    /// Reads what is left of a file set aside through <paramref name="read"/>, on a copy in a folder of its own, so the
    /// kept files are never changed by the reading (a reader makes a log index, and an empty file beside its log would
    /// lose the log). An empty file with its log beside is read as the log's pages over an empty database, which is
    /// what a file whose saves all lived in its log was. A copy that cannot be made is read in place.
    /// </summary>
    public static T ReadAside<T>(string aside, Func<string, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        string? folder = null;
        var source = aside;
        try
        {
            folder = Path.Combine(Path.GetDirectoryName(aside)!, ".recover-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, "read.db");
            var log = aside + "-wal";
            if ((!File.Exists(aside) || new FileInfo(aside).Length == 0) && File.Exists(log) && LogPageSize(log) is { } pageSize)
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
                using var empty = new SqliteConnection(builder.ToString());
                empty.Open();
                using var command = empty.CreateCommand();
                command.CommandText = "PRAGMA page_size=" + pageSize.ToString(CultureInfo.InvariantCulture) + "; PRAGMA journal_mode=WAL;";
                command.ExecuteNonQuery();
            }
            else if (File.Exists(aside))
            {
                File.Copy(aside, copy);
            }

            if (File.Exists(log))
            {
                File.Copy(log, copy + "-wal", true);
            }

            source = copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            source = aside;
        }

        try
        {
            return read(source);
        }
        finally
        {
            if (folder != null)
            {
                try
                {
                    Directory.Delete(folder, true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    tovask.Engine.Log.Warn("[LocalServer] Could not remove the recovery folder " + folder + ": " + ex.Message);
                }
            }
        }
    }

    /// <summary>A read-only, unpooled connection string for a file being recovered.</summary>
    public static string ReadOnly(string file) =>
        new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();

    // The page size in a log's header (bytes 8 to 11, big-endian), or null when it is not a log's header.
    private static int? LogPageSize(string log)
    {
        var header = new byte[12];
        using (var stream = File.OpenRead(log))
        {
            if (stream.Read(header, 0, header.Length) < header.Length)
            {
                return null;
            }
        }

        var magic = (uint)((header[0] << 24) | (header[1] << 16) | (header[2] << 8) | header[3]);
        var size = (header[8] << 24) | (header[9] << 16) | (header[10] << 8) | header[11];
        return magic is 0x377f0682 or 0x377f0683 && size is >= 512 and <= 65536 && (size & (size - 1)) == 0 ? size : null;
    }
}
