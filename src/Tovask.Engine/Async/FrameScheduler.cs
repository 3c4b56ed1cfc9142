using System.Collections.Concurrent;

namespace tovask.Engine.Async;

/// <summary>
/// The awaitable waits of the main loop (next frame, end of frame, delays, wait-until) and the main-thread
/// synchronization context. The host calls <see cref="RunSchedulerPhase"/> and <see cref="RunEndOfFramePhase"/> on the
/// main thread each frame; registrations may come from any thread.
/// Kept whole: the waits and the synchronization context share the main-thread id and the frame phases that run them.
/// </summary>
internal static class FrameScheduler
{
    // The wait lists belong to the main thread; a wait registered on another thread (or before a loop ran) waits in the
    // inbox until the next phase takes it in, so the loop's own registrations and collections take no lock.
    private static readonly ConcurrentQueue<Wait> Inbox = new();
    private static readonly List<Wait> Waits = new();
    private static readonly List<Wait> EndOfFrameWaits = new();
    private static readonly List<Wait> Due = new();
    private static readonly List<Wait> Untils = new();
    private static readonly List<Wait> Completing = new();

    // Waits that ended and were read back are used again for later waits of the main thread, so a loop awaiting a
    // frame at a time makes no wait per frame (a FrameWait still holding one sees it as ended by its version).
    private static readonly Stack<Wait> Free = new();
    private const int MaxFree = 512;
    private static int _mainThreadId = -1;
    private static volatile bool _inEndOfFrame;

    public static MainLoopSynchronizationContext Context { get; private set; } = new();

    /// <summary>True on the thread that runs the main loop (or, before any loop ran, on every thread).</summary>
    public static bool IsMainThread => _mainThreadId < 0 || Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Marks the calling thread as the main thread and installs the context on it.</summary>
    public static void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public static FrameWait Add(WaitKind kind, double target, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
        {
            return new FrameWait(Wait.CanceledBy(ct));
        }

        var mainThread = _mainThreadId;
        var onMain = mainThread >= 0 && Environment.CurrentManagedThreadId == mainThread;
        var wait = onMain && Free.TryPop(out var free) ? free : new Wait();
        wait.Begin(kind, target, condition, GameTime.FrameCount, ct);
        wait.OfMainThread = onMain;
        if (kind == WaitKind.EndOfFrame)
        {
            // An end-of-frame wait added during the end-of-frame phase belongs to the next frame's phase.
            wait.Frame = _inEndOfFrame ? GameTime.FrameCount + 1 : GameTime.FrameCount;
        }

        if (onMain)
        {
            Enlist(wait);
        }
        else
        {
            Inbox.Enqueue(wait);
        }

        if (ct.CanBeCanceled)
        {
            // Cancelling only posts what waits (each continuation flows its own context), so no context is captured here.
            wait.Registration = ct.UnsafeRegister(static s => ((Wait)s!).Cancel(), wait);
        }

        return new FrameWait(wait);
    }

    /// <summary>Takes back a wait whose only awaiter has just read its success on the main thread: nothing can resume
    /// through it any more (no task was made, its cancellation can no longer run), so it serves a later wait.</summary>
    internal static void Recycle(Wait wait)
    {
        if (_mainThreadId >= 0 && Environment.CurrentManagedThreadId == _mainThreadId && wait.CanBeReused)
        {
            TakeBack(wait);
        }
    }

    /// <summary>Takes back a wait whose only awaiter has just read its cancellation on the main thread (a stopped
    /// routine): nothing can resume through it any more, so it serves a later wait once it is out of the wait list (at
    /// once, or when the sweep drops it).</summary>
    internal static void RecycleCanceled(Wait wait)
    {
        if (_mainThreadId < 0 || Environment.CurrentManagedThreadId != _mainThreadId || !wait.CanBeReusedCanceled)
        {
            return;
        }

        if (wait.Listed)
        {
            wait.FreeWhenDropped = true;
        }
        else
        {
            TakeBack(wait);
        }
    }

    private static void TakeBack(Wait wait)
    {
        if (Free.Count < MaxFree)
        {
            wait.Version++;
            Free.Push(wait);
        }
    }

    /// <summary>Completes the waits that are due this frame, then runs the work posted before this frame.</summary>
    public static void RunSchedulerPhase()
    {
        TakeInbox();
        CollectDue();
        Complete();
        Context.RunPending();
    }

