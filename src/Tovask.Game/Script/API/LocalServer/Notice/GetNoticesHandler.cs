using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "getNoticesCallable": one pinned sample notice, unread. Stateless; main thread.</summary>
public static class GetNoticesHandler
{
    public const string PinnedNoticeId = "notice_test_001";
    public const long PinnedNoticeVersion = 1;

    public static JObject Handle(ServerView server, GetNoticesAPI request) => CallEnvelope.Accept(new JObject
    {
        ["latestVersion"] = PinnedNoticeVersion,
        ["lastReadNoticeVersion"] = 0,
        ["hasUnread"] = true,
        ["notices"] = new JArray(new JObject
        {
            ["noticeId"] = PinnedNoticeId,
            ["version"] = PinnedNoticeVersion,
            ["title"] = "테스트 공지",
            ["body"] = "테스트 공지 내용입니다.",
            ["startsAt"] = JValue.CreateNull(),
            ["endsAt"] = 0,
            ["pinned"] = true,
            ["popup"] = true,
            ["popupOnce"] = true,
            ["imageUrl"] = JValue.CreateNull(),
            ["publishedAt"] = Timef.timestamp,
            ["read"] = false,
        }),
    });
}
