namespace tovask;

/// <summary>The look of the endless run's result: the battle result popup under the endless type (its content view
/// shows the endless stage). Main thread.</summary>
public static class UIPopup_ResultPopup_Endless
{
    public static ResultPopup Build() => UIPopup_ResultPopup.Build(UIPopupTypes.ResultPopup_Endless);
}
