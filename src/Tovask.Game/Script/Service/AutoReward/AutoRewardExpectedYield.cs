namespace tovask;

/// <summary>
/// What the idle reward yields of one resource per hour on average, rolls included: each sub-group's weighted pick,
/// each box's mean number of drops and each drop row's weighted pick with its mean amount, nested drop groups followed. The
/// display of a resource that production gives only by chance (no guaranteed part), so it never reads "0" while that
/// resource piles up. Stateless; main thread.
/// </summary>
public static class AutoRewardExpectedYield
{
    private const int MaxDepth = 16;

    /// <summary>The mean amount of <paramref name="consumeType"/> / <paramref name="consumeId"/> an hour of production
    /// gives, rounded down; 0 when it gives none.</summary>
    public static long PerHour(AutoRewardState? state, ConsumeType consumeType, int consumeId)
    {
        if (state == null)
        {
            return 0;
        }

        var unit = state.ResolvedUnitSec;
        if (unit < 1 || unit > 3600)
        {
            return 0;
        }

        var perUnit = OfGroup(state.appliedChapterRandomBoxGroupId, consumeType, consumeId)
            + OfGroup(state.appliedRiskRandomBoxGroupId, consumeType, consumeId);
        return (long)Math.Floor(perUnit * (3600 / unit));
    }

    private static double OfGroup(int groupId, ConsumeType type, int id)
    {
        if (groupId <= 0 || TableBootstrap.GetRandomBox(groupId) is not { } group)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var (subGroup, boxes) in group.boxDatasDic)
        {
            var total = group.GetTotalRate(subGroup);
            if (total <= 0)
            {
                continue;
            }

            foreach (var box in boxes)
            {
                if (box.rate > 0 && box.dropData is { } drop)
                {
                    sum += box.rate / total * Mean(box.amountMin, box.amountMax) * OfDrop(drop, type, id, 0);
                }
            }
        }

        return sum;
    }

    // A uniform amount over the inclusive range; the least one when the range is empty, as the rolls take it.
    private static double Mean(long min, long max) => max <= min ? min : (min + max) / 2.0;

    private static double OfDrop(DropData drop, ConsumeType type, int id, int depth)
    {
        if (depth > MaxDepth || drop.totalRate <= 0)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var info in drop.dropRatioInfos)
        {
            if (info.rate <= 0)
            {
                continue;
            }

            var share = info.rate / drop.totalRate;
            if (info.rewardType == ConsumeType.Drop)
            {
                sum += TableBootstrap.GetDropData(info.rewardId) is { } next ? share * OfDrop(next, type, id, depth + 1) : 0;
            }
            else if (info.rewardType == type && info.rewardId == id)
            {
                sum += share * Mean(info.amountMin, info.amountMax);
            }
        }

        return sum;
    }
}
