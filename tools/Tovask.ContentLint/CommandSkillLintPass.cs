namespace tovask.ContentLint;

/// <summary>A reel runs the player's active skill whose id is the symbol's command skill, so every symbol item's
/// skill must be a command skill in every character's skill list; otherwise that symbol does nothing for that
/// character.</summary>
public sealed class CommandSkillLintPass : ILintPass
{
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var symbols = content.Sheet("104_symbolItem");
        var characters = content.Sheet("101_character");
        var skills = content.Sheet("202_skill");
        if (symbols == null || characters == null)
        {
            yield break;
        }

        var firstRowTrigger = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in skills?.Rows ?? Array.Empty<SheetRow>())
        {
            firstRowTrigger.TryAdd(row.Id, row.Get("triggerType") ?? "");
        }

        var commandSkills = symbols.Rows.Select(r => r.Get("skillId") ?? "").Where(s => s.Length > 0 && s != "0").Distinct().ToList();
        foreach (var skill in commandSkills)
        {
            if (firstRowTrigger.TryGetValue(skill, out var trigger) && !IsCommand(trigger))
            {
                var row = symbols.Rows.First(r => r.Get("skillId") == skill);
                yield return LintIssue.At(symbols, row, "skillId", $"skill {skill} is not a command skill (trigger '{trigger}')");
            }
        }
        foreach (var character in characters.Rows)
        {
            var list = characters.Columns.Where(c => ReferenceLintPass.Matches("skill_*", c)).Select(c => character.Get(c) ?? "").ToHashSet();
            foreach (var skill in commandSkills.Where(s => !list.Contains(s)))
            {
                yield return LintIssue.At(characters, character, "skill_*", $"symbol command skill {skill} is not in the skill list");
            }
        }
    }

    /// <summary>A trigger cell that names the command trigger, by member name or number.</summary>
    private static bool IsCommand(string trigger) =>
        trigger == nameof(TriggerType.Command) || trigger == ((int)TriggerType.Command).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
