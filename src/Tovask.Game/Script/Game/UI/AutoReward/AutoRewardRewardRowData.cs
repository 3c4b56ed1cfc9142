namespace tovask;

/// <summary>One row of the pending auto rewards: up to a row's width of rewards.</summary>
public sealed record AutoRewardRewardRowData(List<ConsumeData> Rewards)
{
    /// <summary>The rewards cut into consecutive rows of max(1, <paramref name="columnCount"/>), none skipped, no empty row.</summary>
    public static List<AutoRewardRewardRowData> BuildRows(IReadOnlyList<ConsumeData?>? rewards, int columnCount)
    {
        var rows = new List<AutoRewardRewardRowData>();
        var width = Math.Max(1, columnCount);
        var current = new List<ConsumeData>();
        foreach (var reward in rewards ?? Array.Empty<ConsumeData?>())
        {
            if (reward == null)
            {
                continue;
            }

            current.Add(reward);
            if (current.Count == width)
            {
                rows.Add(new AutoRewardRewardRowData(current));
                current = new List<ConsumeData>();
            }
        }

        if (current.Count > 0)
        {
            rows.Add(new AutoRewardRewardRowData(current));
        }

        return rows;
    }
}
