using System.Globalization;

namespace tovask;

/// <summary>The shared columns of every quest kind: its group, what it counts, the goal, its step and rewards. Read-only after load.</summary>
public abstract class QuestData : TableData
{
    public int questGroup;
    public int clearType;
    public int clearCondition;
    public long clearValue;
    public int step;
    protected List<ConsumeData> _rewards = new();

    protected QuestData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        questGroup = data.GetInt("questGroup");
        clearType = data.GetInt("clearType");
        clearCondition = data.GetInt("clearCondition");
        clearValue = data.GetLong("clearValue");
        step = data.GetInt("step");
        ConsumeDataExt.ImportDatas(data, true, out _rewards);
    }

    public QuestClearType ClearType => (QuestClearType)clearType;

    public List<ConsumeData> Rewards => _rewards;

    public QuestGroupData? QuestGroupData => TableBootstrap.QuestGroup.GetByGroup(questGroup);

    public QuestCategory QuestCategory => QuestGroupData?.questCategory ?? QuestCategory.None;

    /// <summary>
    /// The quest's text: its clear-type format (else its description) with goal, current value and condition. The
    /// current value is shown capped at the goal (a quest done is "3/3", never "10/3"), as the progress bar is.
    /// </summary>
    public string GetDisplayText(long currentValue)
    {
        string format = GetLoc("quest", string.Format(CultureInfo.InvariantCulture, "clearType_{0}", clearType), false);
        if (string.IsNullOrEmpty(format))
        {
            format = description;
        }

        string condition = clearCondition.ToString(CultureInfo.InvariantCulture);
        if (ClearType == QuestClearType.ReachStage)
        {
            BattleStageData? stage = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, clearCondition);
            if (stage != null)
            {
                condition = stage.stageNumber;
            }
        }

        try
        {
            return TextRules.Format(format, clearValue, QuestCounter.Shown(currentValue, clearValue), condition);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
