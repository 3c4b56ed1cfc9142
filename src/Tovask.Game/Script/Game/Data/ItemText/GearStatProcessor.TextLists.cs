using System.Globalization;
using System.Text;

namespace tovask;

/// <summary>
/// The two text lists every item description is built from (body texts and the parenthesised suffix texts of the
/// carrying character's stats) and how they are cleaned and joined. Static and stateless; main thread.
/// </summary>
public static partial class GearStatProcessor
{
    /// <summary>The first status item that is not a stat of the carrying character.</summary>
    internal const StatusItem FirstBodyStatus = (StatusItem)11002006;

    /// <summary>True for the stats of the carrying character, which are written in parentheses after the body.</summary>
    public static bool NeedParentheses(StatusItem statusItem) => statusItem < FirstBodyStatus;

    public static void AddFormattedText(List<string> texts, List<string> suffixTexts, StatusItem statusItem, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (NeedParentheses(statusItem))
        {
            suffixTexts.Add("(" + text + ")");
        }
        else
        {
            texts.Add(text);
        }
    }

    public static void AddStackUpText(List<string> texts, List<string> suffixTexts, StatusItem statusItem, string? text, bool includeParenthesizedStats)
    {
        if (!includeParenthesizedStats && NeedParentheses(statusItem))
        {
            return;
        }

        AddFormattedText(texts, suffixTexts, statusItem, text);
    }

    public static string CleanText(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : text.Replace("\n", " ", StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);

    public static string JoinBodyTexts(IReadOnlyList<string>? texts)
    {
        if (texts == null)
        {
            return string.Empty;
        }

        var join = Entry(UiCollection, GearStatJoinFormatKey) ?? string.Empty;
        var usable = join.Contains("{0}", StringComparison.Ordinal) && join.Contains("{1}", StringComparison.Ordinal);
        string? result = null;
        foreach (var raw in texts)
        {
            var text = CleanText(raw);
            if (text.Length == 0)
            {
                continue;
            }

            if (result == null)
            {
                result = text;
                continue;
            }

            if (usable)
            {
                try
                {
                    result = string.Format(CultureInfo.InvariantCulture, join, result, text);
                    continue;
                }
                catch (FormatException)
                {
                    // A join format with other placeholders falls back to a space.
                }
            }

            result = result + " " + text;
        }

        return result ?? string.Empty;
    }

    public static string JoinSuffixTexts(IReadOnlyList<string>? suffixTexts)
    {
        if (suffixTexts == null)
        {
            return string.Empty;
        }

        var builder = new StringBuilder();
        foreach (var raw in suffixTexts)
        {
            var text = CleanText(raw);
            if (text.Length == 0)
            {
                continue;
            }

            if (builder.Length > 0)
            {
                builder.Append(' ');
            }

            builder.Append(text);
        }

        return builder.ToString();
    }

    public static string CleanJoin(IReadOnlyList<string>? texts, IReadOnlyList<string>? suffixTexts)
    {
        var body = JoinBodyTexts(texts);
        var suffix = JoinSuffixTexts(suffixTexts);
        if (body.Length > 0 && suffix.Length > 0)
        {
            return body + " " + suffix;
        }

        return body.Length > 0 || suffix.Length == 0 ? body : Bare(suffixTexts!);
    }

    /// <summary>The suffix texts alone, each without the brackets that set it after a body ("Burst damage 20%", never
    /// "(Burst damage 20%)" with nothing before it).</summary>
    private static string Bare(IReadOnlyList<string> suffixTexts)
    {
        var bare = new List<string>(suffixTexts.Count);
        foreach (var raw in suffixTexts)
        {
            var text = CleanText(raw).Trim();
            bare.Add(text.Length >= 2 && text[0] == '(' && text[^1] == ')' ? text[1..^1] : text);
        }

        return JoinSuffixTexts(bare);
    }
}
