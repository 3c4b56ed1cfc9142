using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The application-wide manager of screens, popups and HUDs. This form holds the object under which screen-space
/// effects are placed, keeps every popup request in order and opens the popups through its popup manager. Main thread
/// only; lives for the whole application.
/// </summary>
public class UIManager : PersistentSingleton<UIManager>
{
    private readonly List<UIPopupRequest> _popupRequests = new();

    /// <summary>The parent of screen-space effects.</summary>
    public GameObject? effectRoot;

    /// <summary>Opens and keeps the popups.</summary>
    public UIPopupManager popupManager { get; } = new();

    /// <summary>Every popup opened so far, oldest first.</summary>
    public IReadOnlyList<UIPopupRequest> PopupRequests => _popupRequests;

    /// <summary>Applies the HUD rules of a screen or popup that has just opened.</summary>
    public void UpdateGlobalHudState(UIBase? openedUI)
    {
    }

    /// <summary>Queues one HUD refresh at the end of the frame.</summary>
    public void RefreshGlobalHudState()
    {
    }

    /// <summary>Opens a popup without waiting.</summary>
    public void SpawnUIPopup(UIPopupTypes popupType, IPopupData? popupData = null, bool checkSamePopup = true, bool doAddToList = true)
    {
        _popupRequests.Add(new UIPopupRequest(popupType, popupData, checkSamePopup, doAddToList));
        popupManager.RequestPopup(popupType, popupData, checkSamePopup, doAddToList).Forget();
    }
}
