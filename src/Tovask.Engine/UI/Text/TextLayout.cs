using System.Text;

namespace tovask.Engine.UI.Text;

/// <summary>
/// Breaks styled spans into lines: at explicit breaks, and, when a maximum width is given, at spaces (or between
/// characters for words longer than a line and for scripts written without spaces). Pure apart from the measuring function it is given; main thread.
/// </summary>
public static class TextLayout
{
    public static IReadOnlyList<TextLine> Lines(IReadOnlyList<TextSpan> spans, float maxWidth, Func<string, bool, float> measure)
    {
        var lines = new List<TextLine>();
        var pieces = new List<TextSpan>();
        float width = 0;
        bool wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);

        void EndLine()
        {
            // Trailing spaces do not count towards the width of a wrapped line.
            if (pieces.Count > 0)
            {
                var last = pieces[^1];
                string trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length != last.Text.Length)
                {
                    width -= measure(last.Text[trimmed.Length..], last.Bold);
                    pieces[^1] = last with { Text = trimmed };
                }
            }
            lines.Add(new TextLine(pieces.ToArray(), Math.Max(0, width)));
            pieces.Clear();
            width = 0;
        }

        void Add(TextSpan style, string text)
        {
            if (text.Length == 0)
            {
                return;
            }

            if (pieces.Count > 0 && pieces[^1].Bold == style.Bold && pieces[^1].Color == style.Color)
            {
                pieces[^1] = pieces[^1] with { Text = pieces[^1].Text + text };
            }
            else
            {
                pieces.Add(style with { Text = text, LineBreak = false });
            }

            width += measure(text, style.Bold);
        }

        foreach (var span in spans)
        {
            if (span.LineBreak)
            {
                EndLine();
                continue;
            }
            if (!wrap)
            {
                Add(span, span.Text);
                continue;
            }
            foreach (var word in Words(span.Text))
            {
                float w = measure(word, span.Bold);
                bool isSpace = word.Trim().Length == 0;
                if (width + w <= maxWidth || isSpace)
                {
                    if (!(isSpace && pieces.Count == 0 && lines.Count > 0 && width == 0))
                    {
                        Add(span, word);
                    }

                    continue;
                }
                if (width > 0)
                {
                    EndLine();
                }

                if (w <= maxWidth)
                {
                    Add(span, word);
                    continue;
                }
                // A word wider than the line is broken between characters.
                var part = new StringBuilder();
                foreach (char c in word)
                {
                    float cw = measure(part.ToString() + c, span.Bold);
                    if (part.Length > 0 && width + cw > maxWidth)
                    {
                        Add(span, part.ToString());
                        EndLine();
                        part.Clear();
                    }
                    part.Append(c);
                }
                Add(span, part.ToString());
            }
        }
        EndLine();
        return lines;
    }

    /// <summary>Splits into words with their following spaces kept separate; each full-width character is a word.</summary>
    private static IEnumerable<string> Words(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            bool wide = c >= 0x2E80;
            if (c == ' ' || wide)
            {
                if (sb.Length > 0)
                {
                    yield return sb.ToString();
                }

                sb.Clear();
                yield return c.ToString();
                continue;
            }
            sb.Append(c);
        }
        if (sb.Length > 0)
        {
            yield return sb.ToString();
        }
    }
}
