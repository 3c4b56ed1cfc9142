using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// What a meta request came to: success with the answer's data, or the refusal's error code (a refusal made before
/// anything was sent, a server refusal, an interruption or a cancellation alike). Immutable.
/// </summary>
public sealed record RequestOutcome(bool Success, string ErrorCode, JObject? Result)
{
    /// <summary>Nothing had to be sent: what the client holds is already the answer.</summary>
    public static RequestOutcome NothingToSend { get; } = new(true, string.Empty, null);
}
