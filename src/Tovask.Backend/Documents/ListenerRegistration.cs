namespace tovask.Backend.Documents;

/// <summary>
/// A snapshot listener on one document or on one query of a collection. <see cref="ListenerTask"/> completes when the
/// listener is stopped and fails when the service ends it with an error. Main thread only.
/// </summary>
public sealed class ListenerRegistration
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<ListenerRegistration> _remove;

    internal ListenerRegistration(string path, bool isQuery, Action<bool> deliver, Action<ListenerRegistration> remove)
    {
        Path = path;
        IsQuery = isQuery;
        Deliver = deliver;
        _remove = remove;
    }

    /// <summary>The document's path, or the collection's for a query listener.</summary>
    public string Path { get; }

    internal bool IsQuery { get; }

    public Task ListenerTask => _completion.Task;

    public bool IsStopped { get; private set; }

    /// <summary>Hands the listener the stored state (true: marked as coming from the device's cache).</summary>
    internal Action<bool> Deliver { get; }

    /// <summary>Whether a write of the document at <paramref name="documentPath"/> concerns this listener.</summary>
    internal bool Follows(string documentPath) =>
        IsQuery ? documentPath.Length > Path.Length + 1 && documentPath.StartsWith(Path + "/", StringComparison.Ordinal)
                  && documentPath.IndexOf('/', Path.Length + 1) < 0
                : string.Equals(documentPath, Path, StringComparison.Ordinal);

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
