using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Tools.ContentServer;

namespace tovask.Tests.Game.RemoteFile;

/// <summary>
/// A fresh data folder, a headless host and a loopback file server. <see cref="Run{T}"/> steps frames (sleeping a
/// millisecond between them, as the transfers run on worker threads) until the work ends, within a wall-clock bound.
/// </summary>
[Collection("Global")]
public abstract class DownloadTest : IDisposable
{
    private readonly IDisposable _capture;

    protected DownloadTest()
    {
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        DataFolder = Path.Combine(Path.GetTempPath(), "tovask-download-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetPersistentDataPath(DataFolder);
        Host = new HeadlessHost();
        Server = new LoopbackContentServer();
        _capture = Log.Capture(e => Lines.Add(e));
    }

    protected string DataFolder { get; }

    protected HeadlessHost Host { get; }

    protected LoopbackContentServer Server { get; }

    protected List<LogEntry> Lines { get; } = new();

    protected T Run<T>(Func<Task<T>> work, Action? eachFrame = null)
    {
        T result = default!;
        Task task = Host.Start(async () => result = await work());
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The work did not finish within 20 seconds.");
            }

            Host.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }

        Host.RunUntilComplete(task, 1);
        return result;
    }

    /// <summary>Every file below the folder with its bytes, by relative path (empty when it does not exist).</summary>
    protected static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                files[Path.GetRelativePath(folder, file)] = Convert.ToBase64String(File.ReadAllBytes(file));
            }
        }

        return files;
    }

    public virtual void Dispose()
    {
        _capture.Dispose();
        Server.Dispose();
        Host.Dispose();
        GameStaticsReset.ResetAll();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // A file still held by a dying transfer: the temporary folder is left for the system to clear.
        }

        GC.SuppressFinalize(this);
    }
}
