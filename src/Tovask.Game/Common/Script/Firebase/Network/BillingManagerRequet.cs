namespace tovask;

/// <summary>
/// The wait object of the store billing wrapper's two long operations (store initialisation, product loading): carries
/// the outcome to an optional callback and to whoever waits on it. Completed once, on the main thread.
/// </summary>
public sealed class BillingManagerRequet
{
#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly Action<bool, int, string>? callback;
#pragma warning restore IDE1006

    public BillingManagerRequet(Action<bool, int, string>? callback)
    {
        this.callback = callback;
    }

    public bool Completed { get; private set; }

    /// <summary>0 for success, -1 for failure.</summary>
    public int Code { get; private set; }

    public string? Error { get; private set; }

    public bool IsSuccess { get; private set; }

    public bool keepWaiting => !Completed;

    public void CompleteFunc(bool success, int code, string errorCode)
    {
        Error = errorCode;
        IsSuccess = success;
        Code = code;
        callback?.Invoke(success, code, errorCode);
        Completed = true;
    }

    public void SetComplete(bool flag) => Completed = flag;
}
