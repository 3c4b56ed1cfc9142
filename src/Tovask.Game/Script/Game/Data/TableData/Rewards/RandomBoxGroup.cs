/*
 * Builds loot boxes from sheet rows and answers what opening one gives, could give, and at what
 * odds. Init turns a row into the box's own fields plus one entry, and further entries are folded
 * in through the AddRandomBoxData overloads. Drop rolls each sub-group, the search methods look
 * through the entries' drop data, and the percentage methods turn entries into blocks for display.
 * Rolls share the rate sums cached by GetTotalRate, so all entries must be in place before the
 * first roll. Rolling, searching and validation run inside DropCycleGuard.Walk, which is given the
 * group number.
 */
using System.Globalization;
using tovask;
using tovask.Engine;

/// <summary>
/// A random box: weighted entries in sub-groups; opening it makes one weighted pick per sub-group. Built during
/// a table load on the main thread; afterwards only the cached sub-group rate sums change, on first use.
/// </summary>
public class RandomBoxGroup : TableData
{
    public int group;
    public string icon = string.Empty;
    /// <summary>
    /// Entries by sub-group number, in the order they were added. A list is created together with
    /// its first entry when rows are parsed, which is why GetDropRateInfos can read element 0.
    /// </summary>
    public Dictionary<int, List<RandomBoxData>> boxDatasDic = new();
    /// <summary>
    /// Rate sums filled by GetTotalRate on first request. Adding entries does not clear them, so a
    /// sub-group's sum must not be requested until its entries are complete.
    /// </summary>
    public Dictionary<int, float> subGroupTotalRateDic = new();

    public RandomBoxGroup(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        // Icon, grade and group describe the whole box, while the same row also supplies its first
        // entry. When boxes are merged later, the receiving box keeps its own values for these
        // fields.
        base.Init(data);
        icon = data.GetString("icon");
        grade = data.GetInt("grade", 1);
        group = data.GetInt("group");
        AddRandomBoxData(data);
    }

    public void AddRandomBoxData(TSVRow data)
    {
        int subGroup = data.GetInt("subGroup");
        if (!boxDatasDic.TryGetValue(subGroup, out List<RandomBoxData>? list))
        {
            list = new List<RandomBoxData>();
            boxDatasDic[subGroup] = list;
        }

        list.Add(new RandomBoxData(data));
    }

    /// <summary>Moves another box's entries into this one, sub-group by sub-group.</summary>
    public void AddRandomBoxData(RandomBoxGroup data)
    {
        // The source box is left unchanged: its entry objects become shared by both boxes, but the
        // lists holding them stay separate. Entries already here keep their places and the
        // incoming ones follow them.
        foreach (KeyValuePair<int, List<RandomBoxData>> pair in data.boxDatasDic)
        {
            if (!boxDatasDic.TryGetValue(pair.Key, out List<RandomBoxData>? list))
            {
                list = new List<RandomBoxData>();
                boxDatasDic[pair.Key] = list;
            }

            list.AddRange(pair.Value);
        }
    }

    /// <summary>
    /// Returns the cached sum, computing it with CaleRateSum on first use. An unknown sub-group
    /// gives 0 and leaves no cache entry, so it can still be added later and summed properly.
    /// </summary>
    public float GetTotalRate(int subGroup)
    {
        if (!boxDatasDic.ContainsKey(subGroup))
        {
            return 0f;
        }

        if (!subGroupTotalRateDic.TryGetValue(subGroup, out float total))
        {
            total = CaleRateSum(subGroup);
            subGroupTotalRateDic[subGroup] = total;
        }

        return total;
    }

    /// <summary>
    /// Adds up the rates afresh on each call without touching the cache; a missing sub-group gives
    /// 0.
    /// </summary>
    public float CaleRateSum(int subGroup)
    {
        float sum = 0f;
        if (boxDatasDic.TryGetValue(subGroup, out List<RandomBoxData>? list))
        {
            foreach (RandomBoxData entry in list)
            {
                sum += entry.rate;
            }
        }

        return sum;
    }

