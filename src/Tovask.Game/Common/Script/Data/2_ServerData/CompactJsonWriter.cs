using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;

namespace tovask;

/// <summary>
/// A JSON writer for the stored saves: writes exactly the text a <see cref="JsonTextWriter"/> with its default settings
/// and no indentation writes (the same separators, number forms and escapes), into a character buffer it keeps for the
/// next save, without the text writer's per-token state machine and with escaping only for a string that holds a
/// character to escape. Dates, identifiers, byte arrays and other rare values are written by a text writer of their
/// own, so their form is that writer's too. Comments, constructors and whitespace are refused with
/// <see cref="UnsupportedTokenException"/> (the caller then writes the whole value through a text writer).
/// One writer state (the buffer, the open containers, the separator and after-name flags) that every token method
/// advances, in two files: the tokens here, the member names and the written forms kept for them in
/// CompactJsonWriter.Names.cs.
/// </summary>
internal sealed partial class CompactJsonWriter : JsonWriter
{
    // What a text writer escapes inside double quotes with its default escape handling: the control characters, the
    // quote and the backslash (searched for together, a vectorised search over ASCII), and three more characters.
    private static readonly SearchValues<char> EscapedAscii = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F" +
        "\"\\");

    private char[] _buffer;
    private int _length;

    /// <summary>A writer with room for 1,024 characters.</summary>
    public CompactJsonWriter()
        : this(1024)
    {
    }

    /// <summary>A writer with room for <paramref name="capacity"/> characters before its buffer grows.</summary>
    public CompactJsonWriter(int capacity)
    {
        _buffer = new char[Math.Max(capacity, 16)];
    }

    // The open containers, innermost last (the first _depth): true for an object. Made with room for sixteen: the run
    // save nests deeper than four (a buff's duration records sit inside its units, stacks and kinds, inside the unit
    // and the run), and a first save in play then grows no array.
    private bool[] _open = new bool[16];
    private int _depth;

    // True when the next value or name in the current container needs a comma before it; true after a name.
    private bool _separate;
    private bool _afterName;

    /// <summary>The text written so far.</summary>
    public ReadOnlySpan<char> Written => _buffer.AsSpan(0, _length);

    /// <summary>Capacity of the kept buffer, in characters.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Empties the writer for the next value.</summary>
    public void Reset()
    {
        _length = 0;
        _depth = 0;
        _values++;
        _separate = false;
        _afterName = false;
    }

    /// <summary>Closes every container still open, as a text writer does when it is closed.</summary>
    public void CloseOpen()
    {
        while (_depth > 0)
        {
            WriteEnd();
        }
    }

    /// <summary>
    /// Starts a value whose text the caller keeps (<see cref="TextFrom"/>): writes the separator before it, so the
    /// value's own tokens write none, and answers where its text begins.
    /// </summary>
    public int BeginValue()
    {
        BeforeValue();
        _afterName = true;
        return _length;
    }

    /// <summary>The text written since <paramref name="start"/> (a position <see cref="BeginValue"/> answered).</summary>
    public string TextFrom(int start) => new(_buffer, start, _length - start);

    /// <summary>The text written since <paramref name="start"/>, as a view of the buffer (good until the next write).</summary>
    public ReadOnlySpan<char> SpanFrom(int start) => _buffer.AsSpan(start, _length - start);

    /// <summary>Writes a value's text kept from an earlier write (<see cref="SpanFrom"/>) as it is.</summary>
    public void WriteRawValue(ReadOnlySpan<char> json)
    {
        BeforeValue();
        Append(json);
        _separate = true;
    }

    public override void Flush()
    {
        // Everything is in the buffer already.
    }

    public override void Close()
    {
        // The caller takes the text; nothing is released.
    }

    public override void WriteStartObject() => Start(true, '{');

    public override void WriteStartArray() => Start(false, '[');

    public override void WriteEndObject() => WriteEnd();

    public override void WriteEndArray() => WriteEnd();

    public override void WriteEnd()
    {
        if (_depth == 0)
        {
            throw new JsonWriterException("No container is open to end.");
        }

        Append(_open[--_depth] ? '}' : ']');
        _afterName = false;
        _separate = true;
    }

    public override void WritePropertyName(string name) => WritePropertyName(name, true);

    public override void WritePropertyName(string name, bool escape)
    {
        if (_separate)
        {
            Append(',');
        }

        if (escape)
        {
            AppendName(name);
        }
        else
        {
            Append('"');
            Append(name);
            Append('"');
            Append(':');
        }

        _separate = false;
        _afterName = true;
    }

    public override void WriteNull() => Token("null");

    public override void WriteUndefined() => Token("undefined");

    public override void WriteRaw(string? json)
    {
        if (json != null)
        {
            Append(json);
        }
    }

    public override void WriteRawValue(string? json)
    {
        BeforeValue();
        WriteRaw(json);
        _separate = true;
    }

    public override void WriteValue(string? value)
    {
        if (value == null)
        {
            WriteNull();
            return;
        }

        BeforeValue();
        AppendQuoted(value);
        _separate = true;
    }

    public override void WriteValue(char value)
    {
        BeforeValue();
        AppendQuoted(value.ToString());
        _separate = true;
    }

    public override void WriteValue(bool value) => Token(value ? "true" : "false");

    public override void WriteValue(int value) => Integer(value);

    public override void WriteValue(uint value) => Integer(value);

    public override void WriteValue(long value) => Integer(value);

    public override void WriteValue(ulong value)
    {
        BeforeValue();
        AppendDigits(value);
        _separate = true;
    }

    public override void WriteValue(short value) => Integer(value);

    public override void WriteValue(ushort value) => Integer(value);

    public override void WriteValue(byte value) => Integer(value);

    public override void WriteValue(sbyte value) => Integer(value);

    public override void WriteValue(double value)
    {
        // A whole number of at most fifteen digits (a grid distance, a count kept as a double) has its digits for its
        // round-trip form; negative zero keeps its sign there, and goes the general way.
        if (value is > -1e15 and < 1e15 && value == Math.Floor(value) && (value != 0 || !double.IsNegative(value)))
        {
            BeforeValue();
            AppendInteger((long)value);
            Append(".0");
            _separate = true;
            return;
        }

        Floating(value, double.IsFinite(value));
    }

    public override void WriteValue(float value) => Floating(value, float.IsFinite(value));

    public override void WriteValue(decimal value)
    {
        BeforeValue();
        var start = _length;
        Formatted(value, default);
        if (Written[start..].IndexOf('.') < 0)
        {
            Append(".0");
        }

        _separate = true;
    }

    public override void WriteValue(DateTime value) => ThroughText(w => w.WriteValue(value));

    public override void WriteValue(DateTimeOffset value) => ThroughText(w => w.WriteValue(value));

    public override void WriteValue(Guid value) => ThroughText(w => w.WriteValue(value));

    public override void WriteValue(TimeSpan value) => ThroughText(w => w.WriteValue(value));

    public override void WriteValue(Uri? value) => ThroughText(w => w.WriteValue(value));

    public override void WriteValue(byte[]? value) => ThroughText(w => w.WriteValue(value));

    public override void WriteValue(object? value)
    {
        if (value is BigInteger)
        {
            ThroughText(w => w.WriteValue(value));
            return;
        }

        base.WriteValue(value);
    }

    public override void WriteComment(string? text) => throw new UnsupportedTokenException("a comment");

    public override void WriteStartConstructor(string name) => throw new UnsupportedTokenException("a constructor");

    public override void WriteEndConstructor() => throw new UnsupportedTokenException("a constructor");

    public override void WriteWhitespace(string ws) => throw new UnsupportedTokenException("whitespace");

    private void Start(bool isObject, char open)
    {
        BeforeValue();
        Append(open);
        if (_depth == _open.Length)
        {
            System.Array.Resize(ref _open, _depth * 2);
        }

        _open[_depth++] = isObject;
        _separate = false;
    }

    private void Token(string text)
    {
        BeforeValue();
        Append(text);
        _separate = true;
    }

    private void Integer(long value)
    {
        BeforeValue();
        AppendInteger(value);
        _separate = true;
    }

    /// <summary>A whole number as its invariant text: a minus sign before a negative one, then its digits.</summary>
    private void AppendInteger(long value)
    {
        if (value >= 0)
        {
            AppendDigits((ulong)value);
            return;
        }

        Append('-');

        // The magnitude of the smallest long is one past the largest: taken as an unsigned number.
        AppendDigits((ulong)-(value + 1) + 1);
    }

    // The decimal digits of a number, written from the last one into the room they take.
    private void AppendDigits(ulong value)
    {
        if (value < 10)
        {
            Append((char)('0' + (int)value));
            return;
        }

        var count = DigitCount(value);
        if (_length + count > _buffer.Length)
        {
            Grow(count);
        }

        var at = _length + count;
        _length = at;
        var buffer = _buffer;
        if (value <= uint.MaxValue)
        {
            // Most numbers of a save fit 32 bits, whose division by ten is cheaper.
            var small = (uint)value;
            do
            {
                var rest = small / 10;
                buffer[--at] = (char)('0' + (int)(small - (rest * 10)));
                small = rest;
            }
            while (small != 0);
            return;
        }

        do
        {
            var rest = value / 10;
            buffer[--at] = (char)('0' + (int)(value - (rest * 10)));
            value = rest;
        }
        while (value != 0);
    }

    private static int DigitCount(ulong value)
    {
        var count = 1;
        while (value >= 10000)
        {
            value /= 10000;
            count += 4;
        }

        return value >= 1000 ? count + 3 : value >= 100 ? count + 2 : value >= 10 ? count + 1 : count;
    }

    private void BeforeValue()
    {
        if (_afterName)
        {
            _afterName = false;
        }
        else if (_separate)
        {
            Append(',');
        }
    }

    private void EnsureDecimalPlace(int start)
    {
        // The text writer keeps a whole number a floating-point number: "1.0", not "1" (exponent forms stay as they are).
        if (Written[start..].IndexOfAny('.', 'E', 'e') < 0)
        {
            Append(".0");
        }
    }

    /// <summary>A floating-point value in its round-trip form, with a decimal place; NaN and the infinities quoted.</summary>
    private void Floating<T>(T value, bool finite)
        where T : ISpanFormattable
    {
        BeforeValue();
        if (finite)
        {
            var start = _length;
            Formatted(value, "R");
            EnsureDecimalPlace(start);
        }
        else
        {
            Append('"');
            Formatted(value, "R");
            Append('"');
        }

        _separate = true;
    }

    private void Formatted<T>(T value, ReadOnlySpan<char> format)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(64);
        }

        _length += written;
    }

    private void AppendQuoted(string text)
    {
        Append('"');
        var rest = text.AsSpan();
        for (var at = NextEscaped(rest); at >= 0; at = NextEscaped(rest))
        {
            Append(rest[..at]);
            AppendEscape(rest[at]);
            rest = rest[(at + 1)..];
        }

        Append(rest);
        Append('"');
    }

    private static int NextEscaped(ReadOnlySpan<char> text)
    {
        // Most texts are short member names: a plain loop costs less there than setting up the searches.
        if (text.Length <= 16)
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (text[i] is < ' ' or '"' or '\\' or '\u0085' or '\u2028' or '\u2029')
                {
                    return i;
                }
            }

            return -1;
        }

        var ascii = text.IndexOfAny(EscapedAscii);
        var other = (ascii < 0 ? text : text[..ascii]).IndexOfAny('\u0085', '\u2028', '\u2029');
        return other >= 0 ? other : ascii;
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '\t':
                Append("\\t");
                break;
            case '\n':
                Append("\\n");
                break;
            case '\r':
                Append("\\r");
                break;
            case '\f':
                Append("\\f");
                break;
            case '\b':
                Append("\\b");
                break;
            case '\\':
                Append("\\\\");
                break;
            case '"':
                Append("\\\"");
                break;
            default:
                // Other control characters and the line separators as \u and four lower-case hexadecimal digits.
                Append("\\u");
                Append(Hex((c >> 12) & 0xF));
                Append(Hex((c >> 8) & 0xF));
                Append(Hex((c >> 4) & 0xF));
                Append(Hex(c & 0xF));
                break;
        }
    }

    private static char Hex(int n) => (char)(n <= 9 ? '0' + n : 'a' + n - 10);

    private void Append(char c)
    {
        if (_length == _buffer.Length)
        {
            Grow(1);
        }

        _buffer[_length++] = c;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _buffer.Length)
        {
            Grow(text.Length);
        }

        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Grow(int atLeast)
    {
        var next = new char[Math.Max(_buffer.Length * 2, _length + atLeast)];
        _buffer.AsSpan(0, _length).CopyTo(next);
        _buffer = next;
    }

    // A rare value, written by a text writer with the same settings, so its form is exactly that writer's.
    private void ThroughText(Action<JsonTextWriter> write)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartArray();
            write(writer);
            writer.WriteEndArray();
        }

        var array = text.ToString();
        BeforeValue();
        Append(array.AsSpan(1, array.Length - 2));
        _separate = true;
    }

    /// <summary>A token this writer does not write; the value is to be written by a text writer instead.</summary>
    public sealed class UnsupportedTokenException : NotSupportedException
    {
        public UnsupportedTokenException(string token)
            : base("The compact save writer does not write " + token + ".")
        {
        }
    }
}
