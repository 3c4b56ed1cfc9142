namespace tovask.Engine.Async;

/// <summary>
/// A one-permit lock that waits without blocking: <see cref="WaitAsync"/> completes at once when the permit is free,
/// otherwise when an earlier holder releases it (first come, first served). A waiter whose token is cancelled gives up
/// its place and fails with the cancellation, without taking the permit. Unlike a semaphore, no part of a wait or its
/// cancellation runs on a worker thread: continuations resume through the awaiter's context (the main loop).
/// Main thread.
/// </summary>
public sealed class AsyncLock
{
    private readonly LinkedList<Waiter> _waiters = new();
    private bool _held;

    /// <summary>True while a holder has the permit.</summary>
    public bool IsHeld => _held;

    public Task WaitAsync(CancellationToken token = default)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        if (!_held)
        {
            _held = true;
            return Task.CompletedTask;
        }

        return Enqueue(token);
    }

    // Apart from the free path: what the cancellation callback captures is made only for a wait that queues.
    private Task Enqueue(CancellationToken token)
    {
        var waiter = new Waiter();
        var node = _waiters.AddLast(waiter);
        if (token.CanBeCanceled)
        {
            waiter.Registration = token.Register(() =>
            {
                if (node.List != null)
                {
                    _waiters.Remove(node);
                }

                waiter.Source.TrySetCanceled(token);
            });
        }

        return waiter.Source.Task;
    }

    /// <summary>Hands the permit to the next waiter, or frees it.</summary>
    public void Release()
    {
        while (_waiters.First is { } first)
        {
            _waiters.RemoveFirst();
            first.Value.Registration.Dispose();
            if (first.Value.Source.TrySetResult())
            {
                return;
            }
        }

        _held = false;
    }

    private sealed class Waiter
    {
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenRegistration Registration { get; set; }
    }
}
