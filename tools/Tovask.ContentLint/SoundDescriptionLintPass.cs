using tovask.Audio;

namespace tovask.ContentLint;

/// <summary>
/// Every sound the content names has a usable description in data/audio: each sound type's key of "03_sound" (music,
/// "BGM_" keys, in the folder "Music", every other key in "Sfx", where the game looks them up) and every sound key of the
/// units, symbols, skills and buffs (in "Sfx"); each of them synthesizes without error. A description file that cannot
/// be read, or a sound described twice, is a problem too.
/// </summary>
public sealed class SoundDescriptionLintPass : ILintPass
{
    /// <summary>Columns that hold the key of a sound effect.</summary>
    public static readonly (string Sheet, string Column)[] SoundColumns =
    {
        ("101_character", "deathSound"), ("101_character", "actionSound"), ("101_character", "hitSound"),
        ("102_enemy", "deathSound"), ("102_enemy", "actionSound"), ("102_enemy", "hitSound"),
        ("104_symbolItem", "actionSound"), ("104_symbolItem", "hitSound"),
        ("202_skill", "actionSound"), ("202_skill", "hitSound"),
        ("211_buffConfig", "startSound"),
    };

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var issues = new List<LintIssue>();
        var problems = new List<string>();
        var descriptions = SoundLibrary.ReadDescriptions(content.SoundFiles, problems);
        issues.AddRange(problems.Select(p => new LintIssue("audio", "-", "-", p)));
        var checkedPaths = new HashSet<string>(StringComparer.Ordinal);

        void Need(Sheet sheet, SheetRow row, string column, string path)
        {
            if (!descriptions.TryGetValue(path, out var description))
            {
                issues.Add(LintIssue.At(sheet, row, column, "the sound " + path + " has no description in data/audio"));
                return;
            }

            if (!checkedPaths.Add(path))
            {
                return;
            }

            try
            {
                SoundSynth.Render(path, description.Sound, description.SampleRate);
            }
            catch (FormatException ex)
            {
                issues.Add(LintIssue.At(sheet, row, column, "the sound " + path + " cannot be made: " + ex.Message));
            }
        }

        if (content.Sheet("03_sound") is { } soundSheet)
        {
            foreach (var row in soundSheet.Rows)
            {
                var key = row.Get("soundName") ?? string.Empty;
                if (key.Length == 0)
                {
                    issues.Add(LintIssue.At(soundSheet, row, "soundName", "the sound type has no sound key"));
                    continue;
                }

                Need(soundSheet, row, "soundName", (key.StartsWith("BGM_", StringComparison.Ordinal) ? "Music/" : "Sfx/") + key);
            }
        }

        foreach (var (sheetName, column) in SoundColumns)
        {
            if (content.Sheet(sheetName) is not { } sheet)
            {
                continue;
            }

            foreach (var row in sheet.Rows)
            {
                if (row.Get(column) is { Length: > 0 } key)
                {
                    Need(sheet, row, column, "Sfx/" + key);
                }
            }
        }

        return issues;
    }
}
