/*
 * Checks the row of owned cards and its tooltip against a run's card list. Row fills the list,
 * builds the look and steps the host so that the first draw is done; Shown reads back which cards
 * are visible. The card list holds the state and the card events only announce a change, so a test
 * edits the list, triggers the event and steps before it looks. Sounds are gathered from the event
 * bus.
 */
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;
using tovask.UI;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The row of owned perk cards and its tooltip built from their look, on the shipped card table.</summary>
[Collection("Global")]
public sealed class OwnedCardsTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;
    private readonly List<string> _sounds = new();
    private readonly IDisposable _sfx;
    /// <summary>
    /// Read from the shipped tables, so this has to stay below the host, whose creation loads them.
    /// </summary>
    private readonly SlotBattleInfo _run = new() { stageData = TableBootstrap.SlotStage.Get(301001001) };

    public OwnedCardsTests()
    {
        _sfx = EventBus.Subscribe<AudioEvents.PlaySfx>(e => _sounds.Add(e.key ?? string.Empty));
    }

    public void Dispose()
    {
        _sfx.Dispose();
        _run.Dispose();
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    /// <summary>
    /// Cards are named by their short number in these tests: 3 stands for id 110000003.
    /// </summary>
    private static BattleCardData Card(int n) => TableBootstrap.BattleCard.Get(110000000 + n)!;

    /// <summary>
    /// The cards are in the list before the row exists, so the first draw shows them without an
    /// event.
    /// </summary>
    private OwnedCardsUIDisplay Row(params int[] cards)
    {
        _run.CardManager.OwnedCards.AddRange(cards.Select(Card));
        var row = OwnedCardsLooks.Row(_canvas, _canvas);
        row.BattleSource = () => _run;
        _host.Step(3);
        return row;
    }

    /// <summary>
    /// Slots without a card are switched off and skipped here, and the rest keep the order of the
    /// slots.
    /// </summary>
    private static int[] Shown(OwnedCardsUIDisplay row) =>
        row.iconItems.Where(i => i.GameObject.ActiveSelf).Select(i => i.CardData!.id - 110000000).ToArray();

    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 3, 1, 2 })] // owned order, the last two slots empty
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 2, 3, 4, 5 })] // no more than the slots
    [InlineData(new int[0], new int[0])]
    public void The_row_shows_the_owned_cards_in_owned_order_up_to_its_slots(int[] owned, int[] shown)
    {
        var row = Row(owned);

        Assert.Equal(shown, Shown(row));
        // The number of icons does not follow the number of cards: the slots are there even with
        // no card owned.
        Assert.Equal(OwnedCardsLooks.SlotCount, row.iconItems.Count);
        foreach (var item in row.iconItems.Where(i => i.GameObject.ActiveSelf))
        {
            Assert.Equal(item.CardData!.icon, item.icon!.SpriteName);
            Assert.Equal("Frame_Card_Buff_" + item.CardData.grade, item.frame!.SpriteName);
        }
    }

    [Fact]
    public void Acquired_and_consumed_cards_redraw_the_row_once_on_the_next_frame_and_a_row_without_a_battle_keeps_its_slots()
    {
        var row = Row(1, 2);
        _run.CardManager.OwnedCards.Add(Card(3));
        // The list already holds card 3, so a redraw would show it. The row staying at 1 and 2
        // proves that this event starts none.
        BattleCardEvent.Trigger(BattleCardEventTypes.TriggerCard, Card(3));
        _host.Step(2);
        Assert.Equal(new[] { 1, 2 }, Shown(row)); // a triggered card is not a change of the row

        BattleCardEvent.Trigger(BattleCardEventTypes.OwnedCard, Card(3));
        _host.Step(2);
        Assert.Equal(new[] { 1, 2, 3 }, Shown(row));

        _run.CardManager.OwnedCards.Remove(Card(1));
        BattleCardEvent.Trigger(BattleCardEventTypes.ConsumeCard, Card(1));
        _host.Step(2);
        Assert.Equal(new[] { 2, 3 }, Shown(row));

        // With no battle to read, the redraw leaves the slots as they were, cards 2 and 3, instead
        // of emptying them.
        row.BattleSource = () => null;
        BattleCardEvent.Trigger(BattleCardEventTypes.OwnedCard, Card(4));
        _host.Step(2);
        Assert.Equal(new[] { 2, 3 }, Shown(row));
    }

    [Fact]
    public void A_tapped_icon_opens_the_tooltip_with_the_card_s_texts_and_only_consuming_that_card_closes_it()
    {
        var row = Row(1, 2);
        var tooltip = row.tooltipPopup!;
        Assert.False(tooltip.IsVisible);

        // Slot 1 holds the second owned card, which is card 2.
        row.iconItems[1].OnClick();
        Assert.True(tooltip.IsVisible);
        Assert.Same(Card(2), tooltip.CardData);
        Assert.Equal(Card(2).name, tooltip.nameLabel!.Text);
        Assert.Equal(Card(2).description, tooltip.descLabel!.Text);
        Assert.False(string.IsNullOrEmpty(tooltip.descLabel.Text));

        BattleCardEvent.Trigger(BattleCardEventTypes.ConsumeCard, Card(1));
        Assert.True(tooltip.IsVisible);
        // An event that names no card must not be taken for the card shown, so the tooltip stays
        // open.
        BattleCardEvent.Trigger(BattleCardEventTypes.ConsumeCard);
        Assert.True(tooltip.IsVisible);
        BattleCardEvent.Trigger(BattleCardEventTypes.ConsumeCard, Card(2));
        Assert.False(tooltip.IsVisible);

        row.iconItems[0].OnClick();
        tooltip.OnClickClose();
        Assert.False(tooltip.IsVisible);
        // Three sounds: the two taps on icons and the click that closes. The close caused by
        // consuming the card is silent, or there would be four.
        Assert.Equal(new[] { UISounds.MainButton, UISounds.MainButton, UISounds.MainButton }, _sounds);
    }

    [Fact]
    public void An_icon_shown_without_a_tooltip_callback_plays_the_button_sound_and_opens_nothing()
    {
        var item = OwnedCardsLooks.CardIcon(_canvas, "ToastCard", 80, 60);
        // Without a callback there is nothing to open, yet the tap must still run and play its
        // sound.
        item.ShowUI(Card(5), null);
        item.OnClick();

        Assert.Equal(new[] { UISounds.MainButton }, _sounds);
        Assert.Equal("Frame_Card_Buff_" + Card(5).grade, item.frame!.SpriteName);
    }
}
