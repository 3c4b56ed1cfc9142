/*
 * Resolves one row of a drop group, either to a reward of its own or, when its type is Drop, to
 * the nested group that rewardId names. DropData calls these methods while it walks its rows, and
 * the nested calls go back into DropData, whose guard stops cycles. Rolls draw an amount from the
 * range, while preview methods return the range itself.
 */
namespace tovask;

/// <summary>One weighted row of a drop group: a reward kind, id and amount range, or a nested drop group. Read-only after load.</summary>
public class DropRatioInfo : TableData
{
    public ConsumeType rewardType;
    public int rewardId;
    public long amountMin;
    public long amountMax;
    public float rate;

    public DropRatioInfo(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        rewardType = (ConsumeType)data.GetInt("rewardType");
        rewardId = data.GetInt("rewardId");
        // The sheet value is divided by 100, so 2500 becomes a rate of 25.
        rate = data.GetFloat("rate") / 100f;
        amountMin = data.GetLong("amountMin");
        amountMax = data.GetLong("amountMax");
    }

    public bool IsNoReward => rewardType == ConsumeType.None;

    /// <summary>
    /// Looked up at each use, not stored at load, so a row may name a group that is read after it.
    /// Null means there is no such group.
    /// </summary>
    private DropData? Nested => TableBootstrap.GetDropData(rewardId);

    public List<ConsumeData>? Drop()
    {
        if (IsNoReward)
        {
            return null;
        }

        if (rewardType == ConsumeType.Drop)
        {
            return Nested?.Drop();
        }

        long count = GetDropCount();
        return count <= 0 ? null : new List<ConsumeData> { new(rewardType, rewardId, count) };
    }

    /// <summary>An amount drawn uniformly over the whole inclusive range; <see cref="amountMin"/> when the range is empty.</summary>
    public long GetDropCount()
    {
        if (amountMin >= amountMax)
        {
            return amountMin;
        }

        long span = amountMax - amountMin;
        // Below this limit span + 1 still fits an int. For 2 to 5 the span is 3, the draw from 0
        // up to but excluding 4 gives 0 to 3, and the result is 2 to 5.
        if (span < int.MaxValue)
        {
            return amountMin + Engine.GlobalRandom.Range(0, (int)span + 1);
        }

        long offset = (long)Math.Floor(Engine.GlobalRandom.Value * ((double)span + 1));
        // Rounding in the double product can carry the offset past the span, so it is capped to
        // keep the result at or below amountMax.
        return amountMin + Math.Min(offset, span);
    }

    public List<ConsumeData> GetDropList(ConsumeType fillterType)
    {
        if (rewardType == ConsumeType.Drop)
        {
            return Nested?.GetDropList(fillterType) ?? new List<ConsumeData>();
        }

        ConsumeData? reward = GetDropReward();
        return reward == null ? new List<ConsumeData>() : new List<ConsumeData> { reward };
    }

    public ConsumeData? GetDropReward() => IsNoReward ? null : new ConsumeData(rewardType, rewardId, amountMin, amountMax);

    public bool ContainReward(ConsumeType type)
    {
        if (IsNoReward)
        {
            return false;
        }

        if (rewardType == type)
        {
            return true;
        }

        return rewardType == ConsumeType.Drop && (Nested?.ContainReward(type) ?? false);
    }

    public ConsumeData? FindReward(ConsumeType type)
    {
        if (IsNoReward)
        {
            return null;
        }

        // The row's own type is compared before descending, so a search for Drop finds the row
        // that names the nested group. The returned amount is the minimum, not a roll.
        if (rewardType == type)
        {
            return new ConsumeData(type, rewardId, amountMin);
        }

        return rewardType == ConsumeType.Drop ? Nested?.FindReward(type) : null;
    }

    public bool ContainReward_Item(int itemType) => rewardType == ConsumeType.Drop && (Nested?.ContainReward_Item(itemType) ?? false);

    public List<DropPercentage> GetDropPercentages(decimal totalPercentage)
    {
        if (rewardType == ConsumeType.Drop)
        {
            // The row's rate is applied as a percentage of the incoming total: rate 50 under a
            // total of 40 passes 20 down to the nested group.
            return Nested?.GetDropPercentages((decimal)rate * (totalPercentage / 100m)) ?? new List<DropPercentage>();
        }

        return new List<DropPercentage>();
    }

    public DropPercentage? GetDropPercentage(decimal dropRatioSum, decimal totalPercentage)
    {
        // Guards the division below, since a group whose rates sum to zero has no shares to show.
        if (dropRatioSum <= 0m)
        {
            return null;
        }

        ConsumeData? reward = GetDropReward();
        // The row's share of the group, scaled to the total: rate 25 of a sum of 50 under a total
        // of 40 gives 0.5 * 0.4 * 100 = 20.
        return reward == null ? null : new DropPercentage(reward, (decimal)rate / dropRatioSum * (totalPercentage / 100m) * 100m);
    }

    public bool CheckTableData()
    {
        if (rewardType == ConsumeType.RandomBox)
        {
            RandomBoxGroup? box = TableBootstrap.GetRandomBox(rewardId);
            if (box == null || !box.CheckTableData())
            {
                // Logged both when the box is missing and when it exists but fails its own check,
                // so look for an earlier error from deeper down first.
                Engine.Log.Error("DropData : " + id + " RandomBox Is Null : " + rewardId);
                return false;
            }
        }
        else if (rewardType == ConsumeType.Drop)
        {
            DropData? nested = Nested;
            if (nested == null || !nested.CheckTableData())
            {
                Engine.Log.Error("DropData : " + id + " Drop Is Null : " + rewardId);
                return false;
            }
        }

        return true;
    }
}
