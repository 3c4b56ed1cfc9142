using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace tovask.Engine.Async;

/// <summary>
/// Awaiting a task so that its cancellation is reported rather than thrown, for loops that end on their token's
/// cancellation without an exception (see also <see cref="FrameWait.WasCanceled"/>): <c>await task.Quietly();</c>
/// resumes exactly where <c>await task</c> would (on the captured context), then <see cref="EndedCanceled"/> tells.
/// </summary>
public static class CancelReporting
{
    /// <summary>The task awaited without throwing, resuming where awaiting it would; read its end with <see cref="EndedCanceled"/>.</summary>
    public static ConfiguredTaskAwaitable Quietly(this Task task) =>
        task.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);

    /// <summary>True when the ended task was cancelled, false when it succeeded; a failure throws as awaiting it would.
    /// Read once the task has ended (after awaiting it quietly).</summary>
    public static bool EndedCanceled(this Task task)
    {
        if (task.IsCanceled)
        {
            return true;
        }

        if (task.IsFaulted)
        {
            // As awaiting it would: the first failure, with its own stack trace.
            ExceptionDispatchInfo.Throw(task.Exception!.InnerExceptions[0]);
        }

        return false;
    }
}
