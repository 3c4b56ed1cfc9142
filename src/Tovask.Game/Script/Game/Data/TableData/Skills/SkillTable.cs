namespace tovask;

/// <summary>The skills by id; rows sharing an id become actions of one skill. Filled by the registry on the main thread.</summary>
public class SkillTable : IndexedTable<SkillData>
{
    public SkillTable(string tableName)
        : base(tableName)
    {
    }

    protected override SkillData ParseJson(TSVRow data) => new(data);

    /// <inheritdoc />
    public override bool RowsShareIds => true;

    protected override void InsertData(List<TSVRow>? datas)
    {
        _dict.Clear();
        if (datas == null)
        {
            return;
        }

        foreach (TSVRow row in datas)
        {
            var skill = new SkillData(row);
            if (_dict.TryGetValue(skill.id, out SkillData? stored))
            {
                stored.AddData(row);
            }
            else
            {
                _dict[skill.id] = skill;
            }
        }
    }
}
