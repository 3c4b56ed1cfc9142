/*
 * Checks which title and description a character's potential step shows, and which burst step a
 * run's toast picks. A step of the gear kind takes its texts from a gear, other kinds from their
 * conditional effect group. The texts are the shipped English ones, so localization is loaded
 * before each test.
 */
using tovask.Engine.Hosting;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The title and description of a potential step on the shipped tables, as the burst toast shows its title.</summary>
[Collection("Global")]
public sealed class PotentialResolverTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public PotentialResolverTests()
    {
        // The language is fixed before loading, so the texts do not depend on the machine. A
        // constructor cannot await, so the host is run until the loading is complete.
        LocalizationManager.SystemLanguageProvider = () => "en";
        _host.RunUntilComplete(LocalizationManager.Instance!.InitLocalization());
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    private static string Name(string table, int id) => LocalizationManager.GetLoc(table, id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// A replacement of -1 leaves the shipped row alone, while 0 takes its replacement gear away.
    /// Step 115000101 then falls back from gear 104002002 to its source gear 104002001.
    /// </summary>
    [Theory]
    [InlineData(115000101, -1, "name", 104002002)] // a gear step: its replacement gear
    [InlineData(115000101, 0, "name", 104002001)] // without a replacement: its source gear
    [InlineData(115000105, -1, "name", 113000014)] // a burst step: its group's first row (no skill row in the group)
    [InlineData(115000304, -1, "name", 202103003)] // a passive step whose group casts a skill: the skill
    public void A_step_shows_the_texts_of_its_gear_or_of_its_conditional_effect_group(int stepId, int replacement, string table, int textId)
    {
        var step = TableBootstrap.CharacterPotentialStep.Get(stepId)!;
        if (replacement >= 0)
        {
            step.replacementGearId = replacement;
        }

        CharacterPotentialUIResolver.GetDisplayText(step, out var title, out var description);

        Assert.Equal(Name(table, textId), title);
        Assert.Equal(Name("description", textId), description);
        // The expected texts come from a lookup too, so being equal does not prove that a text was
        // found. These two checks add that the title has no slash and the description is not
        // empty.
        Assert.DoesNotContain("/", title);
        Assert.NotEqual(string.Empty, description);
    }

    [Fact]
    public void Every_shipped_step_has_a_title_and_a_description_and_no_step_or_type_none_has_none()
    {
        foreach (var step in TableBootstrap.CharacterPotentialStep.Datas)
        {
            CharacterPotentialUIResolver.GetDisplayText(step, out var title, out var description);
            Assert.False(string.IsNullOrEmpty(title) || title.Contains('/', StringComparison.Ordinal), step.id + ": " + title);
            Assert.False(string.IsNullOrEmpty(description) || description.Contains('/', StringComparison.Ordinal), step.id + ": " + description);
        }

        CharacterPotentialUIResolver.GetDisplayText(null, out var noTitle, out var noText);
        Assert.Equal((string.Empty, string.Empty), (noTitle, noText));
        var none = TableBootstrap.CharacterPotentialStep.Get(115000102)!;
        // The type is changed only after the loop, which demands texts of each step and would fail
        // on this one.
        none.potentialType = CharacterPotentialType.None;
        CharacterPotentialUIResolver.GetDisplayText(none, out noTitle, out noText);
        Assert.Equal((string.Empty, string.Empty), (noTitle, noText));
    }

    /// <summary>
    /// An empty description gives way to the title, and null counts as empty, so the result is
    /// never null.
    /// </summary>
    [Theory]
    [InlineData("t", "d", "d")]
    [InlineData("t", "", "t")]
    [InlineData("", "", "")]
    [InlineData(null, null, "")]
    public void The_one_line_text_is_the_description_else_the_title(string? title, string? description, string expected) =>
        Assert.Equal(expected, CharacterPotentialUIResolver.BuildDisplayText(title, description));

    /// <summary>
    /// Both conditions must hold: step 5 reached and group 8105 among the run's groups. The third
    /// case has reached step 5 but lacks 8105, and gets no toast.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 8102, 8104, 8105 }, 115000105)] // the burst step is unlocked and granted
    [InlineData(4, new[] { 8102, 8104 }, 0)] // not yet unlocked
    [InlineData(5, new[] { 8102, 8104 }, 0)] // unlocked, but the run does not hold its group
    [InlineData(0, new int[0], 0)]
    public void The_burst_toast_takes_the_run_s_unlocked_and_granted_burst_step(int potentialStep, int[] groups, int expected)
    {
        using var run = new SlotBattleInfo();
        var snapshot = new CharacterPotentialBattleSnapshot();
        snapshot.ImportJson(new Newtonsoft.Json.Linq.JObject
        {
            ["characterId"] = 101000001,
            ["potentialStep"] = potentialStep,
            ["characterLevel"] = 1,
            ["conditionalEffectGroupIds"] = new Newtonsoft.Json.Linq.JArray(groups),
        });
        run.CharacterPotentialSnapshot = snapshot;

        // No step found comes back as null and is turned into 0, the number the cases use for
        // none.
        Assert.Equal(expected, SlotMachineController.GetActiveBurstPotentialStep(run)?.id ?? 0);
    }
}
