/*
 * Holds CompactJsonWriter to the output of Newtonsoft's JsonTextWriter. A test describes a
 * document as an action on a JsonWriter; the same action runs once through StoredThroughTextWriter
 * and once through LocalStorageCodec.Encode, and the two Base64 texts must be equal. Because the
 * expected text comes from the library at run time, a new case needs only a new action, not a
 * hand-written result. The codec keeps its writer between calls, so several tests encode
 * repeatedly or from inside another save.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Foundation;

/// <summary>The stored saves' writer must write exactly what a text writer writes, value for value.</summary>
public sealed class CompactJsonWriterTests
{
    /// <summary>The stored form of the text a text writer writes: what every save held before the compact writer.</summary>
    internal static string StoredThroughTextWriter(Action<JsonWriter> write)
    {
        // The text is read only after the JsonTextWriter is disposed, since disposing closes any
        // array or object the action left open. The encoding replaces a lone surrogate with U+FFFD
        // instead of throwing.
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            write(writer);
        }

        return Convert.ToBase64String(new UTF8Encoding(false).GetBytes(text.ToString()));
    }

    /// <summary>A value as the device store holds it, without the spaces that pad a long one: the codec's stored form.</summary>
    internal static string WithoutStorePadding(string stored) =>
        Convert.ToBase64String(Convert.FromBase64String(stored).AsSpan().TrimEnd((byte)' '));

    /// <summary>
    /// Each row is a label and an action. An action has to be repeatable, as it runs once for the
    /// expected text and again for the tested one.
    /// </summary>
    public static TheoryData<string, Action<JsonWriter>> Values() => new()
    {
        { "integers", w => Array(w, () =>
            {
                // The values sit where the number of digits or the 32-bit range changes. The int
                // cast below keeps the lower 32 bits, so 4294967295 goes in again as -1 and
                // 4294967296 as 0.
                foreach (var n in new long[] { 0, 9, 10, -1, -9, -10, 99, 100, 9999, 10000, 99999, 4294967295, 4294967296, -4294967296, long.MaxValue })
                {
                    w.WriteValue(n);
                    w.WriteValue((int)n);
                }

                w.WriteValue(int.MaxValue);
                w.WriteValue(int.MinValue);
                w.WriteValue(uint.MaxValue);
                w.WriteValue(long.MinValue);
                w.WriteValue(ulong.MaxValue);
                w.WriteValue((short)-7);
                w.WriteValue((ushort)7);
                w.WriteValue((byte)255);
                w.WriteValue((sbyte)-128);
                w.WriteValue((int?)null);
                w.WriteValue((long?)5);
                // Nine times ulong.MaxValue fits no built-in integer type, and the cast to object
                // picks the overload that has to find the type at run time.
                w.WriteValue((object)(new BigInteger(ulong.MaxValue) * 9));
            }) },
        { "floating point", w => Array(w, () =>
            {
                // Whole numbers get ".0" appended, and from 1e15 on the text switches to exponent
                // form, hence the pairs on both sides of that limit. NaN and the infinities come
                // out as quoted strings.
                foreach (var d in new[] { 0d, -0d, 1d, -2.5, 0.1, 1e21, 1e-7, 123456789012345678d, 1e14, 999999999999999d, 1e15, -1e15, -999999999999999d, -7d, 9007199254740993d, double.MaxValue, double.Epsilon, double.NaN, double.PositiveInfinity, double.NegativeInfinity })
                {
                    w.WriteValue(d);
                }

                foreach (var f in new[] { 0f, 3f, 0.3f, 1e10f, -1e-10f, float.MaxValue, float.NaN, float.NegativeInfinity })
                {
                    w.WriteValue(f);
                }

                // A decimal keeps its scale, so 1.50m is written with both decimals.
                foreach (var m in new[] { 0m, 1m, 1.50m, -0.001m, 79228162514264337593543950335m, decimal.MinValue })
                {
                    w.WriteValue(m);
                }

                w.WriteValue((double?)null);
            }) },
        { "texts and names", w => Object(w, () =>
            {
                w.WritePropertyName("plain");
                w.WriteValue("토바스크 \U0001F409 ✓");
                // Besides quotes, backslashes and control characters, the text writer also escapes
                // U+0085, U+2028 and U+2029.
                w.WritePropertyName("needs \"escapes\"\\\t\n\r\f\b\u0001\u001f\u007f\u0085\u2028\u2029");
                // By default <, & and the single quote stay as they are. The lone surrogate tests
                // that both paths end in the same replacement bytes.
                w.WriteValue("\"q\" \\ \u0000 <tag> & 'a' \ud800 lone");
                // Passing false writes the name between quotes without looking for characters to
                // escape.
                w.WritePropertyName("raw name", false);
                w.WriteValue('"');
                w.WritePropertyName("null text");
                w.WriteValue((string?)null);
                w.WritePropertyName("empty");
                w.WriteValue(string.Empty);
            }) },
        { "whole-number names", w => Object(w, () =>
            {
                foreach (var name in new[] { 0, 7, -42, 11001002, int.MinValue, int.MaxValue })
                {
                    // WriteNumberName gets whichever writer the action was handed, so it has to
                    // work for a JsonTextWriter as well as for the compact one.
                    CompactJsonWriter.WriteNumberName(w, name);
                    w.WriteValue(name);
                }

                w.WritePropertyName("nested");
                w.WriteStartObject();
                CompactJsonWriter.WriteNumberName(w, 5);
                w.WriteStartArray();
                w.WriteEndArray();
                w.WriteEndObject();
            }) },
        { "other values", w => Array(w, () =>
            {
                w.WriteValue(true);
                w.WriteValue(false);
                w.WriteNull();
                w.WriteUndefined();
                // The kind decides the ending: UTC gives a Z, an unspecified kind gives nothing,
                // and the DateTimeOffset further down gives +09:00.
                w.WriteValue(new DateTime(2026, 12, 28, 4, 5, 6, 789, DateTimeKind.Utc));
                w.WriteValue(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Unspecified));
                w.WriteValue(new DateTimeOffset(2026, 5, 6, 7, 8, 9, TimeSpan.FromHours(9)));
                w.WriteValue(new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"));
                w.WriteValue(TimeSpan.FromMinutes(75.5));
                w.WriteValue(new Uri("https://example.invalid/a b?c=\"d\""));
                w.WriteValue(new byte[] { 0, 1, 2, 250 });
                w.WriteValue((byte[]?)null);
                // The text goes out unchanged as one value, so the writer adds the commas around
                // it but no quotes or escapes.
                w.WriteRawValue("{\"kept\":1}");
                w.WriteValue((object)3.5f);
            }) },
        { "nesting", w =>
            {
                w.WriteStartObject();
                w.WritePropertyName("a");
                w.WriteStartArray();
                w.WriteStartArray();
                w.WriteEndArray();
                w.WriteStartObject();
                w.WriteEndObject();
                w.WriteStartObject();
                w.WritePropertyName("b");
                w.WriteStartArray();
                w.WriteValue(1);
                w.WriteStartObject();
                w.WritePropertyName("c");
                w.WriteNull();
                // WriteEnd closes whatever is innermost: here the object holding "c", and on the
                // next call the array under "b".
                w.WriteEnd();
                w.WriteEnd();
                w.WriteEndObject();
                w.WriteEndArray();
                w.WritePropertyName("raw");
                w.WriteStartArray();
                w.WriteValue(1);
                // WriteRaw leaves the writer's state alone, so the comma is part of the text. The
                // array becomes [1,2,3], with the comma before 3 added by the writer.
                w.WriteRaw(",2");
                w.WriteValue(3);
                w.WriteEndArray();
                w.WritePropertyName("open");
                w.WriteStartArray();
                w.WriteValue("left open: closed as the text writer closes it");
            } },
        { "tokens", w => JToken.Parse(
            "{\"n\":[1,-2.0,3.25,1E+300,\"x\\u0002\",true,null,{\"deep\":[[],{}]}],\"date\":\"2026-12-28T04:05:06Z\",\"big\":123456789012345678901234567890}")
            .WriteTo(w) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Writes_every_kind_of_value_as_the_text_writer_does(string kind, Action<JsonWriter> write)
    {
        // The label is there to name the row in the test results.
        _ = kind;
        Assert.Equal(StoredThroughTextWriter(write), LocalStorageCodec.Encode(write));
    }

    [Fact]
    public void Names_written_again_as_the_same_strings_come_out_as_the_first_time_in_one_save_and_the_next()
    {
        // The writer keeps a name's written form once it met the same string twice; a name made anew each time is
        // never kept. Escaped names, names sharing a slot and names written unescaped go through the same saves, and
        // more names kept (each written twice in a row) than the writer has entries, so that kept forms give their
        // entries up to other names by turns.
        var names = new[] { "plain", "quote\"d", "line\nbreak", "\u2028sep", string.Empty, "id" };
        // ToArray matters: the rounds and both saves then see the same string objects. A lazy
        // sequence would build new strings on each pass, and no name would ever be met twice as
        // the same object.
        var many = Enumerable.Range(0, 3000).Select(i => "member" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        Action<JsonWriter> write = w => Object(w, () =>
        {
            for (var round = 0; round < 4; round++)
            {
                foreach (var name in names)
                {
                    w.WritePropertyName(name);
                    w.WriteValue(round);
                }

                foreach (var name in many)
                {
                    w.WritePropertyName(name);
                    w.WriteValue(round);
                    w.WritePropertyName(name);
                    w.WriteValue(-round);
                }

                // Joined anew in every round, so this string object never comes back.
                w.WritePropertyName("made" + round.ToString(CultureInfo.InvariantCulture));
                w.WriteValue(round);
                w.WritePropertyName("raw", false);
                w.WriteValue(round);
            }
        });

        var expected = StoredThroughTextWriter(write);
        Assert.Equal(expected, LocalStorageCodec.Encode(write));
        // The second call starts with the names kept by the first one, so a stale or mixed-up
        // entry would show here.
        Assert.Equal(expected, LocalStorageCodec.Encode(write));
    }

    [Fact]
    public void Escapes_exactly_the_characters_the_text_writer_escapes()
    {
        // Every UTF-16 code unit, in one long text (as a value and as a name, across the writer's growing buffer) and in
        // short texts of their own (names are short).
        var all = new StringBuilder(0x10000);
        // The counter is an int because a char would wrap from 0xFFFF to 0 and never end the loop.
        for (var c = 0; c <= 0xFFFF; c++)
        {
            all.Append((char)c);
        }

        var text = all.ToString();
        Action<JsonWriter> write = w => Object(w, () =>
        {
            w.WritePropertyName(text);
            w.WriteValue(text);
            for (var c = 0; c <= 0xFFFF; c++)
            {
                // The character comes last in the name and first in the value, so escapes are
                // tried at both ends of a short text.
                w.WritePropertyName("k" + (char)c);
                w.WriteValue((char)c + "v");
            }
        });

        var writer = new CompactJsonWriter();
        write(writer);
        var plain = new StringWriter(CultureInfo.InvariantCulture);
        using (var textWriter = new JsonTextWriter(plain))
        {
            write(textWriter);
        }

        // The texts are compared before any UTF-8 encoding, which would turn different lone
        // surrogates into the same U+FFFD and hide a difference.
        Assert.Equal(plain.ToString(), writer.Written.ToString());
    }

    [Fact]
    public void A_value_the_writer_refuses_is_stored_as_the_text_writer_writes_it_and_the_kept_writer_stays_usable()
    {
        Action<JsonWriter> withComment = w => Object(w, () =>
        {
            w.WritePropertyName("a");
            w.WriteValue(1);
            // The comment is what the compact writer refuses; the stored text must still contain
            // it.
            w.WriteComment("kept");
        });

        Assert.Equal(StoredThroughTextWriter(withComment), LocalStorageCodec.Encode(withComment));

        // A save written while another one is being written (from inside its writer) gets a writer of its own.
        string? inner = null;
        Action<JsonWriter> outer = w => Object(w, () =>
        {
            w.WritePropertyName("outer");
            // Runs while the outer object is half written. The action sets inner twice, first for
            // the expected text and then within Encode, so the value checked below comes from the
            // truly nested call.
            inner = LocalStorageCodec.Encode(new JObject { ["inner"] = 2 });
            w.WriteValue(1);
        });
        Assert.Equal(StoredThroughTextWriter(outer), LocalStorageCodec.Encode(outer));
        Assert.Equal(StoredThroughTextWriter(w => new JObject { ["inner"] = 2 }.WriteTo(w)), inner);
        // A plain value afterwards shows that neither the refusal nor the nesting left anything
        // behind in the kept writer.
        Assert.Equal(StoredThroughTextWriter(w => w.WriteValue(5)), LocalStorageCodec.Encode(w => w.WriteValue(5)));
    }

    private static void Array(JsonWriter writer, Action body)
    {
        writer.WriteStartArray();
        body();
        writer.WriteEndArray();
    }

    private static void Object(JsonWriter writer, Action body)
    {
        writer.WriteStartObject();
        body();
        writer.WriteEndObject();
    }
}
