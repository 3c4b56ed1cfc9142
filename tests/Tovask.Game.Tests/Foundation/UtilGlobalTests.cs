/*
 * Tests helpers that depend on static state: random draws, shuffling, and number texts that follow
 * the current language. The constructor seeds the shared generator, so each run draws the same
 * numbers. Dispose clears the locale code that the language cases set.
 */
using tovask.Engine;

namespace tovask.Tests.Game.Foundation;

/// <summary>Helpers that read the global random generator, the language or the string tables.</summary>
[Collection("Global")]
public sealed class UtilGlobalTests : IDisposable
{
    public UtilGlobalTests()
    {
        GlobalRandom.InitState(1234);
    }

    public void Dispose()
    {
        LocalizationManager.CurrentLocaleCode = string.Empty;
    }

    [Fact]
    public void Random_draws_stay_in_their_ranges()
    {
        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var r = Util.Rand();
            // The bound just below 1 states that 1 itself is never drawn.
            Assert.InRange(r, 0f, 0.9999999f);
            var n = Util.Rand(-2, 2);
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            Assert.InRange(Util.RandLong(10, 20), 10, 20);
            Assert.InRange(Util.RandFloat(-1f, 1f), -1f, 1f);
            // Equal bounds are a valid range and return that bound.
            Assert.InRange(Util.RandLong(-5, -5), -5, -5);
        }

        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, ints.Order()); // both ends are reached
        Assert.Equal(5, Util.Rand(5, 5));
        Assert.Equal(2.5f, Util.RandFloat(2.5f, 2.5f));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_tiny_arrays_alone()
    {
        var array = Enumerable.Range(0, 20).ToArray();
        // The shuffle works in place and returns the same array. Its content is then compared in
        // sorted order, since the new order is not fixed.
        Assert.Same(array, Util.Shuffle(array));
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
        Assert.Empty(Util.Shuffle(Array.Empty<int>()));
        Assert.Equal(new[] { 9 }, Util.Shuffle(new[] { 9 }));
        Assert.Equal(16, Util.MakeDummy(16).Length);
    }

    [Theory]
    [InlineData("ko-KR", "1만2345")]
    [InlineData("ko", "1만2345")]
    [InlineData("ko-KP", "12K")]
    [InlineData("en", "12K")]
    [InlineData("", "12K")]
    public void Localized_form_follows_the_exact_language_code(string language, string expected)
    {
        // Only "ko" and "ko-KR" select the Korean form. "ko-KP" gets the letter form, so matching
        // on the prefix would break this test.
        LocalizationManager.CurrentLocaleCode = language;
        Assert.Equal(expected, Util.ConvertNumberToSymbolNumber_Localize(12345L, "{0}"));
    }
}
