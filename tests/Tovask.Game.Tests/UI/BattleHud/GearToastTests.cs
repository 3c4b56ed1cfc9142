/*
 * Covers the path from a ShowGearEffect event to a toast on screen: the presenter queues what it
 * hears and releases toasts one by one, and each toast removes itself when its time is up. Most
 * tests raise the event directly, one fills the queue by hand, and the last plays a turn end to
 * see the battle rules raise it. Presenter builds the UI in the headless host, and Watch steps
 * frame by frame to record when toasts appear. Pauses and lifetimes run on game time, so real
 * durations are divided by the time scale.
 */
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Tests.Game.Battle;
using tovask.Tests.Game.Run;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The support-gear toasts built from their look: queueing, pacing, lifetimes, icon slots and texts, and the
/// battle rules that raise them.</summary>
[Collection("Global")]
public sealed class GearToastTests : IDisposable
{
    private const int FieldKit = 105000003;
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;

    /// <summary>
    /// Runs after each test, clearing the run account and the statics once the host is gone, so
    /// that no state from a run reaches the next test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        BattleRunAccount.Reset();
        GameStaticsReset.ResetAll();
    }

    private double Frame => _host.Options.FixedStep;

    private SupportGearToastUI Presenter()
    {
        var presenter = GearToastLooks.Presenter(_canvas);
        _host.Step(1);
        return presenter;
    }

    private static StageInventoryItem Gear(int id = FieldKit) => RunFixture.Item(RunFixture.Inventory(), id);

    /// <summary>Steps frames of <paramref name="seconds"/> and notes the time each new toast is spawned at.</summary>
    private List<(double At, string Text)> Watch(SupportGearToastUI presenter, double seconds)
    {
        var seen = new List<(double, string)>();
        var previous = new List<SupportGearToast>();
        var t = 0.0;
        // Time is advanced after the step, so a recorded time marks the end of the frame in which
        // the toast first showed.
        while (t < seconds)
        {
            _host.Step(1);
            t += Frame;
            // Pooled toasts come back, so a toast is new when it was not on screen the frame before.
            foreach (var toast in presenter.activeToasts.Where(a => !previous.Contains(a)))
            {
                seen.Add((t, toast.effectLabel!.Text));
            }

            // A copy is needed: the presenter changes its list as frames pass, and comparing the
            // list with itself would never show a new toast.
            previous = presenter.activeToasts.ToList();
        }

        return seen;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Events_raised_together_become_toasts_in_order_one_pause_of_game_time_apart(float timeScale)
    {
        var presenter = Presenter();
        GameTime.TimeScale = timeScale;
        ShowGearEffect.Trigger(Gear(), StatusItem.turn_recovery);
        ShowGearEffect.Trigger(Gear(), StatusItem.doubleChance);
        ShowGearEffect.Trigger(Gear(), StatusItem.rerollChance);

        // The division keeps the watched span at 6.5 seconds of game time for each scale, so both
        // rows must see all three toasts.
        var seen = Watch(presenter, 6.5 / timeScale);

        var texts = new[] { StatusItem.turn_recovery, StatusItem.doubleChance, StatusItem.rerollChance }
            .Select(stat => LocalizationManager.GetLoc("toastMessage", stat.ToString()));
        Assert.Equal(texts, seen.Select(s => s.Text));
        var pause = presenter.showDuration / timeScale;
        for (var i = 1; i < seen.Count; i++)
        {
            var gap = seen[i].At - seen[i - 1].At;
            // A gap may run up to three frames over the pause because toasts appear on frame
            // boundaries; the tiny extra absorbs the rounding error of the summed times. It may
            // not be shorter than the pause.
            Assert.InRange(gap, pause, pause + (3 * Frame) + 1e-6);
        }

        // Each toast is gone once its own animation has played.
        _host.Step((int)Math.Ceiling(GearToastLooks.ShowSeconds / timeScale / Frame) + 3);
        Assert.Empty(presenter.activeToasts);
    }

    [Fact]
    public void Disabling_the_presenter_drops_the_waiting_events_and_removes_its_toasts_and_enabling_it_starts_empty()
    {
        var presenter = Presenter();
        for (var i = 0; i < 5; i++)
        {
            ShowGearEffect.Trigger(Gear(), StatusItem.turn_recovery);
        }

        // Two frames are enough for the first toast only, so the other four events are still
        // waiting when the presenter is disabled.
        _host.Step(2);
        Assert.Single(presenter.activeToasts);
        var shown = presenter.activeToasts[0];
        presenter.GameObject.SetActive(false);
        // Checked without a step in between, so the clean-up has to happen during SetActive
        // itself.
        Assert.Empty(presenter.activeToasts);
        Assert.True(presenter.messageQueue.IsEmpty);
        // The toast's own object must be switched off too, not merely taken off the list.
        Assert.False(shown.GameObject.ActiveSelf);

        ShowGearEffect.Trigger(Gear(), StatusItem.turn_recovery); // not heard while disabled
        presenter.GameObject.SetActive(true);
        // A full second of frames shows that neither the dropped events nor the one raised while
        // disabled comes back.
        Assert.Empty(Watch(presenter, 1.0));
    }

    [Fact]
    public void A_toast_without_a_state_machine_lives_its_fallback_lifetime_of_game_time()
    {
        var presenter = Presenter();
        // The replacement template carries only a RectTransform and the toast component, with no
        // animation to end it and no labels or icons, so the toast must also cope with those being
        // absent.
        presenter.toastTemplate = new tovask.Engine.Assets.ObjectTemplate("PlainToast", () =>
        {
            var o = new GameObject("PlainToast");
            o.AddComponent<RectTransform>();
            o.AddComponent<SupportGearToast>();
            return o;
        });
        ShowGearEffect.Trigger(Gear(), StatusItem.turn_recovery);
        _host.Step(2);
        Assert.Single(presenter.activeToasts);

        // Two frames plus 0.9 seconds is still within the lifetime and a further 0.2 is beyond it,
        // which places the fallback at about one second.
        _host.Step((int)Math.Round(0.9 / Frame));
        Assert.Single(presenter.activeToasts);
        _host.Step((int)Math.Round(0.2 / Frame));
        Assert.Empty(presenter.activeToasts);
    }

    /// <summary>
    /// Exactly one flag is true in each row, since a toast shows a single icon slot. Item id 0 is
    /// this test's mark for using a battle card row instead of an item.
    /// </summary>
    [Theory]
    [InlineData(FieldKit, false, true, false)] // a support item
    [InlineData(104001001, true, false, false)] // a symbol item
    [InlineData(0, false, false, true)] // a perk card row
    public void The_toast_shows_the_icon_slot_of_its_provider_s_kind(int itemId, bool action, bool support, bool card)
    {
        var presenter = Presenter();
        TableData row = itemId == 0 ? TableBootstrap.BattleCard.Get(110000007)! : RunFixture.VM(itemId).Data!;
        // Queues the message directly because the event carries an inventory item, which a card
        // row is not.
        presenter.AddMessageQueue(new ToastData(row, "text"));
        _host.Step(2);

        var toast = Assert.Single(presenter.activeToasts);
        Assert.Equal(action, toast.actionGearUI!.IsVisible);
        Assert.Equal(support, toast.supportGearUI!.IsVisible);
        Assert.Equal(card, toast.cardItemUI!.IsVisible);
        // Reads the icon from the one visible slot, so the sprite is checked on the slot that the
        // flags expect.
        var icon = card ? toast.cardItemUI.icon!.SpriteName : action ? toast.actionGearUI.icon!.SpriteName : toast.supportGearUI.icon!.SpriteName;
        Assert.Equal(card ? ((BattleCardData)row).icon : ((StageItemData)row).icon, icon);
    }

    [Fact]
    public void A_stat_without_a_toast_text_shows_its_member_name()
    {
        var presenter = Presenter();
        ShowGearEffect.Trigger(Gear(), StatusItem.None);
        _host.Step(2);

        // The None stat has no entry in the toast messages, so the enum member's name is shown in
        // place of a text.
        Assert.Equal(nameof(StatusItem.None), Assert.Single(presenter.activeToasts).effectLabel!.Text);
    }

    [Fact]
    public void The_turn_end_recovery_raises_the_toast_event_with_the_deck_item_that_gives_it()
    {
        var raised = new List<(StageInventoryItem? Provider, StatusItem Stat)>();
        using var events = EventBus.Subscribe<ShowGearEffect>(e => raised.Add((e.provider, e.statusItem)));
        using var run = new SlotBattleInfo("k", RunFixture.Chapter());
        _host.RunUntilComplete(_host.Start(async () => await BattleFixture.Show(run.Player!)));
        var deck = run.PlayerInventory.Deck;
        deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        var kit = RunFixture.Item(run.PlayerInventory, FieldKit);
        // Tries the cells of the 5 by 5 area row by row, columns 1 to 5; index 7, for instance, is
        // cell (3, 1). Contains stops at the first success, so the kit is placed once, wherever it
        // fits.
        Assert.Contains(Enumerable.Range(0, 25), i => deck.AddItem(kit, new GridCell(1 + (i % 5), i / 5)));
        run.Player!.hp = 10m;

        run.TurnEnd(CampType.Player);

        // Looks for the pair among all raised events, since other effects may fire at turn end;
        // the provider must be the kit that was put in the deck.
        Assert.Contains((kit, StatusItem.turn_recovery), raised);
    }
}
