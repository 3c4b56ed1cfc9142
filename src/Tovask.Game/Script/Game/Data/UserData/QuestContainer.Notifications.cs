/*
 * Tracks reward notifications that are still pending per quest and per quest group, and lights red
 * dots for them on top of those the quest records give. Registration files an id under its quest
 * or group; for quests it first works out the day or week the id belongs to and then reconciles.
 * Reconciling drops ids whose period has ended and asks the server to mark read those whose quest
 * is already settled. An id marked read leaves the maps only once the server answers success. Each
 * local removal through that path refreshes the dots, which ends by applying the pending
 * notifications again.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>A push notification as the quest container reads it: its id, what it is about and when it was made.</summary>
public sealed record QuestNotification(string notificationId, string sourceType, string sourceId, DateTime? createdAt = null, DateTime? expiresAt = null);

/// <summary>The period a pending daily or weekly quest notification belongs to.</summary>
public readonly record struct PendingQuestNotificationPeriod(PeriodType periodType, int periodKey, DateTime? expiresAt);

/// <summary>
/// Marks notifications read on the server once each, through the notification router: an id already marked or being
/// marked answers success at once. Static; main thread only.
/// </summary>
public static class QuestNotificationReader
{
    /// <summary>
    /// Passes on only the success flag of the router's answer. The router can answer at once for an
    /// id it already knows, so a caller must expect the callback to run before this method returns.
    /// </summary>
    public static void MarkRead(string notificationId, Action<bool>? done) =>
        NotificationRouter.RequestMarkAsRead(notificationId, (success, _, _) => done?.Invoke(success));

    public static void Reset() => NotificationRouter.ResetForTests();
}

/// <summary>The pending quest and pass reward notifications of the quest container and the red dots they light.</summary>
public sealed partial class QuestContainer
{
    /// <summary>
    /// Sets that become empty are removed with their key here and in the group map, so a key
    /// present means at least one id is pending.
    /// </summary>
    private readonly Dictionary<int, HashSet<string>> _pendingNotificationIdsByQuestId = new();
    /// <summary>
    /// Holds entries for daily and weekly quest notifications alone. An id with no entry counts as
    /// current for as long as it is pending.
    /// </summary>
    private readonly Dictionary<string, PendingQuestNotificationPeriod> _pendingQuestNotificationPeriods = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HashSet<string>> _pendingNotificationIdsByGroupId = new();

    /// <summary>Holds a quest-reward notification until its quest is claimed, its period ends or it is removed.</summary>
    public void RegisterPendingQuestNotification(QuestNotification? notification)
    {
        // The source id must parse as a whole number whatever the device's culture; anything else
        // is ignored without an event.
        if (notification == null || string.IsNullOrEmpty(notification.notificationId)
            || !int.TryParse(notification.sourceId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var questId))
        {
            return;
        }

        var row = QuestTableUtility.GetQuestData(questId);
        if (PeriodOf(row, notification) is { } period)
        {
            // A daily notification made yesterday has yesterday's key, so it is ignored here: not
            // stored and not marked read on the server.
            if (!IsCurrent(period))
            {
                return;
            }

            _pendingQuestNotificationPeriods[notification.notificationId] = period;
        }

        if (questId >= 1)
        {
            Set(_pendingNotificationIdsByQuestId, questId).Add(notification.notificationId);
        }

        // Reconciles before lighting dots, so a quest whose reward is already accepted has its
        // notification marked read and lights nothing.
        ReconcileQuest(questId);
        ApplyPendingNotificationRedDots();
        QuestEvent.Trigger(QuestEventType.RefreshRedDot, null, null);
    }

    /// <summary>
    /// Group notifications carry no period and are not reconciled; they stay until a claim marks
    /// them read or they are removed by id.
    /// </summary>
    public void RegisterPendingQuestGroupNotification(QuestNotification? notification)
    {
        if (notification == null || string.IsNullOrEmpty(notification.notificationId)
            || !int.TryParse(notification.sourceId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var groupId))
        {
            return;
        }

        if (groupId >= 1)
        {
            Set(_pendingNotificationIdsByGroupId, groupId).Add(notification.notificationId);
        }

        ApplyPendingNotificationRedDots();
        QuestEvent.Trigger(QuestEventType.RefreshRedDot, null, null);
    }

    public void RemovePendingNotification(string? notificationId)
    {
        if (string.IsNullOrEmpty(notificationId))
        {
            return;
        }

        // The non-short-circuit operator matters: with a double bar, a hit in the quest map would
        // leave the same id in the group map.
        var removed = RemoveFrom(_pendingNotificationIdsByQuestId, notificationId) | RemoveFrom(_pendingNotificationIdsByGroupId, notificationId);
        _pendingQuestNotificationPeriods.Remove(notificationId);
        if (removed)
        {
            RefreshQuestRedDots();
        }
    }

    public bool HasPendingNotification(string notificationId) =>
        _pendingNotificationIdsByQuestId.Values.Any(s => s.Contains(notificationId)) || _pendingNotificationIdsByGroupId.Values.Any(s => s.Contains(notificationId));

    /// <summary>
    /// Claiming one quest also settles the notifications of its whole group, because those are
    /// filed under the group id and not under the quest.
    /// </summary>
    public void MarkQuestRewardNotificationRead(int questId)
    {
        MarkAllRead(_pendingNotificationIdsByQuestId, questId);
        if (QuestTableUtility.TryGetQuestGroupId(questId, out var groupId))
        {
            MarkAllRead(_pendingNotificationIdsByGroupId, groupId);
        }
    }

    public void MarkQuestGroupRewardNotificationsRead(int groupId)
    {
        MarkAllRead(_pendingNotificationIdsByGroupId, groupId);
        // The keys are copied because a mark-read that succeeds at once can remove the quest's key
        // during the loop.
        foreach (var questId in _pendingNotificationIdsByQuestId.Keys.ToList())
        {
            if (QuestTableUtility.GetQuestData(questId)?.questGroup == groupId)
            {
                MarkAllRead(_pendingNotificationIdsByQuestId, questId);
            }
        }
    }

    public void ReconcilePendingQuestNotifications()
    {
        foreach (var questId in _pendingNotificationIdsByQuestId.Keys.ToList())
        {
            ReconcileQuest(questId);
        }
    }

    public bool HasPendingQuestNotificationRedDot(QuestCategory category) =>
        _pendingNotificationIdsByQuestId.Any(p => QuestTableUtility.GetQuestData(p.Key)?.QuestCategory == category && p.Value.Any(id => !IsResolved(p.Key, id)));

    /// <summary>
    /// Drops ended ids locally, with no server call and no dot refresh; the period handler that
    /// calls this sets the dots itself afterwards.
    /// </summary>
    public void RemoveOutdatedPendingQuestNotifications(PeriodType periodType)
    {
        foreach (var (id, period) in _pendingQuestNotificationPeriods.ToList())
        {
            if (period.periodType == periodType && !IsCurrent(period))
            {
                RemoveFrom(_pendingNotificationIdsByQuestId, id);
                _pendingQuestNotificationPeriods.Remove(id);
            }
        }
    }

    /// <summary>Switches on the dots of the unresolved pending notifications; never switches a dot off.</summary>
    public void ApplyPendingNotificationRedDots()
    {
        foreach (var (questId, ids) in _pendingNotificationIdsByQuestId)
        {
            // A quest missing from the tables can be pending but lights nothing, since its
            // category, and so its dot, is unknown.
            if (ids.Any(id => !IsResolved(questId, id)) && QuestTableUtility.GetQuestData(questId) is { } row && DotOf(row.QuestCategory) is { } key)
            {
                RedDotService.Set(key, true);
            }
        }

        foreach (var (groupId, ids) in _pendingNotificationIdsByGroupId)
        {
            var group = TableBootstrap.QuestGroup.GetByGroup(groupId);
            if (group == null || ids.Count == 0)
            {
                continue;
            }

            if (group.questCategory != QuestCategory.Pass)
            {
                if (DotOf(group.questCategory) is { } key)
                {
                    RedDotService.Set(key, true);
                }

                continue;
            }

            // A pass group is skipped only when both the quest and the pass data are fresh and the
            // pass reports nothing to receive. With either side stale, or no pass view model, the
            // notification is believed and the dot lit.
            if (IsGroupDataFresh(groupId) && PassService.PassContainer?.IsGroupDataFresh(groupId) == true && PassService.GetPassVM(groupId) is { HasReceivable: false })
            {
                continue;
            }

            // The parent links are set before the dot is lit, chaining this group's notification
            // dot to its pass group dot and that one to the pass root.
            RedDotService.RegisterParent(RedDotKey.Pass_Group, groupId, RedDotKey.Pass, 0);
            RedDotService.RegisterParent(RedDotKey.Pass_Notification, groupId, RedDotKey.Pass_Group, groupId);
            RedDotService.Set(RedDotKey.Pass_Notification, groupId, true);
        }
    }

    /// <summary>
    /// Daily and weekly use their own notification keys, apart from the data keys, so each source
    /// can be switched without touching the other. A category with no dot gives null.
    /// </summary>
    private static RedDotKey? DotOf(QuestCategory category) => category switch
    {
        QuestCategory.Start => RedDotKey.Quest_Start,
        QuestCategory.Daily => RedDotKey.Quest_Daily_Notification,
        QuestCategory.Weekly => RedDotKey.Quest_Weekly_Notification,
        QuestCategory.Achievement => RedDotKey.Quest_Achievement,
        QuestCategory.Pass => RedDotKey.Pass_Notification,
        _ => null,
    };

    private static HashSet<string> Set(Dictionary<int, HashSet<string>> map, int key)
    {
        if (!map.TryGetValue(key, out var set))
        {
            set = new HashSet<string>(StringComparer.Ordinal);
            map[key] = set;
        }

        return set;
    }

    /// <summary>
    /// Searches every key, as the caller knows only the notification id. The keys are copied
    /// because emptied sets are taken out of the map on the way.
    /// </summary>
    private static bool RemoveFrom(Dictionary<int, HashSet<string>> map, string notificationId)
    {
        var removed = false;
        foreach (var key in map.Keys.ToList())
        {
            if (map[key].Remove(notificationId))
            {
                removed = true;
                if (map[key].Count == 0)
                {
                    map.Remove(key);
                }
            }
        }

        return removed;
    }

    private static PendingQuestNotificationPeriod? PeriodOf(QuestData? row, QuestNotification notification)
    {
        // The quest table decides when it knows the quest; the notification's source type counts
        // only for an unknown quest. An achievement quest labelled "dailyQuest" therefore gets no
        // period.
        var type = row != null
            ? row.QuestCategory switch { QuestCategory.Daily => PeriodType.Daily, QuestCategory.Weekly => PeriodType.Weekly, _ => PeriodType.None }
            : notification.sourceType switch { "dailyQuest" => PeriodType.Daily, "weeklyQuest" => PeriodType.Weekly, _ => PeriodType.None };
        if (type == PeriodType.None)
        {
            return null;
        }

        // Without a creation time the notification is taken to belong to the period running now.
        var key = notification.createdAt is { } created ? PeriodRefreshService.GetPeriodKey(type, created) : PeriodRefreshService.GetPeriodKey(type, Timef.time);
        return new PendingQuestNotificationPeriod(type, key, notification.expiresAt);
    }

    private static bool IsCurrent(PendingQuestNotificationPeriod period)
    {
        // The expiry is exclusive: a notification expiring exactly now has already ended, even if
        // its period key still matches.
        if (period.expiresAt is { } expires && expires <= Timef.time)
        {
            return false;
        }

        var current = period.periodType switch
        {
            PeriodType.Weekly => PeriodRefreshService.CurrentWeeklyKey,
            PeriodType.Daily => PeriodRefreshService.CurrentDailyKey,
            _ => 0,
        };
        // A current key below 1 matches nothing, so two zero keys do not pass for the same period.
        return current >= 1 && current == period.periodKey;
    }

    private bool InCurrentPeriod(string notificationId) =>
        !string.IsNullOrEmpty(notificationId) && (!_pendingQuestNotificationPeriods.TryGetValue(notificationId, out var period) || IsCurrent(period));

    /// <summary>
    /// Tells whether a notification has nothing left to announce. Where the quest data cannot
    /// decide, because the row is missing or the group is stale, it answers false and the
    /// notification stays.
    /// </summary>
    private bool IsResolved(int questId, string notificationId)
    {
        if (questId <= 0)
        {
            return false;
        }

        if (!InCurrentPeriod(notificationId))
        {
            return true;
        }

        var row = QuestTableUtility.GetQuestData(questId);
        if (row == null || row.questGroup < 1 || IsGroupStale(row.questGroup))
        {
            return false;
        }

        if (Get(questId) is { } record)
        {
            return record.accepted;
        }

        var group = row.QuestGroupData;
        // With no record held, a later step in the same single-active group shows this one is
        // past: a notification for step 2 is resolved once a quest of step 3 is held. Steps of 0
        // or less prove nothing.
        return group != null && group.groupType.UsesSingleActiveQuest() && row.step > 0
               && hasItems.Values.Any(q => q != null && q.GroupId == row.questGroup && (q.QuestData?.step ?? 0) > row.step);
    }

    private void ReconcileQuest(int questId)
    {
        if (!_pendingNotificationIdsByQuestId.TryGetValue(questId, out var ids))
        {
            return;
        }

        // Works on a copy because both branches can remove ids from the set. Period is tested
        // first: an ended id also counts as resolved, but it is dropped locally without a server
        // call.
        foreach (var id in ids.ToList())
        {
            if (!InCurrentPeriod(id))
            {
                RemoveLocal(_pendingNotificationIdsByQuestId, questId, id);
            }
            else if (IsResolved(questId, id))
            {
                MarkRead(_pendingNotificationIdsByQuestId, questId, id);
            }
        }
    }

    private void MarkAllRead(Dictionary<int, HashSet<string>> map, int key)
    {
        if (map.TryGetValue(key, out var ids))
        {
            foreach (var id in ids.ToList())
            {
                MarkRead(map, key, id);
            }
        }
    }

    private void MarkRead(Dictionary<int, HashSet<string>> map, int key, string notificationId)
    {
        if (key <= 0 || string.IsNullOrEmpty(notificationId))
        {
            return;
        }

        // On failure the id stays pending, so a later reconcile or claim tries again.
        QuestNotificationReader.MarkRead(notificationId, ok =>
        {
            if (ok)
            {
                RemoveLocal(map, key, notificationId);
            }
        });
    }

    private void RemoveLocal(Dictionary<int, HashSet<string>> map, int key, string notificationId)
    {
        if (key <= 0 || !map.TryGetValue(key, out var set) || !set.Remove(notificationId))
        {
            return;
        }

        // Only quest notifications own a period entry, so removing from the group map must leave
        // the periods alone.
        if (ReferenceEquals(map, _pendingNotificationIdsByQuestId))
        {
            _pendingQuestNotificationPeriods.Remove(notificationId);
        }

        if (set.Count == 0)
        {
            map.Remove(key);
        }

        RefreshQuestRedDots();
    }
}
