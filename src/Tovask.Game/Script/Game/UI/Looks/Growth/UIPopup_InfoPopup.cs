namespace tovask;

/// <summary>The look of the tip popup: the confirmation popup's look with its OK button. Main thread.</summary>
public static class UIPopup_InfoPopup
{
    public static UIPopup Build()
    {
        var root = UIPopup_OkPopup.Build();
        root.Name = "InfoPopup";
        var popup = root.GetComponent<YesNoPopup>()!;
        popup.PopupType = UIPopupTypes.InfoPopup;
        return popup;
    }
}
