using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The shortcuts with which features send requests, and the text shown to the player for an error code.
/// Stateless; main thread.
/// </summary>
public static class FirebaseAPIExtensions
{
    public const string MessageTable = "msg";
    public const string NetworkFailKey = "NetworkFail";

    public static void Post(this FirebaseAPI? request)
    {
        if (request == null || request.IsPostRequested)
        {
            return;
        }

        FirebasePostManager.Instance.Post(request);
    }

    public static void Post(this FirebaseAPI? request, Action<bool, string, JObject?>? callback)
    {
        request?.AddCallback(callback);
        request.Post();
    }

    public static void PostQueue(this FirebaseAPI? request)
    {
        if (request == null || request.IsPostRequested)
        {
            return;
        }

        FirebasePostManager.Instance.PostQueue(request);
    }

    public static void PostQueue(this FirebaseAPI? request, Action<bool, string, JObject?>? callback)
    {
        request?.AddCallback(callback);
        request.PostQueue();
    }

    public static int GetPostCount(this FirebaseAPI? request) => FirebaseAPI.GetAPIPostCount(request);

    public static string GetErrorMessage(this FirebaseAPI? request) => GetErrorMessage(request?.ErrorCode);

    /// <summary>The "msg" text of the code ("NetworkFail" for no code); a code without a text shows as itself.</summary>
    public static string GetErrorMessage(string? errorCode)
    {
        var key = string.IsNullOrEmpty(errorCode) ? NetworkFailKey : errorCode;
        var text = TableData.GetLoc(MessageTable, key, true);
        return string.IsNullOrEmpty(text) ? key : text;
    }
}
