using System.Globalization;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Scripting;

namespace tovask.Bench;

/// <summary>The states the frames are measured in: a battle booted on a fresh account, and the lobby.</summary>
public static partial class FramesBenchmark
{
    /// <summary>A fresh account on the local back end, signed in, with a chapter run started and its battle booted (on
    /// the battle screen with <paramref name="screen"/>); <paramref name="between"/> answers the popups the battle opens
    /// (start, perk cards, shop, revive; with <paramref name="startOnly"/> the start alone, so the others stay open).</summary>
    private static bool SetUpBattle(Action step, bool auto, bool screen, out Action? between, bool startOnly = false)
    {
        between = null;
        var folder = Application.PersistentDataPath;
        var store = AccountStore.Open(Path.Combine(folder, LocalFunctionServer.DatabaseFileName));
        var server = new LocalFunctionServer(store, AccountDocumentSchema.Create());
        LocalFunctionServer.Use(server);
        AssetRegistry.Initialize();
        TableBootstrap.LoadAll();
        GameContext.Instance.Init();

        // The texts, read as the game's start-up reads them, so that the battle shows what a player reads: a skill
        // banner lays out the skill's name, not its table key.
        var texts = GameTask.RunOnMainThread(() => LocalizationManager.Instance?.InitLocalization() ?? Task.CompletedTask);
        if (!RunUntil(step, () => texts.IsCompleted, 600) || texts.IsFaulted || LocalizationManager.Instance is not { IsInitialized: true })
        {
            return Fail("the texts did not load");
        }

        var failure = BenchBattle.SignIn(server, "bench-frames", (condition, maxFrames) => RunUntil(step, condition, maxFrames));
        if (failure != null)
        {
            return Fail(failure);
        }

        var repository = GameContext.Instance.gameDataRepository;
        repository.gameOptionInfo.isOnBattleAuto = auto;
        BenchBattle.CompleteBattleGuides(repository);

        var started = false;
        var request = repository.stageInfo.BattleStart(null, (ok, _, _) => started = ok);
        if (request == null || !RunUntil(step, () => request.Completed, 600) || !started)
        {
            return Fail("the chapter start failed");
        }

        StageManager? stage = null;
        if (screen)
        {
            // The scene is loaded as the game loads it, so its interface start-up builds the interface root and opens
            // the battle screen; its popups (the start banner, the perk cards, the stage shop) have the game's looks.
            OnMain(step, () =>
            {
                UITemplates.Register();
                BattlePopupLooks.RegisterAll();
                StageShopLooks.RegisterAll();
                BattleScreenLook.Register();
                SymbolIconRegistry.RegisterDatabase();
                SODatabaseRegistry.InitializeAsync().Forget();
                SceneManager.Register(BattleSceneName, _ => BattleSceneBuilder.Build());
                SceneManager.LoadScene(BattleSceneName);
                stage = StageManager.Instance;
            });
            if (!RunUntil(step, () => BattleScreen.Current != null, 600))
            {
                return Fail("the battle screen did not open");
            }
        }
        else
        {
            // Without the battle screen, its opening's copy for the popups over the battle is made as it makes it: the
            // offers and the shop the battle opens are shown from it, not from one made at each popup's first frame.
            OnMain(step, () =>
            {
                stage = BattleSceneBuilder.Build();
                Engine.UI.CachedFrame.MakeCopyAhead();
            });
        }

        stage!.TurnEngine!.AutoStopDuration = 0.1f;
        var popups = new List<UIPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
        var boot = GameTask.RunOnMainThread(async () =>
        {
            await stage.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync();
            stage.StageStart();
        });
        if (!RunUntil(step, () => boot.IsCompleted, 600) || boot.IsFaulted)
        {
            return Fail("the battle did not boot");
        }

        var handled = 0;
        var run = repository.stageInfo.BattleInfo!;
        between = () =>
        {
            for (; handled < popups.Count; handled++)
            {
                if (!startOnly || popups[handled].PopupType == UIPopupTypes.BattleStart_Popup)
                {
                    BenchBattle.Answer(stage, run, popups[handled]);
                }
            }

            // The answered popups are let go of, so the list stays as long as the popups open at once.
            if (handled == popups.Count)
            {
                popups.Clear();
                handled = 0;
            }
        };
        var answer = between;
        if (!auto && !RunUntil(() =>
            {
                step();
                answer();
            }, () => stage.TurnEngine.IsWaitingForInput, 3000))
        {
            return Fail("the battle never waited for the player's spin");
        }

        return true;
    }

    /// <summary>The lobby as a player comes back to it: the scene started by itself signs its local account in on the
    /// back end and builds the lobby screen with both bars; then it is left standing (its entrance motion ended).</summary>
    private static bool SetUpLobby(Action step)
    {
        var folder = Application.PersistentDataPath;
        var store = AccountStore.Open(Path.Combine(folder, LocalFunctionServer.DatabaseFileName));
        LocalFunctionServer.Use(new LocalFunctionServer(store, AccountDocumentSchema.Create()));
        AssetRegistry.Initialize();
        OnMain(step, () =>
        {
            UITemplates.Register();
            LobbyScene.Register();
            SceneManager.LoadScene(LobbyScene.Name);
        });
        if (!RunUntil(step, () => GameObject.FindObjectOfType<LobbyBootstrap>() is { IsReady: true }, 1200))
        {
            return Fail("the lobby did not come up");
        }

        return RunUntil(step, () => UIManager.Instance?.screenManager.CurrentScreen?.ScreenType == UIScreenTypes.LobbyScreen, 600) ||
               Fail("the lobby screen did not open");
    }

    private static bool Fail(string why)
    {
        Console.Error.WriteLine("frames: set-up: " + why);
        return false;
    }
}
