/*
 * Checks the plain text and colour helpers of the battle HUD: stage label, turn counter, health
 * amounts and ratio, and the shared number strings. No host or canvas is needed, as the helpers
 * work on values alone. The stage label is the exception, because it reads the static
 * BattleContentTableRegistry; the tests fill it with a Stages stub, and it is cleared before and
 * after each test.
 */
namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>
/// Tests of one collection do not run in parallel, which the static registry needs: two tests
/// registering at once would see each other's tables.
/// </summary>
[Collection("Global")]
public sealed class HudTextTests : IDisposable
{
    public HudTextTests() => BattleContentTableRegistry.Clear();

    public void Dispose() => BattleContentTableRegistry.Clear();

    /// <summary>
    /// Serves a fixed list through both provider interfaces. Lookups by id, by chapter and of the
    /// whole list are real; the neighbour, index and first-stage members return constants, so a
    /// label must not depend on them.
    /// </summary>
    private sealed class Stages(IReadOnlyList<BattleStageData> stages) : IBattleStageTableProvider, IChapterStageTableProvider
    {
        public BattleStageData? GetStage(int stageId) => stages.FirstOrDefault(s => s.id == stageId);
        public IReadOnlyList<BattleStageData> GetAllStages() => stages;
        public BattleStageData? GetNextStage(int stageId) => null;
        public BattleStageData? GetPreviousStage(int stageId) => null;
        public bool IsLastStage(int stageId) => false;
        public int GetStageIndex(int stageId) => 0;
        public IReadOnlyList<BattleStageData> GetStages(int chapterId) => stages.Where(s => s.chapter == chapterId).ToList();
        public BattleStageData? GetFirstStage(int chapterId) => null;
        public int CountStages(int chapterId) => GetStages(chapterId).Count;
    }

    /// <summary>
    /// The id comes from a one-column row, and the chapter is set after InitTableData so that
    /// loading the row cannot overwrite it.
    /// </summary>
    private static BattleStageData Stage(int id, int chapter)
    {
        var stage = new BattleStageData();
        stage.InitTableData(TSVRow.FromTsv("id\n" + id)[0]);
        stage.chapter = chapter;
        return stage;
    }

    [Fact]
    public void The_stage_label_counts_the_stages_of_the_chapter_or_of_the_endless_content()
    {
        // Stage 1301 belongs to chapter 13 and is there to be left out: the total must be 10, not
        // 11.
        var chapter = Enumerable.Range(1, 10).Select(i => Stage(1200 + i, 12)).Append(Stage(1301, 13)).ToList();
        BattleContentTableRegistry.Register(BattleContentType.Chapter, new BattleContentTableSet(null, new Stages(chapter)));
        var endless = Enumerable.Range(1, 30).Select(i => Stage(2000 + i, 0)).ToList();
        BattleContentTableRegistry.Register(BattleContentType.RankingEndless, new BattleContentTableSet(null, new Stages(endless)));

        // Index 4 is stage 1205, the fifth of its chapter.
        Assert.Equal("5/10", BattleHudTexts.StageText(BattleContentType.Chapter, chapter[4]));
        Assert.Equal("12/30", BattleHudTexts.StageText(BattleContentType.RankingEndless, endless[11]));
        // A stage whose chapter has no stages registered gives 1 of 0 rather than an exception.
        Assert.Equal("1/0", BattleHudTexts.StageText(BattleContentType.Chapter, Stage(1401, 14)));
    }

    /// <summary>
    /// The limit turn itself already counts as over, so with a limit of 5 turn 5 is red. A limit of
    /// 0 means there is none, and even turn 99 stays normal.
    /// </summary>
    [Theory]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, true)]
    [InlineData(0, 99, false)]
    public void The_turn_counter_turns_red_from_the_turn_limit_on(int limit, int turn, bool over)
    {
        Assert.Equal(over, BattleHudTexts.IsTurnOver(limit, turn));
        var colour = BattleHudTexts.TurnCounterColor(over);
        Assert.Equal(over ? tovask.Engine.Color.FromHex("#E55459") : tovask.Engine.Color.FromHex("#EEDDDE"), colour);
    }

    [Fact]
    public void Hp_numbers_are_rounded_down_and_grouped_and_the_bar_is_their_ratio()
    {
        Assert.Equal("1,234", BattleHudTexts.AmountText(1234.9m));
        Assert.Equal("5,000", BattleHudTexts.AmountText(5000.5m));
        // Rounding goes towards negative infinity, not towards zero, so -2.5 becomes -3.
        Assert.Equal("-3", BattleHudTexts.AmountText(-2.5m));
        Assert.Equal(0.247f, BattleHudTexts.Ratio(1234.9m, 5000.5m), 3);
        // A maximum of 0 gives an empty bar instead of a division by zero.
        Assert.Equal(0f, BattleHudTexts.Ratio(35m, 0m));
    }

    [Fact]
    public void Kept_number_texts_read_as_freshly_printed_ones_and_are_the_counters_own()
    {
        // Before and after the counters print theirs ahead: the same text either way, and below 1,000 the very same string.
        for (var pass = 0; pass < 2; pass++)
        {
            // The values sit on both sides of each change in digit count and of 1,000, where the
            // shared strings end.
            foreach (var n in new[] { 0, 1, 9, 10, 99, 100, 999, 1000, 1023, 1024, 12345 })
            {
                var fresh = ((decimal)n).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(fresh, BattleHudTexts.AmountText(n + 0.75m));
                // Turn text has no group separator: 1000 reads as 1000 here, but as 1,000 in an
                // amount.
                Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), BattleHudTexts.TurnText(n));
                if (n < 1000)
                {
                    // Same compares references, so equal text in a newly made string would fail.
                    Assert.Same(tovask.UI.NumberAnimator.KeptWholeNumberText(n), BattleHudTexts.AmountText(n));
                    Assert.Same(BattleHudTexts.AmountText(n), BattleHudTexts.TurnText(n));
                }
            }

            // Called at the end of the first pass, so the second pass repeats the checks with the
            // texts already made.
            tovask.UI.NumberAnimator.KeepWholeNumberTexts();
        }

        // Kept texts cover 0 to 999; just outside either end the result is null.
        Assert.Null(tovask.UI.NumberAnimator.KeptWholeNumberText(-1));
        Assert.Null(tovask.UI.NumberAnimator.KeptWholeNumberText(1000));
    }
}
