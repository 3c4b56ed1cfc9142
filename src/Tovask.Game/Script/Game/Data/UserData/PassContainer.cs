using Newtonsoft.Json.Linq;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// The player's pass states ("passStates") as the server keeps them, one per pass quest group: premium active and the
/// missions whose premium reward was received. Fetches them with a per-group freshness and the 900-second request
/// cache, marks daily and weekly passes stale at the rollover and refreshes the pass red dots on every change. Every
/// fetch ends its cache entry from its completion hook, so an interrupted or cancelled request never leaves the entry
/// in flight. Never saved on the device. Main thread only; lives as long as the repository.
/// </summary>
public sealed class PassContainer : JsonRecordContainer<PassState>, IServerDataRequest
{
    public const string CONTAINER_KEY = "passStates";
    public const double CooldownSeconds = 900.0;

    /// <summary>The answer of a fetch the request cache refused while the data is not fresh (one is in flight, or the
    /// cooldown has not passed).</summary>
    public const string RequestRefused = "SERVER_DATA_REQUEST_REFUSED";

    private static readonly string[] Keys = { "questGroup", "groupId", "id" };

    private readonly HashSet<int> _staleGroupIds = new();
    private readonly HashSet<int> _loadedGroupIds = new();
    private readonly IDisposable _periodSubscription;

    public PassContainer()
        : base(CONTAINER_KEY)
    {
        _periodSubscription = EventBus.Subscribe<PeriodRefreshEvent>(OnPeriodRefresh);
    }

    protected override string[] KeyMembers => Keys;

    protected override int MinimumKey => 1;

    protected override PassState? _CreateData(int key) => key >= 1 ? new PassState(key) : null;

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        RefreshRedDots();
        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        var result = base.UpdateJson(data);
        RefreshRedDots();
        return result;
    }

    public override void Dispose()
    {
        _periodSubscription.Dispose();
        base.Dispose();
    }

    public bool IsPremiumActive(int questGroup) => Get(questGroup)?.premiumActive == true;

    public bool IsPremiumAccepted(int questGroup, int questId) => Get(questGroup)?.IsPremiumAccepted(questId) == true;

    public bool IsGroupStale(int questGroup) => questGroup >= 1 && _staleGroupIds.Contains(questGroup);

    public bool HasGroupLoaded(int questGroup) => questGroup >= 1 && _loadedGroupIds.Contains(questGroup);

    public bool IsGroupDataFresh(int questGroup) => HasGroupLoaded(questGroup) && !IsGroupStale(questGroup);

    public List<FirebaseAPI>? RequestDatas(Action<bool, string, JObject?>? onComplete)
    {
        var request = RequestPassStates(PassService.GetPassGroupIds(), onComplete, false);
        return request == null ? new List<FirebaseAPI>() : new List<FirebaseAPI> { request };
    }

    public FirebaseAPI? RequestPassState(int questGroup, Action<bool, string, JObject?>? callback, bool forced = false) =>
        RequestPassStates(new[] { questGroup }, callback, forced);

    /// <summary>Fetches the states unless all are fresh or the request cache refuses; null when nothing was sent.</summary>
    public FirebaseAPI? RequestPassStates(IEnumerable<int>? questGroups, Action<bool, string, JObject?>? callback, bool forced = false)
    {
        var ids = QuestContainer.NormalizeIds(questGroups);
        if (ids.Count == 0 || (!forced && ids.All(IsGroupDataFresh)))
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        var cacheKey = QuestContainer.CacheKey(ids);
        if (!ServerDataRequestCache.TryBeginRequest(CONTAINER_KEY, cacheKey, forced, CooldownSeconds))
        {
            // Refused by the cache: fresh data is a success, a refetch that did not happen is not.
            var upToDate = !forced && ids.All(IsGroupDataFresh);
            callback?.Invoke(upToDate, upToDate ? string.Empty : RequestRefused, null);
            return null;
        }

        return QuestService.RequestPassStates(ids, cacheKey, () =>
        {
            foreach (var id in ids)
            {
                _loadedGroupIds.Add(id);
                _staleGroupIds.Remove(id);
            }

            RefreshRedDots();
        }, callback).Request;
    }

    public void MarkPremiumAccepted(int questGroup, int questId)
    {
        GetOrCreate(questGroup)?.MarkPremiumAccepted(questId);
        RefreshRedDots();
    }

    public void MarkPremiumAccepted(int questGroup, IEnumerable<int>? questIds)
    {
        GetOrCreate(questGroup)?.MarkPremiumAccepted(questIds);
        RefreshRedDots();
    }

    private void RefreshRedDots()
    {
        PassService.RefreshPassRedDots();
    }

    private void OnPeriodRefresh(PeriodRefreshEvent e)
    {
        var period = e.eventType switch
        {
            PeriodRefreshEventType.DailyChanged => PeriodType.Daily,
            PeriodRefreshEventType.WeeklyChanged => PeriodType.Weekly,
            _ => PeriodType.None,
        };
        if (e.eventType == PeriodRefreshEventType.RefreshAllRequested)
        {
            RefreshRedDots();
            return;
        }

        if (period == PeriodType.None)
        {
            return;
        }

        var ids = QuestContainer.NormalizeIds(PassService.GetPassGroupDatas().Where(g => g.periodType == period).Select(g => g.group));
        if (ids.Count == 0)
        {
            return;
        }

        ServerDataRequestCache.Invalidate(CONTAINER_KEY, QuestContainer.CacheKey(ids));
        foreach (var id in ids)
        {
            ServerDataRequestCache.Invalidate(CONTAINER_KEY, id);
            _staleGroupIds.Add(id);
        }
    }
}
