/*
 * Checks how a run's card manager draws, offers, owns, saves and restores battle cards. Each test
 * works on the fresh run in _run, or builds further runs from JSON where a stage id or a saved
 * state matters. Draws take their randomness from the global random state, so a test that compares
 * draws sets the seed before each one. Effects are read back in two places: passive stats through
 * the run's stat modifier manager, and card events through the process-wide event bus.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Run;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests reseed the
/// global random state and listen on the shared event bus, so a parallel neighbour could disturb
/// both.
/// </summary>
[Collection("Global")]
public sealed class BattleCardManagerTests : IDisposable
{
    private const int Pool = 1101; // group 1 (70), group 2 (30), card 110000007 (10)
    private const int AtkFactorCard = 110000001; // non-consumable instant, passive atkFactor 10
    private const int ConsumedAtOnceCard = 110000003; // consumable instant, consumed on acquisition

    /// <summary>
    /// Field initialisers run in textual order, so the fixture exists before the run is built.
    /// xUnit makes a new instance of the class for each test, which gives each its own pair.
    /// </summary>
    private readonly RunFixture _fixture = new();
    private readonly SlotBattleInfo _run = new();

    /// <summary>
    /// Releases in reverse order of creation, so the fixture outlives the run built on it.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _fixture.Dispose();
    }

    private static BattleCardData Card(int id) => TableBootstrap.BattleCard.Get(id)!;

    [Fact]
    public void A_draw_of_three_gives_three_different_cards_of_the_pool_weighted_by_row()
    {
        // The cards of the pool's three rows: both groups plus the single card 110000007.
        var poolCards = new HashSet<int>(TableBootstrap.BattleCard.GetGroupList(1).Concat(TableBootstrap.BattleCard.GetGroupList(2)).Select(c => c.id)) { 110000007 };
        var fromGroupOne = 0;
        var firstDraws = 0;
        // Fixed seeds make the sample repeatable: the same 300 draws come out on each run.
        for (var seed = 0; seed < 300; seed++)
        {
            tovask.Engine.GlobalRandom.InitState(seed);
            var cards = _run.CardManager.GetRandomCards(Pool, 3);

            Assert.Equal(3, cards.Select(c => c.id).Distinct().Count());
            Assert.All(cards, c => Assert.Contains(c.id, poolCards));
            firstDraws++;
            // Only the first card is counted. The three cards must differ, so later picks depend
            // on earlier ones and no longer follow the plain row weights.
            if (cards[0].group == 1)
            {
                fromGroupOne++;
            }
        }

        // The first draw picks group 1 with weight 70 of 110 (its cards may also come through no other row).
        Assert.InRange(fromGroupOne / (double)firstDraws, 0.53, 0.75);
    }

    [Fact]
    public void Draws_after_the_room_for_them_is_kept_ahead_are_the_draws_of_a_manager_without_it()
    {
        // The reference run never calls KeepRoomForDraws; the rest of its set-up is the same.
        using var plain = new SlotBattleInfo();
        _run.CardManager.KeepRoomForDraws(3);
        for (var seed = 0; seed < 40; seed++)
        {
            tovask.Engine.GlobalRandom.InitState(seed);
            var kept = _run.CardManager.GetRandomCards(Pool, 3).Select(c => c.id).ToList();
            // Read before the state is seeded again. Equal next values show that both managers
            // used up the same amount of randomness, not just that they chose the same cards.
            var next = tovask.Engine.GlobalRandom.Value;
            tovask.Engine.GlobalRandom.InitState(seed);
            Assert.Equal(plain.CardManager.GetRandomCards(Pool, 3).Select(c => c.id), kept);
            Assert.Equal(tovask.Engine.GlobalRandom.Value, next);
        }
    }

    [Fact]
    public void Owned_cards_are_never_offered_and_a_pool_with_too_few_candidates_gives_what_it_has()
    {
        // Skip(1) leaves the first card of group 1 unowned. Card 110000007 is not added either, so
        // two candidates remain for a draw of three.
        foreach (var card in TableBootstrap.BattleCard.GetGroupList(1).Concat(TableBootstrap.BattleCard.GetGroupList(2)).Skip(1))
        {
            _run.CardManager._AddCard(card, true);
        }

        var cards = _run.CardManager.GetRandomCards(Pool, 3);

        Assert.Equal(2, cards.Count);
        Assert.DoesNotContain(cards, c => _run.CardManager.IsOwned(c.id));
        // A count of zero and an unknown pool id both give an empty list, not an exception.
        Assert.Empty(_run.CardManager.GetRandomCards(Pool, 0));
        Assert.Empty(_run.CardManager.GetRandomCards(99999, 3));
    }

    [Fact]
    public void The_pending_offer_stays_for_its_stage_survives_a_save_and_is_drawn_anew_for_another_stage()
    {
        // The stage id is set through the JSON because the pending offer is bound to it.
        var stage1 = new SlotBattleInfo(JObject.Parse("{\"battleKey\":\"k\",\"stageId\":301001001}"));
        var offer = stage1.CardManager.GetOrCreatePendingChoiceCards(Pool, 3).Select(c => c.id).ToList();
        Assert.Equal(offer, stage1.CardManager.GetOrCreatePendingChoiceCards(Pool, 3).Select(c => c.id));

        var saved = stage1.CardManager.ExportJson();
        var resumed = new SlotBattleInfo(JObject.Parse("{\"battleKey\":\"k\",\"stageId\":301001001}"));
        // Going through text makes the import read what a stored save would hold, not the exported
        // token objects themselves.
        resumed.CardManager.ImportJson(JObject.Parse(saved.ToString()));
        // The offer must be the same under five seeds, so it comes from the imported data and not
        // from a new draw.
        for (var seed = 0; seed < 5; seed++)
        {
            tovask.Engine.GlobalRandom.InitState(seed);
            Assert.Equal(offer, resumed.CardManager.GetOrCreatePendingChoiceCards(Pool, 3).Select(c => c.id));
        }

        // A card that has become owned drops out of the offer, and the gap is not filled: three
        // cards become two, in the same order.
        resumed.CardManager._AddCard(Card(offer[0]), true);
        Assert.Equal(offer.Skip(1), resumed.CardManager.GetOrCreatePendingChoiceCards(Pool, 3).Select(c => c.id));

        var stage2 = new SlotBattleInfo(JObject.Parse("{\"battleKey\":\"k\",\"stageId\":301001002}"));
        // The same save read by a run on stage 301001002: asking for the offer moves the pending
        // stage id to the new stage.
        stage2.CardManager.ImportJson(JObject.Parse(saved.ToString()));
        stage2.CardManager.GetOrCreatePendingChoiceCards(Pool, 3);
        Assert.Equal(301001002, stage2.CardManager.PendingChoiceStageId);
        foreach (var run in new[] { stage1, resumed, stage2 })
        {
            run.Dispose();
        }
    }

    [Fact]
    public async Task Acquiring_a_card_adds_its_passive_stats_once_and_a_card_consumed_on_acquisition_is_never_owned()
    {
        var events = new List<BattleCardEventTypes>();
        // The using takes the listener off the shared bus when the test ends.
        using var listener = tovask.Engine.Events.EventBus.Subscribe<BattleCardEvent>(e => events.Add(e.EventType));
        var card = Card(AtkFactorCard);

        await _run.CardManager.AddNewCard(card);
        // Adding an owned card again changes nothing: one entry, one event, and a factor of 10
        // rather than 20.
        await _run.CardManager.AddNewCard(card);
        await _run.CardManager.AddNewCard(Card(ConsumedAtOnceCard));

        Assert.Equal(new[] { AtkFactorCard }, _run.CardManager.OwnedCards.Select(c => c.id));
        Assert.Equal(new[] { BattleCardEventTypes.OwnedCard }, events);
        Assert.Equal(10m, _run.statModifierManager.GetGlobalStat(CampType.Player, StatusItem.atk + StatusItemExt.FactorOffset));
        Assert.Equal(0m, _run.statModifierManager.GetGlobalStat(CampType.Enemy, StatusItem.atk + StatusItemExt.FactorOffset));

        // The multiplier of -1 adds -10 to the 10 already there, which brings the stat back to 0.
        _run.CardManager.AddPassiveStatModifiers(card, -1m);
        Assert.Equal(0m, _run.statModifierManager.GetGlobalStat(CampType.Player, StatusItem.atk + StatusItemExt.FactorOffset));
    }

    [Fact]
    public void Card_events_raised_inside_a_listener_each_read_their_own_card_and_the_kept_data_makes_none()
    {
        var outer = Card(AtkFactorCard);
        var inner = Card(ConsumedAtOnceCard);
        // Room for four entries is made up front, so the Add calls inside the measured stretch do
        // not grow the list and count as allocations.
        var read = new List<(BattleCardEventTypes Type, int Card)>(4);
        using var listener = tovask.Engine.Events.EventBus.Subscribe<BattleCardEvent>(e =>
        {
            var card = (BattleCardData)e.datas[0]!;
            // Only TriggerCard raises a nested event, so the recursion ends at the second level.
            if (e.EventType == BattleCardEventTypes.TriggerCard)
            {
                BattleCardEvent.Trigger(BattleCardEventTypes.OwnedCard, inner);
            }

            read.Add((e.EventType, ((BattleCardData)e.datas[0]!).id));
            Assert.Same(card, e.datas[0]);
        });

        // Must come before the first reading of the counter, or preparing the event data would
        // count as an allocation of the trigger.
        BattleCardEvent.KeepDataAhead();
        var before = GC.GetAllocatedBytesForCurrentThread();
        BattleCardEvent.Trigger(BattleCardEventTypes.TriggerCard, outer);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // The inner event is recorded first, because the nested trigger finishes before the outer
        // listener reaches its own Add.
        Assert.Equal([(BattleCardEventTypes.OwnedCard, ConsumedAtOnceCard), (BattleCardEventTypes.TriggerCard, AtkFactorCard)], read);
    }

    [Fact]
    public async Task A_restored_run_keeps_its_cards_in_order_without_doubling_their_passive_stats()
    {
        // 110000002 goes in before 110000001, so a restore that sorted by id would fail the order
        // check.
        await _run.CardManager.AddNewCard(Card(110000002));
        await _run.CardManager.AddNewCard(Card(AtkFactorCard));
        // The passive 10 is saved with the stat modifiers while the card that gave it is saved as
        // owned. Applying the card again on restore would give 20.
        var document = new JObject
        {
            ["battleKey"] = "k",
            ["cardManager"] = _run.CardManager.ExportJson(),
            [SlotBattleInfo.StatModifierMember] = _run.statModifierManager.ExportJson(),
        };

        var restored = new SlotBattleInfo(JObject.Parse(document.ToString()));

        Assert.Equal(new[] { 110000002, AtkFactorCard }, restored.CardManager.OwnedCards.Select(c => c.id));
        Assert.Equal(10m, restored.statModifierManager.GetGlobalStat(CampType.Player, StatusItem.atk + StatusItemExt.FactorOffset));
        restored.Dispose();
    }
}
