/*
 * Tests a lab item's account level gate, upgrade description and stats against a small generated
 * table with known sums. The constructor swaps that table into the static TableBootstrap.Labo, and
 * Dispose puts the previous one back. Items are either built from JSON with Item, or read from the
 * account when a reservation must reach them.
 */
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

public sealed class LaboItemTests : RequestTest
{
    // A lab group of 20 rows (maximum level 21, turning levels 1 to 4) whose row i adds i+1 to the HP factor.
    private const int Group = 9;
    private const StatusItem HpFactor = StatusItem.hpFactor;
    private static readonly PropertyInfo LaboProperty = typeof(TableBootstrap).GetProperty(nameof(TableBootstrap.Labo))!;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the table from before the
    /// swap.
    /// </summary>
    private readonly LaboTable? _shipped = TableBootstrap.Labo;

    public LaboItemTests()
    {
        var rows = new List<string> { "id\tgroup\tstatType\tstatValue\tpriceType\tpriceId\tpriceValue\tisMilestone" };
        for (var i = 0; i < 20; i++)
        {
            // Ids run from 17009001 to 17009020 and values from 1 to 20. An item at level n has
            // the first n - 1 rows applied.
            rows.Add(string.Format(CultureInfo.InvariantCulture, "{0}\t{1}\thpFactor\t{2}\t1\t1\t1\tfalse", 17009001 + i, Group, i + 1));
        }

        var table = new InlineLaboTable();
        table.Fill(TSVRow.FromTsv(string.Join("\n", rows)));
        LaboProperty.SetValue(null, table);
    }

    /// <summary>
    /// The table is static, so it would stay in place for later tests if it were not restored here.
    /// </summary>
    public override void Dispose()
    {
        LaboProperty.SetValue(null, _shipped);
        LocalizationManager.SetStringTables(null);
        base.Dispose();
    }

    /// <summary>
    /// Gives the test a way to call InsertData, so rows can be loaded from text.
    /// </summary>
    private sealed class InlineLaboTable() : LaboTable("17_labo")
    {
        public void Fill(List<TSVRow> rows) => InsertData(rows);
    }

    private static LaboItem Item(int serverLevel) => new(new JObject { ["groupId"] = Group, ["level"] = serverLevel });

    /// <summary>
    /// Account level 1 carries an item up to level 5, and level 6 needs account level 2. Level 21
    /// passes the gate but is the maximum, so the badge must still stay off.
    /// </summary>
    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(1, 6, false)]
    [InlineData(2, 6, true)]
    [InlineData(2, 11, false)]
    [InlineData(4, 21, true)]
    public void The_account_level_must_reach_the_turning_level_of_the_next_upgrade_also_for_the_badge(int accountLevel, int itemLevel, bool passes)
    {
        SetAccount(new JObject { [AccountInfo.DATA_KEY] = new JObject { ["level"] = accountLevel } });
        Assert.Equal(accountLevel, Repository.accountInfo.level);

        // Gold is granted so that a missing badge cannot be due to the price.
        Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 1_000));
        var item = Item(itemLevel);

        Assert.Equal(passes, item.CheckAccountLevel());
        Assert.Equal(passes && !item.isMaxLevel, GrowthRedDotService.CanUpgradeLabo(item));
    }

    [Fact]
    public void The_upgrade_description_is_filled_with_the_next_rows_value_written_for_its_stat()
    {
        // The key 17009003 is the third row, which is next for an item at level 3 and has the
        // value 3.
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            [TableData.DESCRIPTION_COLLECTION] = new Dictionary<string, string> { ["17009003"] = "Max HP +{0}" },
        });

        Assert.Equal("Max HP +" + StatFormatter.GetFormattedValue(HpFactor, 3m), Item(3).GetUpgradeDesc());
        // An unknown group has no next row, and the description is then an empty string.
        Assert.Equal(string.Empty, new LaboItem(1234).GetUpgradeDesc());
    }

    [Fact]
    public void While_the_group_is_the_growth_target_its_stats_include_the_reserved_levels_and_the_save_keeps_the_server_level()
    {
        SetAccount(new JObject { ["laboItems"] = new JArray(new JObject { ["groupId"] = Group, ["level"] = 7 }) });
        Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 1_000_000));
        var item = Repository.laboContainer.Get(Group)!;
        // Level 7 has six rows applied: 1 + 2 + 3 + 4 + 5 + 6 = 21.
        Assert.Equal(21m, item.GetStatus(HpFactor));
        var other = new LaboItem(new JObject { ["groupId"] = Group, ["level"] = 3 });

        for (var i = 0; i < 2; i++)
        {
            var reserve = Host.Start(async () =>
            {
                // Both rounds pass server level 7, which reservations do not move. Row indexes
                // start at 0 and the first row leads to level 2, so target level 8 reads index 6.
                var result = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Labo, Group, item.serverLevel, item.maxLevel,
                    target => item.GetLaboData(target - 2)?.Prices);
                Assert.True(result.success, result.errorCode);
            });
            Host.RunUntilComplete(reserve, 5);
        }

        Assert.Equal(9, item.level);
        // The reserved levels 8 and 9 add the rows with values 7 and 8, which makes 36.
        Assert.Equal(21m + 7m + 8m, item.GetStatus(HpFactor));
        Assert.Equal(item.GetPreviewStatus().GetStatus(HpFactor), item.GetStatus(HpFactor));
        Assert.Equal(7, item.ExportJson().Value<int>("level"));

        OnMainLoop(GrowthSnapshotService.DiscardCurrentSnapshot);
        Assert.Equal(7, item.level);
        Assert.Equal(21m, item.GetStatus(HpFactor));
        Assert.Equal(3m, other.GetStatus(HpFactor));
    }
}
