/*
 * Walks the content sheets for ids first, then applies the numbering rules of the stat, chapter,
 * stage and risk level sheets in turn. The table registry is opened only to learn which sheets may
 * repeat ids; the repeats themselves are found by TableBase and turned into issues by
 * LoadCheckLintPass.Locate. Each later section is skipped when its sheet is absent. Issues about a
 * row that ought to exist, or about a whole chapter, carry a label instead of a line.
 */
namespace tovask.ContentLint;

/// <summary>Ids follow the arithmetic the game derives from them: unique row ids, a stat row per stat id, chapter
/// numbers (id mod 1000) from 1 with the first chapter 401000001, stage indices (id mod 1000) from 1 to 99 that ascend
/// in playing order inside their chapter, and contiguous risk levels per chapter.</summary>
public sealed class IdArithmeticLintPass : ILintPass
{
    /// <summary>The one-row configuration sheet has no ids to repeat; the other sheets' repeated ids are found by the
    /// game's own load check (<see cref="TableBase.RepeatedIds"/>), skipped where a table's rows share ids by design
    /// (the skill sheet, where the rows of one id are the actions of one skill).</summary>
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var shareIds = new HashSet<string>(StringComparer.Ordinal);
        // The names are copied out and the registry cleared before the first yield, so the caller
        // never runs while this pass holds the registry, of which there can be one at a time.
        using (var tables = new GameTables())
        {
            shareIds.UnionWith(tables.Tables.Values.Where(t => t.RowsShareIds).Select(t => t.TableName));
        }

        foreach (var sheet in content.Sheets.Where(s => s.Name != "00_config"))
        {
            foreach (var row in sheet.Rows)
            {
                // Either spelling of the column will do. This comes before the shared-id test so
                // that sheets whose rows share ids still need an integer in each row.
                if (row.Long("ID") == null && row.Long("id") == null)
                {
                    yield return LintIssue.At(sheet, row, "id", "row has no integer id");
                }
            }

            if (shareIds.Contains(sheet.Name))
            {
                continue;
            }

            foreach (var fault in TableBase.RepeatedIds(sheet.Name, GameTables.Rows(sheet)))
            {
                yield return LoadCheckLintPass.Locate(content, fault);
            }
        }
        if (content.Sheet("11_statData") is { } stats)
        {
            foreach (var row in stats.Rows)
            {
                if (!Enum.IsDefined(typeof(StatusItem), (int)(row.Long("id") ?? 0)))
                {
                    yield return LintIssue.At(stats, row, "id", "is not a stat id");
                }
            }
            // The enum is the full list and the sheet's ids are taken away from it, leaving the
            // stats without a row. None is left out, so it needs no row.
            var missing = Enum.GetValues<StatusItem>().Where(s => s != StatusItem.None).Select(s => (long)(int)s).Except(content.Ids("11_statData"));
            foreach (var stat in missing)
            {
                yield return new LintIssue(stats.Name, "-", "id", $"stat {(StatusItem)(int)stat} ({stat}) has no row");
            }
        }
        var chapters = content.Sheet("401_chapter");
        var chapterIds = content.Ids("401_chapter");
        if (chapters != null)
        {
            if (!chapterIds.Contains(401000001))
            {
                yield return new LintIssue(chapters.Name, "-", "id", "the first chapter 401000001 is missing");
            }

            foreach (var row in chapters.Rows)
            {
                var id = row.Long("id") ?? 0;
                // 401000012 splits into 401000 and 12 and passes. 401000000 leaves 0 and 401001001
                // gives 401001, so both are refused.
                if (id / 1000 != 401000 || id % 1000 < 1)
                {
                    yield return LintIssue.At(chapters, row, "id", "chapter ids are 401000000 + chapter number");
                }

                // A missing or zero prevChapter means no predecessor. Requiring a smaller id also
                // keeps the chain of chapters from looping.
                if (row.Long("prevChapter") is { } prev && prev > 0 && prev >= id)
                {
                    yield return LintIssue.At(chapters, row, "prevChapter", "must be an earlier chapter");
                }
            }
        }
        if (content.Sheet("301_slotStage") is { } stages)
        {
            // Rows without an id are dropped, and the first row stands for a repeated id so that
            // ToDictionary does not throw.
            var byId = stages.Rows.Where(r => r.Long("id") != null).GroupBy(r => r.Long("id")!.Value).ToDictionary(g => g.Key, g => g.First());
            foreach (var row in stages.Rows)
            {
                var id = row.Long("id") ?? 0;
                var index = id % 1000;
                if (index < 1 || index >= 100)
                {
                    yield return LintIssue.At(stages, row, "id", $"stage index {index} (id mod 1000) is outside 1..99");
                }

                var next = row.Long("nextStage") ?? 0;
                // Only a next stage found in the sheet can be compared; zero or missing marks the
                // end of a chapter.
                if (next > 0 && byId.TryGetValue(next, out var nextRow))
                {
                    if (nextRow.Get("chapter") != row.Get("chapter"))
                    {
                        yield return LintIssue.At(stages, row, "nextStage", "the next stage belongs to another chapter");
                    }

                    // Equality counts as well, so a stage cannot follow itself.
                    if (next <= id)
                    {
                        yield return LintIssue.At(stages, row, "nextStage", "stage ids must ascend in playing order");
                    }
                }
            }
            foreach (var chapter in stages.Rows.GroupBy(r => r.Get("chapter")))
            {
                // None found means that every stage of the chapter leads on to another; two or
                // more mean that its order breaks into separate ends.
                var last = chapter.Where(r => (r.Long("nextStage") ?? 0) <= 0).ToList();
                if (last.Count != 1)
                {
                    yield return new LintIssue(stages.Name, $"chapter {chapter.Key}", "nextStage", $"a chapter needs exactly one last stage, found {last.Count}");
                }
            }
        }
        if (content.Sheet("402_chapterRiskLevel") is { } risk)
        {
            foreach (var chapter in risk.Rows.GroupBy(r => r.Get("chapter")))
            {
                var levels = chapter.Select(r => r.Long("level") ?? 0).Order().ToList();
                // Sorted levels must equal 1 up to their own count, so one comparison catches
                // gaps, repeats and a wrong start: 1, 2, 4 and 1, 1, 2 both differ from 1, 2, 3. A
                // missing level reads as 0 and fails.
                if (!levels.SequenceEqual(Enumerable.Range(1, levels.Count).Select(l => (long)l)))
                {
                    yield return new LintIssue(risk.Name, $"chapter {chapter.Key}", "level", $"levels must run 1..n without gaps, found {string.Join(",", levels)}");
                }
            }
        }
    }
}
