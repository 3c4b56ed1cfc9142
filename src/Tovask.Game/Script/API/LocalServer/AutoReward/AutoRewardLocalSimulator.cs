/*
 * Computes the idle reward on a working copy of the account's stored state. TryGetState builds
 * that LocalState through Create, which also advances the accrual to the server clock; Settle then
 * turns newly completed production units into pending rewards, and the claims pay out and export
 * the result into the answer. Only the two benefit methods write the exported state back to the
 * repository themselves, through Apply. Claim and ClaimAd do not repeat the checks of CanClaim and
 * CanClaimAd, so a caller runs the check first. Two ResultCache instances let a repeated request
 * id receive its earlier answer.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The local server's idle reward: accrual from server time with the VIP split and its caps, completed production
/// units rolled into pending rewards, the claim with its cycle reset, the advertisement claim with its daily limit,
/// and answers remembered per idempotency key, so that a claim repeated after a lost answer is never paid twice. The
/// remembered answers belong to one player and one server day: they are dropped when another player's claim arrives,
/// when the day changes, after a new claim of the same kind succeeded and on sign-out (<see cref="ClearCaches"/>).
/// Works on the server's view of the account. Main thread only.
/// Kept whole: accrual, the claims and the remembered answers work on one player's document and one server day, and the
/// answers are dropped together with that state.
/// </summary>
public static class AutoRewardLocalSimulator
{
    public const string GameContextNotFound = "GAME_CONTEXT_NOT_FOUND";
    public const string StateNotFound = "AUTO_REWARD_STATE_NOT_FOUND";
    public const string ConfigNotFound = "AUTO_REWARD_CONFIG_NOT_FOUND";
    public const string NotReady = "AUTO_REWARD_NOT_READY";
    public const string AdLimitReached = "AUTO_REWARD_AD_LIMIT_REACHED";
    public const string GroupNotFound = "AUTO_REWARD_GROUP_NOT_FOUND";
    public const string AdConfigInvalid = "AUTO_REWARD_AD_CONFIG_INVALID";

    /// <summary>
    /// Claims and advertisement claims are remembered apart, so storing an answer of one kind does
    /// not drop the other's.
    /// </summary>
    private static readonly ResultCache _claimResultCache = new();
    private static readonly ResultCache _adResultCache = new();

    /// <summary>How many answers are remembered now (claims, ad claims).</summary>
    public static (int Claims, int Ads) CachedCounts => (_claimResultCache.Count, _adResultCache.Count);

    public static void ClearCaches()
    {
        _claimResultCache.Clear();
        _adResultCache.Clear();
    }

    /// <summary>
    /// Without a usable state the answer holds only an empty reward list and no state key.
    /// Otherwise the settled state leaves in the answer alone; the stored state is not written
    /// here.
    /// </summary>
    public static JObject Sync(UserDataRepository? repository, long now)
    {
        if (TryGetState(repository, out _, out _) is not { } state)
        {
            return new JObject { ["rewards"] = new JArray() };
        }

        Settle(repository!, state, now);
        return new JObject { ["rewards"] = new JArray(), [AutoRewardState.DATA_KEY] = state.Export() };
    }

    public static bool CanClaim(UserDataRepository? repository, string? requestId, out string errorCode)
    {
        errorCode = string.Empty;
        // A remembered id passes without looking at the state, since the first claim has already
        // emptied it and a repeat would otherwise be refused as not ready.
        if (_claimResultCache.Has(requestId))
        {
            return true;
        }

        if (TryGetState(repository, out errorCode, out var stored) == null)
        {
            return false;
        }

        // The same fallback as in Create (stored value, then config, then 300), so the threshold
        // matches the unit that Claim settles with.
        var unit = stored!.productionUnitSec >= 1 ? stored.productionUnitSec : AutoRewardState.Config is { productionUnitSec: >= 1 } c ? c.productionUnitSec : 300;
        var copy = Create(repository!, stored, Timef.timestamp);
        // Either rewards from an earlier settlement or one full unit of time is enough; with a
        // unit of 300, 299 seconds and nothing pending is refused.
        if (copy.pending.Count > 0 || copy.accumulatedSec >= unit)
        {
            return true;
        }

        errorCode = NotReady;
        return false;
    }

    public static JObject Claim(ServerView server, string? requestId, long now)
    {
        var repository = server.Repository;
        // Returns before anything is granted or counted, so a repeated id changes neither the
        // rewards nor the quest progress.
        if (_claimResultCache.TryGet(requestId, out var cached))
        {
            return cached!;
        }

        if (TryGetState(repository, out _, out _) is not { } state)
        {
            return new JObject { ["rewards"] = new JArray() };
        }

        // Settling must precede the reset below, because it rolls the units completed since the
        // last settlement into pending.
        Settle(repository!, state, now);
        var rewards = ConsumeDataExt.MergeList(state.pending.Select(r => r.Clone(1)).ToList());
        var answer = new JObject();
        if (rewards.Count > 0)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(repository, answer, rewards);
        }

        answer["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        // Starts a new cycle at now. Seconds short of a full unit are not carried over: with a
        // unit of 300 and 950 accumulated, three units have been settled and the other 50 seconds
        // end with the cycle.
        state.lastSettledAtMs = state.serverTimestampMs = state.cycleStartedAtMs = now;
        state.settledUnitCount = 0;
        state.accumulatedSec = 0;
        state.maxAccumulationSec = ConfiguredMax(state.isVip);
        state.nextProductionAtMs = now + (state.unit * 1000L);
        state.pending.Clear();
        state.stateVersion++;
        // Export takes the values as they stand, so it has to follow the whole reset.
        answer[AutoRewardState.DATA_KEY] = state.Export();
        // Counted before Store, so the remembered copy also holds whatever the count adds to the
        // answer.
        QuestProgressRecord.Count(server, answer, QuestClearType.AutoReward, 1);
        _claimResultCache.Store(requestId, answer);
        return answer;
    }

    public static bool CanClaimAd(UserDataRepository? repository, string? requestId, out string errorCode)
    {
        errorCode = string.Empty;
        if (_adResultCache.Has(requestId))
        {
            return true;
        }

        if (TryGetState(repository, out errorCode, out _) is not { } state)
        {
            return false;
        }

        // The ad reward uses the groups of the current progress, not the applied ones that Settle
        // prefers for accrued units.
        var (chapterGroup, riskGroup) = ResolveCurrentRandomBoxGroups(repository);
        // The first failing check decides the code: the daily limit, then the absence of both
        // groups, then a configuration that would yield no full unit. One group alone is enough.
        if (state.adUsedCount >= state.adDailyLimit)
        {
            errorCode = AdLimitReached;
        }
        else if (chapterGroup <= 0 && riskGroup <= 0)
        {
            errorCode = GroupNotFound;
        }
        else if (state.unit <= 0 || state.adRewardSec < state.unit)
        {
            errorCode = AdConfigInvalid;
        }

        return errorCode.Length == 0;
    }

    public static JObject ClaimAd(ServerView server, string? requestId, long now)
    {
        var repository = server.Repository;
        if (_adResultCache.TryGet(requestId, out var cached))
        {
            return cached!;
        }

        if (TryGetState(repository, out _, out _) is not { } state)
        {
            return new JObject { ["rewards"] = new JArray() };
        }

        var (chapterGroup, riskGroup) = ResolveCurrentRandomBoxGroups(repository);
        // Whole units only: 7200 reward seconds with a unit of 300 open 24 units, and a remainder
        // is dropped by the integer division.
        var units = state.unit < 1 ? 0 : state.adRewardSec / state.unit;
        var rewards = ConsumeDataExt.MergeList(OpenProductionUnits(chapterGroup, riskGroup, units));
        var answer = new JObject();
        if (rewards.Count > 0)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(repository, answer, rewards);
        }

        answer["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        // There is no Settle here and no cycle reset: pending rewards and the settled unit count
        // pass through, so an ad claim does not use up the idle reward.
        state.serverTimestampMs = now;
        state.adUsedCount++;
        state.stateVersion++;
        answer[AutoRewardState.DATA_KEY] = state.Export();
        QuestProgressRecord.Count(server, answer, QuestClearType.Advertising, 1);
        _adResultCache.Store(requestId, answer);
        return answer;
    }

    /// <summary>Before an auto-reward VIP grant: the units accrued so far are rolled under the old VIP state.</summary>
    public static void SettleBeforeBenefitChange(UserDataRepository? repository, JObject? updatedData, long nowMs)
    {
        if (updatedData == null || TryGetState(repository, out _, out _) is not { } state)
        {
            return;
        }

        // Settle works on the copy, so Apply is needed to carry the result into both the
        // repository and the outgoing data.
        Settle(repository!, state, nowMs);
        Apply(repository!, updatedData, state);
    }

    /// <summary>After an auto-reward VIP grant: the state picks up the new VIP flag and cap.</summary>
    public static void RefreshBenefitState(UserDataRepository? repository, JObject? updatedData, long nowMs)
    {
        if (updatedData == null || TryGetState(repository, out _, out _) is not { } state)
        {
            return;
        }

        // TryGetState has already read the new VIP flag and cap through Advance, so only the
        // version is raised before the state is written. No units are rolled here.
        state.stateVersion++;
        Apply(repository!, updatedData, state);
    }

    public static (int Chapter, int Risk) ResolveCurrentRandomBoxGroups(UserDataRepository? repository)
    {
        if (repository?.chapterContainer == null)
        {
            return (0, 0);
        }

        int chapterGroup = 0, riskGroup = 0;
        // Rows run in ascending chapter id and later matches overwrite earlier ones, so the
        // highest qualifying chapter wins for each group separately. For the risk group the
        // chapter id outranks the risk level: chapter 4 at level 1 beats chapter 3 at level 5,
        // provided its row names a group.
        foreach (var row in BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).OfType<ChapterData>().OrderBy(c => c.id))
        {
            var progress = repository.chapterContainer.Get(row.id);
            if (progress == null)
            {
                continue;
            }

            // A cleared chapter without a group of its own keeps the group found so far.
            if (progress.clear && row.autoRewardBaseRandomBoxGroupId >= 1)
            {
                chapterGroup = row.autoRewardBaseRandomBoxGroupId;
            }

            if (progress.riskClearLevel >= 1 && TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(row.id, progress.riskClearLevel) is { autoRewardBonusRandomBoxGroupId: > 0 } risk)
            {
                riskGroup = risk.autoRewardBonusRandomBoxGroupId;
            }
        }

        return (chapterGroup, riskGroup);
    }

    /// <summary>
    /// Every unit makes its own draw from both groups, so the results can differ from unit to unit.
    /// The list is not merged; both callers merge it.
    /// </summary>
    public static List<ConsumeData> OpenProductionUnits(int chapterGroup, int riskGroup, int count)
    {
        var items = new List<ConsumeData>();
        for (var i = 0; i < count; i++)
        {
            Open(chapterGroup, items);
            Open(riskGroup, items);
        }

        return items;
    }

    private static void Open(int groupId, List<ConsumeData> items)
    {
        // Zero or less means the player has no such group yet, which is normal and not logged.
        if (groupId <= 0)
        {
            return;
        }

        if (TableBootstrap.GetRandomBox(groupId) is { } group)
        {
            items.AddRange(group.Drop());
        }
        else
        {
            // A group missing from the table costs the unit that part of its reward but does not
            // stop the settlement.
            Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AutoReward][LocalAPI] RandomBoxGroup을 찾을 수 없습니다. Group:{0}", groupId));
        }
    }

    /// <summary>
    /// Returns 0 without a config and for negative settings; UpdateNextProduction treats 0 as
    /// having no cap.
    /// </summary>
    private static int ConfiguredMax(bool vip) => AutoRewardState.Config is { } c ? Math.Max(0, vip ? c.vipMaxAccumulationSec : c.defaultMaxAccumulationSec) : 0;

    /// <summary>
    /// Returns null together with an error code, or a state advanced to the server clock with an
    /// empty code. A non-null result guarantees that the repository and the stored state exist,
    /// which the callers' null-forgiving operators rely on.
    /// </summary>
    private static LocalState? TryGetState(UserDataRepository? repository, out string errorCode, out AutoRewardState? stored)
    {
        stored = null;
        if (repository == null)
        {
            errorCode = GameContextNotFound;
            return null;
        }

        stored = repository.autoRewardState;
        if (stored == null)
        {
            errorCode = StateNotFound;
            return null;
        }

        if (AutoRewardState.Config == null)
        {
            errorCode = ConfigNotFound;
            return null;
        }

        errorCode = string.Empty;
        return Create(repository, stored, Timef.timestamp);
    }

    /// <summary>
    /// Copies the stored state with missing or negative values replaced; the stored object itself
    /// is not changed.
    /// </summary>
    private static LocalState Create(UserDataRepository repository, AutoRewardState stored, long now)
    {
        var config = AutoRewardState.Config;
        var acc = Math.Max(0, stored.accumulatedSec);
        var state = new LocalState
        {
            unit = stored.productionUnitSec >= 1 ? stored.productionUnitSec : config is { productionUnitSec: >= 1 } ? config.productionUnitSec : 300,
            accumulatedSec = acc,
            isVip = stored.isVip,
            serverTimestampMs = stored.serverTimestampMs < 1 ? now : Math.Min(stored.serverTimestampMs, now),
            cycleStartedAtMs = stored.cycleStartedAtMs >= 1 ? stored.cycleStartedAtMs : now - (acc * 1000L),
            lastSettledAtMs = stored.lastSettledAtMs,
            nextProductionAtMs = stored.nextProductionAtMs,
            appliedChapter = stored.appliedChapterRandomBoxGroupId,
            appliedRisk = stored.appliedRiskRandomBoxGroupId,
            settledUnitCount = Math.Max(0, stored.settledUnitCount),
            adUsedCount = Math.Max(0, stored.adUsedCount),
            stateVersion = Math.Max(0, stored.stateVersion),
            adDailyLimit = stored.adDailyLimit >= 1 ? stored.adDailyLimit : config?.adDailyLimit ?? 0,
            adRewardSec = stored.adRewardSec >= 1 ? stored.adRewardSec : config?.adRewardSec ?? 0,
        };
        state.maxAccumulationSec = stored.maxAccumulationSec > 0 ? stored.maxAccumulationSec : ConfiguredMax(state.isVip);
        state.pending.AddRange(stored.PendingRewards.Select(r => r.Clone(1)));
        // The advertisement count starts again when the stored timestamp falls on another server
        // date than now. The stored value is tested because the copy has already replaced a
        // missing timestamp with now.
        if (stored.serverTimestampMs >= 1 && Timef.ToDateTime(stored.serverTimestampMs / 1000.0).Date != Timef.ToDateTime(now / 1000.0).Date)
        {
            state.adUsedCount = 0;
        }

        Advance(repository, state, now);
        return state;
    }

    private static void Advance(UserDataRepository repository, LocalState state, long now)
    {
        var from = state.serverTimestampMs >= 1 ? Math.Min(state.serverTimestampMs, now) : now;
        var vipExpire = Math.Max(0, repository.accountBenefitContainer.GetExpireTime(AccountBenefitType.AutoRewardVip));
        // The elapsed time is accumulated with the VIP flag it began with and the expiry time.
        // Refreshing the flag first would hide that the stretch began under VIP when the benefit
        // ended in between.
        state.accumulatedSec = AutoRewardBenefitPolicy.AdvanceAccumulation(state.accumulatedSec, from, now, state.isVip, vipExpire, ConfiguredMax(false), ConfiguredMax(true));
        state.isVip = repository.accountBenefitContainer.IsActive(AccountBenefitType.AutoRewardVip, now);
        // Marks the time up to now as credited, so a second Advance, as in Settle after
        // TryGetState, adds only what has passed since.
        state.serverTimestampMs = now;
        state.maxAccumulationSec = ConfiguredMax(state.isVip);
        // Derived again from the seconds, so that cycle start plus accumulated time equals now.
        // Once the cap holds the seconds still, the start moves along with the clock.
        state.cycleStartedAtMs = now - (Math.Max(0, state.accumulatedSec) * 1000L);
        state.UpdateNextProduction();
    }

    private static void Settle(UserDataRepository repository, LocalState state, long now)
    {
        Advance(repository, state, now);
        var (chapterGroup, riskGroup) = ResolveCurrentRandomBoxGroups(repository);
        var completed = state.unit < 1 ? 0 : state.accumulatedSec / state.unit;
        // Keeps the settled count at or below the completed units when the accumulated time has
        // shrunk. With a unit of 300, 950 seconds and one settled unit, three are complete, so two
        // are fresh and the count becomes 3.
        state.settledUnitCount = Math.Min(state.settledUnitCount, completed);
        var fresh = Math.Max(0, completed - state.settledUnitCount);
        if (fresh > 0)
        {
            // Fresh units are rolled from the groups recorded at the last settlement, falling back
            // to the current ones if none was recorded. The new groups are stored only afterwards,
            // so progress made in between takes effect for later units.
            var rolled = OpenProductionUnits(state.appliedChapter >= 1 ? state.appliedChapter : chapterGroup, state.appliedRisk >= 1 ? state.appliedRisk : riskGroup, fresh);
            state.pending.AddRange(rolled);
            var merged = ConsumeDataExt.MergeList(state.pending);
            state.pending.Clear();
            state.pending.AddRange(merged);
            state.settledUnitCount = completed;
        }

        state.appliedChapter = chapterGroup;
        state.appliedRisk = riskGroup;
        state.lastSettledAtMs = state.serverTimestampMs = now;
        // Raised on each settlement, even without fresh units; Claim raises it once more after its
        // reset.
        state.stateVersion++;
        state.UpdateNextProduction();
    }

    private static void Apply(UserDataRepository repository, JObject updatedData, LocalState state)
    {
        var export = state.Export();
        // The repository receives its own copy, so the stored state and the outgoing data share no
        // JSON nodes.
        repository.autoRewardState.UpdateJson((JObject)export.DeepClone());
        updatedData[AutoRewardState.DATA_KEY] = export;
    }

    private sealed class LocalState
    {
        public readonly List<ConsumeData> pending = new();
#pragma warning disable IDE1006 // The members carry the names of the state's JSON keys.
        /// <summary>
        /// The moment up to which accumulatedSec is credited, in milliseconds, while the fields
        /// ending in Sec hold seconds.
        /// </summary>
        public long serverTimestampMs;
        public long cycleStartedAtMs;
        public long lastSettledAtMs;
        /// <summary>
        /// How many full units within accumulatedSec have already been rolled into pending.
        /// </summary>
        public int settledUnitCount;
        /// <summary>
        /// Seconds since the cycle began. Settling does not reduce it; only settledUnitCount tells
        /// which units are done.
        /// </summary>
        public int accumulatedSec;
        public int maxAccumulationSec;
        public int unit;
        public long nextProductionAtMs;
        public int appliedChapter;
        public int appliedRisk;
        public int adUsedCount;
        public int adDailyLimit;
        public int adRewardSec;
        public bool isVip;
        public long stateVersion;
#pragma warning restore IDE1006

        public void UpdateNextProduction()
        {
            if (unit < 1)
            {
                nextProductionAtMs = serverTimestampMs;
                return;
            }

            // The end of the unit now running: 950 seconds with a unit of 300 give 1200. A cap of
            // 1000 would bring the next time forward to second 1000, and at or past the cap it no
            // longer lies after the server time. The cast to long keeps the product from
            // overflowing.
            var boundary = ((accumulatedSec / unit) + 1) * (long)unit;
            nextProductionAtMs = maxAccumulationSec < 1 ? cycleStartedAtMs + (boundary * 1000)
                : accumulatedSec < maxAccumulationSec ? cycleStartedAtMs + (Math.Min(boundary, maxAccumulationSec) * 1000L)
                : cycleStartedAtMs + (maxAccumulationSec * 1000L);
        }

        public JObject Export() => new()
        {
            ["serverTimestampMs"] = serverTimestampMs,
            ["cycleStartedAtMs"] = cycleStartedAtMs,
            ["lastSettledAtMs"] = lastSettledAtMs,
            ["settledUnitCount"] = settledUnitCount,
            ["accumulatedSec"] = accumulatedSec,
            ["maxAccumulationSec"] = maxAccumulationSec,
            ["productionUnitSec"] = unit,
            ["nextProductionAtMs"] = nextProductionAtMs,
            ["appliedChapterRandomBoxGroupId"] = appliedChapter,
            ["appliedRiskRandomBoxGroupId"] = appliedRisk,
            ["adUsedCount"] = adUsedCount,
            ["adDailyLimit"] = adDailyLimit,
            ["adRewardSec"] = adRewardSec,
            ["isVip"] = isVip,
            ["stateVersion"] = stateVersion,
            ["pendingRewards"] = new JArray(pending.Select(r => (object)r.ExportJson()).ToArray()),
        };
    }

    /// <summary>Answers by request id for the bound player and the current server day; a new player or day empties it,
    /// and a stored answer replaces the earlier ones.</summary>
    private sealed class ResultCache
    {
        /// <summary>
        /// Holds at most one answer, because Store empties it before adding.
        /// </summary>
        private readonly Dictionary<string, JObject> _answers = new(StringComparer.Ordinal);
        private string _owner = string.Empty;

        public int Count => _answers.Count;

        public void Clear()
        {
            _answers.Clear();
            _owner = string.Empty;
        }

        public bool Has(string? requestId) => TryGet(requestId, out _);

        public bool TryGet(string? requestId, out JObject? answer)
        {
            answer = null;
            // Expiry happens on access, not by a timer, so CachedCounts can still include an
            // answer of an earlier day or player.
            Expire();
            if (string.IsNullOrEmpty(requestId) || !_answers.TryGetValue(requestId, out var stored))
            {
                return false;
            }

            // Hands out a copy, so changes the caller makes to the answer do not reach the
            // remembered one.
            answer = (JObject)stored.DeepClone();
            return true;
        }

        public void Store(string? requestId, JObject answer)
        {
            // Binds the current owner first. After Clear the owner is empty, and without this step
            // the next lookup would see a change and drop the answer just stored.
            Expire();
            // An empty request id still drops the earlier answer but leaves nothing remembered.
            _answers.Clear();
            if (!string.IsNullOrEmpty(requestId))
            {
                _answers[requestId] = (JObject)answer.DeepClone();
            }
        }

        private void Expire()
        {
            var owner = Owner();
            if (!string.Equals(owner, _owner, StringComparison.Ordinal))
            {
                _answers.Clear();
                _owner = owner;
            }
        }

        /// <summary>
        /// Combines environment, user id and daily period key, so a change in one of them ends the
        /// validity of the remembered answers.
        /// </summary>
        private static string Owner()
        {
            var server = tovask.Backend.Functions.LocalFunctionServer.Instance;
            return server.Environment + "/" + server.UserId + "/" + PeriodRefreshService.GetPeriodKey(PeriodType.Daily, Timef.time).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
