/*
 * Holds one expiry per benefit type and answers whether a benefit is active and how long it still
 * runs. Server data enters through ImportJson and UpdateJson, both gated by HasStateChanges, which
 * works out the resulting expiries and compares them with the held ones. Rewards enter through
 * ApplyReward, which gets its new expiry from SafeAddDuration. An expiry of 0 means permanent and
 * -1 means none set, so test for those before comparing an expiry with a time.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The account-wide timed benefits by type ("accountBenefits"), not saved on the device. A replace or merge is applied
/// only when it would change a benefit's expiry, and every change raises <see cref="AccountBenefitChanged"/>.
/// Main thread only; rebuilt with the repository.
/// </summary>
public sealed class AccountBenefitContainer : ServerContainer<AccountBenefitType, AccountBenefitState>
{
    public const string CONTAINER_KEY = "accountBenefits";
    public const long MillisecondsPerDay = 86_400_000L;

    public AccountBenefitContainer()
    {
        SetUp();
    }

    public AccountBenefitContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    /// <summary>
    /// The check runs first and short-circuits: null or unchanged data returns false and the base
    /// import is not reached.
    /// </summary>
    public override bool ImportJson(JObject? data) => HasStateChanges(data, replace: true) && base.ImportJson(data);

    public override bool UpdateJson(JObject? data) => HasStateChanges(data, replace: false) && base.UpdateJson(data);

    /// <summary>
    /// Clearing is a replace with an empty array, so it passes the same check and does nothing when
    /// no benefit is held.
    /// </summary>
    public override void Clear() => ImportJson(new JObject { [CONTAINER_KEY] = new JArray() });

    public bool IsActive(AccountBenefitType type) => IsActive(type, Timef.timestamp);

    public bool IsActive(AccountBenefitType type, long serverTimestampMs)
    {
        var state = Get(type);
        // An expiry equal to the timestamp has already ended; the comparison is strict.
        return state != null && (state.expireTime == 0 || state.expireTime > serverTimestampMs);
    }

    /// <summary>
    /// -1 covers both a missing record and a record without an expiry.
    /// </summary>
    public long GetExpireTime(AccountBenefitType type) => Get(type)?.expireTime ?? -1;

    public TimeSpan GetRemainTime(AccountBenefitType type)
    {
        var state = Get(type);
        if (state == null || state.expireTime < 0)
        {
            return TimeSpan.Zero;
        }

        if (state.expireTime == 0)
        {
            return TimeSpan.MaxValue;
        }

        var remaining = Math.Max(0, state.expireTime - Timef.timestamp);
        // TimeSpan.FromMilliseconds throws beyond the TimeSpan range, which an expiry of
        // long.MaxValue from SafeAddDuration would reach, so such values become TimeSpan.MaxValue.
        return remaining >= TimeSpan.MaxValue.TotalMilliseconds ? TimeSpan.MaxValue : TimeSpan.FromMilliseconds(remaining);
    }

    /// <summary>Grants a benefit row <paramref name="applyCount"/> times: new, extended from its end, or made permanent.</summary>
    public AccountBenefitState? ApplyReward(AccountBenefitData? data, int applyCount, long serverTimestampMs)
    {
        if (data == null || !data.active || applyCount <= 0 || data.benefitType == AccountBenefitType.None)
        {
            return null;
        }

        var type = data.benefitType;
        var state = Get(type);
        if (state == null)
        {
            var expiry = data.IsPermanent ? 0 : SafeAddDuration(serverTimestampMs, data.durationDays, applyCount);
            state = new AccountBenefitState(type, expiry);
            AddOrReplace(type, state);
            return state;
        }

        // A permanent benefit stays as it is; adding days to 0 would turn it into a timed one.
        if (state.expireTime == 0)
        {
            return state;
        }

        // Counts from the later of now and the current end: with 2 days left, a 30-day grant ends
        // 32 days from now, while a lapsed benefit starts again from now.
        var next = data.IsPermanent ? 0 : SafeAddDuration(Math.Max(serverTimestampMs, state.expireTime), data.durationDays, applyCount);
        if (next != state.expireTime)
        {
            state.SetExpireTime(next);
            AddOrReplace(type, state);
        }

        return state;
    }

    /// <summary>
    /// Adds days times count in milliseconds: 30 days applied twice adds 5,184,000,000. A day or
    /// apply count below 1 returns baseTime unchanged, and overflow gives long.MaxValue.
    /// </summary>
    public static long SafeAddDuration(long baseTime, int durationDays, int applyCount)
    {
        if (durationDays < 1 || applyCount < 1)
        {
            return baseTime;
        }

        try
        {
            return checked(baseTime + checked(durationDays * MillisecondsPerDay * applyCount));
        }
        catch (OverflowException)
        {
            return long.MaxValue;
        }
    }

    public bool HasStateChanges(JObject? data, bool replace)
    {
        if (data == null)
        {
            return false;
        }

        // The expiries that would result: a merge starts from the held ones, a replace from
        // nothing.
        var next = new Dictionary<AccountBenefitType, long>();
        if (!replace)
        {
            foreach (var pair in hasItems)
            {
                if (pair.Value != null)
                {
                    next[pair.Key] = pair.Value.expireTime;
                }
            }
        }

        // A missing array counts as empty, so a merge without it changes nothing, while a replace
        // without it differs as soon as a benefit is held.
        if (data[CONTAINER_KEY] is JArray array)
        {
            foreach (var element in array.OfType<JObject>())
            {
                if (!AccountBenefitState.TryParseType(element, out var type))
                {
                    continue;
                }

                var expiry = AccountBenefitState.ReadExpireTime(element);
                if (expiry != null)
                {
                    next[type] = expiry.Value;
                }
                else if (replace || !next.ContainsKey(type))
                {
                    // Without an expiry in the element, a replace resets the type to -1; a merge
                    // does so just for a type not yet held and otherwise keeps the known expiry.
                    next[type] = -1;
                }
            }
        }

        var current = hasItems.Where(p => p.Value != null).ToDictionary(p => p.Key, p => p.Value!.expireTime);
        // With equal counts, finding each resulting pair among the current ones is enough to prove
        // both maps equal.
        if (next.Count != current.Count)
        {
            return true;
        }

        foreach (var pair in next)
        {
            if (!current.TryGetValue(pair.Key, out var expiry) || expiry != pair.Value)
            {
                return true;
            }
        }

        return false;
    }

    protected override bool _ExportKey(JObject? data, out AccountBenefitType key) => AccountBenefitState.TryParseType(data, out key);

    protected override AccountBenefitState? _CreateData(JObject data) => new(data);

    /// <summary>
    /// A record made from its type alone has no expiry set.
    /// </summary>
    protected override AccountBenefitState? _CreateData(AccountBenefitType key) => new(key, -1);

    protected override bool _SetSubscribe(bool subscribe)
    {
        if (!base._SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            OnChange += RaiseBenefitChanged;
        }
        else
        {
            OnChange -= RaiseBenefitChanged;
        }

        return true;
    }

    private static void RaiseBenefitChanged() => AccountBenefitChanged.Trigger();

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
    }
}
