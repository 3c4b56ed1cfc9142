using tovask.Engine.Motion;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Flow.Frames;

/// <summary>The lobby under a popup's dim holds its figures, stars and glows still, so the kept frame shows it from its
/// copy with hardly a box drawn again; once the popup closes they move on from where they stood.</summary>
[Collection("Global")]
public sealed class LobbyUnderDimTests : DeveloperFlowTest
{
    public LobbyUnderDimTests()
        : base("frames-dim")
    {
    }

    [Fact]
    public void The_lobby_holds_still_under_a_popup_and_moves_on_once_it_closes()
    {
        using var game = FrameAllocations.OpenFromLobby(Folder, "click Profile/IconFrame\nwaitfor ProfilePopup/Panel/Close 600", "ProfilePopup");
        var device = new RecordingGraphics { Listing = false };
        var lobby = GameObject.Find("LobbyScreen")!;
        var still = lobby.GetComponent<StillUnderDim>()!;
        var star = lobby.FindChild("Star0")!.GetComponent<TweenAnimation>()!;
        var figure = GameObject.FindObjectOfType<LobbyScreen>()!.modelUI!;

        FrameAllocations.Over(game, 600, device);
        Assert.True(still.IsHolding);
        Assert.False(star.Tween!.IsPlaying);
        Assert.Equal(0f, figure.timeScale);
        var scale = star.GameObject.GetComponent<RectTransform>()!.LocalScale;

        // Held: every frame from the kept frame's copy, and the lobby around the popup is not drawn again in boxes.
        var copies = CachedFrame.FramesFromCopy;
        var boxes = CachedFrame.BoxesDrawn;
        Assert.Equal(0, FrameAllocations.Over(game, 300, device));
        Assert.InRange(CachedFrame.FramesFromCopy - copies, 295, 300);
        Assert.InRange(CachedFrame.BoxesDrawn - boxes, 0, 30);
        Assert.Equal(scale, star.GameObject.GetComponent<RectTransform>()!.LocalScale);

        // Closed: the loops play on and the figure's time runs again.
        GameObject.Find("ProfilePopup")!.GetComponent<UIPopup>()!.ClosePopup();
        FrameAllocations.Over(game, 120, device);
        Assert.False(still.IsHolding);
        Assert.True(star.Tween!.IsPlaying);
        Assert.Equal(1f, figure.timeScale);
        FrameAllocations.Over(game, 30, device);
        Assert.NotEqual(scale, star.GameObject.GetComponent<RectTransform>()!.LocalScale);
    }
}
