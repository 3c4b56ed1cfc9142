using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server sending the bound player a mail while the game runs: the mail is stored in the player's mailbox
/// (an account that never had one gets its welcome mails first, as its first mail list would) and the mail state
/// document announces it, so a running client raises its mail badge. The mails the player is done with leave the
/// stored mailbox whenever it is listed or sent to (<see cref="Pending"/>), so it stays bounded over any number of
/// mails. Static; main thread.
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
        var stored = server.GetAccountDocument()[MailContainer.CONTAINER_KEY] as JArray;
        var mailbox = stored == null ? GetMailListHandler.WelcomeMailbox(locale) : Pending(stored);
        mailbox.Add(mail);
        server.Store.Apply(server.Environment, server.UserId, new JObject { [MailContainer.CONTAINER_KEY] = mailbox }, true, server.Schema);
        ContentStateDocuments.MailArrived(id);
        return id;
    }

    /// <summary>
    /// The mails of <paramref name="mailbox"/> the player can still see or claim: unread and unexpired, or read with a
    /// reward still to claim. A claimed, expired or read mail without reward is never listed, counted or claimable
    /// again, so it leaves the stored mailbox (an empty mailbox stays: the welcome mails never come back).
    /// </summary>
    public static JArray Pending(JArray mailbox)
    {
        ArgumentNullException.ThrowIfNull(mailbox);
        var kept = new JArray();
        foreach (var mail in mailbox.OfType<JObject>())
        {
            if (new MailInfo(mail).NeedRedDot)
            {
                kept.Add(mail.DeepClone());
            }
        }

        return kept;
    }

    /// <summary>The workshop's gift: some neon stone (gems).</summary>
    public static string? SendGift(long amount) => Send(GiftTitleKey, GiftBodyKey, 1, 2, amount);
}
