using System.Runtime.CompilerServices;

namespace tovask.Engine.Async;

/// <summary>
/// A wait of the main loop (<see cref="GameTask.NextFrame"/>, <see cref="GameTask.Delay"/> and the others). Awaited, it
/// resumes exactly as an awaited task would (on the context it was awaited under, posted when the wait ends, in the order
/// the waits end; a cancellation throws <see cref="TaskCanceledException"/>), without making a task per wait. It converts
/// to a <see cref="Task"/> for code that combines or keeps waits; await a wait once, or keep its task.
/// </summary>
public readonly struct FrameWait
{
    private readonly FrameScheduler.Wait? _wait;

    internal FrameWait(FrameScheduler.Wait wait)
    {
        _wait = wait;
    }

    /// <summary>True once the wait ended (completed, cancelled or failed).</summary>
    public bool IsCompleted => _wait?.IsCompleted ?? true;

    /// <summary>True once the wait was cancelled.</summary>
    public bool IsCanceled => _wait?.IsCanceled ?? false;

    public static implicit operator Task(FrameWait wait) => wait.AsTask();

    /// <summary>The wait as a task (the same task on every call).</summary>
    public Task AsTask() => _wait?.AsTask() ?? Task.CompletedTask;

    public ConfiguredTaskAwaitable ConfigureAwait(bool continueOnCapturedContext) => AsTask().ConfigureAwait(continueOnCapturedContext);

    public Awaiter GetAwaiter() => new(_wait);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameScheduler.Wait? _wait;

        internal Awaiter(FrameScheduler.Wait? wait)
        {
            _wait = wait;
        }

        public bool IsCompleted => _wait?.IsCompleted ?? true;

        public void GetResult() => _wait?.GetResult();

        public void OnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            Resume(continuation, flowExecutionContext: true);
        }

        public void UnsafeOnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            Resume(continuation, flowExecutionContext: false);
        }

        private void Resume(Action continuation, bool flowExecutionContext)
        {
            if (_wait != null)
            {
                _wait.OnCompleted(continuation, flowExecutionContext);
            }
            else
            {
                Task.CompletedTask.ConfigureAwait(true).GetAwaiter().UnsafeOnCompleted(continuation);
            }
        }
    }
}
