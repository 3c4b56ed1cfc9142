/*
 * Tests the two snapshots a run carries of its rules: the potential snapshot, with gear
 * replacements, starting gears and conditional effect groups, and the rule snapshot with its level
 * policies and rates. Both are read from JSON, and reading cleans the potential snapshot, so tests
 * feed it mixed input and check what is left. What is written out afterwards must match the state
 * in memory.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class BattleSnapshotTests : IDisposable
{
    private const int Plating = 105000001; // family 101, rank 1
    private const int PlatingMk2 = 105000101; // family 101, rank 2

    private readonly RunFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The direction matters: 105000001 to 105000101 climbs from rank 1 to rank 2 and is valid,
    /// while the same pair reversed is not. A source of 0 means no gear and is refused.
    /// </summary>
    [Theory]
    [InlineData(Plating, PlatingMk2, true)]
    [InlineData(PlatingMk2, Plating, false)] // a lower rank is no upgrade
    [InlineData(RunFixture.RustyBlade, 104001002, true)]
    [InlineData(RunFixture.RustyBlade, PlatingMk2, false)] // other kind and family
    [InlineData(104001003, 104001004, false)] // no family
    [InlineData(0, PlatingMk2, false)]
    public void A_replacement_needs_one_kind_one_family_and_a_higher_rank(int source, int replacement, bool valid) =>
        Assert.Equal(valid, CharacterPotentialBattleSnapshot.IsValidReplacement(source, replacement));

    [Fact]
    public void A_read_snapshot_resolves_replacements_both_ways_and_keeps_one_starting_gear_per_family()
    {
        var snapshot = new CharacterPotentialBattleSnapshot();
        // The input mixes good and bad entries: a negative step, a zero and a repeated group id,
        // two blades of one family, gear ids 0 and 999, a replacement that leads down a rank, and
        // a bare 7 in place of an object.
        snapshot.ImportJson(JObject.Parse(
            "{\"characterId\":101000001,\"potentialStep\":-2,\"characterLevel\":3,\"conditionalEffectGroupIds\":[0,8101,8101,8102]," +
            "\"startingGearIds\":[104001001,104001002,105000001,0,999]," +
            "\"gearReplacements\":[{\"sourceGearId\":105000001,\"replacementGearId\":105000101},{\"sourceGearId\":105000101,\"replacementGearId\":105000001},7]}"));

        // The step of -2 is raised to 0, while the level is taken as it stands.
        Assert.Equal((0, 3), (snapshot.potentialStep, snapshot.characterLevel));
        Assert.Equal(new[] { 8101, 8102 }, snapshot.conditionalEffectGroupIds);
        // The first gear of a family wins, so 104001002 falls to 104001001; 0 and 999 are dropped.
        Assert.Equal(new[] { RunFixture.RustyBlade, Plating }, snapshot.startingGearIds);
        // Only the upward pair survives. Keeping the reversed one as well would make the two
        // platings replace each other.
        Assert.Equal(new Dictionary<int, int> { [Plating] = PlatingMk2 }, snapshot.gearReplacementMap);
        Assert.Equal(PlatingMk2, snapshot.ResolveGearId(Plating));
        Assert.Equal(Plating, snapshot.ResolveSourceGearId(PlatingMk2));
        // A gear without a replacement resolves to itself.
        Assert.Equal(RunFixture.RustyBlade, snapshot.ResolveGearId(RunFixture.RustyBlade));
        Assert.True(snapshot.HasConditionalEffectGroup(8102));
        // Group 0 was in the input but was dropped on reading, so asking for it gives false.
        Assert.False(snapshot.HasConditionalEffectGroup(0));

        var vm = StageItemVMFactory.GetPotentialResolvedVM(Plating, snapshot, null, BattleRuleSnapshot.CreateRankingEndless());
        Assert.Equal((PlatingMk2, 1), (vm!.Id, vm.Level));
        // An export read back must export the same again, so cleaning happens once and a second
        // read loses nothing.
        var again = new CharacterPotentialBattleSnapshot();
        again.ImportJson(snapshot.ExportJson());
        Assert.True(JToken.DeepEquals(snapshot.ExportJson(), again.ExportJson()));
    }

    [Fact]
    public void A_snapshot_without_potential_steps_keeps_its_starting_gears()
    {
        var character = CharacterVM.CreateReferenced(TableBootstrap.Character.Get(101000001)!, 4, EnemyType.Normal);

        // 104001002 shares the family of RustyBlade and comes later, so it is left out here just
        // as it is on reading.
        var snapshot = CharacterPotentialBattleSnapshot.Create(character, 4, new[] { RunFixture.RustyBlade, 104001002, RunFixture.PlankShield },
            BattlePotentialPolicy.None);

        Assert.Equal((101000001, 0, 4), (snapshot.characterId, snapshot.potentialStep, snapshot.characterLevel));
        Assert.Equal(new[] { RunFixture.RustyBlade, RunFixture.PlankShield }, snapshot.startingGearIds);
        // A null character gives a snapshot with an empty gear list and no exception.
        Assert.Empty(CharacterPotentialBattleSnapshot.Create(null).startingGearIds);
    }

    [Fact]
    public void A_rule_snapshot_is_stored_as_it_now_is_after_a_read()
    {
        // The stored save keeps the rule's text while its numbers stand; each read below must give what a text writer
        // writes of the rule as it now is.
        var rule = BattleRuleSnapshot.CreateChapter();
        // Encodes through the rule's own writer, the path that may reuse kept text; AssertCurrent
        // compares it with a separate text writer.
        string Stored() => LocalStorageCodec.Encode(rule.WriteJson);
        void AssertCurrent() => Assert.Equal(tovask.Tests.Game.Foundation.CompactJsonWriterTests.StoredThroughTextWriter(rule.WriteJson), Stored());

        AssertCurrent();
        // With nothing changed in between, a second encoding must give the same text as the first.
        Assert.Equal(Stored(), Stored());
        // Each later row differs from the one before in a single setting: gear level 3 with its
        // policy, then a labo rate of 0.5, then a master rate of 0.25. Kept text that missed one
        // of these changes would fail on that row.
        foreach (var data in new[]
                 {
                     """{"characterLevelPolicy":1,"characterLevel":7,"gearLevelPolicy":0,"gearLevel":0,"potentialPolicy":1,"laboApplyRate":1.0,"masterApplyRate":1.0}""",
                     """{"characterLevelPolicy":1,"characterLevel":7,"gearLevelPolicy":1,"gearLevel":3,"potentialPolicy":1,"laboApplyRate":1.0,"masterApplyRate":1.0}""",
                     """{"characterLevelPolicy":1,"characterLevel":7,"gearLevelPolicy":1,"gearLevel":3,"potentialPolicy":1,"laboApplyRate":0.5,"masterApplyRate":1.0}""",
                     """{"characterLevelPolicy":1,"characterLevel":7,"gearLevelPolicy":1,"gearLevel":3,"potentialPolicy":1,"laboApplyRate":0.5,"masterApplyRate":0.25}""",
                 })
        {
            var before = Stored();
            rule.ImportJson(JObject.Parse(data));
            AssertCurrent();
            // Makes sure the read really changed the stored text; otherwise the check above could
            // not tell fresh text from kept text.
            Assert.NotEqual(before, Stored());
        }
    }
}
