using Newtonsoft.Json;

namespace tovask;

/// <summary>
/// The text a record of a stored save was last written as, kept with what it was written from: a few whole numbers
/// and one reference. While they are all the same, the record is written again as that text (the run is saved after
/// every turn, and most of its records do not change between turns). The numbers must be everything the record's
/// text is made of, so the text is the one writing the record anew would give. Only the stored saves' compact writer
/// keeps and replays texts; any other writer gets the record written anew. Main thread (the saves are).
/// </summary>
internal sealed class KeptJson
{
    // The text in a buffer of its own, used again when the record is written anew (a changed record makes no text).
    private char[]? _text;
    private int _textLength;
    private int[] _key = Array.Empty<int>();
    private int _keyLength;
    private object? _reference;

    // Whether a text was kept (the buffers may be made ahead, empty).
    private bool _kept;

    /// <summary>Writes the kept text when <paramref name="key"/> and <paramref name="reference"/> are what it was
    /// written from; false (nothing written) otherwise.</summary>
    public bool TryWrite(JsonWriter writer, ReadOnlySpan<int> key, object? reference)
    {
        if (!_kept || _text == null || writer is not CompactJsonWriter compact || !ReferenceEquals(reference, _reference) || !key.SequenceEqual(_key.AsSpan(0, _keyLength)))
        {
            return false;
        }

        compact.WriteRawValue(_text.AsSpan(0, _textLength));
        return true;
    }

    /// <summary>Starts writing the record anew; answers where its text begins (-1 for a writer that keeps none).</summary>
    public static int Begin(JsonWriter writer) => writer is CompactJsonWriter compact ? compact.BeginValue() : -1;

    /// <summary>Keeps the text written since <paramref name="start"/> with what it was written from.</summary>
    public void Keep(JsonWriter writer, int start, ReadOnlySpan<int> key, object? reference)
    {
        if (start < 0 || writer is not CompactJsonWriter compact)
        {
            return;
        }

        // The text's buffer has room to spare, a quarter of the text or twice the last buffer: a record written anew is
        // often a little longer than the last one (another item in the same place, one more option or modifier). The
        // numbers' buffer is made anew only for more numbers.
        var text = compact.SpanFrom(start);
        if (_text == null || _text.Length < text.Length)
        {
            _text = new char[Math.Max(text.Length + (text.Length / 4), (_text?.Length ?? 0) * 2)];
        }

        text.CopyTo(_text);
        _textLength = text.Length;
        if (_key.Length < key.Length)
        {
            _key = new int[key.Length];
        }

        key.CopyTo(_key);
        _keyLength = key.Length;
        _reference = reference;
        _kept = true;
    }

    /// <summary>
    /// Makes the buffers room for a text of <paramref name="textLength"/> characters and <paramref name="keyLength"/>
    /// numbers ahead of its first <see cref="Keep"/>; what is kept, if anything, stays as it is.
    /// </summary>
    public void Reserve(int textLength, int keyLength)
    {
        if (_text == null || _text.Length < textLength)
        {
            var text = new char[textLength];
            _text?.AsSpan(0, _textLength).CopyTo(text);
            _text = text;
        }

        if (_key.Length < keyLength)
        {
            var key = new int[keyLength];
            _key.AsSpan(0, _keyLength).CopyTo(key);
            _key = key;
        }
    }
}
