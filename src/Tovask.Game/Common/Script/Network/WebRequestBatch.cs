using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Waits for a list of HTTP POST requests: completes once when every member succeeded, or fails at the first member
/// that failed (that member's code, error and result; <c>onComplete</c> is not called then). A member's own callback
/// is replaced by the batch's. Main thread.
/// </summary>
public sealed class WebRequestBatch
{
#pragma warning disable IDE1006, CA1051 // fields kept as the layer documents them
    public readonly List<WebRequestAPI?> apis;
    public int remaining;
    public bool isDone;
    public bool earlyFailed;
    private readonly Action<bool, int, string, JObject?>? onComplete;
#pragma warning restore IDE1006, CA1051

    public WebRequestBatch(IEnumerable<WebRequestAPI?> apiList, Action<bool, int, string, JObject?>? onComplete)
    {
        apis = new List<WebRequestAPI?>(apiList);
        this.onComplete = onComplete;
        remaining = apis.Count;
        foreach (var api in apis)
        {
            if (api == null)
            {
                continue;
            }

            if (api.Completed)
            {
                Handle(api);
            }
            else
            {
                var member = api;
                api.SetCallback((_, _, _, _) => Handle(member));
            }
        }

        TestCompletion();
    }

    public bool TransportSuccess { get; private set; } = true;

    public int Code { get; private set; }

    public string ErrorMsg { get; private set; } = string.Empty;

    public JObject? Result { get; private set; }

    public bool RequestSuccess => TransportSuccess && string.IsNullOrEmpty(ErrorMsg);

    public bool keepWaiting => !isDone;

    private void Handle(WebRequestAPI api)
    {
        if (isDone)
        {
            return;
        }

        if (api.RequestSuccess)
        {
            remaining--;
            TestCompletion();
            return;
        }

        TransportSuccess = false;
        earlyFailed = true;
        Code = api.StatusCode;
        ErrorMsg = api.ErrorCode;
        Result = api.Result;
        isDone = true;
    }

    private void TestCompletion()
    {
        if (isDone || earlyFailed || remaining > 0)
        {
            return;
        }

        TransportSuccess = true;
        Code = 0;
        ErrorMsg = string.Empty;
        Result = null;
        isDone = true;
        onComplete?.Invoke(true, 0, string.Empty, null);
    }
}
