using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The kept window flow of chapter 1 ("flows/chapter1-whole.script") played headless as the window plays it: the
/// developers' battle scene with every popup's look, the script's presses and drags through the interface, from the
/// first battle to the result (whose experience tile shows its description) and the way back to the lobby, which
/// announces the account level the clear's experience reached and then each content opened, once, and whose chapter
/// selector then steps on to chapter 2 by a swipe and back to chapter 1 by its arrow.
/// </summary>
[Collection("Global")]
public sealed class ChapterOneWholeFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-chapter1-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_kept_script_plays_chapter_one_from_the_first_battle_to_the_result()
    {
        var script = KeptFlows.Read("chapter1-whole.script");
        Assert.Contains("# scene: " + DemoBattleScene.Name, script, StringComparison.Ordinal);
        using var game = new LocalGame(_folder, seed: 20261227);
        var popups = new List<UIPopup>();
        var stages = new List<int>();
        var selected = new List<int>();
        InputScriptRunner? runner = null;
        game.Host.RunUntilComplete(game.Host.Start(async () =>
        {
            await LocalizationManager.Instance!.InitLocalization();
            UITemplates.Register();
            BattlePopupLooks.RegisterAll();
            StageShopLooks.RegisterAll();
            StartupScenes.Register();
            if (!SceneManager.IsRegistered(SceneNames.Title))
            {
                SceneManager.Register(SceneNames.Title, _ => UIManagerCreater.AddToScene(UIScreenTypes.None));
            }

            DemoBattleScene.Register();
            LobbyScene.Register();
            SceneManager.LoadScene(DemoBattleScene.Name);
            UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
            runner = InputScriptRunner.Start(script);
        }), 60);

        Assert.True(game.Host.StepUntil(() =>
        {
            if (StageManager.HasInstance && StageManager.Instance?.SlotBattle?.stageData is { } stage && (stages.Count == 0 || stages[^1] != stage.id))
            {
                stages.Add(stage.id);
            }

            if (SceneManager.ActiveScene?.Name == SceneNames.Lobby && GameContext.Repository?.stageInfo is { } record
                && (selected.Count == 0 || selected[^1] != record.selectedChapterId))
            {
                selected.Add(record.selectedChapterId);
            }

            return runner!.IsFinished;
        }, 60 * 60 * 20));

        Assert.False(runner!.Failed, runner.FailureMessage);
        var result = Assert.IsType<ResultPopup>(popups.Last(p => p.PopupType == UIPopupTypes.ResultPopup));
        Assert.True(result.IsClear);
        Assert.True(result.IsLeaving);
        Assert.Equal(ChapterAutoPlayerStages(), stages);
        Assert.Equal(9, popups.Count(p => p.PopupType == UIPopupTypes.BattleCardPopup));
        Assert.Equal(9, popups.Count(p => p.PopupType == UIPopupTypes.StageShopPopup));
        Assert.Equal(10, popups.Count(p => p.PopupType == UIPopupTypes.BattleStart_Popup));

        // A tap on the result's experience tile shows that reward's description.
        var info = Assert.Single(popups, p => p.PopupType == UIPopupTypes.ItemDescPopup);
        Assert.Same(result.rewards.Single(r => r.consumeType == ConsumeType.Exp), Assert.IsType<ItemDescPopupData>(info.popupData).consumeData);

        // The account experience the result lists is the account's (it started at none), and the level is the last of
        // the experience table that it reaches; back in the lobby that rise is announced before the content it opened.
        var exp = result.rewards.Where(r => r.consumeType == ConsumeType.Exp).Sum(r => r.consumeVal);
        var account = game.Repository.accountInfo;
        Assert.Equal(exp, account.exp);
        var level = TableBootstrap.PlayerExp.Datas.Where(row => row.needExp <= exp).Max(row => row.targetLevel);
        Assert.True(level > 1, "the clear of chapter 1 raises the account level");
        Assert.Equal(level, account.level);
        var levelUp = Assert.Single(popups, p => p.PopupType == UIPopupTypes.UserLevelUpPopup);
        Assert.Equal(new UserLevelupPopupData(1, level), levelUp.popupData);

        // Each content whose conditions the clear and the new level meet is announced once, after the level, with its
        // own row's icon, and is open from then on.
        var opened = TableBootstrap.ContentOpen.Datas.Where(row => row.Conditions.All(c =>
                c.conditionType == ContentOpenConditionType.ChapterClear ? c.conditionValue == StageInfo.DEFAULT_CHAPTER_ID
                : c.conditionType == ContentOpenConditionType.AccountLevel && c.conditionValue > 1 && c.conditionValue <= level))
            .ToList();
        Assert.Contains(opened, row => row.Conditions.Any(c => c.conditionType == ContentOpenConditionType.ChapterClear));
        var unlocks = popups.Where(p => p.PopupType == UIPopupTypes.MenuUnlockPopup).ToList();
        Assert.Equal(opened.Select(row => row.icon), unlocks.Select(p => Assert.IsType<MenuUnlockPopupData>(p.popupData).icon));
        Assert.True(popups.IndexOf(levelUp) < popups.IndexOf(unlocks[0]));
        Assert.All(opened, row => Assert.True(ContentOpenService.IsOpen(row.contentId)));

        // In the lobby the clear has opened chapter 2: a swipe goes on to it from chapter 1, the arrow back.
        var second = TableBootstrap.Chapter.Get(StageInfo.DEFAULT_CHAPTER_ID + 1);
        Assert.NotNull(second);
        Assert.Equal([StageInfo.DEFAULT_CHAPTER_ID, second!.id, StageInfo.DEFAULT_CHAPTER_ID], selected);
    }

    /// <summary>The ids of the first chapter's story stages, in order.</summary>
    private static List<int> ChapterAutoPlayerStages()
    {
        var first = ChapterProgressionService.GetStoryProgressionStages(StageInfo.DEFAULT_CHAPTER_ID)[^1].chapter;
        return ChapterProgressionService.GetStoryProgressionStages(first).Select(s => s.id).ToList();
    }
}
