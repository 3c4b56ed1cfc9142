namespace tovask.Engine.Storage;

/// <summary>
/// The device's key-value store: a static facade over one <see cref="SqliteKeyValueStore"/>. The host binds it to the
/// file in the data folder (<see cref="Open"/>); until then, or after <see cref="UseInMemory"/>, it is held in memory.
/// Writes become durable on <see cref="Save"/> (one transaction) and when the host quits. Main thread.
/// </summary>
public static class KeyValueStore
{
    private static SqliteKeyValueStore? _store;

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

    /// <summary>Saves pending writes and releases the store file.</summary>
    public static void Close()
    {
        var store = _store;
        _store = null;
        if (store == null)
        {
            return;
        }

        try
        {
            store.Save();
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

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Commits every pending write as one transaction.</summary>
    public static void Save() => Current.Save();
}
