using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "getNoticesCallable": the game's notices, texts of the "msg" table in the language
/// asked for: the pinned welcome notice and the newest update notice, unread. Stateless; main thread.</summary>
public static class GetNoticesHandler
{
    public const string PinnedNoticeId = "notice_test_001";
    public const long PinnedNoticeVersion = 1;
    public const string UpdateNoticeId = "notice_update_002";
    public const long UpdateNoticeVersion = 2;

    /// <summary>The newest notice, which the notice state announces at the session start.</summary>
    public const string LatestNoticeId = UpdateNoticeId;
    public const long LatestNoticeVersion = UpdateNoticeVersion;

    public static JObject Handle(ServerView server, GetNoticesAPI request)
    {
        var locale = request.Param.TryGetValue("locale", out var l) ? l as string : null;
        var now = Timef.timestamp;
        return CallEnvelope.Accept(new JObject
        {
            ["latestVersion"] = LatestNoticeVersion,
            ["lastReadNoticeVersion"] = 0,
            ["hasUnread"] = true,
            ["notices"] = new JArray(
                Notice(PinnedNoticeId, PinnedNoticeVersion, "notice_pinned_title", "notice_pinned_body", locale, true, now),
                Notice(UpdateNoticeId, UpdateNoticeVersion, "notice_update_title", "notice_update_body", locale, false, now)),
        });
    }

    private static JObject Notice(string id, long version, string titleKey, string bodyKey, string? locale, bool pinned, long now) => new()
    {
        ["noticeId"] = id,
        ["version"] = version,
        ["title"] = LocalizationManager.GetLocByLocale("msg", titleKey, locale, false),
        ["body"] = LocalizationManager.GetLocByLocale("msg", bodyKey, locale, false),
        ["startsAt"] = JValue.CreateNull(),
        ["endsAt"] = 0,
        ["pinned"] = pinned,
        ["popup"] = pinned,
        ["popupOnce"] = pinned,
        ["imageUrl"] = JValue.CreateNull(),
        ["publishedAt"] = now,
        ["read"] = false,
    };
}
