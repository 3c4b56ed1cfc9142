namespace tovask.Backend.Documents;

/// <summary>
/// A snapshot listener on one document. <see cref="ListenerTask"/> completes when the listener is stopped and fails
/// when the service ends it with an error. Main thread only.
/// </summary>
public sealed class ListenerRegistration
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<ListenerRegistration> _remove;

    internal ListenerRegistration(string path, Action<DocumentSnapshot> callback, Action<ListenerRegistration> remove)
    {
        Path = path;
        Callback = callback;
        _remove = remove;
    }

    public string Path { get; }

    public Task ListenerTask => _completion.Task;

    public bool IsStopped { get; private set; }

    internal Action<DocumentSnapshot> Callback { get; }

    public void Stop()
    {
        if (IsStopped)
        {
            return;
        }

        IsStopped = true;
        _remove(this);
        _completion.TrySetResult();
    }

    /// <summary>Ends the listener with an error, as the service does when it refuses or loses the subscription.</summary>
    public void Fail(Exception error)
    {
        if (IsStopped)
        {
            return;
        }

        IsStopped = true;
        _remove(this);
        _completion.TrySetException(error);
    }
}
