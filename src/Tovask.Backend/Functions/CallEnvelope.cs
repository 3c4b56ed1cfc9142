using Newtonsoft.Json.Linq;

namespace tovask.Backend.Functions;

/// <summary>
/// The answer envelopes of a callable function, built here and nowhere else: the failure of a call that never reached
/// its handler (refused by the server, lost on the way, cancelled), the error the functions client raised, and a
/// handler's acceptance or refusal.
/// Stateless; any thread.
/// </summary>
public static class CallEnvelope
{
    /// <summary>A call that failed before or around its handler: "errorCode", "message" and a null "data".</summary>
    public static JObject Failure(string? errorCode, string? message) =>
        new() { ["errorCode"] = errorCode ?? string.Empty, ["message"] = message ?? string.Empty, ["data"] = JValue.CreateNull() };

    /// <summary>
    /// A call the functions client raised an error for (unreachable, or an error the server threw): "message",
    /// "errorCode" and, when the error carries any, a copy of its "details".
    /// </summary>
    public static JObject Error(string? errorCode, string? message, JObject? details)
    {
        var response = new JObject { ["message"] = message ?? string.Empty, ["errorCode"] = errorCode ?? string.Empty };
        if (details != null)
        {
            response["details"] = details.DeepClone();
        }

        return response;
    }

    /// <summary>A handler's acceptance: success, code 200, no error code, and the answer's data.</summary>
    public static JObject Accept(JObject data) =>
        new() { ["success"] = true, ["code"] = 200, ["errorCode"] = string.Empty, ["data"] = data };

    /// <summary>A handler's refusal: no success, the status code and the error code, no data.</summary>
    public static JObject Refuse(int code, string errorCode) =>
        new() { ["success"] = false, ["code"] = code, ["errorCode"] = errorCode };
}
