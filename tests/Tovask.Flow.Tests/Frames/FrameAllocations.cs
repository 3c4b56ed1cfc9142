using tovask.Engine;
using tovask.Engine.UI.Scripting;
using tovask.Backend.Functions;
using tovask.Tests.Flow.Lobby;
using tovask.Tests.Flow.Requests;
using tovask.Engine.Input;

namespace tovask.Tests.Flow.Frames;

internal static class FrameAllocations
{
    /// <summary>Bytes this thread allocates in <paramref name="frames"/> frames of the game, counted frame by frame (so
    /// what the runtime does to the loop driving them is not counted), each frame drawn on <paramref name="device"/>
    /// when one is given.</summary>
    public static long Over(LocalGame game, int frames, RecordingGraphics? device = null)
    {
        long total = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            device?.DrawFrame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return total;
    }

    /// <summary>A text of a kept panel (<paramref name="text"/>, a path under <paramref name="panel"/>) changes: the next
    /// frame draws it, and the frames after show a copy again (<paramref name="fromCopy"/>: frames shown from a copy so
    /// far).</summary>
    public static void ChangedTextShowsNextFrame(LocalGame game, RecordingGraphics device, tovask.Engine.Scene.GameObject panel, string text, Func<long> fromCopy)
    {
        var label = panel.FindChild(text)!.GetComponent<tovask.Engine.UI.Widgets.Label>()!;
        label.Text = "Renamed";
        device.Listing = true;
        game.Host.Step();
        device.Calls.Clear();
        device.DrawFrame();
        Assert.Contains("text Renamed", device.Calls);
        device.Listing = false;
        Over(game, 2, device);
        var copies = fromCopy();
        Over(game, 20, device);
        Assert.InRange(fromCopy() - copies, 19, 20);
    }

    /// <summary>Signs a player in to the lobby with the developer hooks on and plays <paramref name="steps"/> (after a
    /// second), as the kept flows open a door.</summary>
    public static LocalGame OpenFromLobby(string folder, string steps, string what)
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        var game = new LocalGame(folder);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        LobbyScene.Register();
        LobbyStart.Bring(game);
        QuestDemoScriptHook.Register();
        var runner = InputScriptRunner.Start("wait 60\n" + steps);
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 6000), what + ": the steps did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        return game;
    }

    /// <summary>The stage shop's own demo scene started in <paramref name="folder"/>, as its kept flows start it.</summary>
    public static LocalGame OpenStageShopDemo(string folder)
    {
        var game = new LocalGame(folder);
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            StageShopDemoScene.Register();
            tovask.Engine.Scene.SceneManager.LoadScene(StageShopDemoScene.Name);
            return Task.CompletedTask;
        }), 10);
        return game;
    }
}
