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
            Application.SetPersistentDataPath(options.DataPath);
            var data = Application.PersistentDataPath;
            _lock = LockDataFolder(data);
            if (options.WriteLogFile)
            {
                var logFile = Path.GetFullPath(Path.Combine(data, HostOptions.LogFileName));
                if (Log.FilePath != logFile)
                {
                    Log.OpenFile(logFile);
                }

                _openedLog = true;
            }

            KeyValueStore.Open(Path.Combine(data, HostOptions.StoreFileName));
            _openedStore = true;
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

    /// <summary>Takes the data folder for this process; throws <see cref="DataFolderInUseException"/> when another game
    /// holds it. The lock ends with the process, however it ends.</summary>
    private static FileStream LockDataFolder(string data)
    {
        var path = Path.Combine(data, LockFileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            stream.Flush();
            return stream;
        }
        catch (IOException ex)
        {
            throw new DataFolderInUseException("Another Tovask is already running with the data folder " + data +
                                               ". Close it first, or choose another folder with --data-dir.", ex);
        }
    }
}
