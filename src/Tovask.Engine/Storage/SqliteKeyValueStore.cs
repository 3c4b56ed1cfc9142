using System.Globalization;
using Microsoft.Data.Sqlite;

namespace tovask.Engine.Storage;

/// <summary>
/// A device key-value store: every entry is held in memory, writes are pending until <see cref="Save"/>, which commits
/// all of them in one SQLite transaction, so a crash or kill leaves either the previous or the new state on disk, never
/// a mix. Without a file (<see cref="InMemory"/>) nothing is persisted. Main thread; members lock, so a worker call is
/// safe but gains nothing.
/// </summary>
public sealed class SqliteKeyValueStore : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
    private readonly SqliteConnection? _connection;

    // The upsert of every commit, kept with its parameters so its statement is compiled once per connection rather
    // than once per commit (a run saves after every turn).
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey;
    private SqliteParameter? _upsertKind;
    private SqliteParameter? _upsertValue;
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
            // Write-ahead log: a commit is atomic and survives the process being killed; only a power cut can lose the
            // last commits, never leave part of one. Commits stay cheap enough to save often.
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
            LoadAll();
        }
        catch
        {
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

    /// <summary>Opens (creating when absent) the store file at <paramref name="filePath"/> and loads every entry.</summary>
    public static SqliteKeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return new SqliteKeyValueStore(filePath);
    }

    /// <summary>Like <see cref="Open"/>, but a file that is not a readable store (damaged, or not SQLite at all) is moved
    /// aside to "FILE.damaged-TIMESTAMP", kept for recovery, and a new empty store is begun; the move is logged.</summary>
    public static SqliteKeyValueStore OpenOrRecover(string filePath)
    {
        try
        {
            return Open(filePath);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            var aside = filePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(filePath, aside, true);
            foreach (var extra in new[] { "-journal", "-wal", "-shm" })
            {
                if (File.Exists(filePath + extra))
                {
                    File.Move(filePath + extra, aside + extra, true);
                }
            }

            Log.Error("[KeyValueStore] " + filePath + " could not be read (" + ex.Message + "); kept it as " + aside + " and began a new store.");
            return Open(filePath);
        }
    }

    /// <summary>A store that lives only in memory (unit tests).</summary>
    public static SqliteKeyValueStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredValueKind.Int, out var v) ? (int)(long)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredValueKind.Float, out var v) ? (float)(double)v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredValueKind.String, out var v) ? (string)v : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(StoredValueKind.Int, (long)value));

    public void SetFloat(string key, float value) => Set(key, new Entry(StoredValueKind.Float, (double)value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(StoredValueKind.String, value));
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

            using (var tx = _connection.BeginTransaction())
            {
                if (_clearPending)
                {
                    using var clear = _connection.CreateCommand();
                    clear.Transaction = tx;
                    clear.CommandText = "DELETE FROM kv;";
                    clear.ExecuteNonQuery();
                }

                if (_upsert == null)
                {
                    _upsert = _connection.CreateCommand();
                    _upsert.CommandText = "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
                                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
                    _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
                    _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
                    _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
                }

                var upsert = _upsert;
                var pKey = _upsertKey!;
                var pKind = _upsertKind!;
                var pValue = _upsertValue!;
                upsert.Transaction = tx;

                using var delete = _connection.CreateCommand();
                delete.Transaction = tx;
                delete.CommandText = "DELETE FROM kv WHERE key = $key;";
                var pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);

                foreach (var (key, entry) in _pending)
                {
                    if (entry is { } e)
                    {
                        pKey.Value = key;
                        pKind.Value = (int)e.Kind;
                        pValue.SqliteType = e.Kind switch
                        {
                            StoredValueKind.Int => SqliteType.Integer,
                            StoredValueKind.Float => SqliteType.Real,
                            _ => SqliteType.Text,
                        };
                        pValue.Value = e.Value;
                        upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        pDeleteKey.Value = key;
                        delete.ExecuteNonQuery();
                    }
                }

                tx.Commit();
                upsert.Transaction = null;
            }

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
            _upsert?.Dispose();
            _upsert = null;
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

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private readonly record struct Entry(StoredValueKind Kind, object Value)
    {
        /// <summary>Same kind and exactly the same value (floats bit for bit, so 0 and -0 differ; strings ordinally).</summary>
        public bool IsSameAs(Entry other) => Kind == other.Kind && (Value, other.Value) switch
        {
            (long a, long b) => a == b,
            (double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b),
            (string a, string b) => string.Equals(a, b, StringComparison.Ordinal),
            _ => false,
        };
    }
}
