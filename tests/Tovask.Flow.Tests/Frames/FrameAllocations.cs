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
}
