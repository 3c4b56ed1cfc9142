/*
 * Holds the quest records and derives from them the groups, claimable rewards and red dots that
 * screens read. Server data enters through the import and update methods, which rebuild the
 * groups, reconcile pending notifications, refresh the dots and raise an event, in that order,
 * since each step reads what the one before produced. Fetches pass through one method that checks
 * freshness, then the request cache, then sends. A group is fresh once loaded and not marked
 * stale; a newer server version or a day or week change marks it stale, and a completed fetch
 * clears the mark.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// The player's quest state ("questInfos") as the server reports it, one record per quest, grouped into the quest
/// groups of the quest group table. Fetches groups with a per-group freshness and the 900-second request cache,
/// claims rewards, follows the server's quest-state version and the daily and weekly rollover, keeps the quest red
/// dots and raises <see cref="QuestEvent"/>s. Every group fetch ends its cache entry from its completion hook, so an
/// interrupted or cancelled request never leaves the entry in flight. Never saved on the device. Main thread only;
/// lives as long as the repository.
/// Kept as one class in two files (quest state and reward notifications): the notifications follow the same quest
/// records and group fetches and light the same red dots.
/// </summary>
public sealed partial class QuestContainer : JsonRecordContainer<QuestInfo>, IServerDataRequest
{
    public const string CONTAINER_KEY = "questInfos";
    public const double CooldownSeconds = 900.0;

    /// <summary>The answer of a fetch the request cache refused while the data is not fresh (one is in flight, or the
    /// cooldown has not passed).</summary>
    public const string RequestRefused = "SERVER_DATA_REQUEST_REFUSED";

    private static readonly string[] Keys = { "id", "questId" };

    private readonly Dictionary<int, QuestGroup> _questGroups = new();
    /// <summary>
    /// Groups whose data a version change or a rollover has overtaken. Their records stay readable,
    /// but they are left out of the data-driven dots until fetched again.
    /// </summary>
    private readonly HashSet<int> _staleGroupIds = new();
    /// <summary>
    /// Groups fetched at least once. Ids are not taken out again; lost freshness is expressed
    /// through the stale set instead.
    /// </summary>
    private readonly HashSet<int> _loadedGroupIds = new();
    private readonly IDisposable _periodSubscription;
    /// <summary>
    /// Rises with each newer version and drops only through the explicit reset.
    /// </summary>
    private long _remoteLatestVersion;

    public QuestContainer()
        : base(CONTAINER_KEY)
    {
        // The subscription is kept so Dispose can end it; otherwise the event bus would go on
        // calling a disposed container.
        _periodSubscription = EventBus.Subscribe<PeriodRefreshEvent>(OnPeriodRefresh);
    }

    public event Action<long>? OnRemoteVersionChanged;

    public event Action<PeriodType>? OnPeriodDataInvalidated;

    public IReadOnlyDictionary<int, QuestGroup> QuestGroups => _questGroups;

    public long RemoteLatestVersion => _remoteLatestVersion;

    protected override string[] KeyMembers => Keys;

    protected override int MinimumKey => 1;

    /// <summary>A record is made for a bare id only when the quest tables hold it.</summary>
    protected override QuestInfo? _CreateData(int key) =>
        QuestTableUtility.GetQuestData(key) != null ? new QuestInfo(new JObject { ["id"] = key, ["count"] = 0, ["clear"] = false, ["accepted"] = false }) : null;

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        // Groups come first: the dots below ask them which rewards are receivable and would
        // otherwise show the previous records.
        RebuildGroups();
        ReconcilePendingQuestNotifications();
        RefreshQuestRedDots();
        QuestEvent.Trigger(QuestEventType.Replace, null, null);
        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        // Must run before the merge. An update adds to the held records, so the former quest of a
        // single-active group would otherwise remain beside the new one.
        DropSupersededSingleActiveQuests(data);
        var result = base.UpdateJson(data);
        RebuildGroups();
        ReconcilePendingQuestNotifications();
        RefreshQuestRedDots();
        QuestEvent.Trigger(QuestEventType.Update, null, null);
        return result;
    }

    public override void Dispose()
    {
        _periodSubscription.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Loads the start and pass groups in one request; other categories are fetched when asked for.
    /// An empty list means nothing was sent, and the callback has then already been answered.
    /// </summary>
    public List<FirebaseAPI>? RequestDatas(Action<bool, string, JObject?>? onComplete)
    {
        var ids = GroupIdsOf(QuestCategory.Start).Concat(GroupIdsOf(QuestCategory.Pass));
        var request = RequestQuestGroups(ids, onComplete, false);
        return request == null ? new List<FirebaseAPI>() : new List<FirebaseAPI> { request };
    }

    public FirebaseAPI? RequestQuestGroup(int groupId, Action<bool, string, JObject?>? callback, bool forced = false) =>
        RequestQuestGroups(new[] { groupId }, callback, forced);

    public FirebaseAPI? RequestQuestList(QuestCategory category, Action<bool, string, JObject?>? callback, bool forced = false) =>
        RequestQuestGroups(GroupIdsOf(category), callback, forced);

    /// <summary>
    /// Selects by the group's period type, not its category, so the id list and its cache key can
    /// differ from those of the category overload.
    /// </summary>
    public FirebaseAPI? RequestQuestList(PeriodType periodType, Action<bool, string, JObject?>? callback, bool forced = false) =>
        RequestQuestGroups(GroupRows().Where(g => g.periodType == periodType).Select(g => g.group), callback, forced);

    public FirebaseAPI? RequestQuestList(Action<bool, string, JObject?>? callback, bool forced = false) =>
        RequestQuestGroups(GroupRows().Select(g => g.group), callback, forced);

    /// <summary>Fetches the groups unless all are fresh or the request cache refuses; null when nothing was sent.</summary>
    public FirebaseAPI? RequestQuestGroups(IEnumerable<int>? groupIds, Action<bool, string, JObject?>? callback, bool forced = false)
    {
        // Normalising makes the same groups give the same cache key whatever order or repeats the
        // caller passes.
        var ids = NormalizeIds(groupIds);
        // Nothing to fetch is answered as success with no data, before this method returns.
        // Forcing skips the freshness test but not the test for an empty list.
        if (ids.Count == 0 || (!forced && ids.All(IsGroupDataFresh)))
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        var cacheKey = CacheKey(ids);
        if (!ServerDataRequestCache.TryBeginRequest(CONTAINER_KEY, cacheKey, forced, CooldownSeconds))
        {
            // Refused by the cache: fresh data is a success, a refetch that did not happen is not.
            var upToDate = !forced && ids.All(IsGroupDataFresh);
            callback?.Invoke(upToDate, upToDate ? string.Empty : RequestRefused, null);
            return null;
        }

        return QuestService.RequestQuests(ids, cacheKey, () =>
        {
            // Read before the loop clears the marks. Notifications of a stale group could not be
            // judged while it was stale, so they are reconciled now, and only after the marks are
            // gone.
            var anyStale = ids.Any(IsGroupStale);
            foreach (var id in ids)
            {
                _loadedGroupIds.Add(id);
                _staleGroupIds.Remove(id);
            }

            if (anyStale)
            {
                ReconcilePendingQuestNotifications();
            }

            RefreshQuestRedDots();
        }, callback).Request;
    }

    public FirebaseAPI? ClaimRewards(int groupId, Action<bool, string, JObject?>? callback, bool forced = false)
    {
        // Nothing to claim counts as success with no request. Forcing sends the claim even when
        // the local records show no reward.
        if (!forced && !HasRewardReceivable(groupId))
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        return QuestService.ClaimQuestGroupReward(groupId, null, callback).Request;
    }

    public FirebaseAPI? ClaimRewards(IEnumerable<int>? groupIds, Action<bool, string, JObject?>? callback, bool forced = false)
    {
        var ids = NormalizeIds(groupIds);
        if (!forced)
        {
            // Runs backwards so that removing an entry does not shift the ones still to be
            // checked.
            for (var i = ids.Count - 1; i >= 0; i--)
            {
                if (!HasRewardReceivable(ids[i]))
                {
                    ids.RemoveAt(i);
                }
            }
        }

        if (ids.Count == 0)
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        return QuestService.ClaimQuestGroupRewards(ids, null, callback).Request;
    }

    public FirebaseAPI? ClaimRewards(QuestCategory category, Action<bool, string, JObject?>? callback, bool forced = false) =>
        ClaimRewards(GroupIdsOf(category), callback, forced);

    public bool HasRewardReceivable(int groupId)
    {
        // Before the tables are created, or for a group they do not hold, there is no reward.
        var row = TableBootstrap.IsCreated ? TableBootstrap.QuestGroup.GetByGroup(groupId) : null;
        if (row == null)
        {
            return false;
        }

        // Sequential tracks are judged by the track service from this container's records; other
        // groups by the quests they currently show.
        if (row.groupType == QuestGroupType.SequentialTrack)
        {
            return QuestProgressTrackService.HasRewardReceivable(groupId, this);
        }

        return TryGetQuestGroup(groupId, out var group) && group!.HasRewardReceivable;
    }

    public bool HasRewardReceivable(QuestCategory category) => GroupIdsOf(category).Any(HasRewardReceivable);

    /// <summary>
    /// Creates the group on first request, so a caller gets an empty group, not null, when no
    /// records have arrived. Null is returned only for ids below 1. Later calls give the same
    /// object, so event subscriptions on it survive rebuilds.
    /// </summary>
    public QuestGroup? GetQuestGroup(int groupId)
    {
        if (groupId < 1)
        {
            return null;
        }

        if (!_questGroups.TryGetValue(groupId, out var group))
        {
            group = new QuestGroup(groupId);
            _questGroups[groupId] = group;
        }

        return group;
    }

    /// <summary>
    /// Succeeds for any id of 1 or more, even one without quests or a table row; it is no test that
    /// the group holds data.
    /// </summary>
    public bool TryGetQuestGroup(int groupId, out QuestGroup? group)
    {
        group = GetQuestGroup(groupId);
        return group != null;
    }

    public List<QuestInfo> GetQuestsByGroup(int groupId) => GetQuestGroup(groupId)?.GetActiveQuestList() ?? new List<QuestInfo>();

    public List<QuestInfo> GetClaimableQuestsByGroup(int groupId) => GetQuestGroup(groupId)?.GetClaimableQuestList() ?? new List<QuestInfo>();

    /// <summary>
    /// The row list holds only ids of 1 or more, so the group lookup cannot answer null here.
    /// </summary>
    public List<QuestGroup> GetQuestGroupsByCategory(QuestCategory category) =>
        GroupRows().Where(g => g.questCategory == category).OrderBy(g => g.sort).ThenBy(g => g.group).Select(g => GetQuestGroup(g.group)!).ToList();

    /// <summary>
    /// Reads the records themselves, not the groups, so a single-active group can contribute more
    /// quests here than it shows as active.
    /// </summary>
    public List<QuestInfo> GetQuestsByCategory(QuestCategory category) =>
        hasItems.Values.Where(q => q != null && q.Category == category).Cast<QuestInfo>()
            .OrderBy(q => q.GroupId).ThenBy(q => q.SortOrder).ThenBy(q => q.id).ToList();

    public QuestProgressTrackVM? GetProgressTrack(int groupId) => QuestProgressTrackService.GetTrack(groupId, this);

    /// <summary>
    /// Changes local state only and sends no request. An unknown quest is ignored without an event.
    /// </summary>
    public void MarkQuestAccepted(int questId)
    {
        var record = Get(questId);
        if (record == null)
        {
            return;
        }

        record.MarkAccepted();
        RefreshQuestRedDots();
        QuestEvent.Trigger(QuestEventType.Claim, null, record);
    }

    public bool IsGroupStale(int groupId) => groupId >= 1 && _staleGroupIds.Contains(groupId);

    public bool HasGroupLoaded(int groupId) => groupId >= 1 && _loadedGroupIds.Contains(groupId);

    public bool IsGroupDataFresh(int groupId) => HasGroupLoaded(groupId) && !IsGroupStale(groupId);

    /// <summary>
    /// Takes a starting version without marking anything stale. A lower or equal value changes
    /// nothing, and a negative one counts as 0.
    /// </summary>
    public void InitializeRemoteLatestVersion(long latestVersion)
    {
        var v = Math.Max(0, latestVersion);
        if (v > _remoteLatestVersion)
        {
            _remoteLatestVersion = v;
        }
    }

    /// <summary>
    /// Only a higher version has an effect: with 5 known, another 5 is ignored, while 7 marks the
    /// loaded groups stale. No fetch starts here; listeners of the event decide on that.
    /// </summary>
    public void SetRemoteLatestVersion(long latestVersion)
    {
        var v = Math.Max(0, latestVersion);
        if (v <= _remoteLatestVersion)
        {
            return;
        }

        _remoteLatestVersion = v;
        // The cached requests must go too, or the cooldown would refuse the refetch that the stale
        // marks call for.
        ServerDataRequestCache.InvalidateAllGroups(CONTAINER_KEY);
        foreach (var id in _loadedGroupIds)
        {
            _staleGroupIds.Add(id);
        }

        OnRemoteVersionChanged?.Invoke(v);
    }

    public void ResetRemoteLatestVersion() => _remoteLatestVersion = 0;

    /// <summary>The product a condition quest offers: its first reward entry of consume-type code 17.</summary>
    public static bool TryGetConditionProductId(int conditionQuestId, out int productId)
    {
        productId = 0;
        var row = TableBootstrap.IsCreated ? TableBootstrap.ConditionQuest.Get(conditionQuestId) : null;
        var entry = row?.Rewards.FirstOrDefault(r => (int)r.consumeType == 17);
        productId = entry?.consumeId ?? 0;
        return productId > 0;
    }

    /// <summary>Sets the quest red dots from the loaded groups and raises <see cref="QuestEventType.RefreshRedDot"/>.</summary>
    public void RefreshQuestRedDots()
    {
        // Clears the dots first because the notification pass at the end can only switch dots on.
        // Without this a dot lit by a notification now gone would stay lit.
        foreach (var key in new[]
                 {
                     RedDotKey.Quest_Start, RedDotKey.Quest_Achievement, RedDotKey.Quest_Attendance, RedDotKey.Quest_Daily, RedDotKey.Quest_Weekly,
                     RedDotKey.Quest_DailyWeekly, RedDotKey.Quest, RedDotKey.Quest_Daily_Data, RedDotKey.Quest_Daily_Notification,
                     RedDotKey.Quest_Weekly_Data, RedDotKey.Quest_Weekly_Notification,
                 })
        {
            RedDotService.Set(key, false);
        }

        bool start = false, achievement = false, daily = false, weekly = false;
        foreach (var row in GroupRows())
        {
            // Pass dots are set by the pass service further down and conditional quests have none
            // here. A stale group is skipped because its records may belong to an ended period or
            // an older version.
            if (row.questCategory is QuestCategory.Pass or QuestCategory.Conditional || IsGroupStale(row.group))
            {
                continue;
            }

            // For achievements only the track's current step counts: it must be cleared and not
            // yet accepted. A missing track counts as nothing to receive.
            var receivable = row.questCategory == QuestCategory.Achievement
                ? GetProgressTrack(row.group)?.CurrentStep is { IsClear: true, Accepted: false }
                : HasRewardReceivable(row.group);
            if (!receivable)
            {
                continue;
            }

            switch (row.questCategory)
            {
                case QuestCategory.Start:
                    start = true;
                    break;
                case QuestCategory.Achievement:
                    achievement = true;
                    break;
                case QuestCategory.Daily:
                    daily = true;
                    break;
                case QuestCategory.Weekly:
                    weekly = true;
                    break;
            }
        }

        RedDotService.Set(RedDotKey.Quest_Start, start);
        RedDotService.Set(RedDotKey.Quest_Achievement, achievement);
        RedDotService.Set(RedDotKey.Quest_Daily_Data, daily);
        RedDotService.Set(RedDotKey.Quest_Weekly_Data, weekly);
        RedDotService.Set(RedDotKey.Quest_Attendance, false);
        PassService.RefreshPassRedDots();
        // Must follow the data-driven dots: the start and achievement keys are shared with
        // notifications, so setting them afterwards would switch a notification's dot off again.
        ApplyPendingNotificationRedDots();
        QuestEvent.Trigger(QuestEventType.RefreshRedDot, null, null);
    }

    /// <summary>Ids above 0, once each, ascending.</summary>
    public static List<int> NormalizeIds(IEnumerable<int>? ids) =>
        ids == null ? new List<int>() : ids.Where(id => id >= 1).Distinct().OrderBy(id => id).ToList();

    /// <summary>The request-cache key of a normalised id list: 0 for none, the id for one, else a 17/31 fold.</summary>
    public static int CacheKey(IReadOnlyList<int> ids)
    {
        // Expects the ascending list from NormalizeIds, as the fold depends on order. For 3 and 5:
        // 17 * 31 + 3 = 530, then 530 * 31 + 5 = 16435.
        if (ids.Count == 0)
        {
            return 0;
        }

        if (ids.Count == 1)
        {
            return ids[0];
        }

        // Overflow wraps, so a long list gives a key, possibly negative, instead of an exception.
        unchecked
        {
            var h = 17;
            foreach (var id in ids)
            {
                h = (h * 31) + id;
            }

            return h;
        }
    }

    /// <summary>
    /// Gives an empty sequence until the tables are created, so callers need no check of their own.
    /// </summary>
    internal static IEnumerable<QuestGroupData> GroupRows() =>
        TableBootstrap.IsCreated ? TableBootstrap.QuestGroup.Datas.Where(g => g != null && g.group >= 1) : Enumerable.Empty<QuestGroupData>();

    internal static List<int> GroupIdsOf(QuestCategory category) =>
        NormalizeIds(GroupRows().Where(g => g.questCategory == category).Select(g => g.group));

    /// <summary>
    /// Removes every held record of each single-active group the update mentions. If step 2 is held
    /// and step 3 arrives, step 2 goes first and only step 3 remains. Groups the update does not
    /// mention keep their records.
    /// </summary>
    private void DropSupersededSingleActiveQuests(JObject? data)
    {
        if (data?[CONTAINER_KEY] is not JArray { Count: > 0 } array)
        {
            return;
        }

        var groups = new HashSet<int>();
        foreach (var element in array.OfType<JObject>())
        {
            if (QuestInfo.TryParseQuestId(element, out var questId) && QuestTableUtility.GetQuestData(questId) is { } row
                && row.QuestGroupData is { } group && group.groupType.UsesSingleActiveQuest())
            {
                groups.Add(group.group);
            }
        }

        if (groups.Count == 0)
        {
            return;
        }

        // The keys are copied first, as the loop removes from the dictionary being searched.
        foreach (var key in hasItems.Where(p => p.Value != null && groups.Contains(p.Value.GroupId)).Select(p => p.Key).ToList())
        {
            hasItems.Remove(key);
        }
    }

    private void RebuildGroups()
    {
        // Empties every group first, so one whose records have all gone does not keep old quests.
        // This is silent; the replacement below raises the change events.
        foreach (var group in _questGroups.Values)
        {
            group.ClearQuests(false);
        }

        foreach (var byGroup in hasItems.Values.Where(q => q != null && q.GroupId >= 1).GroupBy(q => q!.GroupId))
        {
            GetQuestGroup(byGroup.Key)!.ReplaceQuests(byGroup!);
        }
    }

    private void OnPeriodRefresh(PeriodRefreshEvent e)
    {
        PeriodType period;
        switch (e.eventType)
        {
            case PeriodRefreshEventType.RefreshAllRequested:
                RefreshQuestRedDots();
                return;
            case PeriodRefreshEventType.DailyChanged:
                period = PeriodType.Daily;
                break;
            case PeriodRefreshEventType.WeeklyChanged:
                period = PeriodType.Weekly;
                break;
            default:
                return;
        }

        var ids = NormalizeIds(GroupRows().Where(g => g.periodType == period).Select(g => g.group));
        if (ids.Count > 0)
        {
            // Drops the cache entry of the combined fetch; the loop drops those of single-group
            // fetches, whose key is the group id itself.
            ServerDataRequestCache.Invalidate(CONTAINER_KEY, CacheKey(ids));
            foreach (var id in ids)
            {
                ServerDataRequestCache.Invalidate(CONTAINER_KEY, id);
                _staleGroupIds.Add(id);
            }
        }

        // The category lists the screens request are invalidated too, so the next fetch goes out at once.
        var category = period == PeriodType.Daily ? QuestCategory.Daily : QuestCategory.Weekly;
        ServerDataRequestCache.Invalidate(CONTAINER_KEY, CacheKey(GroupIdsOf(category)));
        // Outdated notifications go before the check below, so the notification dot reflects only
        // those of the new period.
        RemoveOutdatedPendingQuestNotifications(period);
        // The data dot goes off because the groups behind it are now stale; a refresh after the
        // next fetch can light it again.
        RedDotService.Set(period == PeriodType.Daily ? RedDotKey.Quest_Daily_Data : RedDotKey.Quest_Weekly_Data, false);
        RedDotService.Set(period == PeriodType.Daily ? RedDotKey.Quest_Daily_Notification : RedDotKey.Quest_Weekly_Notification,
            HasPendingQuestNotificationRedDot(category));
        OnPeriodDataInvalidated?.Invoke(period);
    }
}
