namespace tovask;

/// <summary>One request to open a popup: its type, its data, how duplicates and the popup list are treated, and the
/// completion the requester awaits. Value record; main thread.</summary>
public readonly record struct UIPopupRequest(UIPopupTypes popupType, IPopupData? data, bool preventDuplicate, bool addToList,
    TaskCompletionSource<UIPopup?>? CompletionSource = null)
{
    public UIPopupRequest(UIPopupTypes popupType, IPopupData? data, TaskCompletionSource<UIPopup?> completionSource, bool checkSamePopup, bool doAddToList)
        : this(popupType, data, checkSamePopup, doAddToList, completionSource)
    {
    }
}
