using System.Runtime.CompilerServices;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One operation of a meta service: the request it sent (none when it was refused or had nothing to send) and the task
/// of its outcome. A view awaits the call itself (<c>var outcome = await MailService.ClaimMail(...)</c>); the senders
/// that hand their request to callers read <see cref="Request"/>. The outcome completes on the main loop once the
/// request's callbacks have run, also when they are suppressed by an interruption or a cancellation.
/// </summary>
public readonly struct ServiceCall
{
    public ServiceCall(FirebaseAPI? request, Task<RequestOutcome> outcome)
    {
        Request = request;
        Outcome = outcome;
    }

    public FirebaseAPI? Request { get; }

    public Task<RequestOutcome> Outcome { get; }

    public TaskAwaiter<RequestOutcome> GetAwaiter() => Outcome.GetAwaiter();
}

/// <summary>
/// Builds a <see cref="ServiceCall"/> around a sender's callback: <see cref="Callback"/> is what the operation hands to
/// its request (or calls itself for a refusal before sending); it runs the caller's callback and completes the outcome,
/// after the default handling has merged the answer. Main thread.
/// </summary>
public sealed class ServiceCallBuilder
{
    private readonly Action<bool, string, JObject?>? _callback;
    private readonly TaskCompletionSource<RequestOutcome> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServiceCallBuilder(Action<bool, string, JObject?>? callback)
    {
        _callback = callback;
        Callback = Complete;
    }

    /// <summary>The callback the operation's request carries last.</summary>
    public Action<bool, string, JObject?> Callback { get; }

    /// <summary>The call of <paramref name="request"/> (none: the outcome is what the callback was told, or nothing to send).</summary>
    public ServiceCall Finish(FirebaseAPI? request)
    {
        if (request == null)
        {
            _outcome.TrySetResult(RequestOutcome.NothingToSend);
        }
        else if (request.Completed)
        {
            // Completed while being posted (a session lost or maintenance begun): its callbacks may have been skipped.
            _outcome.TrySetResult(new RequestOutcome(request.TransportSuccess, request.ErrorCode, request.Result));
        }
        else
        {
            // An interruption or a cancellation skips the callbacks; the outcome still completes.
            request.CompletedInternal.Add(api =>
            {
                if (api.IsCompletionSuppressed)
                {
                    _outcome.TrySetResult(new RequestOutcome(false, api.ErrorCode, null));
                }
            });
        }

        return new ServiceCall(request, _outcome.Task);
    }

    private void Complete(bool success, string code, JObject? result)
    {
        try
        {
            _callback?.Invoke(success, code, result);
        }
        finally
        {
            _outcome.TrySetResult(new RequestOutcome(success, code ?? string.Empty, result));
        }
    }
}
