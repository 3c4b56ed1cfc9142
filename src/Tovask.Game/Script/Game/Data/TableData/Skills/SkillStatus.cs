namespace tovask;

/// <summary>The power values of a skill action by <see cref="SkillStatusItem"/>; a value without entry reads 0. Main thread only.</summary>
public class SkillStatus : TableData
{
    private readonly Dictionary<SkillStatusItem, float> _status = new();

    // Every item with its column name, worked out once rather than for every row.
    private static readonly (SkillStatusItem Item, string Column)[] Columns = ItemColumns();

    public SkillStatus()
    {
    }

    public override void Init(TSVRow data)
    {
        ResetData();
        base.Init(data);
        foreach (var (item, column) in Columns)
        {
            if (data.Contains(column))
            {
                _status[item] = data.GetInt(column);
            }
        }
    }

    private static (SkillStatusItem Item, string Column)[] ItemColumns()
    {
        SkillStatusItem[] items = Enum.GetValues<SkillStatusItem>();
        var columns = new (SkillStatusItem Item, string Column)[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            columns[i] = (items[i], items[i].ToString());
        }

        return columns;
    }

    public virtual float GetSkillStatus(SkillStatusItem item) => _status.TryGetValue(item, out float value) ? value : 0f;

    public void SetSkillStatus(SkillStatusItem item, int value) => _status[item] = value;

    /// <summary>Sets every stored value to 0, keeping the entries.</summary>
    public virtual void ResetData()
    {
        foreach (SkillStatusItem key in _status.Keys.ToList())
        {
            _status[key] = 0f;
        }
    }

    public virtual void ClearData() => _status.Clear();
}
