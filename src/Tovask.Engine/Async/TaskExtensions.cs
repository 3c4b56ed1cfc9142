namespace tovask.Engine.Async;

/// <summary>Fire-and-forget for tasks: failures are logged, cancellation ends quietly. Called on the main thread, the
/// failure is logged on the main loop (in a later frame); elsewhere on a worker thread.</summary>
public static class TaskExtensions
{
    /// <summary>Lets <paramref name="task"/> run on without awaiting it; a failure is logged with its stack trace.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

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
            Log.Exception(ex, "[GameTask] A forgotten task failed");
        }
    }
}
