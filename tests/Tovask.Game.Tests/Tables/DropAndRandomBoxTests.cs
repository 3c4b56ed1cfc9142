/*
 * Tests weighted drops and random boxes from table text to rolled rewards. Load installs a drop
 * sheet and a box sheet, loads all tables and returns the environment, after which tests fetch
 * groups by number from TableBootstrap. A box picks entries that lead to drop groups, and a drop
 * row may lead to another drop group, so most cases follow such a chain. Tables and GlobalRandom
 * are shared static state, so tests dispose the environment and set a seed before checking rolls
 * that depend on chance.
 */
using tovask.Engine;

namespace tovask.Tests.Game.Tables;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which keeps other members of it from
/// changing the shared tables or seed during a test.
/// </summary>
[Collection("Global")]
public class DropAndRandomBoxTests
{
    /// <summary>
    /// Row literals in the tests must follow this column order, including the empty cells between
    /// tabs.
    /// </summary>
    private const string DropHeader = "id\tdropGroup\ticon\trewardType\trewardId\trate\tamountMin\tamountMax\n";
    private const string BoxHeader = "id\tgroup\tgrade\ticon\tsubGroup\tdropGroup\tamount\tamountMin\tamountMax\trate\n";

    /// <summary>
    /// The environment has to exist before the sheets are set, and both sheets before LoadAll reads
    /// them. The caller owns the result and must dispose it.
    /// </summary>
    private static TableTestEnvironment Load(string dropRows, string boxRows = "")
    {
        var env = new TableTestEnvironment();
        TableTestEnvironment.UseBuiltIn("801_drop", DropHeader + dropRows);
        TableTestEnvironment.UseBuiltIn("802_randomBox", BoxHeader + boxRows);
        TableBootstrap.LoadAll();
        return env;
    }

    private sealed record Weighted(string Name, float Rate);

    /// <summary>
    /// With weights 0, 30 and 70 the running sums are 0, 30 and 100, and a sum must be greater than
    /// the threshold. So 30 already falls to c, 100 finds nothing, and a, with weight 0, is not
    /// picked even at threshold 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "b")]
    [InlineData(29.999f, "b")]
    [InlineData(30f, "c")]
    [InlineData(99.999f, "c")]
    [InlineData(100f, null)]
    public void Weighted_picks_take_the_first_entry_whose_running_sum_passes_the_threshold(float threshold, string? expected)
    {
        var entries = new[] { new Weighted("a", 0f), new Weighted("b", 30f), new Weighted("c", 70f) };
        Assert.Equal(expected, WeightedPick.Pick(entries, e => e.Rate, threshold)?.Name);
        Assert.Null(WeightedPick.Pick(new[] { new Weighted("z", 0f) }, e => e.Rate, 0f));
    }

    /// <summary>
    /// A rate cell of 3000 becomes 30 percent. The group takes its icon and id from its first row.
    /// </summary>
    [Fact]
    public void Rows_of_one_group_form_one_group_and_rates_are_hundredths_of_a_percent()
    {
        using TableTestEnvironment env = Load("1\t7\tIconA\t1\t1\t3000\t5\t5\n2\t7\tIconB\t5\t9\t7000\t1\t1\n");
        DropData group = TableBootstrap.GetDropData(7)!;

        Assert.Equal(new[] { 30f, 70f }, group.dropRatioInfos.Select(r => r.rate));
        Assert.Equal(100f, group.totalRate);
        Assert.Equal(("IconA", 1), (group.icon, group.id));
        for (int seed = 0; seed < 20; seed++)
        {
            GlobalRandom.InitState(seed);
            ConsumeData reward = Assert.Single(group.Drop());
            Assert.Contains(reward.consumeType, new[] { ConsumeType.Wealth, ConsumeType.Item });
        }
    }

