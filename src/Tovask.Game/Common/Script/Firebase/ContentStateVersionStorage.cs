using System.Globalization;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// The device's marks of the mail and notice versions loaded, seen and read and of the last mail badge, per environment
/// and user, in the key-value store under "ContentState_" + mark + "_" + environment key + "_" + user id (an empty
/// environment is "live", an empty user "unknown"). Versions are kept as invariant decimal text; every write is saved
/// at once. Static; main thread.
/// </summary>
public static class ContentStateVersionStorage
{
    public const string MAIL_LOADED_VERSION_KEY = "MailLoadedVersion";
    public const string MAIL_SEEN_VERSION_KEY = "MailSeenVersion";
    public const string MAIL_RED_DOT_KEY = "MailRedDot";
    public const string NOTICE_LOADED_VERSION_KEY = "NoticeLoadedVersion";
    public const string NOTICE_SEEN_VERSION_KEY = "NoticeSeenVersion";
    public const string NOTICE_READ_VERSION_KEY = "NoticeReadVersion";

    public static string BuildKey(string prefix, string? environmentKey, string? userId) =>
        "ContentState_" + prefix + "_" + (string.IsNullOrEmpty(environmentKey) ? "live" : environmentKey) + "_" + (string.IsNullOrEmpty(userId) ? "unknown" : userId);

    public static long LoadMailLoadedVersion(string? environmentKey, string? userId) => LoadLong(BuildKey(MAIL_LOADED_VERSION_KEY, environmentKey, userId));

    public static void SaveMailLoadedVersion(string? environmentKey, string? userId, long version) => SaveLong(BuildKey(MAIL_LOADED_VERSION_KEY, environmentKey, userId), version);

    public static long LoadMailSeenVersion(string? environmentKey, string? userId) => LoadLong(BuildKey(MAIL_SEEN_VERSION_KEY, environmentKey, userId));

    public static void SaveMailSeenVersion(string? environmentKey, string? userId, long version) => SaveLong(BuildKey(MAIL_SEEN_VERSION_KEY, environmentKey, userId), version);

    public static bool LoadMailRedDotState(string? environmentKey, string? userId) => KeyValueStore.GetInt(BuildKey(MAIL_RED_DOT_KEY, environmentKey, userId), 0) > 0;

    /// <summary>Stores the mail badge mark; a mark that already holds the value is not written again (the badge is
    /// refreshed after every mail answer).</summary>
    public static void SaveMailRedDotState(string? environmentKey, string? userId, bool value)
    {
        var key = BuildKey(MAIL_RED_DOT_KEY, environmentKey, userId);
        if (KeyValueStore.HasKey(key) && LoadMailRedDotState(environmentKey, userId) == value)
        {
            return;
        }

        KeyValueStore.SetInt(key, value ? 1 : 0);
        KeyValueStore.Save();
    }

    public static long LoadNoticeLoadedVersion(string? environmentKey, string? userId) => LoadLong(BuildKey(NOTICE_LOADED_VERSION_KEY, environmentKey, userId));

    public static void SaveNoticeLoadedVersion(string? environmentKey, string? userId, long version) => SaveLong(BuildKey(NOTICE_LOADED_VERSION_KEY, environmentKey, userId), version);

    public static long LoadNoticeSeenVersion(string? environmentKey, string? userId) => LoadLong(BuildKey(NOTICE_SEEN_VERSION_KEY, environmentKey, userId));

    public static void SaveNoticeSeenVersion(string? environmentKey, string? userId, long version) => SaveLong(BuildKey(NOTICE_SEEN_VERSION_KEY, environmentKey, userId), version);

    public static long LoadNoticeReadVersion(string? environmentKey, string? userId) => LoadLong(BuildKey(NOTICE_READ_VERSION_KEY, environmentKey, userId));

    public static void SaveNoticeReadVersion(string? environmentKey, string? userId, long version) => SaveLong(BuildKey(NOTICE_READ_VERSION_KEY, environmentKey, userId), version);

    /// <summary>The stored version: decimal text in the invariant culture, white space and a sign allowed; 0 otherwise.</summary>
    public static long LoadLong(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return 0;
        }

        var text = KeyValueStore.GetString(key, "0");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    public static void SaveLong(string? key, long value)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        KeyValueStore.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        KeyValueStore.Save();
    }
}