    /// <summary>Opens the box: one weighted pick per sub-group, each pick's drop group rolled its amount of times.</summary>
    public List<ConsumeData> Drop() => DropCycleGuard.Walk(true, group, new List<ConsumeData>(), () =>
    {
        var result = new List<ConsumeData>();
        foreach (KeyValuePair<int, List<RandomBoxData>> pair in boxDatasDic)
        {
            // The draw is scaled by the sub-group's own sum, so rates act as relative weights and
            // need not reach 100 here. With rates 30 and 10 the sum is 40, and a draw of 0.5 hands
            // 20 to the pick. GetTotalRate may write its cache during this loop because that is a
            // different dictionary from the one being enumerated.
            float total = GetTotalRate(pair.Key);
            RandomBoxData? picked = WeightedPick.Pick(pair.Value, entry => entry.rate, total * WeightedPick.Draw());
            // A sub-group without a pick adds nothing, and the remaining sub-groups are still
            // rolled.
            if (picked != null)
            {
                result.AddRange(picked.Drop());
            }
        }

        return result;
    });

    /// <summary>
    /// Collects the possible rewards of all entries whatever their rate, without rolling. Nothing
    /// is merged, so a reward reachable through two entries can be listed twice.
    /// </summary>
    public List<ConsumeData> GetDropList(ConsumeType fillterType) => DropCycleGuard.Walk(true, group, new List<ConsumeData>(), () =>
    {
        var result = new List<ConsumeData>();
        foreach (List<RandomBoxData> list in boxDatasDic.Values)
        {
            foreach (RandomBoxData entry in list)
            {
                result.AddRange(entry.GetDropList(fillterType));
            }
        }

        return result;
    });

    /// <summary>
    /// Entries with a drop group below 1 or without drop data count as not containing the reward.
    /// </summary>
    public bool ContainReward(ConsumeType rewardType) => DropCycleGuard.Walk(true, group, false, () =>
        boxDatasDic.Values.Any(list => list.Any(e => e.dropGroup >= 1 && (e.dropData?.ContainReward(rewardType) ?? false))));

