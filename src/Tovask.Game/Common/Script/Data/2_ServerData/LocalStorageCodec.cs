using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// The stored form of a data block or of the repository in the key-value store: the JSON text as UTF-8, through the
/// data cipher's pass-through mode, as standard padded Base64; in the store a long text is followed by spaces (see
/// <see cref="StoredLength"/>), which <see cref="Decode"/> reads past as JSON does. An empty key means "not stored": every operation is then
/// a no-op. A save or delete is committed to disk at once (with the other writes of an open store batch, when one is
/// open). Main thread (the key-value store is).
/// </summary>
internal static class LocalStorageCodec
{
    public static string Encode(JObject data) => Encode(data.WriteTo);

    /// <summary>The stored form of the JSON that <paramref name="write"/> writes (one value), the same as
    /// <see cref="Encode(JObject)"/> of the object it describes, without the store's padding (the cloud save sends
    /// this).</summary>
    public static string Encode(Action<JsonWriter> write) => Write(write, null)!;

    // Writes the value; answers its stored form, or with a key sets that form under the key instead (as UTF-8 bytes,
    // without making the text).
    private static string? Write(Action<JsonWriter> write, string? storeKey)
    {
        // The run is saved after every turn: the text goes to a compact writer kept for the thread (the same text as a
        // text writer's), and its UTF-8 bytes to a pooled buffer encoded from there (the cipher's pass-through mode
        // leaves bytes as they are).
        var writer = t_writer is { } kept && !t_writing ? kept : null;
        if (writer == null)
        {
            writer = t_writer == null ? new CompactJsonWriter(KeptWriterChars) : new CompactJsonWriter();
            t_writer ??= writer;
        }

        var isKept = ReferenceEquals(writer, t_writer);
        t_writing |= isKept;
        try
        {
            writer.Reset();
            try
            {
                write(writer);
            }
            catch (CompactJsonWriter.UnsupportedTokenException)
            {
                return EncodeThroughText(write, storeKey);
            }

            writer.CloseOpen();
            return Finish(writer.Written, storeKey);
        }
        finally
        {
            if (isKept)
            {
                t_writing = false;
                if (writer.Capacity > MaxKeptJson)
                {
                    t_writer = null;
                }
            }
        }
    }

    // What the compact writer refuses (a comment, a constructor), through a text writer, the form the save had before.
    private static string? EncodeThroughText(Action<JsonWriter> write, string? storeKey)
    {
        var json = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(json) { Formatting = Formatting.None })
        {
            write(writer);
        }

