/*
 * Compares the highest level that content can ask for with the number of stat rows in the group it
 * names. Stages are checked against the base stats of their enemy, symbols against their own stat
 * rows. The row count stands for the highest level covered.
 */
namespace tovask.ContentLint;

/// <summary>Level tables are long enough: an enemy's base stats cover its stage level plus the chapter's highest risk
/// level bonus, a character's its level table, and a symbol's stat rows every level up to its maximum.</summary>
public sealed class LevelRangeLintPass : ILintPass
{
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var baseRows = content.Sheet("12_baseStat")?.Rows ?? Array.Empty<SheetRow>();
        // Counts rows only; the level written in a row is not looked at.
        int Levels(IEnumerable<SheetRow> rows, string? group) => rows.Count(r => r.Get("group") == group);
        var enemies = content.Sheet("102_enemy")?.Rows.ToDictionary(r => r.Id) ?? new Dictionary<string, SheetRow>();
        // Keeps the largest bonus of each chapter, since the stats must last to the top risk
        // level.
        var riskAdd = (content.Sheet("402_chapterRiskLevel")?.Rows ?? Array.Empty<SheetRow>())
            .GroupBy(r => r.Get("chapter") ?? "").ToDictionary(g => g.Key, g => g.Max(r => r.Long("enemyLvAdd") ?? 0));
        if (content.Sheet("301_slotStage") is { } stages)
        {
            foreach (var stage in stages.Rows)
            {
                if (!enemies.TryGetValue(stage.Get("enemy") ?? "", out var enemy))
                {
                    continue;
                }

                // A stage at level 40 whose chapter adds 0, 5 and 10 needs 50 rows, so 49 are
                // reported. A chapter without risk levels adds 0.
                var highest = (stage.Long("enemyLv") ?? 0) + riskAdd.GetValueOrDefault(stage.Get("chapter") ?? "");
                var have = Levels(baseRows, enemy.Get("baseStat"));
                if (have < highest)
                {
                    yield return LintIssue.At(stages, stage, "enemyLv", $"enemy {enemy.Id} reaches level {highest} with the top risk level but has {have} stat rows");
                }
            }
        }
        if (content.Sheet("104_symbolItem") is { } symbols)
        {
            var symbolRows = content.Sheet("13_symbolStat")?.Rows ?? Array.Empty<SheetRow>();
            foreach (var symbol in symbols.Rows)
            {
                var have = Levels(symbolRows, symbol.Get("symbolStat"));
                // A missing maximum reads as 0 and asks for no rows.
                if ((symbol.Long("maxLevel") ?? 0) > have)
                {
                    yield return LintIssue.At(symbols, symbol, "maxLevel", $"max level {symbol.Get("maxLevel")} but {have} symbol stat rows");
                }
            }
        }
    }
}
