/*
 * Pairs a reward with the chance shown for it, and turns lists of such pairs into what preview
 * screens need. DropData produces the raw pairs, where one reward can occur several times through
 * different rows or nested groups. MergeList sums those by UniqueID, and
 * ConvertRandomboxGroup_Grade merges first and then splits the result by grade.
 */
using System.Globalization;

namespace tovask;

/// <summary>A reward with its display percentage. The reward is shared, not copied. Main thread only.</summary>
public class DropPercentage : ListDataBase
{
    public ConsumeData reward;
    public decimal percentage;

    public DropPercentage(ConsumeData data, decimal percentage)
    {
        reward = data;
        this.percentage = percentage;
    }

    /// <summary>
    /// The amount range is part of the key, so the same item as 1 to 3 and as 5 to 5 stays two
    /// entries when merged.
    /// </summary>
    public string UniqueID => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}",
        ConsumeData.TypeName(reward.consumeType), reward.consumeId, reward.consumeVal_min, reward.consumeVal_max);

    public DropPercentage Clone() => new(reward, percentage);

    public void AddPercentage(DropPercentage other) => percentage += other.percentage;

    /// <summary>Pairs of one reward kind and range summed into clones, in order of first occurrence.</summary>
    public static List<DropPercentage> MergeList(IEnumerable<DropPercentage?>? list)
    {
        var result = new List<DropPercentage>();
        if (list == null)
        {
            return result;
        }

        var byId = new Dictionary<string, DropPercentage>();
        foreach (DropPercentage? pair in list)
        {
            if (pair?.reward == null || pair.reward.consumeType == ConsumeType.None)
            {
                continue;
            }

            if (byId.TryGetValue(pair.UniqueID, out DropPercentage? merged))
            {
                merged.AddPercentage(pair);
            }
            else
            {
                // Summing into a clone leaves the caller's pairs unchanged: 10 and 15 for one
                // reward give a new pair of 25. The clone still points to the same reward object.
                DropPercentage clone = pair.Clone();
                result.Add(clone);
                byId[pair.UniqueID] = clone;
            }
        }

        return result;
    }

    /// <summary>The merged pairs arranged in rate groups by reward grade, highest grade first.</summary>
    public static List<RandomBoxRateGroup> ConvertRandomboxGroup_Grade(List<DropPercentage> list, int dropGroup, int subGroup)
    {
        var byGrade = new Dictionary<int, RandomBoxRateGroup>();
        foreach (DropPercentage pair in MergeList(list))
        {
            int grade = pair.reward.grade;
            if (!byGrade.TryGetValue(grade, out RandomBoxRateGroup? rateGroup))
            {
                // The first pair met for a grade supplies the reward that the rate group is built
                // with.
                rateGroup = new RandomBoxRateGroup(dropGroup, subGroup, pair.reward);
                byGrade[grade] = rateGroup;
            }

            rateGroup.AddDroppercentage(pair);
        }

        // The dictionary promises no order, so grades are sorted explicitly; each group is sorted
        // only now, once its pairs are all in.
        List<RandomBoxRateGroup> result = byGrade.OrderByDescending(p => p.Key).Select(p => p.Value).ToList();
        foreach (RandomBoxRateGroup rateGroup in result)
        {
            rateGroup.OrderByDescending();
        }

        return result;
    }
}
