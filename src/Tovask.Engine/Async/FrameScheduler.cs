namespace tovask.Engine.Async;

/// <summary>
/// The awaitable waits of the main loop (next frame, end of frame, delays, wait-until) and the main-thread
/// synchronization context. The host calls <see cref="RunSchedulerPhase"/> and <see cref="RunEndOfFramePhase"/> on the
/// main thread each frame; registrations may come from any thread.
/// </summary>
internal static class FrameScheduler
{
    private static readonly object Gate = new();
    private static readonly List<Wait> Waits = new();
    private static readonly List<Wait> EndOfFrameWaits = new();
    private static readonly List<Wait> Due = new();
    private static readonly List<Wait> Untils = new();
    private static readonly List<Wait> Completing = new();
    private static int _mainThreadId = -1;
    private static bool _inEndOfFrame;

    public static MainLoopSynchronizationContext Context { get; private set; } = new();

    /// <summary>True on the thread that runs the main loop (or, before any loop ran, on every thread).</summary>
    public static bool IsMainThread => _mainThreadId < 0 || Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Marks the calling thread as the main thread and installs the context on it.</summary>
    public static void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public static Task Add(WaitKind kind, double target, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
        {
            return Task.FromCanceled(ct);
        }

        var wait = new Wait(kind, target, condition, GameTime.FrameCount) { Token = ct };
        lock (Gate)
        {
            // An end-of-frame wait added during the end-of-frame phase belongs to the next frame's phase.
            if (kind == WaitKind.EndOfFrame)
            {
                wait.Frame = _inEndOfFrame ? GameTime.FrameCount + 1 : GameTime.FrameCount;
                EndOfFrameWaits.Add(wait);
            }
            else
            {
                Waits.Add(wait);
            }
        }

        if (ct.CanBeCanceled)
        {
            wait.Registration = ct.Register(static s => ((Wait)s!).Cancel(), wait);
        }

        return wait.Source.Task;
    }

    /// <summary>Completes the waits that are due this frame, then runs the work posted before this frame.</summary>
    public static void RunSchedulerPhase()
    {
        CollectDue(Waits, static w => w.IsDue());
        Complete();
        Context.RunPending();
    }

    /// <summary>Completes end-of-frame waits registered up to and including this frame; their continuations run in the
    /// next frame's scheduler phase.</summary>
    public static void RunEndOfFramePhase()
    {
        lock (Gate)
        {
            _inEndOfFrame = true;
        }

        try
        {
            CollectDue(EndOfFrameWaits, static w => w.Frame <= GameTime.FrameCount);
            Complete();
        }
        finally
        {
            lock (Gate)
            {
                _inEndOfFrame = false;
            }
        }
    }

    /// <summary>Cancels every pending wait and drops queued work (end of a play session, tests).</summary>
    public static void Reset()
    {
        List<Wait> all;
        lock (Gate)
        {
            all = Waits.Concat(EndOfFrameWaits).ToList();
            Waits.Clear();
            EndOfFrameWaits.Clear();
        }

        foreach (var w in all)
        {
            w.Cancel();
        }

        Context.Clear();
        Context = new MainLoopSynchronizationContext();
        _mainThreadId = -1;
    }

    private static void CollectDue(List<Wait> list, Func<Wait, bool> isDue)
    {
        lock (Gate)
        {
            // One pass: finished waits are dropped, due ones move to Due in registration order, the rest are kept.
            Due.Clear();
            var kept = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var w = list[i];
                if (w.IsFinished)
                {
                    continue;
                }

                if (w.Kind != WaitKind.Until && isDue(w))
                {
                    Due.Add(w);
                    continue;
                }

                list[kept++] = w;
            }

            list.RemoveRange(kept, list.Count - kept);
        }

        // Predicates run outside the lock: they are user code and may register waits themselves.
        if (list == Waits)
        {
            var untils = Untils;
            lock (Gate)
            {
                foreach (var w in list)
                {
                    if (w.Kind == WaitKind.Until && w.Frame < GameTime.FrameCount)
                    {
                        untils.Add(w);
                    }
                }
            }

            try
            {
                RunConditions(list, untils);
            }
            finally
            {
                untils.Clear();
            }
        }
    }

    /// <summary>Runs the wait-until predicates of <paramref name="untils"/>: a met wait moves from <paramref name="list"/>
    /// to Due, a predicate that throws fails its wait.</summary>
    private static void RunConditions(List<Wait> list, List<Wait> untils)
    {
        foreach (var w in untils)
        {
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
                lock (Gate)
                {
                    list.Remove(w);
                }

                w.Fail(ex);
                continue;
            }

            if (met)
            {
                lock (Gate)
                {
                    list.Remove(w);
                    Due.Add(w);
                }
            }
        }
    }

    private static void Complete()
    {
        // The due waits move to a kept list, so a wait registered while they complete goes to the next collection.
        List<Wait> due;
        lock (Gate)
        {
            if (Due.Count == 0)
            {
                return;
            }

            due = Completing;
            due.AddRange(Due);
            Due.Clear();
        }

        try
        {
            foreach (var w in due)
            {
                w.Succeed();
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

    private sealed class Wait(WaitKind kind, double target, Func<bool>? condition, int frame)
    {

        // Continuations go through the awaiter's captured context (the main loop), never inline in the scheduler.
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public WaitKind Kind { get; } = kind;

        public Func<bool>? Condition { get; } = condition;

        public int Frame { get; set; } = frame;

        public CancellationTokenRegistration Registration { get; set; }

        public bool IsFinished => Source.Task.IsCompleted;

        public bool IsDue() => Kind switch
        {
            // A wait registered in frame N is never due before frame N + 1.
            WaitKind.NextFrame => GameTime.FrameCount > Frame,
            WaitKind.ScaledDelay => GameTime.FrameCount > Frame && GameTime.TimeAsDouble >= target - TimeEpsilon,
            WaitKind.UnscaledDelay => GameTime.FrameCount > Frame && GameTime.UnscaledTimeAsDouble >= target - TimeEpsilon,
            _ => false,
        };

        public void Succeed()
        {
            Registration.Dispose();
            Source.TrySetResult();
        }

        public void Fail(Exception ex)
        {
            Registration.Dispose();
            Source.TrySetException(ex);
        }

        public CancellationToken Token { get; set; }

        public void Cancel()
        {
            Source.TrySetCanceled(Token);
        }
    }
}
