/*
 * Checks popups for selling gear, describing an item, showing long text and announcing a level-up.
 * Open builds a popup, shows it with its data and lets it settle; the tests then act through its
 * click, back or animation methods and read its labels and callback counts. Some popups are bare
 * components on a new object, to test the logic alone, and others come from their Build templates,
 * to test the wiring of labels and buttons as well.
 */
namespace tovask.Tests.Game.UI;

public sealed class CommonPopupTests : WidgetTest
{
    /// <summary>
    /// The build function runs first and the popup joins the canvas before ShowUI, so fields
    /// assigned inside the function are in place when the data arrives. The four steps afterwards
    /// count towards any animation the popup plays.
    /// </summary>
    private T Open<T>(Func<T> build, IPopupData? data) where T : UIPopup
    {
        T popup = null!;
        OnLoop(() =>
        {
            popup = build();
            popup.GameObject.SetParent(Canvas);
            popup.ShowUI(data);
        });
        Step(4);
        return popup;
    }

    /// <summary>
    /// While the check returns false, each yes asks it again and neither closes the popup nor runs
    /// the action. Once it returns true, yes runs okAction, and the no that follows is ignored,
    /// giving (1, 0).
    /// </summary>
    [Fact]
    public void A_sell_confirmation_stays_open_while_its_check_says_no_and_runs_only_the_first_choice()
    {
        var allow = false;
        var checks = 0;
        var (ok, cancel) = (0, 0);
        var data = GearSellPopupData.Default() with
        {
            description = "Sell?",
            checkAction = () =>
            {
                checks++;
                return allow;
            },
            okAction = () => ok++,
            cancelAction = () => cancel++,
        };
        var popup = Open(() => new Engine.Scene.GameObject("Sell").AddComponent<GearSellPopup>(), data);
        popup.OnClickYes();
        popup.OnClickYes();
        Assert.Equal(2, checks);
        Assert.True(popup.IsOpen);
        Assert.Equal(0, ok);

        allow = true;
        popup.OnClickYes();
        popup.OnClickNo();
        Assert.Equal((1, 0), (ok, cancel));
    }

    [Fact]
    public void The_back_key_on_a_sell_confirmation_runs_its_cancel()
    {
        var cancel = 0;
        var popup = Open(() => new Engine.Scene.GameObject("Sell").AddComponent<GearSellPopup>(), GearSellPopupData.Default() with { cancelAction = () => cancel++ });
        Assert.True(Await(popup.OnBackRequestAsync));
        Assert.Equal(1, cancel);
    }

    [Fact]
    public void An_item_description_without_an_entry_shows_no_slot_and_empty_texts()
    {
        var popup = Open(UIPopup_ItemDescPopup.Build, ItemDescPopupData.Create(null));
        Assert.False(popup.rewardUI!.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, popup.titleText!.Text);
        Assert.Equal(string.Empty, popup.descriptionText!.Text);
    }

    [Fact]
    public void A_long_text_opens_at_its_top()
    {
        var popup = Open(UIPopup_EndlessHelpPopup.Build, LongTextPopupData.Create("Help", string.Join("\n", Enumerable.Repeat("A long line of help.", 80))));
        // Scrolls to the bottom first, as 0 is the bottom and 1 the top, so the refresh has
        // something to undo.
        popup.scrollRect!.VerticalNormalizedPosition = 0;
        OnLoop(popup.Refresh);
        Assert.Equal(1, popup.scrollRect.VerticalNormalizedPosition, 3);
        Assert.Equal("Help", popup.titleText!.Text);
    }

    [Fact]
    public void The_level_up_shows_the_old_level_until_its_animation_event()
    {
        var popup = Open(() =>
        {
            // Built without the template, so the test raises the animation event by hand and can
            // read the label on both sides of it.
            var p = new Engine.Scene.GameObject("LevelUp").AddComponent<UserLevelupPopup>();
            p.levelText = Engine.Theme.UiFactory.Label(p.GameObject, "Level", string.Empty);
            return p;
        }, new UserLevelupPopupData(4, 5));
        Assert.Equal("Lv.4", popup.levelText!.Text);
        popup.OnAnimationEvent();
        Assert.Equal("Lv.5", popup.levelText.Text);
    }

    [Fact]
    public void The_sell_template_shows_the_gear_and_the_price_and_its_buttons_answer()
    {
        // Assets and tables are loaded before the item is made, because its view model is looked
        // up by id.
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
        var cancel = 0;
        var item = new StageInventoryItem(null, StageItemVMFactory.GetRuntimeVM(105000005, 1)!);
        var popup = Open(UIPopup_GearSellPopup.Build, GearSellPopupData.Default() with
        {
            description = "Sell?",
            item = item,
            price = new ConsumeData(ConsumeType.Wealth, 1, 300),
            cancelAction = () => cancel++,
        });
        Assert.Equal(item.itemData!.name, popup.nameLabel!.Text);
        Assert.Same(item.itemData, popup.gearIcon!.Data);
        Assert.Equal("Sell?", popup.description!.Text);
        // Matches only the end of the price markup, so the amount is checked whatever colour it is
        // given.
        Assert.Contains(">300</color>", popup.priceLabel!.priceText!.Text);
        popup.GameObject.FindChild("Panel")!.FindChild("NoButton")!.GetComponent<Engine.UI.Widgets.Button>()!.Press();
        Assert.Equal(1, cancel);
    }

    [Fact]
    public void The_level_up_template_turns_to_the_new_level_part_way_through_its_animation()
    {
        var popup = Open(UIPopup_UserLevelUpPopup.Build, new UserLevelupPopupData(4, 5));
        Assert.Equal("Lv.4", popup.levelText!.Text);
        // The four steps in Open still show the old level; five more take the animation past its
        // event.
        Step(5);
        Assert.Equal("Lv.5", popup.levelText.Text);
    }
}
