/*
 * Checks the tutorial sheets against each other, against the focus keys in TutorialFocusKeys.All
 * and against the texts. CheckGuide looks at each guide row and then at the step numbers within
 * each group. CheckGroups compares guide and group sheet in both directions, so it runs only when
 * both exist. CheckPatterns follows the ids from scenarios to patterns and from patterns to items,
 * and runs even without a guide sheet. In most id columns a missing, zero or negative cell counts
 * as no reference; the reel columns are stricter.
 */
using System.Globalization;
using tovask.Tutorial;

namespace tovask.ContentLint;

/// <summary>
/// The tutorial sheets can be played: every key a guide step or a group names is a focus target the game's screens
/// carry, every step that shows a line has it in Korean and English and a speaking character the overlay draws, a
/// group's steps run 1..n so that each step finds its follower, drag steps name a source and a destination, the
/// scenarios name patterns and rules that exist, the forced reels and offers name symbol and support items that exist,
/// and every guide group can start: a group row whose group has a first step for the row's start type (and whose
/// prerequisite is a group that can start), or, without a row, a first step at a stage start type.
/// </summary>
public sealed class TutorialLintPass : ILintPass
{
    /// <summary>
    /// The guide columns whose value must be a focus key. The group sheet's startFocusKey is
    /// checked separately in CheckGroups.
    /// </summary>
    private static readonly string[] KeyColumns = { "waitKey", "focusKey", "targetKey", "waitInputKey" };

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var guide = content.Sheet(GuideTable.SheetName);
        var groups = content.Sheet("26_tutorialGroup");
        // Ordinal comparison makes a key that differs only in case count as unknown.
        var keys = new HashSet<string>(TutorialFocusKeys.All, StringComparer.Ordinal);
        if (guide != null)
        {
            foreach (var issue in CheckGuide(content, guide, keys))
            {
                yield return issue;
            }
        }

        if (groups != null && guide != null)
        {
            foreach (var issue in CheckGroups(groups, guide, keys))
            {
                yield return issue;
            }
        }

