/*
 * Checks the bag that maps stat ids to decimals and the rules applied when it is read: percentage
 * factors, truncation of integer stats, JSON and sheet forms, and formatting. The constructor
 * installs a small stat sheet and description texts before each test, and Dispose clears them,
 * since both are static. Expected values depend on that sheet, including the stats it leaves out.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Stats;

/// <summary>
/// Shares its collection with the other tests that install static tables, so that none of them
/// swaps the tables while a test here is running.
/// </summary>
[Collection("Global")]
public sealed class StatValueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every case. shield and
    /// critDamage have no row on purpose: the tests use them for what happens without one. Adding a
    /// row for either would change those results.
    /// </summary>
    public StatValueTests()
    {
        // atk and def are integer stats; maxShield's own row says otherwise, but it follows def.
        StatsTables.InstallStatData(StatsTables.Sheet(
            "id|integer|valueFormat|prefix|suffix|descriptionKey",
            "11001002|1|||%|stat_atk",
            "11001004|1||||",
            "11003004|0||||",
            "11001001|0|{0:0.0}|x||stat_hp"));
        // Only atk has an adjacent text. hp has just the plain one, which the formatter test uses
        // to show the fallback.
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["description"] = new Dictionary<string, string>
            {
                ["stat_atk"] = "ATK {0}",
                ["stat_hp"] = "HP {0}",
                ["Adjacent_11001002"] = "Beside: ATK {0}",
            },
        });
    }

    public void Dispose()
    {
        StatsTables.Clear();
        LocalizationManager.SetStringTables(null);
    }

    [Fact]
    public void A_new_bag_reads_zero_and_yields_nothing()
    {
        var bag = new StatValue();
        Assert.Equal(0m, bag.GetStatus(StatusItem.atk));
        Assert.False(bag.ContainStat(StatusItem.atk));
        Assert.Empty(bag.GetStatusPairs());

        // A stat set to zero is present but yields no pair, so ContainStat and GetStatusPairs
        // answer different questions.
        bag.SetStatus(StatusItem.atk, 0m);
        Assert.True(bag.ContainStat(StatusItem.atk));
        Assert.Empty(bag.GetStatusPairs());
    }

    /// <summary>
    /// The slot follows from the id alone: atk is 11001002, so its factor is read from 11002002.
    /// </summary>
    [Theory]
    [InlineData(StatusItem.atk, StatusItem.atkFactor)]
    [InlineData(StatusItem.critDamage, StatusItem.critDamageFactor)]
    [InlineData(StatusItem.atkMul, (StatusItem)11005501)]
    public void The_factor_of_a_stat_is_stored_at_its_id_plus_1000(StatusItem stat, StatusItem slot)
    {
        var bag = new StatValue();
        bag.SetStatus(slot, 20m);
        Assert.Equal(20m, bag.GetFactor(stat));
    }

    /// <summary>
    /// The id 1000 above appearanceWeight belongs to atkMul_min, a stat of its own. Read as a
    /// factor, its 50 would turn the weight of 10 into 15, so this stat is exempt.
    /// </summary>
    [Fact]
    public void The_appearance_weight_takes_no_factor_from_the_stat_at_its_slot()
    {
        var bag = new StatValue();
        bag.SetStatus(StatusItem.appearanceWeight, 10m);
        bag.SetStatus(StatusItem.atkMul_min, 50m);

        Assert.Equal(0m, bag.GetFactor(StatusItem.appearanceWeight));
        Assert.Equal(10m, bag.GetTotalStatus(StatusItem.appearanceWeight));
    }

    /// <summary>
    /// The total is value * (1 + factor / 100): 10 with 15 gives 11.5, which atk cuts to 11 because
    /// its row is marked integer. The cut goes toward zero, so -7.9 becomes -7 and not -8. Nothing
    /// is clamped: a factor of -150 turns 100 into -50.
    /// </summary>
    [Theory]
    [InlineData(StatusItem.hp, "100", "0", "100")]
    [InlineData(StatusItem.hp, "100", "25", "125")]
    [InlineData(StatusItem.hp, "100", "-150", "-50")]
    [InlineData(StatusItem.hp, "10", "15", "11.5")]
    [InlineData(StatusItem.atk, "10", "15", "11")] // integer stat: truncated
    [InlineData(StatusItem.atk, "-7.9", "0", "-7")] // toward zero
    [InlineData(StatusItem.def, "7.9", "0", "7")]
    [InlineData(StatusItem.critDamage, "7.9", "0", "7.9")] // no row: never truncated
    public void Totals_apply_the_percentage_and_truncate_integer_stats(StatusItem stat, string value, string factor, string total)
    {
        var bag = new StatValue();
        bag.SetStatus(stat, decimal.Parse(value));
        bag.SetStatus(stat.GetFactorSlot(), decimal.Parse(factor));
        Assert.Equal(decimal.Parse(total), bag.GetTotalStatus(stat));
    }

    [Fact]
    public void MaxShield_follows_the_integer_flag_of_def()
    {
        // The row of maxShield is not marked integer, but that flag is ignored in favour of def's,
        // so 12.7 becomes 12. shield does not follow def and keeps its fraction.
        Assert.Equal(12m, StatusExtention.NormalizeStatusValue(StatusItem.maxShield, 12.7m));
        Assert.Equal(12.7m, StatusExtention.NormalizeStatusValue(StatusItem.shield, 12.7m));
    }

    /// <summary>
    /// 100 at -30 gives 70. At -250 the product would be -150, so it stops at 0. Damage that is
    /// already negative is returned as it is: -5 does not become -3.5 or 0.
    /// </summary>
    [Theory]
    [InlineData("100", "-30", false, "70")]
    [InlineData("100", "-250", false, "0")]
    [InlineData("-5", "-30", false, "-5")]
    [InlineData("100", "0", false, "100")]
    [InlineData("100", "50", true, "100")] // a pierce hit never reads the normal factor
    public void Damage_is_scaled_by_the_damage_factor_of_its_kind(string damage, string normalFactor, bool pierce, string expected)
    {
        var bag = new StatValue();
        bag.SetStatus(StatusItem.normalDamageFactor, decimal.Parse(normalFactor));
        Assert.Equal(decimal.Parse(expected), StatusExtention.ApplyDamageFactor(bag, decimal.Parse(damage), pierce));
        // Without a bag there is no factor to read, and the damage comes back unchanged for both
        // kinds.
        Assert.Equal(decimal.Parse(damage), StatusExtention.ApplyDamageFactor(null, decimal.Parse(damage), pierce));
    }

    [Fact]
    public void The_sMap_round_trip_keeps_zeros_and_order()
    {
        var bag = new StatValue();
        // The stats are set in an order that differs from their ids, so the key checks show that
        // the order of writing survives export and import.
        bag.SetStatus(StatusItem.def, 3m);
        bag.SetStatus(StatusItem.atk, 0m);
        bag.SetStatus(StatusItem.hp, 2.50m);

        var json = bag.ExportJson();
        Assert.Equal(new[] { "11001004", "11001002", "11001001" },
            ((JObject)json["sMap"]!).Properties().Select(p => p.Name));

        var copy = new StatValue();
        // An import replaces the whole map: this shield entry must be gone afterwards. A document
        // without an sMap, as tried at the end, leaves the three entries in place.
        copy.SetStatus(StatusItem.shield, 9m);
        Assert.True(copy.ImportJson(JObject.Parse(json.ToString())));
        Assert.Equal(bag.StatusMap, copy.StatusMap);
        Assert.Equal(new[] { 11001004, 11001002, 11001001 }, copy.StatusMap!.Keys);

        copy.ImportJson(new JObject { ["other"] = 1 });
        Assert.Equal(3, copy.StatusMap!.Count);
    }

    [Fact]
    public void A_bag_nested_in_a_model_travels_as_its_sMap_form()
    {
        var model = new BagHolder { name = "a", stats = new StatValue() };
        model.stats.SetStatus(StatusItem.atk, 0m);
        model.stats.SetStatus(StatusItem.hp, 4m);

        var json = model.ExportJson();
        Assert.Equal("{\"11001002\":0.0,\"11001001\":4.0}", json["stats"]!["sMap"]!.ToString(Formatting.None));

        var back = new BagHolder();
        back.ImportJson(JObject.Parse(json.ToString()));
        Assert.Equal(model.stats.StatusMap, back.stats!.StatusMap);
    }

    [Fact]
    public void The_text_constructor_reads_names_or_ids_and_skips_what_does_not_pair()
    {
        // Names and values pair by position. "x" is no number, so def is created with 0, while hp
        // has no partner and gets no entry.
        var bag = new StatValue("atk,def,hp", "5,x");
        Assert.Equal(new Dictionary<int, decimal> { [11001002] = 5m, [11001004] = 0m }, bag.StatusMap);

        Assert.Equal(3m, new StatValue("11001004;ATK", "3;4", ';').GetStatus(StatusItem.def));
        Assert.False(new StatValue("11001004;ATK", "3;4", ';').ContainStat(StatusItem.atk)); // names are exact-case
    }

    [Fact]
    public void The_row_constructor_creates_an_entry_for_every_stat_column_present()
    {
        // The shield column exists but its cell is empty, so the entry is created with 0. The id
        // and note columns name no stat and are ignored.
        var row = TSVRow.FromTsv(StatsTables.Sheet("id|shield|atk|note", "1||7|x"))[0];
        var bag = new StatValue(row);
        Assert.Equal(new Dictionary<int, decimal> { [11001002] = 7m, [11003003] = 0m }, bag.StatusMap);
    }

    [Fact]
    public void A_stat_row_reports_its_cells_when_read_and_makes_the_bag_of_the_row_constructor_when_asked()
    {
        var faults = new SheetFaults("90_test");
        var rows = TSVRow.FromTsv(StatsTables.Sheet("id|group|def|hp|atk|atkFactor", "1|5|2|x|7|25", "2|5|3"), faults);
        // The list is built once so that each row keeps one object. A lazy query would make new
        // ones on every pass, and the reads before and after the bag is made would not be of the
        // same instance.
        var stats = rows.Select(r => new BaseStatData(r)).ToList();

        // Checked before any bag is asked for: the bad hp cell is reported without anyone touching
        // Value.
        Assert.Equal(new[] { "hp" }, faults.Faults.Select(f => f.Column));
        for (int i = 0; i < rows.Count; i++)
        {
            // Every stat and factor reads as the bag's, before the bag is made (from the row's values) and after.
            var expected = new StatValue(rows[i]);
            void ReadsAsTheBag()
            {
                foreach (var item in Enum.GetValues<StatusItem>())
                {
                    Assert.Equal(expected.GetStatus(item), stats[i].GetStatus(item));
                    Assert.Equal(expected.GetFactor(item), stats[i].GetFactor(item));
                }
            }

            // Must come before the first use of Value, which creates the bag. Later the same reads
            // are repeated to show that both paths give equal results.
            ReadsAsTheBag();
            Assert.Equal(expected.StatusMap!.ToList(), stats[i].Value.StatusMap!.ToList());
            Assert.Same(stats[i].Value, stats[i].Value);
            ReadsAsTheBag();
        }

        Assert.Equal(25m, stats[0].GetFactor(StatusItem.atk));

        Assert.Single(stats[1].Value.StatusMap!); // a short row has no cells for the last columns
        Assert.Empty(new BaseStatData(null!).Value.StatusMap!);
    }

    [Fact]
    public void Operators_change_and_return_their_left_bag()
    {
        var a = new StatValue();
        a.SetStatus(StatusItem.atk, 2m);
        var b = new StatValue();
        b.SetStatus(StatusItem.atk, 3m);
        b.SetStatus(StatusItem.def, 0m);

        // The operators work in place, so the checks build on each other: 2 + 3 = 5, times 2 is
        // 10, minus 3 is 7. Only the left bag changes; b still holds 3. A zero in the right bag
        // still creates its entry in the left one.
        var sum = a + b;
        Assert.Same(a, sum);
        Assert.Equal(5m, a.GetStatus(StatusItem.atk));
        Assert.True(a.ContainStat(StatusItem.def));
        Assert.Equal(3m, b.GetStatus(StatusItem.atk));

        Assert.Equal(10m, (a * 2m).GetStatus(StatusItem.atk));
        Assert.Equal(7m, (a - b).GetStatus(StatusItem.atk));
        // Adding a bag to itself reads and writes one map at the same time, and must double the
        // value from 7 to 14.
        Assert.Equal(14m, a.AddStatus(a).GetStatus(StatusItem.atk));
    }

    [Fact]
    public void The_formatter_frames_values_by_their_stat_row()
    {
        // The row of atk gives the "%" and the cut from 12.5 to 12; hp gives the "x" and one
        // decimal. Without a row the value keeps its own scale, as in 1.50. Highlighting wraps the
        // number alone and leaves sign and unit outside the tags. A stat without a description
        // shows just its value.
        var cases = new (Func<string> format, string expected)[]
        {
            (() => StatFormatter.GetFormattedValue(StatusItem.atk, 12.5m, "+"), "+12%"),
            (() => StatFormatter.GetFormattedValue(StatusItem.hp, 3m), "x3.0"),
            (() => StatFormatter.GetFormattedValue(StatusItem.shield, 1.50m), "1.50"),
            (() => StatFormatter.GetFormattedValue((StatData?)null, -4m), "-4"),
            (() => StatFormatter.HighliteValue(7), "<b><color=#FF9248>7</color></b>"),
            (() => StatFormatter.GetFormattedHighliteValue(StatusItem.atk, 12.5m, "+"), "+<b><color=#FF9248>12</color></b>%"),
            (() => StatFormatter.ToDescription(StatusItem.atk, 5m, false, "", "!"), "ATK 5%!"),
            (() => StatFormatter.ToDescription(StatusItem.atk, 5m), "ATK <b><color=#FF9248>5</color></b>%"),
            (() => StatFormatter.ToDescription(StatusItem.atk, 5m, 9m, false, "", "a", "b"), "ATK 5%a"),
            (() => StatFormatter.ToDescription(StatusItem.shield, 2.5m), "2.5"),
            (() => StatFormatter.ToAdjacentOptionDescription(StatusItem.atk, 5m, false), "Beside: ATK 5%"),
            (() => StatFormatter.ToAdjacentOptionDescription(StatusItem.hp, 3m, false), "HP x3.0"),
        };
        Assert.All(cases, c => Assert.Equal(c.expected, c.format()));
    }

    /// <summary>
    /// A minimal model for the nesting test. It has a plain field beside the bag, so the bag is
    /// exported as one member of a larger object.
    /// </summary>
    private sealed class BagHolder : JsonDataBase
    {
        public string? name;
        public StatValue? stats;
    }
}
