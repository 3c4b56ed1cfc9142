using System.Globalization;
using tovask.Backend.Documents;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Follows the signed-in player's unread notification documents ("users/{uid}/notifications" with "status" "UNREAD")
/// and raises an event for every notification that arrives, changes or leaves the unread set. Changes up to and
/// including the first snapshot from the server are initial (no toast, no popup). Each subscriber of each event is
/// called on its own: one that throws is logged and the other subscribers, the other changes of the snapshot and the
/// end of the initial phase still go on. Persistent singleton made at start-up; main thread.
/// </summary>
public sealed class FirebaseNotificationManager : PersistentSingleton<FirebaseNotificationManager>
{
#pragma warning disable IDE1006 // field names kept as the class is documented
    private ListenerRegistration? _listenerRegistration;
    private string? _currentUserId;
    private bool _snapshotInitialized;
#pragma warning restore IDE1006

    public event Action<NotificationData, bool>? OnNotificationReceived;

    public event Action<NotificationData, bool>? OnNotificationModified;

    public event Action<string>? OnNotificationRemoved;

    public string? CurrentUserId => _currentUserId;

    public bool IsListening => _listenerRegistration != null;

    public bool IsSnapshotInitialized => _snapshotInitialized;

    public void Init(string? userId)
    {
        Release();
        if (string.IsNullOrEmpty(userId))
        {
            Log.Warn("[Notification] Init failed. userId is empty.");
            return;
        }

        _currentUserId = userId;
        _snapshotInitialized = false;
        try
        {
            _listenerRegistration = BuildUnreadQuery(false).Listen(OnNotificationSnapshot, includeMetadataChanges: true);
            Log.Info("[Notification] Subscribe: users/" + userId + "/notifications");
        }
        catch (Exception ex)
        {
            _listenerRegistration = null;
            Log.Exception(ex, "[Notification] Subscribe failed. UID:" + userId);
        }
    }

    public void Release()
    {
        _listenerRegistration?.Stop();
        _listenerRegistration = null;
        _currentUserId = null;
        _snapshotInitialized = false;
    }

    /// <summary>The player's notification collection on the active app (developer scenes: their local account's app).</summary>
    public CollectionReference BuildNotificationCollectionQuery()
    {
        var manager = FirebaseManager.HasInstance ? FirebaseManager.Instance : null;
        var app = manager?.ActiveApp ?? manager?.DeveloperAccountApp;
        if (app == null)
        {
            throw new InvalidOperationException("[Notification] Active FirebaseApp is null.");
        }

        return DocumentDatabase.GetInstance(app).Collection("users/" + _currentUserId + "/notifications");
    }

    /// <summary>The unread notifications. The local service keeps no order of its own, so the newest-first order is
    /// the caller's to apply to <see cref="QuerySnapshot.Documents"/> by "createdAt".</summary>
    public Query BuildUnreadQuery(bool useOrderBy)
    {
        _ = useOrderBy;
        return BuildNotificationCollectionQuery().WhereEqualTo("status", NotificationData.StatusUnread);
    }

    public void OnNotificationSnapshot(QuerySnapshot? snapshot)
    {
        if (snapshot == null)
        {
            Log.Warn("[Notification] Snapshot is null");
            return;
        }

        var fromCache = snapshot.IsFromCache;
        var initial = !_snapshotInitialized;
        foreach (var change in snapshot.DocumentChanges)
        {
            var id = change.Document.Id;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Notification] Change:{0}, DocId:{1}, Initial:{2}, FromCache:{3}", change.ChangeType, id, initial, fromCache));
            if (change.ChangeType == DocumentChangeType.Removed)
            {
                RaiseRemoved(id);
                continue;
            }

            var data = NotificationData.FromSnapshot(change.Document);
            if (data == null)
            {
                Log.Warn("[Notification] Parse failed. DocId:" + id);
                continue;
            }

            Log.Info("[Notification] Parsed. Type:" + data.type + ", Status:" + data.status + ", SourceType:" + data.sourceType + ", SourceId:" + data.sourceId);
            if (!data.IsUnread)
            {
                RaiseRemoved(data.notificationId);
            }
            else if (change.ChangeType == DocumentChangeType.Modified)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Notification] Modified. Type:{0}, SourceType:{1}, SourceId:{2}, Initial:{3}, FromCache:{4}", data.type, data.sourceType, data.sourceId, initial, fromCache));
                Raise(OnNotificationModified, data, initial, "modified");
            }
            else
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Notification] Received. Type:{0}, SourceType:{1}, SourceId:{2}, Initial:{3}, FromCache:{4}", data.type, data.sourceType, data.sourceId, initial, fromCache));
                Raise(OnNotificationReceived, data, initial, "received");
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Notification] Snapshot Complete. ChangeCount:{0}, Initial:{1}, FromCache:{2}", snapshot.DocumentChanges.Count, initial, fromCache));
        if (!fromCache && !_snapshotInitialized)
        {
            _snapshotInitialized = true;
            Log.Info("[Notification] Initial server synchronization completed.");
        }
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    private static void Raise(Action<NotificationData, bool>? handlers, NotificationData data, bool initial, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<NotificationData, bool>>())
        {
            try
            {
                handler(data, initial);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Notification] A " + what + " handler failed. DocId:" + data.notificationId);
            }
        }
    }

    private void RaiseRemoved(string notificationId)
    {
        if (string.IsNullOrEmpty(notificationId) || OnNotificationRemoved == null)
        {
            return;
        }

        foreach (var handler in OnNotificationRemoved.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                handler(notificationId);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Notification] A removed handler failed. DocId:" + notificationId);
            }
        }
    }
}
