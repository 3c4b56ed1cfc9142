using System.Reflection;
using System.Runtime.CompilerServices;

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
    private RoutineBox<bool>? _box;
    private Exception? _failure;

    public static MainLoopRoutineBuilder Create() => default;

    /// <summary>
    /// Makes ahead, on the main loop, the boxes of <paramref name="count"/> waits of <paramref name="routine"/> (a
    /// method built with this builder or with <see cref="MainLoopRoutineBuilder{TResult}"/>) together, so that its first waits in play take them from its list; the routine
    /// is not run. A list that holds as many already is left as it is.
    /// </summary>
    public static void KeepBoxes(MethodInfo routine, int count)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var builder = routine.GetCustomAttribute<AsyncMethodBuilderAttribute>()?.BuilderType;
        var result = builder == typeof(MainLoopRoutineBuilder) ? typeof(bool)
            : builder == typeof(MainLoopRoutineBuilder<>) && routine.ReturnType.IsGenericType ? routine.ReturnType.GetGenericArguments()[0]
            : null;
        if (result == null ||
            routine.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType is not { ContainsGenericParameters: false } machine)
        {
            throw new ArgumentException($"{routine.Name} is not a routine of the main loop's builder.", nameof(routine));
        }

        if (!FrameScheduler.IsMainThread)
        {
            return;
        }

        var box = typeof(RoutineBox<,>).MakeGenericType(result, machine);
        if (!Keepers.TryGetValue(box, out var keep))
        {
            keep = box.GetMethod(nameof(RoutineBox<bool, IAsyncStateMachine>.Keep), BindingFlags.Static | BindingFlags.NonPublic)!
                .CreateDelegate<Action<int>>();
            Keepers[box] = keep;
        }

        keep(count);
    }

    // The box lists' keep of each routine, made once for the process (main thread only): a reflected call made at every
    // battle's set-up would compile a new call stub whenever the runtime let its reflection cache go, native code that
    // stays for the rest of the process.
    private static readonly Dictionary<Type, Action<int>> Keepers = new();

    /// <summary><see cref="KeepBoxes(MethodInfo, int)"/> for the routine named <paramref name="routine"/> that
    /// <paramref name="owner"/> declares, of any access.</summary>
    public static void KeepBoxes(Type owner, string routine, int count)
    {
        ArgumentNullException.ThrowIfNull(owner);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        KeepBoxes(owner.GetMethod(routine, declared) ?? throw new ArgumentException($"{owner.Name} declares no {routine}.", nameof(routine)), count);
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

    public void SetResult() => _box?.SetResult(true);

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
    private RoutineBox<bool> BoxOf<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_box != null)
        {
            return _box;
        }

        var box = RoutineBox<bool, TStateMachine>.Take();
        _box = box;
        box.StateMachine = stateMachine;
        return box;
    }
}

