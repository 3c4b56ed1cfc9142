/*
 * Combines the last server answer with the time elapsed since, so the idle reward can be shown as
 * growing without asking the server again. ImportJson and UpdateJson both end in ApplyAnswer,
 * which merges the fields, stamps the monotonic clock and then raises OnChange. The computed
 * properties start from that stamp through ElapsedMs and take limits from the Resolved properties,
 * which prefer the answer's value and fall back to the active config. They are worked out on each
 * read, so OnChange does not fire as time passes.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The player's idle-reward state ("autoRewardState") as the server last answered it, with the accrual extrapolated
/// on the device's monotonic clock since that answer: accrued time, full or not, seconds to the next unit, ad claims
/// left, claimable or not. Not saved on the device. Main thread only.
/// </summary>
public sealed class AutoRewardState : JsonRecord, IServerDataRequest
{
    public const string DATA_KEY = "autoRewardState";
    /// <summary>
    /// Used when neither the answer nor the config gives a positive unit, so ResolvedUnitSec stays
    /// at least 1 and can be a divisor.
    /// </summary>
    private const int FallbackUnitSec = 300;

    private readonly List<ConsumeData> _pendingRewards = new();
    /// <summary>
    /// Negative until the first answer, which makes ElapsedMs return 0.
    /// </summary>
    private double _syncedRealtime = -1;

    public AutoRewardState()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
    }

    public AutoRewardState(JObject? data)
        : base(data)
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
    }

    public event Action? OnChange;

    public long serverTimestampMs { get; private set; }

    public long cycleStartedAtMs { get; private set; }

    public long lastSettledAtMs { get; private set; }

    public int settledUnitCount { get; private set; }

    public int accumulatedSec { get; private set; }

    public int maxAccumulationSec { get; private set; }

    public int productionUnitSec { get; private set; }

    public long nextProductionAtMs { get; private set; }

    public int appliedChapterRandomBoxGroupId { get; private set; }

    public int appliedRiskRandomBoxGroupId { get; private set; }

    public int adUsedCount { get; private set; }

    public int adDailyLimit { get; private set; }

    public int adRewardSec { get; private set; }

    public bool isVip { get; private set; }

    public long stateVersion { get; private set; }

    /// <summary>
    /// A view of the live list, whose contents change when a later answer brings pending rewards.
    /// </summary>
    public IReadOnlyList<ConsumeData> PendingRewards => _pendingRewards;

    /// <summary>
    /// Null before the tables are created, so readers need a fallback.
    /// </summary>
    public static AutoRewardConfigData? Config => TableBootstrap.IsCreated ? TableBootstrap.AutoRewardConfig.GetActiveConfig() : null;

    /// <summary>
    /// 0 means that no cap is known: accrual then runs uncapped and IsFull stays false.
    /// </summary>
    public int ResolvedMaxSec => maxAccumulationSec > 0 ? maxAccumulationSec
        : Config is { } c ? (isVip ? c.vipMaxAccumulationSec : c.defaultMaxAccumulationSec) : 0;

    public int ResolvedUnitSec => productionUnitSec > 0 ? productionUnitSec : Config is { productionUnitSec: >= 1 } c ? c.productionUnitSec : FallbackUnitSec;

    public int ResolvedAdDailyLimit => adDailyLimit > 0 ? adDailyLimit : Config?.adDailyLimit ?? 0;

    /// <summary>Milliseconds of the device's monotonic clock since the last answer; 0 before the first.</summary>
    public long ElapsedMs
    {
        get
        {
            if (_syncedRealtime < 0)
            {
                return 0;
            }

            var ms = (long)((GameTime.RealtimeSinceStartup - _syncedRealtime) * 1000.0);
            return ms > 0 ? ms : 0;
        }
    }

    public int CurrentAccumulatedSec
    {
        get
        {
            var max = ResolvedMaxSec;
            long acc = Math.Max(0, accumulatedSec);
            // An accrual already at or over the cap is left as answered. With a cap of 3600, 3500
            // plus 200 elapsed seconds gives 3600, while an answered 4000 stays 4000.
            if (max < 1 || acc < max)
            {
                acc += ElapsedMs / 1000;
                if (max > 0)
                {
                    acc = Math.Min(acc, max);
                }
            }

            // The sum is kept as a long and limited here, as the uncapped case could pass the int
            // range.
            return (int)Math.Min(acc, int.MaxValue);
        }
    }

    public bool IsFull => ResolvedMaxSec >= 1 && CurrentAccumulatedSec >= ResolvedMaxSec;

    /// <summary>
    /// Pending rewards can be claimed whatever the accrued time; without them one full unit is
    /// needed.
    /// </summary>
    public bool CanClaim => _pendingRewards.Count > 0 || CurrentAccumulatedSec >= ResolvedUnitSec;

    public int RemainAdCount => Math.Max(0, ResolvedAdDailyLimit - adUsedCount);

    public int RemainToNextProductionSec
    {
        get
        {
            if (IsFull)
            {
                return 0;
            }

            // Estimates the server's present time from its last timestamp, so the device's wall
            // clock plays no part.
            var now = serverTimestampMs + ElapsedMs;
            if (now < nextProductionAtMs)
            {
                // Rounds up, so 2,500 ms left shows as 3 and the countdown does not reach 0 early.
                return (int)Math.Ceiling((nextProductionAtMs - now) / 1000.0);
            }

            var unit = ResolvedUnitSec;
            // Past the announced time, the rest comes from the accrual: with a unit of 300 and 730
            // accrued, 300 - 130 = 170. An exact multiple gives a whole unit, not 0.
            return unit - (CurrentAccumulatedSec % unit);
        }
    }

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        var result = base.ImportJson(data);
        // Runs after the base import and merges, so even a full import keeps fields that the data
        // leaves out.
        ApplyAnswer(data);
        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        var result = base.UpdateJson(data);
        ApplyAnswer(data);
        return result;
    }

    public override JObject ExportJson()
    {
        var json = base.ExportJson();
        json["serverTimestampMs"] = serverTimestampMs;
        json["cycleStartedAtMs"] = cycleStartedAtMs;
        json["lastSettledAtMs"] = lastSettledAtMs;
        json["settledUnitCount"] = settledUnitCount;
        // The value as answered, without the seconds extrapolated since.
        json["accumulatedSec"] = accumulatedSec;
        json["maxAccumulationSec"] = maxAccumulationSec;
        json["productionUnitSec"] = productionUnitSec;
        json["nextProductionAtMs"] = nextProductionAtMs;
        json["appliedChapterRandomBoxGroupId"] = appliedChapterRandomBoxGroupId;
        json["appliedRiskRandomBoxGroupId"] = appliedRiskRandomBoxGroupId;
        json["adUsedCount"] = adUsedCount;
        json["adDailyLimit"] = adDailyLimit;
        json["adRewardSec"] = adRewardSec;
        json["isVip"] = isVip;
        json["stateVersion"] = stateVersion;
        json["pendingRewards"] = new JArray(_pendingRewards.Select(r => (object)r.ExportJson()).ToArray());
        return json;
    }

    /// <summary>The data load after sign-in syncs the state; nothing when another auto-reward request is in flight.</summary>
    public List<FirebaseAPI>? RequestDatas(Action<bool, string, JObject?>? onComplete)
    {
        // Wraps the state under its data key; without a state the callback gets null in place of
        // the JSON.
        var request = AutoRewardService.Sync((success, error, state, _) =>
            onComplete?.Invoke(success, error, state == null ? null : new JObject { [DATA_KEY] = state.ExportJson() }));
        return request == null ? new List<FirebaseAPI>() : new List<FirebaseAPI> { request };
    }

    private void ApplyAnswer(JObject data)
    {
        // Here and below, a value that cannot be read keeps the one already held.
        serverTimestampMs = JsonValues.ReadLong(data, "serverTimestampMs") ?? serverTimestampMs;
        cycleStartedAtMs = JsonValues.ReadLong(data, "cycleStartedAtMs") ?? cycleStartedAtMs;
        lastSettledAtMs = JsonValues.ReadLong(data, "lastSettledAtMs") ?? lastSettledAtMs;
        settledUnitCount = JsonValues.ReadInt(data, "settledUnitCount") ?? settledUnitCount;
        accumulatedSec = JsonValues.ReadInt(data, "accumulatedSec") ?? accumulatedSec;
        maxAccumulationSec = JsonValues.ReadInt(data, "maxAccumulationSec") ?? maxAccumulationSec;
        productionUnitSec = JsonValues.ReadInt(data, "productionUnitSec") ?? productionUnitSec;
        nextProductionAtMs = JsonValues.ReadLong(data, "nextProductionAtMs") ?? nextProductionAtMs;
        appliedChapterRandomBoxGroupId = JsonValues.ReadInt(data, "appliedChapterRandomBoxGroupId") ?? appliedChapterRandomBoxGroupId;
        appliedRiskRandomBoxGroupId = JsonValues.ReadInt(data, "appliedRiskRandomBoxGroupId") ?? appliedRiskRandomBoxGroupId;
        adUsedCount = JsonValues.ReadInt(data, "adUsedCount") ?? adUsedCount;
        adDailyLimit = JsonValues.ReadInt(data, "adDailyLimit") ?? adDailyLimit;
        adRewardSec = JsonValues.ReadInt(data, "adRewardSec") ?? adRewardSec;
        isVip = JsonValues.ReadBool(data, "isVip") ?? isVip;
        stateVersion = JsonValues.ReadLong(data, "stateVersion") ?? stateVersion;
        // An empty array clears the list, whereas a missing one keeps the rewards already held.
        if (data["pendingRewards"] is JArray pending)
        {
            _pendingRewards.Clear();
            _pendingRewards.AddRange(pending.OfType<JObject>().Select(o => new ConsumeData(o)));
        }

        // Stamped after the fields and before OnChange, so listeners that read the computed values
        // count from this answer and not from the previous one.
        _syncedRealtime = GameTime.RealtimeSinceStartup;
        OnChange?.Invoke();
    }
}
