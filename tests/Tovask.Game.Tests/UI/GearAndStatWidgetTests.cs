/*
 * Checks what the stat line and the gear tile write and when they hide their parts. Each test
 * builds a widget from SharedWidgetLooks on the loop thread through OnLoop, feeds it with ShowUI
 * and reads the labels or active states afterwards. The constructor loads the asset registry and
 * the tables first, since stat names and the gear item are looked up there.
 */
namespace tovask.Tests.Game.UI;

public sealed class GearAndStatWidgetTests : WidgetTest
{
    /// <summary>
    /// Answers for atk only and gives 0 for other stats, so a widget that asked for the wrong stat
    /// would show 0.
    /// </summary>
    private sealed class Stats(decimal status, decimal factor) : IStageStatus
    {
        public decimal GetStatus(StatusItem statusItem) => statusItem == StatusItem.atk ? status : 0;

        public decimal GetFactor(StatusItem statusItem) => statusItem == StatusItem.atk ? factor : 0;
    }

    public GearAndStatWidgetTests()
    {
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
    }

    /// <summary>
    /// The total is 120 raised by the 10 percent factor, which gives 132; the bonus of 5 stays out
    /// of it. A bonus of zero still gets a plus sign.
    /// </summary>
    [Theory]
    [InlineData(StatusLabel.StatusType.Status, 5, "120")]
    [InlineData(StatusLabel.StatusType.Total, 5, "132")]
    [InlineData(StatusLabel.StatusType.AppendStatus, 5, "+5")]
    [InlineData(StatusLabel.StatusType.AppendStatus, 0, "+0")]
    [InlineData(StatusLabel.StatusType.AppendStatus, -5, "-5")]
    public void A_stat_line_shows_the_value_its_type_asks_for_with_a_sign_on_bonuses(StatusLabel.StatusType type, int bonus, string expected)
    {
        StatusLabel line = null!;
        OnLoop(() =>
        {
            line = SharedWidgetLooks.StatLine(Canvas);
            line.statusType = type;
            line.ShowUI(new Stats(120, 10), new Stats(bonus, 0), StatusItem.atk);
        });
        Assert.Equal(expected, line.valueLabel!.Text);
        Assert.Equal(StatusExtention.FindStatData(StatusItem.atk)!.name, line.nameLabel!.Text);
    }

    [Fact]
    public void A_stat_line_whose_values_come_back_writes_what_a_fresh_line_writes_and_reuses_its_texts()
    {
        // More values than the line keeps, coming back, with 7 and 7.0 written apart, against a new line for each.
        var values = new[] { 120m, 7m, 7.0m, -3m, 120m, 0m, 7.0m, 12.5m, 99m, 120m, 7m };
        StatusLabel line = null!;
        var shown = new List<string>();
        var fresh = new List<string>();
        OnLoop(() =>
        {
            line = SharedWidgetLooks.StatLine(Canvas);
            foreach (var value in values)
            {
                // 7m and 7.0m compare equal as decimals but carry different scales, so reusing
                // texts by equality alone could hand one the text of the other.
                line.ShowUI(new Stats(value, 0), StatusItem.atk);
                shown.Add(line.valueLabel!.Text);
                var other = SharedWidgetLooks.StatLine(Canvas);
                other.ShowUI(new Stats(value, 0), StatusItem.atk);
                fresh.Add(other.valueLabel!.Text);
            }
        });
        Assert.Equal(fresh, shown);
        // Entries 0 and 4 are both 120, and Same compares references: the line must return the
        // kept string and not an equal new one.
        Assert.Same(shown[0], shown[4]);
        OnLoop(() =>
        {
            // The line has already written 7 as a plain value. After the change of type it must
            // write "+7", so a kept text may not outlive the type it was made for.
            line.statusType = StatusLabel.StatusType.AppendStatus;
            line.ShowUI(new Stats(1, 0), new Stats(7, 0), StatusItem.atk);
        });
        Assert.Equal("+7", line.valueLabel!.Text);
    }

    [Fact]
    public void A_factor_without_its_factor_row_is_a_signed_percentage_and_the_bonus_label_hides_without_a_bonus()
    {
        // The plus is added for positive values, while the minus comes with the number itself, as
        // -3 gives "-3%".
        Assert.Equal("+12.5%", StatusLabel.FactorText((StatusItem)1, 12.5m));
        Assert.Equal("-3%", StatusLabel.FactorText((StatusItem)1, -3m));
        StatusLabel line = null!;
        OnLoop(() =>
        {
            line = SharedWidgetLooks.StatLine(Canvas, withBonus: true);
            line.ShowUI(new Stats(120, 0), new Stats(7, 0), StatusItem.atk);
        });
        Assert.Equal("+7", line.appendStatusLabel!.valueLabel!.Text);
        // The overload without bonus stats, called on a line that has just shown "+7", must hide
        // the bonus label and not leave the old text visible.
        OnLoop(() => line.ShowUI(new Stats(120, 0), StatusItem.atk));
        Assert.False(line.appendStatusLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gear_tile_shows_its_item_and_the_stack_from_one_and_hides_its_icon_without_an_item()
    {
        var vm = StageItemVMFactory.GetRuntimeVM(105000005, 1)!;
        (GearIcon Icon, GearStackLabel Stack) tile = (null!, null!);
        OnLoop(() =>
        {
            tile = SharedWidgetLooks.GearTile(Canvas);
            tile.Icon.ShowUI(vm.Data);
            tile.Stack.ShowUI(new StageInventoryItem(105000005, vm, stack: 2));
        });
        Assert.True(tile.Icon.gearIcon!.GameObject.ActiveSelf);
        // The label shows one more than the stored stack: stack 2 is written as "3", so a stack of
        // 0 would read as 1.
        Assert.Equal("3", tile.Stack.stackLabel!.Text);
        OnLoop(() => tile.Icon.ShowUI(null));
        Assert.False(tile.Icon.gearIcon.GameObject.ActiveSelf);
        Assert.False(tile.Icon.shapeObj!.ActiveSelf);
    }
}
