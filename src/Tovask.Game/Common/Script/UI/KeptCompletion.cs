using System.Threading.Tasks.Sources;

namespace tovask;

/// <summary>
/// A completion made once and used again: each <see cref="Begin"/> gives one awaitable, which ends as that of a
/// <see cref="TaskCompletionSource{TResult}"/> made with <see cref="TaskCreationOptions.RunContinuationsAsynchronously"/>
/// does: its awaiter goes on posted to the synchronization context it awaited under (the main loop's), on the thread
/// pool without one, and an awaiter that comes after the end goes on at once. A cancellation ends it with a
/// <see cref="TaskCanceledException"/>. Await each awaitable once; the completion is free again once its result was
/// read (<see cref="InUse"/>), and is then handed to the release given at construction. Main thread.
/// </summary>
public sealed class KeptCompletion<T> : IValueTaskSource<T>
{
    private readonly SendOrPostCallback _complete;
    private readonly Action<KeptCompletion<T>>? _onFree;
    private ManualResetValueTaskSourceCore<T> _core;
    private SynchronizationContext? _context;
    private bool _awaited;
    private bool _ended = true;
    private T _value = default!;
    private Exception? _error;

    public KeptCompletion(Action<KeptCompletion<T>>? onFree = null)
    {
        _complete = static s => ((KeptCompletion<T>)s!).Complete();
        _onFree = onFree;
    }

    /// <summary>True from <see cref="Begin"/> until the awaiter has read the result.</summary>
    public bool InUse { get; private set; }

    /// <summary>True from <see cref="Begin"/> until the first result, failure or cancellation.</summary>
    public bool IsPending => !_ended;

    /// <summary>Sets the completion up for one more wait and gives that wait.</summary>
    public ValueTask<T> Begin()
    {
        _core.Reset();
        _core.RunContinuationsAsynchronously = false;
        _context = null;
        _awaited = false;
        _ended = false;
        _value = default!;
        _error = null;
        InUse = true;
        return new ValueTask<T>(this, _core.Version);
    }

    public bool TrySetResult(T value) => End(value, null);

    public bool TrySetException(Exception error) => End(default!, error);

    // A completion already ended makes no exception: a popup's close cancels its kept wait whether or not it was begun.
    public bool TrySetCanceled() => !_ended && End(default!, new TaskCanceledException());

    public T GetResult(short token)
    {
        try
        {
            return _core.GetResult(token);
        }
        finally
        {
            InUse = false;
            _onFree?.Invoke(this);
        }
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        // The context is taken here, as an awaited task takes it, and posted to by the end itself (one kept callback).
        _awaited = true;
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 && SynchronizationContext.Current is { } context &&
            context.GetType() != typeof(SynchronizationContext))
        {
            _context = context;
        }

        _core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
    }

    private bool End(T value, Exception? error)
    {
        if (_ended)
        {
            return false;
        }

        _ended = true;
        _value = value;
        _error = error;
        if (!_awaited)
        {
            Complete();
        }
        else if (_context != null)
        {
            _context.Post(_complete, this);
        }
        else
        {
            _core.RunContinuationsAsynchronously = true;
            Complete();
        }

        return true;
    }

    private void Complete()
    {
        var error = _error;
        var value = _value;
        _error = null;
        _value = default!;
        if (error != null)
        {
            _core.SetException(error);
        }
        else
        {
            _core.SetResult(value);
        }
    }
}
