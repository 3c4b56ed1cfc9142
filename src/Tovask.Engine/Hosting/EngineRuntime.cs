using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Storage;

namespace tovask.Engine.Hosting;

/// <summary>Start-up and shut-down shared by the hosts: folders, log file, key-value store, random seed, assets and the
/// quit sequence. Main thread.</summary>
internal sealed class EngineRuntime
{
    /// <summary>File in the data folder held open while a game uses the folder.</summary>
    public const string LockFileName = "instance.lock";

    private readonly HostOptions _options;
    private FileStream? _lock;
    private bool _openedStore;
    private bool _openedLog;
    private bool _stopped;
    private IDisposable? _saveRetry;

    public EngineRuntime(HostOptions options, bool headless, IGameClock clock)
    {
        _options = options;
        Application.IsHeadless = headless;
        Application.IsQuitRequested = false;
        Application.IsQuitting = false;
        if (options.AssetPath != null)
        {
            Application.BuiltInAssetPath = options.AssetPath;
        }

        if (options.DataPath != null)
        {
            OpenDataFolder(options);
        }
        else if (!KeyValueStore.IsBound)
        {
            KeyValueStore.UseInMemory();
        }

        if (options.Seed is { } seed)
        {
            GlobalRandom.InitState(seed);
        }

        GameTime.Use(clock);
        FrameScheduler.BindToCurrentThread();
        // A save that failed (a full disk) is tried again every few seconds until the disk takes it.
        _saveRetry = FrameLoop.AddHandler(FramePhase.EndOfFrame, KeyValueStore.RetryIfDue);
        AssetRegistry.Initialize();
        Log.Info("[Engine] " + Application.ProductName + " " + Application.Version + " starting " +
                 (headless ? "headless" : "in a window") +
                 (options.DataPath != null ? "; data folder " + Application.PersistentDataPath : "; nothing persisted"));
    }

    /// <summary>The quit sequence: quit notifications, key-value store saved, audio stopped, awaits cancelled. Runs once.</summary>
    public void Stop()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _saveRetry?.Dispose();
        Application.NotifyQuitting();
        try
        {
            if (_openedStore)
            {
                KeyValueStore.Close();
            }
            else if (KeyValueStore.IsBound)
            {
                KeyValueStore.Save();
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Engine] Saving the key-value store at quit failed");
        }

        try
        {
            AudioDevice.Current.StopAll();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Engine] Stopping audio failed");
        }

        GameTask.EndSession();
        Log.Info("[Engine] Stopped after " + GameTime.FrameCount + " frames");
        if (_openedLog)
        {
            Log.CloseFile();
        }

        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>
    /// Makes the data folder, takes it for this process, opens the log file in it and binds the key-value store to it.
    /// A folder another game holds raises <see cref="DataFolderInUseException"/>; one that cannot be used raises
    /// <see cref="DataFolderUnusableException"/> naming the file and the cause. Whatever was opened is released again
    /// when a later step fails.
    /// </summary>
    private void OpenDataFolder(HostOptions options)
    {
        var data = MakeDataFolder(options.DataPath!);
        try
        {
            _lock = LockDataFolder(data);
            if (options.WriteLogFile)
            {
                var logFile = Path.GetFullPath(Path.Combine(data, HostOptions.LogFileName));
                if (Log.FilePath != logFile)
                {
                    OpenOrRefuse(logFile, "the log file", () => Log.OpenFile(logFile));
                }

                _openedLog = true;
            }

            var store = Path.Combine(data, HostOptions.StoreFileName);
            OpenOrRefuse(store, "the saves file", () => KeyValueStore.Open(store));
            _openedStore = true;
        }
        catch
        {
            if (_openedLog)
            {
                Log.CloseFile();
                _openedLog = false;
            }

            _lock?.Dispose();
            _lock = null;
            throw;
        }
    }

    private static string MakeDataFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            throw new DataFolderUnusableException("The data folder " + full + " is a file, not a folder. Choose a folder with --data-dir.");
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException("The data folder " + full + " cannot be made: " + DescribeCause(ex, Path.GetDirectoryName(full)) +
                                                  ". Choose another folder with --data-dir.", ex);
        }

        Application.SetPersistentDataPath(full);
        return Application.PersistentDataPath;
    }

    private static void OpenOrRefuse(string file, string what, Action open)
    {
        try
        {
            open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            throw new DataFolderUnusableException(char.ToUpperInvariant(what[0]) + what[1..] + " " + file + " cannot be written: " +
                                                  DescribeCause(ex, file) + ".", ex);
        }
    }

    /// <summary>
    /// Takes the data folder for this process; throws <see cref="DataFolderInUseException"/> when another game holds
    /// it. The lock file is never followed when it is a symbolic link (its target would be overwritten), and one that
    /// is a folder is refused. The lock ends with the process, however it ends.
    /// </summary>
    private static FileStream LockDataFolder(string data)
    {
        var path = Path.Combine(data, LockFileName);
        RefuseLinkOrFolder(path);
        FileStream stream;
        try
        {
            // Unbuffered: a write that cannot be made (a full disk) fails where it is made, never later in a dispose.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            throw new DataFolderInUseException("Another Tovask is already running with the data folder " + data +
                                               ". Close it first, or choose another folder with --data-dir.", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException("The data folder " + data + " cannot be written (" + path + "): " +
                                                  DescribeCause(ex, path) + ". Choose another folder with --data-dir.", ex);
        }

        try
        {
            // Checked again on the opened name: a link put in its place meanwhile is refused before anything is written.
            RefuseLinkOrFolder(path);
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            stream.Flush();
            return stream;
        }
        catch (IOException ex)
        {
            stream.Dispose();
            throw new DataFolderUnusableException("The lock file " + path + " cannot be written: " + DescribeCause(ex, path) + ".", ex);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static void RefuseLinkOrFolder(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            throw new DataFolderUnusableException("The lock file " + path + " is a symbolic link (to " + info.LinkTarget +
                                                  "); the game does not follow it. Remove the link and start again.");
        }

        if (Directory.Exists(path))
        {
            throw new DataFolderUnusableException("The lock file " + path + " is a folder. Remove it and start again.");
        }
    }

    // A lock another process holds: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsHeldByAnother(IOException ex) =>
        ex.GetType() == typeof(IOException) && ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The cause of a failed file operation in words: a full disk, a read-only place, or the system's text.</summary>
    internal static string DescribeCause(Exception ex, string? path = null) => ex switch
    {
        _ when Storage.StorageFailure.IsOutOfSpace(ex, path) => Storage.StorageFailure.DiskFull,
        Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 8 } => "it is read-only",
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.Message.TrimEnd('.'),
        UnauthorizedAccessException => "permission denied (the place is read-only or belongs to someone else)",
        IOException { HResult: 28 } or IOException { HResult: unchecked((int)0x80070070) } => "the disk is full",
        IOException { HResult: 30 } => "the file system is read-only",
        _ => ex.Message.TrimEnd('.'),
    };
}
