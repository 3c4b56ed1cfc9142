namespace tovask;

/// <summary>A skill of a skill group at a level. No sheet feeds it.</summary>
public class SkillGroupData : TableData
{
    public int group;
    public int level;
    public int skill;

    public SkillGroupData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        level = data.GetInt("level");
        skill = data.GetInt("skill");
    }
}
