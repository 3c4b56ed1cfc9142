/*
 * Opens a listener on each of three server state documents and turns every accepted snapshot into
 * held properties, a ready flag and a call on the matching container. Init binds one user and
 * environment, reads the current subscription number and passes it to the three Subscribe methods;
 * their callbacks compare it with the field before touching any state. The Confirm methods and
 * SyncNoticeListVersion go the other way: they raise a mark in the device's store, then hand the
 * remote version to the container again. The Wait methods poll the ready flags once a frame and
 * return normally on a timeout too. Release takes all of it back to the unbound state and is also
 * the first step of Init.
 */
using System.Globalization;
using tovask.Backend.Apps;
using tovask.Backend.Documents;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Follows the three small state documents the server rewrites when notices, the player's mail or the player's quests
/// change ("system/noticeState", "users/{uid}/mailState/summary", "users/{uid}/questState/summary"), keeps the newest
/// version and fields of each and hands the version to the notice, mail and quest containers, which decide from it
/// whether a list is fetched again and whether the mail and notice badges show. Also keeps the device's marks of the
/// versions loaded, seen and read (<see cref="ContentStateVersionStorage"/>); marks only grow. Every
/// <see cref="Release"/> raises the subscription number, so callbacks of an earlier subscription are dropped.
/// A component of the back-end manager's object, started and stopped with the user's runtime services; main thread.
/// Kept whole: the three listeners share the user, the environment and the subscription number that drops callbacks of
/// an earlier subscription.
/// </summary>
public sealed class FirebaseContentStateManager : Behaviour
{
    /// <summary>
    /// Seconds a Wait method allows when the caller gives no timeout.
    /// </summary>
    public const float DEFAULT_INITIAL_STATE_WAIT_SECONDS = 3.0f;
    public const string NoticeStatePath = "system/noticeState";

#pragma warning disable IDE1006 // field names kept as the class is documented
    private DocumentDatabase? _db;
    private ListenerRegistration? _noticeStateListener;
    private ListenerRegistration? _mailStateListener;
    private ListenerRegistration? _questStateListener;
    /// <summary>
    /// Changed in Release and OnDestroy only. Each listener keeps the value it was opened with, and
    /// a difference from this field marks its callbacks as stale.
    /// </summary>
    private int _subscriptionSession;
    private string? _userId;
    /// <summary>
    /// Filled with "live" by Init when the caller gives none; null while released.
    /// </summary>
    private string? _environmentKey;
#pragma warning restore IDE1006

    /// <summary>
    /// Set by the first snapshot of a subscription, even when the document does not exist: it says
    /// that an answer came, not that there is a notice.
    /// </summary>
    public bool IsNoticeStateReady { get; private set; }

    public bool IsMailStateReady { get; private set; }

    public bool IsQuestStateReady { get; private set; }

    /// <summary>
    /// Not below 0, and 0 also stands for a missing document or unreadable field. A snapshot
    /// replaces it even with a lower number, while SyncNoticeListVersion can only raise it.
    /// </summary>
    public long NoticeLatestVersion { get; private set; }

    public long MailLatestVersion { get; private set; }

    public long QuestLatestVersion { get; private set; }

    /// <summary>
    /// Empty when the document is missing or nothing is followed.
    /// </summary>
    public string LatestNoticeId { get; private set; } = string.Empty;

    public string LatestMailId { get; private set; } = string.Empty;

    public DateTime? LatestNoticePublishedAt { get; private set; }

    public DateTime? LatestMailReceivedAt { get; private set; }

    public DateTime? LatestQuestUpdatedAt { get; private set; }

    /// <summary>The user followed now; null while released.</summary>
    public string? UserId => _userId;

    /// <summary>
    /// Like the other Local properties, read from the store at each access and not cached, so a
    /// mark just saved shows at once. A mark not yet stored reads as 0.
    /// </summary>
    public long LocalNoticeLoadedVersion => ContentStateVersionStorage.LoadNoticeLoadedVersion(_environmentKey, _userId);

    public long LocalNoticeSeenVersion => ContentStateVersionStorage.LoadNoticeSeenVersion(_environmentKey, _userId);

    public long LocalNoticeReadVersion => ContentStateVersionStorage.LoadNoticeReadVersion(_environmentKey, _userId);

    public long LocalMailLoadedVersion => ContentStateVersionStorage.LoadMailLoadedVersion(_environmentKey, _userId);

    public long LocalMailSeenVersion => ContentStateVersionStorage.LoadMailSeenVersion(_environmentKey, _userId);

