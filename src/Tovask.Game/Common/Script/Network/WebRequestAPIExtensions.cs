using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Shortcuts for sending HTTP POST requests and reading their error texts. Main thread.</summary>
public static class WebRequestAPIExtensions
{
    public const string MessageTable = "msg";

    public static void Post(this WebRequestAPI request) => HttpPostManager.Instance.Post(request);

    public static void Post(this WebRequestAPI request, Action<bool, int, string, JObject?>? callback)
    {
        request.SetCallback(callback);
        HttpPostManager.Instance.Post(request);
    }

    public static void PostQueue(this WebRequestAPI request) => HttpPostManager.Instance.PostQueue(request);

    public static void PostQueue(this WebRequestAPI request, Action<bool, int, string, JObject?>? callback)
    {
        request.SetCallback(callback);
        HttpPostManager.Instance.PostQueue(request);
    }

    public static int GetPostCount(this WebRequestAPI? request) => WebRequestAPI.GetPostCount(request?.API);

    public static string GetErrorMessage(this WebRequestAPI? request) => GetErrorMessage(request?.ErrorCode);

    /// <summary>The "msg" text of the code ("NetworkFail" for none); a code without a text shows as "msg/" and the code.</summary>
    public static string GetErrorMessage(string? errorCode) =>
        LocalizationManager.GetLoc(MessageTable, string.IsNullOrEmpty(errorCode) ? FirebaseAPIExtensions.NetworkFailKey : errorCode, true);
}
