/*
 * Pins the exact results of the static Util helpers for text, links, hashes, colours, enums,
 * arrays and files. The tests call Util directly and compare with literal results, so a changed
 * separator, letter case or rounding there fails a test here. The parameter parser keeps its
 * result in static state between calls, so its test reads the values after parsing and then resets
 * them. The file test writes below a temporary directory of its own and removes it at the end.
 */
using System.Text;
using tovask.Engine;

namespace tovask.Tests.Game.Foundation;

public class UtilTextTests
{
    /// <summary>
    /// White space around the text is accepted, but empty text is not. "QUJ" fails because three
    /// characters are no whole group of four, and "QU=D" because padding may stand only at the end.
    /// </summary>
    [Theory]
    [InlineData("QUJD", true)]
    [InlineData("QUI=", true)]
    [InlineData("QQ==", true)]
    [InlineData("  QUJD  ", true)]
    [InlineData("", false)]
    [InlineData("{\"a\":1}", false)]
    [InlineData("not base64 QUJD", false)] // only the tail is a valid quantum
    [InlineData("QUJ", false)]
    [InlineData("QU=D", false)]
    public void Base64_validity_covers_the_whole_text(string text, bool expected) =>
        Assert.Equal(expected, Util.IsValidBase64String(text));

    [Fact]
    public void Base64_decode_checks_before_decoding()
    {
        Assert.Equal("검사", Util.Base64Decode(Util.Base64Encode("검사", Encoding.UTF8), Encoding.UTF8));
        // The junk before the valid tail must raise the helper's own message, so the check has to
        // cover the whole text before any decoding.
        var error = Assert.Throws<FormatException>(() => Util.Base64Decode("junk QUJD", Encoding.UTF8));
        Assert.Equal("Not valid base64 string", error.Message);
    }

    /// <summary>
    /// The limit is a weight of 10, not a count of characters. Ten digits fit, and so do five
    /// Hangul syllables at a weight of two each. The dots are added on top of the limit, not
    /// counted in it.
    /// </summary>
    [Theory]
    [InlineData("0123456789", "0123456789")]
    [InlineData("0123456789A", "0123456789...")]
    [InlineData("가나다라마", "가나다라마")]
    [InlineData("가나다라마바", "가나다라마...")]
    public void Long_texts_are_cut_by_weight(string text, string expected) => Assert.Equal(expected, Util.CutLongText(text));

    /// <summary>
    /// The separator is "?" for an address without a query and "&amp;" for one that has a query
    /// already. A space is written as %20, not as "+".
    /// </summary>
    [Theory]
    [InlineData("https://a.test/p", "k", "v", "https://a.test/p?k=v")]
    [InlineData("https://a.test/p?x=1", "k", "v", "https://a.test/p?x=1&k=v")]
    [InlineData("https://a.test/p", "a&b", "c=d e", "https://a.test/p?a%26b=c%3Dd%20e")]
    public void Url_append_escapes_key_and_value(string url, string key, string value, string expected) =>
        Assert.Equal(expected, Util.GeturlAppend(url, key, value));

    [Fact]
    public void Mail_link_escapes_subject_and_body()
    {
        Assert.Equal(
            "mailto:help@tovask.test?subject=Hi%20%26%20bye&body=line1%0Aline2%3F",
            Util.BuildMailLink("help@tovask.test", "Hi & bye", "line1\nline2?"));
    }

    /// <summary>
    /// A value starts after the first "=", so "a=x==" gives "x==". A trailing "&amp;" is tolerated,
    /// but a part without "=" or a repeated key fails the whole text, and the pair read before it
    /// is not kept either.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", true, "1", "2")]
    [InlineData("a=x==&b=", true, "x==", "")]
    [InlineData("a=1&", true, "1", null)]
    [InlineData("a=1&b", false, null, null)]
    [InlineData("a=1&a=2", false, null, null)]
    public void Parse_data_answers_false_for_broken_input(string param, bool ok, string? a, string? b)
    {
        Assert.Equal(ok, Util.ParseData(param));
        Assert.Equal(a, Util.GetParseData("a"));
        Assert.Equal(b, Util.GetParseData("b"));
        Util.ResetParseData();
        Assert.Null(Util.GetParseData("a"));
    }

