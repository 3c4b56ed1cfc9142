/*
 * Holds the weighted rows of one drop group and answers for them: a random roll, the possible
 * rewards, their percentages and a validity check. Init reads one sheet row as a group with a
 * single weighted row, and AddDropRatioInfo appends further ones. The walking methods enter
 * DropCycleGuard under the group number and hand the work to DropRatioInfo, which looks up a
 * nested group and calls the same method on it, so recursion alternates between the two classes.
 * The guard releases a group when its walk ends, so two sibling rows may name the same nested
 * group.
 */
namespace tovask;

/// <summary>
/// A drop group: weighted rows rolled by weight into one reward, with the lists and percentages the preview
/// screens show. Nested groups that lead back to a group on the walk are refused with a logged error.
/// Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class DropData : TableData
{
    public int group = -1;
    public List<DropRatioInfo> dropRatioInfos = new();
    public float totalRate;
    public string icon = string.Empty;

    public DropData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("dropGroup", 9999);
        icon = data.GetString("icon");
        dropRatioInfos = new List<DropRatioInfo>();
        totalRate = 0f;
        AddDropRatioInfo(new DropRatioInfo(data));
    }

    /// <summary>
    /// Add rows through this method, not straight to the list: totalRate must stay the sum of the
    /// row rates, because Drop scales its draw by it and GetDropPercentages divides by it.
    /// </summary>
    public void AddDropRatioInfo(DropRatioInfo info)
    {
        dropRatioInfos.Add(info);
        totalRate += info.rate;
    }

    /// <summary>Rolls one row by weight and returns its rewards (a new list, possibly empty).</summary>
    public List<ConsumeData> Drop() => DropCycleGuard.Walk(false, group, new List<ConsumeData>(), () =>
    {
        if (dropRatioInfos.Count == 0)
        {
            return new List<ConsumeData>();
        }

        // The draw is scaled to the sum of the rates, so they need no fixed total: rates 10 and 30
        // sum to 40 and give chances of 1 in 4 and 3 in 4.
        DropRatioInfo? picked = WeightedPick.Pick(dropRatioInfos, info => info.rate, WeightedPick.Draw() * totalRate);
        // A row gives null for no reward, a missing nested group or a rolled amount of 0 or less;
        // that becomes an empty list here.
        return picked?.Drop() ?? new List<ConsumeData>();
    });

    public List<ConsumeData> GetDropList(ConsumeType fillterType) => DropCycleGuard.Walk(false, group, new List<ConsumeData>(), () =>
    {
        var list = new List<ConsumeData>();
        foreach (DropRatioInfo info in dropRatioInfos)
        {
            if (info.rate <= 0f || info.IsNoReward)
            {
                continue;
            }

            list.AddRange(info.GetDropList(fillterType));
        }

        return list;
    });

    public bool ContainReward(ConsumeType rewardType) =>
        DropCycleGuard.Walk(false, group, false, () => dropRatioInfos.Exists(info => info.ContainReward(rewardType)));

    /// <summary>
    /// Searches depth first in row order, so a match inside an earlier nested group wins over a
    /// direct match in a later row.
    /// </summary>
    public ConsumeData? FindReward(ConsumeType rewardType) => DropCycleGuard.Walk<ConsumeData?>(false, group, null, () =>
    {
        foreach (DropRatioInfo info in dropRatioInfos)
        {
            ConsumeData? found = info.FindReward(rewardType);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    });

    public bool ContainReward_Item(int itemType) =>
        DropCycleGuard.Walk(false, group, false, () => dropRatioInfos.Exists(info => info.ContainReward_Item(itemType)));

    public List<DropPercentage> GetDropPercentages(decimal totalPercentage) => DropCycleGuard.Walk(false, group, new List<DropPercentage>(), () =>
    {
        var list = new List<DropPercentage>();
        foreach (DropRatioInfo info in dropRatioInfos)
        {
            if (info.rate <= 0f || info.IsNoReward)
            {
                continue;
            }

            if (info.rewardType == ConsumeType.Drop)
            {
                list.AddRange(info.GetDropPercentages(totalPercentage));
            }
            else
            {
                DropPercentage? pair = info.GetDropPercentage((decimal)totalRate, totalPercentage);
                if (pair != null)
                {
                    list.Add(pair);
                }
            }
        }

        return list;
    });

    /// <summary>
    /// A cycle answers false, so a group that leads back to itself fails the check. The first
    /// failing row ends the loop and later rows go unchecked.
    /// </summary>
    public bool CheckTableData() => DropCycleGuard.Walk(false, group, false, () =>
    {
        foreach (DropRatioInfo info in dropRatioInfos)
        {
            if (!info.CheckTableData())
            {
                return false;
            }
        }

        return true;
    });

    /// <summary>
    /// Not wrapped in the guard, because GetDropPercentages enters this group itself and a second
    /// entry would be taken for a cycle.
    /// </summary>
    public List<RandomBoxRateGroup> GetDropRateInfos(decimal totalPercentage) => new()
    {
        new RandomBoxRateGroup(1, 1, totalPercentage, DropPercentage.MergeList(GetDropPercentages(totalPercentage)), false),
    };

    public List<RandomBoxRateGroup> GetRandomboxGroup_Grade(decimal totalPercentage) =>
        DropPercentage.ConvertRandomboxGroup_Grade(GetDropPercentages(totalPercentage), group, 1);
}
