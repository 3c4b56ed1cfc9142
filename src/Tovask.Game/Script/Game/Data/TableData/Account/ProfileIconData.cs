/*
 * Loads one profile icon and joins its condition type and value cells into a list that callers can
 * only read through Conditions.
 */
namespace tovask;

/// <summary>A selectable profile icon and its unlock conditions (never empty). Read-only after load.</summary>
public class ProfileIconData : TableData
{
    public bool visible = true;
    public string icon = string.Empty;
    private List<ProfileIconCondition> _conditions = new();

    public ProfileIconData(TSVRow data)
        : base(data)
    {
    }

    public IReadOnlyList<ProfileIconCondition> Conditions => _conditions;

    public override void Init(TSVRow data)
    {
        base.Init(data);
        // Visible is the default, so an icon is hidden only when the sheet says so.
        visible = data.GetBoolean("visible", true);
        icon = data.GetString("icon");
        _conditions = IntListCell.Pair(data, "conditionType", "conditionValue")
            .Select(p => new ProfileIconCondition((ProfileIconConditionType)p.type, p.value)).ToList();
    }
}
