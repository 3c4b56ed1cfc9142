using tovask.Engine;

namespace tovask;

/// <summary>
/// How one scene switch runs: the loader, the loading view's asset key (empty for none), the cover colour and times of
/// a fade-only switch, and a task of the caller run after the scene's initialisers. Plain value holder.
/// </summary>
public sealed class SceneLoadOption
{
#pragma warning disable IDE1006 // Field names as the scene switch's documentation names them.
    public SceneLoadType loadType = SceneLoadType.LoadingScene;
    public string loadingScreen = SceneNames.LoadingSceneScreen;
    public Color fadeColor = new(0, 0, 0, 1);
    public float fadeInDuration = 0.2f;
    public float fadeOutDuration = 0.2f;
    public Func<Task>? postInitializeTask;
#pragma warning restore IDE1006

    /// <summary>Through the "Loading" scene with the loading view <paramref name="loadingScreen"/> (empty: none).</summary>
    public static SceneLoadOption Loading(string? loadingScreen, Func<Task>? postInitializeTask) => new()
    {
        loadType = SceneLoadType.LoadingScene,
        loadingScreen = loadingScreen ?? string.Empty,
        postInitializeTask = postInitializeTask,
    };

    /// <summary>A direct load that covers in white over <paramref name="fadeInDuration"/> and uncovers over
    /// <paramref name="fadeOutDuration"/>.</summary>
    public static SceneLoadOption WhiteFade(float fadeInDuration, float fadeOutDuration, Func<Task>? postInitializeTask) => new()
    {
        loadType = SceneLoadType.FadeOnly,
        loadingScreen = string.Empty,
        fadeColor = new Color(1, 1, 1, 1),
        fadeInDuration = fadeInDuration,
        fadeOutDuration = fadeOutDuration,
        postInitializeTask = postInitializeTask,
    };

    /// <summary>A direct load without any fade.</summary>
    public static SceneLoadOption Direct(Func<Task>? postInitializeTask) => new()
    {
        loadType = SceneLoadType.None,
        loadingScreen = string.Empty,
        fadeInDuration = 0,
        fadeOutDuration = 0,
        postInitializeTask = postInitializeTask,
    };
}
