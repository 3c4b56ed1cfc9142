using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// One server request: the callable function it sends, its parameters, the flags that tell the posting manager how to
/// treat it, its handlers and callbacks, its outcome and the delegation to its local server handler. A routine can wait on it
/// (<see cref="keepWaiting"/>, <see cref="WaitAsync"/>) until it is completed. Single-use: built, posted once, completed
/// once. Built, posted, completed and read on the main thread only.
/// </summary>
public abstract class FirebaseAPI
{
    public const string UnknownApiName = "Unknown";

    /// <summary>The error code of a request that no local server rule answers.</summary>
    public const string LocalRuleMissing = "LOCAL_RULE_MISSING";

    private static readonly Dictionary<string, int> ApiPostCounts = new(StringComparer.Ordinal);

#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly List<Action<bool, string, JObject?>> mCallback = new();
    private string? _api;
    private Dictionary<string, object?>? mParam;
#pragma warning restore IDE1006
    private bool _postRequested;
    private bool _suppressFailureHandlers;
    private bool _suppressCompletionCallback;

    /// <summary>While queued or in flight the request holds the loading overlay.</summary>
    public bool EnableLoadingIndicator { get; set; } = true;

    /// <summary>Without an own failure handler, the default failure handler runs on failure.</summary>
    public bool UseDefaultErrorHandling { get; set; } = true;

    /// <summary>The default success handler replaces the account data instead of merging it.</summary>
    public bool IsReplaceData { get; set; }

    /// <summary>Answer from the local server handler instead of the remote server.</summary>
    public bool LocalAPI { get; set; }

    public DateTime StartTime { get; } = DateTime.Now;

    public bool Completed { get; private set; }

    public bool IsServerInterruptionFailure { get; private set; }

    public bool IsRequestCancelled { get; private set; }

    public bool TransportSuccess { get; private set; }

    /// <summary>The whole answer envelope, also for failures.</summary>
    public JObject? Response { get; private set; }

    /// <summary>The "data" member of a successful answer.</summary>
    public JObject? Result { get; private set; }

    public string ErrorCode { get; private set; } = string.Empty;

    /// <summary>Infrastructure hooks (batches, waiting services); they run even when the callback is suppressed.</summary>
    public List<Action<FirebaseAPI>> CompletedInternal { get; } = new();

    /// <summary>Own failure handlers; when any is attached the default failure handler does not run.</summary>
    public List<Action<FirebaseAPI>> OnTransportFail { get; } = new();

    /// <summary>Own success handlers; when any is attached the default success handler does not run.</summary>
    public List<Action<FirebaseAPI>> OnTransportSuccess { get; } = new();

    /// <summary>The default failure handler the game context installs at start-up.</summary>
    public static List<Action<FirebaseAPI>> OnDefaultTransportFailHandler { get; } = new();

    /// <summary>The default success handler the game context installs at start-up.</summary>
    public static List<Action<FirebaseAPI>> DefaultTransportSuccessHandler { get; } = new();

    public bool keepWaiting => !Completed;

    public bool IsPostRequested => _postRequested;

    public bool IsPosting => _postRequested && !Completed;

    public bool IsError => !string.IsNullOrEmpty(ErrorCode);

    /// <summary>The parameters, created from the family's defaults on first read.</summary>
    public Dictionary<string, object?> Param => mParam ??= _CloneDefaultParam();

    public virtual bool RequiresGameSession => false;

    public virtual bool BlockedDuringMaintenance => false;

    public virtual string? API => _api;

    public virtual FirebaseApiTarget ApiTarget => FirebaseApiTarget.Active;

    /// <summary>Whether the callback and failure handlers are skipped (interruptions and cancellations).</summary>
    internal bool IsCompletionSuppressed => _suppressCompletionCallback;

#pragma warning disable IDE1006 // named as the request base documents it
    /// <summary>The callable names with requests between their start and their completion, and their counts.</summary>
    public static IReadOnlyDictionary<string, int> API_POST_COUNT_DICTIONARY => ApiPostCounts;
#pragma warning restore IDE1006

    /// <summary>True while any callable has a request in flight.</summary>
    public static bool WaitingForResponse() => ApiPostCounts.Count > 0;

    public static int GetAPIPostCount(FirebaseAPI? request) =>
        request != null && ApiPostCounts.TryGetValue(request.API ?? UnknownApiName, out var count) ? count : 0;

    /// <summary>Forgets the in-flight counts and the default handlers (tests).</summary>
    internal static void ResetStatics()
    {
        ApiPostCounts.Clear();
        OnDefaultTransportFailHandler.Clear();
        DefaultTransportSuccessHandler.Clear();
    }

    /// <summary>Seconds the local answer waits, drawn uniformly from [0, 0.8].</summary>
    public virtual float GetTestResponseDelayTime() => GlobalRandom.Range(0f, 0.8f);

    public FirebaseAPI SetAPI(string? name)
    {
        _api = name;
        return this;
    }

    public FirebaseAPI SetParam(IReadOnlyDictionary<string, object?>? parameters)
    {
        mParam = _CloneDefaultParam();
        if (parameters != null)
        {
            foreach (var pair in parameters)
            {
                mParam[pair.Key] = pair.Value;
            }
        }

        return this;
    }

