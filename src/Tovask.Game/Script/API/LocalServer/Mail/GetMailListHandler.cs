using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getMailListCallable": the mailbox the server holds, nothing else, without the mails the player is
/// done with (<see cref="LocalMailbox.Pending"/>; the answer replaces the mailbox on both sides). An account that never had a
/// mailbox receives the welcome mails once, in the language the client asks for; they are stored with the answer, so
/// a claimed or removed mail never comes back. Stateless; main thread.
/// </summary>
public static class GetMailListHandler
{
    public const string WelcomeMailId = "welcome_001";
    public const string GiftMailId = "welcome_002";
    public const string RenameMailId = "welcome_003";

    public static JObject Handle(ServerView server, GetMailListAPI request)
    {
        if (server.Document[MailContainer.CONTAINER_KEY] is JArray stored)
        {
            return CallEnvelope.Accept(new JObject { [MailContainer.CONTAINER_KEY] = LocalMailbox.Pending(stored) });
        }

        var locale = request.Param.TryGetValue("locale", out var value) ? value as string : null;
        var mailbox = WelcomeMailbox(locale);
        ContentStateDocuments.MailArrived(GiftMailId);
        return CallEnvelope.Accept(new JObject { [MailContainer.CONTAINER_KEY] = mailbox });
    }

    /// <summary>The mailbox an account starts with: the welcome mails, in the language asked for.</summary>
    public static JArray WelcomeMailbox(string? locale)
    {
        var now = Timef.timestamp;
        return new JArray(
            Mail(WelcomeMailId, "progress_mail_welcome_title", "progress_mail_welcome_body", locale, 1, 1, 10000, now),
            Mail(GiftMailId, "progress_mail_gift_title", "progress_mail_gift_body", locale, 1, 2, 10, now),
            Mail(RenameMailId, "profile_mail_rename_title", "profile_mail_rename_body", locale, (int)ConsumeType.Item, ChangeUserNicknameHandler.RenameTicketItemId, 1, now));
    }

    /// <summary>An unread, unclaimed mail document with one reward, its texts in <paramref name="locale"/>.</summary>
    internal static JObject Mail(string id, string titleKey, string bodyKey, string? locale, int consumeType, int consumeId, long amount, long now) => new()
    {
        ["id"] = id,
        ["title"] = LocalizationManager.GetLocByLocale("msg", titleKey, locale, false),
        ["message"] = LocalizationManager.GetLocByLocale("msg", bodyKey, locale, false),
        ["createdAt"] = now,
        ["expireAt"] = 0,
        ["read"] = false,
        ["claimed"] = false,
        ["rewards"] = new JArray(new JObject { ["consumeType"] = consumeType, ["consumeId"] = consumeId, ["consumeVal"] = amount }),
    };
}
