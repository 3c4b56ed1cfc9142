namespace tovask.Engine.Async;

/// <summary>Fire-and-forget for tasks: failures are logged, cancellation ends quietly. Called on the main thread, the
/// failure is logged on the main loop (in a later frame); elsewhere on a worker thread.</summary>
public static class TaskExtensions
{
    private static readonly Action<Task> ReportOnMainLoop = static t => Report(t, onMainLoop: true);
    private static readonly Action<Task> ReportWhereEnded = static t => Report(t, onMainLoop: false);

    /// <summary>Lets <paramref name="task"/> run on without awaiting it; a failure is logged with its stack trace.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        if ((task.CreationOptions & TaskCreationOptions.RunContinuationsAsynchronously) != 0)
        {
            // Its continuations never run where it ends: observed as an awaiting routine, resumed through the context.
            ObserveOnContext(task);
            return;
        }

        // The observer runs where the task ends, at once: a continuation that runs synchronously, so a task ending on
        // the main loop hands nothing to the thread pool (an awaiter's continuation would be queued there whenever the
        // task ends under a context). On the main loop (or under another framework's context, a test runner's) a
        // failure is logged on the main loop, in a later frame; without a context, where the task ended. The observer
        // is no work of any context: one that succeeds posts nothing, and a task that never ends keeps nothing waiting.
        var onMainLoop = SynchronizationContext.Current is not null;
        task.ContinueWith(
            onMainLoop ? ReportOnMainLoop : ReportWhereEnded,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    private static void ObserveOnContext(Task task)
    {
        var current = SynchronizationContext.Current;
        if (current is null || current is MainLoopSynchronizationContext)
        {
            Observe(task);
            return;
        }

        // Under another framework's context (a test runner's) the observer would count as that context's own
        // pending work, and a task that never ends would keep it waiting forever: observe on the main loop instead.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        try
        {
            Observe(task);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(current);
        }
    }

    /// <summary>Fire-and-forget for a wait of the main loop: a cancellation ends quietly.</summary>
    public static void Forget(this FrameWait wait) => wait.AsTask().Forget();

    /// <summary>Fire-and-forget for a value task.</summary>
    public static void Forget(this ValueTask task) => task.AsTask().Forget();

    /// <summary>Fire-and-forget for a value task with a result.</summary>
    public static void Forget<T>(this ValueTask<T> task) => task.AsTask().Forget();

    // async void on purpose: nothing can escape it, every exception is caught and logged here.
    private static async void Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
            // A cancelled task ends quietly.
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    /// <summary>Logs the failure of an ended task (a cancellation ends quietly).</summary>
    private static void Report(Task task, bool onMainLoop)
    {
        if (!task.IsFaulted)
        {
            return;
        }

        var error = task.Exception!.InnerExceptions[0];
        if (onMainLoop)
        {
            FrameScheduler.Context.Post(static e => LogFailure((Exception)e!), error);
        }
        else
        {
            LogFailure(error);
        }
    }

    private static void LogFailure(Exception error) => Log.Exception(error, "[GameTask] A forgotten task failed");
}
