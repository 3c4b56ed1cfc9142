namespace tovask.Tests.Game.UI;

/// <summary>The synopsis popup: its touch line and its tap wait two seconds, and the tap then goes on, which without
/// anyone signed in (as in the gallery) closes it.</summary>
public sealed class IntroCutPopupTests : UITest
{
    [Fact]
    public void A_tap_goes_on_only_once_the_touch_line_shows_and_with_no_one_signed_in_closes_it()
    {
        IntroLooks.RegisterCut();
        var popup = (IntroCutPopup)Await(() => Popups.RequestPopup(UIPopupTypes.IntroCutPopup, null))!;
        Settle();
        Assert.False(popup.tapToContinue!.ActiveSelf);
        Assert.False(popup.CanNext);

        Click(popup.screenButton!.GameObject); // too early: only the sound
        StepSeconds(IntroCutPopup.ContinueDelaySeconds - 0.6);
        Assert.True(popup.IsOpen);
        Assert.False(popup.tapToContinue.ActiveSelf);

        StepSeconds(0.6);
        Assert.True(popup.CanNext);
        Assert.True(popup.tapToContinue.ActiveSelf);
        Click(popup.screenButton.GameObject);
        Settle();
        Assert.False(popup.IsOpen);
        Assert.Contains(Lines, l => l.Text.Contains("[IntroCutPopup] No one is signed in", StringComparison.Ordinal));
    }
}
