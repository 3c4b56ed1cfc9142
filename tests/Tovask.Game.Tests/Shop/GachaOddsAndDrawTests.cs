/*
 * Checks the gacha from both ends: the odds and texts that the popup data computes, and the
 * rewards that the local server's purchases return. Tab wraps product ids as the shop tab record
 * from which the popup data is created. The draw tests seed the global random state first, grant
 * exactly the price, send a purchase and compare the answered rewards with the odds or with the
 * account's holdings. A reward that was converted into pieces carries the drawn one in sourceData,
 * and the counting here depends on that.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Shop;

/// <summary>
/// The gacha's odds as the odds popup computes them from the shipped boxes, their texts, and the local server's draws:
/// ten thousand seeded draws of a box land on the table's odds, and a purchase of several draws answers each draw in
/// order, a second copy of a character granted in the same purchase as its pieces.
/// </summary>
public sealed class GachaOddsAndDrawTests : RequestTest
{
    private const int NeonStone = 2;
    private const int GearBox = 701000011;    // 30 neon stone, random box 5: rows of 70, 25 and 5 percent
    private const int GearBoxTen = 701000012; // 270 neon stone, ten of box 5
    private const int CrewBox = 701000013;    // random box 6: rows of 90 and 10 percent

    /// <summary>
    /// Halves round away from zero: 0.12345 becomes 0.1235, where rounding to even would give
    /// 0.1234. Trailing zeros are dropped. The numbers are passed as strings because attributes
    /// cannot hold decimals.
    /// </summary>
    [Theory]
    [InlineData("0.12345", "0.1235%")]
    [InlineData("5", "5%")]
    [InlineData("12.5000", "12.5%")]
    [InlineData("0.00004", "0%")]
    [InlineData("33.33335", "33.3334%")]
    public void A_chance_is_written_with_at_most_four_decimals(string percentage, string expected) =>
        Assert.Equal(expected, GachaPercentPopupData.FormatPercent(decimal.Parse(percentage, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_group_shows_its_amount_as_a_range_of_the_rewards_times_the_rows_amounts()
    {
        // The reward's own amount of 10 is multiplied by the row's range: 1 to 3 gives 10 to 30,
        // and an equal minimum and maximum gives a single number.
        var tenEach = new List<DropPercentage> { new(new ConsumeData(ConsumeType.Item, 103000101, 10), 5m) };
        var ranged = new GachaPercentGroupData(null, string.Empty, tenEach, 1, 3);
        var fixedAmount = new GachaPercentGroupData(null, string.Empty, tenEach, 1, 1);

        Assert.Equal("x10~30", GachaPercentPopupData.FormatAmount(ranged.AmountMin, ranged.AmountMax));
        Assert.Equal("x10", GachaPercentPopupData.FormatAmount(fixedAmount.AmountMin, fixedAmount.AmountMax));
        // A group of one reward has nothing to expand, and with an empty name of its own it takes
        // the reward's name.
        Assert.False(ranged.CanExpand);
        Assert.Equal(ranged.Percentages[0].reward.name, ranged.Name);
    }

    [Fact]
    public void The_odds_of_a_box_are_one_group_per_row_with_its_rewards_by_id()
    {
        var data = GachaPercentPopupData.Create(Tab(CrewBox, 701000016));

        Assert.Equal(ConsumeType.RandomBox, data.sourceReward!.consumeType);
        Assert.Equal(6, data.sourceReward.consumeId);
        // Rounded to four places so that remainders from dividing the weights do not break the
        // comparison.
        Assert.Equal([90m, 10m], data.groups.Select(g => Math.Round(g.Percentage, 4)));
        Assert.All(data.groups, g => Assert.True(g.CanExpand));
        Assert.All(data.groups, g => Assert.Equal(UISpriteAtlas.IconAtlas, g.Atlas));
        var characters = data.groups[1];
        Assert.Equal(characters.Percentages.Select(p => p.reward.consumeId).Order(), characters.Percentages.Select(p => p.reward.consumeId));
        // Chances are shares of the whole box and not of their group: 3 + 3 + 3 + 1 gives the
        // group's 10 percent.
        Assert.Equal([3m, 3m, 3m, 1m], characters.Percentages.Select(p => Math.Round(p.percentage, 4)));
        Assert.Equal("x1", GachaPercentPopupData.FormatAmount(characters.AmountMin, characters.AmountMax));
        Assert.Equal(100m, Math.Round(data.percentages.Sum(p => p.percentage), 4));
        // The flat list runs from the rarest reward to the most common, while rewards inside a
        // group are ordered by id.
        Assert.Equal(data.percentages.Select(p => p.percentage).Order(), data.percentages.Select(p => p.percentage));
        Assert.False(GachaPercentPopupData.Create(Tab(701000001)).IsValid); // gold: no box, no odds
    }

    [Fact]
    public void Ten_thousand_seeded_draws_of_the_server_land_on_the_tables_odds()
    {
        // The seed makes the outcome repeatable. Changing how many random numbers are taken before
        // or during a draw gives a different sequence and may move the counts.
        GlobalRandom.InitState(42);
        // This is exactly the price of 100 purchases of 100 draws at 30 each, so the final balance
        // of 0 shows that each draw was charged once.
        Grant(new ConsumeData(ConsumeType.Wealth, NeonStone, 30L * 10_000));
        var odds = GachaPercentPopupData.Create(Tab(GearBox)).groups
            .ToDictionary(g => g.source!.dropGroup, g => g.Percentage);
        var rows = new Dictionary<int, int>();
        for (var i = 0; i < 100; i++)
        {
            var request = Send(new PurchaseProductAPI(GearBox, 100, null));
            Assert.True(request.TransportSuccess, request.ErrorCode);
            foreach (var reward in ProductExtension.ReadRewards(request.Result))
            {
                // A converted reward is counted as what was drawn and not as the pieces it became,
                // or it would land in the wrong row.
                var drawn = reward.sourceData ?? reward;
                // The drop group is inferred from the reward, which works only while the box's
                // rows differ in this way: symbol items are 7, item 103000201 is 6 and the rest is
                // 5. A change to the shipped box needs a change here.
                var dropGroup = drawn.consumeType == ConsumeType.SymbolItem ? 7 : drawn.consumeId == 103000201 ? 6 : 5;
                rows[dropGroup] = rows.GetValueOrDefault(dropGroup) + 1;
            }
        }

        Assert.Equal(10_000, rows.Values.Sum());
        foreach (var (dropGroup, percent) in odds)
        {
            // Dividing a count out of 10,000 by 100 gives percent: 7,046 draws are 70.46.
            var seen = rows.GetValueOrDefault(dropGroup) / 100m;
            // A few tenths of a percent: the sampling spread of the 70 % row over 10,000 draws is about 0.46.
            Assert.InRange(seen - percent, -0.75m, 0.75m);
        }

        Assert.Equal(0, ResourceService.GetRaw(Repository, ConsumeType.Wealth, NeonStone));
    }

    [Fact]
    public void A_purchase_of_ten_draws_answers_each_draw_once_in_order()
    {
        GlobalRandom.InitState(7);
        Grant(new ConsumeData(ConsumeType.Wealth, NeonStone, 270));
        var request = Send(new PurchaseProductAPI(GearBoxTen, 1, null));

        Assert.True(request.TransportSuccess, request.ErrorCode);
        var rewards = ProductExtension.ReadRewards(request.Result);
        Assert.Equal(10, rewards.Count);
        Assert.Equal(0, ResourceService.GetRaw(Repository, ConsumeType.Wealth, NeonStone));
        // Only items drawn as such are summed here. Pieces from converted rewards are left out and
        // handled below.
        var parts = rewards.Where(r => r.consumeType == ConsumeType.Item && r.sourceData == null).GroupBy(r => r.consumeId).ToDictionary(g => g.Key, g => g.Sum(r => r.consumeVal));
        foreach (var (item, amount) in parts)
        {
            // The account's quantity holds both kinds, so the pieces are taken off first: 5 drawn
            // and 3 from a conversion make 8, and 8 - 3 = 5. This relies on the account starting
            // with none of the item.
            Assert.Equal(amount, Repository.itemContainer.GetQuantity(item) - Pieces(rewards, item));
        }
    }

    [Fact]
    public void A_second_copy_of_a_character_in_one_grant_becomes_its_pieces()
    {
        const int character = 101000004;
        var row = TableBootstrap.Character.Get(character)!;
        // The item between the two copies shows that results keep their positions and that the
        // copies need not be adjacent to be recognised.
        var drawn = new List<ConsumeData?>
        {
            new ConsumeData(ConsumeType.Character, character, 1),
            new ConsumeData(ConsumeType.Item, 103000001, 5),
            new ConsumeData(ConsumeType.Character, character, 1),
        };

        var results = UserDataRepositoryExt.ResolveRewardResultsInOrder(Repository, drawn);

        Assert.Equal(3, results.Count);
        Assert.Equal((ConsumeType.Character, character, 1L, false), (results[0].consumeType, results[0].consumeId, results[0].consumeVal, results[0].sourceData != null));
        Assert.Equal((ConsumeType.Item, 103000001, 5L), (results[1].consumeType, results[1].consumeId, results[1].consumeVal));
        // The second copy is answered as needPiece units of the character's piece item, with the
        // character itself kept in sourceData.
        Assert.Equal((ConsumeType.Item, row.pieceItem, (long)row.needPiece), (results[2].consumeType, results[2].consumeId, results[2].consumeVal));
        Assert.Equal(character, results[2].sourceData!.consumeId);
    }

    private static long Pieces(List<ConsumeData> rewards, int item) =>
        rewards.Where(r => r.sourceData != null && r.consumeId == item).Sum(r => r.consumeVal);

    /// <summary>A gacha tab's record holding the products of those ids.</summary>
    private static ShopSectionTabBindData Tab(params int[] productIds) =>
        new(null, null, productIds.Select(id => (Product?)new Product(TableBootstrap.Product.Get(id)!)).ToList());
}
