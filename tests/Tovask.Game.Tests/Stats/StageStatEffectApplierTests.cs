/*
 * Checks how a stage stat effect group turns its table rows into stat modifiers for one camp of a
 * run. Apply picks the rows of a group, works out their values from the item's level and stack,
 * and stores them under a source key that decides whether a later call adds to an entry or creates
 * another. The tests read the result both as stats and as the exported entries.
 */
namespace tovask.Tests.Game.Stats;

[Collection("Global")]
public sealed class StageStatEffectApplierTests : IDisposable
{
    public StageStatEffectApplierTests()
    {
        // Group 7: a global atk row growing with level and stack, and a row worth 0. Group 8: a source-symbol row.
        StatsTables.InstallStageStatEffects(StatsTables.Sheet(
            "id|group|scope|statusItem|statValue|levelIncreaseValue|stackIncreaseValue|targetMode|targetId",
            "702|7|1|11001002|3|1|0.5|0|0",
            "701|7|0|11001004|0|0|0|0|0",
            "801|8|2|11004501|4|0|0|1|0"));
    }

    public void Dispose() => StatsTables.Clear();

    [Fact]
    public void A_group_adds_its_non_zero_rows_once_per_apply_and_accumulates_for_the_same_item()
    {
        var run = new SlotBattleInfo();
        var changes = 0;
        run.statModifierManager.OnChange += () => changes++;
        var item = new StageInventoryItem(104001, new StageItemVM(StageItemType.Symbol, 3), stack: 2);

        StageStatEffectApplier.Apply(run, CampType.Player, 7, item);
        StageStatEffectApplier.Apply(run, CampType.Player, 7, item);

        var player = run.statModifierManager.GetManager(CampType.Player);
        // At level 3 and stack 2, row 702 gives 3, plus 1 for each of the two levels above the
        // first, plus 2 times 0.5, so 6 per call.
        Assert.Equal(12m, player.GetGlobalStat(StatusItem.atk)); // (3 + 2 + 1) twice
        // One change per call although the group has two rows, because the row worth 0 adds
        // nothing.
        Assert.Equal(2, changes);
        var entry = Assert.Single(run.statModifierManager.ExportJson()["Player"]!["entries"]!);
        // Both calls build the same key, so they share one entry. The last part is 0 as no source
        // symbol was passed.
        Assert.Equal("StageEffect:7:0:104001:0", (string?)entry["sourceKey"]);
        Assert.Equal((int)StatModifierLifetime.Stage, (int)entry["lifetime"]!);
    }

    [Fact]
    public void Source_symbol_rows_target_the_symbol_and_keep_separate_entries()
    {
        var run = new SlotBattleInfo();
        StageStatEffectApplier.Apply(run, CampType.Enemy, 8, 4);
        StageStatEffectApplier.Apply(run, CampType.Enemy, 8, 9);

        var enemy = run.statModifierManager.GetManager(CampType.Enemy);
        // The source symbol is part of the key, so symbols 4 and 9 get 4 each instead of sharing
        // an entry, and the global stat stays 0.
        Assert.Equal((4m, 4m, 0m), (enemy.GetSymbolStat(4, StatusItem.atkMul), enemy.GetSymbolStat(9, StatusItem.atkMul),
            enemy.GetGlobalStat(StatusItem.atkMul)));
        Assert.Equal(new[] { "StageEffect:8:none:4", "StageEffect:8:none:9" },
            run.statModifierManager.ExportJson()["Enemy"]!["entries"]!.Select(e => (string?)e["sourceKey"]));
    }

    /// <summary>
    /// Without an item, a single "none" stands where the two item parts would be; the source symbol
    /// stays last.
    /// </summary>
    [Theory]
    [InlineData(true, "StageEffect:7:0:55:3")]
    [InlineData(false, "StageEffect:7:none:3")]
    public void A_deck_symbol_names_its_item_or_none(bool withItem, string key)
    {
        var deck = new TuningDeck();
        var symbol = new SymbolInfo(deck, withItem ? new StageInventoryItem(55, new StageItemVM(StageItemType.Symbol, 1)) : null);
        Assert.Equal(key, StageStatEffectApplier.BuildSourceKey(7, symbol, 3));
    }

    [Fact]
    public void The_first_value_is_answered_without_adding_it()
    {
        Assert.False(StageStatEffectApplier.TryGetFirstValue(0, null, 1m, out decimal none));
        Assert.Equal(0m, none);
        // True means a row was found, not that it is worth something. Row 701 answers although the
        // sheet lists 702 before it.
        Assert.True(StageStatEffectApplier.TryGetFirstValue(7, null, 2m, out decimal value, out StatusItem stat));
        Assert.Equal((0m, StatusItem.def), (value, stat)); // row 701 comes first and is worth 0
        // Nothing is asserted after this call: the test passes if a null run is accepted without
        // an exception.
        StageStatEffectApplier.Apply(null, CampType.Player, 7);
    }
}
