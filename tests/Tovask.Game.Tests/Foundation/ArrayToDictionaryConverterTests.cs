/*
 * Runs ArrayToDictionaryConverter through Newtonsoft.Json by reading and writing a Holder whose
 * field carries the converter attribute, so the attribute arguments and both directions are tested
 * together.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Foundation;

public class ArrayToDictionaryConverterTests
{
    public sealed class Entry
    {
        public int id { get; set; }

        public string? name { get; set; }
    }

    public sealed class Holder
    {
        /// <summary>
        /// The trailing argument goes to the converter's constructor and names the member whose
        /// value becomes the dictionary key.
        /// </summary>
        [JsonConverter(typeof(ArrayToDictionaryConverter<int, Entry>), "id")]
        public Dictionary<int, Entry> entries = new();
    }

    [Fact]
    public void Arrays_become_dictionaries_keyed_by_the_named_member_and_write_back_as_arrays()
    {
        var holder = JsonConvert.DeserializeObject<Holder>("""{ "entries": [ { "id": 3, "name": "a" }, { "id": 1, "name": "b" }, { "id": 3, "name": "c" } ] }""")!;

        // The ids 3, 1, 3 leave two keys in first-seen order: the last entry overwrites the value
        // under 3 without moving that key.
        Assert.Equal(new[] { 3, 1 }, holder.entries.Keys);
        Assert.Equal("c", holder.entries[3].name); // a later value with the same key replaces the earlier one

        var json = JObject.Parse(JsonConvert.SerializeObject(holder));
        Assert.Equal(JTokenType.Array, json["entries"]!.Type);
        Assert.Equal(new[] { 3, 1 }, json["entries"]!.Select(e => (int)e["id"]!));
    }

    [Theory]
    [InlineData("""{ "entries": { "7": { "id": 7, "name": "x" } } }""", 1)]
    [InlineData("""{ "entries": null }""", 0)]
    public void Objects_read_as_dictionaries_and_null_as_empty(string text, int count)
    {
        var holder = JsonConvert.DeserializeObject<Holder>(text)!;
        Assert.Equal(count, holder.entries.Count);
    }
}
