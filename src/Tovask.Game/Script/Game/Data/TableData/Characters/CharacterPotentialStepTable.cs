/*
 * Keeps the potential steps and answers queries by scanning all rows, since the rows are indexed
 * by id and not by character. ValidateReferences hands the faults found by CheckReferences to
 * TableReferenceCheck.Run under this table's tag. CheckReferences looks ids up in the tables of
 * TableBootstrap, so those must be loaded before it is called. It passes gear steps on to
 * CheckGearPair with the gears already looked up. The checks only report: a faulty step stays in
 * the table and the queries still return it.
 */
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

    /// <summary>
    /// Returns the first match of a linear scan, or null when the character has no such step.
    /// Repeated steps are reported but not removed, so with a repeat the row met first is the one
    /// returned.
    /// </summary>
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

    /// <summary>Checks the steps against the character, item, gear and conditional effect tables; logs each fault.</summary>
    public bool ValidateReferences() => TableReferenceCheck.Run(Tag, _dict.Count, CheckReferences());

    /// <summary>
    /// The faults of the steps: a step given twice, orders and costs that must be positive, and the character, cost
    /// item, gears or conditional effect group a step names in the loaded tables. The load logs them; the content
    /// rules report them.
    /// </summary>
    public List<TableFault> CheckReferences()
    {
        var faults = new List<TableFault>();
        // Groups by character and order together, as each pair must occur once. The first row of a
        // group passes and each further one is a fault, so three rows for character 7, step 2 give
        // two faults.
        foreach (var group in _dict.Values.GroupBy(s => (s.characterId, s.stepOrder)))
        {
            foreach (CharacterPotentialStepData repeated in group.Skip(1))
            {
                faults.Add(Fault(repeated, "stepOrder", F("step {0} of character {1} is given twice", group.Key.stepOrder, group.Key.characterId)));
            }
        }

        foreach (CharacterPotentialStepData step in _dict.Values)
        {
            // The range test comes first, so an id below 1 is a fault without a lookup.
            if (step.characterId < 1 || TableBootstrap.Character.Get(step.characterId) == null)
            {
                faults.Add(Fault(step, "characterId", F("must name a character; character {0} does not exist", step.characterId)));
            }

            if (step.stepOrder < 1)
            {
                faults.Add(Fault(step, "stepOrder", F("stepOrder must be positive, not {0}", step.stepOrder)));
            }

            if (step.costItemId < 1 || TableBootstrap.Item.Get(step.costItemId) == null)
            {
                faults.Add(Fault(step, "costItemId", F("must name an item; item {0} does not exist", step.costItemId)));
            }

            // A cost of zero is a fault too, so a free step cannot be expressed.
            if (step.costValue < 1)
            {
                faults.Add(Fault(step, "costValue", F("costValue must be positive, not {0}", step.costValue)));
            }

            // Only the columns that the type uses are checked. A gear step may hold any effect
            // group id, and a Passive or Burst step any gear ids, without a fault.
            switch (step.potentialType)
            {
                case CharacterPotentialType.Passive:
                case CharacterPotentialType.Burst:
                    // A group counts as existing only when it has at least one row, so an empty
                    // list is treated as a missing group.
                    if (step.conditionalEffectGroupId <= 0
                        || TableBootstrap.StageConditionalEffect.GetGroupList(step.conditionalEffectGroupId).Count == 0)
                    {
                        faults.Add(Fault(step, "conditionalEffectGroupId",
                            F("must name a conditional effect group; group {0} does not exist", step.conditionalEffectGroupId)));
                    }

                    break;
                case CharacterPotentialType.ActionGear:
                    // Action gear ids are looked up in the symbol items, while support gear ids
                    // below go to the support items. The same number can thus name different gear
                    // depending on the type.
                    faults.AddRange(CheckGearPair(step, FindGear(TableBootstrap.SymbolItem, step.sourceGearId), FindGear(TableBootstrap.SymbolItem, step.replacementGearId)));
                    break;
                case CharacterPotentialType.SupportGear:
                    faults.AddRange(CheckGearPair(step, FindGear(TableBootstrap.SupportItem, step.sourceGearId), FindGear(TableBootstrap.SupportItem, step.replacementGearId)));
                    break;
                // None ends up here, as does any number the enum does not define, because the load
                // casts the cell unchecked. The message shows the number, which exists even where
                // a name does not.
                default:
                    faults.Add(Fault(step, "potentialType", F("unsupported potentialType {0}", (int)step.potentialType)));
                    break;
            }
        }

        return faults;
    }

    /// <summary>
    /// An id below 1, a table that is null and an id without a row all give null, which
    /// CheckGearPair reports as a missing gear.
    /// </summary>
    private static StageItemData? FindGear<T>(IndexedTable<T>? table, int id) where T : StageItemData =>
        id < 1 ? null : table?.Get(id);

    /// <summary>The faults of a gear step: missing gears, a family mismatch, a rank that does not rise.</summary>
    public List<TableFault> CheckGearPair(CharacterPotentialStepData step, StageItemData? sourceGear, StageItemData? replacementGear)
    {
        var faults = new List<TableFault>();
        // Serves only the wording of the messages; any type other than SupportGear reads as a
        // symbol item.
        string kind = step.potentialType == CharacterPotentialType.SupportGear ? "support item" : "symbol item";
        if (sourceGear == null)
        {
            faults.Add(Fault(step, "sourceGearId", F("must name a {0}; {0} {1} does not exist", kind, step.sourceGearId)));
        }

        if (replacementGear == null)
        {
            faults.Add(Fault(step, "replacementGearId", F("must name a {0}; {0} {1} does not exist", kind, step.replacementGearId)));
        }

        // The family and rank rules compare the two gears, so they need both. Both absences have
        // been recorded by now, so one call can report the two together.
        if (sourceGear == null || replacementGear == null)
        {
            return faults;
        }

        // A family id of 0 or less means no family, so two gears that both hold 0 do not match
        // each other. Testing the source alone is enough, as a replacement equal to a positive id
        // is positive too.
        if (sourceGear.gearFamilyId <= 0 || sourceGear.gearFamilyId != replacementGear.gearFamilyId)
        {
            faults.Add(Fault(step, "replacementGearId", F("gear family mismatch: source {0}/{1}, replacement {2}/{3}",
                sourceGear.id, sourceGear.gearFamilyId, replacementGear.id, replacementGear.gearFamilyId)));
        }

        // Equal ranks are a fault as well: going from 2 to 3 passes, from 2 to 2 does not. This
        // test runs even after a family mismatch, so a step can get both faults.
        if (sourceGear.variantRank >= replacementGear.variantRank)
        {
            faults.Add(Fault(step, "replacementGearId", F("the replacement's variantRank {0} must be greater than the source's {1}",
                replacementGear.variantRank, sourceGear.variantRank)));
        }

        return faults;
    }

    /// <summary>
    /// Ties a message to this table, the step's row id and the column at fault.
    /// </summary>
    private TableFault Fault(CharacterPotentialStepData step, string column, string message) => TableFault.AtRow(TableName, step.id, column, message);

    private static string F(string format, params object[] args) => TableReferenceCheck.Format(format, args);
}
