using tovask.Engine.Motion;
using tovask.Engine;
using tovask.Tests.Flow.Requests;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Flow.Frames;

/// <summary>The lobby under a popup's dim, and a popup under the dim of one opened over it, hold their figures, stars
/// and glows still, so the kept frame shows them from its copy with hardly a box drawn again; once the popup over them
/// closes they move on from where they stood.</summary>
[Collection("Global")]
public sealed class StillUnderDimTests : DeveloperFlowTest
{
    public StillUnderDimTests()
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

    [Fact]
    public void A_popup_holds_still_under_one_opened_over_it()
    {
        using var game = FrameAllocations.OpenFromLobby(Folder, PopupPanelFrameCostTests.EndlessLobby, "EndlessLobbyPopup");
        var device = new RecordingGraphics { Listing = false };
        var lower = GameObject.Find("EndlessLobbyPopup")!;
        var figure = lower.GetComponentInChildren<CharacterModelUI>()!;
        FrameAllocations.Over(game, 120, device);
        Assert.False(lower.GetComponent<StillUnderDim>()!.IsHolding);
        Assert.Equal(1f, figure.timeScale);

        var runner = tovask.Engine.UI.Scripting.InputScriptRunner.Start("click EndlessRankButton\nwaitfor EndlessRankPopup/Panel/RewardTab 600\nwait 30");
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 1200));
        tovask.Engine.Input.GameInput.Override = null;
        Assert.True(lower.GetComponent<StillUnderDim>()!.IsHolding);
        Assert.Equal(0f, figure.timeScale);
        Assert.False(GameObject.Find("EndlessRankPopup")!.GetComponent<StillUnderDim>()!.IsHolding);

        GameObject.Find("EndlessRankPopup")!.GetComponent<UIPopup>()!.ClosePopup();
        FrameAllocations.Over(game, 120, device);
        Assert.False(lower.GetComponent<StillUnderDim>()!.IsHolding);
        Assert.Equal(1f, figure.timeScale);
    }

    [Fact]
    public void An_advertisement_over_a_popup_ends_the_kept_frame_itself_and_the_popup_holds_still_under_it()
    {
        using var game = FrameAllocations.OpenStageShopDemo(Folder);
        var runner = tovask.Engine.UI.Scripting.InputScriptRunner.Start(
            "wait 120\nclick RerollButton\nwait 30\nclick RerollButton\nwait 30\nclick RerollButton\nwait 30\nclick RerollButton\nwaitfor StandInAdOverlay 600\nwait 30");
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 3000));
        tovask.Engine.Input.GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        var shop = UIManager.Instance!.popupManager.GetTopPopup()!;
        var device = new RecordingGraphics { Listing = false };
        FrameAllocations.Over(game, 60, device);

        // The shop's mark is lifted (the first mark drawn would end the kept part under the advertisement).
        Assert.False(shop.GameObject.GetComponent<CachedFrame>()!.Enabled);
        Assert.True(shop.GameObject.GetComponent<StillUnderDim>()!.IsHolding);
        var copies = CachedFrame.FramesFromCopy;
        FrameAllocations.Over(game, 120, device);
        Assert.InRange(CachedFrame.FramesFromCopy - copies, 115, 120);

        // Gone, the shop is the kept frame's end again and moves on.
        StandInAdOverlay.Current!.Dismiss();
        FrameAllocations.Over(game, 30, device);
        Assert.True(shop.GameObject.GetComponent<CachedFrame>()!.Enabled);
        Assert.False(shop.GameObject.GetComponent<StillUnderDim>()!.IsHolding);
    }
}
