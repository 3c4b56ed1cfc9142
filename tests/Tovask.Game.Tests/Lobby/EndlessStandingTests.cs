/*
 * Checks the rules behind the endless lobby's display by calling the static resolvers directly,
 * without opening a popup. The shipped tables are loaded first, because the progress resolver
 * finds floors in the stage registry. Contradictory records do not throw: Resolve answers
 * NotParticipating and writes a log line, which is why the log is captured for each test and
 * released in Dispose.
 */
using tovask.Engine;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// The endless standing's rules on the shipped tables: the floor a ranking record resolves to, the rank badges, the
/// ticket offer's rule and product choice, and the countdown's remaining time.
/// </summary>
public sealed class EndlessStandingTests : PlayerDataTest
{
    private readonly List<string> _lines = new();
    private readonly IDisposable _capture;

    public EndlessStandingTests()
    {
        LoadTables();
        _capture = Log.Capture(e => _lines.Add(e.Text));
    }

    public override void Dispose()
    {
        _capture.Dispose();
        base.Dispose();
    }

    private static IReadOnlyList<BattleStageData> Stages => BattleContentTableRegistry.GetAllStages(BattleContentType.RankingEndless);

    /// <summary>
    /// A progress of 100 stands on the cleared floor itself, while a lower one belongs to the floor
    /// after the last cleared. With no floor cleared yet, 40 means 40 percent of the first.
    /// </summary>
    [Fact]
    public void A_record_resolves_to_the_floor_it_stands_on()
    {
        var first = Stages[0];
        var second = Stages[1];
        var last = Stages[^1];
        int Index(BattleStageData s) => BattleContentTableRegistry.GetStageIndex(BattleContentType.RankingEndless, s.id);

        Assert.Equal(new EndlessProgressViewData(true, Index(first), 40), EndlessProgressResolver.Resolve(true, 0, 40));
        Assert.Equal(new EndlessProgressViewData(true, Index(first), 100), EndlessProgressResolver.Resolve(true, first.id, 100));
        Assert.Equal(new EndlessProgressViewData(true, Index(second), 99), EndlessProgressResolver.Resolve(true, first.id, 99));
        Assert.Equal(EndlessProgressViewData.NotParticipating, EndlessProgressResolver.Resolve(false, first.id, 50));
        Assert.Equal(0.4f, EndlessProgressResolver.Resolve(true, 0, 40).ProgressRatio, 3);

        // After the last floor there is no next one for the 99 percent to belong to, so the record
        // counts as not taking part and is logged.
        Assert.Equal(EndlessProgressViewData.NotParticipating, EndlessProgressResolver.Resolve(true, last.id, 99));
        Assert.Contains("[EndlessProgressResolver] RankingEndless next stage was not found after: " + last.id + ".", _lines);
    }

    [Theory]
    [InlineData(101)]
    [InlineData(-1)]
    public void A_progress_outside_0_to_100_is_logged_and_shown_as_not_taking_part(int progress)
    {
        Assert.Equal(EndlessProgressViewData.NotParticipating, EndlessProgressResolver.Resolve(true, 0, progress));
        Assert.Contains("[EndlessProgressResolver] stageProgress is outside 0-100: " + progress + ".", _lines);
        // TryResolve hands its error back instead. A progress of 100 needs the id of the cleared
        // floor, so 0 contradicts it.
        Assert.False(EndlessProgressResolver.TryResolve(true, 0, 100, out _, out var error));
        Assert.Equal("lastClearStageId is 0 for a completed stage result.", error);
    }

    /// <summary>
    /// Ranks 1 to 3 have an icon, and from 4 on the number stands alone. A player who is not taking
    /// part loses the given rank: 7 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(false, 7, EndlessRankDisplayType.NotParticipating, 0, "")]
    [InlineData(true, 1, EndlessRankDisplayType.First, 1, "Icon_Rank_1st")]
    [InlineData(true, 2, EndlessRankDisplayType.Second, 2, "Icon_Rank_2nd")]
    [InlineData(true, 3, EndlessRankDisplayType.Third, 3, "Icon_Rank_3rd")]
    [InlineData(true, 4, EndlessRankDisplayType.RankCount, 4, "")]
    [InlineData(true, 0, EndlessRankDisplayType.NotParticipating, 0, "")]
    public void A_rank_becomes_its_badge(bool participating, int rank, EndlessRankDisplayType type, int shownRank, string icon)
    {
        Assert.Equal(new EndlessRankViewData(type, shownRank, icon), EndlessRankResolver.Resolve(participating, rank));
        // Rank 0 gives the same badge in either case, but it is logged when the player takes part,
        // since a participant's rank starts at 1.
        Assert.Equal(participating && rank == 0, _lines.Contains("[EndlessRankResolver] Participating rank must be positive: 0."));
    }

    /// <summary>
    /// Owning 0 with 1 required is short and shows the offer; 0 with 0 required is not, and an
    /// unavailable product hides it regardless.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 0, true, false)]
    public void The_ticket_offer_shows_only_when_short_of_tickets_and_the_product_sells(long owned, int required, bool purchasable, bool shown) =>
        Assert.Equal(shown, RankingTicketAdProductResolver.ShouldShowButton(owned, required, purchasable));

    /// <summary>
    /// Times are in milliseconds. A remainder of 10,001 is 10.001 seconds and rounds up to 11. An
    /// end 4,000 in the past must already come back as zero, because the rounding here would leave
    /// it at -4.
    /// </summary>
    [Theory]
    [InlineData(10_000, 0, 10)]
    [InlineData(10_001, 0, 11)]
    [InlineData(5_000, 9_000, 0)]
    public void The_countdown_counts_whole_seconds_up_and_never_below_zero(long end, long now, long seconds) =>
        Assert.Equal(seconds, (long)Math.Ceiling(SeasonLimitTimeUI.CalculateRemainingTimeUnixMilliseconds(end, now).TotalSeconds));
}
