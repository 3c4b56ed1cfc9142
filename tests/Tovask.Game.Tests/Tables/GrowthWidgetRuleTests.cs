/*
 * Checks the derived values behind the growth widgets by calling their static helpers, and one
 * component, directly. The tier tests feed a small made-up master level sheet through the table
 * loader and compare the tiers built from it, while the potential test loads the tables without
 * replacing a sheet and looks up real gear. Tables live in static state, so a test creates its
 * environment first, then loads, then asks the helper, and the environment is disposed at the end.
 * The star row test needs no tables at all.
 */
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Tables;

/// <summary>The rules behind the growth widgets: the master level tiers, the star row's clamps, the gear a potential
/// step shows and the texts of the master list rows.</summary>
[Collection("Global")]
public class GrowthWidgetRuleTests
{
    /// <summary>
    /// Writes three rows per required level (hp, atk and def factor) with running ids, each valued
    /// at the level itself. Level 10 thus gives a tier whose common factor is 10, which lets a test
    /// compare the factor with the tier's start level. With sameFactors false the def row is one
    /// higher, so no tier has a single shared value.
    /// </summary>
    private static TableTestEnvironment LoadMaster(string requiredLevels, bool sameFactors = true)
    {
        var env = new TableTestEnvironment();
        var rows = "id\trequiredLevel\tstatType\tstatValue\n";
        var id = 1;
        foreach (var level in requiredLevels.Split(','))
        {
            var value = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
            rows += $"{id++}\t{level}\thpFactor\t{value}\n{id++}\t{level}\tatkFactor\t{value}\n{id++}\t{level}\tdefFactor\t{(sameFactors ? value : value + 1)}\n";
        }

        TableTestEnvironment.UseBuiltIn("19_masterLevelStat", rows);
        TableBootstrap.LoadAll();
        return env;
    }

    /// <summary>
    /// A tier ends one below the next required level, and the last one ends where it starts. Master
    /// level 15 falls in 10-19, so index 1 is current; level 40 lies past the closing 5-5 tier, so
    /// no tier is current and FindIndex gives -1.
    /// </summary>
    public static TheoryData<string, int, string, int> Tiers => new()
    {
        // required levels, master level, tiers (start-end), current index
        { "1,10,20", 15, "1-9 10-19 20-20", 1 },
        { "1,5,10,15", 12, "1-4 5-9 10-14 15-15", 2 },
        { "1,5", 40, "1-4 5-5", -1 },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Master_tiers_end_before_the_next_required_level_and_mark_the_players(string levels, int master, string expected, int current)
    {
        using var env = LoadMaster(levels);

        var tiers = GlobalUpgradeInfoPopup.BuildMasterTiers(TableBootstrap.MasterLevelStat, master);

        Assert.Equal(expected, string.Join(" ", tiers.Select(t => t.StartLevel + "-" + t.EndLevel)));
        Assert.Equal(current, tiers.FindIndex(t => t.IsCurrent));
        Assert.All(tiers, t => Assert.Equal(t.StartLevel, t.CommonFactor));
    }

    [Fact]
    public void A_tier_whose_factors_differ_has_no_shared_value_and_the_rows_write_their_texts()
    {
        using var env = LoadMaster("1,10", sameFactors: false);

        var tiers = GlobalUpgradeInfoPopup.BuildMasterTiers(TableBootstrap.MasterLevelStat, 3);

        Assert.All(tiers, t => Assert.Null(t.CommonFactor));
        Assert.Equal(string.Empty, MasterLevelListElementUI.ValueText(null));
        Assert.Equal("+5%", MasterLevelListElementUI.ValueText(5m));
        Assert.Equal("+2.5%", MasterLevelListElementUI.ValueText(2.50m));
        Assert.Equal("7", MasterLevelListElementUI.LevelText(7, 7));
        Assert.Equal("1<br>~ 9", MasterLevelListElementUI.LevelText(1, 9));
    }

    /// <summary>
    /// Steps are held within 0 to 5, so 7 becomes 5 and -2 becomes 0. A highlight survives only
    /// above the filled step and within the five stars: with step 2, star 3 stays, while 2 (already
    /// filled) and 6 (past the row) become 0.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 5, 0)]
    [InlineData(-2, 1, 0, 1)]
    [InlineData(2, 2, 2, 0)]
    [InlineData(2, 3, 2, 3)]
    [InlineData(2, 6, 2, 0)]
    public void The_star_row_clamps_its_step_and_highlights_only_a_coming_star(int step, int highlight, int filled, int highlighted)
    {
        var grade = new GameObject("Grade").AddComponent<CharacterGradeUI>();
        for (var i = 0; i < 5; i++)
        {
            grade.stars.Add(null);
        }

        grade.ShowUI(step, highlight);

        Assert.Equal(filled, grade.PotentialStep);
        Assert.Equal(highlighted, grade.HighlightStep);
    }

    [Fact]
    public void A_potential_step_shows_its_replacement_only_when_it_is_a_stronger_variant_of_the_same_family()
    {
        using var env = new TableTestEnvironment();
        TableBootstrap.LoadAll();
        var brann = CharacterVMFactory.CreateEnemy(101000001, 1, EnemyType.Normal)!;
        var steps = brann.GetPotentialSteps();
        var gearStep = steps.First(s => s.potentialType == CharacterPotentialType.ActionGear);

        var shown = CharacterPotentialUIResolver.GetDisplayGear(brann, gearStep, -1);
        Assert.Equal(gearStep.replacementGearId, shown!.Id);

        var source = CharacterPotentialUIResolver.GetGearData(gearStep.sourceGearId)!;
        var replacement = CharacterPotentialUIResolver.GetGearData(gearStep.replacementGearId)!;
        // The variant check has a direction: the replacement is valid for the source, but swapping
        // the two arguments must fail.
        Assert.True(CharacterPotentialUIResolver.IsValidVariant(source, replacement));
        Assert.False(CharacterPotentialUIResolver.IsValidVariant(replacement, source));
        var otherFamily = TableBootstrap.SymbolItem.Datas.First(g => g.gearFamilyId != source.gearFamilyId && g.gearFamilyId > 0);
        Assert.False(CharacterPotentialUIResolver.IsValidVariant(source, otherFamily));

        // Before the step is unlocked the character still shows its source gear.
        var current = CharacterPotentialUIResolver.GetCurrentDisplayGear(brann, StageItemVMFactory.GetVM(gearStep.sourceGearId), -1);
        Assert.Equal(gearStep.sourceGearId, current!.Id);
    }
}
