using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Starts the app-lifetime presentation services when the game starts: the localization manager reads the string
/// tables and selects the first language. Main thread, before the first scene's first frame.
/// </summary>
public static class PresentationStartup
{
    public static void Start() => GameTask.RunOnMainThread(() => LocalizationManager.Instance?.InitLocalization() ?? Task.CompletedTask).Forget();
}
