namespace tovask;

/// <summary>What a skill action does: its base stat, action type, sub type, aura, summon and buffs. Read-only after load.</summary>
public class SkillAttribute : ListDataBase
{
    public StatusItem baseStatus = StatusItem.atk;
    public ActionType actionType = ActionType.Attack;
    public int actionSubType;
    public int auraId;
    public int summonId;
    public int[]? buffIds;

    public void SetData(TSVRow data)
    {
        baseStatus = SheetEnum.ReadStatus(data, "baseStatus", StatusItem.atk);
        actionType = SheetEnum.Read(data, "actionType", ActionType.Attack);
        actionSubType = data.GetInt("actionSubType");
        auraId = data.GetInt("auraId");
        summonId = data.GetInt("summonId");
        List<int> ids = data.GetIntList("buffIds", '/');
        buffIds = ids.Count == 0 ? null : ids.ToArray();
    }
}