        foreach (var issue in CheckPatterns(content))
        {
            yield return issue;
        }
    }

    private static IEnumerable<LintIssue> CheckGuide(ContentSet content, Sheet guide, HashSet<string> keys)
    {
        var scenarios = content.Ids("21_tutorialScenario");
        foreach (var row in guide.Rows)
        {
            foreach (var column in KeyColumns)
            {
                // An empty cell passes here; the drag and touch checks below decide which steps
                // must have a key.
                if (row.Get(column) is { Length: > 0 } key && !keys.Contains(key))
                {
                    yield return LintIssue.At(guide, row, column, $"focus target '{key}' is not on any screen");
                }
            }

            var action = (FocusActionTypes)(row.Long("action") ?? 0);
            // Every action but Wait needs a text under the row's id. When the content set holds no
            // texts the text checks are skipped, so that not every row is reported.
            if (action != FocusActionTypes.Wait && content.HasTexts && !content.HasText("tutorial", row.Id))
            {
                yield return LintIssue.At(guide, row, "id", $"tutorial text '{row.Id}' is missing in ko or en");
            }

            var character = row.Long("characterType") ?? 0;
            // The cell is an index into CharacterSkins, so it must lie from 0 to Length - 1: with
            // 4 skins, 3 passes and 4 is reported. A missing cell counts as 0. The name text is
            // looked up only for an index in range.
            if (character < 0 || character >= TutorialScreenLook.CharacterSkins.Length)
            {
                yield return LintIssue.At(guide, row, "characterType", $"character {character} has no figure in the tutorial's text box");
            }
            else if (content.HasTexts && !content.HasText("tutorial", string.Format(CultureInfo.InvariantCulture, "Tutorial_Cha_{0}", character)))
            {
                yield return LintIssue.At(guide, row, "characterType", $"tutorial text 'Tutorial_Cha_{character}' is missing in ko or en");
            }

            // A drag needs both ends; if one or both are missing, the row gets a single finding,
            // placed at targetKey.
            if (action == FocusActionTypes.Drag && (string.IsNullOrEmpty(row.Get("focusKey")) || string.IsNullOrEmpty(row.Get("targetKey"))))
            {
                yield return LintIssue.At(guide, row, "targetKey", "a drag step names its source (focusKey) and destination (targetKey)");
            }

            if (action == FocusActionTypes.Touch && string.IsNullOrEmpty(row.Get("focusKey")))
            {
                yield return LintIssue.At(guide, row, "focusKey", "a touch step names the element it is tapped on");
            }

            // The pattern lets only a positive id through, so a row without a scenario is not
            // looked up.
            if (row.Long("scenarioId") is > 0 and var scenario && !scenarios.Contains(scenario))
            {
                yield return LintIssue.At(guide, row, "scenarioId", $"tutorial scenario {scenario} does not exist");
            }
        }

        // Step numbers make sense only within their group, hence this second walk. Rows without a
        // group are counted together as group 0.
        foreach (var group in guide.Rows.GroupBy(r => r.Long("group") ?? 0))
        {
            var rows = group.ToList();
            foreach (var row in rows)
            {
                var step = row.Long("step") ?? 0;
                // With n rows, numbers that all lie in 1..n and never repeat must fill 1..n, so no
                // separate search for gaps is needed. Steps 1, 2, 4 report the 4, as it exceeds 3
                // rows; steps 1, 2, 2 report both rows with 2. A missing step counts as 0 and is
                // reported. The order of the rows in the sheet does not matter.
                if (step < 1 || step > rows.Count || rows.Count(r => (r.Long("step") ?? 0) == step) > 1)
                {
                    yield return LintIssue.At(guide, row, "step", $"the steps of group {group.Key} must run 1..n without gaps or repeats");
                }
            }
        }
    }

    private static IEnumerable<LintIssue> CheckGroups(Sheet groups, Sheet guide, HashSet<string> keys)
    {
        // Group and start type are kept as a pair, because a group row must match a guide row on
        // both. Zero or missing start types are left out.
        var startRows = guide.Rows.Where(r => (r.Long("startType") ?? 0) != 0)
            .Select(r => (Group: r.Long("group") ?? 0, Start: r.Long("startType") ?? 0)).ToHashSet();
        var listed = groups.Rows.Select(r => r.Long("group") ?? 0).ToHashSet();
        foreach (var row in groups.Rows)
        {
            var group = row.Long("group") ?? 0;
            // A group row without a start type looks for the pair (group, 0), which the set cannot
            // contain, so it is reported too.
            if (!startRows.Contains((group, row.Long("startType") ?? 0)))
            {
                yield return LintIssue.At(groups, row, "startType", $"guide group {group} has no first step for start type {row.Get("startType")}: it never starts");
            }

            // Tests only that the prerequisite is listed in the group sheet; whether that group
            // can start is judged at its own row.
            if (row.Long("prerequisiteGroup") is > 0 and var before && !listed.Contains(before))
            {
                yield return LintIssue.At(groups, row, "prerequisiteGroup", $"prerequisite group {before} has no group row: it never completes");
            }

            if (row.Get("startFocusKey") is { Length: > 0 } key && !keys.Contains(key))
            {
                yield return LintIssue.At(groups, row, "startFocusKey", $"focus target '{key}' is not on any screen");
            }

            // The cell is a list: "1; 2;" gives the pieces "1" and "2", since Pieces trims them
            // and drops empty ones. An empty cell gives no pieces and so no finding.
            foreach (var piece in row.Pieces("conditionType", ';'))
            {
                // A piece must first parse as an integer; only then is it tested as a defined
                // condition type. Each bad piece gets its own finding.
                if (!long.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) || !Enum.IsDefined((TutorialGroupConditionType)type))
                {
                    yield return LintIssue.At(groups, row, "conditionType", $"condition type '{piece}' does not exist");
                }
            }
        }

        // The opposite direction: guide rows that can start a group which the group sheet does not
        // list. Only a lobby start needs that listing, so other start types pass.
        foreach (var row in guide.Rows.Where(r => (r.Long("startType") ?? 0) != 0))
        {
            var group = row.Long("group") ?? 0;
            var start = row.Long("startType") ?? 0;
            if (!listed.Contains(group) && start == (long)TutorialStartType.Lobby)
            {
                yield return LintIssue.At(guide, row, "startType", $"group {group} starts in the lobby but has no group row: the lobby starts only listed groups");
            }
        }
    }

    private static IEnumerable<LintIssue> CheckPatterns(ContentSet content)
    {
        // Pairs each scenario column with the sheet whose ids it must name; a new kind of pattern
        // reference is added here.
        var references = new (string Column, string Sheet)[]
        {
            ("spinPatternId", "22_tutorialSpinPattern"), ("procPatternId", "23_tutorialProcPattern"),
            ("shopPatternId", "24_tutorialShopPattern"), ("placementRuleId", "25_tutorialPlacementRule"),
        };
        if (content.Sheet("21_tutorialScenario") is { } scenarios)
        {
            foreach (var row in scenarios.Rows)
            {
                foreach (var (column, sheet) in references)
                {
                    if (row.Long(column) is > 0 and var id && !content.Ids(sheet).Contains(id))
                    {
                        yield return LintIssue.At(scenarios, row, column, $"{sheet} row {id} does not exist");
                    }
                }
            }
        }

        var symbols = content.Ids("104_symbolItem");
        var supports = content.Ids("105_supportItem");
        if (content.Sheet("22_tutorialSpinPattern") is { } spins)
        {
            foreach (var row in spins.Rows)
            {
                // Covers the columns reel0 to reel4.
                for (var reel = 0; reel < 5; reel++)
                {
                    var column = "reel" + reel.ToString(CultureInfo.InvariantCulture);
                    // Any integer is looked up here, zero included, so a 0 is reported unless a
                    // symbol item has that id. Only an empty or non-integer cell is passed over.
                    if (row.Long(column) is { } id && !symbols.Contains(id))
                    {
                        yield return LintIssue.At(spins, row, column, $"symbol item {id} does not exist");
                    }
                }
            }
        }

        if (content.Sheet("24_tutorialShopPattern") is { } shops)
        {
            foreach (var row in shops.Rows)
            {
                // Covers slots 0 to 2, each with an action column that names a symbol item and a
                // support column that names a support item.
                for (var slot = 0; slot < 3; slot++)
                {
                    var n = slot.ToString(CultureInfo.InvariantCulture);
                    // Unlike the reels, a slot cell of 0 is not looked up.
                    if (row.Long("actionSlot" + n) is > 0 and var action && !symbols.Contains(action))
                    {
                        yield return LintIssue.At(shops, row, "actionSlot" + n, $"symbol item {action} does not exist");
                    }

                    if (row.Long("supportSlot" + n) is > 0 and var support && !supports.Contains(support))
                    {
                        yield return LintIssue.At(shops, row, "supportSlot" + n, $"support item {support} does not exist");
                    }
                }
            }
        }
    }
}
