namespace tovask;

/// <summary>
/// Lists what auto reward production can yield for the player's progress: every drop of the random-box groups the
/// state has applied (chapter, then risk), each with its amount range scaled by its box entry's amounts, the same
/// reward from both groups listed once with the amounts summed. Read from the master data only. Stateless; main thread.
/// </summary>
public static class AutoRewardInfoRewardResolver
{
    public static List<ConsumeData> GetProductionRewards(AutoRewardState? state)
    {
        var rewards = new List<ConsumeData>();
        if (state == null)
        {
            return rewards;
        }

        AddRandomBoxRewards(state.appliedChapterRandomBoxGroupId, rewards);
        AddRandomBoxRewards(state.appliedRiskRandomBoxGroupId, rewards);
        return rewards.Count == 0 ? rewards : ConsumeDataExt.MergeList(rewards);
    }

    public static void AddRandomBoxRewards(int randomBoxGroupId, List<ConsumeData> target)
    {
        if (randomBoxGroupId <= 0 || !TableBootstrap.IsCreated || TableBootstrap.GetRandomBox(randomBoxGroupId) is not { } group)
        {
            return;
        }

        foreach (var entries in group.boxDatasDic.Values)
        {
            foreach (var entry in entries)
            {
                if (entry == null || entry.rate <= 0 || !entry.HasReward)
                {
                    continue;
                }

                var minMultiplier = Math.Max(0, entry.amountMin);
                var maxMultiplier = Math.Max(minMultiplier, entry.amountMax);
                if (maxMultiplier <= 0)
                {
                    continue;
                }

                foreach (var reward in entry.dropData!.GetDropList(ConsumeType.None))
                {
                    if (reward == null || reward.consumeType == ConsumeType.None)
                    {
                        continue;
                    }

                    var min = MultiplyClamped(reward.consumeVal_min, minMultiplier);
                    var max = Math.Max(min, MultiplyClamped(reward.consumeVal_max, maxMultiplier));
                    target.Add(new ConsumeData(reward.consumeType, reward.consumeId, min, max));
                }
            }
        }
    }

    /// <summary>value x multiplier, 0 when either is below 1, the largest 64-bit value when it overflows.</summary>
    public static long MultiplyClamped(long value, int multiplier)
    {
        if (value < 1 || multiplier < 1)
        {
            return 0;
        }

        return value > long.MaxValue / multiplier ? long.MaxValue : value * multiplier;
    }
}
