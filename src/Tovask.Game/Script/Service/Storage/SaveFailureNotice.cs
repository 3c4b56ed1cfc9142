using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// Tells the player when the device's saves stop reaching the disk (a full disk, say): an OK popup says so, and that
/// the game keeps what is not saved yet and tries again. The popup waits for a screen that can show it (not during a
/// scene change) and comes back when a scene change took it away before the player closed it. Once per stretch of
/// failing saves: a save that works again ends the stretch (the log says so), and the next failure is told again.
/// Started with the presentation services; main thread.
/// </summary>
public static class SaveFailureNotice
{
    private static bool _started;
    private static bool _acknowledged;
    private static bool _watching;
    private static bool _sceneLoading;

    /// <summary>Times the player was shown the popup in this process (tests).</summary>
    public static int TimesShown { get; private set; }

    public static void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        KeyValueStore.SavingFailingChanged += OnSavingFailingChanged;
        CustomSceneManager.OnLoadStart += () => _sceneLoading = true;
        CustomSceneManager.OnLoadEnd += () => _sceneLoading = false;
    }

    private static void OnSavingFailingChanged(bool failing)
    {
        _acknowledged = false;
        if (failing && !_watching)
        {
            WatchAsync().Forget();
        }
    }

    private static async Task WatchAsync()
    {
        _watching = true;
        try
        {
            UIPopup? shown = null;
            while (KeyValueStore.IsSavingFailing && !_acknowledged && !Application.IsQuitting)
            {
                if ((shown == null || shown.IsDestroyed) && !_sceneLoading && UIManager.HasInstance && UIManager.Instance is { IsFading: false } ui)
                {
                    var data = YesNoPopupData.Default();
                    data.title = LocalizationManager.GetLoc("ui", "SaveFailure_Title");
                    data.description = LocalizationManager.GetLoc("ui", "SaveFailure_DiskFull");
                    data.okAction = () => _acknowledged = true;
                    shown = await ui.SpawnUIPopupAsync(UIPopupTypes.OkPopup, data, true, true);
                    if (shown != null)
                    {
                        TimesShown++;
                        Log.Warn("[SaveFailureNotice] The player is told that saves fail; the game keeps the unsaved changes and tries again.");
                    }
                }

                await GameTask.Delay(0.5, unscaled: true);
            }
        }
        finally
        {
            _watching = false;
        }
    }
}