    /// <summary>
    /// The badge mark as last stored; false when none was stored.
    /// </summary>
    public bool LocalMailRedDotState => ContentStateVersionStorage.LoadMailRedDotState(_environmentKey, _userId);

    /// <summary>The manager on the back-end manager's object, when one was made (none otherwise).</summary>
    public static FirebaseContentStateManager? Current =>
        FirebaseManager.HasInstance ? FirebaseManager.Instance?.ContentStateManager : null;

    public static string MailStatePath(string userId) => "users/" + userId + "/mailState/summary";

    public static string QuestStatePath(string userId) => "users/" + userId + "/questState/summary";

    /// <summary>
    /// Can be called again to change user or environment. With no app or an empty user id it logs a
    /// warning and leaves the manager released.
    /// </summary>
    public void Init(BackendApp? app, string? userId, string? environmentKey)
    {
        // Comes before the argument checks, so even a skipped Init ends the previous user's
        // subscription.
        Release();
        if (app == null)
        {
            Log.Warn("[ContentState] Init skipped. FirebaseApp is null.");
            return;
        }

        if (string.IsNullOrEmpty(userId))
        {
            Log.Warn("[ContentState] Init skipped. userId is empty.");
            return;
        }

        // User and environment are set before the badges refresh and the listeners open, because
        // the stored marks' keys and the mail and quest paths are built from them.
        _userId = userId;
        _environmentKey = string.IsNullOrEmpty(environmentKey) ? "live" : environmentKey;
        GetMailContainer()?.RefreshMailRedDot();
        GetNoticeContainer()?.RefreshNoticeRedDot();
        // Read after Release has raised the number. On a new manager Release makes it 1 and the
        // listeners carry 1; a second Init makes it 2, and a late callback carrying 1 is dropped.
        var session = _subscriptionSession;
        try
        {
            _db = DocumentDatabase.GetInstance(app);
            SubscribeNoticeState(session);
            SubscribeMailState(session);
            SubscribeQuestState(session);
            Log.Info("[ContentState] Subscribe started. Env:" + _environmentKey + ", UID:" + _userId + ", Project:" + app.Options.ProjectId);
        }
        catch (Exception ex)
        {
            // Logged before Release, which clears the environment and user named in the message. A
            // listener that fails to open does not get here, since the Subscribe methods catch
            // their own exceptions.
            Log.Error("[ContentState] Init failed. Env:" + _environmentKey + ", UID:" + _userId + ", " + GetExceptionSummary(ex));
            Release();
        }
    }

    /// <summary>
    /// Also runs when nothing is subscribed, as at the first Init, so each listener may be null
    /// here.
    /// </summary>
    public void Release()
    {
        // Raised before the listeners stop, so a callback arriving during the stopping is already
        // stale.
        _subscriptionSession++;
        _noticeStateListener?.Stop();
        _noticeStateListener = null;
        _mailStateListener?.Stop();
        _mailStateListener = null;
        _questStateListener?.Stop();
        _questStateListener = null;
        GetMailContainer()?.ResetRuntimeState();
        GetNoticeContainer()?.ResetRuntimeState();
        GetQuestContainer()?.ResetRemoteLatestVersion();
        RedDotService.Clear(RedDotKey.Mail);
        RedDotService.Clear(RedDotKey.Notice);
        _db = null;
        _userId = null;
        _environmentKey = null;
        IsNoticeStateReady = false;
        IsMailStateReady = false;
        IsQuestStateReady = false;
        NoticeLatestVersion = 0;
        MailLatestVersion = 0;
        QuestLatestVersion = 0;
        LatestNoticeId = string.Empty;
        LatestMailId = string.Empty;
        LatestNoticePublishedAt = null;
        LatestMailReceivedAt = null;
        LatestQuestUpdatedAt = null;
    }

    /// <summary>
    /// Completes both when the state is ready and when the time is up; a caller that must know
    /// which reads IsNoticeStateReady afterwards.
    /// </summary>
    public Task WaitForNoticeStateReadyAsync(float timeoutSeconds = DEFAULT_INITIAL_STATE_WAIT_SECONDS) =>
        WaitForStateReadyAsync("Notice", () => IsNoticeStateReady, timeoutSeconds);

    public Task WaitForMailStateReadyAsync(float timeoutSeconds = DEFAULT_INITIAL_STATE_WAIT_SECONDS) =>
        WaitForStateReadyAsync("Mail", () => IsMailStateReady, timeoutSeconds);

    public Task WaitForQuestStateReadyAsync(float timeoutSeconds = DEFAULT_INITIAL_STATE_WAIT_SECONDS) =>
        WaitForStateReadyAsync("Quest", () => IsQuestStateReady, timeoutSeconds);

