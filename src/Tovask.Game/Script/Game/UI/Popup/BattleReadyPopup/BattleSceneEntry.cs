using tovask.Engine.Async;

namespace tovask;

/// <summary>Enters the battle scene of the run the account holds, through the loading scene with its loading view.
/// Static; main thread.</summary>
public static class BattleSceneEntry
{
    public const string BattleScene = SceneNames.Battle;
    public const string LoadingScreen = SceneNames.LoadingSceneScreen;

    /// <summary>Starts the switch to the battle scene (fire and forget; a failed switch is handled by the scene flow).</summary>
    public static void Load()
    {
        if (CustomSceneManager.Instance is { } scenes)
        {
            scenes.LoadSceneAsync(BattleScene, SceneLoadOption.Loading(LoadingScreen, null)).Forget();
        }
    }
}
