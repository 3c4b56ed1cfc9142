/*
 * Checks how TSVRow turns sheet text into rows and how its typed getters read cells. A test either
 * parses a literal sheet with FromTsv, or wraps one text with Cell as column "c" and calls a
 * getter, often with a default that a parsed value could not be mistaken for. Tests about missing
 * columns or bad numbers hand a SheetFaults to FromTsv; the rows of that sheet report into it, and
 * the test then compares what it collected.
 */
namespace tovask.Tests.Game.Tables;

public class TsvRowTests
{
    /// <summary>
    /// Joins cells in the order mData lists them, so expected strings pin column order too. A
    /// column without a cell is left out, while an empty cell shows as "b=".
    /// </summary>
    private static string Rows(IEnumerable<TSVRow> rows) =>
        string.Join(" | ", rows.Select(r => string.Join(",", r.mData.Select(p => p.Key + "=" + p.Value))));

    /// <summary>
    /// The first line that is not blank is the header, and a header alone gives no rows. A line of
    /// two spaces still counts as a row. A short row lacks the key ("id=5"), a surplus cell is
    /// dropped, a repeated header name keeps the last cell ("id=2"), and quotes are plain text that
    /// does not protect a tab.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a\tb", "")]
    [InlineData("\n\na\tb\r\n\r\n", "")]
    [InlineData("a\tb\r\n1\t2\r\n\r\n3\t4\r\n", "a=1,b=2 | a=3,b=4")]
    [InlineData("a\tb\n1\t2\n\n3\t4", "a=1,b=2 | a=3,b=4")]
    [InlineData("a\tb\r1\t2\r\r3\t4\r", "a=1,b=2 | a=3,b=4")]
    [InlineData("id\tname\n5", "id=5")]
    [InlineData("id\tname\n5\tx\ty", "id=5,name=x")]
    [InlineData("id\tid\n1\t2", "id=2")]
    [InlineData("v\n  ", "v=  ")]
    [InlineData("a\tb\n\"q\t\"", "a=\"q,b=\"")]
    [InlineData("\uFEFFid\tname\n7\tx", "id=7,name=x")]
    [InlineData("a\tb\n12\t0\n1\t0\n12\t\n12\t00", "a=12,b=0 | a=1,b=0 | a=12,b= | a=12,b=00")]
    public void Sheets_split_into_rows_by_the_header(string text, string expected)
    {
        Assert.Equal(expected, Rows(TSVRow.FromTsv(text)));
    }

    [Fact]
    public void A_byte_order_mark_does_not_hide_the_first_column()
    {
        TSVRow row = TSVRow.FromTsv("\uFEFFid\tname\n7\tx")[0];
        // If the mark stayed in the header name, "id" would not be found and GetInt would answer
        // its default 0, so the 7 proves the lookup.
        Assert.Equal(7, row.GetInt("id"));
    }

    [Fact]
    public void Missing_cells_are_null_and_empty_cells_are_empty()
    {
        // The row "5", tab, tab holds three cells, the last two empty, so "empty" is present and
        // "missing" is not. Get keeps that difference, but GetString gives its default for an
        // empty cell.
        TSVRow row = TSVRow.FromTsv("id\tname\tempty\n5\t\t")[0];
        Assert.Null(row.Get("missing"));
        Assert.Equal(string.Empty, row.Get("empty"));
        Assert.False(row.Contains("missing"));
        Assert.Equal("dflt", row.GetString("empty", "dflt"));
        // Header names are not trimmed: a column titled "id" with a trailing space is not found as
        // "id".
        Assert.Null(TSVRow.FromTsv("id \n1")[0].Get("id"));
    }

