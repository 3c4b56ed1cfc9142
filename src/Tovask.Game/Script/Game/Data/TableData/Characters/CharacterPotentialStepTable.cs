using tovask.Engine;

namespace tovask;

/// <summary>The potential steps of characters by id, with per-character queries and the reference check. Main thread only.</summary>
public class CharacterPotentialStepTable : IndexedTable<CharacterPotentialStepData>
{
    private const string Tag = "[CharacterPotentialStepTable] ";

    public CharacterPotentialStepTable(string tableName)
        : base(tableName)
    {
    }

    protected override CharacterPotentialStepData ParseJson(TSVRow data) => new(data);

    /// <summary>A new list of the character's steps by step order, ties by row id.</summary>
    public List<CharacterPotentialStepData> GetListByCharacter(int characterId) =>
        _dict.Values.Where(s => s.characterId == characterId).OrderBy(s => s.stepOrder).ThenBy(s => s.id).ToList();

    public CharacterPotentialStepData? GetStep(int characterId, int stepOrder)
    {
        foreach (CharacterPotentialStepData step in _dict.Values)
        {
            if (step.characterId == characterId && step.stepOrder == stepOrder)
            {
                return step;
            }
        }

        return null;
    }

    /// <summary>Checks the steps against the character, item, gear and conditional effect tables; logs each error.</summary>
    public bool ValidateReferences() => TableReferenceCheck.Run(Tag, _dict.Count, CountReferenceErrors);

    private int CountReferenceErrors()
    {
        int errors = 0;
        foreach (var group in _dict.Values.GroupBy(s => (s.characterId, s.stepOrder)))
        {
            if (group.Count() > 1)
            {
                Log.Error(F(Tag + "Duplicate character step. characterId:{0}, stepOrder:{1}", group.Key.characterId, group.Key.stepOrder));
                errors++;
            }
        }

        foreach (CharacterPotentialStepData step in _dict.Values)
        {
            if (step.characterId < 1 || TableBootstrap.Character?.Get(step.characterId) == null)
            {
                Log.Error(F(Tag + "Invalid character reference. id:{0}, characterId:{1}", step.id, step.characterId));
                errors++;
            }

            if (step.stepOrder < 1)
            {
                Log.Error(F(Tag + "stepOrder must be positive. id:{0}, stepOrder:{1}", step.id, step.stepOrder));
                errors++;
            }

            if (step.costItemId < 1 || TableBootstrap.Item?.Get(step.costItemId) == null)
            {
                Log.Error(F(Tag + "Invalid cost item reference. id:{0}, costItemId:{1}", step.id, step.costItemId));
                errors++;
            }

            if (step.costValue < 1)
            {
                Log.Error(F(Tag + "costValue must be positive. id:{0}, costValue:{1}", step.id, step.costValue));
                errors++;
            }

            switch (step.potentialType)
            {
                case CharacterPotentialType.Passive:
                case CharacterPotentialType.Burst:
                    if (step.conditionalEffectGroupId <= 0
                        || (TableBootstrap.StageConditionalEffect?.GetGroupList(step.conditionalEffectGroupId).Count ?? 0) == 0)
                    {
                        Log.Error(F(Tag + "Invalid conditional effect group. id:{0}, group:{1}", step.id, step.conditionalEffectGroupId));
                        errors++;
                    }

                    break;
                case CharacterPotentialType.ActionGear:
                    errors += ValidateGearPair(step, FindGear(TableBootstrap.SymbolItem, step.sourceGearId), FindGear(TableBootstrap.SymbolItem, step.replacementGearId));
                    break;
                case CharacterPotentialType.SupportGear:
                    errors += ValidateGearPair(step, FindGear(TableBootstrap.SupportItem, step.sourceGearId), FindGear(TableBootstrap.SupportItem, step.replacementGearId));
                    break;
                default:
                    Log.Error(F(Tag + "Unsupported potentialType. id:{0}, potentialType:{1}", step.id, (int)step.potentialType));
                    errors++;
                    break;
            }
        }

        return errors;
    }

    private static StageItemData? FindGear<T>(IndexedTable<T>? table, int id) where T : StageItemData =>
        id < 1 ? null : table?.Get(id);

    /// <summary>The errors of a gear step: missing gears, a family mismatch, a rank that does not rise.</summary>
    public int ValidateGearPair(CharacterPotentialStepData step, StageItemData? sourceGear, StageItemData? replacementGear)
    {
        if (sourceGear == null)
        {
            Log.Error(F(Tag + "Invalid source gear reference. id:{0}, sourceGearId:{1}", step.id, step.sourceGearId));
            if (replacementGear != null)
            {
                return 1;
            }

            Log.Error(F(Tag + "Invalid replacement gear reference. id:{0}, replacementGearId:{1}", step.id, step.replacementGearId));
            return 2;
        }

        if (replacementGear == null)
        {
            Log.Error(F(Tag + "Invalid replacement gear reference. id:{0}, replacementGearId:{1}", step.id, step.replacementGearId));
            return 1;
        }

        int count = 0;
        if (sourceGear.gearFamilyId <= 0 || sourceGear.gearFamilyId != replacementGear.gearFamilyId)
        {
            Log.Error(F(Tag + "Gear family mismatch. id:{0}, source:{1}/{2}, replacement:{3}/{4}",
                step.id, sourceGear.id, sourceGear.gearFamilyId, replacementGear.id, replacementGear.gearFamilyId));
            count++;
        }

        if (sourceGear.variantRank >= replacementGear.variantRank)
        {
            Log.Error(F(Tag + "replacement variantRank must be greater than source variantRank. id:{0}, sourceRank:{1}, replacementRank:{2}",
                step.id, sourceGear.variantRank, replacementGear.variantRank));
            count++;
        }

        return count;
    }

    private static string F(string format, params object[] args) => TableReferenceCheck.Format(format, args);
}
