using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace tovask;

/// <summary>
/// The grammar a filled-in text needs once its values are known, in one place for every text that substitutes a value:
/// a word's plural chosen by the number it counts ("{0|time|times}" in a template reads "1 time", "3 times"), and the
/// Korean particle chosen by the last syllable of the noun before it ("휘장이", "골드가"; templates write "{0}이(가)").
/// Static and stateless; any thread.
/// </summary>
public static partial class TextRules
{
    /// <summary>The four Korean particle pairs a template writes as "받침 form(no-받침 form)" after a substituted noun.</summary>
    private static readonly (string Marker, string AfterFinal, string AfterVowel)[] Particles =
    [
        ("이(가)", "이", "가"),
        ("을(를)", "을", "를"),
        ("은(는)", "은", "는"),
        ("과(와)", "과", "와"),
    ];

    /// <summary>
    /// <paramref name="template"/> filled with <paramref name="args"/> (invariant culture): the plural choices first,
    /// then the values, then the Korean particles after them. Throws <see cref="FormatException"/> as
    /// <see cref="string.Format(IFormatProvider, string, object[])"/> does for a template that does not fit.
    /// </summary>
    public static string Format(string template, params object?[] args) =>
        AttachParticles(string.Format(CultureInfo.InvariantCulture, Plurals(template, args), args));

    /// <summary>Each "{n|one|other}" of the template as "one" when value n is exactly 1, else as "other".</summary>
    public static string Plurals(string template, IReadOnlyList<object?> args)
    {
        if (template.IndexOf('|', StringComparison.Ordinal) < 0)
        {
            return template;
        }

        return PluralChoice().Replace(template, match =>
        {
            var index = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            var one = index < args.Count && IsOne(args[index]);
            return one ? match.Groups[2].Value : match.Groups[3].Value;
        });
    }

    /// <summary>Each Korean particle marker ("이(가)", "을(를)", "은(는)", "과(와)") as the form the syllable before it takes.</summary>
    public static string AttachParticles(string text)
    {
        if (text.IndexOf('(', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        StringBuilder? built = null;
        var from = 0;
        for (var i = 0; i < text.Length; i++)
        {
            foreach (var (marker, afterFinal, afterVowel) in Particles)
            {
                if (string.CompareOrdinal(text, i, marker, 0, marker.Length) != 0)
                {
                    continue;
                }

                built ??= new StringBuilder(text.Length);
                built.Append(text, from, i - from);
                built.Append(Particle(text, i, afterFinal, afterVowel));
                from = i + marker.Length;
                i = from - 1;
                break;
            }
        }

        return built == null ? text : built.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>The particle after <paramref name="noun"/>: <paramref name="afterFinal"/> when its last syllable ends in a
    /// final consonant (받침), else <paramref name="afterVowel"/>.</summary>
    public static string Particle(string noun, string afterFinal, string afterVowel) => Particle(noun, noun.Length, afterFinal, afterVowel);

    /// <summary>Whether the last sounded syllable before <paramref name="end"/> ends in a final consonant; null when it
    /// cannot be told (no Hangul syllable or digit there).</summary>
    public static bool? EndsInFinalConsonant(string text, int end)
    {
        for (var i = end - 1; i >= 0; i--)
        {
            var c = text[i];
            if (c is >= '\uAC00' and <= '\uD7A3')
            {
                return (c - 0xAC00) % 28 != 0;
            }

            if (c is >= '0' and <= '9')
            {
                // Read in Sino-Korean: 영 일 이 삼 사 오 육 칠 팔 구.
                return c is '0' or '1' or '3' or '6' or '7' or '8';
            }

            if (char.IsWhiteSpace(c) || c is ')' or ']' or '>' or '"' or '\'' or '」' or '》')
            {
                // A closing mark or the end of a rich-text tag: the word before it counts.
                if (c == '>')
                {
                    var open = text.LastIndexOf('<', i);
                    if (open >= 0)
                    {
                        i = open;
                    }
                }

                continue;
            }

            return null;
        }

        return null;
    }

    private static string Particle(string text, int end, string afterFinal, string afterVowel) =>
        EndsInFinalConsonant(text, end) switch
        {
            true => afterFinal,
            false => afterVowel,
            null => afterFinal + "(" + afterVowel + ")",
        };

    private static bool IsOne(object? value) => value switch
    {
        null => false,
        int i => i == 1,
        long l => l == 1,
        decimal d => d == 1m,
        double d => d == 1d,
        float f => f == 1f,
        _ => decimal.TryParse(NumberOf(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty), NumberStyles.Number, CultureInfo.InvariantCulture,
            out var n) && n == 1m,
    };

    // The number a value text shows: without rich-text tags, a sign or a unit after it ("<b>1</b>", "+1", "1%").
    private static string NumberOf(string text) => Tag().Replace(text, string.Empty).Trim().TrimStart('+').TrimEnd('%', ' ');

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex(@"\{(\d+)\|([^|{}]*)\|([^|{}]*)\}")]
    private static partial Regex PluralChoice();
}
