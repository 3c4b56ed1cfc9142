/*
 * Checks the timing and end states of UIAnimateSlider and the counting and text of NumberAnimator.
 * Bar and Number build the widgets in code, Do wraps each change, and Step lets frames pass. What
 * is read right after Do was therefore set by the call itself, and what is read after Step is the
 * work of the tweens. On a loss the fill moves at once and the damage ghost follows; on a gain the
 * fill itself grows.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.UI;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The animated bar and the counting number on the engine's tweens, stepped by a driven clock of 0.05 s frames.</summary>
public sealed class BarAndNumberTests : MainLoopTest
{
    public BarAndNumberTests()
        : base(0.05)
    {
    }

    private UIAnimateSlider Bar(float start = 1f)
    {
        var o = new GameObject("Bar");
        // The object stays inactive until its three fills and the starting amount are set, so
        // nothing that runs on activation meets a half-built bar.
        o.SetActive(false);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 40);
        var slider = o.AddComponent<UIAnimateSlider>();
        slider.damageGhost = UiFactory.Fill(o, "Ghost", UiTheme.Danger);
        slider.healGhost = UiFactory.Fill(o, "Heal", UiTheme.Success);
        slider.fill = UiFactory.Fill(o, "Fill", UiTheme.Primary);
        slider.fill.FillAmount = start;
        o.SetActive(true);
        return slider;
    }

    private NumberAnimator Number()
    {
        var o = new GameObject("Number");
        o.AddComponent<RectTransform>();
        o.AddComponent<Label>();
        return o.AddComponent<NumberAnimator>();
    }

    /// <summary>
    /// The first row loses 0.3 of the bar and counts as heavy; the second loses 0.09 and does not,
    /// and gets a smaller punch, a shorter delay and a shorter move.
    /// </summary>
    [Theory]
    // from, to, punch, heavy, delay, duration
    [InlineData(1f, 0.7f, 0.09f, true, 0.35f, 0.5f)]
    [InlineData(1f, 0.91f, 0.04f, false, 0.215f, 0.34f)]
    public void A_loss_punches_by_its_size_and_times_the_ghost_by_it(float from, float to, float punch, bool heavy, float delay, float duration)
    {
        var bar = Do(() => Bar(from));
        var delta = from - to;

        Assert.Equal((punch, heavy), bar.DamageImpact(delta));
        var timing = bar.DamageTiming(delta);
        // Compared to 3 places because the loss is a float difference: 1f - 0.91f is not exactly
        // 0.09f.
        Assert.Equal(delay, timing.Delay, 3);
        Assert.Equal(duration, timing.Duration, 3);
    }

    [Fact]
    public void A_loss_drops_the_fill_at_once_and_the_ghost_trails_after_its_delay()
    {
        var bar = Do(() => Bar());
        Do(() => bar.SetNormalized(0.7f));

        Assert.Equal(0.7f, bar.fill!.FillAmount, 4);
        // The ghost still stands at 1 while the fill is at 0.7, so the strip between them shows
        // the loss just taken.
        Assert.Equal(1f, bar.damageGhost!.FillAmount, 4);
        Step();
        // The punch is a tween, so its scale is visible only once a frame has run.
        Assert.NotEqual(Vector2.One, bar.punchTarget!.LocalScale);
        Step(5); // 0.3 s: still inside the 0.35 s delay
        Assert.Equal(1f, bar.damageGhost.FillAmount, 4);
        // That makes 26 frames or 1.3 s in all. Delay and move take 0.35 + 0.5 = 0.85 s for a loss
        // of 0.3, which leaves 0.45 s for the fade.
        Step(20); // past delay, move and fade
        Assert.Equal(0.7f, bar.damageGhost.FillAmount, 4);
        Assert.Equal(0f, bar.damageGhost.Color.A, 4);
        Assert.Equal(Vector2.One, bar.punchTarget.LocalScale);
        Assert.False(bar.IsDamageAnimating);
    }

    [Fact]
    public void A_gain_during_a_loss_hides_the_ghost_and_grows_from_the_fill_on_screen()
    {
        var bar = Do(() => Bar());
        Do(() => bar.SetNormalized(0.5f));
        Step(2);
        // Only 0.1 s has passed, so the damage ghost is still running when the gain arrives.
        Do(() => bar.SetNormalized(0.8f));

        // The ghost turns transparent and jumps to the new 0.8, so nothing of the old loss is left
        // on screen, while the fill has yet to move from 0.5.
        Assert.Equal(0f, bar.damageGhost!.Color.A, 4);
        Assert.Equal(0.8f, bar.damageGhost.FillAmount, 4);
        Assert.Equal(0.5f, bar.fill!.FillAmount, 4);
        Step(2);
        // A value strictly between 0.5 and 0.8 shows that the fill is growing and did not jump.
        Assert.InRange(bar.fill.FillAmount, 0.51f, 0.79f);
        Step(10);
        Assert.Equal(0.8f, bar.fill.FillAmount, 4);
        Assert.False(bar.IsHealAnimating);
    }

    [Fact]
    public void Tiny_changes_set_the_bar_at_once_and_an_empty_maximum_empties_it()
    {
        var bar = Do(() => Bar(0.5f));
        // A change of 0.00005 is too small to animate, so the fill takes it directly and neither
        // animation starts.
        Do(() => bar.SetNormalized(0.50005f));
        Assert.Equal(0.50005f, bar.fill!.FillAmount, 5);
        Assert.False(bar.IsDamageAnimating || bar.IsHealAnimating);

        // A maximum of 0 counts as an empty bar. Going from about 0.5 to 0 is a loss, so the fill
        // is 0 at once while the damage animation still runs.
        Do(() => bar.SetAbsolute(5, 0));
        Assert.Equal(0f, bar.fill.FillAmount);
        Assert.True(bar.IsDamageAnimating);

        // ShowUI sets the value outright and ends the damage animation still running from the line
        // above.
        Do(() => bar.ShowUI(0.1f));
        Assert.Equal(0.1f, bar.fill.FillAmount, 4);
        Assert.Equal(0f, bar.damageGhost!.Color.A);
        Assert.False(bar.IsDamageAnimating);
    }

    [Fact]
    public void The_number_counts_in_whole_steps_rounded_down_and_lands_on_its_target()
    {
        var number = Do(Number);
        var label = number.GetComponent<Label>()!;
        var done = 0;
        Do(() => number.AnimateTo(100m, () => done++));
        var seen = new List<decimal>();
        // 14 frames make 0.7 s, by which time the count to 100 must be over and its callback run
        // exactly once.
        for (var i = 0; i < 14; i++)
        {
            Step();
            seen.Add(number.CurrentValue);
        }

        Assert.Equal(100m, number.CurrentValue);
        Assert.Equal("100", label.Text);
        Assert.Equal(1, done);
        Assert.Contains(seen, v => v > 0m && v < 100m);
        Assert.All(seen, v => Assert.Equal(decimal.Floor(v), v));
        // Sorting must change nothing, which means the number never steps back on its way up.
        Assert.Equal(seen.OrderBy(v => v), seen);

        Do(() => number.AnimateTo(0m, null));
        // Three frames are too few to finish, so a value from 1 to 99 shows the count running down
        // from 100.
        Step(3);
        Assert.InRange(number.CurrentValue, 1m, 99m);
    }

    [Fact]
    public void Counting_to_the_shown_value_completes_at_once_and_a_chained_callback_is_cleared()
    {
        var number = Do(Number);
        Do(() => number.SetValueImmediate(5m));
        var calls = new List<string>();
        // The target equals the shown value, so the callback runs within the call and no animation
        // starts.
        Do(() => number.AnimateTo(5m, () => calls.Add("same")));
        Assert.Equal(new[] { "same" }, calls);
        Assert.False(number.IsAnimating);

        // The first callback starts a count to 20 with a callback of its own. That count still
        // reaches 20, but its callback is dropped, so the list ends without "second".
        Do(() => number.AnimateTo(10m, () =>
        {
            calls.Add("first");
            number.AnimateTo(20m, () => calls.Add("second"));
        }));
        Step(30);
        Assert.Equal(20m, number.CurrentValue);
        Assert.Equal(new[] { "same", "first" }, calls);
    }

    [Fact]
    public void The_number_writes_its_format_and_hides_zero()
    {
        var number = Do(Number);
        number.CurrentPrintType = NumberAnimator.PrintType.Number;
        number.FrontString = "x";
        Assert.Equal("x1,234", number.FormatText(1234m));
        number.HideIfZero = true;
        // A hidden zero gives a wholly empty text, without even the "x" in front.
        Assert.Equal(string.Empty, number.FormatText(0m));
        number.UseSymbolic = true;
        // 12345 is 12.345 thousands, shown with one decimal as 12.3K.
        Assert.Equal("x12.3K", number.FormatText(12345m));
    }

    [Fact]
    public void A_kept_number_text_reads_as_a_freshly_printed_one_whatever_changed_between()
    {
        var number = Do(Number);
        // From here on texts are kept for reuse, so each row below changes something that a stale
        // text would give away. 7m and 7.0m are equal as decimals, yet Normal must print "7" and
        // "7.0"; 1000 reads "1,000" or "1K" depending on the symbolic flag.
        NumberAnimator.KeepWholeNumberTexts();
        (decimal Value, NumberAnimator.PrintType Type, bool Symbolic, string Text)[] steps =
        [
            (7m, NumberAnimator.PrintType.Number, false, "7"), (7m, NumberAnimator.PrintType.Number, false, "7"),
            (7m, NumberAnimator.PrintType.Normal, false, "7"), (7.0m, NumberAnimator.PrintType.Normal, false, "7.0"),
            (7.0m, NumberAnimator.PrintType.Number, false, "7"), (999m, NumberAnimator.PrintType.Number, false, "999"),
            (1000m, NumberAnimator.PrintType.Number, false, "1,000"), (1000m, NumberAnimator.PrintType.Number, true, "1K"),
            (12.5m, NumberAnimator.PrintType.Number, false, "13"), (-3m, NumberAnimator.PrintType.Number, false, "-3"),
            (0.25m, NumberAnimator.PrintType.Percentage, false, 0.25m.ToString("P1", System.Globalization.CultureInfo.InvariantCulture)),
            (7m, NumberAnimator.PrintType.Number, false, "7"),
        ];
        // One animator goes through the rows in order, because a text kept from an earlier row is
        // what could wrongly come back in a later one.
        foreach (var (value, type, symbolic, text) in steps)
        {
            number.CurrentPrintType = type;
            number.UseSymbolic = symbolic;
            Assert.Equal(text, number.FormatText(value));
        }
    }
}
