using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace tovask.Engine.Storage;

/// <summary>The store's opening: a file opened or created and its entries loaded, a damaged file set aside and begun
/// anew with what could still be read, and the quick integrity check run at every open.</summary>
public sealed partial class SqliteKeyValueStore
{
    /// <summary>Opens (creating when absent) the store file at <paramref name="filePath"/> and loads every entry.</summary>
    public static SqliteKeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return new SqliteKeyValueStore(filePath);
    }

    /// <summary>
    /// Like <see cref="Open"/>, but a file that is not a readable store is moved aside to "FILE.damaged-TIMESTAMP", kept
    /// for recovery, and a new store is begun (with every entry that was still read from it; what is lost is loaded from
    /// the server, as at a first start); the move is logged. Not readable: not SQLite at all, a read of its entries that
    /// fails, a file whose pages do not pass the quick integrity check run at every open (a damaged page that no read
    /// visits would otherwise stay until a write reaches it), or a text value that reads back with zeroed bytes (a
    /// zeroed page of a long value, which that check cannot see; that value is not kept).
    /// </summary>
    public static SqliteKeyValueStore OpenOrRecover(string filePath)
    {
        string problem;
        List<KeyValuePair<string, Entry>>? readable = null;
        try
        {
            var store = Open(filePath);
            problem = store.QuickCheck();
            if (problem.Length == 0)
            {
                return store;
            }

            // Every entry was read before the check found the damage (a page no read visits, such as the free list's):
            // they go into the new store, but for a value the check found zeroed.
            lock (store._gate)
            {
                readable = store._values.Where(p => !IsZeroed(p.Value)).ToList();
            }

            store.Dispose();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is SqliteException { SqliteErrorCode: not (SqliteBusy or SqliteLocked or SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCantOpen) }
                                       or InvalidDataException or InvalidCastException or FormatException)
        {
            // A read that failed in some other way than the place failing (busy, read-only, a full disk, an unreadable
            // device: those stop the start as they are): the file is checked, and kept in use when its pages are whole.
            problem = QuickCheckFile(filePath) is { Length: > 0 } found ? ex.Message + "; " + found : throw new IOException(
                "The saves file " + filePath + " could not be read: " + ex.Message, ex);
        }

        var aside = filePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        File.Move(filePath, aside, true);
        foreach (var extra in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(filePath + extra))
            {
                File.Move(filePath + extra, aside + extra, true);
            }
        }

        var fresh = Open(filePath);
        if (readable is { Count: > 0 })
        {
            lock (fresh._gate)
            {
                foreach (var (key, entry) in readable)
                {
                    fresh._values[key] = entry;
                    fresh._pending[key] = entry;
                }
            }

            fresh.Save();
        }

        Log.Error("[KeyValueStore] " + filePath + " could not be read (" + problem + "); kept it as " + aside + " and began a new store" +
                  (readable is { Count: > 0 } ? " with the " + readable.Count.ToString(CultureInfo.InvariantCulture) + " entries that still read." : "."));
        return fresh;
    }

    /// <summary>Empty when the file's pages and the values read from them are whole, else what the check found.</summary>
    internal string QuickCheck()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection == null)
            {
                return string.Empty;
            }

            var findings = QuickCheck(_connection);
            var zeroed = _values.Where(p => IsZeroed(p.Value)).Select(p => "the value of \"" + p.Key + "\" holds zeroed bytes").ToList();
            return zeroed.Count == 0 ? findings : string.Join("; ", findings.Length == 0 ? zeroed : zeroed.Prepend(findings));
        }
    }

    // SQLite keeps no checksum of a page: a page of a long value's overflow chain that was zeroed on the disk, the last
    // of the chain above all, passes its check and reads back as NUL characters. The store's texts are the game's own
    // (encoded saves, ids, settings), none of which holds a NUL, so one found at the open is such a page.
    private static bool IsZeroed(Entry entry) => entry is { Kind: StoredValueKind.String, Value: string text } && text.Contains('\0', StringComparison.Ordinal);

    private static string QuickCheck(SqliteConnection connection)
    {
        var findings = new List<string>();
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                findings.Add(reader.GetString(0));
            }
        }
        catch (SqliteException ex)
        {
            findings.Add(ex.Message);
        }

        return findings is ["ok"] ? string.Empty : string.Join("; ", findings);
    }

    private static string QuickCheckFile(string filePath)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = filePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
            }.ToString());
            connection.Open();
            return QuickCheck(connection);
        }
        catch (SqliteException ex)
        {
            return ex.Message;
        }
    }
}
