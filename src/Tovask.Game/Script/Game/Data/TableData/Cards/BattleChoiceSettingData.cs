/*
 * A row gives the kind of choice, the way it is presented and the id of a card pool group, all
 * read as integers in Init.
 */
namespace tovask;

/// <summary>The choice a stage offers once cleared. Read-only after load.</summary>
public class BattleChoiceSettingData : TableData
{
    public BattleChoiceType choiceType;
    public BattleChoicePresentationType presentationType;
    public int cardPoolGroupId;

    public BattleChoiceSettingData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        // The casts accept numbers that the enums do not define, so a reader needs a default case.
        choiceType = (BattleChoiceType)data.GetInt("choiceType");
        presentationType = (BattleChoicePresentationType)data.GetInt("presentationType");
        cardPoolGroupId = data.GetInt("cardPoolGroupId");
    }
}
