using System.Text;

namespace tovask.Engine.UI.Text;

/// <summary>
/// Parses the label mark-up: <c>&lt;b&gt;</c>..<c>&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>&lt;color=#RRGGBBAA&gt;</c> or a colour name, the short form <c>&lt;#RRGGBBAA&gt;</c>, <c>&lt;/color&gt;</c>
/// (colours nest), <c>&lt;br&gt;</c> and new lines. Anything that is not one of these tags stays as text. Pure; any thread.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.FromHex("#FF0000"),
        ["green"] = Color.FromHex("#00FF00"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["purple"] = Color.FromHex("#A020F0"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
    };

    public static IReadOnlyList<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        ParseInto(text, spans);
        return spans;
    }

    /// <summary>Parses into <paramref name="spans"/> (cleared first). A text without tags or line breaks is one span of
    /// the text itself, made without allocating.</summary>
    public static void ParseInto(string? text, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (text.AsSpan().IndexOfAny('<', '\n', '\r') < 0)
        {
            spans.Add(new TextSpan(text, false, null));
            return;
        }

        ParseMarkup(text, spans);
    }

    // Apart, so the fast path above makes no closure for the flushing function.
    private static void ParseMarkup(string text, List<TextSpan> spans)
    {
        var colors = new Stack<Color>();
        int bold = 0;
        var run = new StringBuilder();

        void Flush()
        {
            if (run.Length == 0)
            {
                return;
            }

            spans.Add(new TextSpan(run.ToString(), bold > 0, colors.Count > 0 ? colors.Peek() : null));
            run.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Flush();
                spans.Add(new TextSpan(string.Empty, bold > 0, null, LineBreak: true));
                continue;
            }
            if (c == '\r')
            {
                continue;
            }

            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, colors, ref bold, out bool lineBreak, Flush))
                    {
                        if (lineBreak)
                        {
                            spans.Add(new TextSpan(string.Empty, bold > 0, null, LineBreak: true));
                        }

                        i = close;
                        continue;
                    }
                }
            }
            run.Append(c);
        }
        Flush();
    }

    /// <summary>The spans of a text read without mark-up: every character as written, new lines still breaking lines.</summary>
    public static IReadOnlyList<TextSpan> Literal(string? text)
    {
        var spans = new List<TextSpan>();
        LiteralInto(text, spans);
        return spans;
    }

    /// <summary>The spans of <see cref="Literal"/> into <paramref name="spans"/> (cleared first); a text without line
    /// breaks is one span of the text itself, made without allocating.</summary>
    public static void LiteralInto(string? text, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (text.AsSpan().IndexOfAny('\n', '\r') < 0)
        {
            spans.Add(new TextSpan(text, false, null));
            return;
        }

        var lines = text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0)
            {
                spans.Add(new TextSpan(string.Empty, false, null, LineBreak: true));
            }

            if (lines[i].Length > 0)
            {
                spans.Add(new TextSpan(lines[i], false, null));
            }
        }
    }

    /// <summary>The text without mark-up (line breaks as '\n').</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text))
        {
            sb.Append(s.LineBreak ? "\n" : s.Text);
        }

        return sb.ToString();
    }

    private static bool TryApplyTag(string tag, Stack<Color> colors, ref int bold, out bool lineBreak, Action flush)
    {
        lineBreak = false;
        string lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b":
                flush();
                bold++;
                return true;
            case "/b":
                flush();
                if (bold > 0)
                {
                    bold--;
                }

                return true;
            case "/color":
                flush();
                if (colors.Count > 0)
                {
                    colors.Pop();
                }

                return true;
            case "br":
            case "br/":
            case "br /":
                flush();
                lineBreak = true;
                return true;
        }
        string? value = null;
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            value = tag[6..].Trim().Trim('"', '\'');
        }
        else if (lower.StartsWith('#'))
        {
            value = tag;
        }

        if (value == null)
        {
            return false;
        }

        Color color;
        if (!Color.TryParseHex(value, out color) && !Named.TryGetValue(value, out color))
        {
            return false;
        }

        flush();
        colors.Push(color);
        return true;
    }
}
