/*
 * Checks what battle cards do to a run when they fire. Most tests build card rows in memory with
 * Card, hand them to the run's card manager through Own, fire a trigger point with Trigger, then
 * read currency, stat modifiers, shield, HP or the item grids. Others call one action method of
 * the manager directly, which needs neither ownership nor a trigger. xUnit creates a new instance
 * for each test case, so every case starts with its own fixture and run. Actions that work on
 * scene units need ShowUnits awaited first.
 */
using System.Globalization;
using tovask.Engine.Events;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.StageEffects;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. That matters here because the tests go
/// through static state: the event bus, the global random generator and the loaded tables.
/// </summary>
[Collection("Global")]
public sealed class BattleCardActionTests : IDisposable
{
    private const int Buff = 210301001;
    private const int StatGroup = 3001;
    private const int Support = 105000001;
    private const int OtherSupport = 105000005;
    private readonly StageEffectsFixture _fixture = new();
    /// <summary>
    /// Field initializers run in textual order, so the fixture is set up before this run is built.
    /// Keep the run below the fixture.
    /// </summary>
    private readonly SlotBattleInfo _run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);

    public void Dispose() => _fixture.Dispose();

    private BattleCardManager Cards => _run.CardManager;

    private StageInventory Inventory => _run.PlayerInventory;

    /// <summary>A card row: trigger, consume trigger, consume type, action, its id and value, and an optional passive stat.</summary>
    private static BattleCardData Card(int id, CardTriggerType trigger, CardActionType action, int actionId = 0, decimal actionValue = 0m,
        CardTriggerType consumeTrigger = CardTriggerType.Instant, CardConsumeType consume = CardConsumeType.Nonconsumable, string passive = "")
    {
        // "BurstRatio=4" splits into the stat name and its value. A text without '=' gives a
        // single element, hence the length check before the second one is read.
        var stat = passive.Split('=');
        // The values must follow the header's column order. Enums are written as their numbers,
        // and the invariant culture keeps 2.5 written with a point on machines whose locale uses a
        // comma.
        return new BattleCardData(BattleFixture.Rows(
            "id\tname\tgrade\ttriggerType\tconsumeTriggerType\tconsumeType\tactionType\tactionId\tactionValue\ttargetCamp\tstatType\tstatValue",
            string.Join('\t', id.ToString(CultureInfo.InvariantCulture), "Card", "1", ((int)trigger).ToString(CultureInfo.InvariantCulture),
                ((int)consumeTrigger).ToString(CultureInfo.InvariantCulture), ((int)consume).ToString(CultureInfo.InvariantCulture),
                ((int)action).ToString(CultureInfo.InvariantCulture), actionId.ToString(CultureInfo.InvariantCulture),
                actionValue.ToString(CultureInfo.InvariantCulture), "1", stat[0], stat.Length > 1 ? stat[1] : string.Empty))[0]);
    }

    private void Own(params BattleCardData[] cards)
    {
        foreach (var card in cards)
        {
            Cards._AddCard(card, false);
        }
    }

    /// <summary>
    /// Callers assert right after this returns, so the cards must have finished acting by then.
    /// </summary>
    private void Trigger(CardTriggerType trigger) => _fixture.RunOnLoop(() => Cards.TriggerCards(trigger).AsTask());

    private void SetCurrency(int amount)
    {
        // Spending the whole balance first makes the result independent of what the run started
        // with: from 12, asking for 30 goes 12, 0, 30.
        Inventory.SpendCurrency(Inventory.StageCurrency);
        Inventory.AddCurrency(amount, false);
    }

    private decimal PlayerModifier(StatusItem item) => _run.statModifierManager.GetManager(CampType.Player).GetStat(0, item, StatModifierOrigin.All);

    private StageInventoryItem PlaceSupport(InventoryGridArea grid, int id)
    {
        var item = new StageInventoryItem(Inventory, StageItemVMFactory.GetRuntimeVM(id, 1)!);
        // The item goes straight into the chosen grid, so the test decides the area. AddItem runs
        // only when a free position was found, and either failure stops the test.
        Assert.True(grid.FindAvailablePosition(item, out var position) && grid.AddItem(item, position));
        return item;
    }

    [Fact]
    public void Battle_start_cards_act_once_per_stage_battle_until_the_stage_is_cleared()
    {
        // For this action the action id is the amount, so the card pays 4. The balance goes 0, 4,
        // stays at 4 on the repeated trigger, and reaches 8 once the battle trigger has been
        // reset.
        Own(Card(1, CardTriggerType.BattleStart, CardActionType.GainGrivel, 4));
        SetCurrency(0);

        Trigger(CardTriggerType.BattleStart);
        Trigger(CardTriggerType.BattleStart);
        Assert.Equal(4, Inventory.StageCurrency);

        Cards.ResetBattleTrigger();
        Trigger(CardTriggerType.BattleStart);
        Assert.Equal(8, Inventory.StageCurrency);
    }

    [Fact]
    public void Buff_cards_act_before_the_other_cards_of_their_trigger()
    {
        var acted = new List<int>();
        // The bus is static, so the handler has to be dropped when the test ends or it would keep
        // receiving cards from later tests.
        using var subscription = EventBus.Subscribe<BattleCardEvent>(e =>
        {
            if (e.EventType == BattleCardEventTypes.TriggerCard)
            {
                acted.Add(((BattleCardData)e.datas[0]!).id);
            }
        });
        // The stat card is owned before the buff card, so an expected order of 2, 1 cannot come
        // from ownership order. Card 3 waits for another trigger and must not appear.
        Own(Card(1, CardTriggerType.PhaseStart, CardActionType.StatEffect, StatGroup), Card(2, CardTriggerType.PhaseStart, CardActionType.Buff, Buff),
            Card(3, CardTriggerType.BattleEnd, CardActionType.Buff, Buff));

        Trigger(CardTriggerType.PhaseStart);

        Assert.Equal(new[] { 2, 1 }, acted);
        // The event alone does not prove an effect, so the stat named by the group's first row
        // must have moved as well.
        Assert.True(PlayerModifier(TableBootstrap.StageStatEffect.GetGroupList(StatGroup)[0].statusItem) != 0m);
    }

    [Theory]
    [InlineData(CardConsumeType.Consumable, false)]
    [InlineData(CardConsumeType.Nonconsumable, true)]
    public async Task A_revive_card_heals_the_fallen_player_and_a_consumable_one_leaves_with_its_passive_stats(CardConsumeType consume, bool stays)
    {
        await StageEffectsFixture.ShowUnits(_run);
        // The action id 50 is the percentage of max HP to restore. The consume trigger equals the
        // action trigger, so one event both revives the player and uses up a consumable card.
        var card = Card(1, CardTriggerType.PlayerDead, CardActionType.Revive, 50, consumeTrigger: CardTriggerType.PlayerDead, consume: consume,
            passive: "BurstRatio=4");
        Own(card);
        // The passive stat counts from the moment the card is owned, before any trigger. This
        // makes the 0 expected after consumption a real removal.
        Assert.Equal(4m, PlayerModifier(StatusItem.BurstRatio));
        var player = _run.Player!;
        player.ChangeHP(0m);

        Trigger(CardTriggerType.PlayerDead);

        // The healed amount is rounded down: a max HP of 101 would give 50.
        Assert.Equal(Math.Floor(player.maxHP * 0.5m), player.hp);
        Assert.Equal(stays, Cards.OwnedCards.Contains(card));
        Assert.Equal(stays ? 4m : 0m, PlayerModifier(StatusItem.BurstRatio));
    }

    /// <summary>
    /// The factor is shield times action value, and 40 with 2.5 gives 100. An action value of 0
    /// counts as 1, so 40 stays 40. The shield is used up in each case, and no shield gives no
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(40, 0, 40, 0)]
    [InlineData(40, 2.5, 100, 0)]
    public void Shield_turns_into_an_attack_multiplier_factor_for_the_turn(int shield, double actionValue, int factor, int shieldAfter)
    {
        var player = _run.Player!;
        player.ChangeShield(shield);
        // Attribute arguments cannot be decimal, so the theory passes a double and converts it
        // here.
        Own(Card(7, CardTriggerType.PhaseStart, CardActionType.ConvertShieldToAtkMul, actionValue: (decimal)actionValue));

        Trigger(CardTriggerType.PhaseStart);

        Assert.Equal((decimal)factor, PlayerModifier(StatusItem.atkMul_factor));
        Assert.Equal((decimal)shieldAfter, player.shield);
        // The factor is stored with the turn lifetime, so clearing that lifetime has to take it
        // back to 0.
        _run.ResetStatLifetime(StatModifierLifetime.Turn);
        Assert.Equal(0m, PlayerModifier(StatusItem.atkMul_factor));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 30)]
    public async Task Scrap_turns_into_shield_and_healing(int scrap, int gain)
    {
        await StageEffectsFixture.ShowUnits(_run);
        var player = _run.Player!;
        // Leaving 50 HP missing gives the heal of 30 room, so it is not cut off at max HP. Each
        // scrap yields one shield and one HP, and the scrap is spent.
        player.ChangeHP(player.maxHP - 50m);
        player.ChangeShield(0m);
        SetCurrency(scrap);
        Own(Card(1, CardTriggerType.PhaseStart, CardActionType.ConvertGrivelToHPAndShield));

        Trigger(CardTriggerType.PhaseStart);

        Assert.Equal(0, Inventory.StageCurrency);
        Assert.Equal((decimal)gain, player.shield);
        Assert.Equal(player.maxHP - 50m + gain, player.hp);
    }

    [Fact]
    public void Scrap_is_kept_when_there_is_no_scene_unit_to_receive_it()
    {
        // ShowUnits is left out on purpose here. The action must check for a receiver before it
        // spends, or the 30 scrap would be lost for nothing.
        SetCurrency(30);
        Own(Card(1, CardTriggerType.PhaseStart, CardActionType.ConvertGrivelToHPAndShield));

        Trigger(CardTriggerType.PhaseStart);

        Assert.Equal(30, Inventory.StageCurrency);
    }

    [Fact]
    public void Selling_all_support_gear_pays_a_share_of_the_sell_values_plus_the_flat_bonus()
    {
        PlaceSupport(Inventory.Backpack, OtherSupport);
        // The list is a snapshot, since the sale removes these items from the grids. The count of
        // two below also shows that a new run already owns one support item.
        var sold = Inventory.Deck.Items.Concat(Inventory.Backpack.Items).Where(i => i.itemType == StageItemType.Support).ToList();
        // One price is taken per data id, not per item.
        var total = sold.GroupBy(i => i.dataId).Sum(g => g.First().GetSellPrice());
        Assert.Equal(2, sold.Count);
        SetCurrency(0);

        Cards._SellAllSupportGear(Card(1, CardTriggerType.Instant, CardActionType.SellAllSupportGear, 5, 50m));

        Assert.DoesNotContain(Inventory.Deck.Items.Concat(Inventory.Backpack.Items), i => i.itemType == StageItemType.Support);
        // The action value 50 is the percentage and the action id 5 the flat bonus, with the
        // balance capped at 100. Sell values of 30 in total would pay 15 + 5 = 20, while 200 would
        // reach 105 and stop at 100.
        Assert.Equal(Math.Min(100, total * 50 / 100 + 5), Inventory.StageCurrency);
    }

    [Fact]
    public void Gaining_a_symbol_without_space_anywhere_changes_nothing()
    {
        Inventory.Deck.InitializeActiveSize(new GridRect(0, 0, 0, 0));
        Inventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 0, 0));
        // Read after both areas were shrunk to nothing, so the comparison shows only what the card
        // does and not what the shrinking did.
        var before = Inventory.Deck.Items.Concat(Inventory.Backpack.Items).Select(i => i.dataId).ToList();

        Cards._GainSymbol(Card(1, CardTriggerType.Instant, CardActionType.GainSymbol));

        Assert.Equal(before, Inventory.Deck.Items.Concat(Inventory.Backpack.Items).Select(i => i.dataId));
    }

    [Fact]
    public void Gaining_a_symbol_copies_an_owned_one_and_upgrading_stacks_an_owned_support_gear()
    {
        var symbols = Inventory.Deck.Items.Where(i => i.itemType == StageItemType.Symbol).Select(i => i.dataId).ToHashSet();
        var count = Inventory.Deck.Items.Count + Inventory.Backpack.Items.Count;
        // This is the only support item of a new run, so the upgrade has no other gear to choose.
        var support = Inventory.Deck.FindItem(Support)!;
        var stack = support.stack;

        Cards._GainSymbol(Card(1, CardTriggerType.Instant, CardActionType.GainSymbol));
        Cards._UpgradeSupportGear(Card(2, CardTriggerType.Instant, CardActionType.UpgradeSupportGear));

        // A gained symbol is expected at the end of its grid's list, which is why the last symbol
        // is taken as the new one.
        var added = Inventory.Deck.Items.Concat(Inventory.Backpack.Items).Last(i => i.itemType == StageItemType.Symbol);
        // Two cards acted but the count grows by one, because the upgrade raises the stack of an
        // existing item instead of adding another.
        Assert.Equal(count + 1, Inventory.Deck.Items.Count + Inventory.Backpack.Items.Count);
        Assert.Contains(added.dataId, symbols);
        Assert.Equal(stack + 1, support.stack);
    }

    [Fact]
    public void Transforming_turns_every_copy_of_a_most_owned_symbol_into_one_new_symbol()
    {
        var symbolIds = Inventory.Deck.Items.Where(i => i.itemType == StageItemType.Symbol).Select(i => i.dataId).OrderBy(id => id).ToList();
        var transform = Card(1, CardTriggerType.Instant, CardActionType.TransformMostOwnedSymbol);
        // The starting symbols tie for most owned, so all of them are offered, in ascending id
        // order.
        Assert.Equal(symbolIds, Cards.GetMostOwnedSymbolIds());
        Assert.True(Cards.IsCardSelectable(transform));

        Cards._TransformMostOwnedSymbol(transform);

        var after = Inventory.Deck.Items.Where(i => i.itemType == StageItemType.Symbol).Select(i => i.dataId).ToList();
        Assert.Equal(symbolIds.Count, after.Count);
        // With symbols A, B and C, one possible result is A, B and D: one id is new, two old ones
        // remain and the total is still three.
        Assert.Single(after.Except(symbolIds));
        Assert.Equal(symbolIds.Count - 1, after.Intersect(symbolIds).Count());
    }

    [Fact]
    public void The_transform_check_warmed_at_the_set_up_changes_nothing_it_offers_or_does()
    {
        // The second run has the same chapter and stage but skips the warm-up, so it serves as the
        // reference.
        using var cold = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);
        var transform = Card(1, CardTriggerType.Instant, CardActionType.TransformMostOwnedSymbol);
        var saved = _run.ExportJson().ToString();
        Cards.WarmTransformCheck();
        Assert.Equal(saved, _run.ExportJson().ToString()); // reads the run only

        // Writes every item of both grids as id@x:y, so a symbol placed on a different cell counts
        // as a difference too.
        string Symbols(SlotBattleInfo run) => string.Join(",", run.PlayerInventory.Deck.Items.Concat(run.PlayerInventory.Backpack.Items)
            .Select(i => i.dataId + "@" + i.gridPosition.x + ":" + i.gridPosition.y));
        var outcomes = new List<string>();
        foreach (var run in new[] { _run, cold })
        {
            var source = run.CardManager.GetMostOwnedSymbolIds()[0];
            var candidates = run.CardManager.GetSymbolTransformCandidates(0, source, run.CardManager.GetSymbolQuantity(source));
            // The generator is shared, so it is seeded again for each run. Otherwise the second
            // run would continue the first one's sequence and could pick another symbol.
            tovask.Engine.GlobalRandom.InitState(11);
            var selectable = run.CardManager.IsCardSelectable(transform);
            run.CardManager._TransformMostOwnedSymbol(transform);
            outcomes.Add(string.Join(",", candidates.Select(c => c.Id + "/" + c.Level)) + "|" + selectable + "|" + Symbols(run));
        }

        // Equal outcomes would prove little if neither run had any candidate, so the candidate
        // part before the first '|' must not be empty.
        Assert.NotEmpty(outcomes[0].Split('|')[0]);
        Assert.Equal(outcomes[1], outcomes[0]);
    }

    [Fact]
    public void A_stat_effect_card_prepared_at_the_set_up_adds_what_the_stat_effect_itself_adds()
    {
        using var cold = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);
        var card = TableBootstrap.BattleCard.Rows.First(c => c.actionType == CardActionType.StatEffect && c.triggerType == CardTriggerType.Instant);
        var saved = _run.ExportJson().ToString();
        Cards.KeepRoomForCards(9);
        Assert.Equal(saved, _run.ExportJson().ToString()); // nothing the run saves

        _fixture.RunOnLoop(() => Cards.AddNewCard(card).AsTask());
        // The reference run applies the stat effect by hand and then only registers the card, so
        // that any passive stats of the card are present on both sides.
        StageStatEffectApplier.Apply(cold, card.targetCamp, card.actionId, null, 0, 1m);
        cold.CardManager._AddCard(card, false);
        Assert.Equal(cold.statModifierManager.ExportJson().ToString(), _run.statModifierManager.ExportJson().ToString());
        // Confirms that the effect's own source key is in the export, so the two records are not
        // equal merely because neither received the effect.
        Assert.Contains("StageEffect:" + card.actionId + ":none:0", _run.statModifierManager.ExportJson().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_transform_card_cannot_be_offered_without_symbols()
    {
        // The copy is needed because RemoveItem changes the list being walked.
        foreach (var item in Inventory.Deck.Items.Where(i => i.itemType == StageItemType.Symbol).ToList())
        {
            Inventory.Deck.RemoveItem(item);
        }

        Assert.Empty(Cards.GetMostOwnedSymbolIds());
        Assert.False(Cards.IsCardSelectable(Card(1, CardTriggerType.Instant, CardActionType.TransformMostOwnedSymbol)));
    }
}
