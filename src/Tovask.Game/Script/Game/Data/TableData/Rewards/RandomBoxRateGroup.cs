/*
 * Holds a list of rewards with a total rate, ready for display. A block is either started empty
 * from a sample reward and grown through AddDroppercentage, or built from a finished list with its
 * total supplied by the caller. The sort methods reorder dropList and leave the total alone.
 */
using tovask;

/// <summary>One block of a rates screen: a sub-group's rewards with their percentages and total. Main thread only.</summary>
public class RandomBoxRateGroup : TableData
{
    public int subGroup;
    public ConsumeType rewardType;
    public decimal rate;
    public List<DropPercentage> dropList = new();

    /// <summary>
    /// Starts with rate 0 and no drops; the reward supplies just the type and grade, and is not
    /// itself added to dropList.
    /// </summary>
    public RandomBoxRateGroup(int id, int subGroup, ConsumeData reward)
    {
        this.id = id;
        this.subGroup = subGroup;
        rate = 0m;
        rewardType = reward.consumeType;
        grade = reward.grade;
    }

    public RandomBoxRateGroup(int id, int subGroup, decimal rate, List<DropPercentage> dropPercentages, bool sortRate)
    {
        this.id = id;
        this.subGroup = subGroup;
        this.rate = rate;
        // Grade and type come from the first pair as passed in, before Sort reorders it. An empty
        // list gives grade 1 and None.
        grade = dropPercentages.Count > 0 ? dropPercentages[0].reward.grade : 1;
        rewardType = dropPercentages.Count > 0 ? dropPercentages[0].reward.consumeType : ConsumeType.None;
        // The caller's list is kept, not copied, so the sort below reorders it for the caller too.
        dropList = dropPercentages;
        Sort(sortRate);
    }

    public void AddDroppercentage(DropPercentage pair)
    {
        dropList ??= new List<DropPercentage>();
        dropList.Add(pair);
        rate += pair.percentage;
    }

    /// <summary>
    /// Puts a new list in dropList, so references to the earlier list keep their old order.
    /// </summary>
    public void OrderByDescending() =>
        dropList = dropList.OrderByDescending(p => p.reward.grade).ThenByDescending(p => p.percentage).ToList();

    public void Sort(bool sortRate) => dropList.Sort(sortRate ? ByRate : ByKind);

    /// <summary>
    /// Orders by type ascending, then grade and id descending: within one type, grade 3 precedes
    /// grade 2.
    /// </summary>
    private static int ByKind(DropPercentage a, DropPercentage b)
    {
        int c = ((int)a.reward.consumeType).CompareTo((int)b.reward.consumeType);
        if (c != 0)
        {
            return c;
        }

        c = b.reward.grade.CompareTo(a.reward.grade);
        return c != 0 ? c : b.reward.consumeId.CompareTo(a.reward.consumeId);
    }

    /// <summary>
    /// Puts the smallest percentage first and falls back to ByKind for equal ones.
    /// </summary>
    private static int ByRate(DropPercentage a, DropPercentage b)
    {
        int c = a.percentage.CompareTo(b.percentage);
        return c != 0 ? c : ByKind(a, b);
    }
}
