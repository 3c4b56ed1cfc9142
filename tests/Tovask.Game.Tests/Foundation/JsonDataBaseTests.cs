/*
 * Checks how a JsonDataBase model takes in JSON, writes it out and is copied. ImportJson replaces
 * the contents of collections and UpdateJson merges into them. Both work in two passes: the
 * collection pass comes first and removes the members it handles from the caller's JObject, then
 * the field pass reads what remains. The tests therefore look at the model, at the identity of
 * kept instances and at the JObject passed in, since a change to the order of the passes or to
 * instance reuse would show there.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Foundation;

public class JsonDataBaseTests
{
    /// <summary>
    /// Three slots and two keyed entries, so that a test can tell replaced, kept and removed items
    /// apart; the third slot sets no tags.
    /// </summary>
    private static Loadout Sample()
    {
        var model = new Loadout
        {
            name = "alpha",
            level = 3,
            rarity = Rarity.Rare,
            slots = new List<Slot>
            {
                new() { id = 1, label = "x", tags = { 1 } },
                new() { id = 2, label = "y", tags = { 2 } },
                new() { id = 3, label = "z" },
            },
        };
        model.byKey[1] = new Slot { id = 1, label = "one" };
        model.byKey[2] = new Slot { id = 2, label = "two" };
        return model;
    }

    [Fact]
    public void Replace_swaps_collections_and_leaves_unmentioned_members_alone()
    {
        var model = Sample();
        var keep = model.byKey[2];
        // Names are matched without regard to case ("Slots" fills slots), and the keys of counts
        // may be an enum name or its number: "epic" and "1" give Epic and Rare.
        var data = JObject.Parse("""
            {
              "level": 9,
              "name": null,
              "Slots": [ { "id": 7, "label": "a" }, { "id": 8, "label": "b" } ],
              "byKey": { "2": { "label": "TWO" }, "3": { "id": 3 } },
              "counts": { "epic": 4, "1": 2 },
              "words": null,
              "renamed": 5
            }
            """);

        Assert.True(model.ImportJson(data));

        Assert.Equal(9, model.level);
        Assert.Equal("alpha", model.name); // null ignored
        Assert.Equal(Rarity.Rare, model.rarity); // not mentioned
        Assert.Equal(new[] { 7, 8 }, model.slots!.Select(s => s.id));
        // Key 1 is missing from the data and is removed, 2 is updated in its existing instance and
        // 3 is added.
        Assert.Equal(new[] { 2, 3 }, model.byKey.Keys.Order());
        Assert.Same(keep, model.byKey[2]);
        Assert.Equal("TWO", model.byKey[2].label);
        Assert.Equal(2, model.byKey[2].id); // replace into the kept instance leaves unmentioned members
        Assert.Equal(4, model.counts[Rarity.Epic]);
        Assert.Equal(2, model.counts[Rarity.Rare]);
        Assert.NotNull(model.words);
        Assert.Empty(model.words!); // absent list with a JSON null becomes an empty list
        Assert.Equal(5, model.Renamed);
        Assert.Equal(7, model.ignored);

        // The collection pass took its members out of the caller's object; the rest stays for the field pass.
        Assert.Null(data["Slots"]);
        Assert.Null(data["byKey"]);
        Assert.Null(data["counts"]);
        Assert.NotNull(data["level"]);
        Assert.NotNull(data["words"]);
    }

    [Fact]
    public void Merge_updates_known_items_in_place_appends_new_ones_and_keeps_the_rest()
    {
        var model = Sample();
        var first = model.slots![0];
        var data = JObject.Parse("""
            {
              "slots": [ { "id": 1, "label": "X", "tags": [ 9, 9 ] }, { "id": 5, "label": "new", "tags": [ 5 ] } ],
              "byKey": { "2": { "label": "TWO" }, "3": { "id": 3 } }
            }
            """);

        Assert.True(model.UpdateJson(data));

        // Items are matched by id: 1 is updated where it stands, 2 and 3 stay although the data
        // does not name them, and 5 goes to the end.
        Assert.Equal(new[] { 1, 2, 3, 5 }, model.slots!.Select(s => s.id));
        Assert.Same(first, model.slots[0]);
        Assert.Equal("X", first.label);
        Assert.Equal(new[] { 1 }, first.tags); // nested list of a matched item stays as it was
        // Only a newly added item takes its nested list from the data; the matched item above
        // ignored its [ 9, 9 ].
        Assert.Equal(new[] { 5 }, model.slots[3].tags);
        Assert.Equal(new[] { 1, 2, 3 }, model.byKey.Keys.Order()); // merge removes nothing
        Assert.Equal("one", model.byKey[1].label);
        Assert.Equal("TWO", model.byKey[2].label);
    }

    [Fact]
    public void Lists_stored_in_a_dictionary_are_replaced_on_import_and_extended_on_merge()
    {
        var model = new Loadout();
        model.groups["a"] = new List<int> { 1, 2 };
        var kept = model.groups["a"];

        model.ImportJson(JObject.Parse("""{ "groups": { "a": [ 3 ] } }"""));
        // The list object survives the import and only its contents change, so references held
        // elsewhere stay valid.
        Assert.Same(kept, model.groups["a"]);
        Assert.Equal(new[] { 3 }, model.groups["a"]);

        model.UpdateJson(JObject.Parse("""{ "groups": { "a": [ 4 ], "b": [ 5 ] } }"""));
        Assert.Equal(new[] { 3, 4 }, model.groups["a"]);
        Assert.Equal(new[] { 5 }, model.groups["b"]);
    }

    [Fact]
    public void Field_pass_replaces_nested_models_and_fills_getter_only_collections_in_place()
    {
        var model = new Loadout { inner = new Inner { power = 1, note = "old" } };
        var before = model.inner;
        model.ReadOnlyList.Add(1);

        model.ImportJson(JObject.Parse("""{ "inner": { "power": 4 }, "ReadOnlyList": [ 2, 3 ] }"""));

        Assert.NotSame(before, model.inner);
        Assert.Equal(4, model.inner!.power);
        Assert.Null(model.inner.note); // a new instance, not a merge into the old one
        // The getter-only list is appended to even by ImportJson: 1 was there, 2 and 3 are added.
        // Importing the same data again would add them again.
        Assert.Equal(new[] { 1, 2, 3 }, model.ReadOnlyList);

        model.ImportJson(JObject.Parse("""{ "inner": null }"""));
        Assert.NotNull(model.inner);
    }

    [Fact]
    public void Field_pass_reads_known_members_among_large_unknown_ones_and_leaves_the_data_whole()
    {
        // A container's block often arrives as the whole account document: the other blocks are members it skips.
        var model = new Loadout();
        // "LEVEL" and "INNER" show that the field pass also ignores case, and "ignored" is named
        // here to prove that its value of 7 is not touched.
        var data = JObject.Parse("""
            {
              "userCharacters": [ { "id": 1, "level": 99 }, { "id": 2 } ],
              "LEVEL": 4,
              "INNER": { "power": 6, "note": "n" },
              "wealthInfos": { "gold": { "level": 50 } },
              "ignored": { "value": 1 },
              "emptyList": [],
              "ReadOnlyList": [ 8 ]
            }
            """);
        var before = data.ToString();

        Assert.True(model.UpdateJson(data));

        Assert.Equal(4, model.level);
        Assert.Equal(6, model.inner!.power);
        Assert.Equal("n", model.inner.note);
        Assert.Equal(7, model.ignored);
        Assert.Equal(new[] { 8 }, model.ReadOnlyList);

        // No collection member is named, so the caller's object stays exactly as it was.
        Assert.Equal(before, data.ToString());
    }

    [Fact]
    public void Export_writes_every_member_with_nulls_iso_dates_numeric_enums_and_plain_nested_models()
    {
        var model = Sample();
        model.created = new DateTime(2024, 1, 2, 3, 4, 5, 500, DateTimeKind.Utc);
        model.counts[Rarity.Epic] = 1;
        model.inner = new Inner { power = 2 };

        var json = model.ExportJson();
        var text = model.ToString();

        // A null member is written as a JSON null, which differs from the null answered by the
        // indexer further down, where the member is not written at all.
        Assert.Equal(JTokenType.Null, json["words"]!.Type);
        Assert.Equal(JTokenType.Null, json["expires"]!.Type);
        Assert.Equal(1, (int)json["rarity"]!);
        // Enum values are written as numbers but enum dictionary keys as names; the import accepts
        // both forms of key.
        Assert.Equal(1, (int)json["counts"]!["Epic"]!);
        Assert.Equal(2, (int)json["inner"]!["power"]!); // the nested model's own ExportJson is not called
        Assert.Null(json["inner"]!["overridden"]);
        Assert.Null(json["ignored"]);
        Assert.NotNull(json["renamed"]);
        Assert.Contains("\"created\":\"2024-01-02T03:04:05.5Z\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", text, StringComparison.Ordinal);

        // The same JSON imported back: nulls leave members alone, the date is the same instant.
        var copy = new Loadout { words = new List<string> { "keep" } };
        copy.ImportJson(JObject.Parse(text));
        Assert.Equal(model.created, copy.created.ToUniversalTime());
        // The text holds "words": null, because the model had no list, and a null does not clear
        // the list already in the copy.
        Assert.Equal(new[] { "keep" }, copy.words);
        Assert.Equal(new[] { 1, 2, 3 }, copy.slots!.Select(s => s.id));
        Assert.Equal(new[] { 1 }, copy.slots![0].tags);
    }

    [Theory]
    [InlineData("20240102030405")]
    [InlineData("2024-01-02 03:04:05")]
    [InlineData("2024-01-02T03:04:05Z")]
    [InlineData("2024-01-02T03:04:05")]
    [InlineData("2024/01/02 03:04:05")]
    public void Date_converter_reads_its_five_formats_as_universal_time(string text)
    {
        var model = new Loadout();
        model.ImportJson(new JObject { ["created"] = new JValue(text) }); // a JSON text, not a parsed date

        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), model.created);
        // Needed beside the comparison above, because DateTime equality ignores Kind and would
        // accept a local or unspecified time with the same ticks.
        Assert.Equal(DateTimeKind.Utc, model.created.Kind);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("20241302030405")]
    public void Date_converter_answers_the_minimum_date_for_unreadable_text(string text)
    {
        // Starting from the current time proves that the minimum date is really written:
        // unreadable text overwrites the member, unlike a null, which leaves it alone. The second
        // case fails on month 13.
        var model = new Loadout { created = DateTime.UtcNow };
        model.ImportJson(new JObject { ["created"] = new JValue(text) });
        Assert.Equal(DateTime.MinValue, model.created);
    }

    [Fact]
    public void Date_converter_falls_back_to_a_general_parse_and_writes_fourteen_digits()
    {
        // The fraction .25 fits none of the exact formats, so the general parse reads it as 250
        // milliseconds.
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, 250), DateTimeConverter.Parse("2024-01-02T03:04:05.25"));

        var text = Newtonsoft.Json.JsonConvert.SerializeObject(new DateTime(2024, 1, 2, 3, 4, 5), new DateTimeConverter());
        // The converter itself writes fourteen digits, while a model's ToString writes the ISO
        // form, so the two texts are not interchangeable.
        Assert.Equal("\"20240102030405\"", text);
    }

    [Fact]
    public void Instances_built_from_json_own_their_collections_and_assign_copies()
    {
        var a = new Loadout(JObject.Parse("""{ "slots": [ { "id": 1 } ], "words": [ "w" ] }"""));
        var b = new Loadout(JObject.Parse("""{ "slots": [ { "id": 2 } ] }"""));
        Assert.NotSame(a.slots, b.slots);
        Assert.Equal(1, a.slots!.Single().id);
        Assert.Equal(2, b.slots!.Single().id);

        var c = new Loadout();
        c.AssignFrom(a);
        Assert.Equal(a.ToString(), c.ToString());
        // The copy is deep: equal text, but separate slot instances, so editing one model leaves
        // the other's slots alone.
        Assert.NotSame(a.slots![0], c.slots![0]);
    }

    [Fact]
    public void Absent_data_changes_nothing_and_answers_false()
    {
        var model = Sample();
        var before = model.ToString();
        Assert.False(model.ImportJson(null));
        Assert.False(model.UpdateJson(null));
        Assert.Equal(before, model.ToString());
    }

    [Fact]
    public void A_key_that_does_not_convert_stops_the_import_with_an_error()
    {
        var model = Sample();
        // "x" cannot become an integer key, so the collection pass throws before the field pass
        // starts and "level": 4 is never applied.
        Assert.ThrowsAny<Exception>(() => model.ImportJson(JObject.Parse("""{ "level": 4, "byKey": { "x": { } } }""")));
        Assert.Equal(3, model.level); // the field pass never ran
    }

    [Fact]
    public void Member_table_is_built_once_per_class()
    {
        var a = new Loadout();
        var b = new Loadout();
        // The same reference for two instances shows that the table is shared by the class, so it
        // must not be altered through one model.
        Assert.Same(a.GetMembersCached(), b.GetMembersCached());
        Assert.Contains(a.GetMembersCached(), m => m.JsonName == "renamed");
        // ReadOnlyList is not in this table although an import fills it; that is why it is
        // appended to and stays in the caller's object.
        Assert.DoesNotContain(a.GetMembersCached(), m => m.JsonName == "ignored" || m.JsonName == "ReadOnlyList");
    }

    [Fact]
    public void Invoke_helpers_populate_plain_objects_and_ignore_absent_arguments()
    {
        var plain = new Dictionary<string, int>();
        JsonDataBase.InvokeImportJson(plain, JObject.Parse("""{ "a": 1 }"""));
        // A null target is passed over without an exception.
        JsonDataBase.InvokeUpdateJson(null, JObject.Parse("""{ "a": 1 }"""));
        Assert.Equal(1, plain["a"]);
        // Neither name equals "ABC" exactly, so both match only without case, and the first in
        // document order wins, giving 1.
        Assert.True(JsonDataBase.TryGetToken(JObject.Parse("""{ "Abc": 1, "abc": 2 }"""), "ABC", out var token));
        Assert.Equal(1, (int)token!);
    }
}
