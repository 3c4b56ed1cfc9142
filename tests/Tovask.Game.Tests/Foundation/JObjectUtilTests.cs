/*
 * Pins down how JObjectUtil reads loosely typed JSON and turns tab-separated text into JSON or
 * objects. The read tests share one parsed object whose members each stand for a kind of value:
 * fractions, numbers in text, out-of-range numbers, nulls and nested JSON. They show that the
 * typed readers differ in rounding and in what they answer for a null or unusable value, so one
 * cannot be swapped for another unnoticed.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Foundation;

[Collection("Global")]
public class JObjectUtilTests
{
    private static readonly JObject Data = JObject.Parse("""
        {
          "f": 3.9, "nf": -3.9, "t": "12", "yes": true, "big": 1e12, "abc": "abc", "obj": { "a": 1 }, "nul": null,
          "huge": 1e40, "nhuge": -1e40, "half": 2.5, "half2": 3.5, "five": 5, "word": "TRUE",
          "objText": "{\"a\":2}", "arr": [ { "a": 1 }, { "a": 2 } ], "mixed": [ { "a": 1 }, 3 ], "ints": [ 1, "2", 3.0 ],
          "badInts": [ 1, "x" ], "iso": "2024-01-02T03:04:05Z", "digits": "20240102030405"
        }
        """);

    /// <summary>
    /// Fractions are cut toward zero (3.9 gives 3, -3.9 gives -3), true counts as 1 and 1e12 stops
    /// at int.MaxValue; unreadable text, an object, a null and an absent name all give the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("f", 3)]
    [InlineData("nf", -3)]
    [InlineData("t", 12)]
    [InlineData("yes", 1)]
    [InlineData("big", int.MaxValue)]
    [InlineData("abc", -1)]
    [InlineData("obj", -1)]
    [InlineData("nul", -1)]
    [InlineData("absent", -1)]
    public void GetInt_truncates_clamps_and_falls_back(string name, int expected) =>
        Assert.Equal(expected, JObjectUtil.GetInt(Data, name, -1));

    /// <summary>
    /// 1e40 is far above decimal's limit of about 7.9e28, so a plain cast to decimal would overflow
    /// instead of reaching the long limits.
    /// </summary>
    [Theory]
    [InlineData("huge", long.MaxValue)]
    [InlineData("nhuge", long.MinValue)]
    [InlineData("nf", -3L)]
    [InlineData("abc", 7L)]
    public void GetLong_clamps_values_beyond_the_decimal_range(string name, long expected) =>
        Assert.Equal(expected, JObjectUtil.GetLong(Data, name, 7));

    [Fact]
    public void Generic_reads_use_the_library_conversions()
    {
        // Halves go to the even neighbour here, 2.5 to 2 and 3.5 to 4, whereas GetInt cuts the
        // fraction off.
        Assert.Equal(2, JObjectUtil.Get<int>(Data, "half"));
        Assert.Equal(4, JObjectUtil.Get<int>(Data, "half2"));
        Assert.True(JObjectUtil.GetBoolean(Data, "word"));
        Assert.True(JObjectUtil.GetBoolean(Data, "five"));
        Assert.Equal(3.9m, JObjectUtil.GetDecimal(Data, "f"));
        Assert.Equal(-1f, JObjectUtil.GetFloat(Data, "obj", -1f));
        // A null that is present is answered as null; only an absent name brings the default.
        Assert.Null(JObjectUtil.GetString(Data, "nul", "default"));
        Assert.Equal("default", JObjectUtil.GetString(Data, "absent", "default"));
        Assert.Equal("5", JObjectUtil.GetString(Data, "five"));
        Assert.Null(JObjectUtil.Get(Data, "nul"));
    }

    [Fact]
    public void Objects_lists_and_dates()
    {
        // The very token inside Data is answered, so changing the result would change the shared
        // data of the other tests.
        Assert.Same(Data["obj"], JObjectUtil.GetJSONObject(Data, "obj"));
        Assert.Equal(2, (int)JObjectUtil.GetJSONObject(Data, "objText")!["a"]!);
        Assert.Null(JObjectUtil.GetJSONObject(Data, "arr"));
        Assert.Null(JObjectUtil.GetJSONObject(Data, "abc"));
        Assert.Equal(2, JObjectUtil.GetJSONList(Data, "arr").Count);
        // One element that is not an object empties the whole result; in the same way one bad
        // number makes GetIntList answer null.
        Assert.Empty(JObjectUtil.GetJSONList(Data, "mixed"));
        Assert.Empty(JObjectUtil.GetJSONList(Data, "absent"));
        Assert.Equal(new[] { 1, 2, 3 }, JObjectUtil.GetIntList(Data, "ints"));
        Assert.Null(JObjectUtil.GetIntList(Data, "badInts"));
        Assert.Null(JObjectUtil.GetIntList(Data, "obj"));

        var fallback = new DateTime(2000, 1, 1);
        // DateTime equality compares ticks and not Kind, so this checks the clock value only.
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), JObjectUtil.GetDateTime(Data, "iso", fallback));
        Assert.Equal(fallback, JObjectUtil.GetDateTime(Data, "digits", fallback)); // not a general date text
        Assert.Equal(fallback, JObjectUtil.GetDateTime(Data, "nul", fallback));
    }

    [Fact]
    public void Tsv_to_json_writes_numbers_and_truth_values_bare_and_keeps_quoted_tabs()
    {
        var json = JObjectUtil.TsvToJson("id\tflag\tname\tnote\n12\tTRUE\tsword\t\"a\tb\"\n");
        var rows = JArray.Parse(json!);

        Assert.Equal(12, (int)rows[0]["id"]!);
        Assert.True((bool)rows[0]["flag"]!);
        Assert.Equal("sword", (string)rows[0]["name"]!);
        Assert.Equal("\"a\tb\"", (string)rows[0]["note"]!);
        Assert.Null(JObjectUtil.TsvToJson(null));
        // A tab inside quotes does not split, the quotes stay in the field, two tabs in a row give
        // an empty field, and the trailing carriage return is dropped.
        Assert.Equal(new[] { "a", "\"x\ty\"", "", "b" }, JObjectUtil.SplitQuotedLine("a\t\"x\ty\"\t\tb\r"));
        Assert.Equal("a\\\\b\\\"", JObjectUtil.Escape("a\\b\""));
    }

    [Fact]
    public void Tsv_to_json_failures()
    {
        // A header with no rows after it is an error here, while TsvToObjects answers an empty
        // list for the same text.
        Assert.Equal("Must have header line.", Assert.Throws<FormatException>(() => JObjectUtil.TsvToJson("id\tname\n")).Message);

        var lines = new List<string>();
        using (Log.Capture(e => lines.Add(e.Text)))
        {
            var error = Assert.Throws<FormatException>(() => JObjectUtil.TsvToJson("id\tname\n1\ta\tb\n"));
            Assert.Equal("Field count must match header count.", error.Message);
        }

        // Both lines are logged before the exception leaves, with the fields joined by slashes:
        // two headers against three fields.
        Assert.Contains("Error Header: id/name", lines);
        Assert.Contains("Error Field: 1/a/b", lines);
    }

    public sealed class Row
    {
        public int Id { get; set; }

        public string? Name { get; set; }

        public Rarity Grade { get; set; }

        public float? Rate { get; set; }
    }

    [Fact]
    public void Tsv_to_objects_and_to_object()
    {
        var rows = JObjectUtil.TsvToObjects<Row>("ID\tname\n1\tsword\nx\tshield\n");
        // The header "ID" matches Id despite its case, and "x", which is no number, leaves Id at 0
        // without losing the row.
        Assert.Equal(new[] { 1, 0 }, rows.Select(r => r.Id));
        Assert.Equal("shield", rows[1].Name);
        Assert.Empty(JObjectUtil.TsvToObjects<Row>("id\tname\n"));
        Assert.Equal("TSV 파일에 헤더가 없습니다.", Assert.Throws<FormatException>(() => JObjectUtil.TsvToObjects<Row>("")).Message);

        // Text is converted to the property's type: "epic" finds Rarity.Epic whatever the case,
        // "0.5" fills a nullable float, and empty text leaves Name null.
        var row = JObjectUtil.ToObject<Row>(new Dictionary<string, string> { ["Id"] = "4", ["Grade"] = "epic", ["Rate"] = "0.5", ["Name"] = "" });
        Assert.Equal(4, row.Id);
        Assert.Equal(Rarity.Epic, row.Grade);
        Assert.Equal(0.5f, row.Rate);
        Assert.Null(row.Name);
    }
}
