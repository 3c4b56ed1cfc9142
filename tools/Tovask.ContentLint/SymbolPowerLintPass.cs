using System.Globalization;

namespace tovask.ContentLint;

/// <summary>A symbol's numbers come from its own stat rows: an attack needs an attack or pierce power, a shield a
/// shield power, a heal a heal power and a scrap symbol a scrap gain, at every level. A symbol whose rows lack the
/// power its skill uses acts for nothing (a power range at or below zero gives a multiplier of 0).</summary>
public sealed class SymbolPowerLintPass : ILintPass
{
    private static readonly (ActionType Action, string[] Powers)[] Needs =
    {
        (ActionType.Attack, new[] { "atkMul", "pierceMul" }),
        (ActionType.AddShield, new[] { "shieldMul" }),
        (ActionType.Recovery, new[] { "recovery" }),
    };

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var symbols = content.Sheet("104_symbolItem");
        var stats = content.Sheet("13_symbolStat");
        var skills = content.Sheet("202_skill");
        if (symbols == null || stats == null || skills == null)
        {
            yield break;
        }

        var actions = skills.Rows.GroupBy(r => r.Id).ToDictionary(g => g.Key, g => g.Select(r => r.Get("actionType") ?? "").ToList());
        foreach (var symbol in symbols.Rows)
        {
            var levels = stats.Rows.Where(r => r.Get("group") == symbol.Get("symbolStat")).ToList();
            if (levels.Count == 0)
            {
                continue; // the reference pass reports the missing group
            }

            var needed = new List<string[]>();
            foreach (var action in actions.GetValueOrDefault(symbol.Get("skillId") ?? "") ?? new List<string>())
            {
                needed.AddRange(Needs.Where(n => n.Action == ActionOf(action)).Select(n => n.Powers));
            }

            if (symbol.Long("symbolType") == (long)SymbolType.Grivel)
            {
                needed.Add(new[] { "addCurrency" });
            }

            foreach (var powers in needed.Distinct())
            {
                for (var level = 0; level < levels.Count; level++)
                {
                    if (!powers.Any(p => Positive(levels[level], p)))
                    {
                        yield return LintIssue.At(symbols, symbol, "symbolStat", $"level {level + 1} gives no {string.Join(" or ", powers)}: the symbol's action does nothing");
                    }
                }
            }
        }
    }

    /// <summary>The action a skill row's cell names (member name, exact case); an empty cell is an attack.</summary>
    private static ActionType? ActionOf(string cell) =>
        cell.Length == 0 ? ActionType.Attack : Enum.GetNames<ActionType>().Contains(cell, StringComparer.Ordinal) ? Enum.Parse<ActionType>(cell) : null;

    /// <summary>The upper end of the power range (base plus its max offset) is above zero.</summary>
    private static bool Positive(SheetRow row, string power) => Number(row, power) + Number(row, power + "_max") > 0;

    private static decimal Number(SheetRow row, string column) =>
        decimal.TryParse(row.Get(column), NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
