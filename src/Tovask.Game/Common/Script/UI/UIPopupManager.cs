using tovask.Engine;

namespace tovask;

/// <summary>
/// Opens popups by kind through the builder registered for that kind, and keeps the open ones. A kind without a
/// builder opens a plain popup that waits for its answer from code (the headless host and tests answer it through
/// <see cref="OnPopupOpened"/>). Main thread only; owned by the UI manager for the whole application.
/// </summary>
public class UIPopupManager
{
    private readonly Dictionary<UIPopupTypes, Func<IPopupData?, UIPopup?>> _builders = new();
    private readonly List<UIPopup> _open = new();

    /// <summary>Raised when a popup opened.</summary>
    public event Action<UIPopup>? OnPopupOpened;

    public IReadOnlyList<UIPopup> OpenPopups => _open;

    /// <summary>Registers the builder of a popup kind; a builder may answer none when the popup cannot be made.</summary>
    public void RegisterBuilder(UIPopupTypes popupType, Func<IPopupData?, UIPopup?> builder) => _builders[popupType] = builder;

    /// <summary>The open popup of that kind, or none.</summary>
    public UIPopup? FindPopup(UIPopupTypes popupType) => _open.LastOrDefault(p => p.popupType == popupType);

    /// <summary>Opens a popup and answers it; none when it was not created or the same kind is open and checked.</summary>
    public Task<UIPopup?> RequestPopup(UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup = true, bool doAddToList = true)
    {
        if (checkSamePopup && FindPopup(popupType) != null)
        {
            return Task.FromResult<UIPopup?>(null);
        }

        UIPopup? popup;
        try
        {
            popup = _builders.TryGetValue(popupType, out var builder) ? builder(popupData) : new UIPopup(popupType, popupData);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[UIPopupManager] Popup creation failed: " + popupType);
            popup = null;
        }

        if (popup == null)
        {
            return Task.FromResult<UIPopup?>(null);
        }

        if (doAddToList)
        {
            _open.Add(popup);
            popup.OnClosed += p => _open.Remove(p);
        }

        OnPopupOpened?.Invoke(popup);
        return Task.FromResult<UIPopup?>(popup);
    }

    public void Reset()
    {
        _builders.Clear();
        _open.Clear();
    }
}
