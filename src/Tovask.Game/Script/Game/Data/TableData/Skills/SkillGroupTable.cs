namespace tovask;

/// <summary>Skill groups by group number. The registry creates none.</summary>
public class SkillGroupTable : GroupedTable<int, SkillGroupData>
{
    public SkillGroupTable(string tableName)
        : base(tableName)
    {
    }

    protected override SkillGroupData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(SkillGroupData data) => data.group;
}
