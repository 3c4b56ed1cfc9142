using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Assets;

/// <summary>
/// A headless host with a driven clock of 0.1 s frames, the test thread as the main loop (awaits started here resume
/// in <see cref="Step"/>), a fresh asset manager and every log line captured.
/// </summary>
[Collection("Global")]
public abstract class AssetTest : IDisposable
{
    private readonly IDisposable _capture;

    protected AssetTest()
    {
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { FixedStep = 0.1 });
        FrameScheduler.BindToCurrentThread();
        _capture = Log.Capture(e => Lines.Add(e));
        Manager = AddressablesManager.Instance!;
    }

    protected HeadlessHost Host { get; }

    protected AddressablesManager Manager { get; }

    protected List<LogEntry> Lines { get; } = new();

    protected IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Registers a code-built asset whose every build is a new object, counted in <see cref="Builds"/>.</summary>
    protected void RegisterThing(string key) => AssetSystem.Register(key, () =>
    {
        Builds[key] = Builds.GetValueOrDefault(key) + 1;
        return new Thing(key);
    });

    protected Dictionary<string, int> Builds { get; } = new();

    protected void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the task ends and gives its result.</summary>
    protected T Await<T>(Task<T> task)
    {
        Host.RunUntilComplete(task, 1000);
        return task.Result;
    }

    protected void Await(Task task) => Host.RunUntilComplete(task, 1000);

    public virtual void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
        GameStaticsReset.ResetAll();
        SynchronizationContext.SetSynchronizationContext(null);
        GC.SuppressFinalize(this);
    }

    protected sealed class Thing(string name)
    {
        public string Name { get; } = name;
    }

    protected sealed class OtherThing;
}
