/*
 * Checks the pure calculations behind the auto reward screens by calling their static methods with
 * plain numbers. No popup, table or host is started, so a failure here points at the arithmetic or
 * the formatting alone.
 */
namespace tovask.Tests.Game.Quest;

/// <summary>The auto reward's shown figures: the accumulated time, the maximum in hours, the info grid's centring,
/// the pending rows and the possible-reward amounts.</summary>
public sealed class AutoRewardUiTests
{
    /// <summary>
    /// 3725 seconds are 1 * 3600 + 2 * 60 + 5. 360000 seconds make 100 hours, which are not carried
    /// into days, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(0, "00:00:00")]
    public void Accumulated_time_reads_hours_minutes_seconds_without_a_cap_on_hours(int seconds, string text) =>
        Assert.Equal(text, AutoRewardLobbyEntry.FormatTime(seconds));

    /// <summary>
    /// 43200 / 3600 is exactly 12, and a single second more already counts as a 13th hour.
    /// </summary>
    [Theory]
    [InlineData(43200, 12)]
    [InlineData(43201, 13)]
    [InlineData(0, 0)]
    public void The_maximum_counts_whole_hours_rounded_up(int maxSec, long hours) => Assert.Equal(hours, AutoRewardProgressView.LimitHours(maxSec));

    /// <summary>
    /// Seven columns of 120 with six gaps of 10 take 900 of 1000, which leaves 50 on each side, and
    /// an eighth would need 1030. A maximum of 0 sets no limit. With a maximum of 5 the row takes
    /// 640 and leaves 180 on each side.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 50f)]
    [InlineData(5, 5, 180f)]
    public void The_info_grid_centres_the_columns_that_fit(int maxPerRow, int columns, float left)
    {
        var padding = AutoRewardInfoScrollAdapter.HorizontalPadding(1000, 0, 0, 120, 10, maxPerRow);
        Assert.Equal((columns, left), padding);
    }

    [Fact]
    public void Pending_rewards_are_cut_into_rows_of_the_column_count()
    {
        var rewards = Enumerable.Range(1, 12).Select(i => new ConsumeData(ConsumeType.Wealth, i, 1)).ToList();
        Assert.Equal(new[] { 5, 5, 2 }, AutoRewardRewardRowData.BuildRows(rewards, 5).Select(r => r.Rewards.Count));
        // Slots are placed around the row's centre, 120 + 10 apart. Slot 2 of 5 is the middle at
        // 0, and slot 0 lies two steps to its left at -260.
        Assert.Equal(-260f, AutoRewardRewardRowView.SlotX(0, 5, 120, 10));
        Assert.Equal(0f, AutoRewardRewardRowView.SlotX(2, 5, 120, 10));
    }

    /// <summary>
    /// The last case would exceed the range of long, so the result stops at long.MaxValue instead
    /// of wrapping to a negative amount.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 20)]
    [InlineData(0, 3, 0)]
    [InlineData(long.MaxValue / 2, 3, long.MaxValue)]
    public void Amounts_are_multiplied_without_overflow(long value, int multiplier, long product) =>
        Assert.Equal(product, AutoRewardInfoRewardResolver.MultiplyClamped(value, multiplier));
}
