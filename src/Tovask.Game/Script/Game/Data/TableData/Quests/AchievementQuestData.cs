using System.Globalization;

namespace tovask;

/// <summary>
/// An achievement step; without name or description columns its keys are the id rounded down to a thousand, so
/// the steps of one chain share their texts. Read-only after load.
/// </summary>
public class AchievementQuestData : QuestData
{
    public int progress;

    public AchievementQuestData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        progress = data.GetInt("progress");
        string chainKey = (id - index).ToString(CultureInfo.InvariantCulture);
        if (data.Get("nameKey") == null)
        {
            nameKey = chainKey;
        }

        if (data.Get("descriptionKey") == null)
        {
            descriptionKey = chainKey;
        }
    }
}
