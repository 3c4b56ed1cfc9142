namespace tovask.Engine.Async;

/// <summary>
/// Awaitables of the main loop. Awaited on the main thread, each resumes on the main thread in the scheduler phase of a
/// later frame (never the frame it started in). Every wait ends with <see cref="OperationCanceledException"/> when its
/// token is cancelled, e.g. a behaviour's destroy token, or when the play session ends. Callable from any thread.
/// </summary>
public static class GameTask
{
    private static CancellationTokenSource _session = new();

    /// <summary>Cancelled when the play session ends (the host shuts down or tests reset the engine).</summary>
    public static CancellationToken SessionToken => _session.Token;

    /// <summary>Completes in the next frame.</summary>
    public static FrameWait NextFrame(CancellationToken ct = default) => Add(FrameScheduler.WaitKind.NextFrame, 0, null, ct);

    /// <summary>Completes after this frame's draw; the continuation runs at the start of the next frame.</summary>
    public static FrameWait EndOfFrame(CancellationToken ct = default) => Add(FrameScheduler.WaitKind.EndOfFrame, 0, null, ct);

    /// <summary>Completes in the first frame at least <paramref name="seconds"/> later, in scaled game time (never while
    /// the time scale is 0) or, with <paramref name="unscaled"/>, in real frame time. A delay of 0 or less waits one frame.</summary>
    public static FrameWait Delay(double seconds, bool unscaled = false, CancellationToken ct = default)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A delay is a number of seconds.");
        }

        var start = Now(unscaled);
        var kind = unscaled ? FrameScheduler.WaitKind.UnscaledDelay : FrameScheduler.WaitKind.ScaledDelay;
        return Add(kind, start + Math.Max(0, seconds), null, ct);
    }

    /// <summary>Completes in the first later frame in which <paramref name="condition"/> is true (checked once per frame on
    /// the main thread); an exception from the condition faults the task.</summary>
    public static FrameWait WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(FrameScheduler.WaitKind.Until, 0, condition, ct);
    }

    /// <summary>
    /// Completes with true in the first later frame in which <paramref name="task"/> has ended, or with false in the
    /// first frame at least <paramref name="seconds"/> later (scaled or, with <paramref name="unscaled"/>, real frame
    /// time) while it still runs. Both are checked on the main loop in the same step, so which comes first depends on
    /// the game's clock alone. (<see cref="Task.WhenAny(Task[])"/> over a delay decides on a thread-pool thread: when
    /// that thread runs late, a task that ends after the time-out can still win.) Awaited on the main thread.
    /// </summary>
    public static async Task<bool> WaitOrTimeout(Task task, double seconds, bool unscaled = false, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A time-out is a number of seconds.");
        }

        if (task.IsCompleted)
        {
            return true;
        }

        var deadline = Now(unscaled) + Math.Max(0, seconds);
        var ended = false;
        await WaitUntil(() => (ended = task.IsCompleted) || Now(unscaled) >= deadline - FrameScheduler.TimeEpsilon, ct);
        return ended;
    }

    /// <summary>Completes when <paramref name="condition"/> turns false.</summary>
    public static FrameWait WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), ct);
    }

    /// <summary>Gives the frame back: resumes in the next frame.</summary>
    public static FrameWait Yield(CancellationToken ct = default) => NextFrame(ct);

    /// <summary>Continues on the main loop: <c>await GameTask.SwitchToMainThread();</c> in worker code brings the rest of
    /// the method back to the main thread (in the loop's next scheduler phase).</summary>
    public static MainThreadAwaitable SwitchToMainThread() => default;

    /// <summary>Queues <paramref name="action"/> for the main loop's next scheduler phase; safe from any thread.
    /// Exceptions are logged.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        FrameScheduler.Context.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>Queues <paramref name="work"/> on the main loop and completes with its result.</summary>
    public static Task RunOnMainThread(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        FrameScheduler.Context.Post(async _ =>
        {
            try
            {
                await work();
                done.TrySetResult();
            }
            catch (OperationCanceledException oce)
            {
                done.TrySetCanceled(oce.CancellationToken);
            }
            catch (Exception ex)
            {
                done.TrySetException(ex);
            }
        }, null);
        return done.Task;
    }

    private static double Now(bool unscaled) => unscaled ? GameTime.UnscaledTimeAsDouble : GameTime.TimeAsDouble;

    /// <summary>True on the thread that runs the main loop.</summary>
    public static bool IsMainThread => FrameScheduler.IsMainThread;

    /// <summary>Ends the play session: cancels <see cref="SessionToken"/> and every pending wait.</summary>
    internal static void EndSession()
    {
        var old = _session;
        _session = new CancellationTokenSource();
        try
        {
            old.Cancel();
        }
        catch (AggregateException ex)
        {
            Log.Exception(ex, "[GameTask] A session cancellation callback failed");
        }

        old.Dispose();
        FrameScheduler.Reset();
    }

    // Waits need no link to the session token: ending the session cancels every pending wait directly.
    private static FrameWait Add(FrameScheduler.WaitKind kind, double target, Func<bool>? condition, CancellationToken ct) =>
        FrameScheduler.Add(kind, target, condition, ct);
}
