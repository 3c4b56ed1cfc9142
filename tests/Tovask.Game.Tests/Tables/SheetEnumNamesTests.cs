/*
 * Compares SheetEnumNames with the runtime's own Enum methods, which supply the expected results,
 * so no answer is written by hand. The private enum packs the awkward cases together: names
 * differing only in case, two names for one value and a negative value.
 */
namespace tovask.Tests.Game.Tables;

public class SheetEnumNamesTests
{
    // Names that differ only in case, an alias and a value without a name of its own.
    private enum Cased
    {
        alpha = 0,
        Alpha = 1,
        ALPHA = 2,
        Beta = 3,
        Gamma = 3,
        Delta = -4,
    }

    [Theory]
    [InlineData("Alpha")]
    [InlineData("alpha")]
    [InlineData("ALPHA")]
    [InlineData("aLpHa")]
    [InlineData("Gamma")]
    [InlineData("gamma")]
    [InlineData("Delta")]
    [InlineData("Beta, Alpha")]
    [InlineData(" Beta")]
    [InlineData("3")]
    [InlineData("-4")]
    [InlineData("9")]
    [InlineData("Epsilon")]
    [InlineData("")]
    public void Cells_read_as_the_runtime_parse_reads_them(string text)
    {
        foreach (bool ignoreCase in new[] { false, true })
        {
            bool expected = Enum.TryParse(text, ignoreCase, out Cased wanted);
            Assert.Equal(expected, SheetEnumNames.TryParse(text, ignoreCase, out Cased value));
            // The out value is compared after a failed parse too, so a rejected cell must leave
            // the same value as the runtime does.
            Assert.Equal(wanted, value);
        }

        Assert.Equal(Enum.TryParse(typeof(Cased), text, true, out object? boxed), SheetEnumNames.TryParseAnyCase(typeof(Cased), text, out object? read));
        Assert.Equal(boxed, read);
    }

    /// <summary>
    /// 3 has two names and -4 is negative, yet both are defined; 4 and -1 belong to no member.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-4)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Values_are_defined_as_the_runtime_says(int value) =>
        Assert.Equal(Enum.IsDefined((Cased)value), SheetEnumNames.IsDefined((Cased)value));
}
