using System.Runtime.ExceptionServices;
using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Input;
using tovask.Engine.Rendering;

namespace tovask.Engine.Hosting;

/// <summary>
/// Runs the game without a window, audio or any Raylib call: input comes from code (<see cref="Input"/>), drawing goes
/// to the null device, and the clock advances <see cref="HostOptions.FixedStep"/> per frame, so tests drive whole flows
/// frame by frame. Frames run synchronously on the calling thread, which becomes the main thread for their duration.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineRuntime _runtime;
    private bool _disposed;

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        if (!(Options.FixedStep > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The fixed step must be positive.");
        }

        if (!(Options.FastForward >= 1) || double.IsInfinity(Options.FastForward))
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The fast-forward factor is a finite factor of 1 or more.");
        }

        if (Options.SubSteps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "A frame runs at least one game step.");
        }

        GraphicsDevice.Use(Graphics);
        AudioDevice.Use(Audio);
        Application.UseClipboard(null, null);
        _runtime = new EngineRuntime(Options, headless: true, Clock);

        // The driven step is deliberate, so a large one is not clamped like a stall of the real clock would be.
        GameTime.MaximumDeltaTime = Math.Max(GameTime.MaximumDeltaTime, (float)Options.FixedStep);
        GameTime.Speed = Options.FastForward;
    }

    public HostOptions Options { get; }

    public DrivenClock Clock { get; } = new();

    /// <summary>The pointer and keys the next frames read.</summary>
    public ScriptedInput Input { get; } = new();

    public NullGraphics Graphics { get; } = new();

    public NullAudioDevice Audio { get; } = new();

    /// <summary>Frames run by this host (each of <see cref="HostOptions.SubSteps"/> game steps).</summary>
    public int FramesRun { get; private set; }

    /// <summary>Game steps run by this host: <see cref="FramesRun"/> times <see cref="HostOptions.SubSteps"/>.</summary>
    public long StepsRun { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames, each of <see cref="HostOptions.SubSteps"/> game steps.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = SynchronizationContext.Current;
        FrameScheduler.BindToCurrentThread();
        try
        {
            for (var i = 0; i < frames; i++)
            {
                for (var step = 1; step <= Options.SubSteps; step++)
                {
                    // A quit asked for during a step ends the frame there.
                    if (step > 1 && Application.IsQuitRequested)
                    {
                        break;
                    }

                    Clock.Advance(Options.FixedStep);
                    FrameLoop.RunFrame(Input, Graphics, Audio, draw: step == Options.SubSteps);
                    StepsRun++;
                }

                FramesRun++;
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame (checked before the first too); false
    /// when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Runs frames until <paramref name="task"/> ends; rethrows its failure, and throws
    /// <see cref="TimeoutException"/> when it has not ended after <paramref name="maxFrames"/>.</summary>
    public void RunUntilComplete(Task task, int maxFrames = 100_000)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!StepUntil(() => task.IsCompleted, maxFrames))
        {
            throw new TimeoutException("The task did not finish within " + maxFrames + " frames.");
        }

        if (task.IsFaulted)
        {
            ExceptionDispatchInfo.Capture(task.Exception!.InnerExceptions[0]).Throw();
        }

        if (task.IsCanceled)
        {
            throw new TaskCanceledException(task);
        }
    }

    /// <summary>Starts <paramref name="work"/> on the main loop (in the next frame) and returns its task.</summary>
    public Task Start(Func<Task> work) => GameTask.RunOnMainThread(work);

    /// <summary>Runs frames until the application asks to quit or <paramref name="maxFrames"/> frames ran.</summary>
    public int Run(int? maxFrames = null)
    {
        var start = FramesRun;
        while (!Application.IsQuitRequested && (maxFrames == null || FramesRun - start < maxFrames))
        {
            Step();
        }

        return FramesRun - start;
    }

    /// <summary>Delivers the application pause notification (as a minimised window would).</summary>
    public void SimulatePause(bool paused) => Application.NotifyPause(paused);

    /// <summary>Delivers the focus notification.</summary>
    public void SimulateFocus(bool focused) => Application.NotifyFocus(focused);

    /// <summary>Runs the quit sequence: notifications, key-value store saved, pending awaits cancelled.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        GameTime.Speed = 1;
        var previous = SynchronizationContext.Current;
        FrameScheduler.BindToCurrentThread();
        try
        {
            _runtime.Stop();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
