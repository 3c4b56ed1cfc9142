namespace tovask;

/// <summary>The options of a screen change run by the UI manager under the fader. Plain record; main thread.</summary>
public sealed class UITransitionOption
{
    /// <summary>A screen loaded for this change is kept in the pool for later changes.</summary>
    public bool IsPooling { get; set; } = true;

    /// <summary>All open popups are force-closed (and queued ones cancelled) before the screen changes.</summary>
    public bool CloseAllPopup { get; set; } = true;

    /// <summary>Invoked after the new screen is up, inside the transition.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>The fader transition; none is a lock with the loading indicator and nothing drawn.</summary>
    public UIFaderTransitionOption? FaderOption { get; set; }
}
