using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Routes the player's notifications by type: quest and achievement rewards become pending notifications of the quest
/// container, pass rewards pending notifications of a quest group (both light their badges and, outside the initial
/// phase, show a toast), a product that became available is fetched and its popup queued in the lobby. Notifications
/// that arrive before the account and the quest-group table are ready are held and routed by
/// <see cref="FlushPending"/>, always as initial (no toast, no popup). Sends the mark-read request at most once per
/// notification at a time. Each routed notification is handled on its own: one whose route throws is logged, is not
/// marked read, and the others go on. Static; main thread.
/// Kept whole: routing, holding and marking read share the pending and read-request sets that keep each notification
/// handled once.
/// </summary>
public static class NotificationRouter
{
    public const string TypeQuestRewardAvailable = "QUEST_REWARD_AVAILABLE";
    public const string TypeAchievementCompleted = "ACHIEVEMENT_COMPLETED";
    public const string TypePassRewardAvailable = "PASS_REWARD_AVAILABLE";
    public const string TypeProductAvailable = "PRODUCT_AVAILABLE";
    public const string TypeRewardAvailable = "REWARD_AVAILABLE";
    public const string NotificationIdIsEmpty = "NotificationIdIsEmpty";
    public const string NotificationIsNull = "NotificationIsNull";

#pragma warning disable IDE1006 // field names kept as the class is documented
    private static FirebaseNotificationManager? _manager;
    private static readonly List<NotificationData> _pendingNotifications = new();
    private static readonly HashSet<string> _pendingIds = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _readRequestingIds = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _readCompletedIds = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>Raised once for every routed notification with whether its route succeeded.</summary>
    public static event Action<NotificationData, bool>? OnRouteCompleted;

    /// <summary>The product route's fetch and popup: the account's product container and the lobby's product
    /// presentation; null leaves product notifications failing and unread.</summary>
    public static IProductNotificationTarget? ProductTarget { get; set; } = ShopProductNotificationTarget.Instance;

    public static IReadOnlyList<NotificationData> PendingNotifications => _pendingNotifications;

    public static bool IsAttached => _manager != null;

    public static void Initialize(FirebaseNotificationManager? manager)
    {
        Release(false);
        _manager = manager ?? (FirebaseNotificationManager.HasInstance ? FirebaseNotificationManager.Instance : null);
        if (_manager != null)
        {
            _manager.OnNotificationReceived += HandleNotificationReceived;
            _manager.OnNotificationModified += HandleNotificationModified;
            _manager.OnNotificationRemoved += HandleNotificationRemoved;
        }

        FlushPending();
    }

    public static void Release(bool clearPending)
    {
        if (_manager != null)
        {
            _manager.OnNotificationReceived -= HandleNotificationReceived;
            _manager.OnNotificationModified -= HandleNotificationModified;
            _manager.OnNotificationRemoved -= HandleNotificationRemoved;
        }

        _manager = null;
        if (clearPending)
        {
            _pendingNotifications.Clear();
            _pendingIds.Clear();
            _readRequestingIds.Clear();
            _readCompletedIds.Clear();
        }
    }

    /// <summary>Forgets everything, the route completion's subscribers too (tests).</summary>
    internal static void ResetForTests()
    {
        Release(true);
        OnRouteCompleted = null;
        ProductTarget = ShopProductNotificationTarget.Instance;
    }

    /// <summary>True when the game context, its account and the quest-group table are there.</summary>
    public static bool CanRouteNow() => GameContext.Repository != null && TableBootstrap.registered && TableBootstrap.IsCreated;

    /// <summary>Routes the held notifications, in arrival order and as initial; one that still cannot be routed is held again.</summary>
    public static void FlushPending()
    {
        if (!CanRouteNow() || _pendingNotifications.Count == 0)
        {
            return;
        }

        var copy = _pendingNotifications.ToList();
        _pendingNotifications.Clear();
        _pendingIds.Clear();
        foreach (var notification in copy)
        {
            RouteIsolated(notification, true);
        }
    }

    public static void Route(NotificationData? notification, bool isInitialSnapshot)
    {
        if (notification == null)
        {
            return;
        }

        if (!CanRouteNow())
        {
            AddPending(notification);
            return;
        }

        switch (notification.type)
        {
            case TypeQuestRewardAvailable:
            case TypeAchievementCompleted:
                HandleQuestRewardAvailable(notification, isInitialSnapshot);
                break;
            case TypePassRewardAvailable:
                HandlePassRewardAvailable(notification, isInitialSnapshot);
                break;
            case TypeProductAvailable:
                HandleProductAvailable(notification, isInitialSnapshot);
                break;
            case TypeRewardAvailable:
                HandleRewardAvailableCompatibility(notification, isInitialSnapshot);
                break;
            default:
                Log.Warn("[NotificationRouter] Unknown notification type: " + notification.type);
                NotifyRouteCompleted(notification, false, false);
                break;
        }
    }

