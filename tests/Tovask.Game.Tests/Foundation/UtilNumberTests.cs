/*
 * Tests the pure number helpers: short forms with unit letters or Korean units, Roman numerals,
 * version comparison and rounding. Most are tables of input and expected text, with the rows
 * placed at the edges where the form changes. No state is shared, so the class needs no reset and
 * no collection.
 */
namespace tovask.Tests.Game.Foundation;

public class UtilNumberTests
{
    /// <summary>
    /// A unit is taken only from 11000 upward: 10999 stays plain, 11000 becomes 11K, and 10500000
    /// stays 10500K because 10500 is still below that limit. Digits are cut, not rounded, so 12345
    /// gives 12.34K. Negative numbers are not shortened.
    /// </summary>
    [Theory]
    [InlineData(999L, "999", "999")]
    [InlineData(10999L, "10999", "10999")]
    [InlineData(11000L, "11K", "11K")]
    [InlineData(12345L, "12K", "12.34K")]
    [InlineData(1234567L, "1234K", "1234K")]
    [InlineData(10500000L, "10500K", "10500K")]
    [InlineData(12345678L, "12M", "12.34M")]
    [InlineData(1000000000L, "1000M", "1000M")]
    [InlineData(5000000000000000L, "5000T", "5000T")]
    [InlineData(-123456L, "-123456", "-123456")]
    public void Unit_symbol_form(long number, string integerForm, string fractionalForm)
    {
        Assert.Equal(integerForm, Util.ConvertNumberToSymbolNumber("{0}", number));
        // The casts choose the overload: long prints whole units, while decimal and double may
        // print two decimals.
        Assert.Equal(fractionalForm, Util.ConvertNumberToSymbolNumber("{0}", (decimal)number));
        Assert.Equal(fractionalForm, Util.ConvertNumberToSymbolNumber("{0}", (double)number));
    }

    [Fact]
    public void Unit_symbol_form_applies_the_format_and_keeps_single_precision_decimals()
    {
        Assert.Equal("12.34K", Util.ConvertNumberToSymbolNumber("{0}", 12345f));
        Assert.Equal("10,999", Util.ConvertNumberToSymbolNumber("{0:#,0}", 10999L));
        Assert.Equal("1,234", Util.ConvertToString(1234));
    }

    /// <summary>
    /// Groups are 만 (10^4) and 억 (10^8), and at most the top two are shown, so 123456789 loses its
    /// 6789. An empty group is skipped: 100000001 gives "1억1".
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "1만")]
    [InlineData(12345L, "1만2345")]
    [InlineData(1234567L, "123만4567")]
    [InlineData(100000001L, "1억1")]
    [InlineData(100005000L, "1억5000")]
    [InlineData(123456789L, "1억 2345만")]
    public void Korean_form(long number, string expected)
    {
        Assert.Equal(expected, Util.ConvertNumberToSymbolNumber_KOR("{0}", number));
        Assert.Equal(expected, Util.ConvertNumberToSymbolNumber_KOR("{0}", (decimal)number));
    }

    [Fact]
    public void Korean_form_of_huge_and_fractional_numbers()
    {
        // 경 is 10^16 and the largest unit used, so its count may pass 9999: 1e20 / 1e16 = 10000.
        Assert.Equal("10000경", Util.ConvertNumberToSymbolNumber_KOR("{0}", 1e20m));
        Assert.Equal("10000경", Util.ConvertNumberToSymbolNumber_KOR("{0}", 1e20));
        Assert.Equal("1만2345", Util.ConvertNumberToSymbolNumber_KOR("{0}", 12345.67m));
    }

    /// <summary>
    /// From 4000 on, the thousands are written in parentheses: 12345 is (XII) for 12 and CCCXLV for
    /// 345. Zero gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "IV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(4000, "(IV)")]
    [InlineData(12345, "(XII)CCCXLV")]
    public void Roman_numerals(int arabic, string expected) => Assert.Equal(expected, Util.ArabicToRoman(arabic));

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and missing parts count as zero. An empty
    /// part or a letter on either side gives null.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("", "", null)]
    [InlineData("1..2", "1.0.2", null)]
    [InlineData("1.2b", "1.2", null)]
    [InlineData("1.2", "v1", null)]
    public void Version_comparison_answers_none_instead_of_failing(string v1, string v2, int? expected)
    {
        Assert.Equal(expected, VersionUtil.CompareVersion(v1, v2));
        // Comparing a null int? with 0 gives false, so for unreadable versions all three
        // predicates must be false, even when both texts are the same.
        Assert.Equal(expected < 0, VersionUtil.IsLowerThan(v1, v2));
        Assert.Equal(expected == 0, VersionUtil.IsEqualTo(v1, v2));
        Assert.Equal(expected > 0, VersionUtil.IsHigherThan(v1, v2));
    }

    /// <summary>
    /// Each row wraps its function in a delegate from double to long, which lets one test cover all
    /// of them; the int result of FloorToInt widens to long.
    /// </summary>
    public static TheoryData<string, Func<double, long>, double, long> Roundings => new()
    {
        { "Floor", v => Util.Floor(v), -1.5, -2 },
        { "Ceiling", v => Util.Ceiling(v), 1.2, 2 },
        { "Round half away", v => Util.Round(v), 2.5, 3 },
        { "Round half away negative", v => Util.Round(v), -2.5, -3 },
        { "Round to even", v => Util.Round(v, MidpointRounding.ToEven), 2.5, 2 },
        { "FloorToInt", v => Util.FloorToInt(v), 7.9, 7 },
    };

    [Theory]
    [MemberData(nameof(Roundings))]
    public void Rounding(string name, Func<double, long> round, double value, long expected)
    {
        Assert.NotNull(name);
        Assert.Equal(expected, round(value));
    }

    [Fact]
    public void Checked_conversions_fail_on_values_that_do_not_fit()
    {
        // 3e9 is above int.MaxValue (2147483647). NaN and, for the unsigned version, -1 have no
        // integer result either, so all three throw instead of wrapping.
        Assert.Throws<OverflowException>(() => Util.FloorToInt(3e9));
        Assert.Throws<OverflowException>(() => Util.Floor(double.NaN));
        Assert.Throws<OverflowException>(() => Util.UFloor(-1));
    }
}
