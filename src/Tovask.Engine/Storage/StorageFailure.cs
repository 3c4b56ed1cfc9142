using Microsoft.Data.Sqlite;

namespace tovask.Engine.Storage;

/// <summary>
/// The cause of a failed write to the disk in plain words. A write that fails for want of room says "the disk is full"
/// whatever layer it failed in: SQLite's full error, the system's "no space left", and an input/output error of a write
/// while the disk holds less than <see cref="LowSpaceBytes"/> (SQLite reports some writes of a full disk, such as the
/// growth of its log and its index, only as an I/O error). Stateless; any thread.
/// </summary>
public static class StorageFailure
{
    public const string DiskFull = "the disk is full";

    /// <summary>Free room under which an input/output error is taken for a full disk.</summary>
    public const long LowSpaceBytes = 1L << 20;

    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;

    /// <summary>Whether <paramref name="ex"/> failed for want of room on the disk that holds <paramref name="path"/>.</summary>
    public static bool IsOutOfSpace(Exception ex, string? path) => ex switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => true,
        SqliteException { SqliteErrorCode: SqliteIoError } => IsLowOnSpace(path),
        IOException { HResult: 28 } or IOException { HResult: unchecked((int)0x80070070) } => true,
        IOException io when io.GetType() == typeof(IOException) => IsLowOnSpace(path),
        _ => false,
    };

    /// <summary>The cause in words: <see cref="DiskFull"/> for want of room, else the library's or the system's text.</summary>
    public static string Describe(Exception ex, string? path)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return IsOutOfSpace(ex, path) ? DiskFull : ex.Message.TrimEnd('.');
    }

    /// <summary>Whether the disk that holds <paramref name="path"/> has less than <see cref="LowSpaceBytes"/> free; false when unknown.</summary>
    public static bool IsLowOnSpace(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        try
        {
            var full = Path.GetFullPath(path);
            var folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full);
            return !string.IsNullOrEmpty(folder) && new DriveInfo(folder).AvailableFreeSpace < LowSpaceBytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
