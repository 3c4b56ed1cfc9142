using System.Collections.Concurrent;

namespace tovask.Engine.Async;

/// <summary>
/// The awaitable waits of the main loop (next frame, end of frame, delays, wait-until) and the main-thread
/// synchronization context. The host calls <see cref="RunSchedulerPhase"/> and <see cref="RunEndOfFramePhase"/> on the
/// main thread each frame; registrations may come from any thread.
/// Kept as one class in two files (one wait itself, <see cref="Wait"/>, apart): the waits and the synchronization
/// context share the main-thread id and the frame phases that run them.
/// </summary>
internal static partial class FrameScheduler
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
}
