namespace tovask;

/// <summary>The screen or popup about to open, as the pre-transition handlers see it. Main thread.</summary>
public sealed class UIPreTransitionRequest
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIPreTransitionTargetType targetType;
    public UIScreenTypes screenType;
    public IScreenData? screenData;
    public UIPopupTypes popupType;

    /// <summary>The popup's data; handlers may fill it in.</summary>
    public IPopupData? popupData;

    /// <summary>Asks the handlers to fetch even when their cached data is still fresh.</summary>
    public bool forced;
#pragma warning restore IDE1006

    public static UIPreTransitionRequest Screen(UIScreenTypes screenType, IScreenData? screenData, bool forced) => new()
    {
        targetType = UIPreTransitionTargetType.Screen, screenType = screenType, screenData = screenData, forced = forced,
    };

    public static UIPreTransitionRequest Popup(UIPopupTypes popupType, IPopupData? popupData, bool forced) => new()
    {
        targetType = UIPreTransitionTargetType.Popup, popupType = popupType, popupData = popupData, forced = forced,
    };

    public override string ToString() => targetType == UIPreTransitionTargetType.Screen ? "Screen " + screenType : "Popup " + popupType;
}