    /// <summary>
    /// The sheets cover a full row, a short row, a column the header lacks, and a doubled name with
    /// both cells or only the first filled. Doubled names matter because a column fixed to one
    /// position could pick another cell than the name does.
    /// </summary>
    [Theory]
    [InlineData("id\tname\tv\n1\tx\t5", "v")]
    [InlineData("id\tname\tv\n1\tx", "v")]
    [InlineData("id\tname\tv\n1\tx\t5", "gone")]
    [InlineData("id\tv\tv\n1\t2\t3", "v")]
    [InlineData("id\tv\tv\n1\t2", "v")]
    public void A_column_found_once_for_the_sheet_reads_as_its_name_does(string sheet, string name)
    {
        // Two collectors keep the reports of the two ways of reading apart, so they can be
        // compared as well as the values.
        var byName = new SheetFaults("90_test");
        var byColumn = new SheetFaults("90_test");
        TSVRow nameRow = TSVRow.FromTsv(sheet, byName)[0];
        TSVRow columnRow = TSVRow.FromTsv(sheet, byColumn)[0];

        Assert.Equal(nameRow.Get(name), columnRow.Get(columnRow.Header.Column(name)));
        Assert.Equal(byName.MissingColumns().Select(f => f.ToString()), byColumn.MissingColumns().Select(f => f.ToString()));
    }

    [Fact]
    public void Every_missing_column_is_reported_once_in_the_order_first_asked_however_many_rows_ask_in_turn()
    {
        var faults = new SheetFaults("90_test");
        // The second row has no cell for "v", but the header names that column, so it must not be
        // reported as missing.
        List<TSVRow> rows = TSVRow.FromTsv("id\tv\n1\t2\n3\n5\t6", faults);
        // Makes twelve distinct names, "gonex" up to "gone" with twelve x's. Three rows ask for
        // each, so 36 reads must leave twelve reports. "grade" is asked for as well and must stay
        // out of the list, although the header lacks it.
        string[] asked = Enumerable.Range(1, 12).Select(i => "gone" + new string('x', i)).ToArray();
        foreach (TSVRow row in rows)
        {
            foreach (string name in asked.Concat(new[] { "v", "grade" }))
            {
                row.Get(name);
            }
        }

        Assert.Equal(asked, faults.MissingColumns().Select(f => f.Column));
    }

