/*
 * Checks the text that shared labels show: prices with colour tags, reward and owned counts, and
 * the charge timer. Most of the tests pass plain values to static functions of SharedLabelText or
 * Util and compare whole strings, so a changed separator, thousands comma or colour digit fails
 * them. The last test instead loads the tables, builds a PlayResourceLabel on the test canvas and
 * moves a clock of its own between frames. Its steps build on one another, because the label's
 * state carries over from one assertion to the next.
 */
using tovask.Engine;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.UI;

public sealed class SharedLabelTests : WidgetTest
{
    /// <summary>
    /// The affordable flag picks between the two colours passed in, so 300 unaffordable takes (1,
    /// 0, 0, 1). The third row differs from the second only in the in-app flag, which drops the
    /// thousands comma. A null owned amount leaves out the slash as well as the number.
    /// </summary>
    [Theory]
    [InlineData(300, false, 200L, false, "<#FF0000FF>300</color>/200")]
    [InlineData(1500, true, null, false, "<#FFFFFFFF>1,500</color>")]
    [InlineData(1500, true, null, true, "<#FFFFFFFF>1500</color>")]
    [InlineData(0, true, 7L, false, "<#FFFFFFFF>0</color>/7")]
    public void A_price_is_written_in_its_colour_with_the_amount_owned_after_a_slash(long amount, bool affordable, long? owned, bool inApp, string expected) =>
        Assert.Equal(expected, SharedLabelText.PriceText(amount, affordable, Color.White, new Color(1, 0, 0, 1), inApp, owned));

    /// <summary>
    /// 0.5 × 255 is 127.5, which truncates to 127 (7F) where rounding would give 80. Likewise 0.25
    /// × 255 is 63.75 and becomes 63 (3F), not 40.
    /// </summary>
    [Fact]
    public void Colours_are_written_with_each_channel_truncated()
    {
        Assert.Equal("7F003FFF", Util.ColorToHex(new Color(0.5f, 0, 0.25f, 1)));
        Assert.Equal("FF7F00FF", Util.ColorToHex(new Color(1f, 0.5f, 0f, 1f)));
    }

    /// <summary>
    /// Equal bounds collapse to one number and unequal bounds become a range. Without showOneCount
    /// a count of 0 is hidden but 1 is still written; the last two types stay empty even with the
    /// flag on.
    /// </summary>
    [Theory]
    [InlineData(ConsumeType.Wealth, 1500, 1500, false, "1,500")]
    [InlineData(ConsumeType.Wealth, 10, 20, false, "10~20")]
    [InlineData(ConsumeType.Wealth, 0, 0, false, "")]
    [InlineData(ConsumeType.Wealth, 0, 0, true, "0")]
    [InlineData(ConsumeType.Wealth, 1, 1, false, "1")]
    [InlineData(ConsumeType.Inapp, 5, 5, true, "")]
    [InlineData(ConsumeType.RemoveAD, 1, 1, true, "")]
    public void A_reward_count_shows_ranges_and_hides_uncounted_entries(ConsumeType type, long min, long max, bool showOneCount, string expected) =>
        Assert.Equal(expected, SharedLabelText.RewardCount(new ConsumeData(type, 1, min, max), false, showOneCount));

    /// <summary>
    /// Unlike the reward count above, a count of 1 is hidden here unless showOneCount is set.
    /// </summary>
    [Theory]
    [InlineData(1, false, "")]
    [InlineData(2, false, "2")]
    [InlineData(1, true, "1")]
    public void The_owned_count_shows_from_two_unless_single_counts_show(long owned, bool showOneCount, string expected) =>
        Assert.Equal(expected, SharedLabelText.OwnedCount(ConsumeType.Wealth, owned, showOneCount));

    /// <summary>
    /// 1230 seconds is two full charges of 600 plus 30, so it reads like the first row: 570 seconds
    /// left. Minutes do not roll over into hours, and a last use 20 seconds in the future gives the
    /// full charge time, not 10:20.
    /// </summary>
    [Theory]
    [InlineData(600, 30, "09:30")]
    [InlineData(3600, 0, "60:00")]
    [InlineData(600, -20, "10:00")]
    [InlineData(600, 1230, "09:30")]
    public void The_charge_timer_counts_down_from_the_last_use_modulo_the_charge_time(int chargeSeconds, int secondsSinceUse, string expected)
    {
        var now = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(expected, SharedLabelText.TimerText(SharedLabelText.SecondsToNextCharge(now, now.AddSeconds(-secondsSinceUse), chargeSeconds)));
    }

    [Fact]
    public void The_play_resource_label_counts_down_once_a_second_and_rests_when_full()
    {
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
        var now = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        var resource = new PlayResource(new JObject
        {
            [PlayResource.ID_KEY] = "stamina",
            [PlayResource.VALUE_KEY] = 29,
            [PlayResource.DATE_KEY] = PlayResource.FormatDate(now.AddSeconds(-30)),
        });
        PlayResourceLabel label = null!;
        OnLoop(() =>
        {
            var go = new tovask.Engine.Scene.GameObject("Stamina", Canvas);
            go.AddComponent<tovask.Engine.UI.RectTransform>();
            label = go.AddComponent<PlayResourceLabel>();
            label.resourceType = ResourceType.stamina;
            label.combinedCountText = Engine.Theme.UiFactory.Label(go, "Count", "");
            label.timerText = Engine.Theme.UiFactory.Label(go, "Timer", "");
            // The lambda captures the variable itself, so reassigning now further down moves the
            // label's clock.
            label.Now = () => now;
            label.ShowUI(resource);
        });

        Assert.Equal("29/30", label.combinedCountText!.Text);
        // The last date is 30 seconds back and 270 seconds remain, so one charge takes 300
        // seconds. The later steps add 1 and 269 seconds to reach exactly that.
        Assert.Equal("04:30", label.timerText!.Text);
        now = now.AddSeconds(1);
        Step();
        Assert.Equal("04:29", label.timerText.Text);

        now = now.AddSeconds(269); // the charge arrives: 30 of 30
        Step();
        Assert.Equal("30/30", label.combinedCountText.Text);
        Assert.Equal("", label.timerText.Text);
        Assert.True(label.IsFull);

        // Held over the maximum (bought or rewarded beyond it): the count alone, never "45/30".
        Do(() => label.ShowUI(new PlayResource(new JObject
        {
            [PlayResource.ID_KEY] = "stamina",
            [PlayResource.VALUE_KEY] = 45,
            [PlayResource.DATE_KEY] = PlayResource.FormatDate(now),
        })));
        Step();
        Assert.Equal("45", label.combinedCountText.Text);
        Assert.True(label.IsFull);
    }
}
