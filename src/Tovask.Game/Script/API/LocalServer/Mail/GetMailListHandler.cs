using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getMailListCallable": the stored mailbox, or two sample mails for an empty mailbox.
/// Stateless; main thread.
/// </summary>
public static class GetMailListHandler
{
    public static JObject Handle(ServerView server, GetMailListAPI request)
    {
        var mails = server.Repository?.mailContainer;
        if (mails != null && mails.Count > 0)
        {
            return CallEnvelope.Accept(new JObject { [MailContainer.CONTAINER_KEY] = mails.ExportJson()[MailContainer.CONTAINER_KEY] });
        }

        var now = Timef.timestamp;
        return CallEnvelope.Accept(new JObject
        {
            [MailContainer.CONTAINER_KEY] = new JArray(
                SampleMail("mail_test_001", "테스트 우편", "테스트 보상 우편입니다.", 1, 10000, now),
                SampleMail("mail_test_002", "테스트 우편 2", "두 번째 테스트 보상 우편입니다.", 2, 10, now)),
        });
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
