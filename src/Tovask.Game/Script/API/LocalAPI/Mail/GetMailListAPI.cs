using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Fetches the whole mailbox ("getMailListCallable"); its answer replaces the repository's mails. The local server
/// answers it in <see cref="GetMailListHandler"/>. Main thread.
/// </summary>
public sealed class GetMailListAPI : FirebasePrivateAPI
{
    public const string CallableName = "getMailListCallable";

    public GetMailListAPI(Action<bool, string, JObject?>? callback)
    {
        IsReplaceData = true;
        Add("locale", LocalizationManager.GetCurrentLanguageCode());
        SetCallback(callback);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetMailListHandler.Handle(server, this);
}
