using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Joins the completions of a group of requests into one outcome: success once every member succeeded, or the first
/// member's failure (interruptions and cancellations end the batch without calling back). Sends nothing of its own.
/// Built, completed and read on the main thread; done once, then stays done.
/// </summary>
public sealed class FirebaseBatch
{
#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly List<FirebaseAPI> apis = new();
    private readonly Action<bool, string, JObject?>? _onComplete;
    private int remaining;
#pragma warning restore IDE1006

    public FirebaseBatch(IEnumerable<FirebaseAPI?>? apiList, Action<bool, string, JObject?>? onComplete)
    {
        _onComplete = onComplete;
        if (apiList != null)
        {
            foreach (var api in apiList)
            {
                if (api != null && !apis.Any(a => ReferenceEquals(a, api)))
                {
                    apis.Add(api);
                }
            }
        }

        remaining = apis.Count;
        if (apis.Count == 0)
        {
            isDone = true;
            _onComplete?.Invoke(true, string.Empty, null);
            return;
        }

        foreach (var api in apis)
        {
            if (api.Completed)
            {
                HandleResult(api);
                if (isDone)
                {
                    break;
                }
            }
            else
            {
                api.CompletedInternal.Add(HandleResult);
            }
        }
    }

    public IReadOnlyList<FirebaseAPI> Apis => apis;

    public bool isDone { get; private set; }

    public bool keepWaiting => !isDone;

    public bool TransportSuccess { get; private set; } = true;

    public string ErrorCode { get; private set; } = string.Empty;

    public JObject? Result { get; private set; }

    public bool IsServerInterruptionFailure { get; private set; }

    public bool IsRequestCancelled { get; private set; }

    /// <summary>Sends every member not yet posted at once.</summary>
    public void Post()
    {
        foreach (var api in apis.Where(a => !a.IsPostRequested).ToList())
        {
            api.Post();
        }
    }

    /// <summary>Queues every member not yet posted, in list order.</summary>
    public void PostQueue()
    {
        foreach (var api in apis.Where(a => !a.IsPostRequested).ToList())
        {
            api.PostQueue();
        }
    }

    private void HandleResult(FirebaseAPI api)
    {
        if (isDone)
        {
            return;
        }

        if (api.TransportSuccess)
        {
            remaining--;
            if (remaining <= 0)
            {
                isDone = true;
                _onComplete?.Invoke(true, string.Empty, null);
            }

            return;
        }

        TransportSuccess = false;
        ErrorCode = api.ErrorCode;
        Result = api.Result;
        isDone = true;
        IsServerInterruptionFailure = api.IsServerInterruptionFailure;
        IsRequestCancelled = api.IsRequestCancelled;
        if (!IsServerInterruptionFailure && !IsRequestCancelled)
        {
            _onComplete?.Invoke(false, ErrorCode, Result);
        }
    }
}
