/*
 * Drives the battle screen over the shipped tables, with the run kept in the user data repository
 * as the link between test and screen. Open stores a run for a stage and turn, then changes to the
 * screen, which takes the run from there. Tests change the run's turn or stage first and raise the
 * turn or battle event after, because it is the event that makes the screen redraw. The last tests
 * need no open screen: they check the burst text, the loading of the stored speed and the guard on
 * asset keys.
 */
using Newtonsoft.Json.Linq;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>The battle screen on the shipped tables: its turn counter and turn limit, the turn-over toast, the pause
/// button, the burst toast text, the speed button and the asset keys taken from table cells.</summary>
[Collection("Global")]
public sealed class BattleScreenTests : UITest
{
    public BattleScreenTests()
    {
        // Points saved data at a folder under the temp path before the user data is loaded below.
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "tovask-battle-screen-tests"));
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        BattleScreenLook.Register();
        _ = EffectManager.Instance;
        GameContext.Instance.gameDataRepository.LoadPreviewUserData("live");
    }

    /// <summary>
    /// Each run that Open creates, kept so that Dispose can release it even when the test's
    /// assertions failed.
    /// </summary>
    private readonly List<SlotBattleInfo> _runs = new();

    private static UserDataRepository Repository => GameContext.Instance.gameDataRepository;

    /// <summary>Gives the runs of the cases back (their bus subscriptions). Events and clicks of the cases are raised on
    /// the main loop (<c>Do</c>), as the game raises them, so the redraws they start resume in the host's frames.</summary>
    public override void Dispose()
    {
        foreach (var run in _runs)
        {
            run.Dispose();
        }

        // Comes last, so the runs are released before the base class tears down its own state.
        base.Dispose();
    }

    /// <summary>
    /// The run has to be in the repository before the screen changes, as nothing is passed to the
    /// screen itself. The loadedFromSave flag marks a resumed run, which decides whether the
    /// turn-over toast may still play.
    /// </summary>
    private BattleScreen Open(int stageId, int turn, bool loadedFromSave = false)
    {
        Repository.chapterContainer.InitDefaultChapter();
        var run = new SlotBattleInfo("k", tovask.Tests.Game.Run.RunFixture.Chapter())
        {
            stageData = TableBootstrap.SlotStage.Get(stageId),
            CurrentTurn = turn,
            IsLoadedFromSave = loadedFromSave,
        };
        _runs.Add(run);
        Repository.stageInfo.SetBattleInfo(run);
        Assert.True(Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.BattleScreen)) is BattleScreen);
        Settle();
        return (BattleScreen)Screens.CurrentScreen!;
    }

    /// <summary>
    /// Steps one frame first, so a toast asked for just before is in place. Only active children
    /// are counted, so a toast that has played out and was switched off no longer shows up.
    /// </summary>
    private int TurnOverToasts(BattleScreen screen)
    {
        Step();
        return screen.effectRoot!.Children.Count(c => c.Name == BattleScreen.TurnOverToastEffect && c.ActiveSelf);
    }

    /// <summary>
    /// Reaching the limit already counts as over: with limit 2, turn 1 is normal and turn 2 is red.
    /// The counter goes on past the limit, so turn 7 prints 7.
    /// </summary>
    [Theory]
    [InlineData(301001001, 1, false, "1")] // no runtime skill: no limit
    [InlineData(301003003, 1, false, "1")] // limit 2 (the runtime skill's initial cooldown), not reached
    [InlineData(301003003, 2, true, "2")]
    [InlineData(301003003, 7, true, "7")]
    public void The_turn_counter_turns_red_and_shows_the_turn_over_marker_from_the_stage_s_turn_limit(int stageId, int turn, bool over, string text)
    {
        var screen = Open(stageId, turn);

        Assert.Equal(text, screen.turnCountText!.Text);
        Assert.Equal(over ? BattleScreen.TurnOverColor : BattleScreen.NormalTurnColor, screen.turnCountText.Color);
        Assert.Equal(over, screen.objectTurnOver!.ActiveSelf);
        Assert.Equal(over, screen.backgroundTurnOver!.ActiveSelf);
        Assert.Equal(stageId == 301003003, screen.turnLimitText!.GameObject.ActiveSelf);
        Assert.Equal(0, TurnOverToasts(screen)); // the first draw never toasts
    }

    [Fact]
    public void The_turn_over_toast_plays_once_per_stage_and_not_for_a_run_resumed_past_its_limit()
    {
        var screen = Open(301003003, 1);
        // The run's turn is changed before the event, yet the label must stay at 1 until the
        // player's turn starts.
        Repository.stageInfo.BattleInfo!.CurrentTurn = 2;
        Do(() => screen.OnTurnStarted(CampType.Enemy, 2));
        Assert.Equal(0, TurnOverToasts(screen)); // the enemy's turn leaves the counter alone
        Assert.Equal("1", screen.turnCountText!.Text);

        Do(() => screen.OnTurnStarted(CampType.Player, 2));
        Assert.Equal("2", screen.turnCountText.Text);
        Assert.Equal(1, TurnOverToasts(screen));
        Repository.stageInfo.BattleInfo.CurrentTurn = 3;
        Do(() => screen.OnTurnStarted(CampType.Player, 3));
        StepSeconds(2.5);
        Assert.Equal(0, TurnOverToasts(screen)); // played out, and not played again

        // A new stage re-arms it; the stage's ready event draws without a toast, its start with one.
        Repository.stageInfo.BattleInfo.stageData = TableBootstrap.SlotStage.Get(301002007);
        // This stage is over its limit from turn 1, so the toast is due at once. Two events are
        // needed to see it: StageReady redraws without it and StageStart plays it.
        Repository.stageInfo.BattleInfo.CurrentTurn = 1;
        Do(() => BattleEvent.Trigger(BattleEventTypes.StageReady));
        Assert.Equal(0, TurnOverToasts(screen));
        Do(() => BattleEvent.Trigger(BattleEventTypes.StageStart));
        Assert.Equal(1, TurnOverToasts(screen));
        StepSeconds(2.5);
        Assert.Equal(0, TurnOverToasts(screen));
    }

    [Fact]
    public void A_run_resumed_past_its_turn_limit_shows_the_limit_without_the_toast()
    {
        var screen = Open(301003003, 4, loadedFromSave: true);
        Do(() => BattleEvent.Trigger(BattleEventTypes.StageStart));

        // The flag is already set for a run loaded from a save, which is what keeps StageStart
        // from playing the toast while the marker still shows.
        Assert.True(screen.TurnOverToastPlayed);
        Assert.True(screen.objectTurnOver!.ActiveSelf);
        Assert.Equal(0, TurnOverToasts(screen));
    }

    [Theory]
    [InlineData(false, 1, false, false, false)] // the pause popup has no look: no button
    [InlineData(true, 1, false, false, false)] // chapter 1 before the pausing tutorial
    [InlineData(true, 1, false, true, true)] // its lesson frames the button
    [InlineData(true, 1, true, false, true)]
    [InlineData(true, 2, false, false, true)]
    public void The_pause_button_shows_once_the_pause_popup_has_a_look_and_chapter_1_teaches_it(bool popupLook, int chapter, bool tutorialDone, bool teaching,
        bool shown)
    {
        var tutorial = TutorialScreenLook.Create();
        if (popupLook)
        {
            // Having a template under the popup's key is what counts as a look; the popup is not
            // opened here, so a bare object is enough.
            AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.PausePopup), () =>
            {
                var o = new GameObject("PausePopup");
                o.AddComponent<UIPopup>();
                return o;
            });
        }

        if (tutorialDone)
        {
            Repository.tutorialContainer.completeIds.Add(BattleScreen.PauseTutorialGroupId);
        }

        var stage = chapter == 1 ? 301001001 : 301002001;
        var screen = Open(stage, 1);
        // The lesson begins after the screen is open, so the button has to react to a tutorial
        // starting and not just to the state at opening.
        if (teaching)
        {
            tovask.Tests.Game.Tutorials.TutorialGroups.Begin(tutorial, BattleScreen.PauseTutorialGroupId);
        }

        Assert.Equal(shown, screen.pauseButtonObj!.ActiveSelf);
    }

    /// <summary>
    /// The multiplier arrives as a double because an attribute cannot hold a decimal. The cast
    /// rounds to about 15 significant digits, so 1.255 becomes exactly 1.255 and prints as 1.26,
    /// while 150.5 keeps one decimal and 200.0 prints as 200.
    /// </summary>
    [Theory]
    [InlineData("300", 300)]
    [InlineData("150.5", 150.5)]
    [InlineData("1.26", 1.255)]
    [InlineData("200", 200.0)]
    public void The_burst_toast_prints_a_whole_multiplier_plainly_and_others_with_up_to_two_decimals(string expected, double multiplier) =>
        Assert.Equal("BURST " + expected + "%", BattleScreen.FormatBurstMessage("BURST {0}%", (decimal)multiplier));

    [Fact]
    public void A_burst_toast_shows_the_symbol_s_icon_and_its_multiplier()
    {
        var screen = Open(301001001, 1);
        var run = Repository.stageInfo.BattleInfo!;
        var symbol = run.PlayerInventory.Deck!.SymbolList[0];

        var handle = Await(() => screen.PlayToastBurstEffectAsync(false, symbol, 150m, default, null));

        var toast = Assert.IsType<ToastMessageEffectRenderer>(handle!.Renderer);
        Assert.Equal(LocalizationManager.GetLoc("ui", "BurstEffectText").Replace("{0}", "150", StringComparison.Ordinal), toast.messageText!.Text);
        // A full burst with neither a symbol nor a potential step plays nothing and returns no
        // handle.
        Assert.Null(Await(() => screen.PlayToastBurstEffectAsync(true, null, 150m, default, null)));
    }

    [Theory]
    [InlineData(false, BattleScreen.CharacterBurstToastEffect)]
    [InlineData(true, BattleScreen.CharacterFullBurstToastEffect)]
    public void A_character_burst_toast_shows_the_title_of_the_potential_step(bool full, string effect)
    {
        // The same call as for a plain burst, but the potential step passed last selects the
        // character's effect, and the full flag picks which of the two.
        var screen = Open(301001001, 1);
        var symbol = Repository.stageInfo.BattleInfo!.PlayerInventory.Deck!.SymbolList[0];
        var step = TableBootstrap.CharacterPotentialStep.Get(115000105)!;

        var handle = Await(() => screen.PlayToastBurstEffectAsync(full, symbol, 150m, default, step));

        Assert.Equal(effect, handle!.GameObject.Name);
        var toast = Assert.IsType<ToastMessageEffectRenderer>(handle.Renderer);
        CharacterPotentialUIResolver.GetDisplayText(step, out var title, out _);
        Assert.Equal(title, toast.skillNameText!.Text);
        // Keeps the comparison above from passing on two empty texts.
        Assert.NotEqual(string.Empty, title);
    }

    [Fact]
    public void The_speed_button_switches_between_1_25_and_2_and_tells_the_battle()
    {
        var options = Repository.gameOptionInfo;
        // Sets the starting speed before the screen opens, so the test does not depend on what the
        // loaded user data holds.
        options.battleTimeScale = GameOptionInfo.NormalBattleTimeScale;
        var screen = Open(301001001, 1);
        var button = screen.GameObject.GetComponentInChildren<BattleTimeScaleBtn>()!;
        var told = 0;
        // Adds one for each speed event and ignores the other battle events, so two taps must give
        // exactly 2.
        using var _ = EventBus.Subscribe<BattleEvent>(e => told += e.EventType == BattleEventTypes.ChangeBattleTimeScale ? 1 : 0);

        // KeyOf turns a speed into the index used for vfxObjs: 1.25 gives 1 and 2.0 gives 2.
        Assert.Equal(1, BattleTimeScaleBtn.KeyOf(options.battleTimeScale));
        Do(() => button.OnClickToggleBtn());
        Step(2);
        Assert.Equal(2.0f, options.battleTimeScale);
        Assert.Equal(2, BattleTimeScaleBtn.KeyOf(options.battleTimeScale));
        Assert.True(button.vfxObjs[2].ActiveSelf);
        Do(() => button.OnClickToggleBtn());
        Step(2);
        Assert.Equal(1.25f, options.battleTimeScale);
        Assert.False(button.vfxObjs[2].ActiveSelf);
        Assert.Equal(2, told);
    }

    /// <summary>
    /// Speeds of 1 or less, zero included, are raised to the normal 1.25, while 1.25 and 2.0 load
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.25f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(0f, 1.25f)]
    [InlineData(2.0f, 2.0f)]
    [InlineData(1.25f, 1.25f)]
    public void A_stored_speed_of_1_or_less_loads_as_1_25(float stored, float loaded)
    {
        var options = new GameOptionInfo();
        options.ImportJson(new JObject { ["battleTimeScale"] = stored });

        Assert.Equal(loaded, options.battleTimeScale);
    }

    /// <summary>
    /// A key with a separator, a colon or dots alone could be read as a path, so it is refused. The
    /// trailing line break is listed because a pattern ending in $ would let it through.
    /// </summary>
    [Theory]
    [InlineData("icon_Atk", true)]
    [InlineData("Illust_101000001", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../saves/prefs", false)]
    [InlineData("..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("art\\ui", false)]
    [InlineData("art/ui", false)]
    [InlineData("C:icon", false)]
    [InlineData("icon\n", false)]
    public void Asset_keys_from_table_cells_are_plain_names_never_paths(string? key, bool plain)
    {
        Assert.Equal(plain, AssetKeyGuard.IsPlainKey(key));
        // SafeIcon has to agree with the guard: a plain key comes back unchanged, and a refused,
        // empty or null one is replaced by the placeholder icon.
        Assert.Equal(plain ? key : SlotReelsView.PlaceholderIcon, SlotReelsView.SafeIcon(key));
    }
}