        return Finish(json.ToString(), storeKey);
    }

    private static string? Finish(ReadOnlySpan<char> json, string? storeKey)
    {
        if (storeKey == null)
        {
            return ToStored(json);
        }

        // The same bytes as the stored text: the JSON's UTF-8 bytes (with the spaces of StoredLength after them) as
        // standard padded Base64. The UTF-8 goes to one buffer and its Base64 to another (the vectorised encoder needs
        // them apart; encoding in place runs a byte at a time). Both are kept for the next save (the shared array pool
        // lets its arrays go at a full collection, and the turn's save after one would make them anew); a save inside a
        // save takes pooled ones.
        var kept = !t_finishing;
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        var utf8Size = Utf8.GetMaxByteCount(json.Length) + PaddingStep;
        var utf8 = kept ? Grown(ref t_utf8, utf8Size) : pool.Rent(utf8Size);
        byte[]? base64 = null;
        t_finishing |= kept;
        try
        {
            var jsonLength = Utf8.GetBytes(json, utf8);
            var length = StoredLength(jsonLength);
            utf8.AsSpan(jsonLength, length - jsonLength).Fill((byte)' ');
            var base64Size = System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(length);
            base64 = kept ? Grown(ref t_base64, base64Size) : pool.Rent(base64Size);
            if (System.Buffers.Text.Base64.EncodeToUtf8(utf8.AsSpan(0, length), base64, out _, out var written) != System.Buffers.OperationStatus.Done)
            {
                throw new InvalidOperationException("The save's buffer is too small for its Base64 form.");
            }

            KeyValueStore.SetUtf8String(storeKey, base64.AsSpan(0, written));
            return null;
        }
        finally
        {
            if (kept)
            {
                t_finishing = false;
                if (utf8.Length > MaxKeptBytes)
                {
                    t_utf8 = null;
                    t_base64 = null;
                }
            }
            else
            {
                pool.Return(utf8);
                if (base64 != null)
                {
                    pool.Return(base64);
                }
            }
        }
    }

    /// <summary>The kept buffer, grown (to at least twice its size, and never below <see cref="KeptRoomBytes"/>) when it
    /// is smaller than <paramref name="size"/>.</summary>
    private static byte[] Grown(ref byte[]? kept, int size)
    {
        if (kept == null || kept.Length < size)
        {
            kept = new byte[Math.Max(Math.Max(size, (kept?.Length ?? 0) * 2), KeptRoomBytes)];
        }

        return kept;
    }

    /// <summary>
    /// The UTF-8 length a JSON text of <paramref name="jsonLength"/> bytes is stored with in the device store: a text
    /// longer than <see cref="PaddedAbove"/> is followed by spaces up to a whole number of <see cref="PaddingStep"/>
    /// (JSON allows white space after the value, so it reads back the same). A value that long is held on overflow
    /// pages, and SQLite rewrites a value of the same length in place, writing to its log only the pages whose bytes
    /// changed (after a turn one or two), where a value whose length changed is written out whole with the pages freed
    /// and taken for it (seven or eight). The run is saved after every turn and its text changes length in most turns;
    /// padded, its length changes only when it grows past a step.
    /// </summary>
    internal static int StoredLength(int jsonLength) =>
        jsonLength <= PaddedAbove ? jsonLength : (jsonLength + PaddingStep - 1) / PaddingStep * PaddingStep;

    /// <summary>Texts longer than this (in UTF-8 bytes) are padded: a shorter value fits on its page.</summary>
    internal const int PaddedAbove = 1024;

    /// <summary>The step padded texts are stored in: three kilobytes, whose Base64 is four (one page of the store).</summary>
    internal const int PaddingStep = 3072;

    private static string ToStored(ReadOnlySpan<char> json)
    {
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(json.Length));
        try
        {
            var length = Utf8.GetBytes(json, bytes);
            return Convert.ToBase64String(bytes, 0, length);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static readonly UTF8Encoding Utf8 = new(false);

    // A writer whose buffer grew past this (a very large save) is not kept for the next one.
    private const int MaxKeptJson = 1 << 20;

    // Kept buffers past this (a very large save) are not kept for the next one.
    private const int MaxKeptBytes = 4 << 20;

    // The room the kept buffers are first made with: a run's save grows as its run goes on (its items, cards and
    // modifiers), and buffers grown one doubling at a time made each step anew in whatever frame saved past it (52 kB in
    // the frame of a battle's first perk card). This holds a save of 85,000 characters; past it they double.
    internal const int KeptRoomBytes = 256 << 10;

    // The characters the thread's kept writer is first made with, for the same reason.
    internal const int KeptWriterChars = 64 << 10;

    [ThreadStatic]
    private static CompactJsonWriter? t_writer;

    [ThreadStatic]
    private static byte[]? t_utf8;

    [ThreadStatic]
    private static byte[]? t_base64;

    [ThreadStatic]
    private static bool t_finishing;

    // True while the kept writer is in use (a save written from inside another one gets a writer of its own).
    [ThreadStatic]
    private static bool t_writing;

    /// <summary>The JSON object of a stored value; raises on text that is not Base64 of UTF-8 JSON of an object.</summary>
    public static JObject Decode(string stored)
    {
        Aes.Decrypt(Convert.FromBase64String(stored), Aes.Type.None, out var bytes);
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        return JObject.Parse(text);
    }

    /// <summary>Stores what <paramref name="write"/> writes, as <see cref="Save(string, Func{JObject})"/> stores the object it describes.</summary>
    public static void Save(string key, Action<JsonWriter> write)
    {
        if (key.Length > 0)
        {
            Write(write, key);
            KeyValueStore.Commit();
        }
    }

    /// <summary>Sets what <paramref name="write"/> writes under <paramref name="key"/> in its stored form, as
    /// <see cref="Save(string, Action{JsonWriter})"/> does, without committing (the open batch commits it).</summary>
    public static void Set(string key, Action<JsonWriter> write)
    {
        if (key.Length > 0)
        {
            Write(write, key);
        }
    }

    public static void Save(string key, Func<JObject> export)
    {
        if (key.Length > 0)
        {
            Write(export().WriteTo, key);
            KeyValueStore.Commit();
        }
    }

    /// <summary>The suffix of the key an unreadable value is kept under, so that no later save writes over it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// Decodes the value under <paramref name="key"/> and imports it; false when a stored value could not be read. A
    /// corrupt value, or an import that fails, is logged as the error <paramref name="warning"/> builds from the error's
    /// message, and the value is kept under the key with <see cref="UnreadableSuffix"/> (the next save of the block
    /// writes a new value under the key itself).
    /// </summary>
    public static bool Load(string key, Action<JObject> import, Func<string, string> warning)
    {
        if (key.Length == 0)
        {
            return true;
        }

        var stored = KeyValueStore.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(stored))
        {
            return true;
        }

        try
        {
            import(Decode(stored));
            return true;
        }
#pragma warning disable CA1031 // A broken save must never stop the game; it is reported and kept for inspection.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error(warning(ex.Message) + "; the value is kept as " + key + UnreadableSuffix + ".");
            KeyValueStore.SetString(key + UnreadableSuffix, stored);
            KeyValueStore.Commit();
            return false;
        }
    }

    public static bool Has(string key) => key.Length > 0 && KeyValueStore.HasKey(key);

    public static void Delete(string key)
    {
        if (key.Length > 0)
        {
            KeyValueStore.DeleteKey(key);
            KeyValueStore.Commit();
        }
    }
}