    public FirebaseAPI Add(string key, object? value)
    {
        Param[key] = value;
        return this;
    }

    /// <summary>Replaces every callback with <paramref name="callback"/> (null clears them).</summary>
    public void SetCallback(Action<bool, string, JObject?>? callback)
    {
        mCallback.Clear();
        if (callback != null)
        {
            mCallback.Add(callback);
        }
    }

    public FirebaseAPI AddCallback(Action<bool, string, JObject?>? callback)
    {
        if (callback != null)
        {
            mCallback.Add(callback);
        }

        return this;
    }

    /// <summary>Resumes on the main loop once the request is completed.</summary>
    public Task WaitAsync(CancellationToken ct = default) =>
        Completed ? Task.CompletedTask : GameTask.WaitUntil(() => Completed, ct);

    public bool TryReservePost()
    {
        if (_postRequested)
        {
            return false;
        }

        _postRequested = true;
        return true;
    }

    public void MarkServerInterruptionFailure()
    {
        IsServerInterruptionFailure = true;
        SuppressFailureCompletion();
    }

    public void MarkRequestCancelled()
    {
        IsRequestCancelled = true;
        SuppressFailureCompletion();
    }

    public void SuppressFailureCompletion()
    {
        _suppressFailureHandlers = true;
        _suppressCompletionCallback = true;
    }

    /// <summary>The local server's answer: this request's handler run on the server's view of the stored account.</summary>
    public JObject GetLocalResponse()
    {
        using var server = ServerView.Open();
        return _CreateLocalResponse(server);
    }

    public virtual void PostStart()
    {
        var key = API ?? UnknownApiName;
        ApiPostCounts[key] = ApiPostCounts.TryGetValue(key, out var count) ? count + 1 : 1;
        Completed = false;
        _suppressFailureHandlers = false;
        _suppressCompletionCallback = false;
        IsServerInterruptionFailure = false;
        IsRequestCancelled = false;
    }

    public virtual void PostComplete(bool isTransportSuccess, string? errorCode, JObject? response)
    {
        var key = API ?? UnknownApiName;
        if (ApiPostCounts.TryGetValue(key, out var count))
        {
            if (count < 2)
            {
                ApiPostCounts.Remove(key);
            }
            else
            {
                ApiPostCounts[key] = count - 1;
            }
        }

        TransportSuccess = isTransportSuccess && string.IsNullOrEmpty(errorCode);
        ErrorCode = errorCode ?? string.Empty;
        Response = response;
        Result = null;
        if (response != null && TransportSuccess)
        {
            var stamp = response["timeStamp"];
            if (stamp != null && stamp.Type is JTokenType.Integer or JTokenType.Float)
            {
                Timef.timestamp = stamp.Value<long>();
            }

            Result = response["data"] as JObject;
        }

        FinishPost();
    }

    protected abstract Dictionary<string, object?> _CloneDefaultParam();

    /// <summary>
    /// The request's local server handler, one line that hands the server's view and the request to the callable's
    /// handler (Script/API/LocalServer). A request without a handler of its own is a fault of this client: it fails
    /// loudly (500 <see cref="LocalRuleMissing"/> and an error line naming the call) rather than passing as a success
    /// that changed nothing.
    /// </summary>
    protected virtual JObject _CreateLocalResponse(ServerView server)
    {
        _ = server;
        Log.Error("[Firebase] " + (API ?? UnknownApiName) + " has no local rule; the request fails with " + LocalRuleMissing);
        return CallEnvelope.Refuse(500, LocalRuleMissing);
    }

    protected virtual void FinishPost()
    {
        // What the handlers and the callbacks save (the merged answer, then the run it ends) is committed to the device
        // store once, as they return: one transaction instead of one per save, before anything else runs.
        using var saves = tovask.Engine.Storage.KeyValueStore.Batch();
        Guard(() =>
        {
            if (TransportSuccess)
            {
                HandleTransportSuccess();
            }
            else if (!_suppressFailureHandlers)
            {
                HandleTransportFail();
            }
        }, "handler");
        Completed = true;
        Guard(() =>
        {
            foreach (var hook in CompletedInternal.ToArray())
            {
                Guard(() => hook(this), "completion hook");
            }
        }, "completion hooks");
        Guard(() =>
        {
            if (_suppressCompletionCallback)
            {
                return;
            }

            foreach (var callback in mCallback.ToArray())
            {
                Guard(() => callback(TransportSuccess, ErrorCode, Result), "callback");
            }
        }, "callbacks");
    }

    protected virtual void HandleTransportSuccess() =>
        RunHandlers(OnTransportSuccess.Count > 0 ? OnTransportSuccess : DefaultTransportSuccessHandler);

    protected virtual void HandleTransportFail()
    {
        if (OnTransportFail.Count > 0)
        {
            RunHandlers(OnTransportFail);
        }
        else if (UseDefaultErrorHandling)
        {
            RunHandlers(OnDefaultTransportFailHandler);
        }
    }

    private void RunHandlers(List<Action<FirebaseAPI>> handlers)
    {
        foreach (var handler in handlers.ToArray())
        {
            handler(this);
        }
    }

    private void Guard(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Firebase] " + (API ?? UnknownApiName) + " " + what + " failed");
        }
    }
}
