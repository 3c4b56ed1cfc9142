namespace tovask;

/// <summary>One action of a skill, built from one sheet row: targeting, attribute, power, range and hit effect. Read-only after load.</summary>
public class SkillAction : TableData
{
    public TargetInfo targetInfo = new();
    public SkillAttribute attribute = new();
    public SkillStatus skillStatus = new();
    public int range;
    public ApplyType applyType;
    public int hitCount;
    public CharacterEffect hitEffect;

    public SkillAction(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        targetInfo = new TargetInfo();
        attribute = new SkillAttribute();
        skillStatus = new SkillStatus();
        targetInfo.SetData(data);
        attribute.SetData(data);
        skillStatus.Init(data);
        range = data.GetInt("range");
        applyType = SheetEnum.Read(data, "applyType", ApplyType.None);
        hitCount = data.GetInt("hitCount");
        hitEffect = CharacterEffect.Read(data, "hitEffect", "hitEffectPos", "hitSound", "hitEffectFollow");
    }

    public StatusItem baseStatus => attribute?.baseStatus ?? StatusItem.atk;

    public ActionType actionType => attribute?.actionType ?? ActionType.None;

    /// <summary>
    /// The buff rows of the action's buff ids (null for unknown ids), or null without buff ids. One array read from
    /// the buff table per action and kept while that table and the ids stand (an intent reads it at every plan): read
    /// it, never write to it.
    /// </summary>
    public BuffData?[]? GetBuffDatas()
    {
        int[]? ids = attribute?.buffIds;
        if (ids == null)
        {
            return null;
        }

        var table = TableBootstrap.Buff;
        if (_buffDatas == null || !ReferenceEquals(_buffDatasTable, table) || !ReferenceEquals(_buffDatasIds, ids))
        {
            var result = new BuffData?[ids.Length];
            for (int i = 0; i < ids.Length; i++)
            {
                result[i] = table.Get(ids[i]);
            }

            _buffDatas = result;
            _buffDatasTable = table;
            _buffDatasIds = ids;
        }

        return _buffDatas;
    }

    // The rows GetBuffDatas read, and the buff table and ids they were read from.
    private BuffData?[]? _buffDatas;
    private BuffTable? _buffDatasTable;
    private int[]? _buffDatasIds;

    public float CalcSkillStatus(SkillStatusItem statusItem, int level)
    {
        _ = level;
        return skillStatus.GetSkillStatus(statusItem);
    }

    public int GetPower(int lv)
    {
        _ = lv;
        return (int)Math.Floor(skillStatus.GetSkillStatus(SkillStatusItem.skillPower));
    }
}