    /// <summary>
    /// 4000 draws over 1 to 4 should give about 1000 each, and an exclusive upper end would lose
    /// the 4. The band of 850 to 1150 is wide compared with a normal spread of about 27. A range
    /// written backwards, 5 to 2, yields 5.
    /// </summary>
    [Fact]
    public void Amounts_are_drawn_uniformly_over_the_whole_inclusive_range()
    {
        using TableTestEnvironment env = Load("1\t1\t\t1\t1\t100\t1\t4\n2\t2\t\t1\t1\t100\t3\t3\n3\t3\t\t1\t1\t100\t5\t2\n");
        GlobalRandom.InitState(1234);
        var counts = new Dictionary<long, int>();
        for (int i = 0; i < 4000; i++)
        {
            long amount = TableBootstrap.GetDropData(1)!.Drop().Single().consumeVal;
            counts[amount] = counts.GetValueOrDefault(amount) + 1;
        }

        Assert.Equal(new long[] { 1, 2, 3, 4 }, counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
        Assert.Equal(3, TableBootstrap.GetDropData(2)!.Drop().Single().consumeVal);
        Assert.Equal(5, TableBootstrap.GetDropData(3)!.Drop().Single().consumeVal);
    }

    [Fact]
    public void Zero_weights_and_empty_rewards_give_nothing()
    {
        using TableTestEnvironment env = Load("1\t1\t\t1\t1\t0\t1\t1\n2\t2\t\t0\t0\t100\t0\t0\n");
        // A group whose only weight is 0 has nothing to pick and nothing to display; group 2 is
        // picked but its reward has type 0.
        Assert.Empty(TableBootstrap.GetDropData(1)!.Drop());
        Assert.Empty(TableBootstrap.GetDropData(1)!.GetDropPercentages(100m));
        Assert.Empty(TableBootstrap.GetDropData(2)!.Drop());
    }

    /// <summary>
    /// Type 50 refers to another drop group, so the rows form the loop 1, 2, 3, 1. Group 3 also has
    /// a Wealth row of amount 9, the only real reward that can come out. Rolling, listing,
    /// searching, checking and the box percentages must all come to an end on this data.
    /// </summary>
    [Fact]
    public void Cyclic_drop_references_end_with_a_logged_error()
    {
        using TableTestEnvironment env = Load(
            "1\t1\t\t50\t2\t100\t1\t1\n2\t2\t\t50\t3\t100\t1\t1\n3\t3\t\t50\t1\t50\t1\t1\n4\t3\t\t1\t1\t50\t9\t9\n",
            "10\t10\t1\t\t1\t1\t1\t\t\t10000\n");
        DropData group = TableBootstrap.GetDropData(1)!;

        for (int seed = 0; seed < 10; seed++)
        {
            GlobalRandom.InitState(seed);
            // This also accepts an empty result, which is possible when the roll follows the loop.
            Assert.All(group.Drop(), r => Assert.Equal("1:1:9", $"{(int)r.consumeType}:{r.consumeId}:{r.consumeVal}"));
        }

        Assert.Equal(new[] { "1:1" }, group.GetDropList(ConsumeType.None).Select(r => $"{(int)r.consumeType}:{r.consumeId}"));
        Assert.False(group.ContainReward(ConsumeType.Item));
        Assert.False(group.CheckTableData());
        Assert.NotEmpty(TableBootstrap.GetRandomBox(10)!.GetDropPercentages(1));
        Assert.Contains(env.Texts(LogLevel.Error), t => t.StartsWith("[Table] Cyclic reference: DropData 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Display_percentages_share_the_total_of_their_box_entry()
    {
        using TableTestEnvironment env = Load(
            "1\t1\t\t1\t1\t4000\t10\t10\n2\t2\t\t1\t1\t4000\t10\t10\n3\t2\t\t5\t7\t6000\t1\t2\n4\t3\t\t50\t2\t5000\t1\t1\n",
            "10\t10\t1\t\t1\t1\t1\t\t\t5000\n11\t10\t1\t\t1\t2\t1\t\t\t5000\n");

        Assert.Equal(new[] { 50m }, TableBootstrap.GetDropData(1)!.GetDropPercentages(50m).Select(p => p.percentage));
        // Group 2 weighs 40 to 60, so a share of 50 splits into 20 and 30.
        Assert.Equal(new[] { 20m, 30m }, TableBootstrap.GetDropData(2)!.GetDropPercentages(50m).Select(p => p.percentage));
        // The only row of group 3 has a rate of 50 and leads to group 2, so 50 of the 100 passed
        // in is split. Group 1 above differs: its single direct reward has a rate of 40 and still
        // gets the full share.
        Assert.Equal(new[] { 20m, 30m }, TableBootstrap.GetDropData(3)!.GetDropPercentages(100m).Select(p => p.percentage));

        RandomBoxGroup box = TableBootstrap.GetRandomBox(10)!;
        Assert.Equal(new[] { 50m, 20m, 30m }, box.GetDropPercentages(1).Select(p => p.percentage));
        List<DropPercentage> merged = DropPercentage.MergeList(box.GetDropPercentages(1));
        // Both box entries can give Wealth 1, so 50 and 20 merge into 70.
        Assert.Equal(new[] { 70m, 30m }, merged.Select(p => p.percentage));
        RandomBoxRateGroup rates = Assert.Single(box.GetDropRateInfos(false));
        Assert.Equal(100m, rates.rate);
        Assert.Equal(2, rates.dropList.Count);
    }

    /// <summary>
    /// Three times 3333 makes 99.99 percent and 5000 with 4000 makes 90. Both are logged as errors,
    /// yet CheckTableData still answers true and the box still gives a reward.
    /// </summary>
    [Theory]
    [InlineData("10000", true)]
    [InlineData("3333;3333;3333", true)]
    [InlineData("5000;4000", true)]
    public void Rate_sums_other_than_a_whole_hundred_percent_are_logged_and_still_roll(string rates, bool valid)
    {
        string rows = string.Concat(rates.Split(';').Select((r, i) => $"{20 + i}\t20\t1\t\t1\t1\t1\t\t\t{r}\n"));
        using TableTestEnvironment env = Load("1\t1\t\t1\t1\t100\t1\t1\n", rows);
        RandomBoxGroup box = TableBootstrap.GetRandomBox(20)!;

        Assert.Equal(valid, box.CheckTableData());
        bool logged = env.Texts(LogLevel.Error).Any(t => t.StartsWith("Ratio Sum Not 100 : 20 Ratio : ", StringComparison.Ordinal));
        Assert.Equal(rates != "10000", logged);
        GlobalRandom.InitState(3);
        Assert.Single(box.Drop());
    }

    /// <summary>
    /// Box 30 has two sub-groups with one entry each: sub-group 2 rolls drop group 1 three times,
    /// sub-group 1 rolls drop group 2 twice. That gives three Wealth rewards followed by two Items.
    /// </summary>
    [Fact]
    public void Opening_a_box_picks_once_per_sub_group_and_rolls_the_amount_of_times()
    {
        using TableTestEnvironment env = Load(
            "1\t1\t\t1\t1\t100\t1\t1\n2\t2\t\t5\t9\t100\t1\t1\n",
            "30\t30\t2\tBoxIcon\t2\t1\t3\t\t\t10000\n31\t30\t5\tOther\t1\t2\t2\t\t\t10000\n32\t31\t1\t\t1\t0\t1\t\t\t5000\n33\t31\t1\t\t1\t1\t1\t\t\t5000\n34\t32\t1\t\t1\t1\t\t\t\t10000\n");
        RandomBoxGroup box = TableBootstrap.GetRandomBox(30)!;

        // Sub-groups keep the order of the sheet and are not sorted; icon and grade come from the
        // first row.
        Assert.Equal(new[] { 2, 1 }, box.boxDatasDic.Keys);
        Assert.Equal(("BoxIcon", 2), (box.icon, box.grade));
        Assert.True(box.IsMultipleReward());
        GlobalRandom.InitState(9);
        List<ConsumeData> rewards = box.Drop();
        Assert.Equal(new[] { 1, 1, 1 }, rewards.Take(3).Select(r => r.consumeId));
        Assert.Equal(new[] { ConsumeType.Wealth, ConsumeType.Wealth, ConsumeType.Wealth, ConsumeType.Item, ConsumeType.Item }, rewards.Select(r => r.consumeType));

        // An entry of drop group 0 at half the weight gives nothing about half the time.
        GlobalRandom.InitState(5);
        int empty = Enumerable.Range(0, 2000).Count(_ => TableBootstrap.GetRandomBox(31)!.Drop().Count == 0);
        Assert.InRange(empty, 900, 1100);

        // A present but empty "amount" cell means amount 0: the entry gives nothing.
        Assert.Empty(TableBootstrap.GetRandomBox(32)!.Drop());
        // Asking for an unknown sub-group answers 0 and must not add it to the dictionary.
        Assert.Equal(0f, box.GetTotalRate(99));
        Assert.False(box.subGroupTotalRateDic.ContainsKey(99));
    }

    [Fact]
    public void Reward_entries_expand_through_boxes_and_drops()
    {
        using TableTestEnvironment env = Load("1\t1\t\t5\t9\t100\t2\t2\n", "40\t40\t1\t\t1\t1\t1\t\t\t10000\n");

        // The amount of a box or drop entry is the number of rolls, so 3 boxes give 3 rewards,
        // each holding amount 2. An unknown drop group gives an empty list.
        Assert.Equal(3, new ConsumeData(ConsumeType.RandomBox, 40, 3).DropReward().Count);
        Assert.Equal(2, new ConsumeData(ConsumeType.Drop, 1, 2).DropReward().Count);
        Assert.Empty(new ConsumeData(ConsumeType.Drop, 404, 2).DropReward());
        var plain = new ConsumeData(ConsumeType.Wealth, 1, 2);
        // An entry that needs no expanding is returned as the same object, so changing the result
        // changes the entry.
        Assert.Same(plain, Assert.Single(plain.DropReward()));
        Assert.True(new ConsumeData(ConsumeType.RandomBox, 40, 1).CheckTableData());
        Assert.True(TableBootstrap.GetRandomBox(40)!.ContainReward(ConsumeType.Item));
        Assert.Equal(9, TableBootstrap.GetRandomBox(40)!.FindReward(ConsumeType.Item)!.consumeId);
    }

    [Fact]
    public void Box_amounts_without_an_amount_column_draw_over_the_inclusive_range()
    {
        using var env = new TableTestEnvironment();
        // The header has no amount column, so the range applies; a column that is present but
        // empty would count as 0 instead.
        var entry = new RandomBoxData(TSVRow.FromTsv("id\tsubGroup\tdropGroup\tamountMin\tamountMax\trate\n1\t1\t1\t2\t4\t10000")[0]);
        GlobalRandom.InitState(77);

        // With 300 seeded draws all three amounts turn up, including both ends of the range.
        Assert.Equal(new[] { 2, 3, 4 }, Enumerable.Range(0, 300).Select(_ => entry.GetAmount()).Distinct().Order());
        Assert.Equal(100f, entry.rate);
    }
}
