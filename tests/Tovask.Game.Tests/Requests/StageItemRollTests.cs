/*
 * Tests how stage items are drawn, from the weighted choice of a shop row to the choice of an
 * item. PickWeightedRow is checked with fixed unit values and exact results. RollShopItem and
 * GetRandomItem draw at random, so those tests repeat the draw and check what must hold for the
 * whole set of results.
 */
namespace tovask.Tests.Game.Requests;

public sealed class StageItemRollTests : RequestTest
{
    /// <summary>
    /// Builds a row from text cells as a table file would, with invariant formatting so that a
    /// decimal comma in the machine's culture cannot change the weight. The rows share one id, so
    /// the test tells them apart by their place in the list.
    /// </summary>
    private static StageShopData Row(float weight, StageItemType type = StageItemType.Symbol, int group = 0) =>
        new(new TSVRow(new Dictionary<string, string>
        {
            ["id"] = "310999001", ["group"] = "1", ["targetType"] = ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["targetGroup"] = group.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["weight"] = weight.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));

    /// <summary>
    /// The unit is scaled by the total weight and a row's upper bound belongs to it. With weights 1
    /// and 3, 0.25 gives 1 and still picks the first row, while 0.26 gives 1.04 and picks the
    /// second. A row of weight zero is passed over even at unit 0, and a total of zero picks
    /// nothing, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f }, 0.5f, -1)]
    [InlineData(new[] { 1f, 3f }, 0.25f, 0)]
    [InlineData(new[] { 1f, 3f }, 0.26f, 1)]
    [InlineData(new[] { 1f, 3f }, 0f, 0)]
    [InlineData(new[] { 1f, 3f }, 1f, 1)]
    [InlineData(new[] { 0f, 5f }, 0f, 1)]
    [InlineData(new[] { 2f, 0f, 2f }, 0.5f, 0)]
    [InlineData(new[] { 2f, 0f, 2f }, 0.51f, 2)]
    public void A_shop_row_is_drawn_by_weight_and_a_row_of_weight_zero_never(float[] weights, float unit, int expected)
    {
        var rows = weights.Select(w => Row(w)).ToList();
        var picked = StageItemVMFactory.PickWeightedRow(rows, unit);
        Assert.Equal(expected, picked == null ? -1 : rows.IndexOf(picked));
    }

    [Fact]
    public void The_shop_offers_owned_active_gear_at_the_rules_fixed_level_and_respects_picks_and_bans()
    {
        // Limited to active symbols, because Row asks for that type by default.
        var owned = Repository.stageItemContainer.hasItems.Values.Where(r => r is { active: true } && r.Data is { itemType: StageItemType.Symbol })
            .Select(r => r!.Data!).ToList();
        Assert.NotEmpty(owned);
        var rule = BattleRuleSnapshot.Create(BattleLevelPolicy.Owned, 0, BattleLevelPolicy.Fixed, 10, default, 1m, 1m);
        var rows = new List<StageShopData> { Row(1f) };
        // Both sets are passed to every roll and never filled here, so the checks for distinct ids
        // and families rely on RollShopItem recording its picks in them.
        var picked = new HashSet<int>();
        var families = new HashSet<int>();
        var offered = new List<StageItemVM>();
        // Two rolls more than there are owned symbols, so the pool is sure to run out and the null
        // result is met as well.
        for (var i = 0; i < owned.Count + 2; i++)
        {
            if (StageItemVMFactory.RollShopItem(rows, null, null, picked, null, families, rule) is { } vm)
            {
                offered.Add(vm);
            }
        }

        Assert.NotEmpty(offered);
        Assert.All(offered, vm => Assert.Equal(10, vm.Level));
        Assert.Equal(offered.Count, offered.Select(v => v.Id).Distinct().Count());
        Assert.All(offered, vm => Assert.Contains(vm.Id, owned.Select(o => o.id)));
        // Only a family id above 0 groups items; gear with 0 may appear any number of times under
        // different ids.
        Assert.All(offered.Where(v => v.Data!.gearFamilyId > 0).GroupBy(v => v.Data!.gearFamilyId), g => Assert.Single(g));

        // Banning every owned symbol leaves no candidate, and the roll returns null although the
        // row itself has weight.
        var banned = owned.Select(o => o.id).ToList();
        Assert.Null(StageItemVMFactory.RollShopItem(rows, null, null, null, null, null, null, banned));
    }

    [Fact]
    public void A_characters_exclusive_gear_is_a_candidate_only_for_that_character()
    {
        // The owner is looked up in the tables, so the test is not tied to one character or item
        // id.
        var owner = TableBootstrap.Character.Datas.FirstOrDefault(c => c.exclusiveGearIds.Any(id => StageItemVMFactory.GetTableData(id) is { acquisitionType: ItemAcquisitionType.Exclusive }));
        Assert.NotNull(owner);
        var exclusiveId = owner.exclusiveGearIds.First(id => StageItemVMFactory.GetTableData(id) is { acquisitionType: ItemAcquisitionType.Exclusive });
        var exclusive = StageItemVMFactory.GetTableData(exclusiveId)!;
        var other = TableBootstrap.Character.Datas.First(c => !c.exclusiveGearIds.Contains(exclusiveId));
        var ownerVm = CharacterVMFactory.CreatePlayer(owner)!;

        // Forty draws collected in a set give the exclusive item many chances to turn up for its
        // owner, and equally many to turn up wrongly for the other character.
        var offeredToOwner = Enumerable.Range(0, 40).Select(_ => StageItemVMFactory.GetRandomItem(exclusive.itemType, null, 0, ownerVm, null, null)?.Id).ToHashSet();
        var offeredToOther = Enumerable.Range(0, 40).Select(_ => StageItemVMFactory.GetRandomItem(exclusive.itemType, null, 0, CharacterVMFactory.CreatePlayer(other), null, null)?.Id).ToHashSet();

        Assert.Contains(exclusiveId, offeredToOwner);
        Assert.DoesNotContain(exclusiveId, offeredToOther);
        Assert.Empty(StageItemVMFactory.GetList(StageItemType.None));
    }
}
