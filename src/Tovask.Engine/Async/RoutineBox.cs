using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace tovask.Engine.Async;

/// <summary>The completion of a waiting routine of <see cref="MainLoopRoutineBuilder"/> or
/// <see cref="MainLoopRoutineBuilder{TResult}"/>; read once, it goes back to its list.</summary>
internal abstract class RoutineBox<TResult> : IValueTaskSource<TResult>, IValueTaskSource
{
    private ManualResetValueTaskSourceCore<TResult> _core;

    public Action MoveNextAction { get; protected init; } = null!;

    public short Version => _core.Version;

    public void SetResult(TResult result) => _core.SetResult(result);

    public void SetException(Exception exception) => _core.SetException(exception);

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, flags);

    public TResult GetResult(short token)
    {
        try
        {
            return _core.GetResult(token);
        }
        finally
        {
            _core.Reset();
            Release();
        }
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    /// <summary>Lets the state machine go and puts the box back on its list (on the main loop).</summary>
    protected abstract void Release();
}

internal sealed class RoutineBox<TResult, TStateMachine> : RoutineBox<TResult>
    where TStateMachine : IAsyncStateMachine
{
    private const int MaxKept = 64;
    private static readonly Stack<RoutineBox<TResult, TStateMachine>> Free = new();

    private RoutineBox()
    {
        MoveNextAction = MoveNext;
        RoutineBoxes.MadeOnThisThread++;
    }

    internal TStateMachine StateMachine = default!;

    public static RoutineBox<TResult, TStateMachine> Take() =>
        FrameScheduler.IsMainThread && Free.TryPop(out var kept) ? kept : new RoutineBox<TResult, TStateMachine>();

    private void MoveNext() => StateMachine.MoveNext();

    /// <summary>Fills the list up to <paramref name="count"/> boxes (no more than it keeps).</summary>
    internal static void Keep(int count)
    {
        while (Free.Count < Math.Min(count, MaxKept))
        {
            Free.Push(new RoutineBox<TResult, TStateMachine>());
        }
    }

    protected override void Release()
    {
        StateMachine = default!;
        if (FrameScheduler.IsMainThread && Free.Count < MaxKept)
        {
            Free.Push(this);
        }
    }
}

/// <summary>How many routine boxes the current thread made, of every routine (tests read it to see boxes come from the
/// lists).</summary>
internal static class RoutineBoxes
{
    [ThreadStatic]
    internal static long MadeOnThisThread;
}
