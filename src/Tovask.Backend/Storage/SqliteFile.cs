using Microsoft.Data.Sqlite;

namespace tovask.Backend.Storage;

/// <summary>Opening the back end's database files: the folder made when missing, one unpooled connection per file, in
/// write-ahead-log mode with full sync.</summary>
public static class SqliteFile
{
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
            // A commit is as durable as with the rollback journal (it is on the disk before the call returns, a power
            // cut included), but it syncs the log once instead of the journal, the file and the folder, and makes no
            // journal file per commit.
            using (var mode = connection.CreateCommand())
            {
                mode.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;";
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
}
