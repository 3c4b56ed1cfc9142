namespace tovask;

/// <summary>One request to open a popup: its type, its data and how duplicates and the popup list are treated.</summary>
public readonly record struct UIPopupRequest(UIPopupTypes popupType, IPopupData? data, bool preventDuplicate, bool addToList);