    public static void HandleNotificationReceived(NotificationData notification, bool isInitialSnapshot) => Route(notification, isInitialSnapshot);

    /// <summary>A changed notification drops its held and pending entries and, while unread, is routed again without a toast.</summary>
    public static void HandleNotificationModified(NotificationData notification, bool isInitialSnapshot)
    {
        _ = isInitialSnapshot;
        if (!string.IsNullOrEmpty(notification.notificationId))
        {
            RemovePendingRouteNotification(notification.notificationId);
            GameContext.Repository?.questContainer?.RemovePendingNotification(notification.notificationId);
        }

        if (notification.IsUnread)
        {
            Route(notification, true);
        }
    }

    public static void HandleNotificationRemoved(string notificationId)
    {
        if (string.IsNullOrEmpty(notificationId))
        {
            return;
        }

        RemovePendingRouteNotification(notificationId);
        GameContext.Repository?.questContainer?.RemovePendingNotification(notificationId);
    }

    public static void AddPending(NotificationData notification)
    {
        var id = notification.notificationId;
        if (!string.IsNullOrEmpty(id))
        {
            if (!_pendingIds.Add(id))
            {
                return;
            }
        }

        _pendingNotifications.Add(notification);
    }

    public static void RemovePendingRouteNotification(string? notificationId)
    {
        if (string.IsNullOrEmpty(notificationId))
        {
            return;
        }

        _pendingIds.Remove(notificationId);
        for (var i = _pendingNotifications.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_pendingNotifications[i].notificationId, notificationId, StringComparison.Ordinal))
            {
                _pendingNotifications.RemoveAt(i);
            }
        }
    }

    public static void HandleQuestRewardAvailable(NotificationData notification, bool isInitialSnapshot)
    {
        if (GameContext.Repository?.questContainer is not { } quests)
        {
            NotifyRouteCompleted(notification, false, false);
            return;
        }

        quests.RegisterPendingQuestNotification(notification.ToQuestNotification());
        if (!isInitialSnapshot)
        {
            ShowQuestRewardToast(notification);
        }

        NotifyRouteCompleted(notification, true, false);
    }

    public static void HandlePassRewardAvailable(NotificationData notification, bool isInitialSnapshot)
    {
        if (GameContext.Repository?.questContainer is not { } quests)
        {
            NotifyRouteCompleted(notification, false, false);
            return;
        }

        quests.RegisterPendingQuestGroupNotification(notification.ToQuestNotification());
        if (!isInitialSnapshot)
        {
            ShowPassRewardToast(notification);
        }

        NotifyRouteCompleted(notification, true, false);
    }

    /// <summary>Fetches the product again and, outside the initial phase, queues its popup; marked read once fetched.</summary>
    public static void HandleProductAvailable(NotificationData notification, bool isInitialSnapshot)
    {
        var target = ProductTarget;
        if (GameContext.Repository == null || target == null || !target.IsReady)
        {
            NotifyRouteCompleted(notification, false, false);
            return;
        }

        if (!TryGetProductId(notification, out var productId))
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[NotificationRouter] Product notification productId not found. SourceId:{0}, Payload:{1}",
                notification.sourceId, notification.payload.ToString(Formatting.None)));
            NotifyRouteCompleted(notification, false, false);
            return;
        }

        var called = false;
        var request = target.RequestProductById(productId, success =>
        {
            if (called)
            {
                return;
            }

            called = true;
            if (success && !isInitialSnapshot)
            {
                target.EnqueueProductAvailablePopup(productId, notification.sourceType);
            }

            NotifyRouteCompleted(notification, success, success);
        });
        if (!request && !called)
        {
            called = true;
            NotifyRouteCompleted(notification, false, false);
        }
    }

    /// <summary>The older reward type: pass routing for the "battlePass" and "attendance" sources, quest routing otherwise.</summary>
    public static void HandleRewardAvailableCompatibility(NotificationData notification, bool isInitialSnapshot)
    {
        if (notification.sourceType is "battlePass" or "attendance")
        {
            HandlePassRewardAvailable(notification, isInitialSnapshot);
        }
        else
        {
            HandleQuestRewardAvailable(notification, isInitialSnapshot);
        }
    }

    /// <summary>The product id: the numeric source id, else the payload's "productId", else its "id".</summary>
    public static bool TryGetProductId(NotificationData notification, out int productId)
    {
        if (notification.TryGetSourceIdInt(out productId))
        {
            return true;
        }

        foreach (var key in new[] { "productId", "id" })
        {
            if (notification.payload.TryGetValue(key, out var token) && token.Type != JTokenType.Null
                && int.TryParse(TokenText(token), NumberStyles.Integer, CultureInfo.InvariantCulture, out productId))
            {
                return true;
            }
        }

        productId = 0;
        return false;
    }

    public static void ShowQuestRewardToast(NotificationData notification)
    {
        _ = notification;
        ShowNotificationToast(ToastMessageString.GetToastMessage("QuestRewardAvailableTitle"), ToastMessageString.GetToastMessage("QuestRewardAvailableMessage"));
    }

    public static void ShowPassRewardToast(NotificationData notification)
    {
        _ = notification;
        ShowNotificationToast(ToastMessageString.GetToastMessage("PassRewardAvailableTitle"), ToastMessageString.GetToastMessage("PassRewardAvailableMessage"));
    }

    /// <summary>A toast with a title and a message on the scene's toast presenter (nothing shows without one).</summary>
    public static void ShowNotificationToast(string title, string message) => ToastMessageUI.ShowToast.Show(0, 0, title, message);

    public static void NotifyRouteCompleted(NotificationData notification, bool success, bool markReadOnSuccess)
    {
        try
        {
            OnRouteCompleted?.Invoke(notification, success);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[NotificationRouter] A route completion handler failed. Id:" + notification.notificationId);
        }

        if (success && markReadOnSuccess)
        {
            RequestMarkAsRead(notification, null);
        }
    }

    public static FirebaseAPI? RequestMarkAsRead(NotificationData? notification, Action<bool, string, JObject?>? callback)
    {
        if (notification == null)
        {
            callback?.Invoke(false, NotificationIsNull, null);
            return null;
        }

        return RequestMarkAsRead(notification.notificationId, callback);
    }

    /// <summary>Marks a notification read on the server; one request per notification at a time, none once it succeeded.</summary>
    public static FirebaseAPI? RequestMarkAsRead(string? notificationId, Action<bool, string, JObject?>? callback)
    {
        if (string.IsNullOrEmpty(notificationId))
        {
            callback?.Invoke(false, NotificationIdIsEmpty, null);
            return null;
        }

        if (_readCompletedIds.Contains(notificationId) || _readRequestingIds.Contains(notificationId))
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        _readRequestingIds.Add(notificationId);
        var request = new MarkNotificationReadAPI(notificationId, (success, error, result) =>
        {
            _readRequestingIds.Remove(notificationId);
            if (success)
            {
                _readCompletedIds.Add(notificationId);
            }
            else
            {
                Log.Warn("[NotificationRouter] Mark read failed: " + notificationId + ", error:" + error);
            }

            callback?.Invoke(success, error, result);
        });
        request.CompletedInternal.Add(api =>
        {
            // An abandoned request (cancelled, interrupted) never calls back: free the id so a later call sends it again.
            if (!api.TransportSuccess && (api.IsRequestCancelled || api.IsServerInterruptionFailure))
            {
                _readRequestingIds.Remove(notificationId);
            }
        });
        request.PostQueue();
        return request;
    }

    private static void RouteIsolated(NotificationData notification, bool isInitialSnapshot)
    {
        try
        {
            Route(notification, isInitialSnapshot);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[NotificationRouter] Route failed. Id:" + notification.notificationId + ", Type:" + notification.type);
        }
    }

    private static string TokenText(JToken token) => token.Type switch
    {
        JTokenType.String => token.Value<string>() ?? string.Empty,
        JTokenType.Integer or JTokenType.Float => Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture) ?? string.Empty,
        _ => token.ToString(Formatting.None),
    };
}

