namespace tovask.Engine.Async;

internal static partial class FrameScheduler
{
    /// <summary>
    /// One wait and what resumes when it ends. An awaiter's continuation is posted, when the wait ends, to the context it
    /// was awaited under (the main loop's, on the main thread), exactly where an awaited task's continuation would be
    /// posted, so waiting code resumes in the same order; but no task, completion source or task continuation is made
    /// for it. A task is made only when one is asked for (<see cref="AsTask"/>), and a second awaiter goes through it.
    /// </summary>
    internal sealed class Wait
    {
        private const int Pending = 0;
        private const int Ending = 1;
        private const int Succeeded = 2;
        private const int Canceled = 3;
        private const int Faulted = 4;

        // What the continuation slot holds besides an awaiter's continuation.
        private static readonly object Registering = new();
        private static readonly object Ended = new();
        private static readonly SendOrPostCallback RunPosted = static s => ((Action)s!)();
        private static readonly Action<object?> RunQueued = static s => ((Action)s!)();

        private int _state;
        private Exception? _error;
        private object? _continuation;
        private SynchronizationContext? _context;
        private TaskCompletionSource? _task;
        private double _target;
        private bool _registrationEnded;

        public WaitKind Kind { get; private set; }

        public Func<bool>? Condition { get; private set; }

        public int Frame { get; set; }

        /// <summary>Moves on each time the wait is used again, so what still holds the earlier use sees it as ended.</summary>
        public int Version { get; set; }

        public CancellationTokenRegistration Registration { get; set; }

        public CancellationToken Token { get; set; }

        /// <summary>Made for a wait of the main thread, so never in the inbox.</summary>
        public bool OfMainThread { get; set; }

        /// <summary>In a wait list, from its enlisting until the scheduler takes it out.</summary>
        public bool Listed { get; set; }

        /// <summary>Cancelled and read back while still listed: taken back when it leaves the list.</summary>
        public bool FreeWhenDropped { get; set; }

        /// <summary>Set when a met or failed condition takes the wait out of the list.</summary>
        public bool LeavesList { get; set; }

        /// <summary>Ended (or ending): the scheduler drops it.</summary>
        public bool IsFinished => Volatile.Read(ref _state) != Pending;

        /// <summary>Ended: awaiting it goes on at once.</summary>
        public bool IsCompleted => Volatile.Read(ref _state) >= Succeeded;

        public bool IsCanceled => Volatile.Read(ref _state) == Canceled;

        /// <summary>A wait that was cancelled before it began.</summary>
        public static Wait CanceledBy(CancellationToken ct)
        {
            var wait = new Wait();
            wait.Begin(WaitKind.NextFrame, 0, null, 0, ct);
            wait.Cancel();
            return wait;
        }

        /// <summary>Sets the wait up for a use (a new one, or one taken back).</summary>
        public void Begin(WaitKind kind, double target, Func<bool>? condition, int frame, CancellationToken ct)
        {
            Kind = kind;
            _target = target;
            Condition = condition;
            Frame = frame;
            Token = ct;
            Registration = default;
            LeavesList = false;
            Listed = false;
            FreeWhenDropped = false;
            _registrationEnded = false;
            _error = null;
            _continuation = null;
            _context = null;
            _task = null;
            _state = Pending;
        }

        /// <summary>Succeeded with no task made and no cancellation that could still reach it.</summary>
        public bool CanBeReused => Volatile.Read(ref _state) == Succeeded && _registrationEnded && Volatile.Read(ref _task) == null &&
                                   ReferenceEquals(Volatile.Read(ref _continuation), Ended);

        /// <summary>Cancelled (its cancellation has run) with no task made, on a wait of the main thread.</summary>
        public bool CanBeReusedCanceled => OfMainThread && Volatile.Read(ref _state) == Canceled && Volatile.Read(ref _task) == null &&
                                           ReferenceEquals(Volatile.Read(ref _continuation), Ended);

        public bool IsDue() => Kind switch
        {
            // A wait registered in frame N is never due before frame N + 1.
            WaitKind.NextFrame => GameTime.FrameCount > Frame,
            WaitKind.ScaledDelay => GameTime.FrameCount > Frame && GameTime.TimeAsDouble >= _target - TimeEpsilon,
            WaitKind.UnscaledDelay => GameTime.FrameCount > Frame && GameTime.UnscaledTimeAsDouble >= _target - TimeEpsilon,
            // Frame is the frame whose end-of-frame phase it waits for.
            WaitKind.EndOfFrame => GameTime.FrameCount >= Frame,
            _ => false,
        };

