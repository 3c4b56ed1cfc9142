namespace tovask;

/// <summary>The names of the game's scenes, as they are registered and loaded.</summary>
public static class SceneNames
{
    /// <summary>The first scene: makes the packaged content ready and opens the intro or the title.</summary>
    public const string Boot = "Boot";

    /// <summary>The story shown on the very first start of the device.</summary>
    public const string Intro = "Intro";

    public const string Title = "Title";

    public const string Lobby = "Lobby";

    public const string Battle = "Battle";

    /// <summary>The intermediate scene of a switch (<see cref="CustomSceneManager.LOADING_SCENE_KEY"/>).</summary>
    public const string Loading = "Loading";

    /// <summary>The asset key of the loading view shown over the "Loading" scene.</summary>
    public const string LoadingSceneScreen = "LoadingSceneScreen";
}