/// <summary>Where the product route of notifications fetches a product and queues its popup.</summary>
public interface IProductNotificationTarget
{
    /// <summary>Whether the account's product container is there.</summary>
    bool IsReady { get; }

    /// <summary>Fetches the product's shop tab again; false when no request was sent. The callback runs once.</summary>
    bool RequestProductById(int productId, Action<bool> callback);

    void EnqueueProductAvailablePopup(int productId, string sourceType);
}

/// <summary>The shop's side of a product notification: the product's tab fetched again through the account's product
/// container, then the product-available popup queued by the lobby's product presentation. Stateless; main thread.</summary>
public sealed class ShopProductNotificationTarget : IProductNotificationTarget
{
    public static readonly ShopProductNotificationTarget Instance = new();

    private ShopProductNotificationTarget()
    {
    }

    public bool IsReady => GameContext.Repository?.productContainer != null;

    public bool RequestProductById(int productId, Action<bool> callback)
    {
        var container = GameContext.Repository?.productContainer;
        if (container == null)
        {
            return false;
        }

        var answered = false;
        var request = container.RequestProductById(productId, (success, _, _) =>
        {
            answered = true;
            callback(success);
        }, true);
        return request != null || answered;
    }

    public void EnqueueProductAvailablePopup(int productId, string sourceType) => ProductPresentationService.EnqueueProductAvailablePopup(productId, sourceType);
}
