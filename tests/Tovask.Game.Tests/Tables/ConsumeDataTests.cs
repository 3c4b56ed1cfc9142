/*
 * Covers ConsumeData, an entry of type, id and amount range, and the ConsumeDataExt helpers that
 * work on lists of them. Entries are read from JSON, from single sheet rows, from cells holding
 * lists and from numbered columns, then cloned, merged, filtered and written back. Most tests
 * compare entries through the compact text made by Show, so a changed type, id or range end
 * appears directly in the failure message.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Tables;

public class ConsumeDataTests
{
    /// <summary>
    /// Prints the type as its number, so an unknown type shows as 0, and prints both range ends, so
    /// a fixed amount of 500 reads 500..500.
    /// </summary>
    private static string Show(ConsumeData c) => $"{(int)c.consumeType}:{c.consumeId}:{c.consumeVal_min}..{c.consumeVal_max}";

    private static TSVRow Row(string header, string line) => TSVRow.FromTsv(header + "\n" + line)[0];

    /// <summary>
    /// When several key families are present, consumeType wins over rewardType and consumeVal over
    /// consumeValue. An undefined type such as -7 becomes 0 while id and amount are kept, whereas
    /// -1 is a defined type.
    /// </summary>
    [Theory]
    [InlineData("{\"consumeType\":1,\"consumeId\":1,\"consumeVal\":500}", "1:1:500..500")]
    [InlineData("{\"consumeType\":1,\"consumeId\":1,\"consumeValue\":10}", "1:1:10..10")]
    [InlineData("{\"consumeType\":1,\"consumeId\":1,\"consumeVal\":3,\"consumeValue\":10}", "1:1:3..3")]
    [InlineData("{\"rewardType\":5,\"rewardId\":7,\"rewardValue\":3}", "5:7:3..3")]
    [InlineData("{\"priceType\":1,\"priceId\":2,\"priceValue_min\":4,\"priceValue_max\":9}", "1:2:4..9")]
    [InlineData("{\"consumeType\":-1,\"consumeId\":3,\"consumeVal\":12}", "-1:3:12..12")]
    [InlineData("{\"consumeType\":-7,\"consumeId\":3,\"consumeVal\":12}", "0:3:12..12")]
    [InlineData("{\"rewardType\":5,\"consumeType\":2,\"consumeId\":9,\"consumeVal\":1}", "2:9:1..1")]
    public void Json_entries_read_in_every_key_family(string json, string expected) =>
        Assert.Equal(expected, Show(new ConsumeData(JObject.Parse(json))));

    /// <summary>
    /// Reading accepts consumeVal inside the envelope, but writing uses consumeValue there. A plain
    /// entry is written with consumeVal and no envelope, so the two output forms must not be
    /// unified.
    /// </summary>
    [Fact]
    public void Granted_rewards_read_and_write_the_envelope_with_the_reward_value_key()
    {
        var entry = new ConsumeData(JObject.Parse("{\"grantedData\":{\"consumeType\":5,\"consumeId\":30,\"consumeVal\":4},\"sourceData\":{\"consumeType\":2,\"consumeId\":101,\"consumeVal\":1}}"));

        Assert.True(entry.isRewardResult);
        Assert.Equal("5:30:4..4", Show(entry));
        Assert.Equal("2:101:1..1", Show(entry.sourceData!));
        Assert.Equal(
            "{\"grantedData\":{\"consumeType\":5,\"consumeId\":30,\"consumeValue\":4},\"sourceData\":{\"consumeType\":2,\"consumeId\":101,\"consumeValue\":1}}",
            entry.ExportJson().ToString(Newtonsoft.Json.Formatting.None));

        var noSource = new ConsumeData(ConsumeType.Wealth, 1, 5);
        // A null source still marks the entry as a granted reward; only the sourceData key is left
        // out of the output.
        noSource.SetRewardResult(null);
        Assert.Equal("{\"grantedData\":{\"consumeType\":1,\"consumeId\":1,\"consumeValue\":5}}", noSource.ExportJson().ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("{\"consumeType\":-1,\"consumeId\":3,\"consumeVal\":2}", new ConsumeData(ConsumeType.Grivel, 3, 2).ExportJson().ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// A row keeps its range as written, so 10 and 4 stay 10..4, unlike the range constructor,
    /// which raises the max.
    /// </summary>
    [Theory]
    [InlineData("rewardType\trewardId\trewardValue_min\trewardValue_max", "5\t7\t10\t4", "5:7:10..4")]
    [InlineData("rewardType\tconsumeType\tconsumeId\tconsumeVal", "5\t1\t2\t3", "1:2:3..3")]
    [InlineData("sellType\tsellId\tsellValue", "-1\t0\t6", "-1:0:6..6")]
    [InlineData("priceType\tpriceId\tpriceValue", "-5\t1\t6", "0:1:6..6")]
    public void One_entry_reads_from_a_sheet_row(string header, string line, string expected)
    {
        var entry = new ConsumeData();
        entry.SetData(Row(header, line));
        Assert.Equal(expected, Show(entry));
    }

    [Fact]
    public void The_range_constructor_raises_the_max_and_clones_scale_the_range()
    {
        Assert.Equal("1:1:10..10", Show(new ConsumeData(ConsumeType.Wealth, 1, 10, 4)));
        var range = new ConsumeData(ConsumeType.Item, 5, 2, 5);
        range.SetRewardResult(null);
        // Cloning with 3 multiplies both ends, turning 2..5 into 6..15, and carries the reward
        // mark over.
        ConsumeData clone = range.Clone(3);
        Assert.Equal("5:5:6..15", Show(clone));
        Assert.True(clone.isRewardResult);
        // An amount of 0 alone does not make an entry free: Wealth does, Item does not.
        Assert.True(new ConsumeData(ConsumeType.Wealth, 1, 0).IsFree);
        Assert.False(new ConsumeData(ConsumeType.Item, 1, 0).IsFree);
    }

    /// <summary>
    /// Cells are split at ';' and matched by position, and a single type or id is shared by the
    /// whole list. Type names ignore case. An empty type cell gives no entries, but a blank between
    /// separators keeps its place as type 0, so "1;;3" still pairs 3 with the third id and value.
    /// </summary>
    [Theory]
    [InlineData("1;5", "1;3001", "100;2", "1:1:100..100 5:3001:2..2")]
    [InlineData("Item", "3001;3002", "1;1", "5:3001:1..1 5:3002:1..1")]
    [InlineData("1;2", "10", "5;6", "1:10:5..5 2:10:6..6")]
    [InlineData("wealth", "1", "9", "1:1:9..9")]
    [InlineData("Grivel", "0", "15", "-1:0:15..15")]
    [InlineData("", "1", "9", "")]
    [InlineData("nothing", "1", "9", "0:1:9..9")]
    [InlineData("1;;3", "1;2;3", "5;6;7", "1:1:5..5 0:2:6..6 3:3:7..7")]
    public void Lists_of_three_cells(string types, string ids, string values, string expected)
    {
        ConsumeDataExt.ImportDatas(Row("rewardType\trewardId\trewardValue", $"{types}\t{ids}\t{values}"), true, out List<ConsumeData> list);
        Assert.Equal(expected, string.Join(" ", list.Select(Show)));
    }

    [Fact]
    public void A_list_with_a_value_that_is_no_whole_number_fails_the_row()
    {
        // An empty value cell throws, while a sheet without the value column gives an empty list.
        Assert.Throws<FormatException>(() => ConsumeDataExt.ImportDatas(Row("priceType\tpriceId\tpriceValue", "1\t1\t"), false, out _));
        ConsumeDataExt.ImportDatas(Row("priceType\tpriceId", "1\t1"), false, out List<ConsumeData> missing);
        Assert.Empty(missing);
    }

    /// <summary>
    /// Columns may have no suffix or count up from _1. An entry of type 0 is skipped, which also
    /// covers the third set, where only the type column exists.
    /// </summary>
    [Theory]
    [InlineData("rewardType\trewardId\trewardValue", "1\t2\t3", "1:2:3..3")]
    [InlineData("rewardType\trewardId\trewardValue", "0\t2\t3", "")]
    [InlineData("rewardType_1\trewardId_1\trewardValue_1\trewardType_2\trewardId_2\trewardValue_2\trewardType_3", "1\t1\t5\t5\t9\t1\t0", "1:1:5..5 5:9:1..1")]
    public void Numbered_columns(string header, string line, string expected)
    {
        ConsumeDataExt.ImportDatas(Row(header, line), out List<ConsumeData> list, "reward");
        Assert.Equal(expected, string.Join(" ", list.Select(Show)));
    }

    /// <summary>
    /// Equal type and id are summed in order of first appearance: Wealth 10 + 5 gives 15 and Grivel
    /// 4 + 6 gives 10. The None entry is dropped. The granted Item stays apart from the plain Item
    /// with the same id and is passed on as the same object.
    /// </summary>
    [Fact]
    public void Merging_sums_kinds_into_new_entries_and_keeps_results_and_scrap()
    {
        var gold = new ConsumeData(ConsumeType.Wealth, 1, 10);
        var item = new ConsumeData(ConsumeType.Item, 5, 1);
        var result = new ConsumeData(ConsumeType.Item, 5, 3);
        result.SetRewardResult(new ConsumeData(ConsumeType.Character, 101, 1));
        var input = new List<ConsumeData>
        {
            gold, item, new(ConsumeType.Wealth, 1, 5), result, new(ConsumeType.None, 0, 9),
            new(ConsumeType.Grivel, 0, 4), new(ConsumeType.Grivel, 0, 6),
        };

        List<ConsumeData> merged = ConsumeDataExt.MergeList(input);

        Assert.Equal(new[] { "1:1:15..15", "5:5:1..1", "5:5:3..3", "-1:0:10..10" }, merged.Select(Show));
        Assert.NotSame(gold, merged[0]);
        Assert.NotSame(item, merged[1]);
        Assert.Same(result, merged[2]);
        // The sum goes into a new entry, so the caller's own entry must still hold 10.
        Assert.Equal("1:1:10..10", Show(gold));
        Assert.Equal("Grivel_0", merged[3].UniqueID);
    }

    /// <summary>
    /// A type without a name is written as its number, and "4_7" must still read back.
    /// </summary>
    [Theory]
    [InlineData(ConsumeType.Wealth, 1, "Wealth_1")]
    [InlineData(ConsumeType.Grivel, 3, "Grivel_3")]
    [InlineData(ConsumeType.PlayerResource, 102, "PlayerResource_102")]
    [InlineData((ConsumeType)4, 7, "4_7")]
    public void Unique_ids_read_back_into_type_and_id(ConsumeType type, int id, string uniqueId)
    {
        Assert.Equal(uniqueId, new ConsumeData(type, id, 1).UniqueID);
        Assert.True(ConsumeDataExt.ConvertUniqueIDToRewardType(uniqueId, out ConsumeType readType, out int readId));
        Assert.Equal((type, id), (readType, readId));
    }

    /// <summary>
    /// The cases are no text, no separator, an unknown type name and an id that is not a number.
    /// Each gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Wealth")]
    [InlineData("Nothing_3")]
    [InlineData("Wealth_x")]
    public void Unreadable_unique_ids_answer_false(string uniqueId) =>
        Assert.False(ConsumeDataExt.ConvertUniqueIDToRewardType(uniqueId, out _, out _));

    [Fact]
    public void Filter_and_progress()
    {
        var list = new List<ConsumeData> { new(ConsumeType.Wealth, 1, 2), new(ConsumeType.Ad, 0, 1), new(ConsumeType.Wealth, 1, 3), new(ConsumeType.None, 0, 1) };

        // The given types are the ones removed. The None entry disappears too, although it is not
        // listed.
        Assert.Equal(new[] { "1:1:2..2", "1:1:3..3" }, ConsumeDataExt.Filter(list, new List<ConsumeType> { ConsumeType.Ad }).Select(Show));
        ConsumeDataExt.CalcProgress(list);
        // The first Wealth entry receives 3, the amount of the later Wealth entry, and that later
        // one stays at 0.
        Assert.Equal(new long[] { 3, 0, 0, 0 }, list.Select(c => c.prefix_Progress));
        Assert.True(ConsumeDataExt.ContainConsume(list, ConsumeType.Ad));
        Assert.Null(ConsumeDataExt.FindConsume(list, ConsumeType.Item));
    }
}
