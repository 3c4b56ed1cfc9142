/*
 * Checks how a character's level cap, prices and refund follow from the tables, and how reserved
 * level-ups show before they are committed. Fund grants what a level costs, and Tap runs one
 * reservation through GrowthSnapshotService on the host. The service keeps its current snapshot in
 * static state, so taps within a test build on one another until a discard or a commit. The last
 * two tests leave reservations aside and look at the level and battle order of exclusive symbol
 * gear.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

public sealed class GrowthViewModelTests : RequestTest
{
    private const int First = 101000001;
    private const int Second = 101000002;
    private const int Third = 101000003;

    private CharacterVM Vm(int id) => CharacterVMFactory.CreatePlayer(id)!;

    /// <summary>
    /// Grants gold and the character's own piece item together, because a level price can ask for
    /// both. The defaults are generous; a test about shortage passes its own gold.
    /// </summary>
    private void Fund(int characterId, long gold = 1_000_000, long pieces = 1000) =>
        Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, gold), new ConsumeData(ConsumeType.Item, Vm(characterId).PieceItemData!.id, pieces));

    /// <summary>
    /// Reserves one level and waits for the result. Unless given, the server level is the stored
    /// one, which reservations leave unchanged, so repeated taps keep passing the same base level.
    /// </summary>
    private GrowthSnapshotReserveResult Tap(int id, int? serverLevel = null)
    {
        GrowthSnapshotReserveResult result = default;
        var task = Host.Start(async () =>
        {
            var vm = Vm(id);
            result = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Character, id,
                serverLevel ?? Repository.characterContainer.Get(id)!.level, vm.MaxLevel, vm.GetLevelPrice);
        });
        Host.RunUntilComplete(task, 5);
        return result;
    }

    [Fact]
    public void The_level_cap_and_prices_come_from_the_stat_rows_and_the_price_group()
    {
        var vm = Vm(First);
        var priceRows = TableBootstrap.LevelupPrice.GetGroup(vm.Data.levelupPriceGroup)!;
        // The cap is the smaller of the number of stat rows and the last price row's target level,
        // so a level needs both stats and a price to be reachable.
        Assert.Equal(Math.Min(TableBootstrap.BaseStat.GetGroup(vm.Data.baseStat)!.Count, priceRows[^1].targetLevel), vm.MaxLevel);

        var row = priceRows.First(r => r.needPiece > 0);
        var price = vm.GetLevelPrice(row.targetLevel);
        // The piece cost is not among the row's prices: GetLevelPrice appends it as one more entry
        // at the end.
        Assert.Equal(row.prices.Count + 1, price.Count);
        Assert.Equal((ConsumeType.Item, vm.PieceItemData!.id, (long)row.needPiece), (price[^1].consumeType, price[^1].consumeId, price[^1].consumeVal));
        // Past the cap the price is an empty list, not null and not an exception.
        Assert.Empty(vm.GetLevelPrice(vm.MaxLevel + 5));

        Assert.Empty(vm.GetLevelGrowthRefundPreview());
        SetAccount(Characters(First, 4));
        var refund = Vm(First).GetLevelGrowthRefundPreview();
        // Level 4 was paid for through target levels 2, 3 and 4. The expected list is merged from
        // the rows' prices without needPiece, and the comparison covers order as well as amounts.
        var expected = ConsumeDataExt.MergeList(priceRows.Where(r => r.targetLevel is >= 2 and <= 4).SelectMany(r => r.prices).ToList());
        Assert.Equal(expected.Select(e => (e.consumeType, e.consumeId, e.consumeVal)), refund.Select(e => (e.consumeType, e.consumeId, e.consumeVal)));
    }

    [Fact]
    public void The_master_level_sums_effective_owned_levels_and_follows_reservations()
    {
        // Active characters count 10 + 1 + 25 = 36; the inactive one at level 40 adds nothing.
        SetAccount(new JObject
        {
            ["userCharacters"] = new JArray(
                new JObject { ["id"] = First, ["level"] = 10, ["active"] = true },
                new JObject { ["id"] = Second, ["level"] = 1, ["active"] = true },
                new JObject { ["id"] = Third, ["level"] = 25, ["active"] = true },
                new JObject { ["id"] = 101000004, ["level"] = 40, ["active"] = false }),
        });
        var service = Repository.masterLevelService;
        Assert.Equal(36, service.Level);

        Fund(Second);
        // The reservation lifts the second character from 1 to 2, so the sum becomes 37 with
        // nothing committed, and the discard takes it back to 36.
        Assert.True(Tap(Second).success);
        Assert.Equal(37, service.Level);
        OnMainLoop(GrowthSnapshotService.DiscardCurrentSnapshot);
        Assert.Equal(36, service.Level);

        // A disposed service reports fixed values, 0 and -1, instead of its last sum.
        service.Dispose();
        Assert.Equal(0, service.Level);
        Assert.Equal(-1, service.RequiredLevel);
    }

    [Fact]
    public void A_tap_is_judged_on_what_is_left_after_the_reservations()
    {
        var vm = Vm(First);
        var gold = vm.GetLevelPrice(2).Concat(vm.GetLevelPrice(3)).Where(p => p.consumeType == ConsumeType.Wealth).Sum(p => p.consumeVal);
        // Grants the gold for levels 2, 3 and 4 less one. With no other gold in the account, two
        // taps can be paid and the third is short by 1.
        Fund(First, gold: gold + vm.GetLevelPrice(4).Where(p => p.consumeType == ConsumeType.Wealth).Sum(p => p.consumeVal) - 1);

        Assert.True(Tap(First).success);
        Assert.True(Tap(First).success);
        var third = Tap(First);

        // The refused tap reports level 3, the level already reserved, not the level it asked for.
        Assert.Equal(("NotEnoughResource", 3), (third.errorCode, third.currentLevel));
        // The raw stock still covers level 4, because reservations deduct nothing from it. The
        // refusal therefore comes from the amount left after the two reserved prices.
        Assert.True(ResourceService.GetRaw((int)ResourceType.gold) >= vm.GetLevelPrice(4).Where(p => p.consumeType == ConsumeType.Wealth).Sum(p => p.consumeVal));
        Assert.Equal(3, Vm(First).Level);

        // The snapshot began at server level 1, so passing 2 is refused. The reported 4 matches
        // the passed level 2 plus the two reserved levels.
        var stale = Tap(First, serverLevel: 2);
        Assert.Equal(("GrowthSnapshotBaseLevelChanged", 4), (stale.errorCode, stale.currentLevel));
        GrowthSnapshotReserveResult invalid = default;
        // Type None is refused as a target, with level 0, although no price callback is given.
        Host.RunUntilComplete(Host.Start(async () => invalid = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.None, First, 1, 10, null)), 5);
        Assert.Equal(("InvalidGrowthSnapshotTarget", 0), (invalid.errorCode, invalid.currentLevel));
    }

    [Fact]
    public void A_tap_on_another_target_first_commits_the_pending_batch()
    {
        Fund(First);
        Fund(Second);
        Assert.True(Tap(First).success);
        Assert.True(Tap(First).success);

        GrowthSnapshotReserveResult other = default;
        // Started without waiting, unlike Tap, so that the commit of the first character's batch
        // is still under way when the next line taps a third one.
        var task = Host.Start(async () =>
        {
            var vm = Vm(Second);
            other = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Character, Second, 1, vm.MaxLevel, vm.GetLevelPrice);
        });
        // Tap(Third) is called twice here, and each call runs the host, so the commit must still
        // be pending through both.
        Assert.Equal(("GrowthSnapshotCommitting", 0), (Tap(Third).errorCode, Tap(Third).currentLevel));
        Host.RunUntilComplete(task, 600);

        Assert.True(other.success, other.errorCode);
        // The two reserved levels have reached the stored level, 1 + 2 = 3, before the second
        // character becomes the current target.
        Assert.Equal(3, Repository.characterContainer.Get(First)!.level);
        Assert.Equal(GrowthSnapshotType.Character, GrowthSnapshotService.CurrentType);
        Assert.Equal(Second, GrowthSnapshotService.CurrentTargetId);
    }

    /// <summary>
    /// Type 0 follows the character: 37 is capped to 30, and 12 stays 12. Type 2 takes the fixed
    /// level 5. Type 1 adds the whole quotient to the base: 2 + 37 / 10 = 2 + 3 = 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 37, 30)]
    [InlineData(2, 0, 0, 5, 37, 5)]
    [InlineData(1, 2, 10, 0, 37, 5)]
    [InlineData(0, 0, 0, 0, 12, 12)]
    public void An_exclusive_symbol_gear_fights_at_its_rules_level_capped_by_its_maximum(int ruleType, int baseLevel, int divisor, int fixedLevel, int characterLevel, int expected)
    {
        var symbol = TableBootstrap.SymbolItem.Datas.First();
        var gear = StageItemVM.CreateRuntime(symbol, 1);
        // Sets the cap by hand, so the expected values do not hang on the symbol's table data.
        gear.MaxLevel = 30;
        var rule = new CharacterExclusiveGearLevelRule((CharacterExclusiveGearLevelRuleType)ruleType, baseLevel, divisor, fixedLevel, 0);
        CharacterExclusiveGearLevelPolicy.SetGearRule(symbol.id, rule);
        try
        {
            Assert.Equal(expected, CharacterExclusiveGearLevelPolicy.ResolveLevel(Vm(First), gear, characterLevel));
        }
        finally
        {
            // The rule is held in static state, so it is cleared even when the assertion fails;
            // otherwise it would reach later tests.
            CharacterExclusiveGearLevelPolicy.ClearOverrides();
        }
    }

    [Fact]
    public void The_exclusive_symbol_gear_leads_the_battle_gears_and_fights_at_the_characters_level()
    {
        SetAccount(Characters(First, 7));
        var vm = Vm(First);
        var exclusive = vm.Data.exclusiveGearIds.First(id => StageItemVMFactory.GetTableData(id) is { itemType: StageItemType.Symbol });
        var other = Repository.stageItemContainer.hasItems.Values.First(r => r is { active: true } && r.id != exclusive)!.id;

        // The input holds an empty slot as 0 and has the exclusive gear last. The result drops the
        // 0 and moves the exclusive gear to the front.
        Assert.Equal(new[] { exclusive, other }, vm.GetEquippedGearIds(new[] { 0, other, exclusive }));
        Assert.True(vm.IsExclusiveGearId(exclusive));
        Assert.False(vm.IsExclusiveGearId(other));
        var gear = Assert.Single(vm.GetExclusiveGears(), g => g.Id == exclusive);
        // The gear takes the character's level 7 unless its own maximum is lower.
        Assert.Equal(Math.Min(7, StageItemVMFactory.GetVM(exclusive)!.MaxLevel), gear.Level);
        Assert.True(gear.IsActive);
    }
}
