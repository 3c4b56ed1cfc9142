using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// What a failed callable-function call comes down to: one error code, its message, the error's details and whether
/// the code had to be guessed from the status and message. Immutable; any thread.
/// </summary>
public readonly struct FirebaseFunctionErrorInfo
{
    public FirebaseFunctionErrorInfo(string? errorCode, string? message, JObject? details, bool usedCompatibilityFallback)
    {
        ErrorCode = errorCode ?? string.Empty;
        Message = message ?? string.Empty;
        Details = details;
        UsedCompatibilityFallback = usedCompatibilityFallback;
    }

    public string ErrorCode { get; }

    public string Message { get; }

    public JObject? Details { get; }

    public bool UsedCompatibilityFallback { get; }

    /// <summary>The failure envelope a request keeps as its response: "message", "errorCode" and a copy of the details.</summary>
    public JObject CreateResponse() => CallEnvelope.Error(ErrorCode, Message, Details);
}
