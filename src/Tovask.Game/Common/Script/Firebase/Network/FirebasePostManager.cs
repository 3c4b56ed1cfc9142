/*
 * Sends server requests for the game and settles how they end. Post and PostQueue both reserve the
 * request and end up in ExecutePost, the queue by way of the _UpdatePostQueue loop. ExecutePost
 * checks the access state, notes the current generation and interruption revision, and launches a
 * local or a remote routine. That routine boils the answer or exception down to a code and an
 * envelope, lets a newer cancellation or interruption override them, and hands them to
 * CompleteRequest, which ignores a request that is already completed. A session or maintenance
 * error in an answer also changes the shared runtime state, which fails other queued and in-flight
 * requests it blocks.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The one sender of server requests. Sends a request at once (<see cref="Post"/>) or through a queue that sends one
/// request at a time (<see cref="PostQueue"/>), adds the game session id to session-bound requests, answers through the
/// local server or the remote app, and turns every outcome into exactly one completion of the request. Owns the
/// server-access state. Lives for the whole application (created on first use, <see cref="Instance"/>); every member
/// runs on the main thread, and the asynchronous calls resume on the main loop before they touch any state.
/// Kept whole: sending, the queue, the session id and the server-access state stay in one place so that every request
/// completes exactly once against the same state.
/// </summary>
public sealed class FirebasePostManager
{
    /// <summary>
    /// Held on from the first queued request with a loading indicator until the last such request
    /// is done, rather than once per request.
    /// </summary>
    public const string PostQueueLoadingKey = "PostQueue";
    /// <summary>
    /// Enabled once for each sent request that shows an indicator and disabled once when that
    /// request ends, so calls running side by side hold it together.
    /// </summary>
    public const string RequestLoadingKey = "WWW";
    /// <summary>
    /// The failure code of a remote request when no resolver is installed or the resolver gives no
    /// app.
    /// </summary>
    public const string AppNotReadyErrorCode = "FirebaseAppNotReady";

    private static FirebasePostManager? _instance;

#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly Queue<FirebaseAPI> mPostQueue = new();
    /// <summary>
    /// Queued requests that show an indicator, including the one the loop is running now. The set
    /// decides when PostQueueLoadingKey goes on and off.
    /// </summary>
    private readonly HashSet<FirebaseAPI> _queueLoadingRequests = new();
    /// <summary>
    /// Filled by ExecutePost after the access check and emptied by CompleteRequest, so a request
    /// refused before sending does not appear here.
    /// </summary>
    private readonly HashSet<FirebaseAPI> _inFlightRequests = new();
    /// <summary>
    /// Requests for which RequestLoadingKey is on now. Removal succeeds once per request, which
    /// keeps Enable and Disable paired even when completion and a finally block both ask for it.
    /// </summary>
    private readonly HashSet<FirebaseAPI> _requestLoadingRequests = new();
    private readonly FirebaseRuntimeState _runtimeState = new();
    /// <summary>
    /// Ends the queue loop and is passed to the running calls. It is cancelled only by
    /// ResetInstance, so CancelPendingRequests leaves the queue loop alive.
    /// </summary>
    private readonly CancellationTokenSource _lifetime = new();
    private IKeyReferenceCounter? _keyReferenceCounter;
    /// <summary>
    /// Raised by CancelPendingRequests. A routine keeps the value it was launched with, and a
    /// difference on return means its request was cancelled in the meantime.
    /// </summary>
    private int _requestGeneration;
    private bool isInit;
#pragma warning restore IDE1006

    /// <summary>While set, the queue takes no request. Nothing in the game sets it.</summary>
    public static bool PausePost { get; set; }

    /// <summary>
    /// Asks whether a manager exists without creating one, which reading Instance would do.
    /// </summary>
    public static bool HasInstance => _instance != null;

    /// <summary>The process's posting manager, created (and its queue started) on first use.</summary>
    public static FirebasePostManager Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new FirebasePostManager();
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>
    /// Resolves the remote app and functions region of a target; installed by the back-end manager. Without one, or
    /// when it gives no app, remote requests fail with "FirebaseAppNotReady".
    /// </summary>
    public static Func<FirebaseApiTarget, (ICallableFunctionsApp? App, string Region)>? RemoteAppResolver { get; set; }

    /// <summary>The signed-in caller's back-end ID token, sent with each local call beside its parameters; installed by
    /// the back-end manager. Without one, or when it gives none, calls go without a token.</summary>
    public static Func<string?>? AuthTokenProvider { get; set; }

    public FirebaseRuntimeState RuntimeState => _runtimeState;

    /// <summary>The loading overlay's key counter; a plain counter is made on first use when none is registered.</summary>
    public IKeyReferenceCounter ReferenceCounter => _keyReferenceCounter ??= new KeyReferenceCounter();

    /// <summary>Number of requests waiting in the queue.</summary>
    public int QueuedCount => mPostQueue.Count;

    /// <summary>Number of requests started and not completed.</summary>
    public int InFlightCount => _inFlightRequests.Count;

    /// <summary>Stops the queue and forgets the manager (tests and shutdown).</summary>
    public static void ResetInstance()
    {
        if (_instance == null)
        {
            return;
        }

        // The loop's routine holds on to its manager, so dropping the reference alone would leave
        // the old loop running. The static resolver, token provider and PausePost keep their
        // values for the next instance.
        _instance._lifetime.Cancel();
        _instance = null;
    }

    /// <summary>
    /// Null is allowed: the next read of ReferenceCounter then makes a plain counter.
    /// </summary>
    public void SetReferenceCounter(IKeyReferenceCounter? counter) => _keyReferenceCounter = counter;

    public void SubscribeServerInterrupted(Action<FirebaseServerInterruption> handler) => _runtimeState.SubscribeInterrupted(handler);

    public void UnsubscribeServerInterrupted(Action<FirebaseServerInterruption> handler) => _runtimeState.UnsubscribeInterrupted(handler);

    public void SubscribeServerAccessRestored(Action handler) => _runtimeState.SubscribeAccessRestored(handler);

    public void UnsubscribeServerAccessRestored(Action handler) => _runtimeState.UnsubscribeAccessRestored(handler);

    /// <summary>Sends the request at once, beside the queue. Null and already-posted requests are ignored.</summary>
    public void Post(FirebaseAPI? request)
    {
        // The reservation is what stops a double send: a request that is already posted or queued
        // gives false here and is left untouched.
        if (!TryReservePost(request))
        {
            return;
        }

        ExecutePost(request!);
    }

    /// <summary>Appends the request to the queue, or fails it at once when access is refused for it now.</summary>
    public void PostQueue(FirebaseAPI? request)
    {
        if (!TryReservePost(request))
        {
            return;
        }

        // Refusing here spares the caller the wait in the queue. ExecutePost checks again, because
        // the state can change while the request waits its turn.
        var failure = _runtimeState.TryGetRequestFailure(request);
        if (failure.Found)
        {
            // A refused request still goes through start and then completion, the same order as
            // one that was sent.
            request!.PostStart();
            CompleteRequest(request, false, failure.ErrorCode, CallEnvelope.Failure(failure.ErrorCode, failure.Message));
            return;
        }

        RegisterQueueLoading(request!);
        mPostQueue.Enqueue(request!);
    }

    public bool TryReservePost(FirebaseAPI? request) => request != null && request.TryReservePost();

    /// <summary>
    /// The id is read when a request is executed, so requests already waiting in the queue go out
    /// with the new one.
    /// </summary>
    public void SetGameSession(string sessionId) => _runtimeState.SetSession(sessionId);

    public void ClearGameSession(bool clearInvalidState) => _runtimeState.ClearSession(clearInvalidState);

    /// <summary>Applies the maintenance state; entering it fails the requests it blocks.</summary>
    public void UpdateMaintenanceState(bool maintenance, string? message)
    {
        if (!maintenance)
        {
            _runtimeState.ExitMaintenance();
            return;
        }

        // EnterMaintenance tells whether the state was entered; only then are the waiting and
        // running requests gone through.
        if (_runtimeState.EnterMaintenance(message))
        {
            FailBlockedRequests();
        }
    }

    /// <summary>Cancels every queued and in-flight request; their late answers are dropped.</summary>
    public void CancelPendingRequests()
    {
        // Raised before anything is completed, so that a routine still waiting sees the
        // difference. Example: a call sent at generation 0 returns when the counter is 1; its
        // error code no longer changes the runtime state, and its result is replaced by the
        // cancelled code.
        _requestGeneration++;
        CancelQueuedRequests();
        CancelInFlightRequests();
    }

    public void ResetRuntimeState(bool notifyAccessRestored)
    {
        // Cancelling also moves the generation on, so a late session or maintenance error from
        // before the reset cannot mark the state that was just cleared.
        CancelPendingRequests();
        _runtimeState.Reset(notifyAccessRestored);
    }

    private void Init()
    {
        // A second loop would take requests from the same queue at the same time and break the
        // rule of one queued request at a time.
        if (isInit)
        {
            return;
        }

        isInit = true;
        var token = _lifetime.Token;
        Launch(() => _UpdatePostQueue(token));
    }

    // Runs a routine on the main loop whoever starts it, without tying it to the caller's context; a failure is logged.
    private static void Launch(Func<Task> routine) =>
        GameTask.RunOnMainThread(routine).ContinueWith(
            static t => Log.Exception(t.Exception!.GetBaseException(), "[Firebase] A request routine failed"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    /// <summary>
    /// Kept in a field so that idle waits reuse one delegate. Its condition must match what the
    /// empty-queue branch can act on: a request to send, or a loading key left on with nobody in
    /// the set.
    /// </summary>
    private Func<bool>? _queueHasWork;

    /// <summary>
    /// Takes one request, runs it, and polls once per frame until it is completed by an answer, a
    /// block or a cancellation. Only then does the next one start, so queued requests finish in the
    /// order they are taken.
    /// </summary>
    private async Task _UpdatePostQueue(CancellationToken ct)
    {
        try
        {
            while (!ct.IsCancellationRequested)
            {
                if (mPostQueue.Count == 0)
                {
                    // Covers a key that is still on although no queued request holds it any more;
                    // normally CompleteQueueLoading has already switched it off.
                    if (_queueLoadingRequests.Count == 0 && ReferenceCounter.IsContain(PostQueueLoadingKey))
                    {
                        ReferenceCounter.Disable(PostQueueLoadingKey);
                    }

                    // Idle: one wait until there is work (or the loading mark to drop), not a wait every frame.
                    _queueHasWork ??= () => mPostQueue.Count > 0 || (_queueLoadingRequests.Count == 0 && ReferenceCounter.IsContain(PostQueueLoadingKey));
                    await GameTask.WaitUntil(_queueHasWork, ct);
                    continue;
                }

                // Tested before the request is taken out, so a paused queue keeps its order. A
                // request already running is not held back, and neither are those sent with Post.
                if (PausePost)
                {
                    await GameTask.NextFrame(ct);
                    continue;
                }

                // From here on the request is no longer in the queue, so it is reached through
                // _inFlightRequests when something must fail or cancel it.
                var request = mPostQueue.Dequeue();
                if (!request.Completed)
                {
                    ExecutePost(request);
                    // Skipped when ExecutePost refused the request, since it is then completed on
                    // return.
                    while (!request.Completed)
                    {
                        await GameTask.NextFrame(ct);
                    }
                }

                // Done only after completion, so the key stays on without a gap while more
                // requests with an indicator are waiting.
                CompleteQueueLoading(request);
            }
        }
        catch (OperationCanceledException)
        {
            // The manager was shut down; the loop ends quietly.
        }
    }

    /// <summary>
    /// Shared last step of both ways of sending. It returns as soon as the routine is launched, and
    /// the outcome arrives later through CompleteRequest, except for a refusal, which completes the
    /// request right here.
    /// </summary>
    private void ExecutePost(FirebaseAPI request)
    {
        request.PostStart();
        var failure = _runtimeState.TryGetRequestFailure(request);
        if (failure.Found)
        {
            CompleteRequest(request, false, failure.ErrorCode, CallEnvelope.Failure(failure.ErrorCode, failure.Message));
            return;
        }

        if (request.RequiresGameSession)
        {
            // Written at sending time, so a request that waited in the queue carries the session
            // id of now and not the one from when it was queued.
            request.Param["sessionId"] = _runtimeState.SessionId;
        }

        // Both marks are taken before the launch; a cancellation or interruption that happens
        // during the call is recognised by comparing against them on return.
        var generation = _requestGeneration;
        var revision = _runtimeState.InterruptionRevision;
        _inFlightRequests.Add(request);
        if (request.EnableLoadingIndicator && _requestLoadingRequests.Add(request))
        {
            SetLoading(true);
        }

        // A request marked LocalAPI is answered locally even when the local server is switched
        // off; the others follow the global switch.
        if (request.LocalAPI || LocalFunctionServer.Enabled)
        {
            // Answers are produced and delivered on the main loop, never synchronously.
            Launch(() => _PostLocalAsync(request, generation, revision));
        }
        else
        {
            Launch(() => _PostAsync(request, generation, revision));
        }
    }

    /// <summary>
    /// Remote path. Exceptions from resolving the app or calling it are turned into a code and
    /// envelope, so control reaches the completion at the end.
    /// </summary>
    private async Task _PostAsync(FirebaseAPI request, int generation, int revision)
    {
        var api = request.API ?? FirebaseAPI.UnknownApiName;
        var success = false;
        var code = string.Empty;
        var message = string.Empty;
        JObject? envelope = null;
        try
        {
            var (app, region) = RemoteAppResolver?.Invoke(request.ApiTarget) ?? (null, string.Empty);
            if (app == null)
            {
                code = AppNotReadyErrorCode;
                envelope = CallEnvelope.Failure(code, string.Empty);
            }
            else
            {
                try
                {
                    var data = await app.CallAsync(region, api, request.Param, _lifetime.Token);
                    (success, code, message, envelope) = ReadAnswer(request, generation, data);
                }
                catch (FunctionsException error)
                {
                    (code, message, envelope) = ReadFunctionError(request, generation, error);
                }
                catch (Exception ex)
                {
                    // Without a structured error there is no server code to report, so the
                    // exception's text serves as both code and message.
                    code = message = ex.Message;
                    envelope = CallEnvelope.Failure(code, message);
                    Log.Warn("[Firebase Unknown Error] " + api + ": " + ex.Message);
                }
            }
        }
        catch (Exception ex)
        {
            // Reached when the resolver throws, or when one of the inner handlers does.
            success = false;
            code = message = ex.Message;
            envelope = CallEnvelope.Failure(code, message);
            Log.Warn("[Firebase Request Error] " + api + ": " + ex.Message);
        }

        // Checked after the answer is read and stronger than it: even a successful answer becomes
        // a failure if the request was cancelled or interrupted while the call ran.
        var interruption = ApplyCurrentInterruption(request, generation, revision);
        if (interruption.Found)
        {
            success = false;
            code = interruption.ErrorCode;
            envelope = CallEnvelope.Failure(code, interruption.Message);
        }

        // Has no effect if a cancellation or block already completed the request during the call.
        CompleteRequest(request, success, code, envelope);
    }

    /// <summary>
    /// Local path, with the same reading and interruption check as the remote one. Only a
    /// FunctionsException is handled inside; other exceptions go to the outer handler, which has to
    /// tell shutdown from failure.
    /// </summary>
    private async Task _PostLocalAsync(FirebaseAPI request, int generation, int revision)
    {
        var api = request.API ?? FirebaseAPI.UnknownApiName;
        var code = string.Empty;
        JObject? envelope;
        try
        {
            // The parameters go in a new dictionary, so entries the server adds or removes do not
            // show up in the request's own Param.
            var call = new LocalCall(api, new Dictionary<string, object?>(request.Param))
            {
                RequiresSession = request.RequiresGameSession,
                BlockedDuringMaintenance = request.BlockedDuringMaintenance,
                ReplaceData = request.IsReplaceData,
                AuthToken = AuthTokenProvider?.Invoke() ?? string.Empty,
            };
            bool success;
            string message;
            try
            {
                var answer = await LocalFunctionServer.Instance.InvokeAsync(call, request.GetLocalResponse, _lifetime.Token);
                (success, code, message, envelope) = ReadAnswer(request, generation, answer);
            }
            catch (FunctionsException error)
            {
                success = false;
                (code, message, envelope) = ReadFunctionError(request, generation, error);
            }

            var interruption = ApplyCurrentInterruption(request, generation, revision);
            if (interruption.Found)
            {
                success = false;
                code = interruption.ErrorCode;
                envelope = CallEnvelope.Failure(code, interruption.Message);
            }

            CompleteRequest(request, success && string.IsNullOrEmpty(code), code, envelope);
        }
        catch (Exception ex)
        {
            // Shutdown of the manager ends the routine without completing the request. A
            // cancellation from elsewhere, with the lifetime still running, goes on below as an
            // ordinary failure.
            if (ex is OperationCanceledException && _lifetime.IsCancellationRequested)
            {
                return;
            }

            code = ex.Message;
            Log.Warn("[Firebase Local Error] " + api + ": " + ex.Message);
            // The interruption's code wins over the exception's, but its message only when it has
            // one. For a cancelled request that message is empty, so the exception's text stays in
            // the envelope.
            var interruption = ApplyCurrentInterruption(request, generation, revision);
            var message = ex.Message;
            if (interruption.Found)
            {
                code = interruption.ErrorCode;
                if (!string.IsNullOrEmpty(interruption.Message))
                {
                    message = interruption.Message;
                }
            }

            CompleteRequest(request, false, code, CallEnvelope.Failure(code, message));
        }
        finally
        {
            // Needed for the shutdown exit, which skips CompleteRequest. After a normal completion
            // the request has left the set and this does nothing.
            CompleteRequestLoading(request);
        }
    }

    // An answer returned by the call: success unless its envelope carries an error code.
    private (bool Success, string Code, string Message, JObject Envelope) ReadAnswer(FirebaseAPI request, int generation, object? data)
    {
        // An answer of null becomes an empty object, which has no errorCode and so counts as
        // success. An answer such as {"errorCode":"X","message":"m"} gives failure with code X and
        // message m.
        var envelope = CreateResponseObject(data);
        var code = envelope.Value<string?>("errorCode") ?? string.Empty;
        var success = string.IsNullOrEmpty(code);
        var message = string.Empty;
        if (!success)
        {
            message = envelope.Value<string?>("message") ?? string.Empty;
            // An answer from before a cancellation is still read and logged, but may not change
            // the session or maintenance state.
            if (generation == _requestGeneration)
            {
                HandleServerError(code, message);
            }
        }

        FirebaseResponseLog.Write(request.API, success, code, envelope);
        return (success, code, message, envelope);
    }

    private (string Code, string Message, JObject Envelope) ReadFunctionError(FirebaseAPI request, int generation, FunctionsException error)
    {
        var api = request.API ?? FirebaseAPI.UnknownApiName;
        var info = FirebaseFunctionsErrorParser.Parse(error);
        if (generation == _requestGeneration)
        {
            // This may enter a blocking state and complete the very request being read; the
            // caller's own completion is then ignored.
            HandleServerError(info.ErrorCode, info.Message);
        }

        if (info.UsedCompatibilityFallback)
        {
            Log.Warn("[Firebase Functions Error] Compatibility fallback used. API:" + api + ", Code:" + info.ErrorCode);
        }

        Log.Warn("[Firebase Functions Error] " + api + ": Code:" + info.ErrorCode + ", Message:" + info.Message);
        return (info.ErrorCode, info.Message, info.CreateResponse());
    }

    /// <summary>
    /// Gives the callers an object to read from whatever came back: a number 5 becomes {"data":5},
    /// an array is wrapped the same way, and a dictionary becomes an object with its keys. A
    /// JObject is passed on as the same instance.
    /// </summary>
    private static JObject CreateResponseObject(object? data) => data switch
    {
        null => new JObject(),
        JObject obj => obj,
        JToken token => new JObject { ["data"] = token },
        _ => JToken.FromObject(data) as JObject ?? new JObject { ["data"] = JToken.FromObject(data) },
    };

    /// <summary>
    /// Sent, refused, blocked and cancelled requests all end here. The first outcome wins; later
    /// ones for the same request return at the check below.
    /// </summary>
    private void CompleteRequest(FirebaseAPI? request, bool success, string? code, JObject? envelope)
    {
        if (request == null || request.Completed)
        {
            return;
        }

        // The bookkeeping is settled before PostComplete, so completion handlers already see the
        // request gone from the in-flight count and its loading mark dropped.
        _inFlightRequests.Remove(request);
        CompleteRequestLoading(request);
        if (FirebaseRuntimeState.IsServerInterruptionError(code))
        {
            // The marks must be set before PostComplete, because completion handlers read them:
            // FirebaseBatch.HandleResult does not call back for interrupted or cancelled members.
            request.MarkServerInterruptionFailure();
        }
        else if (string.Equals(code, FirebaseRuntimeState.RequestCancelledErrorCode, StringComparison.Ordinal))
        {
            request.MarkRequestCancelled();
        }

        request.PostComplete(success, code, envelope);
    }

    /// <summary>
    /// Only the session-invalid and maintenance codes, compared without regard to case, touch the
    /// state; other codes concern just the request that received them.
    /// </summary>
    private void HandleServerError(string? code, string? message)
    {
        var entered = false;
        if (string.Equals(code, FirebaseRuntimeState.SessionInvalidErrorCode, StringComparison.OrdinalIgnoreCase))
        {
            entered = _runtimeState.EnterSessionInvalid(message);
        }
        else if (string.Equals(code, FirebaseRuntimeState.MaintenanceErrorCode, StringComparison.OrdinalIgnoreCase))
        {
            entered = _runtimeState.EnterMaintenance(message);
        }

        // Entered is true only when this error changed the state, so repeated errors of the same
        // kind do not go through the requests again.
        if (entered)
        {
            FailBlockedRequests();
        }
    }

    private void FailBlockedRequests()
    {
        FailBlockedQueuedRequests();
        FailBlockedInFlightRequests();
    }

    private void FailBlockedQueuedRequests()
    {
        // The count is fixed up front because the loop puts requests back. One full turn keeps the
        // order: with A, B, C and B blocked, the queue goes B C A, then C A, then A C.
        var count = mPostQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var request = mPostQueue.Dequeue();
            if (request.Completed)
            {
                CompleteQueueLoading(request);
                continue;
            }

            var failure = _runtimeState.TryGetRequestFailure(request);
            if (failure.Found)
            {
                // Queued requests have not been started yet, unlike in-flight ones, so the start
                // comes before the completion.
                request.PostStart();
                CompleteRequest(request, false, failure.ErrorCode, CallEnvelope.Failure(failure.ErrorCode, failure.Message));
                CompleteQueueLoading(request);
            }
            else
            {
                mPostQueue.Enqueue(request);
            }
        }
    }

    private void FailBlockedInFlightRequests()
    {
        // Works on a copy, since CompleteRequest removes from the set while the loop runs.
        foreach (var request in _inFlightRequests.ToArray())
        {
            var failure = _runtimeState.TryGetRequestFailure(request);
            if (failure.Found)
            {
                CompleteRequest(request, false, failure.ErrorCode, CallEnvelope.Failure(failure.ErrorCode, failure.Message));
            }
        }
    }

    private void CancelQueuedRequests()
    {
        // Runs until the queue is empty instead of a fixed number of times, so a request queued by
        // a completion handler along the way is cancelled too.
        while (mPostQueue.Count > 0)
        {
            var request = mPostQueue.Dequeue();
            if (!request.Completed)
            {
                request.PostStart();
                CompleteRequest(request, false, FirebaseRuntimeState.RequestCancelledErrorCode, CancelledResponse());
            }

            CompleteQueueLoading(request);
        }
    }

    private void CancelInFlightRequests()
    {
        // The calls themselves are not aborted. Their routines run on, and their later completion
        // is dropped because the request is already completed.
        foreach (var request in _inFlightRequests.ToArray())
        {
            CompleteRequest(request, false, FirebaseRuntimeState.RequestCancelledErrorCode, CancelledResponse());
        }
    }

    private static JObject CancelledResponse() => CallEnvelope.Failure(FirebaseRuntimeState.RequestCancelledErrorCode, string.Empty);

    private FirebaseRequestFailure ApplyCurrentInterruption(FirebaseAPI request, int generation, int revision)
    {
        // Cancellation is tested first and so outranks an interruption. Otherwise only an
        // interruption newer than the revision noted at sending counts, which leaves out one that
        // was already over by then.
        if (generation != _requestGeneration)
        {
            return new FirebaseRequestFailure(true, FirebaseRuntimeState.RequestCancelledErrorCode, string.Empty);
        }

        return _runtimeState.TryGetInterruptionAfterRevision(request, revision);
    }

    private void RegisterQueueLoading(FirebaseAPI request)
    {
        // A request without an indicator stays out of the set and so has no influence on the key.
        if (!request.EnableLoadingIndicator || !_queueLoadingRequests.Add(request))
        {
            return;
        }

        // Only the step from none to one switches the key on: three requests queued in a row
        // enable it once, and the last to finish disables it.
        if (_queueLoadingRequests.Count == 1 && !ReferenceCounter.IsContain(PostQueueLoadingKey))
        {
            ReferenceCounter.Enable(PostQueueLoadingKey);
        }
    }

    private void CompleteQueueLoading(FirebaseAPI request)
    {
        // May be called for requests that were never registered; Remove then gives false and the
        // key is left alone.
        if (_queueLoadingRequests.Remove(request) && _queueLoadingRequests.Count == 0 && ReferenceCounter.IsContain(PostQueueLoadingKey))
        {
            ReferenceCounter.Disable(PostQueueLoadingKey);
        }
    }

    private void CompleteRequestLoading(FirebaseAPI request)
    {
        // Safe to repeat: only the call that really removes the request lowers the loading key.
        if (_requestLoadingRequests.Remove(request))
        {
            SetLoading(false);
        }
    }

    private void SetLoading(bool isLoading)
    {
        if (isLoading)
        {
            ReferenceCounter.Enable(RequestLoadingKey);
        }
        else
        {
            ReferenceCounter.Disable(RequestLoadingKey);
        }
    }
}
