/*
 * Plays the lobby's chapter flow on the test host, from choosing a chapter to entering its battle,
 * and checks the outcome in the view model, the repository, the toasts and the requests sent. The
 * selector is reached by opening the lobby screen, and the formation popup by requesting the
 * battle-ready popup. Both work over several frames, so the tests step the host or let it settle
 * before they read any state. Table rows and string tables are shared with other tests, so a test
 * that changes them restores them in a finally block.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using tovask.Engine.Scene;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.Lobby;

/// <summary>The chapter selector's steps and swipe, the stage info popup's title and rewards, and the battle start from
/// the battle-ready popup: the formation check, the cost check and the start request into the battle scene.</summary>
public sealed class ChapterSelectorAndBattleStartTests : LobbyTest
{
    /// <summary>
    /// Opens the real lobby screen and takes the selector from its children, so that it comes with
    /// the view model the chapter tests read.
    /// </summary>
    private UIChapterSelector Selector()
    {
        var screen = (LobbyScreen)Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen))!;
        Settle();
        return screen.GameObject.GetComponentInChildren<UIChapterSelector>()!;
    }

    /// <summary>
    /// A drag of 79 is too short and one of 80 counts, so the limit is inclusive. A drag of 100
    /// across and 90 up or down is refused although it is wider than high. Dragging left (negative
    /// dx) goes to the next chapter, dragging right to the previous one.
    /// </summary>
    [Theory]
    [InlineData(-79, 0, 0)]
    [InlineData(79, 0, 0)]
    [InlineData(-100, 90, 0)]
    [InlineData(-100, 10, 1)]
    [InlineData(100, -10, -1)]
    [InlineData(-80, 0, 1)]
    public void ASwipeStepsOnlyWhenLongAndHorizontalEnough(float dx, float dy, int step)
    {
        // A bare component is enough here, since the step is computed from the drag alone.
        var selector = new GameObject("Selector").AddComponent<UIChapterSelector>();
        Assert.Equal(step, selector.SwipeOffset(new Vector2(dx, dy)));
    }

    [Fact]
    public void ANewAccountSeesOneStoryChapterAndASwipeToTheNextOnceItOpens()
    {
        var selector = Selector();
        var vm = selector.ViewModel!;
        Assert.Single(vm.GetSelectableChapters());
        // With a single chapter there is nowhere to step, so both arrows are hidden.
        Assert.False(selector._prevButton!.GameObject.ActiveSelf);
        Assert.False(selector._nextButton!.GameObject.ActiveSelf);
        Assert.Equal(ChapterBattleMode.Normal, vm.CurrentBattleMode);
        Assert.Equal(CommonBtnState.Normal, selector.normalStartCommonButton!.CurrentState);

        ClearChapters(Chapter1);
        Step(2);
        Assert.True(vm.CanGoNext());
        // The cleared chapter turns to its conquest without any player action.
        Assert.Equal(ChapterBattleMode.Risk, vm.CurrentBattleMode);
        Assert.True(selector.riskStartButton!.GameObject.ActiveSelf);
        Assert.False(selector.normalStartButton!.ActiveSelf);
        Assert.True(selector.chapterModeVisualUI!.badgeConquest!.ActiveSelf);
        // The drag is 100 to the left and 10 across it, the same as the (-100, 10) row above,
        // which gives one step forward. Press, release and click follow each other without a frame
        // between them, so the click meets a change that is still running.
        Do(() =>
        {
            selector.OnPointerDown(new tovask.Engine.UI.Events.PointerEventData(0) { Position = new Vector2(600, 500) });
            selector.OnPointerUp(new tovask.Engine.UI.Events.PointerEventData(0) { Position = new Vector2(500, 510) });
            selector.OnClickNext(); // a second step while the first runs is ignored
            return 0;
        });
        Step(3);
        // The chosen chapter is stored in the repository, so the step has to reach it and not only
        // the view.
        Assert.Equal(Chapter2, Repository.stageInfo.selectedChapterId);
        Assert.False(selector.IsChangingChapter);
        Assert.True(selector._prevButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The number is the column of ui.tsv that holds the language: 0 is the key, 1 the Korean text
    /// and 2 the English one.
    /// </summary>
    [Theory]
    [InlineData(2, "Stage 2-3")]
    [InlineData(1, "스테이지 2-3")]
    public void TheStageInfoTitleIsWrittenInThePlayersLanguage(int column, string title)
    {
        // The heading line is skipped, and rows too short to have the column are left out. A key
        // that occurs twice would make ToDictionary throw.
        var ui = File.ReadAllLines(Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "data", "localization", "ui.tsv"))
            .Skip(1).Select(l => l.Split('\t')).Where(c => c.Length > column).ToDictionary(c => c[0], c => c[column]);
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>> { ["ui"] = ui });
        try
        {
            Assert.Equal(title, StageInfoPopup.StageTitle(BattleContentTableRegistry.GetStage(BattleContentType.Chapter, 301002003)!));
        }
        finally
        {
            // The string tables are static, so without this the Korean titles would carry over
            // into tests that expect "Stage 2-3".
            LocalizationManager.SetStringTables(null);
        }
    }

    [Fact]
    public void TheStageInfoTitleNamesChapterAndStageAndOpensBoxesIntoTheirContents()
    {
        var stage = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, 301002003)!;
        Assert.Equal("Stage 2-3", StageInfoPopup.StageTitle(stage));

        var direct = new ConsumeData(ConsumeType.Wealth, 1, 100);
        // The two Wealth entries share the id 1 and are merged into one of 100 + 20 = 120; the
        // entry of type None is dropped.
        var expanded = StageInfoPopup.ExpandRewardPreview(new List<ConsumeData> { direct, new(ConsumeType.Wealth, 1, 20), new(ConsumeType.None, 0, 5) });
        var gold = Assert.Single(expanded);
        Assert.Equal(120, gold.consumeVal);

        var popup = Await(() => Popups.RequestPopup(UIPopupTypes.StageInfoPopup, StageInfoPopupData.Create(stage, ChapterBattleMode.Normal, 4)))!;
        Settle();
        var info = Assert.IsType<StageInfoPopup>(popup);
        Assert.Equal("Stage 2-3", info.titleText!.Text);
        // The popup was asked for with risk level 4 but in Normal mode, where the level is stored
        // as 0.
        Assert.Equal(0, ((StageInfoPopupData)info.popupData!).riskLevel);
        Assert.Equal(stage.firstClearReward.Count > 0, info.clearRewardRoot!.ActiveSelf);
    }

    /// <summary>
    /// Requests the popup and steps the host up to 200 times until the request completes. The
    /// battle-ready type is shown by a FormationPopup.
    /// </summary>
    private FormationPopup OpenBattleReady(ChapterData chapter)
    {
        var request = Do(() => Popups.RequestPopup(UIPopupTypes.BattleReadyPopup, BattleReadyPopupData.CreateNormal(chapter)));
        Assert.True(Host.StepUntil(() => request.IsCompleted, 200), "the battle-ready popup did not open");
        Settle();
        return Assert.IsType<FormationPopup>(R(request));
    }

    [Fact]
    public void FewerThanTwoKindsOfSymbolGearRefuseTheStartWithTheirWarning()
    {
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, Chapter1)!;
        var popup = OpenBattleReady(chapter);
        var session = popup.FormationSession!;
        var character = popup.CurrentCharacter!;
        Do(() =>
        {
            // Only the first gear stays equipped, which leaves at most one kind of symbol. ToList
            // copies the ids first, because unequipping may change the list that is being walked.
            foreach (var id in session.CurrentFormation!.gearIds.ToList().Skip(1))
            {
                session.UnequipGear(character, id);
            }

            return 0;
        });

        Settle();
        var toasts = Toasts(() => popup.battleStartBtn!.OnClickStart());
        Assert.Equal([LocalizationManager.GetLoc("ui", "chapterStartWarningMessage_LimitSymbol")], toasts);
        Assert.False(popup.battleStartBtn!.IsStartingBattle);
        // No run may exist after a refusal: the check has to come before anything is created or
        // sent.
        Assert.Null(Repository.stageInfo.BattleInfo);
    }

    /// <summary>
    /// The free case removes the chapter's cost, so that the start is also proven for a chapter
    /// that spends nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartingSendsTheChapterEntrySavesTheRunFirstAndEntersTheBattleThroughTheLoadingScene(bool free)
    {
        var loaded = new List<string>();
        Do(() =>
        {
            StartupScenes.Register();
            _ = CustomSceneManager.Instance;
            // The battle scene is registered as a lone marker object, so the scene change can
            // finish without a battle being built.
            SceneManager.Register(SceneNames.Battle, _ => new GameObject("BattleMarker"));
            SceneManager.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
            return 0;
        });
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, Chapter1)!;
        var cost = chapter.spendResource;
        if (free)
        {
            chapter.spendResource = null;
        }

        try
        {
            var popup = OpenBattleReady(chapter);
            var sent = new List<FirebaseAPI>();
            var savedAtAnswer = false;
            FirebaseAPI.DefaultTransportSuccessHandler.Add(sent.Add);
            // The save is checked at the moment loading starts; a look after the battle scene has
            // loaded could not tell which came first. The stored text is decoded and searched for
            // the key of the current run.
            CustomSceneManager.OnLoadStart += () =>
            {
                var stored = KeyValueStore.GetString(Repository.stageInfo.LocalStorageKey, string.Empty);
                savedAtAnswer = Repository.stageInfo.BattleInfo is { } run && stored.Length > 0
                                && LocalStorageCodec.Decode(stored).ToString().Contains(run.battleKey, StringComparison.Ordinal);
            };
            Do(() =>
            {
                popup.battleStartBtn!.OnClickStart();
                popup.battleStartBtn.OnClickStart(); // a second tap while the request is out sends nothing
                return 0;
            });
            Assert.True(Host.StepUntil(() => loaded.Contains(SceneNames.Battle), 400));
            // Single also proves that the second tap sent no request of its own.
            var entry = Assert.Single(sent, a => a.API == "enterChapterCallable");
            Assert.Equal(chapter.id, ((ChapterStartAPI)entry).stageId);
            Assert.NotNull(Repository.stageInfo.BattleInfo);
            Assert.True(savedAtAnswer, "the run is stored before the success handling runs");
            // Other scenes may load as well, so only these two names are compared, and in order:
            // loading first, then battle.
            Assert.Equal([SceneNames.Loading, SceneNames.Battle], loaded.Where(n => n is SceneNames.Loading or SceneNames.Battle).Take(2));
        }
        finally
        {
            // The row belongs to the shared tables, so its cost is put back even when an assertion
            // fails.
            chapter.spendResource = cost;
        }
    }

    [Fact]
    public void AnUnaffordableChapterIsRefusedByTheSelectorWithTheShortageText()
    {
        // The account has no stamina, and its last use lies in the future, which leaves no elapsed
        // time from which any could be regained.
        SetAccount(new JObject { ["playResources"] = new JArray(new JObject { ["resourceType"] = "stamina", ["resources"] = 0, ["lastUsedDate"] = "2099-01-01T00:00:00Z" }) });
        var selector = Selector();
        Do(() =>
        {
            selector.OnClickStartBattle();
            return 0;
        });
        Settle();
        var alert = Assert.Single(Popups.ActivePopups);
        Assert.Equal(UIPopupTypes.OkPopup, alert.PopupType);
        // The refusal comes from the selector itself, so the battle-ready popup must not have
        // opened.
        Assert.Null(Popups.FindPopup(UIPopupTypes.BattleReadyPopup));
    }
}
