namespace tovask.ContentLint;

/// <summary>
/// Every content rule by name, and the run of all of them that the tests and the table packer share. The passes
/// are independent; a run collects every problem of every pass. Runs on one thread: the column and number checks
/// fill the game's table registry for the time of the check.
/// </summary>
public static class ContentLinter
{
    /// <summary>The passes by name, in the order a run reports them.</summary>
    public static readonly IReadOnlyDictionary<string, ILintPass> Passes = new Dictionary<string, ILintPass>(StringComparer.Ordinal)
    {
        ["references"] = new ReferenceLintPass(),
        ["texts"] = new TextKeyLintPass(),
        ["buff durations"] = new BuffDurationLintPass(),
        ["scrap cap"] = new ScrapCapLintPass(),
        ["command skills"] = new CommandSkillLintPass(),
        ["ids"] = new IdArithmeticLintPass(),
        ["columns"] = new SheetColumnLintPass(),
        ["symbol powers"] = new SymbolPowerLintPass(),
        ["shop offers"] = new ShopOfferLintPass(),
        ["level ranges"] = new LevelRangeLintPass(),
        ["resource ids"] = new ResourceIdLintPass(),
        ["load checks"] = new LoadCheckLintPass(),
        ["numbers"] = new NumberCellLintPass(),
        ["sounds"] = new SoundDescriptionLintPass(),
        ["progression"] = new ProgressionLintPass(),
        ["shop"] = new ShopLintPass(),
        ["growth"] = new GrowthLintPass(),
        ["tutorial"] = new TutorialLintPass(),
        ["distinct looks"] = new DistinctLookLintPass(),
    };

    /// <summary>The name of the pass that needs the string tables; a run over content without them leaves it out.</summary>
    public const string TextPass = "texts";

    /// <summary>The name of the pass that needs the sound descriptions; a run over content without them leaves it out.</summary>
    public const string SoundPass = "sounds";

    /// <summary>Every problem of every pass; the text pass only when the content carries string tables.</summary>
    public static List<LintIssue> Run(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var issues = new List<LintIssue>();
        foreach (var (name, pass) in Passes)
        {
            if ((name == TextPass && !content.HasTexts) || (name == SoundPass && content.SoundFiles.Count == 0))
            {
                continue;
            }

            issues.AddRange(pass.Check(content));
        }

        return issues;
    }
}
