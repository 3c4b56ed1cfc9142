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

    /// <summary>The routine awaited so that the caller goes on where it ended (on the main loop, in that frame).</summary>
    public static ConfiguredValueTaskAwaitable<T> Resume<T>(this ValueTask<T> routine) => routine.ConfigureAwait(false);
}
