using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server sending the bound player a mail while the game runs: the mail is stored in the player's mailbox
/// (an account that never had one gets its welcome mails first, as its first mail list would) and the mail state
/// document announces it, so a running client raises its mail badge. Static; main thread.
/// </summary>
public static class LocalMailbox
{
    public const string GiftTitleKey = "contentstate_mail_gift_title";
    public const string GiftBodyKey = "contentstate_mail_gift_body";

    private static int _sent;

    /// <summary>Sends a mail of the "msg" texts with one reward; returns its id, or null without a bound player.</summary>
    public static string? Send(string titleKey, string bodyKey, int consumeType, int consumeId, long amount)
    {
        if (!LocalFunctionServer.HasInstance || string.IsNullOrEmpty(LocalFunctionServer.Instance.UserId))
        {
            return null;
        }

        var server = LocalFunctionServer.Instance;
        var locale = LocalizationManager.GetCurrentLanguageCode();
        var now = Timef.timestamp;
        var id = "mail_" + now.ToString(CultureInfo.InvariantCulture) + "_" + (++_sent).ToString(CultureInfo.InvariantCulture);
        var mail = GetMailListHandler.Mail(id, titleKey, bodyKey, locale, consumeType, consumeId, amount, now);
        var mailbox = server.GetAccountDocument()[MailContainer.CONTAINER_KEY] as JArray ?? GetMailListHandler.WelcomeMailbox(locale);
        mailbox.Add(mail);
        server.Store.Apply(server.Environment, server.UserId, new JObject { [MailContainer.CONTAINER_KEY] = mailbox }, false, server.Schema);
        ContentStateDocuments.MailArrived(id);
        return id;
    }

    /// <summary>The workshop's gift: some neon stone (gems).</summary>
    public static string? SendGift(long amount) => Send(GiftTitleKey, GiftBodyKey, 1, 2, amount);
}