        // The registration is dropped without waiting for a cancellation running elsewhere: only one ending wins.
        public void Succeed()
        {
            // Unregister is true only when the cancellation callback will never run.
            _registrationEnded = !Token.CanBeCanceled || Registration.Unregister();
            End(Succeeded, null);
        }

        public void Fail(Exception ex)
        {
            Registration.Unregister();
            End(Faulted, ex);
        }

        public void Cancel() => End(Canceled, null);

        /// <summary>The wait as a task (made on the first call), for code that needs a task rather than an await.</summary>
        public Task AsTask()
        {
            var task = Volatile.Read(ref _task);
            if (task == null)
            {
                var made = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                task = Interlocked.CompareExchange(ref _task, made, null) ?? made;
                if (IsCompleted)
                {
                    CompleteTask(task);
                }
            }

            return task.Task;
        }

        /// <summary>Resumes <paramref name="continuation"/> when the wait ends, as awaiting a task would.</summary>
        public void OnCompleted(Action continuation, bool flowExecutionContext)
        {
            var context = SynchronizationContext.Current;
            if (context != null && context.GetType() == typeof(SynchronizationContext))
            {
                context = null;
            }

            if (context == null && TaskScheduler.Current != TaskScheduler.Default)
            {
                // Awaited inside a task of another scheduler: the task's awaiter resumes on that scheduler.
                OnCompletedThroughTask(continuation, flowExecutionContext);
                return;
            }

            if (flowExecutionContext && ExecutionContext.Capture() is { } flow)
            {
                continuation = InContext(flow, continuation);
            }

            var previous = Interlocked.CompareExchange(ref _continuation, Registering, null);
            if (previous == null)
            {
                _context = context;
                if (Interlocked.CompareExchange(ref _continuation, continuation, Registering) != Registering)
                {
                    // The wait ended meanwhile; its ending left the continuation to this call.
                    Post(continuation, context);
                }

                return;
            }

            if (previous == Ended)
            {
                Post(continuation, context);
                return;
            }

            // A second awaiter resumes through the task, after the first.
            OnCompletedThroughTask(continuation, flowExecutionContext);
        }

        /// <summary>Returns once the wait ended; throws as awaiting its task would (cancelled, or the condition's failure).</summary>
        public void GetResult()
        {
            switch (Volatile.Read(ref _state))
            {
                case Succeeded:
                    return;
                case Canceled:
                    throw new TaskCanceledException("A task was canceled.", null, Token);
                case Faulted:
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_error!);
                    return;
                default:
                    throw new InvalidOperationException("The wait has not ended yet: await it.");
            }
        }

        // In a method of its own: a lambda capturing locals of OnCompleted would make its closure on every call.
        private static Action InContext(ExecutionContext flow, Action continuation) =>
            () => ExecutionContext.Run(flow, static s => ((Action)s!)(), continuation);

        private void OnCompletedThroughTask(Action continuation, bool flowExecutionContext)
        {
            var awaiter = AsTask().ConfigureAwait(true).GetAwaiter();
            if (flowExecutionContext)
            {
                awaiter.OnCompleted(continuation);
            }
            else
            {
                awaiter.UnsafeOnCompleted(continuation);
            }
        }

        private void End(int state, Exception? error)
        {
            if (Interlocked.CompareExchange(ref _state, Ending, Pending) != Pending)
            {
                return;
            }

            _error = error;
            Volatile.Write(ref _state, state);
            var continuation = Interlocked.Exchange(ref _continuation, Ended);
            if (continuation is Action action)
            {
                Post(action, _context);
            }

            var task = Volatile.Read(ref _task);
            if (task != null)
            {
                CompleteTask(task);
            }
        }

        private void CompleteTask(TaskCompletionSource task)
        {
            switch (Volatile.Read(ref _state))
            {
                case Succeeded:
                    task.TrySetResult();
                    break;
                case Canceled:
                    task.TrySetCanceled(Token);
                    break;
                case Faulted:
                    task.TrySetException(_error!);
                    break;
            }
        }

        private static void Post(Action continuation, SynchronizationContext? context)
        {
            if (context != null)
            {
                context.Post(RunPosted, continuation);
            }
            else
            {
                ThreadPool.UnsafeQueueUserWorkItem(RunQueued, continuation, preferLocal: false);
            }
        }
    }
}
