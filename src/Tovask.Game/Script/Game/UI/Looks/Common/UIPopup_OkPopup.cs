using tovask.Engine.Scene;

namespace tovask;

/// <summary>The look of the message popup: the confirmation popup with one OK button. Main thread.</summary>
public static class UIPopup_OkPopup
{
    public static GameObject Build() => UIPopup_YesNoPopup.Build(UIPopupTypes.OkPopup);
}
