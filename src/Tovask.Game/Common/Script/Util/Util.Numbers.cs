/*
 * Turns numbers into short display texts. The Localize overloads read the current language on each
 * call and go to the Korean form, which counts in units of 10,000, or to the K/M/B/T form, which
 * counts in thousands. Both let SplitGroups cut the number into groups, lowest first, and write
 * only the top ones, so large numbers lose their low digits. One generic body serves long,
 * decimal, double and float, with a flag for whole-number arithmetic. Roman numerals take a
 * separate path through the letter tables.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using tovask;

/// <summary>
/// Number texts: thousands groups, unit symbols (K, M, B, T), Korean units and Roman numerals.
/// </summary>
public static partial class Util
{
    /// <summary>
    /// In the four Roman tables the index is the digit itself, and the empty text at 0 makes a zero
    /// digit write nothing.
    /// </summary>
    public static readonly string[] ThouLetters = { "", "M", "MM", "MMM" };
    public static readonly string[] HundLetters = { "", "C", "CC", "CCC", "CD", "D", "DC", "DCC", "DCCC", "CM" };
    public static readonly string[] TensLetters = { "", "X", "XX", "XXX", "XL", "L", "LX", "LXX", "LXXX", "XC" };
    public static readonly string[] OnesLetters = { "", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    /// <summary>Units of 10^3, 10^6, 10^9 and 10^12.</summary>
    public static readonly string[] symbol = { "K", "M", "B", "T" };

    /// <summary>Korean units of 10^4, 10^8, 10^12 and 10^16.</summary>
    public static readonly string[] symbol_KOR = { "만", "억", "조", "경" };

    /// <summary>
    /// Rounds to a whole number when formatting, so a decimal of 12,345,678 reads 12M with this
    /// format and 12.34M with PlainFormat.
    /// </summary>
    private const string IntegerFormat = "{0:#,0}";
    private const string PlainFormat = "{0}";

    public static string ConvertToString(long number, string format = IntegerFormat) => Format(format, number);

    public static string ConvertNumberToSymbolNumber_Localize(long number, string format = IntegerFormat) =>
        IsKorean() ? ConvertNumberToSymbolNumber_KOR(format, number) : ConvertNumberToSymbolNumber(format, number);

    public static string ConvertNumberToSymbolNumber_Localize(decimal number, string format = IntegerFormat) =>
        IsKorean() ? ConvertNumberToSymbolNumber_KOR(format, number) : ConvertNumberToSymbolNumber(format, number);

    public static string ConvertNumberToSymbolNumber_Localize(double number, string format = PlainFormat) =>
        IsKorean() ? ConvertNumberToSymbolNumber_KOR(format, number) : ConvertNumberToSymbolNumber(format, number);

    public static string ConvertNumberToSymbolNumber_Localize(float number, string format = PlainFormat) =>
        IsKorean() ? ConvertNumberToSymbolNumber_KOR(format, number) : ConvertNumberToSymbolNumber(format, number);

    /// <summary>Groups of three digits; the top group with its unit (K, M, B, T), or one unit lower when it is 10 or less.</summary>
    public static string ConvertNumberToSymbolNumber(string format, long number) => SymbolForm(format, number, 1000L, integer: true);

    public static string ConvertNumberToSymbolNumber(string format, decimal number) => SymbolForm(format, number, 1000m, integer: false);

    public static string ConvertNumberToSymbolNumber(string format, double number) => SymbolForm(format, number, 1000d, integer: false);

    public static string ConvertNumberToSymbolNumber(string format, float number) => SymbolForm(format, number, 1000f, integer: false);

    /// <summary>Groups of four digits with the Korean units; at most two unit groups are written.</summary>
    public static string ConvertNumberToSymbolNumber_KOR(string format, long number) => KoreanForm(format, number, 10000L, integer: true);

    public static string ConvertNumberToSymbolNumber_KOR(string format, decimal number) => KoreanForm(format, number, 10000m, integer: false);

    public static string ConvertNumberToSymbolNumber_KOR(string format, double number) => KoreanForm(format, number, 10000d, integer: false);

    public static string ConvertNumberToSymbolNumber_KOR(string format, float number) => KoreanForm(format, number, 10000f, integer: false);

    /// <summary>The Roman numeral; values above 3999 put the thousands in parentheses.</summary>
    public static string ArabicToRoman(int arabic)
    {
        if (arabic > 3999)
        {
            // 4001 gives (IV)I. The thousands go through the same method, so large values nest the
            // parentheses: 5,000,000 gives ((V)).
            return "(" + ArabicToRoman(arabic / 1000) + ")" + ArabicToRoman(arabic % 1000);
        }

        // 1994 picks M, CM, XC and IV. Zero gives an empty text, and a negative number throws
        // because it yields a negative index.
        return ThouLetters[arabic / 1000] + HundLetters[arabic % 1000 / 100] + TensLetters[arabic % 100 / 10] + OnesLetters[arabic % 10];
    }

    private static bool IsKorean() => Config.CurrentLanguage is "ko-KR" or "ko";

    private static string Format<T>(string format, T value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// Splits <paramref name="number"/> into five groups of <paramref name="unit"/> from the lowest; numbers beyond the
    /// fifth group keep counting in it. Answers the groups and the index of the last one written.
    /// </summary>
    private static (T[] Places, int Last) SplitGroups<T>(T number, T unit, bool integer)
        where T : INumber<T>
    {
        // One place more than there are symbols, since the lowest group has no unit. KoreanForm
        // relies on this size too, so symbol_KOR needs at least as many entries as symbol.
        var places = new T[symbol.Length + 1];
        var last = 0;
        var rest = number;
        for (var i = 0; i < places.Length; i++)
        {
            last = i;
            // A negative number is below the unit and stops at places[0], so both forms write it
            // whole and without a unit.
            if (rest >= unit)
            {
                places[i] = rest % unit;
                rest = FloorDivide(rest, unit, integer);
            }
            else
            {
                places[i] = rest;
                rest = T.Zero;
                break;
            }
        }

        if (integer ? rest >= T.One : rest > T.Zero)
        {
            // Runs only when the loop ended without the break, which zeroes rest. 5 × 10^15 in
            // thousands leaves places[4] at 0 and rest at 5; this makes it 5,000, read as 5,000T.
            places[^1] += rest * unit;
        }

        return (places, last);
    }

    private static T FloorDivide<T>(T value, T unit, bool integer)
        where T : INumber<T>
    {
        if (integer)
        {
            // The integer form divides in double precision and floors.
            return T.CreateChecked(Floor(double.CreateChecked(value) / double.CreateChecked(unit)));
        }

        // Decimal and float divide in their own type, so a decimal is not cut to double's
        // precision; double takes the last arm.
        return value switch
        {
            decimal d => T.CreateChecked(decimal.Floor(d / decimal.CreateChecked(unit))),
            float f => T.CreateChecked(MathF.Floor(f / float.CreateChecked(unit))),
            _ => T.CreateChecked(Math.Floor(double.CreateChecked(value) / double.CreateChecked(unit))),
        };
    }

    private static T FloorOf<T>(T value)
        where T : INumber<T> =>
        value switch
        {
            decimal d => T.CreateChecked(decimal.Floor(d)),
            float f => T.CreateChecked(MathF.Floor(f)),
            double d => T.CreateChecked(Math.Floor(d)),
            _ => value,
        };

    private static string SymbolForm<T>(string format, T number, T unit, bool integer)
        where T : INumber<T>
    {
        var (places, m) = SplitGroups(number, unit, integer);
        if (m == 0)
        {
            return Format(format, places[0]);
        }

        var t = places[m];
        var s = places[m - 1];
        var ten = T.CreateChecked(10);
        if (t > ten)
        {
            T value;
            if (integer)
            {
                value = t;
            }
            else
            {
                var hundred = T.CreateChecked(100);
                // The next group becomes a fraction of the top one: 12 and 345 give 12.345, cut to
                // 12.34 rather than rounded. In whole-number arithmetic s / unit would be 0, so
                // integers skip this.
                value = FloorOf(((s / unit) + t) * hundred) / hundred;
            }

            return Format(format, value) + symbol[m - 1];
        }

        // The top two groups are joined and take the lower one's unit: 1,234,567 becomes 1 × 1000
        // + 234 and reads 1,234K. With m at 1 the lower group has no unit, so 1,234 stays plain.
        var combined = (t * unit) + s;
        return m >= 2 ? Format(format, combined) + symbol[m - 2] : Format(format, combined);
    }

    private static string KoreanForm<T>(string format, T number, T unit, bool integer)
        where T : INumber<T>
    {
        var (places, m) = SplitGroups(number, unit, integer);
        if (m == 0)
        {
            return Format(format, places[0]);
        }

        var text = new StringBuilder();
        var groups = 0;
        // Empty groups do not count towards the two: 1,000,000,030,000 gives 1조 3만, while
        // 123,456,789 gives 1억 2,345만 and drops 6,789.
        for (var k = m; k >= 1 && groups < 2; k--)
        {
            if (places[k] > T.Zero)
            {
                if (groups > 0)
                {
                    text.Append(' ');
                }

                text.Append(Format(format, places[k])).Append(symbol_KOR[k - 1]);
                groups++;
            }
        }

        // The lowest group is written only beside a single unit group, with no space between:
        // 12,345 gives 1만2,345.
        if (groups == 1 && places[0] > T.Zero)
        {
            text.Append(Format(format, FloorOf(places[0])));
        }

        return text.ToString();
    }
}
