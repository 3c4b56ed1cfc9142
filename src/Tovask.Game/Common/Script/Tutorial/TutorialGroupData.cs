/*
 * Holds one row's start rules for a tutorial group: Init reads the plain columns, then
 * ParseConditions pairs two list cells into typed conditions. TutorialGroupTable leaves out rows
 * that are not enabled and sorts the rest of a start type by priority, then group.
 */
namespace tovask.Tutorial;

/// <summary>When and in which order a tutorial group may start. Read-only after load.</summary>
public class TutorialGroupData : TableData
{
    public static readonly char[] CONDITION_SEPARATORS = { ';' };

    public int group;
    public int priority;
    public int startType;
    public int prerequisiteGroup;
    public string startFocusKey = string.Empty;
    public bool enabled = true;
    private List<TutorialGroupCondition> _conditions = new();

    public TutorialGroupData(TSVRow data)
        : base(data)
    {
    }

    public IReadOnlyList<TutorialGroupCondition> Conditions => _conditions;

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        // Needs group read first, as it is the fallback: group 7 without a priority sorts as 7.
        priority = data.GetInt("priority", group);
        startType = data.GetInt("startType");
        prerequisiteGroup = data.GetInt("prerequisiteGroup");
        startFocusKey = data.GetString("startFocusKey");
        enabled = data.GetBoolean("enabled", true);
        ParseConditions(data);
    }

    /// <summary>
    /// The cast is unchecked, so a number outside the enum stays as an unnamed value.
    /// </summary>
    private void ParseConditions(TSVRow data) =>
        _conditions = IntListCell.Pair(data, "conditionType", "conditionValue")
            .Select(p => new TutorialGroupCondition((TutorialGroupConditionType)p.type, p.value)).ToList();
}
