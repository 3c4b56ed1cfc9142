/*
 * Holds the condition, effect and cost of one potential step as plain ids. Nothing is checked
 * here; CharacterPotentialStepTable.CheckReferences does that against the other tables.
 */
namespace tovask;

/// <summary>One upgrade step of a character's potential. Read-only after load.</summary>
public class CharacterPotentialStepData : TableData
{
    public int characterId;
    public int stepOrder;
    /// <summary>
    /// Decides which ids below count: ActionGear and SupportGear use the two gear ids, Passive and
    /// Burst the conditional effect group.
    /// </summary>
    public CharacterPotentialType potentialType;
    public int sourceGearId;
    public int replacementGearId;
    public int conditionalEffectGroupId;
    public int costItemId;
    public int costValue;

    public CharacterPotentialStepData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        characterId = data.GetInt("characterId");
        stepOrder = data.GetInt("stepOrder");
        potentialType = (CharacterPotentialType)data.GetInt("potentialType");
        sourceGearId = data.GetInt("sourceGearId");
        replacementGearId = data.GetInt("replacementGearId");
        conditionalEffectGroupId = data.GetInt("conditionalEffectGroupId");
        costItemId = data.GetInt("costItemId");
        costValue = data.GetInt("costValue");
    }
}
