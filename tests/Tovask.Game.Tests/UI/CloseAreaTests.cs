using System.Numerics;
using tovask.Engine.Assets;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>The close area under a lobby popup's panel: a tap beside the panel closes the popup, a tap on the panel does
/// not, and a touch that moves more than four units is a drag that closes nothing, until the next touch.</summary>
public sealed class CloseAreaTests : UITest
{
    // A point of the canvas well beside the popup's panel, which stands in the middle.
    private static readonly Vector2 Beside = new(120, 200);

    private UIPopup OpenLobbyPopup()
    {
        var key = UIAssetKeys.Popup(UIPopupTypes.ItemDescPopup);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, () =>
            {
                var (root, panel, _) = LobbyLooks.PopupFrame("ItemDescPopup", new Vector2(600, 600), string.Empty);
                var popup = root.AddComponent<UIPopup>();
                LobbyLooks.CloseButton(panel, popup);
                return root;
            });
        }

        var opened = Await(() => Popups.RequestPopup(UIPopupTypes.ItemDescPopup, null))!;
        Settle();
        Assert.True(opened.IsOpen);
        return opened;
    }

    private void Touch(Vector2 canvasPoint, float moveBy)
    {
        Host.Input.MovePointer(CanvasSpace.ToScreen(canvasPoint));
        Step();
        Host.Input.PressPointer();
        Step();
        if (moveBy != 0)
        {
            Host.Input.MovePointer(CanvasSpace.ToScreen(canvasPoint + new Vector2(moveBy, 0)));
            Step();
        }

        Host.Input.ReleasePointer();
        Settle();
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, false)] // a little shake is still a tap
    [InlineData(5f, true)] // a drag
    public void A_tap_beside_the_panel_closes_the_popup_and_a_drag_does_not(float moveBy, bool staysOpen)
    {
        var popup = OpenLobbyPopup();
        Touch(Beside, moveBy);
        Assert.Equal(staysOpen, popup.IsOpen);
    }

    [Fact]
    public void A_tap_on_the_panel_keeps_the_popup_and_a_drag_cancels_only_its_own_touch()
    {
        var popup = OpenLobbyPopup();
        var panel = popup.GameObject.FindChild("Panel")!.GetComponent<RectTransform>()!;
        Touch(panel.WorldRect.Center, 0);
        Assert.True(popup.IsOpen);

        Touch(Beside, 40);
        Assert.True(popup.IsOpen);
        Touch(Beside, 0);
        Assert.False(popup.IsOpen);
    }
}
