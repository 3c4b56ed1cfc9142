/*
 * Works out what idle play surely yields in an hour, and how many idle seconds a player has
 * banked. GetFixedRewardsPerHour walks the two random box groups held by the state, keeps what has
 * a single certain outcome for one production unit, and scales that by the whole units in an hour.
 * AddGuaranteed filters the boxes, and Resolve follows drop data down to one concrete reward.
 * AutoRewardBenefitPolicy is independent of this: it is pure arithmetic on seconds, millisecond
 * timestamps and caps.
 */
namespace tovask;

/// <summary>The guaranteed part of the idle reward per hour, for display: only sub-groups that always give the same
/// reward count. Stateless; main thread.</summary>
public static class AutoRewardPerHourCalculator
{
    public static List<ConsumeData> GetFixedRewardsPerHour(AutoRewardState? state)
    {
        var result = new List<ConsumeData>();
        if (state == null)
        {
            return result;
        }

        var unitRewards = new List<ConsumeData>();
        AddGuaranteed(state.appliedChapterRandomBoxGroupId, unitRewards);
        AddGuaranteed(state.appliedRiskRandomBoxGroupId, unitRewards);
        var unit = state.productionUnitSec;
        int unitsPerHour;
        // The state's own unit length wins; the config is read only when that is below 1. The
        // division drops the remainder: 700 seconds gives 5 units, while anything above 3600 gives
        // 0 and so an empty list.
        if (unit < 1)
        {
            var config = AutoRewardState.Config;
            if (config == null)
            {
                unitsPerHour = 12;
            }
            else if (config.productionUnitSec < 1)
            {
                return result;
            }
            else
            {
                unit = config.productionUnitSec;
                unitsPerHour = unit > 3600 ? 0 : 3600 / unit;
            }
        }
        else
        {
            unitsPerHour = unit > 3600 ? 0 : 3600 / unit;
        }

        if (unitsPerHour < 1)
        {
            return result;
        }

        foreach (var entry in ConsumeDataExt.MergeList(unitRewards))
        {
            result.Add(new ConsumeData(entry.consumeType, entry.consumeId, entry.consumeVal_min * unitsPerHour, entry.consumeVal_max * unitsPerHour));
        }

        return result;
    }

    public static ConsumeData? FindFixedRewardPerHour(AutoRewardState? state, ConsumeType consumeType, int consumeId) =>
        GetFixedRewardsPerHour(state).FirstOrDefault(r => r.consumeType == consumeType && r.consumeId == consumeId);

    /// <summary>
    /// Tolerates float rounding: near 100 the margin is about 0.0001, so 99.99995 passes and 99.99
    /// does not.
    /// </summary>
    private static bool Is100(float rate) => Math.Abs(rate - 100f) <= Math.Max(1e-6f * Math.Max(Math.Abs(rate), 100f), 8 * float.Epsilon);

    private static void AddGuaranteed(int groupId, List<ConsumeData> list)
    {
        if (groupId <= 0 || TableBootstrap.GetRandomBox(groupId) is not { } group)
        {
            return;
        }

        foreach (var sub in group.boxDatasDic.Values)
        {
            // Rows with a rate of zero or less are ignored before counting. Rates 100 and 0 leave
            // one candidate, while 50 and 50 leave two and the sub-group is skipped.
            var positive = sub.Where(b => b.rate > 0).ToList();
            if (positive.Count != 1)
            {
                continue;
            }

            var box = positive[0];
            if (!box.HasReward || !Is100(box.rate) || box.amountMin < 1 || box.amountMin != box.amountMax)
            {
                continue;
            }

            var reward = Resolve(box.dropData!, 0);
            if (reward != null)
            {
                // Both amounts are fixed by now, so they multiply: a drop worth 3 in a box with
                // amount 2 adds 6 per unit.
                list.Add(new ConsumeData(reward.consumeType, reward.consumeId, reward.consumeVal * box.amountMin));
            }
        }
    }

    private static ConsumeData? Resolve(DropData drop, int depth)
    {
        var positive = drop.dropRatioInfos.Where(d => d.rate > 0).ToList();
        // Depth starts at 0 and grows by one per nested drop, so drop data that refers back to
        // itself ends in null instead of recursing without end.
        if (depth > 16 || positive.Count != 1)
        {
            return null;
        }

        var info = positive[0];
        if (info.rewardType == ConsumeType.None || !Is100(info.rate))
        {
            return null;
        }

        if (info.rewardType == ConsumeType.Drop)
        {
            return TableBootstrap.GetDropData(info.rewardId) is { } next ? Resolve(next, depth + 1) : null;
        }

        if (info.rewardType == ConsumeType.RandomBox || info.amountMin <= 0 || info.amountMin != info.amountMax)
        {
            return null;
        }

        return new ConsumeData(info.rewardType, info.rewardId, info.amountMin);
    }
}

/// <summary>The accrual rule with the VIP split: seconds accrue up to the cap in force. Stateless.</summary>
public static class AutoRewardBenefitPolicy
{
    public static int AddElapsed(int accumulatedSec, long fromTimestampMs, long toTimestampMs, int maxSec)
    {
        // A total already at or above the cap is returned unchanged, not cut down to it;
        // AdvanceAccumulation relies on this for its second leg.
        if (accumulatedSec < maxSec && fromTimestampMs < toTimestampMs && maxSec > 0)
        {
            // Whole seconds only, summed as long before clamping: 100 banked plus 5500 ms makes
            // 105, or 103 under a cap of 103.
            return (int)Math.Min(maxSec, Math.Min(int.MaxValue, ((toTimestampMs - fromTimestampMs) / 1000) + accumulatedSec));
        }

        return accumulatedSec;
    }

    public static int AdvanceAccumulation(int accumulatedSec, long fromTimestampMs, long toTimestampMs, bool wasVip, long vipExpireTime, int defaultMaxSec, int vipMaxSec)
    {
        var acc = Math.Max(0, accumulatedSec);
        if (fromTimestampMs >= toTimestampMs)
        {
            return acc;
        }

        if (wasVip && (vipExpireTime < 1 || fromTimestampMs < vipExpireTime))
        {
            // VIP ended inside the span, so each side gets its own cap. With 3000 banked, caps of
            // 10000 (VIP) and 5000, and an hour on each side of the expiry, the first leg reaches
            // 6600 and the second leaves it there. An expiry below 1 puts the whole span under the
            // VIP cap.
            if (vipExpireTime > fromTimestampMs && vipExpireTime < toTimestampMs)
            {
                acc = AddElapsed(acc, fromTimestampMs, vipExpireTime, vipMaxSec);
                return AddElapsed(acc, vipExpireTime, toTimestampMs, defaultMaxSec);
            }

            return AddElapsed(acc, fromTimestampMs, toTimestampMs, vipMaxSec);
        }

        return AddElapsed(acc, fromTimestampMs, toTimestampMs, defaultMaxSec);
    }
}
