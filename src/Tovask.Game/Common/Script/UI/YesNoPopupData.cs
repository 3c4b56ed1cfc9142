namespace tovask;

/// <summary>
/// The data of the confirmation popup (types <see cref="UIPopupTypes.OkPopup"/> and <see cref="UIPopupTypes.YesNoPopup"/>):
/// texts and the actions of its buttons; empty texts keep the template's own. Value record; main thread.
/// </summary>
public struct YesNoPopupData : IPopupData
{
    public string title;
    public string description;
    public string yesBtn;
    public string noBtn;
    public Action? okAction;
    public Action? cancelAction;

    /// <summary>The record with every field empty.</summary>
    public static YesNoPopupData Default() => new()
    {
        title = string.Empty, description = string.Empty, yesBtn = string.Empty, noBtn = string.Empty,
    };
}
