using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The lobby's kept flow (flows/lobby.script) played headless on a lobby started by itself: it signs its local account
/// in, shows the lobby with its bars, opens the stage info and the battle-ready popups, answers a locked menu with
/// the locked message; then the battle-ready popup starts the run and
/// the battle scene comes in.
/// </summary>
[Collection("Global")]
public sealed class LobbyFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-lobby-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_kept_lobby_flow_plays_through_its_screens_and_popups()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        var toasts = new List<string>();
        var popups = new List<UIPopupTypes>();
        var calls = new List<string>();
        game.Server.CallReceived += call => calls.Add(call.Callable);
        using var _ = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.message));
        LobbyStart.Bring(game);
        var ui = UIManager.Instance!;
        var locks = new List<string>();
        ui.popupManager.OnPopupOpened += p =>
        {
            popups.Add(p.PopupType);
            if (p.popupData is YesNoPopupData { description: { } text })
            {
                locks.Add(text);
            }
        };
        Assert.Equal(UIScreenTypes.LobbyScreen, ui.screenManager.CurrentScreen?.ScreenType);
        Assert.Contains(ui.hudManager.ActiveHuds, h => h is MainMenuHud);
        Assert.Contains(ui.hudManager.ActiveHuds, h => h is TopMenuHud);
        Assert.Equal(LobbyBootstrap.LobbyUserId, LocalStorageContext.BoundUserId);

        // The left side menu folds behind its toggle and comes back; the toggle's arrow follows it.
        var screen = ui.screenManager.CurrentScreen!.GameObject;
        var folded = new List<(bool Menu, bool Collapse)>();
        var menu = screen.FindChild("SideMenuLeft")!;
        var collapse = screen.FindChild("SideMenuToggle")!.FindChild("Collapse")!;
        using var sampling = tovask.Engine.Hosting.FrameLoop.AddHandler(tovask.Engine.Hosting.FramePhase.EndOfFrame, () =>
        {
            var state = (menu.ActiveSelf, collapse.ActiveSelf);
            if (folded.Count == 0 || folded[^1] != state)
            {
                folded.Add(state);
            }
        });

        var script = KeptFlows.Read("lobby.script");
        var runner = InputScriptRunner.Start(script);
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 3000), "the flow did not finish");
        Assert.Equal([(true, true), (false, true), (false, false), (true, false), (true, true)], folded);
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.Equal([UIPopupTypes.StageInfoPopup, UIPopupTypes.BattleReadyPopup, UIPopupTypes.OkPopup, UIPopupTypes.OkPopup, UIPopupTypes.WebViewPopup], popups);
        // Each locked door says what opens it under the shared text: the quests at account level 3, the lab with chapter 1.
        var locked = LocalizationManager.GetLoc("ui", ContentLockText.LockedKey) + "\n";
        Assert.Equal([locked + LocalizationManager.GetLocFormat("ui", ContentLockText.AccountLevelKey, 3), locked + LocalizationManager.GetLocFormat("ui", ContentLockText.ChapterClearKey, 1)], locks);
        Assert.All(toasts, t => Assert.Equal(LocalizationManager.GetLoc("ui", UIChapterSelector.PictureHintKey), t));

        // The run starts from the battle-ready popup and the real battle scene comes in through the loading scene.
        var start = InputScriptRunner.Start("wait 30\nclick StartButton\nwait 40\nclick StartBattle\n");
        Assert.True(game.Host.StepUntil(() => start.IsFinished, 600), "the start did not finish");
        GameInput.Override = null;
        Assert.False(start.Failed, start.FailureMessage);
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene?.Name == SceneNames.Battle && !CustomSceneManager.Instance!.IsLoading, 1200),
            "the battle scene did not come in");
        Assert.NotNull(game.Repository.stageInfo.BattleInfo);
        Assert.Contains(ChapterStartAPI.CallableName, calls);
    }

    [Fact]
    public void A_lobby_started_through_the_scene_manager_signs_in_before_its_initializer_and_the_switch_ends()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        LobbyScene.Register();
        var music = new List<string?>();
        var readyAtEnd = new List<bool>();
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<Audio.AudioEvents.PlayMusic>(m => music.Add(m.key));
        CustomSceneManager.OnLoadEnd += () => readyAtEnd.Add(GameObject.FindObjectOfType<LobbyBootstrap>() is { IsReady: true });
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            _ = Audio.AudioManager.Instance;
            CustomSceneManager.StartFirstScene(LobbyScene.Name);
            return Task.CompletedTask;
        }), 10);

        Assert.True(game.Host.StepUntil(() => readyAtEnd.Count > 0, 900), "the switch into the lobby did not end");
        Assert.Equal([true], readyAtEnd);
        Assert.False(CustomSceneManager.Instance!.IsLoading);
        Assert.Equal(UIScreenTypes.LobbyScreen, UIManager.Instance!.screenManager.CurrentScreen?.ScreenType);
        game.Host.Step(30);
        Assert.Equal(["BGM_Lobby"], music);
    }
}