    [Fact]
    public void Scrambler_round_trips_with_the_build_key()
    {
        var scrambled = Util.GetPlainToEnc64("player#1234 검");
        // Differing from the plain Base64 of the same text shows that the scrambler does more than
        // encode.
        Assert.NotEqual(Util.Base64Encode("player#1234 검", Encoding.UTF8), scrambled);
        Assert.Equal("player#1234 검", Util.GetEnc64ToPlain(scrambled));
        Assert.Equal(string.Empty, Util.GetPlainToEnc64(null));
    }

    [Fact]
    public void Hashes_and_pass_through_encryption()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Util.MD5("abc"));
        // A Hangul syllable hashes like "?", which is what ASCII encoding turns it into before the
        // hash is taken.
        Assert.Equal(Util.MD5("?"), Util.MD5("검"));
        Assert.Equal(
            Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.Unicode.GetBytes("ab" + global::Aes.Salt))),
            Util.SHA256Hash("ab"));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("{}")), Util.Encrypt("{}"));
        Assert.Equal("{}", Util.Decrypt(Util.Encrypt("{}")));
    }

    /// <summary>
    /// Empty text gives white. Six digits are opaque and eight carry alpha in the last pair, but at
    /// ten digits the extra ones are ignored and alpha stays 1.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("F800080", 15 / 255f, 128 / 255f, 0f, 128 / 255f)] // seven digits get a leading 0 and carry alpha
    [InlineData("FF80001122", 1f, 128 / 255f, 0f, 1f)]
    public void Hex_colours(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Util.hexToColor(hex));

    [Theory]
    [InlineData("FFF")]
    [InlineData("GG0000")]
    public void Bad_hex_colours_fail(string hex) => Assert.ThrowsAny<FormatException>(() => Util.hexToColor(hex));

    [Fact]
    public void Colour_to_hex_truncates_channels()
    {
        // 0.5 * 255 is 127.5, which is cut to 127 (7F); rounding would give 80.
        Assert.Equal("FF7F00FF", Util.ColorToHex(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal(new Color(0f, 0x12 / 255f, 0x34 / 255f, 1f), Util.hexToColor(0x1234));
    }

    [Fact]
    public void Enum_parsing()
    {
        Assert.Equal(Rarity.Epic, Util.Parse<Rarity>("epic"));
        Assert.Equal(Rarity.Rare, Util.Parse<Rarity>("1"));
        Assert.False(Util.TryParse<Rarity>("nope", out var none));
        Assert.Equal(Rarity.Common, none);
        Assert.False(Util.TryParse<Rarity>("", out _));
        Assert.False(Util.TryParse<Rarity>(null, out _));
        // The type argument is checked before the text: empty text answers false for an enum but
        // throws for int.
        Assert.Throws<ArgumentException>(() => Util.TryParse<int>("", out _));
        Assert.Equal("Input is undefined", Assert.Throws<ArgumentException>(() => Util.Parse<Rarity>("")).Message);
        Assert.Equal("Generic Type 'T' must be an Enum", Assert.Throws<ArgumentException>(() => Util.Parse<int>("1")).Message);
    }

    [Fact]
    public void Sub_strings_arrays_and_identifiers()
    {
        Assert.Equal("bcd", Util.SubStringB("abcdef", 1, 3));
        Assert.Equal(string.Empty, Util.SubStringB(null, 0, 3));
        // The start index is the last argument: 1 makes the slice begin at the second element.
        Assert.Equal(new[] { 2, 3 }, Util.ArraySlice(new[] { 1, 2, 3, 4 }, 2, 1));
        Assert.Equal(new[] { 1, 2, 3 }, Util.ArrayConcat(new[] { 1 }, new[] { 2, 3 }));
        Assert.Equal(new[] { 7, 7 }, Util.ArrayCreate(2, 7));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Util.GetUniqueID());
    }

    [Fact]
    public void Length_prefixed_file_and_nested_directories()
    {
        var root = Path.Combine(Path.GetTempPath(), "tovask-util-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both kinds of slash separate directories, and missing parents are created on the
            // way.
            Util.CreateDirectory(root + "/a\\b/c");
            Assert.True(Directory.Exists(Path.Combine(root, "a", "b", "c")));
            var file = Path.Combine(root, "f.bin");
            Util.CreateFile(file, new string('x', 200));
            var bytes = File.ReadAllBytes(file);
            // The low seven bits of 200 are 0x48, and the continuation bit makes them 0xC8; the
            // remaining 1 follows as 0x01. With 200 one-byte characters the file has 202 bytes.
            Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[..2]); // 200 as two 7-bit groups
            Assert.Equal(202, bytes.Length);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
