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
    private readonly int _version;

    internal FrameWait(FrameScheduler.Wait wait)
    {
        _wait = wait;
        _version = wait.Version;
    }

    /// <summary>True once the wait ended (completed, cancelled or failed).</summary>
    public bool IsCompleted => Live?.IsCompleted ?? true;

    /// <summary>True once the wait was cancelled.</summary>
    public bool IsCanceled => Live?.IsCanceled ?? false;

    /// <summary>The wait of this use; null once it succeeded, was read and went back to the scheduler.</summary>
    private FrameScheduler.Wait? Live => _wait != null && _wait.Version == _version ? _wait : null;

    public static implicit operator Task(FrameWait wait) => wait.AsTask();

    /// <summary>The wait as a task (the same task on every call).</summary>
    public Task AsTask() => Live?.AsTask() ?? Task.CompletedTask;

    public ConfiguredTaskAwaitable ConfigureAwait(bool continueOnCapturedContext) => AsTask().ConfigureAwait(continueOnCapturedContext);

    public Awaiter GetAwaiter() => new(Live);

    /// <summary>
    /// The wait awaited so that its cancellation is reported rather than thrown: the await resumes exactly where
    /// awaiting the wait would, and gives true when the wait was cancelled, false when it completed (a failed condition
    /// still throws). For loops that end on their token's cancellation without an exception (and its stack trace).
    /// </summary>
    public CancelReport WasCanceled() => new(Live);

    /// <summary>Awaitable and awaiter of <see cref="WasCanceled"/>.</summary>
    public readonly struct CancelReport : ICriticalNotifyCompletion
    {
        private readonly Awaiter _awaiter;
        private readonly FrameScheduler.Wait? _wait;
        private readonly int _version;

        internal CancelReport(FrameScheduler.Wait? wait)
        {
            _awaiter = new Awaiter(wait);
            _wait = wait;
            _version = wait?.Version ?? 0;
        }

        public CancelReport GetAwaiter() => this;

        public bool IsCompleted => _awaiter.IsCompleted;

        /// <summary>True when the wait was cancelled; false when it completed (a success read here hands the wait back
        /// to the scheduler, as awaiting it does); throws a failure as the wait's task would.</summary>
        public bool GetResult()
        {
            if (_wait != null && _wait.Version == _version && _wait.IsCanceled)
            {
                FrameScheduler.RecycleCanceled(_wait);
                return true;
            }

            _awaiter.GetResult();
            return false;
        }

        public void OnCompleted(Action continuation) => _awaiter.OnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) => _awaiter.UnsafeOnCompleted(continuation);
    }

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameScheduler.Wait? _wait;
        private readonly int _version;

        internal Awaiter(FrameScheduler.Wait? wait)
        {
            _wait = wait;
            _version = wait?.Version ?? 0;
        }

        private FrameScheduler.Wait? Live => _wait != null && _wait.Version == _version ? _wait : null;

        public bool IsCompleted => Live?.IsCompleted ?? true;

        /// <summary>Returns once the wait ended, or throws as its task would; a success read here hands the wait back
        /// to the scheduler for a later wait.</summary>
        public void GetResult()
        {
            var wait = Live;
            if (wait == null)
            {
                return;
            }

            wait.GetResult();
            FrameScheduler.Recycle(wait);
        }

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
            var wait = Live;
            if (wait != null)
            {
                wait.OnCompleted(continuation, flowExecutionContext);
            }
            else
            {
                Task.CompletedTask.ConfigureAwait(true).GetAwaiter().UnsafeOnCompleted(continuation);
            }
        }
    }
}
