using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Fetches the notice list ("getNoticesCallable") with a limit clamped to 1..100. Main thread.</summary>
public sealed class GetNoticesAPI : FirebasePrivateAPI
{
    public const string CallableName = "getNoticesCallable";

    public GetNoticesAPI(int limit, Action<bool, string, JObject?>? callback)
    {
        this.limit = Math.Clamp(limit, 1, 100);
        Add("locale", LocalizationManager.GetCurrentLanguageCode());
        Add("limit", this.limit);
        SetCallback(callback);
    }

    public int limit { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResult() => new()
    {
        ["latestVersion"] = 1,
        ["lastReadNoticeVersion"] = 0,
        ["hasUnread"] = true,
        ["notices"] = new JArray(new JObject
        {
            ["noticeId"] = "notice_test_001",
            ["version"] = 1,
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
    };
}