    [Fact]
    public void A_probe_reads_the_cell_and_leaves_a_column_the_sheet_lacks_unrecorded()
    {
        var faults = new SheetFaults("90_test");
        TSVRow row = TSVRow.FromTsv("id\tv\n1", faults)[0];

        // Probe answers null both for a short row and for an unknown column. Unlike Get, it leaves
        // no missing-column report, which the empty list below confirms.
        Assert.Equal("1", row.Probe(row.Header.Column("id")));
        Assert.Null(row.Probe(row.Header.Column("v")));
        Assert.Null(row.Probe(row.Header.Column("gone")));
        Assert.Empty(faults.MissingColumns());

        // A row built from a dictionary follows that dictionary's comparer, so "ID" finds the cell
        // stored under "id".
        var anyCase = new TSVRow(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["id"] = "4" });
        Assert.Equal("4", anyCase.Probe(anyCase.Header.Column("ID")));
    }

    [Fact]
    public void Columns_are_found_by_their_text_whichever_string_asks()
    {
        string[] columns = Enumerable.Range(0, 40).Select(i => "c" + i).ToArray();
        var header = new TsvHeader(columns);
        // The second round repeats every lookup, hits and misses alike, so an answer that changed
        // after the first asking would show.
        for (int round = 0; round < 2; round++)
        {
            for (int j = 0; j < columns.Length; j++)
            {
                Assert.Equal(j, header.IndexOf(columns[j]));
                // A fresh string with equal characters is a different object, so this fails if the
                // lookup relies on reference identity.
                Assert.Equal(j, header.IndexOf(new string(columns[j].AsSpan())));
                Assert.Equal(-1, header.IndexOf("gone" + j));
            }
        }
    }

    [Fact]
    public void A_column_of_another_sheet_is_read_by_its_name()
    {
        // "v" is the first column here but the second in the sheet read below. Reading by position
        // would give "1"; the expected "5" shows that the name decides. The hand-built row must
        // obey the same rule.
        TsvColumn other = TSVRow.FromTsv("v\tid\n9\t1")[0].Header.Column("v");
        Assert.Equal("5", TSVRow.FromTsv("id\tv\n1\t5")[0].Get(other));
        Assert.Equal("7", Cell("7").Get(TSVRow.FromTsv("c\n1")[0].Header.Column("c")));
    }

    [Fact]
    public void Numbered_column_names_are_formed_as_their_pattern_says_in_any_order()
    {
        var columns = new NumberedColumns("skill_{0}", "skill_{0}_cool");
        // The numbers jump about, include zero and a negative, and ask for 3 twice, so a name may
        // not depend on earlier calls. The second argument picks the pattern by position: -2 with
        // 1 gives "skill_-2_cool".
        foreach (int n in new[] { 3, 1, 64, 0, 65, -2, 3 })
        {
            Assert.Equal("skill_" + n, columns.Name(n, 0));
            Assert.Equal("skill_" + n + "_cool", columns.Name(n, 1));
        }
    }

    private static TSVRow Cell(string text) => new(new Dictionary<string, string> { ["c"] = text });

    /// <summary>
    /// Spaces around the number and a leading sign are accepted. A fraction, a thousands comma, an
    /// empty cell and a value above the int maximum of 2147483647 all fall back to the default -1.
    /// </summary>
    [Theory]
    [InlineData(" 7 ", 7)]
    [InlineData("-3", -3)]
    [InlineData("+4", 4)]
    [InlineData("1.5", -1)]
    [InlineData("", -1)]
    [InlineData("1,000", -1)]
    [InlineData("99999999999", -1)]
    public void Integers(string text, int expected) => Assert.Equal(expected, Cell(text).GetInt("c", -1));

    /// <summary>
    /// A comma is taken as a thousands separator and not as a decimal point, so "1,5" reads as 15.
    /// </summary>
    [Theory]
    [InlineData("1e3", 1000f)]
    [InlineData("1,5", 15f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("x", -1f)]
    public void Floats(string text, float expected) => Assert.Equal(expected, Cell(text).GetFloat("c", -1f));

    /// <summary>
    /// Exponents are refused here, unlike for floats, so "1e3" gives the default -1, while a
    /// trailing minus is accepted. Decimal equality ignores scale, so 0.10 would equal 0.1; the
    /// next test checks scale.
    /// </summary>
    [Theory]
    [InlineData("1e3", "-1")]
    [InlineData("1,234.5", "1234.5")]
    [InlineData("5-", "-5")]
    [InlineData(" 0.10 ", "0.10")]
    public void Decimals(string text, string expected) =>
        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), Cell(text).GetDecimal("c", -1m));

    [Theory]
    [InlineData("150")]
    [InlineData("007")]
    [InlineData("0")]
    [InlineData("999999999999999999")]
    [InlineData("1234567890123456789")]
    [InlineData("-10")]
    [InlineData("1.50")]
    public void Decimal_cells_keep_the_value_and_scale_of_the_invariant_parse(string text)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Compares text because 1.50 and 1.5 are equal as decimals but print differently.
        Assert.Equal(decimal.Parse(text, inv).ToString(inv), Cell(text).GetDecimal("c", -1m).ToString(inv));
    }

    /// <summary>
    /// The default is true, so only a cell really read as false can give false. "0" comes out true,
    /// which shows that digits are not read as booleans.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("1", true)]
    [InlineData("0", true)]
    [InlineData("yes", true)]
    public void Booleans_read_only_words(string text, bool expected) => Assert.Equal(expected, Cell(text).GetBoolean("c", true));

    [Theory]
    [InlineData("Boss", UnitTypes.Boss)]
    [InlineData("boss", UnitTypes.Boss)]
    [InlineData("2", UnitTypes.Enemy)]
    [InlineData("Nobody", UnitTypes.None)]
    public void Enumerations_read_names_in_any_case_or_numbers(string text, UnitTypes expected) =>
        Assert.Equal(expected, Cell(text).GetValue("c", UnitTypes.None));

    [Fact]
    public void Dates_keep_their_clock_time()
    {
        // DateTime equality compares the clock value and not its Kind, so this proves only that
        // the time is not shifted.
        Assert.Equal(new DateTime(2024, 1, 31, 23, 59, 59), Cell("2024-01-31 23:59:59").GetDateTime("c"));
        Assert.Equal(default, Cell("not a date").GetDateTime("c"));
    }

    /// <summary>
    /// A trailing separator leaves an empty piece that reads as 0, so "1/2/" has three entries. A
    /// cell of spaces is one unreadable piece and gives 0, but an empty cell gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("1/2/", "1,2,0")]
    [InlineData(" 3 / x ", "3,0")]
    [InlineData("7", "7")]
    [InlineData("  ", "0")]
    [InlineData("", "")]
    public void Int_lists_keep_every_piece(string text, string expected) =>
        Assert.Equal(expected, string.Join(",", Cell(text).GetIntList("c")));

    [Fact]
    public void Other_lists_follow_their_element_rule()
    {
        // Float lists are stricter than GetFloat: the comma makes the piece unreadable, so it is 0
        // and not 15.
        Assert.Equal(new[] { 0f }, Cell("1,5").GetFloatList("c"));
        Assert.Equal(new[] { 1.5, 2 }, Cell("1.5;2").GetDoubleList("c", ';'));
        Assert.Equal(new[] { true, false, false }, Cell("TRUE/no/false").GetBooleanList("c"));
        Assert.Equal(new[] { "a", "b c", "" }, Cell(" a / b c /").GetStringList("c"));
        Assert.Equal(new[] { 5L, 0L }, Cell("5;x").GetLongList("c", ';'));
        Assert.Empty(Cell("").GetStringList("c"));
        Assert.Empty(new TSVRow(new Dictionary<string, string>()).GetIntList("c"));
    }

    [Fact]
    public void Cells_read_as_numbers_that_hold_none_are_reported_once_with_line_id_and_column_and_keep_the_default()
    {
        var faults = new SheetFaults("90_test");
        var rows = TSVRow.FromTsv("id\tlevel\tprice\tcosts\tnote\r\n\r\n7\t2O\t1x\t3;q;;4\tfree text\r\n8\t5\t\t\t\n", faults);

        Assert.Equal(new[] { 3, 4 }, rows.Select(r => r.Line));
        Assert.Equal(0, rows[0].GetInt("level"));
        Assert.Equal(0, rows[0].GetInt("level")); // read twice, reported once
        Assert.Equal(2.5m, rows[0].GetDecimal("price", 2.5m));
        // Both "q" and the empty piece become 0, but only "q" is reported. Empty cells and absent
        // columns likewise give the default without an entry in Faults.
        Assert.Equal(new[] { 3, 0, 0, 4 }, rows[0].GetIntList("costs", ';'));
        Assert.Equal("free text", rows[0].GetString("note"));
        Assert.Equal(5, rows[1].GetInt("level"));
        Assert.Equal(9, rows[1].GetInt("price", 9));
        Assert.Equal(0, rows[1].GetInt("absent"));

        Assert.Equal(new[]
        {
            "90_test line 3 (id 7) column level: '2O' is not a number; the reader takes its default",
            "90_test line 3 (id 7) column price: '1x' is not a number; the reader takes its default",
            "90_test line 3 (id 7) column costs: 'q' is not a number; the reader takes its default",
        }, faults.Faults.Select(f => f.ToString()));
        Assert.Equal(0, TSVRow.FromTsv("id\tlevel\n7\t2O\n")[0].GetInt("level")); // nobody listening: still the default
    }
}
