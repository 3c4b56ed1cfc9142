using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game;

/// <summary>
/// A headless host on a driven clock with every log line captured, fresh game statics before and after. Work that
/// awaits runs through <see cref="Do{T}"/> or <see cref="Await{T}"/>, under the main loop's context, so that it resumes
/// in the host's frames.
/// </summary>
[Collection("Global")]
public abstract class MainLoopTest : IDisposable
{
    private readonly IDisposable _capture;
    private readonly SynchronizationContext _loop;

    protected MainLoopTest(double frameStep)
    {
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { FixedStep = frameStep });
        // Take the main loop's context onto the test thread, so awaits started here resume in the host's frames.
        SynchronizationContext? loop = null;
        Host.RunUntilComplete(Host.Start(() =>
        {
            loop = SynchronizationContext.Current;
            return Task.CompletedTask;
        }));
        _loop = loop!;
        _capture = Log.Capture(Lines.Add);
    }

    protected HeadlessHost Host { get; }

    protected List<LogEntry> Lines { get; } = new();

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
}
