using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Title;

/// <summary>
/// A headless game that starts in the title scene on the local back end, the way the executable does after the boot:
/// the interface root, the loading scene, the title scene and the game scenes registered. Where the game's battle or
/// lobby scene is not registered, a stand-in holds the battle scene's objects (or an empty lobby), so the title's
/// hand-over can be seen. Records every call the local server receives and the title bar's progress every frame.
/// </summary>
internal sealed class TitleGame : IDisposable
{
    public TitleGame(string folder, bool storeAsGame = false)
    {
        Game = new LocalGame(folder, storeAsGame: storeAsGame);
        UITemplates.Register();
        StartupScenes.Register();
        TitleScene.Register();
        if (!SceneManager.IsRegistered(GameContext.BattleSceneName))
        {
            BattleScreenLook.Register();
            SceneManager.Register(GameContext.BattleSceneName, _ => BattleSceneBuilder.Build());
        }

        if (!SceneManager.IsRegistered(GameContext.LobbySceneName))
        {
            SceneManager.Register(GameContext.LobbySceneName, _ => new GameObject("LobbyStandIn"));
        }

        Game.Server.CallReceived += call => Calls.Add(call.Callable);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public LocalGame Game { get; }

    public List<string> Calls { get; } = new();

    /// <summary>The scenes loaded, in order.</summary>
    public List<string> Scenes { get; } = new();

    /// <summary>The committed progress and the drawn fill of the title bar, each frame the title screen was up.</summary>
    public List<(float Progress, float Fill)> Bar { get; } = new();

    public TitleScreen? Screen => UIManager.HasInstance ? UIManager.Instance!.screenManager.CurrentScreen as TitleScreen : null;

    public string? ActiveScene => SceneManager.ActiveScene?.Name;

    /// <summary>Loads the title scene and runs frames until its loading steps are done and the sign-in controls show.</summary>
    public TitleScreen OpenTitle()
    {
        Game.Host.RunUntilComplete(Game.Host.Start(() =>
        {
            SceneManager.LoadScene(TitleScene.Name);
            return Task.CompletedTask;
        }), 10);
        Assert.True(StepUntil(() => Screen is { InitCompleted: true }, 3000), "The title's loading steps did not finish.");
        return Screen!;
    }

    /// <summary>Runs frames until <paramref name="condition"/>, recording the title bar on the way.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000) => Game.Host.StepUntil(() =>
    {
        if (Screen is { displaySlider: { } slider } screen && screen.IsVisible)
        {
            Bar.Add((screen.Progress, slider.Fill));
        }

        return condition();
    }, maxFrames);

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Game.Dispose();
    }

    private void OnSceneLoaded(GameScene scene, LoadSceneMode mode) => Scenes.Add(scene.Name);
}
