using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The application-wide manager of screens, popups and HUDs. This form holds the object under which screen-space
/// effects are placed and the popup manager. Main thread only; lives for the whole application.
/// </summary>
public class UIManager : PersistentSingleton<UIManager>
{
    /// <summary>The parent of screen-space effects.</summary>
    public GameObject? effectRoot;

    /// <summary>Opens and keeps the popups.</summary>
    public UIPopupManager popupManager { get; } = new();

    /// <summary>Opens a popup without waiting for it.</summary>
    public void SpawnUIPopup(UIPopupTypes popupType, object? popupData, bool checkSamePopup = true, bool doAddToList = true) =>
        popupManager.RequestPopup(popupType, popupData, checkSamePopup, doAddToList).Forget();
}