    /// <summary>Completes end-of-frame waits registered up to and including this frame; their continuations run in the
    /// next frame's scheduler phase.</summary>
    public static void RunEndOfFramePhase()
    {
        TakeInbox();
        _inEndOfFrame = true;
        try
        {
            Sweep(EndOfFrameWaits);
            Complete();
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    /// <summary>Cancels every pending wait and drops queued work (end of a play session, tests).</summary>
    public static void Reset()
    {
        var all = Waits.Concat(EndOfFrameWaits).ToList();
        Waits.Clear();
        EndOfFrameWaits.Clear();
        while (Inbox.TryDequeue(out var w))
        {
            all.Add(w);
        }

        foreach (var w in all)
        {
            w.Cancel();
        }

        Free.Clear();
        Context.Clear();
        Context = new MainLoopSynchronizationContext();
        _mainThreadId = -1;
    }

    private static void Enlist(Wait wait)
    {
        wait.Listed = true;
        (wait.Kind == WaitKind.EndOfFrame ? EndOfFrameWaits : Waits).Add(wait);
    }

    /// <summary>Takes in the waits registered off the main loop, in the order they were registered.</summary>
    private static void TakeInbox()
    {
        while (Inbox.TryDequeue(out var wait))
        {
            Enlist(wait);
        }
    }

    /// <summary>Collects the due waits, then checks the wait-until conditions registered before this frame, in
    /// registration order.</summary>
    private static void CollectDue()
    {
        Sweep(Waits);
        var untils = Untils;
        if (untils.Count == 0)
        {
            return;
        }

        try
        {
            RunConditions(untils);
        }
        finally
        {
            untils.Clear();
        }
    }

    /// <summary>One pass over <paramref name="list"/>: finished waits are dropped, due ones move to Due in registration
    /// order, wait-until ones registered before this frame are noted in Untils, the rest are kept.</summary>
    private static void Sweep(List<Wait> list)
    {
        var frame = GameTime.FrameCount;
        Due.Clear();
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w.IsFinished)
            {
                Drop(w);
                continue;
            }

            if (w.Kind == WaitKind.Until)
            {
                if (w.Frame < frame)
                {
                    Untils.Add(w);
                }
            }
            else if (w.IsDue())
            {
                w.Listed = false;
                Due.Add(w);
                continue;
            }

            list[kept++] = w;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    // A wait leaves the wait list: one whose cancellation was read back serves a later wait.
    private static void Drop(Wait w)
    {
        w.Listed = false;
        if (w.FreeWhenDropped)
        {
            w.FreeWhenDropped = false;
            TakeBack(w);
        }
    }

    /// <summary>Runs the wait-until predicates of <paramref name="untils"/> (user code: they may register waits): a met
    /// wait moves to Due, a predicate that throws fails its wait; both leave the wait list.</summary>
    private static void RunConditions(List<Wait> untils)
    {
        var left = 0;
        for (var i = 0; i < untils.Count; i++)
        {
            var w = untils[i];
            if (w.IsFinished)
            {
                continue;
            }

            bool met;
            try
            {
                met = w.Condition!();
            }
            catch (Exception ex)
            {
                w.LeavesList = true;
                left++;
                w.Fail(ex);
                continue;
            }

            if (met)
            {
                w.LeavesList = true;
                left++;
                Due.Add(w);
            }
        }

        if (left > 0)
        {
            Waits.RemoveAll(static w =>
            {
                if (!w.LeavesList)
                {
                    return false;
                }

                Drop(w);
                return true;
            });
        }
    }

    private static void Complete()
    {
        // The due waits move to a kept list, so a wait registered while they complete goes to the next collection.
        if (Due.Count == 0)
        {
            return;
        }

        var due = Completing;
        due.AddRange(Due);
        Due.Clear();
        try
        {
            for (var i = 0; i < due.Count; i++)
            {
                due[i].Succeed();
            }
        }
        finally
        {
            due.Clear();
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        ScaledDelay,
        UnscaledDelay,
        Until,
    }

    /// <summary>Summing fixed steps drifts by a few ulps; a delay of exactly n steps completes on the n-th step.</summary>
    internal const double TimeEpsilon = 1e-9;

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
