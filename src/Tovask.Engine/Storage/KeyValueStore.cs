using Microsoft.Data.Sqlite;

namespace tovask.Engine.Storage;

/// <summary>
/// The device's key-value store: a static facade over one <see cref="SqliteKeyValueStore"/>. The host binds it to the
/// file in the data folder (<see cref="Open"/>); until then, or after <see cref="UseInMemory"/>, it is held in memory.
/// Writes become durable on <see cref="Save"/> or <see cref="Commit"/> (one transaction each) and when the host quits;
/// writes made inside a <see cref="Batch"/> are committed together when it ends. Main thread.
/// </summary>
public static class KeyValueStore
{
    private static SqliteKeyValueStore? _store;
    private static int _batchDepth;
    private static bool _commitFailing;
    private static double _lastAttempt;

    /// <summary>Seconds of real time between two tries of a save that failed, while no other save tries it.</summary>
    public const double RetrySeconds = 2;

    /// <summary>Raised on the main thread when saves start failing (true: a full disk, say) and when one works again
    /// (false): the game tells the player.</summary>
    public static event Action<bool>? SavingFailingChanged;

    /// <summary>True while the last save could not be written; its changes are kept and tried again.</summary>
    public static bool IsSavingFailing => _commitFailing;

    /// <summary>The store behind the facade (created in memory on first use when none was bound).</summary>
    public static SqliteKeyValueStore Current
    {
        get
        {
            if (_store == null)
            {
                Log.Warn("[KeyValueStore] Used before a store file was opened; keeping values in memory only.");
                _store = SqliteKeyValueStore.InMemory();
            }

            return _store;
        }
    }

    /// <summary>True when a store (file or memory) is bound.</summary>
    public static bool IsBound => _store != null;

    /// <summary>True when the facade is bound to a file.</summary>
    public static bool IsPersistent => _store?.FilePath != null;

    /// <summary>Binds the facade to the SQLite file at <paramref name="filePath"/>; the previous store is saved and closed.
    /// A damaged file is moved aside and a new store begun (see <see cref="SqliteKeyValueStore.OpenOrRecover"/>).</summary>
    public static void Open(string filePath)
    {
        var next = SqliteKeyValueStore.OpenOrRecover(filePath);
        Close();
        _store = next;
    }

    /// <summary>Binds the facade to a fresh in-memory store (unit tests); the previous store is saved and closed.</summary>
    public static void UseInMemory()
    {
        Close();
        _store = SqliteKeyValueStore.InMemory();
    }

    /// <summary>Saves pending writes, empties the write-ahead log into the store file and releases the file.</summary>
    public static void Close()
    {
        var store = _store;
        _store = null;
        _batchDepth = 0;
        _commitFailing = false;
        if (store == null)
        {
            return;
        }

        try
        {
            store.Save();
            store.Checkpoint();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The changes since the last save that worked cannot be kept (a full disk); the game still ends cleanly.
            Log.Error("[KeyValueStore] Saving to " + (store.FilePath ?? "memory") + " on close failed: " + StorageFailure.Describe(ex, store.FilePath) +
                      ". The changes since the last save that was written are lost.");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[KeyValueStore] Saving on close failed");
        }
        finally
        {
            store.Dispose();
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <summary>Sets the text whose UTF-8 bytes are given (see <see cref="SqliteKeyValueStore.SetUtf8String"/>).</summary>
    public static void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => Current.SetUtf8String(key, utf8);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>
    /// Commits every pending write as one transaction now (also inside a <see cref="Batch"/>). A commit that cannot be
    /// written is handled as <see cref="Commit"/> handles it: logged in plain words, the player told, the writes kept
    /// for the next try; nothing is thrown to the caller.
    /// </summary>
    public static void Save()
    {
        var store = Current;
        TryCommit(store);
    }

    /// <summary>
    /// Commits every pending write as one transaction, now or, inside a <see cref="Batch"/>, when the batch ends. A
    /// commit that cannot be written (a full disk, a folder made read-only) is logged with the file and the cause and
    /// answers false; the writes stay pending for the next commit and the game goes on. Nothing while no store is bound.
    /// </summary>
    public static bool Commit()
    {
        var store = _store;
        if (store == null || _batchDepth > 0)
        {
            return true;
        }

        return TryCommit(store);
    }

    private static bool TryCommit(SqliteKeyValueStore store)
    {
        _lastAttempt = GameTime.UnscaledTimeAsDouble;
        try
        {
            store.Save();
            if (_commitFailing)
            {
                _commitFailing = false;
                Log.Info("[KeyValueStore] Saving to " + store.FilePath + " works again; the pending changes are saved.");
                RaiseFailing(false);
            }

            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            var first = !_commitFailing;
            _commitFailing = true;
            Log.Error("[KeyValueStore] Saving to " + (store.FilePath ?? "memory") + " failed: " + StorageFailure.Describe(ex, store.FilePath) +
                      ". The changes are kept and saved again with the next save.");
            if (first)
            {
                RaiseFailing(true);
            }

            return false;
        }
    }

    /// <summary>
    /// Tries a failed save again once <see cref="RetrySeconds"/> have passed since the last try (the host calls it
    /// every frame), so the kept changes reach the disk as soon as it has room, even while nothing else is saved.
    /// </summary>
    public static void RetryIfDue()
    {
        if (_commitFailing && _batchDepth == 0 && GameTime.UnscaledTimeAsDouble - _lastAttempt >= RetrySeconds)
        {
            Commit();
        }
    }

    private static void RaiseFailing(bool failing)
    {
        try
        {
            SavingFailingChanged?.Invoke(failing);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[KeyValueStore] A listener of failing saves failed");
        }
    }

    /// <summary>Holds back <see cref="Commit"/> until the returned scope is disposed, which commits everything written
    /// meanwhile as one transaction (scopes nest; the outermost one commits).</summary>
    public static IDisposable Batch()
    {
        _batchDepth++;
        return new CommitBatch();
    }

    /// <summary>Commits pending writes and empties the write-ahead log into the store file (when the game pauses); a
    /// failure is logged. Nothing while no store is bound.</summary>
    public static void Checkpoint()
    {
        var store = _store;
        if (store == null || !Commit())
        {
            return;
        }

        try
        {
            store.Checkpoint();
        }
        catch (SqliteException ex)
        {
            Log.Warn("[KeyValueStore] Checkpointing " + store.FilePath + " failed: " + ex.Message);
        }
    }

    private sealed class CommitBatch : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            if (_batchDepth > 0 && --_batchDepth == 0)
            {
                Commit();
            }
        }
    }
}
