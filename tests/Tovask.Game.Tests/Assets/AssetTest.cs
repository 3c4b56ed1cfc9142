using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Assets;

/// <summary>
/// A headless host with a driven clock of 0.1 s frames, a fresh asset manager and every log line captured. Work that
/// awaits runs through <see cref="Do"/> or <see cref="Await{T}"/>, under the main loop's context, so that it resumes
/// in the host's frames.
/// </summary>
[Collection("Global")]
public abstract class AssetTest : IDisposable
{
    private readonly IDisposable _capture;
    private readonly SynchronizationContext _loop;

    protected AssetTest()
    {
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { FixedStep = 0.1 });
        // Take the main loop's context onto the test thread, so awaits started here resume in the host's frames.
        SynchronizationContext? loop = null;
        Host.RunUntilComplete(Host.Start(() =>
        {
            loop = SynchronizationContext.Current;
            return Task.CompletedTask;
        }));
        _loop = loop!;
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

    /// <summary>Starts the work under the main loop's context, steps until it ends and gives its result.</summary>
    protected T Await<T>(Func<Task<T>> work)
    {
        var task = Do(work);
        T value = default!;
        Host.RunUntilComplete(Do(() => Host.Start(async () => value = await task)), 100_000);
        return value;
    }

    protected void Await(Func<Task> work) => Await(async () =>
    {
        await work();
        return true;
    });

    /// <summary>Runs <paramref name="work"/> now, under the main loop's context.</summary>
    protected T Do<T>(Func<T> work)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_loop);
        try
        {
            return work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    protected void Do(Action work) => Do(() =>
    {
        work();
        return true;
    });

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
