using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

internal static class LobbyStart
{
    /// <summary>Loads the lobby scene by itself (it signs its local account in) and plays until it is ready.</summary>
    public static void Bring(LocalGame game)
    {
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            SceneManager.LoadScene(LobbyScene.Name);
            return Task.CompletedTask;
        }), 10);
        Assert.True(game.Host.StepUntil(() => GameObject.FindObjectOfType<LobbyBootstrap>() is { IsReady: true }, 600), "the lobby did not come up");
    }
}
