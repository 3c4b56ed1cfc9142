/*
 * Checks which symbol SpinResultBuilder gives to each reel, for ordinary spins and for tutorial
 * patterns. The constructor fills a deck with items 1 to 9, and the tests compare the results as a
 * comma-joined list of item ids. Draws walk the deck in order and the roll is a constant, so an
 * expected list can be worked out by hand.
 */
namespace tovask.Tests.Game.Slot;

/// <summary>The symbol each reel of a spin is given.</summary>
public sealed class SpinResultTests
{
    private readonly TuningDeck _deck = new();
    private readonly SymbolInfo _top;

    public SpinResultTests()
    {
        _top = _deck.AddSymbol(new StageInventoryItem(1, null));
        for (var id = 2; id <= 9; id++)
        {
            _deck.AddSymbol(new StageInventoryItem(id, null));
        }
    }

    /// <summary>Draws hand out the deck's symbols from the second on, one after another, so every draw is distinct.</summary>
    private Func<SymbolInfo?> Draws()
    {
        // The returned delegate keeps this counter, so a new call to Draws starts again at id 2.
        // Index 0 is left out because it holds the top symbol.
        var next = 1;
        return () => _deck.SymbolList[next++];
    }

    private static StatValue Player(int burstRatio = 0, int forceTop = 0)
    {
        var stats = new StatValue();
        stats.SetStatus(StatusItem.BurstRatio, burstRatio);
        stats.SetStatus(StatusItem.forceTopGearOnEngines1And2, forceTop);
        return stats;
    }

    /// <summary>
    /// A reel without a symbol prints as 0, so it can't be mistaken for a reel that is missing from
    /// the list.
    /// </summary>
    private static string Ids(List<SymbolInfo?> results) => string.Join(",", results.Select(s => s?.symbloItem?.dataId ?? 0));

    /// <summary>
    /// Burst type 1 puts the first draw on three reels, even when two are asked for, and type 2
    /// puts it on all five. Forcing the top symbol replaces the first draws: type 0 gives
    /// 1,1,2,3,4. The roll must be below the ratio to promote a spin: with ratio 30, roll 29
    /// promotes and roll 30 does not.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 0, 99, "2,3,4,5,6", false)]
    [InlineData(5, 1, 0, 0, 99, "2,2,2,3,4", false)]
    [InlineData(3, 1, 0, 0, 99, "2,2,2", false)]
    [InlineData(2, 1, 0, 0, 99, "2,2,2", false)]
    [InlineData(5, 2, 0, 0, 99, "2,2,2,2,2", false)]
    [InlineData(5, 2, 0, 1, 99, "1,1,1,1,1", false)]
    [InlineData(5, 0, 0, 1, 99, "1,1,2,3,4", false)]
    [InlineData(5, 0, 100, 0, 99, "2,2,2,3,4", true)]
    [InlineData(5, 0, 30, 0, 29, "2,2,2,3,4", true)]
    [InlineData(5, 0, 30, 0, 30, "2,3,4,5,6", false)]
    [InlineData(5, 0, 0, 0, 0, "2,3,4,5,6", false)]
    public void Results_fill_every_reel_in_order(int reels, int burstType, int burstRatio, int forceTop, int roll, string expected, bool promoted)
    {
        var results = new List<SymbolInfo?>();

        var burst = SpinResultBuilder.BuildDefault(reels, burstType, Player(burstRatio, forceTop), _top, Draws(), () => roll, results);

        Assert.Equal(expected, Ids(results));
        Assert.Equal(promoted, burst);
    }

    [Fact]
    public void With_an_empty_deck_the_forced_top_gives_way_to_draws_of_nothing()
    {
        var results = new List<SymbolInfo?>();

        SpinResultBuilder.BuildDefault(5, 0, Player(forceTop: 1), null, () => null, () => 99, results);

        Assert.Equal(5, results.Count);
        Assert.All(results, Assert.Null);
    }

    /// <summary>
    /// Spare cells are ignored, but too few cells or an unequipped id fail the whole pattern. In
    /// the 77 case the first two ids are in the deck, yet the results stay empty; the reported
    /// index 2 counts from zero.
    /// </summary>
    [Theory]
    [InlineData(5, "1\t2\t3\t4\t5", "1,2,3,4,5", null)]
    [InlineData(3, "1\t2\t3\t4\t5", "1,2,3", null)]
    [InlineData(5, "1\t2\t77\t4\t5", "", "[TutorialScenario] Tutorial spin symbol is not equipped. PatternId:22000009, ReelIndex:2, SymbolId:77")]
    [InlineData(6, "1\t2\t3\t4\t5", "", "[TutorialScenario] Spin pattern reel count is insufficient. PatternId:22000009, PatternCount:5, ReelCount:6")]
    public void A_tutorial_pattern_gives_each_reel_its_deck_symbol_or_nothing(int reels, string cells, string expected, string? error)
    {
        var pattern = new tovask.Tutorial.TutorialSpinPatternData(tovask.Tests.Game.Battle.BattleFixture.Rows(
            "id\treel0\treel1\treel2\treel3\treel4", "22000009\t" + cells)[0]);
        var errors = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => errors.Add(e.Text));
        var results = new List<SymbolInfo?>();

        Assert.Equal(error == null, SpinResultBuilder.TryBuildTutorial(pattern, reels, _deck, results));

        Assert.Equal(expected, Ids(results));
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, errors.Where(e => e.StartsWith("[TutorialScenario]", StringComparison.Ordinal)));
    }
}