    public ConsumeData? FindReward(ConsumeType rewardType) => DropCycleGuard.Walk<ConsumeData?>(true, group, null, () =>
    {
        foreach (List<RandomBoxData> list in boxDatasDic.Values)
        {
            foreach (RandomBoxData entry in list)
            {
                // HasReward must imply that dropData is set, since the null-forgiving access
                // depends on it. The first match wins, going through sub-groups and then their
                // entries in stored order.
                ConsumeData? found = entry.HasReward ? entry.dropData!.FindReward(rewardType) : null;
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    });

    public bool ContainReward_Item(int itemType) => DropCycleGuard.Walk(true, group, false, () =>
        boxDatasDic.Values.Any(list => list.Any(e => e.dropData?.ContainReward_Item(itemType) ?? false)));

    /// <summary>
    /// Counts sub-groups, not entries: one sub-group with ten entries still gives a single pick, so
    /// the answer is false.
    /// </summary>
    public bool IsMultipleReward() => boxDatasDic.Count > 1;

    /// <summary>
    /// Gives the position within the sub-group's list, or -1 both for an unknown sub-group and for
    /// an id that is not in it.
    /// </summary>
    public int FindRandomBoxIndex(int subGroup, int randomBoxId) =>
        boxDatasDic.TryGetValue(subGroup, out List<RandomBoxData>? list) ? list.FindIndex(e => e.id == randomBoxId) : -1;

    /// <summary>
    /// Joins the percentages of the entries that have a drop group, without merging equal rewards.
    /// An unknown sub-group gives an empty list.
    /// </summary>
    public List<DropPercentage> GetDropPercentages(int subGroup)
    {
        var result = new List<DropPercentage>();
        if (!boxDatasDic.TryGetValue(subGroup, out List<RandomBoxData>? list))
        {
            return result;
        }

        foreach (RandomBoxData entry in list)
        {
            if (entry.dropGroup > 0)
            {
                result.AddRange(entry.GetDropPercentages());
            }
        }

        return result;
    }

    public List<RandomBoxRateGroup> GetDropRateInfos(bool sort)
    {
        var result = new List<RandomBoxRateGroup>();
        foreach (KeyValuePair<int, List<RandomBoxData>> pair in boxDatasDic)
        {
            var pairs = new List<DropPercentage>();
            float sum = 0f;
            foreach (RandomBoxData? entry in pair.Value)
            {
                // The skipped entries stay out of both the rewards and the sum. With rates 50, 30
                // and 20, where the last has drop group 0, the block's total is at most 80.
                if (entry == null || entry.dropGroup < 1 || entry.rate <= 0f)
                {
                    continue;
                }

                List<DropPercentage> entryPairs = entry.GetDropPercentages();
                if (entryPairs.Count == 0)
                {
                    continue;
                }

                pairs.AddRange(entryPairs);
                sum += entry.rate;
            }

            if (pairs.Count == 0)
            {
                continue;
            }

            // The block takes its id from the sub-group's first entry, even if that entry was
            // skipped above. Equal rewards are merged before the block is built, and the float sum
            // becomes decimal here.
            result.Add(new RandomBoxRateGroup(pair.Value[0].id, pair.Key, (decimal)sum, DropPercentage.MergeList(pairs), sort));
        }

        return result;
    }

    /// <summary>
    /// Makes one block per entry instead of one per sub-group, each carrying that entry's own rate.
    /// The blocks share the id of the first entry with a drop group, so the id does not tell them
    /// apart.
    /// </summary>
    public List<RandomBoxRateGroup> GetDropRateInfosForGrade(int subGroup)
    {
        var result = new List<RandomBoxRateGroup>();
        if (!boxDatasDic.TryGetValue(subGroup, out List<RandomBoxData>? list))
        {
            return result;
        }

        int firstId = list.Find(e => e.dropGroup > 0)?.id ?? 0;
        foreach (RandomBoxData entry in list)
        {
            if (entry.dropGroup <= 0)
            {
                continue;
            }

            List<DropPercentage> pairs = entry.GetDropPercentages();
            if (pairs.Count > 0)
            {
                // Passing false still sorts the list: it selects ordering by kind rather than by
                // rate.
                result.Add(new RandomBoxRateGroup(firstId, subGroup, (decimal)entry.rate, pairs, false));
            }
        }

        return result;
    }

    public List<RandomBoxRateGroup> GetRandomboxGroup_Grade(int subGroup) =>
        DropPercentage.ConvertRandomboxGroup_Grade(GetDropPercentages(subGroup), group, subGroup);

    /// <summary>Validates every entry and logs sub-groups whose rates do not sum to 100 percent.</summary>
    public bool CheckTableData() => DropCycleGuard.Walk(true, group, false, () =>
    {
        foreach (KeyValuePair<int, List<RandomBoxData>> pair in boxDatasDic)
        {
            float s = 0f;
            foreach (RandomBoxData entry in pair.Value)
            {
                if (!entry.CheckTableData())
                {
                    return false;
                }

                s += entry.rate;
            }

            // Scales to hundredths of a percent and drops the rest, so 60 + 40 gives 10000 and
            // passes, while 60 + 30 gives 9000 and is logged. A wrong sum is logged without
            // failing the box; an invalid entry returns false at once, leaving later sub-groups
            // unchecked.
            if ((int)Math.Floor(s * 100f) != 10000)
            {
                Log.Error("Ratio Sum Not 100 : " + group + " Ratio : " + s.ToString(CultureInfo.InvariantCulture));
            }
        }

        return true;
    });
}
