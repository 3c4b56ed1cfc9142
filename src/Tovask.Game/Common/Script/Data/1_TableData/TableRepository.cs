namespace tovask.Data;

/// <summary>
/// The registered tables in load order with a loaded flag. Tables load one after another on the main thread;
/// the asynchronous load awaits each table before starting the next, <see cref="TablesPerFrame"/> tables a frame.
/// </summary>
public static class TableRepository
{
    private static readonly List<TableBase> _allTables = new();

    /// <summary>On the main loop the asynchronous load fills this many tables a frame (a built-in sheet reads in well
    /// under a millisecond once warm), each group in a later frame, so a screen showing the progress keeps drawing.</summary>
    public const int TablesPerFrame = 16;

    /// <summary>True once every registered table loaded without failure since the last clear.</summary>
    public static bool loaded { get; private set; }

    public static IReadOnlyList<TableBase> AllTables => _allTables;

    public static void Register(TableBase table) => _allTables.Add(table);

    /// <summary>Loads every table in order; a failure stops there, leaves <see cref="loaded"/> false and is passed on.</summary>
    public static void LoadAll()
    {
        if (loaded)
        {
            return;
        }

        // Whether there is a downloaded set at all is asked once for the pass, not again for every sheet.
        TableBase.DownloadedSetAbsent = !File.Exists(ClientTableStorage.LocalManifestPath);
        try
        {
            foreach (TableBase table in _allTables)
            {
                table.LoadDatas();
            }
        }
        finally
        {
            TableBase.DownloadedSetAbsent = false;
        }

        loaded = true;
    }

    /// <summary>Loads every table in order, reporting 0 and then (i + 1) / n after each table; on the main loop each
    /// group of <see cref="TablesPerFrame"/> tables in a frame of its own.</summary>
    public static async Task LoadAllAsync(Action<float>? onProgress = null)
    {
        if (loaded)
        {
            onProgress?.Invoke(1f);
            return;
        }

        int n = _allTables.Count;
        if (n == 0)
        {
            loaded = true;
            onProgress?.Invoke(1f);
            return;
        }

        onProgress?.Invoke(0f);
        bool onMainLoop = SynchronizationContext.Current is Engine.Async.MainLoopSynchronizationContext;
        for (int i = 0; i < n; i++)
        {
            if (onMainLoop && i % TablesPerFrame == 0)
            {
                await Engine.Async.GameTask.NextFrame();
            }

            await _allTables[i].LoadDatasAsync();
            onProgress?.Invoke((float)(i + 1) / n);
        }

        loaded = true;
    }

    public static void Clear()
    {
        _allTables.Clear();
        loaded = false;
    }
}
