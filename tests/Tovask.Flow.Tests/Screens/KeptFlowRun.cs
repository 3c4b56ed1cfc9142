using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Screens;

/// <summary>Loading a developer scene with the looks the kept battle and shop flows need, and playing a kept flow to
/// its end headless. Test thread, on the game's headless host.</summary>
internal static class KeptFlowRun
{
    /// <summary>Registers the looks, the battle's script hooks and the demo scenes, then loads <paramref name="scene"/>.</summary>
    public static void Load(LocalGame game, string scene)
    {
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            BattlePopupLooks.RegisterAll();
            StageShopLooks.RegisterAll();
            BattleScriptHooks.Register();
            DemoBattleScene.Register();
            StageShopDemoScene.Register();
            SceneManager.LoadScene(scene);
            return Task.CompletedTask;
        }), 10);
    }

    /// <summary>The stage shop by itself, with its run in the shop.</summary>
    public static void LoadShop(LocalGame game)
    {
        Load(game, StageShopDemoScene.Name);
        Assert.True(game.Host.StepUntil(() => UIManager.HasInstance && game.Repository.stageInfo.BattleInfo is { stageState: SlotBattleInfo.StageStateTypes.Shop }, 1200));
    }

    /// <summary>The developer battle, once its slot machine and interface are up.</summary>
    public static void LoadBattle(LocalGame game)
    {
        Load(game, DemoBattleScene.Name);
        Assert.True(game.Host.StepUntil(() => SlotMachineController.HasInstance && UIManager.HasInstance, 600));
    }

    /// <summary>The lobby by itself with the looks its kept flows open.</summary>
    public static void LoadLobby(LocalGame game)
    {
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        tovask.Tests.Flow.Lobby.LobbyStart.Bring(game);
    }

    /// <summary>The lobby of the shop's own demo account, once it is ready.</summary>
    public static void LoadShopLobby(LocalGame game)
    {
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            StartupScenes.Register();
            LobbyScene.Register();
            ShopLobbyScene.Register();
            SceneManager.LoadScene(ShopLobbyScene.Name);
            return Task.CompletedTask;
        }), 10);
        Assert.True(game.Host.StepUntil(() => GameObject.FindObjectOfType<LobbyBootstrap>() is { IsReady: true }, 600), "the lobby did not come up");
    }

    /// <summary>Plays the kept script <paramref name="name"/> to its end; fails the test when a step fails.</summary>
    public static void Play(LocalGame game, string name, int maxFrames = 60 * 240)
    {
        var runner = InputScriptRunner.Start(KeptFlows.Read(name));
        Assert.True(game.Host.StepUntil(() => runner.IsFinished || runner.Failed, maxFrames), name + " did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
    }
}
