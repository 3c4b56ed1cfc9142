/*
 * Combines version numbers from the last list answer, the announced remote version and the
 * device's content state to tell which announcements are loaded, seen and read.
 * SetRemoteLatestVersion announces a version, ApplyListResult takes in a list answer, and
 * ConfirmListSeen and ApplyReadVersion move the seen and read marks forward. Each of these
 * recomputes the badge, which follows the seen mark and not the read mark. ResetRuntimeState drops
 * the in-memory state and starts a new session number.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The announcements and their read state, filled only by its own list request (not by the repository's merges, not
/// saved; <see cref="MailService"/> sends it). Marks notices read up to a version and drives the notice badge. Every list request ends its cache entry
/// from its completion hook, so an interrupted or cancelled request never leaves the entry in flight.
/// Main thread only; created with the repository.
/// </summary>
public sealed class NoticeContainer
{
    public const string CacheDataKey = "notices";
    public const string NoticeRuntimeSessionChanged = "NoticeRuntimeSessionChanged";

    private readonly List<NoticeInfo> _notices = new();
    private long _remoteLatestVersion;
    private long _latestVersion;
    private long _lastReadNoticeVersion;
    /// <summary>
    /// Keeps the seen mark for this session even when there is no content-state manager, where
    /// LocalSeenVersion stays 0.
    /// </summary>
    private long _sessionSeenVersion;
    private bool _serverHasUnread;
    private int _runtimeSession;

    public IReadOnlyList<NoticeInfo> Notices => _notices;

    /// <summary>The versions stored on the device by the content-state listeners (0 without them).</summary>
    public long LocalLoadedVersion => FirebaseContentStateManager.Current?.LocalNoticeLoadedVersion ?? 0;

    public long LocalSeenVersion => FirebaseContentStateManager.Current?.LocalNoticeSeenVersion ?? 0;

    public long LocalReadVersion => FirebaseContentStateManager.Current?.LocalNoticeReadVersion ?? 0;

    /// <summary>
    /// The announcement can run ahead of the loaded list: remote 7 with a list at 5 gives 7.
    /// </summary>
    public long LatestVersion => Math.Max(_remoteLatestVersion, _latestVersion);

    public long LoadedVersion => Math.Max(_latestVersion, LocalLoadedVersion);

    public long SeenVersion => Math.Max(_sessionSeenVersion, LocalSeenVersion);

    public long LastReadNoticeVersion => Math.Max(_lastReadNoticeVersion, LocalReadVersion);

    public bool HasPendingListVersion => LocalLoadedVersion < _remoteLatestVersion;

    public bool HasUnseenVersion => SeenVersion < LatestVersion;

    public bool HasUnread => _serverHasUnread || LastReadNoticeVersion < LatestVersion || _notices.Any(n => n.IsActive && !n.read);

    public FirebaseAPI? RequestNoticeList(Action<bool, string, JObject?>? callback, bool forced, int limit) =>
        MailService.RequestNoticeList(this, callback, forced, limit).Request;

    public FirebaseAPI? MarkNoticesRead(long upToVersion, Action<bool, string, JObject?>? callback)
    {
        // A version below 1 means everything up to the loaded list's version. With 0 passed, the
        // list at 5 and the read mark at 3, the request goes out for 5; with no list version
        // either, there is nothing to mark.
        var target = upToVersion;
        if (target < 1)
        {
            target = _latestVersion;
            if (target < 1)
            {
                callback?.Invoke(true, string.Empty, null);
                return null;
            }
        }

        // Already read that far, so the callback reports success and the return is null. Callers
        // must not take null for a failure.
        if (LastReadNoticeVersion >= target)
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        return MailService.MarkNoticesRead(this, target, callback).Request;
    }

    /// <summary>The user session the container serves; an answer sent in another one is not applied.</summary>
    internal int RuntimeSession => _runtimeSession;

    /// <summary>
    /// Activity is judged at the moment of the call, and the result is a new list, so changing it
    /// does not touch the container.
    /// </summary>
    public List<NoticeInfo> GetDisplayNotices() => _notices.Where(n => n.IsActive).ToList();

    public void ConfirmListSeen()
    {
        // The seen mark takes the loaded version, not the latest. With the list at 5 and 7
        // announced, 5 becomes seen and the badge stays on until the newer list is loaded and
        // confirmed.
        _sessionSeenVersion = Math.Max(_sessionSeenVersion, LoadedVersion);
        FirebaseContentStateManager.Current?.ConfirmNoticeListSeen(LoadedVersion);
        RefreshNoticeRedDot();
    }

    public void SetRemoteLatestVersion(long latestVersion)
    {
        _remoteLatestVersion = Math.Max(0, latestVersion);
        if (LocalLoadedVersion < _remoteLatestVersion)
        {
            ServerDataRequestCache.Invalidate(CacheDataKey, 0);
        }

        RefreshNoticeRedDot();
    }

    public void RefreshNoticeRedDot() => RedDotService.Set(RedDotKey.Notice, SeenVersion < LatestVersion);

    public void ResetRuntimeState()
    {
        _serverHasUnread = false;
        // Counted up instead of zeroed with the rest, so a request begun before the reset carries
        // a number that no longer matches.
        _runtimeSession++;
        _remoteLatestVersion = 0;
        _latestVersion = 0;
        _lastReadNoticeVersion = 0;
        _sessionSeenVersion = 0;
        _notices.Clear();
        ServerDataRequestCache.Invalidate(CacheDataKey, 0);
        RedDotService.Clear(RedDotKey.Notice);
    }

    internal void ApplyListResult(JObject? result)
    {
        // Without a result the list and the versions stay as they were.
        if (result == null)
        {
            RefreshNoticeRedDot();
            return;
        }

        _latestVersion = Math.Max(0, JsonValues.ReadLong(result, "latestVersion") ?? 0);
        _lastReadNoticeVersion = Math.Max(0, JsonValues.ReadLong(result, "lastReadNoticeVersion") ?? 0);
        _serverHasUnread = JsonValues.ReadBool(result, "hasUnread") ?? false;
        // Must come before the freshness test below, which reads LocalLoadedVersion back from the
        // same manager.
        FirebaseContentStateManager.Current?.SyncNoticeListVersion(_latestVersion, _lastReadNoticeVersion);
        _notices.Clear();
        if (result["notices"] is JArray array)
        {
            foreach (var element in array.OfType<JObject>())
            {
                var notice = new NoticeInfo(element);
                if (notice.noticeId.Length > 0)
                {
                    _notices.Add(notice);
                }
            }
        }

        // A list older than the announced version is not marked fresh.
        if (LocalLoadedVersion >= _remoteLatestVersion)
        {
            ServerDataRequestCache.MarkFresh(CacheDataKey, 0);
        }

        // The device's read mark may be ahead of the answer: with latest 5, server read 3 and
        // local read 5, a true "hasUnread" is dropped.
        _serverHasUnread = _serverHasUnread && LastReadNoticeVersion < LatestVersion;
        RefreshNoticeRedDot();
    }

    internal void ApplyReadVersion(long version)
    {
        // The larger value wins, so a late confirmation of an older version cannot lower the mark.
        _lastReadNoticeVersion = Math.Max(_lastReadNoticeVersion, version);
        FirebaseContentStateManager.Current?.ConfirmNoticeReadVersion(version);
        foreach (var notice in _notices.Where(n => n.version <= version))
        {
            notice.MarkRead();
        }

        // Computed after the notices are marked, since it looks at their read flags. Confirming
        // version 4 leaves an active, unread notice of version 5 counting as unread.
        _serverHasUnread = _notices.Any(n => n.IsActive && !n.read) || _lastReadNoticeVersion < LatestVersion;
        RefreshNoticeRedDot();
    }
}
