using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>The stage stat effect rows by id, with group queries and group texts. Main thread only.</summary>
public class StageStatEffectTable : IndexedTable<StageStatEffectData>
{
    public StageStatEffectTable(string tableName)
        : base(tableName)
    {
    }

    protected override StageStatEffectData ParseJson(TSVRow data) => new(data);

    // The groups' rows as GetGroupList orders them, taken once per group while the rows stay loaded.
    private readonly Dictionary<int, StageStatEffectData[]> _groups = new();

    /// <summary>The group's rows ordered by id, kept: the same list on every call until the rows are loaded again.</summary>
    public IReadOnlyList<StageStatEffectData> GetGroup(int group)
    {
        if (!_groups.TryGetValue(group, out var rows))
        {
            rows = GetGroupList(group).ToArray();
            _groups[group] = rows;
        }

        return rows;
    }

    /// <summary>Keeps every group's rows now (at a battle's set-up), so that the first read of a group in play makes nothing.</summary>
    public void KeepGroupsAhead()
    {
        foreach (var row in _dict.Values)
        {
            GetGroup(row.group);
        }
    }

    private protected override void ClearRows()
    {
        _groups.Clear();
        base.ClearRows();
    }

    private protected override void AddRow(StageStatEffectData row)
    {
        _groups.Clear();
        base.AddRow(row);
    }

    /// <summary>A new list of the group's rows ordered by id; empty when the group has none.</summary>
    public List<StageStatEffectData> GetGroupList(int group)
    {
        var list = new List<StageStatEffectData>();
        foreach (StageStatEffectData row in _dict.Values)
        {
            if (row.group == group)
            {
                list.Add(row);
            }
        }

        list.Sort((a, b) => a.id.CompareTo(b.id));
        return list;
    }

    /// <summary>The text of a whole group: its localised format filled with the value texts, else the per-stat texts.</summary>
    public static string FormatStageStatEffectGroup(int effectGroupId, IReadOnlyList<StageStatEffectData> effects, IReadOnlyList<string> formattedValues)
    {
        string format = TableData.GetLoc(TableData.DESCRIPTION_COLLECTION, effectGroupId.ToString(CultureInfo.InvariantCulture), false);
        if (!string.IsNullOrEmpty(format))
        {
            try
            {
                return TextRules.Format(format, formattedValues.Cast<object>().ToArray());
            }
            catch (FormatException ex)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture,
                    "[GearStatProcessor] StageStatEffect group format failed. group:{0}, format:{1}, error:{2}", effectGroupId, format, ex.Message));
            }
        }

        var pieces = new List<string>();
        int count = Math.Min(effects.Count, formattedValues.Count);
        for (int i = 0; i < count; i++)
        {
            StatData? stat = TableBootstrap.StatData.Get((int)effects[i].statusItem);
            string description = stat?.description ?? string.Empty;
            pieces.Add(string.IsNullOrEmpty(description) ? formattedValues[i] : StatData.FillFormat(description, formattedValues[i]));
        }

        return string.Join(" ", pieces).Replace("\n", " ", StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);
    }
}
