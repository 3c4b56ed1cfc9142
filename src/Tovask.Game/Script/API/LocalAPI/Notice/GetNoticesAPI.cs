/*
 * Builds the notice list request from the current language code and a bounded count, and hands
 * itself to GetNoticesHandler for a local answer.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Fetches the notice list ("getNoticesCallable") with a limit clamped to 1..100. Main thread.</summary>
public sealed class GetNoticesAPI : FirebasePrivateAPI
{
    public const string CallableName = "getNoticesCallable";

    public GetNoticesAPI(int limit, Action<bool, string, JObject?>? callback)
    {
        // A limit of 0 goes out as 1 and 250 as 100; the property keeps the clamped number, not
        // the caller's.
        this.limit = Math.Clamp(limit, 1, 100);
        Add("locale", LocalizationManager.GetCurrentLanguageCode());
        Add("limit", this.limit);
        SetCallback(callback);
    }

    public int limit { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetNoticesHandler.Handle(server, this);
}
