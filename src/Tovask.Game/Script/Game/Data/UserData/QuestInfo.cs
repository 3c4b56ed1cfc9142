using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One quest's state as the server reports it: progress count, whether its condition is met and whether its reward
/// was claimed. Every value derived from the quest tables is looked up when read. Keeps every other member the server
/// sent, so an export gives back what arrived. Main thread only.
/// </summary>
public sealed class QuestInfo : JsonRecord, IQuest
{
    public QuestInfo()
    {
    }

    public QuestInfo(JObject? data)
        : base(data)
    {
    }

    public int id { get; private set; }

    public long count { get; private set; }

    public bool clear { get; private set; }

    public bool accepted { get; private set; }

    public long currentValue => count;

    /// <summary>Raised after every import or update and when the record is marked accepted locally.</summary>
    public event Action? OnChange;

    public QuestData? QuestData => QuestTableUtility.GetQuestData(id);

    public QuestGroupData? QuestGroupData => QuestData?.QuestGroupData;

    public int Id => QuestData?.id ?? 0;

    public int GroupId => QuestData?.questGroup ?? 0;

    public QuestCategory Category => QuestGroupData?.questCategory ?? QuestCategory.None;

    public QuestGroupType GroupType => QuestGroupData?.groupType ?? QuestGroupType.None;

    public QuestProgressScope ProgressScope => QuestGroupData?.progressScope ?? 0;

    public PeriodType PeriodType => QuestGroupData?.periodType ?? PeriodType.None;

    public QuestClearType ClearType => QuestData?.ClearType ?? QuestClearType.None;

    public int ClearCondition => QuestData?.clearCondition ?? 0;

    public long ClearValue => QuestData?.clearValue ?? 0;

    public int SortOrder => QuestData?.sort ?? id;

    public bool IsRewardReceivable => clear && !accepted;

    public bool IsComplete => clear && accepted;

    public bool IsInProgress => !clear;

    public float Progress01
    {
        get
        {
            var target = ClearValue;
            if (target < 1)
            {
                return clear ? 1f : 0f;
            }

            return Math.Clamp((float)count / target, 0f, 1f);
        }
    }

    /// <summary>The quest id from "id", else "questId", as a whole number above 0.</summary>
    public static bool TryParseQuestId(JObject? data, out int questId)
    {
        questId = JsonRecord.ReadIdText(data, "id", "questId") ?? 0;
        if (questId > 0)
        {
            return true;
        }

        questId = 0;
        return false;
    }

    public override bool ImportJson(JObject? data) => Apply(data, replace: true);

    public override bool UpdateJson(JObject? data) => Apply(data, replace: false);

    public override JObject ExportJson()
    {
        var json = base.ExportJson();
        json["id"] = id;
        json["count"] = count;
        json["clear"] = clear;
        json["accepted"] = accepted;
        return json;
    }

    public void MarkAccepted()
    {
        accepted = true;
        Data["accepted"] = true;
        OnChange?.Invoke();
    }

    public string GetDisplayText() => QuestData?.GetDisplayText(count) ?? id.ToString(CultureInfo.InvariantCulture);

    private bool Apply(JObject? data, bool replace)
    {
        if (data == null || JsonRecord.ReadIdText(data, "id", "questId") is not { } parsed)
        {
            return false;
        }

        _ = replace ? base.ImportJson(data) : base.UpdateJson(data);
        id = parsed;
        if (JsonValues.Present(data, "count") != null || data.ContainsKey("count"))
        {
            count = JsonValues.ReadLong(data, "count") ?? 0;
        }

        if (data.ContainsKey("clear"))
        {
            clear = JsonValues.ReadBool(data, "clear") ?? false;
        }

        if (data.ContainsKey("accepted"))
        {
            accepted = JsonValues.ReadBool(data, "accepted") ?? false;
        }

        OnChange?.Invoke();
        return true;
    }
}
