/*
 * Pins down the byte formats of the project's Aes class and the key handling of DataCipher. Simple
 * mode is checked by round trips and against the openssl command line, Default mode by taking its
 * text envelope apart and altering it, and None by object identity. Failures differ by mode: a bad
 * envelope makes Decrypt return false and hand back the input, while broken Simple cipher text
 * throws. The global:: prefix marks the project's class, as System.Security.Cryptography has an
 * Aes too.
 */
using System.Security.Cryptography;
using System.Text;

namespace tovask.Tests.Game.Foundation;

public class AesTests
{
    private static readonly byte[] Plain = Encoding.UTF8.GetBytes("id\tname\n1\t검\n");

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Simple_round_trips_and_pads_to_whole_blocks(int length)
    {
        var plain = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        var cipher = global::Aes.Encrypt(plain, global::Aes.Type.Simple);

        // Padding is always added, so 0 and 15 bytes fill one block of 16, while a full block
        // needs a second one just for padding.
        Assert.Equal(((length / 16) + 1) * 16, cipher.Length); // 16 plain bytes give 32
        Assert.True(global::Aes.Decrypt(cipher, global::Aes.Type.Simple, out var back));
        Assert.Equal(plain, back);
    }

    [Fact]
    public void None_passes_the_same_bytes_through()
    {
        Assert.Same(Plain, global::Aes.Encrypt(Plain, global::Aes.Type.None));
        Assert.True(global::Aes.Decrypt(Plain, global::Aes.Type.None, out var back));
        Assert.Same(Plain, back);
    }

    [Fact]
    public void Envelope_has_timestamp_base64_and_lower_case_sha256()
    {
        var envelope = Encoding.UTF8.GetString(global::Aes.Encrypt(Plain, global::Aes.Type.Default));
        // Base64 contains no colon, so splitting gives exactly the three fields.
        var parts = envelope.Split(':');

        Assert.Equal(3, parts.Length);
        Assert.True(long.TryParse(parts[0], out _));
        Assert.Matches("^[0-9a-f]{64}$", parts[2]);
        // The hash covers the Base64 text, the salt and the timestamp, in that order and without
        // the colons. Changing the order would make existing envelopes unreadable.
        var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(parts[1] + global::Aes.Salt + parts[0])));
        Assert.Equal(expected, parts[2]);
        Assert.True(global::Aes.Decrypt(Encoding.UTF8.GetBytes(envelope), global::Aes.Type.Default, out var back));
        Assert.Equal(Plain, back);
    }

    public static TheoryData<int> EnvelopeParts => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(EnvelopeParts))]
    public void Any_changed_character_or_an_upper_case_hash_is_refused_with_the_input_unchanged(int part)
    {
        var parts = Encoding.UTF8.GetString(global::Aes.Encrypt(Plain, global::Aes.Type.Default)).Split(':');
        var text = parts[part];
        // Swaps the last character for 1, or for 2 if it is already 1, so the text differs
        // whatever it ended with.
        var changed = text[..^1] + (text[^1] == '1' ? '2' : '1');
        var candidates = new List<string[]> { Replace(parts, part, changed) };
        if (part == 2)
        {
            // The same hash value in capitals must fail as well, so the comparison is by exact
            // text.
            candidates.Add(Replace(parts, 2, parts[2].ToUpperInvariant()));
        }

        foreach (var candidate in candidates)
        {
            var input = Encoding.UTF8.GetBytes(string.Join(':', candidate));
            Assert.False(global::Aes.Decrypt(input, global::Aes.Type.Default, out var result));
            // On refusal the out value is the caller's own array, not a copy, null or half-decoded
            // data.
            Assert.Same(input, result);
        }
    }

    [Theory]
    [InlineData("no separators at all")]
    [InlineData("1:2")]
    public void Envelope_with_fewer_than_three_parts_is_refused(string text)
    {
        var input = Encoding.UTF8.GetBytes(text);
        Assert.False(global::Aes.Decrypt(input, global::Aes.Type.Default, out var result));
        Assert.Same(input, result);
        // A type value outside the enum is refused with false and does not throw.
        Assert.False(global::Aes.Decrypt(input, (global::Aes.Type)7, out _));
    }

    [Fact]
    public void Broken_cipher_text_raises_for_the_caller_to_handle()
    {
        // 15 bytes are not a whole block. ThrowsAny also accepts subclasses of
        // CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => global::Aes.Decrypt(new byte[15], global::Aes.Type.Simple, out _));
    }

    [OpenSslFact]
    public void Simple_mode_matches_openssl_with_a_pbkdf2_sha1_key_and_iv()
    {
        // OpenSSL prints the 32 derived bytes as hex pairs with colons between them. Without the
        // colons that is 64 characters: the first 32 are the 16-byte key, the rest the IV.
        var derived = Encoding.ASCII.GetString(OpenSsl.Run(
            Array.Empty<byte>(),
            "kdf", "-keylen", "32", "-kdfopt", "digest:SHA1",
            "-kdfopt", "hexpass:" + Convert.ToHexString(Encoding.UTF8.GetBytes(global::Aes.DefaultKey)),
            "-kdfopt", "hexsalt:" + Convert.ToHexString(Encoding.UTF8.GetBytes(global::Aes.Salt)),
            "-kdfopt", "iter:1000", "PBKDF2")).Trim().Replace(":", string.Empty, StringComparison.Ordinal);
        var key = derived[..32];
        var iv = derived[32..64];

        var theirs = OpenSsl.Run(Plain, "enc", "-aes-128-cbc", "-K", key, "-iv", iv, "-nosalt");
        var ours = global::Aes.Encrypt(Plain, global::Aes.Type.Simple);

        // Key and IV both come from the password and salt, so the output is repeatable and can be
        // compared byte for byte.
        Assert.Equal(theirs, ours);
        Assert.Equal(Plain, OpenSsl.Run(ours, "enc", "-d", "-aes-128-cbc", "-K", key, "-iv", iv, "-nosalt"));
    }

    [Fact]
    public void The_derived_key_is_derived_once_per_password_and_salt_and_matches_a_fresh_derivation()
    {
        var first = DataCipher.GetKey("password-one-15", "salt-of-eighteen-1");

        // Same checks for the identical object, which shows that the second call reused the stored
        // key instead of running the derivation again.
        Assert.Same(first, DataCipher.GetKey("password-one-15", "salt-of-eighteen-1"));
        Assert.Same(global::Aes.CurrentKey, global::Aes.CurrentKey);
        var fresh = DataCipher.Derive("password-one-15", "salt-of-eighteen-1");
        Assert.Equal(fresh.Key.ToArray(), first.Key.ToArray());
        Assert.Equal(fresh.Vector.ToArray(), first.Vector.ToArray());
        // The salts differ only in their last character, so a cache looking at the password alone
        // would return the first key here.
        var otherSalt = DataCipher.GetKey("password-one-15", "salt-of-eighteen-2");
        Assert.NotEqual(first.Key.ToArray(), otherSalt.Key.ToArray());
        var plain = Encoding.UTF8.GetBytes("id\n1\n");
        Assert.ThrowsAny<CryptographicException>(() => DataCipher.Decrypt(DataCipher.Encrypt(plain, first), otherSalt));
    }

    private static string[] Replace(string[] parts, int index, string value)
    {
        // Works on a copy because the caller builds several candidates from one array. Changed in
        // place, the upper-case candidate would be made from the already altered hash.
        var copy = (string[])parts.Clone();
        copy[index] = value;
        return copy;
    }
}
