using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The mail and notice handlers' run of the fetch protocol, with the outcome taken from the list request's callback:
/// wait (at most 3 s) for the content-state document, wait while the pair is in flight, ask once; a started request is
/// awaited and its callback's outcome is the result (its error code when the callback never came); when nothing was
/// started, a request of the pair in flight is waited out and the callback's outcome (else success) is the result.
/// Stateless; main thread.
/// </summary>
internal static class ListPreTransition
{
    public const float ContentStateWaitSeconds = 3.0f;

    public static async Task<UIPreTransitionResult> RunAsync(Func<Task>? waitContentState, string dataKey,
        Func<Action<bool, string, Newtonsoft.Json.Linq.JObject?>, FirebaseAPI?> ask)
    {
        if (waitContentState != null)
        {
            await GameTask.WaitOrTimeout(waitContentState(), ContentStateWaitSeconds, unscaled: true);
        }

        await PreTransitionFetch.WaitRequestIfInFlight(dataKey, 0);
        UIPreTransitionResult? outcome = null;
        var request = ask((success, error, _) => outcome = success ? UIPreTransitionResult.Success() : UIPreTransitionResult.Fail(error));
        if (request != null)
        {
            await PreTransitionFetch.WaitCompleted(request);
            return outcome ?? UIPreTransitionResult.Fail(request.ErrorCode);
        }

        await PreTransitionFetch.WaitRequestIfInFlight(dataKey, 0);
        return outcome ?? UIPreTransitionResult.Success();
    }
}
