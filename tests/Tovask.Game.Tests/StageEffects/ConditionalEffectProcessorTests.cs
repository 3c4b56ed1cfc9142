/*
 * Checks the effects that deck items and character potentials give at trigger points such as stage
 * start or a symbol settling. A trigger goes through the processor, which collects the sources of
 * its own run, looks up their rules by group and trigger, and counts uses in a limit repository
 * with scopes for turn, stage and battle. The tests grant items, fire triggers and read currency
 * or player stats. They also cover the marks that keep stage start and battle start from running
 * twice, saving and loading, and how a trigger context fills in its values.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.StageEffects;

[Collection("Global")]
public sealed class ConditionalEffectProcessorTests : IDisposable
{
    // Shipped rows used here: support 105000005 gives 5 scrap at stage start (once per stage per holder); symbol
    // 104004001 adds 8 attack before it settles, times the trigger multiplier, twice per turn per symbol; the first
    // character's potential group 8102 adds 15 defence at stage start.
    private const int ScrapSupport = 105000005;
    private const int ChargedSymbol = 104004001;
    private const int OtherSymbol = 104001001;
    private const int PotentialGroup = 8102;
    private const StatusItem Attack = (StatusItem)11002002;
    private const StatusItem Defence = (StatusItem)11002004;
    private readonly StageEffectsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static SlotBattleInfo NewRun() => StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);

    /// <summary>
    /// The lookup covers the deck only. Callers rely on the item landing there, since a support
    /// item in the backpack has no effect.
    /// </summary>
    private static StageInventoryItem Grant(SlotBattleInfo run, int id)
    {
        Assert.True(run.PlayerInventory.GrantItem(StageItemVMFactory.GetRuntimeVM(id, 1)!));
        return run.PlayerInventory.Deck.FindItem(id)!;
    }

    private static void SetCurrency(SlotBattleInfo run, int amount)
    {
        // Emptying the balance first makes the result exactly the requested amount.
        run.PlayerInventory.SpendCurrency(run.PlayerInventory.StageCurrency);
        run.PlayerInventory.AddCurrency(amount, false);
    }

    private static decimal PlayerStat(SlotBattleInfo run, StatusItem item) =>
        run.statModifierManager.GetManager(CampType.Player).GetStat(0, item, StatModifierOrigin.All);

    /// <summary>
    /// Calls Trigger itself, not TriggerStageStart, and so passes by the once-per-stage mark. When
    /// a repeated call does nothing, the use limit of the row is what stopped it.
    /// </summary>
    private static void TriggerStageStart(SlotBattleInfo run) =>
        run.ConditionalEffectProcessor.Trigger(StageConditionalEffectTriggerType.StageStart, StageConditionalEffectTriggerContext.CreateStageStart(run));

    [Fact]
    public void The_rules_of_a_group_at_a_trigger_point_are_in_row_order_and_follow_a_reload()
    {
        const string header = "id|group|triggerType|effectType";
        // Rows 11 and 13 share group 7 and trigger 1, row 12 differs by trigger and row 14 by
        // group. The lookup for group 7 at trigger 1 must therefore skip 12 and keep 11 before 13.
        var table = Stats.StatsTables.Load(new StageConditionalEffectTable("113_stageConditionalEffect"), Stats.StatsTables.Sheet(header,
            "11|7|1|1", "12|7|2|1", "13|7|1|1", "14|8|1|1"));
        Assert.Equal(new[] { 11, 13 }, table.GetByGroupAndTrigger(7, (StageConditionalEffectTriggerType)1).Select(r => r.id));
        Assert.Empty(table.GetByGroupAndTrigger(9, (StageConditionalEffectTriggerType)1));
        // Without a group the question is whether any group has rules at the trigger. With a
        // group, both must match: group 8 has a rule at trigger 1 but none at trigger 2.
        Assert.Equal((true, true, false), (table.HasRulesAt((StageConditionalEffectTriggerType)1), table.HasRulesAt((StageConditionalEffectTriggerType)2),
            table.HasRulesAt((StageConditionalEffectTriggerType)3)));
        Assert.Equal((true, true, false, false), (table.HasRulesAt(7, (StageConditionalEffectTriggerType)1), table.HasRulesAt(7, (StageConditionalEffectTriggerType)2),
            table.HasRulesAt(8, (StageConditionalEffectTriggerType)2), table.HasRulesAt(9, (StageConditionalEffectTriggerType)1)));

        // The same table object is loaded again, so anything indexed from the first rows has to
        // go. Trigger 2 and group 8 are gone, and group 9 now has a rule.
        Stats.StatsTables.Load(table, Stats.StatsTables.Sheet(header, "21|7|1|1", "22|9|1|1"));
        Assert.Equal((true, false), (table.HasRulesAt((StageConditionalEffectTriggerType)1), table.HasRulesAt((StageConditionalEffectTriggerType)2)));

        Assert.Equal((true, false), (table.HasRulesAt(9, (StageConditionalEffectTriggerType)1), table.HasRulesAt(8, (StageConditionalEffectTriggerType)1)));
        Assert.Equal(new[] { 21 }, table.GetByGroupAndTrigger(7, (StageConditionalEffectTriggerType)1).Select(r => r.id));
        Assert.Equal(new[] { 22 }, table.GetByGroupAndTrigger(9, (StageConditionalEffectTriggerType)1).Select(r => r.id));
    }

    /// <summary>
    /// The balance is capped at 100. From 97 the row gives 3 of its 5 and the use counts; from 100
    /// it gives nothing and the use is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(97, 100, 1)]
    [InlineData(100, 100, 0)]
    public void Scrap_is_given_up_to_the_cap_and_a_row_that_gives_nothing_keeps_its_use(int before, int after, int usesCounted)
    {
        var run = NewRun();
        Grant(run, ScrapSupport);
        SetCurrency(run, before);

        TriggerStageStart(run);

        Assert.Equal(after, run.PlayerInventory.StageCurrency);
        Assert.Equal(usesCounted, run.ConditionalEffectProcessor.LimitRepository.GetDictionary(StageEffectLimitScope.Stage)!.Count);
        // With the balance back at 0, a second trigger shows whether the use is really gone: a
        // counted use gives 0, a kept one still pays 5.
        SetCurrency(run, 0);
        TriggerStageStart(run);
        Assert.Equal(usesCounted == 1 ? 0 : 5, run.PlayerInventory.StageCurrency);
    }

    [Fact]
    public void A_support_item_holds_its_effects_only_in_the_tuning_deck()
    {
        var run = NewRun();
        var item = new StageInventoryItem(run.PlayerInventory, StageItemVMFactory.GetRuntimeVM(ScrapSupport, 1)!);
        // The item goes straight into the backpack, so only its place differs from the tests in
        // which the same support pays out.
        Assert.True(run.PlayerInventory.Backpack.FindAvailablePosition(item, out var position));
        Assert.True(run.PlayerInventory.Backpack.AddItem(item, position));
        SetCurrency(run, 0);

        TriggerStageStart(run);

        Assert.Equal(0, run.PlayerInventory.StageCurrency);
    }

    [Fact]
    public void Stage_start_runs_once_per_stage_and_battle_start_once_per_run_also_after_a_save()
    {
        var run = NewRun();
        Grant(run, ScrapSupport);
        SetCurrency(run, 0);
        var processor = run.ConditionalEffectProcessor;

        run.StageStart();
        // Starting the stage pays the 5 scrap and also sets both marks, so the two direct calls
        // that follow are refused.
        Assert.Equal(5, run.PlayerInventory.StageCurrency);
        Assert.False(processor.TriggerStageStart());
        Assert.False(processor.TriggerBattleStart());
        Assert.Equal((true, StageEffectsFixture.NormalStage), (processor.IsBattleStartTriggered, processor.StageStartTriggeredStageId));

        var restored = new SlotBattleInfo(run.ExportJson());
        Assert.False(restored.ConditionalEffectProcessor.TriggerBattleStart());
        Assert.False(restored.ConditionalEffectProcessor.TriggerStageStart());
        // Trigger ignores the marks, so the unchanged 5 shows that the count of uses within the
        // stage was saved as well.
        TriggerStageStart(restored);
        Assert.Equal(5, restored.PlayerInventory.StageCurrency);

        // A new stage renews the stage mark and the stage uses, taking the scrap from 5 to 10. The
        // battle mark outlives the change and falls only with ResetBattle.
        run.SetupNextStage(StageEffectsFixture.NormalStage + 1);
        run.StageStart();
        Assert.Equal(10, run.PlayerInventory.StageCurrency);
        Assert.True(processor.IsBattleStartTriggered);
        processor.ResetBattle();
        Assert.True(processor.TriggerBattleStart());
    }

    [Fact]
    public void A_settling_symbol_fires_only_its_own_groups_within_its_turn_limit_and_the_preview_uses_nothing()
    {
        var run = NewRun();
        Grant(run, ChargedSymbol);
        var deck = run.PlayerInventory.Deck;
        var symbol = deck.GetSymbolInfo(ChargedSymbol)!;
        var processor = run.ConditionalEffectProcessor;

        // None of these three calls may fire the rule: the first has the wrong symbol, the second
        // comes after settling instead of before, and the third is a different trigger.
        processor.TriggerSymbolSettleBefore(deck.GetSymbolInfo(OtherSymbol), 1m);
        processor.TriggerSymbolSettleAfter(symbol, 1m);
        processor.TriggerTurnStart();
        Assert.Equal(0m, PlayerStat(run, Attack));

        // The preview returns 8 × 3 = 24 without counting a use. The loop below confirms this, as
        // it still gets both uses of the turn.
        Assert.True(processor.TryGetSymbolSettleBeforeValue(symbol, 3m, out decimal preview, out StatusItem previewStat));
        Assert.Equal((24m, Attack), (preview, previewStat));
        Assert.False(processor.TryGetSymbolSettleBeforeValue(deck.GetSymbolInfo(OtherSymbol), 3m, out decimal none));
        Assert.Equal(0m, none);

        // Each use adds 8 × 2 = 16 and the limit is two per turn, so the third pass adds nothing
        // and the total stays at 32.
        for (var i = 0; i < 3; i++)
        {
            processor.TriggerSymbolSettleBefore(symbol, 2m);
        }

        Assert.Equal(32m, PlayerStat(run, Attack));
        // The preview follows the limit too, so it offers no value once the uses of the turn are
        // spent.
        Assert.False(processor.TryGetSymbolSettleBeforeValue(symbol, 1m, out decimal _));

        processor.ResetTurn();
        // Resetting the turn here renews the uses but keeps the attack gained so far. A multiplier
        // of 0 counts as 1, so the total becomes 32 + 8 = 40.
        processor.TriggerSymbolSettleBefore(symbol, 0m);
        Assert.Equal(40m, PlayerStat(run, Attack));
    }

    [Theory]
    [InlineData(true, 15)]
    [InlineData(false, 0)]
    public void Potential_groups_count_only_for_the_player_character_of_the_snapshot(bool sameCharacter, int defence)
    {
        var run = NewRun();
        var characterId = run.Player!.characterVM!.Id;
        // Writes the snapshot directly with one potential group. A character id that is off by one
        // makes it belong to someone else, and the group must then give no defence.
        run.CharacterPotentialSnapshot!.ImportJson(new JObject
        {
            ["characterId"] = sameCharacter ? characterId : characterId + 1,
            ["conditionalEffectGroupIds"] = new JArray(PotentialGroup),
        });

        TriggerStageStart(run);

        Assert.Equal(defence, PlayerStat(run, Defence));
    }

    [Fact]
    public void Sources_tell_potential_groups_from_deck_items_with_their_keys_and_item_ids()
    {
        var run = NewRun();
        Grant(run, ScrapSupport);
        var characterId = run.Player!.characterVM!.Id;
        run.CharacterPotentialSnapshot!.ImportJson(new JObject
        {
            ["characterId"] = characterId,
            ["conditionalEffectGroupIds"] = new JArray(PotentialGroup),
        });

        var sources = run.ConditionalEffectProcessor
            .CollectEffectSources(StageConditionalEffectTriggerType.StageStart, StageConditionalEffectTriggerContext.CreateStageStart(run))
            .Select(s => (s.IsPotential, s.SourceItemKey, s.SourceItemId, HasItem: s.Item != null))
            .ToList();

        // The number in front of the id separates kinds of item: 1 for this support, while the
        // last test of this class expects 0 for a symbol.
        Assert.Contains((false, "1:" + ScrapSupport, ScrapSupport, true), sources);
        // Potential groups come after the deck items. They have no item, so the item id is 0 and
        // the key is built from the character and the group.
        Assert.Equal((true, "potential:" + characterId + ":" + PotentialGroup, 0, false), sources[^1]);
        Assert.Single(sources, s => s.IsPotential);
    }

    [Fact]
    public void A_trigger_passes_over_groups_without_rules_there_and_still_reaches_the_support_items_and_the_potential()
    {
        // The charged symbol's group has rules only before it settles: the stage start's walk leaves it out (nothing
        // copied, nothing run), and goes on to the support item and the potential as before.
        var run = NewRun();
        Grant(run, ChargedSymbol);
        Grant(run, ScrapSupport);
        SetCurrency(run, 0);
        var characterId = run.Player!.characterVM!.Id;
        run.CharacterPotentialSnapshot!.ImportJson(new JObject
        {
            ["characterId"] = characterId,
            ["conditionalEffectGroupIds"] = new JArray(PotentialGroup),
        });

        // None of the three sources has a rule at turn start, so nothing may change yet.
        run.ConditionalEffectProcessor.TriggerTurnStart();
        Assert.Equal((0, 0m, 0m), (run.PlayerInventory.StageCurrency, PlayerStat(run, Attack), PlayerStat(run, Defence)));

        TriggerStageStart(run);
        // The support pays 5 scrap and the potential adds 15 defence. The attack stays at 0,
        // because the symbol's rule waits for settling.
        Assert.Equal((5, 0m, 15m), (run.PlayerInventory.StageCurrency, PlayerStat(run, Attack), PlayerStat(run, Defence)));
        // One entry for the support and one for the potential; the symbol must not leave a count
        // behind.
        Assert.Equal(2, run.ConditionalEffectProcessor.LimitRepository.GetDictionary(StageEffectLimitScope.Stage)!.Count);

        // The listing of a trigger point's sources is not narrowed: it names the symbol's groups too.
        var sources = run.ConditionalEffectProcessor
            .CollectEffectSources(StageConditionalEffectTriggerType.StageStart, StageConditionalEffectTriggerContext.CreateStageStart(run));
        Assert.Contains(sources, s => s.SourceSymbolId == ChargedSymbol);
    }

    [Fact]
    public void Effects_run_only_for_a_context_of_the_processor_own_run()
    {
        var run = NewRun();
        Grant(run, ScrapSupport);
        SetCurrency(run, 0);
        var other = NewRun();

        // A context made for another run is ignored, even though this run owns a support that
        // would pay.
        run.ConditionalEffectProcessor.Trigger(StageConditionalEffectTriggerType.StageStart, StageConditionalEffectTriggerContext.CreateStageStart(other));
        // With neither a run nor a context the call must return quietly.
        new StageConditionalEffectProcessor(null).Trigger(StageConditionalEffectTriggerType.StageStart, null);
        Assert.Equal(0, run.PlayerInventory.StageCurrency);

        // A missing context is accepted on a processor that has a run: the effect applies to that
        // run as if a context for it had been passed.
        run.ConditionalEffectProcessor.Trigger(StageConditionalEffectTriggerType.StageStart, null);
        Assert.Equal(5, run.PlayerInventory.StageCurrency);
    }

    [Fact]
    public void The_saved_record_keeps_marks_and_counts_and_a_missing_limit_record_keeps_the_counters()
    {
        var run = NewRun();
        var processor = run.ConditionalEffectProcessor;
        // One use is counted against a limit of 3, which gives the value 1 that is looked for in
        // the copy.
        processor.LimitRepository.TryConsume(StageEffectLimitScope.Battle, "1:effect:2", 3);
        processor.TriggerBattleStart();
        var record = processor.ExportJson();

        // The comparison covers the order of the saved properties as well as their names.
        Assert.Equal(new[] { "limitRepository", "battleStartTriggered", "stageStartTriggeredStageId" }, record.Properties().Select(p => p.Name));
        var copy = new StageConditionalEffectProcessor(run);
        Assert.True(copy.ImportJson(record));
        Assert.True(copy.IsBattleStartTriggered);
        Assert.Equal(1, copy.LimitRepository.GetDictionary(StageEffectLimitScope.Battle)!["1:effect:2"]);

        // Fields missing from a record are not all treated alike: the battle mark falls back to
        // false, while the use counts stay as they were.
        Assert.True(copy.ImportJson(new JObject { ["stageStartTriggeredStageId"] = 7 }));
        Assert.Equal((false, 7), (copy.IsBattleStartTriggered, copy.StageStartTriggeredStageId));
        Assert.Equal(1, copy.LimitRepository.GetDictionary(StageEffectLimitScope.Battle)!["1:effect:2"]);
        // A null record is refused through the return value and not with an exception.
        Assert.False(copy.ImportJson(null));
    }

    /// <summary>
    /// The arguments always say Burst and 2. The intent, when there is one, wins with FullBurst and
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(true, ActionBurstKind.FullBurst, 3)]
    [InlineData(false, ActionBurstKind.Burst, 2)]
    public void A_context_takes_burst_and_multiplier_from_its_intent_else_from_the_arguments(bool withIntent, ActionBurstKind kind, double multiplier)
    {
        var run = NewRun();
        var intent = new SlotMachineController.PlayerActionIntent { BurstKind = ActionBurstKind.FullBurst, TriggerMultiplier = 3m };

        var context = new StageConditionalEffectTriggerContext(run, null, null, null, withIntent ? intent : null, null, 1,
            ActionBurstKind.Burst, 2m, 0, -4, false, -1);

        Assert.Equal((kind, (decimal)multiplier), (context.BurstKind, context.TriggerMultiplier));
        // Both read 0 although negative numbers were passed among the arguments, so counts below
        // zero are raised to 0.
        Assert.Equal((0, 0), (context.TriggerDepth, context.CompletedActionCountInStage));
        // With no unit passed in, the owner falls back to the run's player.
        Assert.Same(run.Player, context.Owner);
    }

    [Fact]
    public void A_settle_context_names_the_symbol_as_item_and_reads_a_non_positive_multiplier_as_one()
    {
        var run = NewRun();
        var symbol = run.PlayerInventory.Deck.GetSymbolInfo(OtherSymbol);

        // The two contexts are filled from opposite ends: this one is given the symbol and must
        // report it as the item, the next one is given the item and must report it as the symbol.
        // Their multipliers of -1 and 0 both become 1.
        var context = StageConditionalEffectTriggerContext.CreateSymbolSettle(run, symbol, 2, -1m);
        var fromItem = new StageConditionalEffectTriggerContext(run, null, symbol, null, null, null, -1, ActionBurstKind.None, 0m, 0, 0, false, 0);

        Assert.Same(symbol, context.SourceItem);
        Assert.Same(symbol, fromItem.SourceSymbol);
        Assert.Equal((2, 1m, 1m), (context.SourceReelIndex, context.TriggerMultiplier, fromItem.TriggerMultiplier));
        Assert.Equal("0:104001001", StageConditionalEffectProcessor.EffectSource.BuildGearSourceKey(symbol));
        // A missing item still yields a usable key instead of an exception.
        Assert.Equal("none", StageConditionalEffectProcessor.EffectSource.BuildGearSourceKey(null));
    }
}
