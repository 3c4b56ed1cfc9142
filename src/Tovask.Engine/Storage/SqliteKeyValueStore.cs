using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace tovask.Engine.Storage;

/// <summary>
/// A device key-value store: every entry is held in memory, writes are pending until <see cref="Save"/>, which commits
/// all of them in one SQLite transaction, so a crash or kill leaves either the previous or the new state on disk, never
/// a mix. Without a file (<see cref="InMemory"/>) nothing is persisted. Main thread; members lock, so a worker call is
/// safe but gains nothing. The write-ahead log is copied into the file by a thread of the store's own
/// (<see cref="WalCheckpointer"/>), and on <see cref="Checkpoint"/>.
/// It stays one class, in three files (the entries and their commits here; the opening, the quick check and the
/// damaged-file recovery in SqliteKeyValueStore.Opening.cs; the held values and the commit's statements in
/// SqliteKeyValueStore.Values.cs): they share one lock and one connection with its
/// write-ahead log, and separate classes would hand that lock across owners.
/// </summary>
public sealed partial class SqliteKeyValueStore : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int BusyTimeoutMs = 5000;

    // A bound text buffer that grew past this (a very large value) is not kept for the next commit.
    private const int MaxKeptBuffer = 1 << 20;
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
    private readonly SqliteConnection? _connection;

    // The statements of a commit, compiled once per connection (a run saves after every turn), and the buffer their
    // texts are bound from as UTF-8 with their length.
    private CommitStatements? _statements;
    private byte[] _utf8 = new byte[256];
    private WalCheckpointer? _checkpointer;
    private bool _clearPending;
    private bool _disposed;

    private SqliteKeyValueStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath == null)
        {
            return;
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            SqlitePools.StopPruning();
            // Write-ahead log: a commit is atomic and survives the process being killed; only a power cut can lose the
            // last commits, never leave part of one. Commits stay cheap enough to save often.
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            // The log is copied into the file by a worker (WalCheckpointer), so no commit waits for that copy and its
            // flush to the disk; a commit still reaches the log before Save returns.
            Execute("PRAGMA wal_autocheckpoint=0;");
            // Once the log has been copied into the file, the next commit begins it anew and cuts it back to this
            // size: otherwise the file keeps the largest size it ever reached.
            Execute("PRAGMA journal_size_limit=" + WalCheckpointer.LogSizeLimit.ToString(CultureInfo.InvariantCulture) + ";");
            raw.sqlite3_busy_timeout(_connection.Handle, BusyTimeoutMs);
            HookLog();
            Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
            LoadAll();

            // Its copying thread starts with the store, before any frame is drawn.
            _checkpointer = new WalCheckpointer(filePath);
        }
        catch
        {
            UnhookLog();
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The SQLite file behind the store, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are writes not yet committed by <see cref="Save"/>.</summary>
    public bool HasPendingChanges
    {
        get
        {
            lock (_gate)
            {
                return _clearPending || _pending.Count > 0;
            }
        }
    }

    /// <summary>How many times the worker copied the write-ahead log into the file (tests).</summary>
    internal int LogCopies
    {
        get
        {
            lock (_gate)
            {
                _checkpointer?.WaitIdle();
                return _checkpointer?.CopiesDone ?? 0;
            }
        }
    }

    /// <summary>How many times a commit first copied what the worker's copy left in the log (tests).</summary>
    internal int LogCatchUps
    {
        get
        {
            lock (_gate)
            {
                return _checkpointer?.CatchUps ?? 0;
            }
        }
    }

    /// <summary>The bytes the worker allocated in its copies, the first included (tests).</summary>
    internal long LogCopyBytes
    {
        get
        {
            lock (_gate)
            {
                _checkpointer?.WaitIdle();
                return _checkpointer?.BytesInCopies ?? 0;
            }
        }
    }

    /// <summary>A store that lives only in memory (unit tests).</summary>
    public static SqliteKeyValueStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredValueKind.Int, out var v) ? (int)(long)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredValueKind.Float, out var v) ? (float)(double)v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredValueKind.String, out var v) ? v as string ?? ((Utf8Text)v).Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(StoredValueKind.Int, (long)value));

    public void SetFloat(string key, float value) => Set(key, new Entry(StoredValueKind.Float, (double)value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(StoredValueKind.String, value));
    }

    /// <summary>
    /// Sets the text whose UTF-8 bytes are <paramref name="utf8"/>: stored exactly as <see cref="SetString"/> of that
    /// text stores it, without making the text (a save written after every turn); it is made only when read. The bytes
    /// are copied (into the key's held buffer when it has one, so a key written again and again allocates nothing).
    /// </summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw new ArgumentException("The bytes are not UTF-8 text.", nameof(utf8));
        }

        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var held) && held.Kind == StoredValueKind.String)
            {
                if (held.Value is Utf8Text kept)
                {
                    if (kept.Bytes.SequenceEqual(utf8))
                    {
                        return;
                    }

                    // Only this store holds the buffer (reads get the text), so it takes the new bytes in place.
                    kept.Assign(utf8);
                    _pending[key] = held;
                    return;
                }

                if (Encoding.UTF8.GetString(utf8) == (string)held.Value)
                {
                    return;
                }
            }

            var entry = new Entry(StoredValueKind.String, new Utf8Text(utf8));
            _values[key] = entry;
            _pending[key] = entry;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The kind <paramref name="key"/> was written as, or null when absent.</summary>
    public StoredValueKind? KindOf(string key)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var e) ? e.Kind : null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Remove(key))
            {
                _pending[key] = null;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            _pending.Clear();
            _clearPending = true;
        }
    }

    /// <summary>All keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (_gate)
        {
            var keys = _values.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>Commits every pending write as one transaction. On failure nothing is committed, the pending writes stay
    /// pending for the next attempt, and the exception propagates.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection == null)
            {
                _pending.Clear();
                _clearPending = false;
                return;
            }

            if (!_clearPending && _pending.Count == 0)
            {
                return;
            }

            var db = _connection.Handle!;
            if (_checkpointer?.TakeCatchUp(_logFrames) == true)
            {
                // A copy that does not finish (busy) is only tried again later; the commits are safe in the log.
                raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
            }

            var statements = _statements ??= CommitStatements.Prepare(db);
            var framesBefore = _logFrames;
            try
            {
                Run(db, statements.Begin);
                if (_clearPending)
                {
                    Run(db, statements.Clear);
                }

                foreach (var (key, entry) in _pending)
                {
                    if (entry is { } e)
                    {
                        var upsert = statements.Upsert;
                        BindText(db, upsert, 1, key);
                        Check(db, raw.sqlite3_bind_int(upsert, 2, (int)e.Kind));
                        switch (e.Value)
                        {
                            case long l:
                                Check(db, raw.sqlite3_bind_int64(upsert, 3, l));
                                break;
                            case double d:
                                Check(db, raw.sqlite3_bind_double(upsert, 3, d));
                                break;
                            case Utf8Text utf8:
                                Check(db, raw.sqlite3_bind_text(upsert, 3, utf8.Bytes));
                                break;
                            default:
                                BindText(db, upsert, 3, (string)e.Value);
                                break;
                        }

                        Run(db, upsert);
                    }
                    else
                    {
                        BindText(db, statements.Delete, 1, key);
                        Run(db, statements.Delete);
                    }
                }

                Run(db, statements.Commit);
            }
            catch
            {
                // Nothing of this commit stays: the transaction is rolled back and the statements are compiled anew
                // for the next attempt (the failure may have been a changed or missing table).
                if (raw.sqlite3_get_autocommit(db) == 0)
                {
                    raw.sqlite3_exec(db, "ROLLBACK;");
                }

                _statements = null;
                statements.Dispose();
                throw;
            }
            finally
            {
                if (_utf8.Length > MaxKeptBuffer)
                {
                    _utf8 = new byte[256];
                }
            }

            _checkpointer?.Written(FramesAdded(framesBefore));
            _pending.Clear();
            _clearPending = false;
        }
    }

    /// <summary>Copies every commit held in the write-ahead log into the store file and empties the log, so the file alone
    /// holds the last save (done when the game pauses and when the store closes). Nothing for an in-memory store.</summary>
    public void Checkpoint()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection != null)
            {
                // After the worker's copy, if one is running: both copy the same log.
                _checkpointer?.WaitIdle();
                Execute("PRAGMA wal_checkpoint(TRUNCATE);");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _checkpointer?.Dispose();
            _checkpointer = null;
            _statements?.Dispose();
            _statements = null;
            UnhookLog();
            _connection?.Dispose();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            // Writing back the value already held changes nothing on disk, so it adds no pending write (and a later
            // Save with nothing else pending stays off the disk).
            if (_values.TryGetValue(key, out var held) && held.IsSameAs(entry))
            {
                return;
            }

            _values[key] = entry;
            _pending[key] = entry;
        }
    }

    private bool TryGet(string key, StoredValueKind kind, out object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var e) && e.Kind == kind)
            {
                value = e.Value;
                return true;
            }
        }

        value = null!;
        return false;
    }

    private void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM kv;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = (StoredValueKind)reader.GetInt32(1);
            object value = kind switch
            {
                StoredValueKind.Int => reader.GetInt64(2),
                StoredValueKind.Float => reader.GetDouble(2),
                StoredValueKind.String => reader.GetString(2),
                _ => throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"Key-value store {FilePath}: entry \"{key}\" has unknown kind {(int)kind}.")),
            };
            _values[key] = new Entry(kind, value);
        }
    }

    /// <summary>Binds <paramref name="text"/> as UTF-8 with its length (no copy to a terminated string, no scan for
    /// its end).</summary>
    private void BindText(sqlite3 db, sqlite3_stmt statement, int index, string text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_utf8.Length < max)
        {
            _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        }

        var length = Encoding.UTF8.GetBytes(text, _utf8);
        Check(db, raw.sqlite3_bind_text(statement, index, _utf8.AsSpan(0, length)));
    }

    /// <summary>Steps a statement that returns no rows and resets it; an error raises with SQLite's message.</summary>
    private static void Run(sqlite3 db, sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(statement);
            return;
        }

        try
        {
            SqliteException.ThrowExceptionForRC(rc == raw.SQLITE_ROW ? raw.SQLITE_MISUSE : rc, db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(rc, db);
        }
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
