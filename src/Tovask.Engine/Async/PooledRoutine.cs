using System.Runtime.CompilerServices;

namespace tovask.Engine.Async;

/// <summary>
/// Awaiting the pooled routines of the main loop: an <c>async ValueTask</c> method built with
/// <see cref="PoolingAsyncValueTaskMethodBuilder"/> keeps no state machine per call (its box goes back to a pool once
/// awaited), for the routines a battle runs at every spin and action. Awaited plainly under the main loop's context its
/// awaiter would post the rest of the caller to the next frame; awaited with <see cref="Resume(ValueTask)"/> the caller
/// goes on where the routine ended, in the same frame, as an awaited <see cref="Task"/> goes on when it ends on the main
/// loop. Main thread only: the routines awaited so end on the main loop. Await such a routine once, and only there.
/// </summary>
public static class PooledRoutine
{
    /// <summary>The routine awaited so that the caller goes on where it ended (on the main loop, in that frame).</summary>
    public static ConfiguredValueTaskAwaitable Resume(this ValueTask routine) => routine.ConfigureAwait(false);

    /// <summary>
    /// Lets a pooled routine run on without awaiting it, as <see cref="TaskExtensions.Forget(Task)"/> lets a task: a
    /// failure is logged, a cancellation ends quietly. Its end is read by an observer taken from a pool (so the routine's
    /// box goes back to its own pool), at once where the routine ends.
    /// </summary>
    public static void Detach(this ValueTask routine)
    {
        var awaiter = routine.ConfigureAwait(false).GetAwaiter();
        if (awaiter.IsCompleted)
        {
            Observer.Read(awaiter);
            return;
        }

        var observer = Observer.Take();
        observer.Awaiter = awaiter;
        awaiter.UnsafeOnCompleted(observer.Ended);
    }

    /// <summary>The routine awaited so that the caller goes on where it ended (on the main loop, in that frame).</summary>
    public static ConfiguredValueTaskAwaitable<T> Resume<T>(this ValueTask<T> routine) => routine.ConfigureAwait(false);

    private sealed class Observer
    {
        private const int MaxKept = 64;

        // A battle runs some 7 detached routines at once (the units' action cycles, its cutscenes, the intents' exits):
        // twice as many observers are made with the list, which has room for all it keeps, so that none is made in play.
        private const int MadeAhead = 16;
        private static readonly Stack<Observer> Free = NewFree();

        private Observer() => Ended = OnEnded;

        public Action Ended { get; }

        public ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter Awaiter { get; set; }

        private static Stack<Observer> NewFree()
        {
            var free = new Stack<Observer>(MaxKept);
            for (var i = 0; i < MadeAhead; i++)
            {
                free.Push(new Observer());
            }

            return free;
        }

        public static Observer Take() => IsFreeListThread && Free.TryPop(out var kept) ? kept : new Observer();

        public static void Read(ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter awaiter)
        {
            try
            {
                awaiter.GetResult();
            }
            catch (OperationCanceledException)
            {
                // A cancelled routine ends quietly.
            }
#pragma warning disable CA1031 // A detached routine has no awaiter to raise to: its failure is logged, as a forgotten task's is.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "[GameTask] A detached routine failed");
            }
        }

        // The free list belongs to the main loop (a routine ending elsewhere leaves its observer to the collector).
        private static bool IsFreeListThread => FrameScheduler.IsMainThread;

        private void OnEnded()
        {
            var awaiter = Awaiter;
            Awaiter = default;
            Read(awaiter);
            if (IsFreeListThread && Free.Count < MaxKept)
            {
                Free.Push(this);
            }
        }
    }
}
