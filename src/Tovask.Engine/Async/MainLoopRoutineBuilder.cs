using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace tovask.Engine.Async;

/// <summary>
/// Builds an <c>async ValueTask</c> routine of the main loop whose state machine, once it waits, lives in a box taken
/// from a free list of the main loop's own (one list per routine), handed back when its end is read. The runtime's
/// pooling builder keeps one box per routine for the thread and one per processor core, so routines of which several
/// wait at once (one per icon of a row) and a main thread that moves between cores make new boxes; this one keeps as
/// many as waited together. It ends as the pooling builder's routines end: the continuation of the one awaiting it runs
/// at once where the routine ends. Await it once, and only there (<see cref="PooledRoutine.Resume(ValueTask)"/> or
/// <see cref="PooledRoutine.Detach(ValueTask)"/>). A routine that waits off the main loop takes a new box and leaves it
/// to the collector.
/// </summary>
public struct MainLoopRoutineBuilder
{
    private RoutineBox? _box;
    private Exception? _failure;

    public static MainLoopRoutineBuilder Create() => default;

    /// <summary>
    /// Makes ahead, on the main loop, the boxes of <paramref name="count"/> waits of <paramref name="routine"/> (a
    /// method built with this builder) together, so that its first waits in play take them from its list; the routine
    /// is not run. A list that holds as many already is left as it is.
    /// </summary>
    public static void KeepBoxes(MethodInfo routine, int count)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.GetCustomAttribute<AsyncMethodBuilderAttribute>()?.BuilderType != typeof(MainLoopRoutineBuilder) ||
            routine.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType is not { ContainsGenericParameters: false } machine)
        {
            throw new ArgumentException($"{routine.Name} is not a routine of the main loop's builder.", nameof(routine));
        }

        if (!FrameScheduler.IsMainThread)
        {
            return;
        }

        typeof(RoutineBox<>).MakeGenericType(machine)
            .GetMethod(nameof(RoutineBox<IAsyncStateMachine>.Keep), BindingFlags.Static | BindingFlags.NonPublic)!
            .Invoke(null, [count]);
    }

    /// <summary>The routine: completed when it ended without waiting, else its box's.</summary>
    public ValueTask Task
    {
        get
        {
            if (_box != null)
            {
                return new ValueTask(_box, _box.Version);
            }

            return _failure == null ? default : ValueTask.FromException(_failure);
        }
    }

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
        // The box holds the state machine itself.
    }

    public void SetResult() => _box?.SetResult();

    public void SetException(Exception exception)
    {
        if (_box != null)
        {
            _box.SetException(exception);
        }
        else
        {
            _failure = exception;
        }
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(BoxOf(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(BoxOf(ref stateMachine).MoveNextAction);

    /// <summary>The box of the routine, taken at its first wait: the state machine (with this builder in it, its box
    /// set first) is copied into it and goes on from there.</summary>
    private RoutineBox BoxOf<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_box != null)
        {
            return _box;
        }

        var box = RoutineBox<TStateMachine>.Take();
        _box = box;
        box.StateMachine = stateMachine;
        return box;
    }
}

/// <summary>The completion of a waiting routine of <see cref="MainLoopRoutineBuilder"/>; read once, it goes back to its list.</summary>
internal abstract class RoutineBox : IValueTaskSource
{
    private ManualResetValueTaskSourceCore<bool> _core;

    public Action MoveNextAction { get; protected init; } = null!;

    public short Version => _core.Version;

    public void SetResult() => _core.SetResult(true);

    public void SetException(Exception exception) => _core.SetException(exception);

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, flags);

    public void GetResult(short token)
    {
        try
        {
            _core.GetResult(token);
        }
        finally
        {
            _core.Reset();
            Release();
        }
    }

    /// <summary>Lets the state machine go and puts the box back on its list (on the main loop).</summary>
    protected abstract void Release();
}

internal sealed class RoutineBox<TStateMachine> : RoutineBox
    where TStateMachine : IAsyncStateMachine
{
    private const int MaxKept = 64;
    private static readonly Stack<RoutineBox<TStateMachine>> Free = new();

    private RoutineBox() => MoveNextAction = MoveNext;

    internal TStateMachine StateMachine = default!;

    public static RoutineBox<TStateMachine> Take() =>
        FrameScheduler.IsMainThread && Free.TryPop(out var kept) ? kept : new RoutineBox<TStateMachine>();

    private void MoveNext() => StateMachine.MoveNext();

    /// <summary>Fills the list up to <paramref name="count"/> boxes (no more than it keeps).</summary>
    internal static void Keep(int count)
    {
        while (Free.Count < Math.Min(count, MaxKept))
        {
            Free.Push(new RoutineBox<TStateMachine>());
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
