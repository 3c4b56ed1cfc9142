namespace tovask;

/// <summary>One request to open a popup: its type, its data, how duplicates and the popup list are treated, and the
/// completion the requester awaits (a completion source, a kept completion, or none when nobody waits). Value record;
/// main thread.</summary>
public readonly record struct UIPopupRequest(UIPopupTypes popupType, IPopupData? data, bool preventDuplicate, bool addToList,
    TaskCompletionSource<UIPopup?>? CompletionSource = null, KeptCompletion<UIPopup?>? Wait = null)
{
    public UIPopupRequest(UIPopupTypes popupType, IPopupData? data, TaskCompletionSource<UIPopup?> completionSource, bool checkSamePopup, bool doAddToList)
        : this(popupType, data, checkSamePopup, doAddToList, completionSource)
    {
    }
}
