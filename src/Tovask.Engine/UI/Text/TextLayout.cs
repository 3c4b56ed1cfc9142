using System.Text;

namespace tovask.Engine.UI.Text;

/// <summary>
/// Breaks styled spans into lines: at explicit breaks, and, when a maximum width is given, at spaces (Latin and Hangul
/// alike), or between characters for words longer than a line and for scripts written without spaces (Chinese,
/// Japanese). Pure apart from the measuring function it is given; main thread.
/// </summary>
public static class TextLayout
{
    // What may not begin a line after a character that breaks on its own.
    private const string ClosingPunctuation = ".,!?:;)]}%…”’」』）。、";

    public static IReadOnlyList<TextLine> Lines(IReadOnlyList<TextSpan> spans, float maxWidth, Func<string, bool, float> measure)
    {
        var lines = new List<TextLine>();
        LinesInto(spans, maxWidth, measure, lines);
        return lines;
    }

    /// <summary>
    /// Lays the spans out into <paramref name="lines"/>, refilling the lines already in it (their piece lists too)
    /// and adding or dropping lines as needed: the same lines as <see cref="Lines"/>. Words and pieces seen before
    /// come from a small pool of strings, so laying out a text of known words makes no new string. With
    /// <paramref name="apart"/> every span stays a piece of its own (neighbours of one style are not joined into one
    /// string): the spans of <see cref="CharactersInto"/>.
    /// </summary>
    public static void LinesInto(IReadOnlyList<TextSpan> spans, float maxWidth, Func<string, bool, float> measure, List<TextLine> lines,
        bool apart = false)
    {
        var count = 0;
        var pending = new Pending();
        float width = 0;
        bool wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);

        void EndLine()
        {
            // Trailing spaces do not count towards the width of a wrapped line.
            if (pending.Has)
            {
                int spaces = pending.TrailingSpaces();
                if (spaces > 0)
                {
                    width -= measure(PooledSpaces(spaces), pending.Style.Bold);
                    pending.Trim(spaces);
                }

                pending.Flush();
            }

            List<TextSpan> target;
            if (count < lines.Count && lines[count].Pieces is List<TextSpan> reused && !ReferenceEquals(reused, Scratch))
            {
                target = reused;
                target.Clear();
                lines[count].Width = Math.Max(0, width);
            }
            else
            {
                TextLine line;
                if (SpareLines.Count > 0)
                {
                    line = SpareLines.Pop();
                    target = (List<TextSpan>)line.Pieces;
                    target.Clear();
                    line.Width = Math.Max(0, width);
                }
                else
                {
                    target = new List<TextSpan>(Scratch.Count);
                    line = new TextLine(target, Math.Max(0, width));
                }

                if (count < lines.Count)
                {
                    lines[count] = line;
                }
                else
                {
                    lines.Add(line);
                }
            }

            target.AddRange(Scratch);
            count++;
            Scratch.Clear();
            width = 0;
        }

        void Add(TextSpan style, string src, int start, int length, string? whole)
        {
            if (length == 0)
            {
                return;
            }

            if (!apart && pending.Has && pending.Style.Bold == style.Bold && pending.Style.Color == style.Color)
            {
                pending.Append(src, start, length);
            }
            else
            {
                pending.Flush();
                pending.Begin(style with { LineBreak = false }, src, start, length);
            }

            width += measure(whole ?? Pooled(src.AsSpan(start, length)), style.Bold);
        }

        Scratch.Clear();
        for (var s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            if (span.LineBreak)
            {
                EndLine();
                continue;
            }
            if (!wrap)
            {
                Add(span, span.Text, 0, span.Text.Length, span.Text);
                continue;
            }
            var text = span.Text;
            for (int at = 0; at < text.Length;)
            {
                int length = WordLength(text, at);
                string word = length == text.Length ? text : Pooled(text.AsSpan(at, length));
                float w = measure(word, span.Bold);
                bool isSpace = text.AsSpan(at, length).Trim().Length == 0;
                if (width + w <= maxWidth || isSpace)
                {
                    if (!(isSpace && !pending.Has && Scratch.Count == 0 && count > 0 && width == 0))
                    {
                        Add(span, text, at, length, word);
                    }

                    at += length;
                    continue;
                }
                if (width > 0)
                {
                    EndLine();
                }

                if (w <= maxWidth)
                {
                    Add(span, text, at, length, word);
                    at += length;
                    continue;
                }
                // A word wider than the line is broken between characters; the punctuation that closes it goes
                // down with the character before it rather than begin a line.
                int from = at;
                for (int j = at; j < at + length; j++)
                {
                    float cw = measure(Pooled(text.AsSpan(from, j - from + 1)), span.Bold);
                    if (j > from && width + cw > maxWidth)
                    {
                        int cut = j;
                        while (cut > from + 1 && ClosingPunctuation.Contains(text[cut]))
                        {
                            cut--;
                        }

                        Add(span, text, from, cut - from, null);
                        EndLine();
                        from = cut;
                    }
                }
                Add(span, text, from, at + length - from, null);
                at += length;
            }
        }
        EndLine();
        for (var i = count; i < lines.Count; i++)
        {
            if (SpareLines.Count < SpareLineCapacity && lines[i].Pieces is List<TextSpan> && !ReferenceEquals(lines[i].Pieces, Scratch))
            {
                SpareLines.Push(lines[i]);
            }
        }

