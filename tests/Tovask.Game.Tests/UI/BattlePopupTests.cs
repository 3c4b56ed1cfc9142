/*
 * Opens the battle's popups through the UI manager on a stepped host and checks what each shows,
 * what its buttons do and how it closes. Open spawns a popup, lets it settle and checks its type;
 * Press then taps buttons by name, and the outcome is read from a callback, a recorded run or
 * Popups.ActivePopups. Tests that watch a popup from its first frames spawn it with Await and step
 * the host themselves. Tests that stop GameTime.TimeScale set it back to 1 before they end, since
 * it is static.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Audio;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>The battle's popups opened from their templates through the UI manager: pause and revive.</summary>
public sealed class BattlePopupTests : UITest
{
    public BattlePopupTests()
    {
        BattlePopupLooks.RegisterAll();
    }

    /// <summary>
    /// Settles after the spawn, so a test that needs the state right after opening must call
    /// SpawnUIPopupAsync itself. The assertion fails on a null popup as well as on one of another
    /// type.
    /// </summary>
    private T Open<T>(UIPopupTypes type, IPopupData? data)
        where T : UIPopup
    {
        var popup = Await(() => Ui.SpawnUIPopupAsync(type, data));
        Settle();
        return Assert.IsType<T>(popup);
    }

    /// <summary>
    /// Searches inactive children too and throws when no button has the name. It presses the
    /// component directly, so a test can tap again a button whose popup is already closing.
    /// </summary>
    private static void Press(UIPopup popup, string name) =>
        popup.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name).Press();

    /// <summary>A run whose stage failures are recorded with their reasons.</summary>
    private sealed class RecordingRun : SlotBattleInfo
    {
        public List<BattleEndReason> Failures { get; } = new();

        /// <summary>
        /// Leaves out the base call, so the failure is only noted and the run's own handling of a
        /// failed stage does not start.
        /// </summary>
        public override void StageFail(BattleEndReason reason) => Failures.Add(reason);
    }

    [Fact]
    public void The_pause_stops_the_time_and_its_close_brings_back_the_battle_speed()
    {
        var stage = new GameObject("stage").AddComponent<StageManager>();
        var pause = Open<PausePopup>(UIPopupTypes.PausePopup, null);
        // Both clocks are checked, here and after the resume, because the engine's GameTime and
        // the game's Timef are separate values that have to stop and start together.
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(0f, Timef.timeScale);

        Press(pause, BattlePopupLooks.ResumeButtonName);
        Settle();

        Assert.Empty(Popups.ActivePopups);
        Assert.Equal(1f, Timef.timeScale);
        Assert.Equal(1f, GameTime.TimeScale);
        GameObject.Destroy(stage.GameObject);
    }

    [Fact]
    public void Giving_up_asks_first_a_no_keeps_the_pause_and_a_yes_fails_the_stage_as_given_up()
    {
        var run = new RecordingRun();
        var stage = new GameObject("stage").AddComponent<StageManager>();
        // The popup is given no data, so the stage's run is where its answer can be seen: a yes
        // has to arrive there as StageFail.
        stage.SlotBattle = run;
        var pause = Open<PausePopup>(UIPopupTypes.PausePopup, null);

        Press(pause, BattlePopupLooks.GiveUpButtonName);
        Settle();
        var question = Assert.IsType<YesNoPopup>(Popups.GetTopPopup());
        Assert.Equal(LocalizationManager.GetLoc("ui", PausePopup.GiveUpTitleKey), question.title!.Text);
        // A no removes the question alone: the pause is on top again and nothing has been
        // recorded, so giving up can be asked a second time from the same popup.
        question.OnClickNo();
        Settle();
        Assert.Same(pause, Popups.GetTopPopup());
        Assert.Empty(run.Failures);

        Press(pause, BattlePopupLooks.GiveUpButtonName);
        Settle();
        ((YesNoPopup)Popups.GetTopPopup()!).OnClickYes();
        Settle();

        Assert.Equal(new[] { BattleEndReason.GiveUp }, run.Failures);
        // Pins the number behind the enum member, which a reordering of BattleEndReason would
        // change without breaking the comparison by name above.
        Assert.Equal(3, (int)run.Failures[0]);
        Assert.Empty(Popups.ActivePopups);
        Assert.Equal(1f, Timef.timeScale);
        GameObject.Destroy(stage.GameObject);
    }

    [Fact]
    public void Giving_up_on_the_revive_answers_once_and_the_back_key_never_closes_it()
    {
        var answers = new List<bool>();
        // The list's own Add serves as the callback, so each answer leaves one entry and a second
        // answer would show as a longer list.
        var revive = Open<RevivePopup>(UIPopupTypes.GiveupRevivePopup, new RevivePopupData { reviveAction = answers.Add });
        Assert.Equal(LocalizationManager.GetLoc("ui", RevivePopup.TitleKey), revive.title!.Text);

        PressBack();
        Settle();
        Assert.Same(revive, Popups.GetTopPopup());

        // Three taps arrive before the popup has settled, the last on the opposite button. Only
        // the first may count, so the answers hold a single false and no true.
        Press(revive, BattlePopupLooks.GiveUpButtonName);
        Press(revive, BattlePopupLooks.GiveUpButtonName);
        Press(revive, BattlePopupLooks.ReviveButtonName);
        Settle();

        Assert.Equal(new[] { false }, answers);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// Changes the priority on the object the table returns, so the tables have to be loaded before
    /// the call; an unknown id fails at the assignment.
    /// </summary>
    private static BattleCardData Card(int id, int priority)
    {
        var card = TableBootstrap.BattleCard.Get(id)!;
        card.priority = priority;
        return card;
    }

    /// <summary>
    /// Recommended cards move to the front and the rest keep the order they were offered in, which
    /// is not a full sort. With priorities 11, 9, 7 the third card comes first, then 11 and 9 as
    /// offered. With 2, 1, 1 the tie recommends both cards with 1, in their offered order. A major
    /// decision keeps the offer as it is and shows no badge.
    /// </summary>
    [Theory]
    [InlineData(BattleChoicePresentationType.NormalCard, new[] { 2, 1, 1 }, new[] { 1, 2, 0 }, new[] { true, true, false })]
    [InlineData(BattleChoicePresentationType.MajorDecision, new[] { 2, 1, 1 }, new[] { 0, 1, 2 }, new[] { false, false, false })]
    [InlineData(BattleChoicePresentationType.NormalCard, new[] { 3, 5 }, new[] { 0, 1 }, new[] { true, false })]
    [InlineData(BattleChoicePresentationType.NormalCard, new[] { 11, 9, 7 }, new[] { 2, 0, 1 }, new[] { true, false, false })]
    public void The_cards_with_the_lowest_priority_are_recommended_and_shown_first_unless_it_is_a_major_decision(BattleChoicePresentationType presentation,
        int[] priorities, int[] shownOrder, bool[] recommended)
    {
        TableBootstrap.LoadAll(true);
        var cards = priorities.Select((p, i) => Card(110000001 + i, p)).ToList();
        var popup = Open<BattleCardChoicePopup>(UIPopupTypes.BattleCardPopup, new BattleCardPopupData { CardDatas = cards, PresentationType = presentation });

        // The first slot, where the first battle's tutorial points, holds a recommended card whenever there is one.
        Assert.Equal(recommended, popup.cardItems.Take(cards.Count).Select(c => c.recommendBadge!.ActiveSelf));
        // An offer of two cards must leave the remaining slot hidden, so the active slots are
        // counted over the whole popup and not just over the cards taken.
        Assert.Equal(cards.Count, popup.cardItems.Count(c => c.GameObject.ActiveSelf));
        // Slot i must show the card at shownOrder[i] of the offer, so the names prove the order
        // while the description and icon are checked on the first slot alone.
        Assert.Equal(shownOrder.Select(i => cards[i].name), popup.cardItems.Take(cards.Count).Select(c => c.nameLabel!.Text));
        Assert.Equal(cards[shownOrder[0]].description, popup.cardItems[0].descLabel!.Text);
        Assert.Equal(cards[shownOrder[0]].icon, popup.cardItems[0].icon!.SpriteName);
    }

    /// <summary>The battle screen lays the offer's texts out at the battle's opening: whichever cards the first offer
    /// deals, showing their names and descriptions makes nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cards_whose_texts_were_laid_out_ahead_are_shown_without_making_anything(bool ahead)
    {
        // Uses each row of the card table in each slot, because the first offer may deal any card
        // to any slot.
        TableBootstrap.LoadAll(true);
        var cards = TableBootstrap.BattleCard.Rows.ToList();
        var texts = cards.Select(c => (c.name, c.description)).ToList();
        var popup = UIPopup_BattleCardPopup.Build();
        if (ahead)
        {
            popup.LayOutTextsAhead(cards);
        }

        // Sums the bytes allocated on this thread around the two ShowText calls alone, so the
        // loops and the tuples stay out of the figure.
        long made = 0;
        foreach (var item in popup.cardItems)
        {
            foreach (var (name, description) in texts)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                ShowText(item.nameLabel!, name);
                ShowText(item.descLabel!, description);
                made += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        // The case without the preparation is the control: it has to allocate something, which
        // shows that the zero of the prepared case is a real result and not a measurement that
        // sees nothing.
        Assert.True(ahead ? made == 0 : made > 0, made + " bytes");
    }

    // What the layout pass and the draw ask of a label that shows a new text.
    private static void ShowText(Label label, string text)
    {
        label.Text = text;
        _ = label.PreferredWidth;
        _ = label.PreferredHeight;
        _ = label.Lines();
    }

    /// <summary>
    /// Priorities 1, 2, 3 keep the offered order, so CardName(1), counted from zero, is the card
    /// with id 110000002. The tap on CardName(2) and the back key come after the choice and must
    /// change neither the selection nor the popup.
    /// </summary>
    [Fact]
    public void The_first_tapped_card_is_reported_once_after_a_second_of_game_time_and_the_popup_closes()
    {
        TableBootstrap.LoadAll(true);
        var cards = new[] { Card(110000001, 1), Card(110000002, 2), Card(110000003, 3) }.ToList();
        var chosen = new List<int>();
        var popup = Open<BattleCardChoicePopup>(UIPopupTypes.BattleCardPopup,
            new BattleCardPopupData { CardDatas = cards, OnSelected = c => chosen.Add(c.id) });

        Press(popup, UIPopup_BattleCardPopup.CardName(1));
        Press(popup, UIPopup_BattleCardPopup.CardName(2));
        Assert.Equal(new[] { BattleChoiceCardItem.SelectStatus.Unselected, BattleChoiceCardItem.SelectStatus.Selected, BattleChoiceCardItem.SelectStatus.Unselected },
            popup.cardItems.Select(c => c.Status));
        PressBack();
        // With game time stopped, two stepped seconds bring no report, so the delay runs on game
        // time and not on real time.
        GameTime.TimeScale = 0f;
        StepSeconds(2);
        Assert.Empty(chosen);
        Assert.True(popup.IsOpen);

        GameTime.TimeScale = 1f;
        // 0.9 s is still short of the second and 0.9 + 0.2 = 1.1 s is past it, which brackets the
        // delay without relying on the exact frame.
        StepSeconds(0.9);
        Assert.Empty(chosen);
        StepSeconds(0.2);
        Assert.Equal(new[] { 110000002 }, chosen);
        Settle();
        Assert.Empty(Popups.ActivePopups);
    }

    [Theory]
    [InlineData(EnemyType.Elite, 1, BattleStartPopup.STATE_NORMAL, SoundType.battleStart)]
    [InlineData(EnemyType.Boss, 2, BattleStartPopup.STATE_BOSS, SoundType.battleStartBoss)]
    public void The_start_banner_plays_the_enemys_kind_then_closes_itself_and_completes_once(EnemyType enemyType, int state, string banner, SoundType sound)
    {
        var sounds = new List<SoundType>();
        // Subscribed before the popup is spawned, so a sound played while it opens is not missed;
        // the using ends the subscription with the test.
        using var listen = Engine.Events.EventBus.Subscribe<AudioEvents.PlaySfx>(e => sounds.Add(e.soundType));
        var completed = 0;
        var popup = Await(() => Ui.SpawnUIPopupAsync(UIPopupTypes.BattleStart_Popup, new BattleStartData { enemyType = enemyType, OnComplete = () => completed++ }));
        var start = Assert.IsType<BattleStartPopup>(popup);
        Assert.Equal(enemyType, start.enemyMarkIcon!.Shown);
        Assert.True(start.enemyMarkIcon.GameObject.ActiveSelf);

        // Waits up to 40 steps for the animator to enter the state, since the popup can be
        // returned before its banner is playing.
        Assert.True(Host.StepUntil(() => start.popupAnimator!.GetCurrentAnimatorStateInfo(0).IsName(banner), 40));
        Assert.Equal(state, start.popupAnimator!.GetInteger(BattleStartPopup.StateParameter));
        Assert.Contains(sound, sounds);
        Assert.Equal(0, completed);

        Assert.True(Host.StepUntil(() => completed > 0, 200));
        Settle();
        // Read again after Settle, so a second completion raised while the popup closes would be
        // counted too.
        Assert.Equal(1, completed);
        Assert.Empty(Popups.ActivePopups);
    }

    [Fact]
    public void A_start_banner_closed_from_outside_ends_without_its_completion()
    {
        var completed = 0;
        var start = (BattleStartPopup)Await(() => Ui.SpawnUIPopupAsync(UIPopupTypes.BattleStart_Popup, new BattleStartData { enemyType = EnemyType.Normal, OnComplete = () => completed++ }))!;
        // A normal enemy has no mark, unlike the elite and the boss of the test above.
        Assert.False(start.enemyMarkIcon!.GameObject.ActiveSelf);
        Step(3);
        // Closes the banner after three frames, then steps four seconds so that a completion still
        // waiting would have time to arrive and be counted.
        start.ClosePopup();
        StepSeconds(4);

        Assert.Equal(0, completed);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// Takes the third stage (index 2) of the first chapter, which is why the progress label reads
    /// 3/10. Rewards get 100, 101, 102 and so on as their last argument, and zero rewards gives an
    /// empty list.
    /// </summary>
    private static ResultPopupData ResultData(bool clear, int rewards, string error = "")
    {
        var stage = BattleContentTableRegistry.GetStages(BattleContentType.Chapter, BattleContentTableRegistry.GetChapters(BattleContentType.Chapter)[0].id)[2];
        var list = Enumerable.Range(0, rewards).Select(i => new ConsumeData(ConsumeType.Wealth, 1, 100 + i)).ToList();
        return new ResultPopupData { ViewData = new BattleResultViewData(clear, BattleContentType.Chapter, stage.chapter, stage.id, 7, list, error) };
    }

    [Fact]
    public void A_cleared_run_reveals_its_rewards_one_by_one_in_real_time_and_scrolls_once_all_are_in()
    {
        TableBootstrap.LoadAll(true);
        // Spawned without Open, whose Settle could run part of the reveal before the counting
        // below starts; the expected list begins with 0.
        var result = (ResultPopup)Await(() => Ui.SpawnUIPopupAsync(UIPopupTypes.ResultPopup, ResultData(true, 3)))!;
        Assert.Equal(ResultPopup.VictorySprite, result.resultIMG!.SpriteName);
        Assert.Equal(LocalizationManager.GetLoc("ui", "Result_Victory"), result.titleText!.Text);
        Assert.True(result.rewardRoot!.ActiveSelf);
        Assert.Equal("3/10", ((ChapterResultContentView)result.contentView!).stageProgressLabel!.Text);
        // A reveal that waited on game time would stand still from here on and run out of the 200
        // steps.
        GameTime.TimeScale = 0f;

        var counts = new List<int>();
        Assert.True(Host.StepUntil(() =>
        {
            // Notes the count only when it differs from the last one, so the list holds the steps
            // of the reveal: two rewards arriving in one frame would give 0, 2, 3 instead of 0, 1,
            // 2, 3.
            if (counts.Count == 0 || counts[^1] != result.dropRewardGrid!.Data.Count)
            {
                counts.Add(result.dropRewardGrid!.Data.Count);
            }

            // Vertical scrolling being switched on ends the wait, so the counts also show that it
            // stays off until the last reward is in.
            return result.rewardScroll!.Vertical;
        }, 200));
        GameTime.TimeScale = 1f;
        Assert.Equal(new[] { 0, 1, 2, 3 }, counts);
        Assert.True(Host.StepUntil(() => !result.IsPresenting, 100));
        // The back key is tried once the presentation is over, so it is the popup itself that
        // ignores the key and not a reveal still running.
        PressBack();
        Settle();
        Assert.Same(result, Popups.GetTopPopup());
    }

    [Theory]
    [InlineData("", "Result_NoRewards")]
    [InlineData("NetworkFail", "Result_RewardError")]
    public void A_defeat_without_rewards_says_why_there_are_none(string error, string key)
    {
        TableBootstrap.LoadAll(true);
        var result = Open<ResultPopup>(UIPopupTypes.ResultPopup, ResultData(false, 0, error));

        Assert.Equal(ResultPopup.DefeatSprite, result.resultIMG!.SpriteName);
        Assert.False(result.rewardRoot!.ActiveSelf);
        Assert.True(result.emptyRewardText!.GameObject.ActiveSelf);
        // Without an error the text is the plain entry of the key; with one, the entry is a format
        // that takes the readable message for the error code.
        var expected = error.Length == 0 ? LocalizationManager.GetLoc("ui", key)
            : LocalizationManager.GetLocFormat("ui", key, FirebaseAPIExtensions.GetErrorMessage(error));
        Assert.Equal(expected, result.emptyRewardText.Text);
        Assert.Empty(result.dropRewardGrid!.Data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lobby_button_tapped_twice_leaves_once_for_the_lobby_or_the_title_without_one(bool hasLobby)
    {
        TableBootstrap.LoadAll(true);
        var loads = new Dictionary<string, int>();
        var starts = 0;
        Do(() =>
        {
            StartupScenes.Register();
            _ = CustomSceneManager.Instance;
            // The title is registered in both cases, so the case with a lobby also proves that the
            // lobby is preferred and not merely the one scene on offer.
            foreach (var name in hasLobby ? new[] { SceneNames.Lobby, SceneNames.Title } : new[] { SceneNames.Title })
            {
                SceneManager.Register(name, _ => loads[name] = loads.GetValueOrDefault(name) + 1);
            }

            return 0;
        });
        CustomSceneManager.OnLoadStart += () => starts++;
        var result = Open<ResultPopup>(UIPopupTypes.ResultPopup, ResultData(true, 0));

        Do(() =>
        {
            Press(result, UIPopup_ResultPopup.LobbyButtonName);
            Press(result, UIPopup_ResultPopup.LobbyButtonName);
            return 0;
        });
        Assert.True(result.IsLeaving);
        Assert.True(Host.StepUntil(() => !CustomSceneManager.Instance!.IsLoading, 600));
        Step(2);
        Do(() =>
        {
            // A further tap after the load has finished must not start another, which a guard that
            // only looked at a load in progress would allow.
            result.OnClickLobbyBtn();
            return 0;
        });
        Assert.True(Host.StepUntil(() => !CustomSceneManager.Instance!.IsLoading, 600));

        Assert.Equal(1, starts);
        // Comparing the whole dictionary also rules out a load of the other scene.
        Assert.Equal(new Dictionary<string, int> { [hasLobby ? SceneNames.Lobby : SceneNames.Title] = 1 }, loads);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// The level passed in is 3 both times. Normal mode drops it to 0 and shows the enemy at the
    /// stage's own level, while risk mode keeps it and adds 3.
    /// </summary>
    [Theory]
    [InlineData(ChapterBattleMode.Normal, 3, 0)]
    [InlineData(ChapterBattleMode.Risk, 3, 3)]
    public void The_enemy_info_keeps_a_risk_level_only_in_risk_mode_and_builds_the_enemy_that_many_levels_above(ChapterBattleMode mode, int riskLevel, int levelsAbove)
    {
        TableBootstrap.LoadAll(true);
        Assert.Equal(mode == ChapterBattleMode.Risk ? riskLevel : 0, EnemyInfoUIData.Create(null, mode, riskLevel).riskLevel);
        var stage = BattleContentTableRegistry.GetStages(BattleContentType.Chapter, BattleContentTableRegistry.GetChapters(BattleContentType.Chapter)[0].id)[^1];
        var goes = 0;
        var popup = Open<EnemyInfoPopup>(UIPopupTypes.EnemyInfoPopup,
            new EnemyInfoData { stageData = stage, battleMode = mode, riskLevel = riskLevel, resolveFromCurrentBattleInfo = false, OnGo = () => goes++ });

        var info = popup.enemyInfoUI!;
        Assert.Equal(stage.enemyInfo.level + levelsAbove, info.Enemy!.characterVM!.Level);
        Assert.Equal(info.Enemy.maxHP.ToString(System.Globalization.CultureInfo.InvariantCulture), info.hpText!.Text);
        Assert.Equal(EnemyType.Boss, info.enemyMarkIcon!.Shown);
        Assert.NotEmpty(info.Intents);
        // There are a fixed number of icons, so an enemy with more intents fills them all and one
        // with fewer leaves the others hidden.
        Assert.Equal(Math.Min(info.Intents.Count, info.actionIcons.Count), info.actionIcons.Count(i => i!.GameObject.ActiveSelf));

        Press(popup, EnemyInfoPopup.GoButtonName);
        Press(popup, EnemyInfoPopup.GoButtonName);
        Settle();
        Assert.Equal(1, goes);
        Assert.Empty(Popups.ActivePopups);
    }
}
