namespace tovask;

/// <summary>Gear groups: sets of rules that name stage items. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class GearGroupTable : GroupedTable<int, GearGroupData>
{
    public GearGroupTable(string tableName)
        : base(tableName)
    {
    }

    protected override GearGroupData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(GearGroupData data) => data.group;

    /// <summary>True when any rule of the group matches the item; false for no item or an unknown group.</summary>
    public bool Matches(int group, StageItemData? sourceData)
    {
        if (sourceData == null)
        {
            return false;
        }

        List<GearGroupData>? rules = FindGroup(group);
        if (rules == null)
        {
            return false;
        }

        foreach (var rule in rules)
        {
            if (rule.Matches(sourceData))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The rules of the group, or a new empty list for an unknown group.</summary>
    public List<GearGroupData> GetGroupList(int group) => FindGroup(group) ?? new List<GearGroupData>();
}
