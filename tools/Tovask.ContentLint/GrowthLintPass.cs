/*
 * Checks three growth sheets by position: rows are grouped by their owner, sorted by id, step or
 * level, and the place of a row in that order is compared with what the row says. Check chains the
 * three sheet checks, which share no state and yield nothing when their sheet is absent. Only the
 * potential steps look into other sheets, to find the gears they name.
 */
namespace tovask.ContentLint;

/// <summary>
/// The growth content holds together: each lab group has its milestone on every fifth step and only there, and every
/// step a price; a character's potential steps run 1..n with a cost each, and a gear step acts on a gear that
/// exists and replaces it only by a stronger variant of its family; a level price group's target
/// levels run 2..n without gaps.
/// </summary>
public sealed class GrowthLintPass : ILintPass
{
    public const int TuningStepsPerLevel = 5;

    /// <summary>
    /// The three parts are lazy iterators, so each sheet is read only as the caller enumerates, and
    /// lab issues come first.
    /// </summary>
    public IEnumerable<LintIssue> Check(ContentSet content) =>
        CheckLab(content).Concat(CheckPotentialSteps(content)).Concat(CheckLevelPrices(content));

    private static IEnumerable<LintIssue> CheckLab(ContentSet content)
    {
        if (content.Sheet("17_labo") is not { } sheet)
        {
            yield break;
        }

        foreach (var group in sheet.Rows.GroupBy(r => r.Long("group") ?? 0))
        {
            // The id only orders the steps; its value is not checked. A step's number is its place
            // in the group, so inserting a row moves every later step and the milestones expected
            // of them.
            var rows = group.OrderBy(r => r.Long("id") ?? 0).ToList();
            for (var i = 0; i < rows.Count; i++)
            {
                var milestone = string.Equals(rows[i].Get("isMilestone"), "true", StringComparison.OrdinalIgnoreCase);
                // With five steps to a level, i = 4 is step 5 and must be a milestone, while i = 5
                // is step 6 and must not be. A missing flag counts as no milestone.
                var expected = (i + 1) % TuningStepsPerLevel == 0;
                if (milestone != expected)
                {
                    yield return LintIssue.At(sheet, rows[i], "isMilestone",
                        expected ? $"step {i + 1} of lab group {group.Key} ends a tuning level and must be its milestone"
                                 : $"step {i + 1} of lab group {group.Key} is not the last of a tuning level and cannot be a milestone");
                }

                if ((rows[i].Long("priceValue") ?? 0) <= 0)
                {
                    yield return LintIssue.At(sheet, rows[i], "priceValue", "a lab step needs a price above 0");
                }
            }
        }
    }

    private static IEnumerable<LintIssue> CheckPotentialSteps(ContentSet content)
    {
        if (content.Sheet("115_potentialStep") is not { } sheet)
        {
            yield break;
        }

        // Both gear sheets feed one lookup, as a step may name a gear from either. Grouping first
        // keeps a repeated id from making ToDictionary throw; the first row stands for it.
        var gears = (content.Sheet("104_symbolItem")?.Rows ?? Array.Empty<SheetRow>())
            .Concat(content.Sheet("105_supportItem")?.Rows ?? Array.Empty<SheetRow>())
            .GroupBy(r => r.Long("id") ?? 0).ToDictionary(g => g.Key, g => g.First());
        foreach (var character in sheet.Rows.GroupBy(r => r.Long("characterId") ?? 0))
        {
            var steps = character.OrderBy(r => r.Long("stepOrder") ?? 0).ToList();
            for (var i = 0; i < steps.Count; i++)
            {
                var row = steps[i];
                // Orders 1, 2, 4 fail at the third row, where 3 is expected. A repeat also shifts
                // the rows after it: 1, 1, 2 reports the second and third rows. A missing order
                // never equals i + 1, so it is reported too.
                if (row.Long("stepOrder") != i + 1)
                {
                    yield return LintIssue.At(sheet, row, "stepOrder", $"the potential steps of character {character.Key} must run 1..n without gaps");
                }

                if ((row.Long("costValue") ?? 0) <= 0 || (row.Long("costItemId") ?? 0) <= 0)
                {
                    yield return LintIssue.At(sheet, row, "costValue", "a potential step needs a cost item and an amount above 0");
                }

                var type = row.Long("potentialType") ?? 0;
                // The checks below concern gears only, so whatever applies to every kind of step
                // has to stand above this point.
                if (type != (long)CharacterPotentialType.ActionGear && type != (long)CharacterPotentialType.SupportGear)
                {
                    continue;
                }

                var source = row.Long("sourceGearId") ?? 0;
                if (!gears.ContainsKey(source))
                {
                    yield return LintIssue.At(sheet, row, "sourceGearId", $"a gear step needs the gear it acts on; gear {source} does not exist");
                }

                var replacement = row.Long("replacementGearId") ?? 0;
                // A replacement below 1 means there is none to compare. Otherwise both gears need
                // the same family of at least 1 and the rank must rise: rank 2 to 3 passes, 2 to 2
                // is reported.
                if (replacement >= 1 && gears.TryGetValue(source, out var from) && gears.TryGetValue(replacement, out var to)
                    && ((from.Long("gearFamilyId") ?? 0) < 1 || from.Long("gearFamilyId") != to.Long("gearFamilyId")
                        || (from.Long("variantRank") ?? 0) >= (to.Long("variantRank") ?? 0)))
                {
                    yield return LintIssue.At(sheet, row, "replacementGearId",
                        $"gear {replacement} is not a stronger variant of gear {source}'s family");
                }
            }
        }
    }

    private static IEnumerable<LintIssue> CheckLevelPrices(ContentSet content)
    {
        if (content.Sheet("16_levelPrice") is not { } sheet)
        {
            yield break;
        }

        foreach (var group in sheet.Rows.GroupBy(r => r.Long("group") ?? 0))
        {
            var rows = group.OrderBy(r => r.Long("targetLevel") ?? 0).ToList();
            for (var i = 0; i < rows.Count; i++)
            {
                // The first row must target level 2, hence i + 2. Targets 2, 3, 5 fail at the
                // third row, where 4 is expected.
                if (rows[i].Long("targetLevel") != i + 2)
                {
                    yield return LintIssue.At(sheet, rows[i], "targetLevel", $"the target levels of price group {group.Key} must run 2..n without gaps");
                }
            }
        }
    }
}