    public void ConfirmMailListLoaded(long loadedVersion)
    {
        if (string.IsNullOrEmpty(_userId))
        {
            return;
        }

        // Keeps the larger of the stored and given versions, with negatives taken as 0: stored 7
        // and given 5 stays 7, given 9 becomes 9.
        var mark = Math.Max(LocalMailLoadedVersion, Math.Max(0, loadedVersion));
        ContentStateVersionStorage.SaveMailLoadedVersion(_environmentKey, _userId, mark);
        // The remote version has not changed; it is handed over again, after the save, so that the
        // container can judge it against the new mark.
        GetMailContainer()?.SetRemoteLatestVersion(MailLatestVersion);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ContentState] Mail list loaded. Loaded:{0}, Remote:{1}", mark, MailLatestVersion));
    }

    /// <summary>
    /// Raises the seen mark only; the loaded mark is kept apart and stays as it is.
    /// </summary>
    public void ConfirmMailListSeen(long seenVersion)
    {
        if (string.IsNullOrEmpty(_userId))
        {
            return;
        }

        var mark = Math.Max(LocalMailSeenVersion, Math.Max(0, seenVersion));
        ContentStateVersionStorage.SaveMailSeenVersion(_environmentKey, _userId, mark);
        GetMailContainer()?.SetRemoteLatestVersion(MailLatestVersion);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ContentState] Mail list seen. Seen:{0}, Remote:{1}", mark, MailLatestVersion));
    }

    public void ConfirmNoticeListSeen(long seenVersion)
    {
        if (string.IsNullOrEmpty(_userId))
        {
            return;
        }

        var mark = Math.Max(LocalNoticeSeenVersion, Math.Max(0, seenVersion));
        ContentStateVersionStorage.SaveNoticeSeenVersion(_environmentKey, _userId, mark);
        GetNoticeContainer()?.SetRemoteLatestVersion(NoticeLatestVersion);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ContentState] Notice list seen. Seen:{0}, Remote:{1}", mark, NoticeLatestVersion));
    }

    /// <summary>
    /// Does nothing without a user. SyncNoticeListVersion ends with this call, so a fetched list
    /// also reaches the container through here.
    /// </summary>
    public void ConfirmNoticeReadVersion(long readVersion)
    {
        if (string.IsNullOrEmpty(_userId))
        {
            return;
        }

        var mark = Math.Max(LocalNoticeReadVersion, Math.Max(0, readVersion));
        ContentStateVersionStorage.SaveNoticeReadVersion(_environmentKey, _userId, mark);
        GetNoticeContainer()?.SetRemoteLatestVersion(NoticeLatestVersion);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ContentState] Notice read version updated. Read:{0}, Remote:{1}", mark, NoticeLatestVersion));
    }

    /// <summary>Records a fetched notice list: its latest version raises the held and stored ones, then the read mark.</summary>
    public void SyncNoticeListVersion(long latestVersion, long lastReadNoticeVersion)
    {
        var latest = Math.Max(0, latestVersion);
        // The list can arrive before or after the snapshot, so the larger version wins: held 12
        // and list 10 stays 12.
        NoticeLatestVersion = Math.Max(NoticeLatestVersion, latest);
        ContentStateVersionStorage.SaveNoticeLoadedVersion(_environmentKey, _userId, Math.Max(LocalNoticeLoadedVersion, latest));
        // Last, because it passes NoticeLatestVersion to the container, which must already be
        // raised by then.
        ConfirmNoticeReadVersion(lastReadNoticeVersion);
    }

    /// <summary>
    /// Ignored without a user, as the store would otherwise file the mark under "unknown".
    /// </summary>
    public void SaveMailRedDotState(bool value)
    {
        if (!string.IsNullOrEmpty(_userId))
        {
            ContentStateVersionStorage.SaveMailRedDotState(_environmentKey, _userId, value);
        }
    }

    /// <summary>
    /// Null while there is no repository, for instance early in the start; callers skip the
    /// container then.
    /// </summary>
    public static MailContainer? GetMailContainer() => GameContext.Repository?.mailContainer;

    public static NoticeContainer? GetNoticeContainer() => GameContext.Repository?.noticeContainer;

    public static QuestContainer? GetQuestContainer() => GameContext.Repository?.questContainer;

    public static string GetExceptionSummary(Exception? exception) => FirebaseMaintenanceService.GetExceptionSummary(exception);

    /// <summary>
    /// The field as a 64-bit integer: an integer as it is, a floating value rounded to the nearest (ties to even), a
    /// numeric text parsed in the invariant culture; 0 when missing, null or unreadable.
    /// </summary>
    public static long GetLong(DocumentSnapshot? snapshot, string field)
    {
        try
        {
            switch (ReadRaw(snapshot, field))
            {
                case long number:
                    return number;
                // NaN and the infinities fail this guard and fall through to 0.
                case double real when !double.IsNaN(real) && !double.IsInfinity(real):
                    // Ties go to the even number: 2.5 gives 2 and 3.5 gives 4. The checked cast
                    // throws for a value outside the 64-bit range, and the catch below turns that
                    // into 0 instead of a meaningless number.
                    return checked((long)Math.Round(real, MidpointRounding.ToEven));
                case string text:
                    // Whole numbers are tried first because a double cannot hold every integer
                    // above 2^53 exactly. Text such as "12.6" or "1e3" fails here and goes through
                    // the double parse, giving 13 and 1000.
                    if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                    {
                        return parsed;
                    }

                    return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsedReal)
                        ? checked((long)Math.Round(parsedReal, MidpointRounding.ToEven))
                        : 0;
                // A boolean counts as 1 or 0.
                case bool flag:
                    return flag ? 1 : 0;
                default:
                    return 0;
            }
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException or KeyNotFoundException)
        {
            return 0;
        }
    }

    public static string GetString(DocumentSnapshot? snapshot, string field) => FirebaseMaintenanceService.GetString(snapshot, field);

    public static DateTime? GetDateTime(DocumentSnapshot? snapshot, string field) => FirebaseMaintenanceService.GetDateTime(snapshot, field);

    /// <summary>
    /// Stops the callbacks without the rest of Release: containers, badges and held values are left
    /// alone.
    /// </summary>
    protected override void OnDestroy()
    {
        _subscriptionSession++;
        _noticeStateListener?.Stop();
        _mailStateListener?.Stop();
        _questStateListener?.Stop();
        base.OnDestroy();
    }

    /// <summary>
    /// Null for a missing snapshot, document or field and for an empty field name, which GetLong
    /// reads as 0.
    /// </summary>
    private static object? ReadRaw(DocumentSnapshot? snapshot, string field) =>
        snapshot != null && !string.IsNullOrEmpty(field) && snapshot.Exists && snapshot.ContainsField(field) ? snapshot.GetValue(field) : null;

    /// <summary>
    /// Catches its own failure, so the mail and quest listeners are still opened when this one
    /// cannot be.
    /// </summary>
    private void SubscribeNoticeState(int session)
    {
        if (_db == null)
        {
            Log.Error("[ContentState] Notice subscribe failed. Firestore instance is null. Path:" + NoticeStatePath);
            return;
        }

        try
        {
            // The lambda captures the session given by Init, not the field, so the callback can
            // tell later whether it is stale.
            _noticeStateListener = _db.DocumentAt(NoticeStatePath).Listen(s => OnNoticeStateSnapshot(s, session));
            // Watched in the background, since the task lasts as long as the listener and Init
            // must not wait for it.
            ObserveListenerTaskAsync("Notice", NoticeStatePath, _noticeStateListener, session).Forget();
        }
        catch (Exception ex)
        {
            Log.Error("[ContentState] Notice subscribe failed. Path:" + NoticeStatePath + ", " + GetExceptionSummary(ex));
        }
    }

    private void SubscribeMailState(int session)
    {
        var path = MailStatePath(_userId ?? string.Empty);
        if (_db == null)
        {
            Log.Error("[ContentState] Mail subscribe failed. Firestore instance is null. Path:" + path);
            return;
        }

        try
        {
            _mailStateListener = _db.DocumentAt(path).Listen(s => OnMailStateSnapshot(s, session));
            ObserveListenerTaskAsync("Mail", path, _mailStateListener, session).Forget();
        }
        catch (Exception ex)
        {
            Log.Error("[ContentState] Mail subscribe failed. Path:" + path + ", " + GetExceptionSummary(ex));
        }
    }

    private void SubscribeQuestState(int session)
    {
        var path = QuestStatePath(_userId ?? string.Empty);
        if (_db == null)
        {
            Log.Error("[ContentState] Quest subscribe failed. Firestore instance is null. Path:" + path);
            return;
        }

        try
        {
            _questStateListener = _db.DocumentAt(path).Listen(s => OnQuestStateSnapshot(s, session));
            ObserveListenerTaskAsync("Quest", path, _questStateListener, session).Forget();
        }
        catch (Exception ex)
        {
            Log.Error("[ContentState] Quest subscribe failed. Path:" + path + ", " + GetExceptionSummary(ex));
        }
    }

    /// <summary>
    /// Only reports how a listener ended: it opens no new one and leaves the ready flag and values
    /// as they are.
    /// </summary>
    private async Task ObserveListenerTaskAsync(string label, string path, ListenerRegistration? listener, int session)
    {
        if (listener?.ListenerTask == null)
        {
            Log.Error("[ContentState] " + label + " listener creation failed. Path:" + path);
            return;
        }

        try
        {
            await listener.ListenerTask;
            // After Release or OnDestroy the number differs, so an intended stop is not logged;
            // the same holds for a failure below.
            if (session == _subscriptionSession)
            {
                Log.Warn("[ContentState] " + label + " listener completed unexpectedly. Path:" + path);
            }
        }
        catch (Exception ex)
        {
            if (session == _subscriptionSession)
            {
                Log.Error("[ContentState] " + label + " listener failed. Path:" + path + ", " + GetExceptionSummary(ex));
            }
        }
    }

    private void OnNoticeStateSnapshot(DocumentSnapshot? snapshot, int session)
    {
        if (session != _subscriptionSession)
        {
            return;
        }

        // No await follows, so a waiter polling on the main thread finds the flag and the new
        // values together.
        IsNoticeStateReady = true;
        var exists = snapshot is { Exists: true };
        // A missing document resets the version to 0, and a negative field is raised to 0.
        NoticeLatestVersion = exists ? Math.Max(0, GetLong(snapshot, "latestVersion")) : 0;
        LatestNoticeId = exists ? GetString(snapshot, "latestNoticeId") : string.Empty;
        LatestNoticePublishedAt = exists ? GetDateTime(snapshot, "latestPublishedAt") : null;
        GetNoticeContainer()?.SetRemoteLatestVersion(NoticeLatestVersion);
    }

    private void OnMailStateSnapshot(DocumentSnapshot? snapshot, int session)
    {
        if (session != _subscriptionSession)
        {
            return;
        }

        IsMailStateReady = true;
        var exists = snapshot is { Exists: true };
        MailLatestVersion = exists ? Math.Max(0, GetLong(snapshot, "latestVersion")) : 0;
        LatestMailId = exists ? GetString(snapshot, "latestMailId") : string.Empty;
        LatestMailReceivedAt = exists ? GetDateTime(snapshot, "latestReceivedAt") : null;
        GetMailContainer()?.SetRemoteLatestVersion(MailLatestVersion);
    }

    private void OnQuestStateSnapshot(DocumentSnapshot? snapshot, int session)
    {
        if (session != _subscriptionSession)
        {
            return;
        }

        // Read before the flag is set, because it is what tells the first snapshot of a
        // subscription from later ones. Release clears the flag, so the next subscription starts
        // with a first snapshot again.
        var wasReady = IsQuestStateReady;
        IsQuestStateReady = true;
        var exists = snapshot is { Exists: true };
        QuestLatestVersion = exists ? Math.Max(0, GetLong(snapshot, "latestVersion")) : 0;
        LatestQuestUpdatedAt = exists ? GetDateTime(snapshot, "updatedAt") : null;
        var quests = GetQuestContainer();
        if (quests == null)
        {
            return;
        }

        // The first version goes in as a starting value through a call of its own; later ones are
        // passed as updates.
        if (wasReady)
        {
            quests.SetRemoteLatestVersion(QuestLatestVersion);
        }
        else
        {
            quests.InitializeRemoteLatestVersion(QuestLatestVersion);
        }
    }

    private static async Task WaitForStateReadyAsync(string label, Func<bool>? isReady, float timeoutSeconds)
    {
        if (isReady == null || isReady())
        {
            return;
        }

        var start = GameTime.RealtimeSinceStartup;
        // A negative timeout becomes 0, and 0 turns the time limit off below: the wait then lasts
        // until the state is ready or the frame loop ends.
        var timeout = Math.Max(0f, timeoutSeconds);
        while (true)
        {
            // Tested before the time limit, so a state that became ready in the last frame is not
            // logged as a timeout.
            if (isReady())
            {
                return;
            }

            if (timeout > 0 && GameTime.RealtimeSinceStartup - start >= timeout)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[ContentState] {0} state wait timeout. Timeout:{1:0.0}s", label, timeout));
                return;
            }

            try
            {
                // Gives the main thread back for a frame, so the snapshot callback that sets the
                // flag can run.
                await GameTask.NextFrame();
            }
            catch (OperationCanceledException)
            {
                // The frame loop ended (shutdown); the wait completes normally as it never fails.
                return;
            }
        }
    }
}
