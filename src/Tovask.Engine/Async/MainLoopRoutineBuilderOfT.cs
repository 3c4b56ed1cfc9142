using System.Runtime.CompilerServices;

namespace tovask.Engine.Async;

/// <summary>
/// <see cref="MainLoopRoutineBuilder"/> for an <c>async ValueTask&lt;TResult&gt;</c> routine of the main loop: its
/// state machine, once it waits, lives in a box taken from the routine's own free list (made ahead with
/// <see cref="MainLoopRoutineBuilder.KeepBoxes"/>), handed back when its result is read. It ends as the pooling
/// builder's routines end. Await it once, and only there (<see cref="PooledRoutine.Resume{T}(ValueTask{T})"/>).
/// </summary>
public struct MainLoopRoutineBuilder<TResult>
{
    private RoutineBox<TResult>? _box;
    private Exception? _failure;
    private TResult _result;

    public static MainLoopRoutineBuilder<TResult> Create() => default;

    /// <summary>The routine: its result when it ended without waiting, else its box's.</summary>
    public ValueTask<TResult> Task
    {
        get
        {
            if (_box != null)
            {
                return new ValueTask<TResult>(_box, _box.Version);
            }

            return _failure == null ? new ValueTask<TResult>(_result) : ValueTask.FromException<TResult>(_failure);
        }
    }

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
        // The box holds the state machine itself.
    }

    public void SetResult(TResult result)
    {
        if (_box != null)
        {
            _box.SetResult(result);
        }
        else
        {
            _result = result;
        }
    }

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
    private RoutineBox<TResult> BoxOf<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_box != null)
        {
            return _box;
        }

        var box = RoutineBox<TResult, TStateMachine>.Take();
        _box = box;
        box.StateMachine = stateMachine;
        return box;
    }
}