        if (lines.Count > count)
        {
            lines.RemoveRange(count, lines.Count - count);
        }
    }

    // The pieces of the line being laid out (main thread, one layout at a time).
    private static readonly List<TextSpan> Scratch = new();

    // Lines a refilled layout no longer needed, for the next layout that needs more lines than it had.
    private const int SpareLineCapacity = 512;
    // Made with room for all of them: the stock of layouts made ahead comes with lines, and their first texts of one
    // line leave the others here, so this fills in play.
    private static readonly Stack<TextLine> SpareLines = new(SpareLineCapacity);

    /// <summary>The piece being grown: a run of one source string while the words come from it in order, else a
    /// string put together.</summary>
    private struct Pending
    {
        public bool Has;
        public TextSpan Style;
        private string _src;
        private int _start;
        private int _length;
        private string? _built;

        public void Begin(TextSpan style, string src, int start, int length)
        {
            Has = true;
            Style = style;
            _src = src;
            _start = start;
            _length = length;
            _built = null;
        }

        public void Append(string src, int start, int length)
        {
            if (_built == null && ReferenceEquals(src, _src) && start == _start + _length)
            {
                _length += length;
                return;
            }

            _built = Text() + src.Substring(start, length);
        }

        public readonly int TrailingSpaces()
        {
            var s = _built != null ? _built.AsSpan() : _src.AsSpan(_start, _length);
            return s.Length - s.TrimEnd(' ').Length;
        }

        public void Trim(int spaces)
        {
            if (_built != null)
            {
                _built = _built[..^spaces];
            }
            else
            {
                _length -= spaces;
            }
        }

        public readonly string Text() =>
            _built ?? (_start == 0 && _length == _src.Length ? _src : Pooled(_src.AsSpan(_start, _length)));

        /// <summary>Puts the piece on the line being laid out.</summary>
        public void Flush()
        {
            if (!Has)
            {
                return;
            }

            Scratch.Add(Style with { Text = Text() });
            Has = false;
            _built = null;
        }
    }

    /// <summary>
    /// The spans of a text given as characters, read without mark-up: a span per character (a surrogate pair is one)
    /// and a line break per new line, into <paramref name="spans"/> (cleared first). The strings of the characters are
    /// kept (those of ASCII made once for good), so spans of any text of known characters make none; lay them out
    /// <c>apart</c>.
    /// </summary>
    public static void CharactersInto(ReadOnlySpan<char> chars, List<TextSpan> spans)
    {
        spans.Clear();
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (c == '\r')
            {
                continue;
            }

            if (c == '\n')
            {
                spans.Add(new TextSpan(string.Empty, false, null, LineBreak: true));
                continue;
            }

            string text;
            if (c < Ascii.Length)
            {
                text = Ascii[c];
            }
            else if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                text = Pooled(chars.Slice(i, 2));
                i++;
            }
            else
            {
                text = Pooled(chars.Slice(i, 1));
            }

            spans.Add(new TextSpan(text, false, null));
        }
    }

    // The strings of the ASCII characters, made once (a clock meets its digits one by one, a second at a time).
    private static readonly string[] Ascii = MakeAscii();

    private static string[] MakeAscii()
    {
        var made = new string[128];
        for (var c = 0; c < made.Length; c++)
        {
            made[c] = ((char)c).ToString();
        }

        return made;
    }

    // Words and pieces laid out lately, so a label whose text changes among known words makes no new strings; dropped
    // whole when it grows past its bound.
    private const int PoolCapacity = 4096;
    private static readonly Dictionary<string, string> Pool = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> PoolLookup =
        Pool.GetAlternateLookup<ReadOnlySpan<char>>();

    private static string Pooled(ReadOnlySpan<char> text)
    {
        if (text.Length == 0)
        {
            return string.Empty;
        }

        if (PoolLookup.TryGetValue(text, out var known))
        {
            return known;
        }

        if (Pool.Count >= PoolCapacity)
        {
            Pool.Clear();
        }

        var made = text.ToString();
        Pool[made] = made;
        return made;
    }

    private static string PooledSpaces(int count)
    {
        Span<char> buffer = count <= 64 ? stackalloc char[count] : new char[count];
        buffer.Fill(' ');
        return Pooled(buffer);
    }

    /// <summary>The length of the word at <paramref name="at"/>: a space or a character of a script written without
    /// spaces (Chinese, Japanese) alone, else up to the next of those. Hangul is written with spaces between its words,
    /// so a Korean word runs up to a space as a Latin one does.</summary>
    private static int WordLength(string text, int at)
    {
        char first = text[at];
        if (first == ' ')
        {
            return 1;
        }

        if (BreaksBetweenCharacters(first))
        {
            // A character of a script that breaks between characters keeps the punctuation that closes it: a line
            // never begins with the full stop, comma or bracket after it.
            int closed = at + 1;
            while (closed < text.Length && ClosingPunctuation.Contains(text[closed]))
            {
                closed++;
            }

            return closed - at;
        }

        int end = at + 1;
        while (end < text.Length && text[end] != ' ' && !BreaksBetweenCharacters(text[end]))
        {
            end++;
        }

        return end - at;
    }

    /// <summary>Whether a line may break before and after <paramref name="c"/> without a space: the full-width
    /// characters from the CJK radicals on, except Hangul (its jamo and syllables).</summary>
    private static bool BreaksBetweenCharacters(char c) =>
        c >= 0x2E80 && c is not (>= '\u3130' and <= '\u318F') and not (>= '\uA960' and <= '\uA97F') and not (>= '\uAC00' and <= '\uD7FF');
}
