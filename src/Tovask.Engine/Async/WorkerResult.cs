using System.Runtime.ExceptionServices;

namespace tovask.Engine.Async;

/// <summary>
/// A value worked out on a thread-pool worker for a thread that will need it later and must then have it, whatever
/// the frame: <see cref="Take"/> waits for the worker when it has not finished and gives its value, or throws what it
/// threw. For the start-up's reading ahead, before any frame runs or in place of work done on the spot; work that a
/// frame may go on without is awaited instead.
/// </summary>
public sealed class WorkerResult<T>
{
    private readonly ManualResetEventSlim _done = new(false);
    private Func<T>? _work;
    private T? _value;
    private ExceptionDispatchInfo? _error;

    private WorkerResult()
    {
    }

    /// <summary>True once the worker finished (with a value or an error).</summary>
    public bool IsDone => _done.IsSet;

    /// <summary>Starts <paramref name="work"/> on a worker.</summary>
    public static WorkerResult<T> Start(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var result = new WorkerResult<T> { _work = work };
        ThreadPool.UnsafeQueueUserWorkItem(static r => r.Run(), result, preferLocal: false);
        return result;
    }

    /// <summary>The worker's value, waiting for it when need be; rethrows the worker's exception.</summary>
    public T Take()
    {
        _done.Wait();
        _error?.Throw();
        return _value!;
    }

    private void Run()
    {
        try
        {
            _value = _work!();
        }
        catch (Exception ex)
        {
            _error = ExceptionDispatchInfo.Capture(ex);
        }
        finally
        {
            _work = null;
            _done.Set();
        }
    }
}
