using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Fetches the whole mailbox ("getMailListCallable"); its answer replaces the repository's mails. The local answer is
/// the mailbox the account holds, or two sample mails for an empty mailbox. Main thread.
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

    protected override JObject _CreateLocalResult()
    {
        var mails = GameContext.Repository?.mailContainer;
        if (mails != null && mails.Count > 0)
        {
            return new JObject { [MailContainer.CONTAINER_KEY] = mails.ExportJson()[MailContainer.CONTAINER_KEY] };
        }

        var now = Timef.timestamp;
        return new JObject
        {
            [MailContainer.CONTAINER_KEY] = new JArray(
                SampleMail("mail_test_001", "테스트 우편", "테스트 보상 우편입니다.", 1, 10000, now),
                SampleMail("mail_test_002", "테스트 우편 2", "두 번째 테스트 보상 우편입니다.", 2, 10, now)),
        };
    }

    private static JObject SampleMail(string id, string title, string message, int consumeId, long amount, long now) => new()
    {
        ["id"] = id,
        ["title"] = title,
        ["message"] = message,
        ["createdAt"] = now,
        ["expireAt"] = 0,
        ["read"] = false,
        ["claimed"] = false,
        ["rewards"] = new JArray(new JObject { ["consumeType"] = 1, ["consumeId"] = consumeId, ["consumeVal"] = amount }),
    };
}
