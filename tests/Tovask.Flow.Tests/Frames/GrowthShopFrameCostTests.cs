using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Scripting;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Lobby;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

/// <summary>The growth screens and the shop standing still (their figures breathing, arrows bobbing, crates and
/// pictures bobbing) are drawn from one kept copy of the screen on a device that keeps layers as the window's does,
/// with nothing allocated; a level-up or a purchase shows in the frame drawn right after it. Opened as their kept flows
/// open them, with the developer hook that gives the account what the growth screens show.</summary>
[Collection("Global")]
public sealed class GrowthShopFrameCostTests : DeveloperFlowTest
{
    private const string Growth = "hook growth-kit\nwait 30\n";
    private const string Shop = "waitfor ShopTab 1800\nwait 1s\nclick ShopTab\nwaitfor ShopScreen 1200\nwait 0.5s\n";

    private readonly RecordingGraphics _device = new() { Listing = false };

    public GrowthShopFrameCostTests()
        : base("frames-growth")
    {
    }

    [Theory]
    [InlineData("characters", false, Growth + "click HeroTab\nwaitfor CharacterCell_0 600")]
    [InlineData("character upgrade", false, Growth + "click HeroTab\nwaitfor CharacterCell_0 600\nwait 0.5s\nclick CharacterCell_0\nwait 0.3s\nclick UpgradeButton\nwaitfor CharacterUpgradePopup/Panel/Close 600")]
    [InlineData("gear", false, Growth + "click GearTab\nwaitfor GearCard_0 600")]
    [InlineData("lab", false, Growth + "click LabTab\nwaitfor LabUpgradeButton 600")]
    [InlineData("shop", true, Shop)]
    [InlineData("shop crates", true, Shop + "drag Section_Gacha/Heading Title 120")]
    [InlineData("shop currency", true, Shop + "drag Section_Currency/Heading Title 120")]
    public void A_screen_standing_still_is_drawn_from_its_kept_copy_allocating_nothing(string screen, bool shop, string steps)
    {
        using var game = Open(shop, steps);

        // Warm-up: the opening motion and the scrolling end, looping motion runs, the runtime compiles the loop and,
        // under a popup, the kept frame's lists grow to the frame's calls.
        Frames(game, 900);
        var layer = ScreenLayer();

        // A frame comes from a copy: the screen's own, or under a popup the whole frame's up to it.
        long FromCopy() => layer.FramesFromCopy + CachedFrame.FramesFromCopy;
        var copies = FromCopy();
        var renders = layer.Renders;
        var bytes = Frames(game, 600);

        Assert.True(bytes == 0, screen + " allocated " + bytes + " bytes in 600 frames");
        // All but the few frames a kept frame tries itself again in.
        Assert.InRange(FromCopy() - copies, 590, 600);
        Assert.Equal(renders, layer.Renders);
    }

    [Theory]
    [InlineData("a gear's level-up", false, Growth + "click GearTab\nwaitfor GearCard_0 600", "click GearCard_0/Card/Buttons/UpgradeButton", "GearCard_0/Card/Tile/LevelTag/Level")]
    [InlineData("ten crates bought for gems", true, Shop + "drag Section_Gacha/Heading Title 120", "click GachaBox0/Draw1\nwaitfor YesButton 300\nwait 20\nclick YesButton", "GachaBox0/Owned/Count")]
    public void A_change_on_a_kept_screen_shows_in_the_next_frame(string change, bool shop, string steps, string act, string labelPath)
    {
        using var game = Open(shop, steps);
        Frames(game, 300);
        var layer = ScreenLayer();
        var label = GameObject.Find(labelPath)?.GetComponent<Label>();
        Assert.True(label != null, labelPath + " is not there");
        var before = label.Text;
        var copies = layer.FramesFromCopy;
        Frames(game, 2);
        Assert.Equal(copies + 2, layer.FramesFromCopy);

        var runner = InputScriptRunner.Start(act + "\nwait 120");
        _device.Listing = true;
        for (var frame = 0; label.Text == before; frame++)
        {
            Assert.True(frame < 600, change + ": " + labelPath + " still says " + before);
            _device.Calls.Clear();
            game.Host.Step();
            _device.DrawFrame();
        }

        // The step that changed the text is drawn next: the new text is among the calls, whatever the copy held.
        _device.Calls.Clear();
        _device.DrawFrame();
        Assert.Contains("text " + label.Text, _device.Calls);
        _device.Listing = false;
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 600), change + ": the steps did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
    }

    [Fact]
    public void The_stores_purchase_sheet_over_the_shop_is_drawn_from_the_kept_frame_the_shop_holding_still_under_it()
    {
        using var game = Open(true, Shop + "click Section_Package/Showcase/PackageCard/BuyButton\nwaitfor StorePay 600");
        Frames(game, 600);
        var shop = UIManager.Instance!.screenManager.CurrentScreen!.GameObject.GetComponent<StillUnderDim>()!;
        Assert.True(shop.IsHolding);

        // Every frame but a few from the kept frame's copy, with the busy spinner under the sheet's dim drawn again in a
        // few boxes a frame (about four; the shop's bobbing pictures, rays and glows moving under the dim double them).
        var copies = CachedFrame.FramesFromCopy;
        var boxes = CachedFrame.BoxesDrawn;
        Assert.Equal(0, Frames(game, 300));
        Assert.InRange(CachedFrame.FramesFromCopy - copies, 295, 300);
        Assert.InRange(CachedFrame.BoxesDrawn - boxes, 0, 1500);

        // Answered, the sheet goes and the shop moves on.
        StorePurchaseDialog.Open!.Cancel();
        Frames(game, 30);
        Assert.False(shop.IsHolding);
    }

    private LocalGame Open(bool shop, string steps)
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, shop ? DeveloperFlagBefore : "1");
        var game = new LocalGame(Folder);
        UITemplates.Register();
        StartupScenes.Register();
        LobbyScene.Register();
        ShopLobbyScene.Register();
        if (shop)
        {
            game.Host.RunUntilComplete(game.Host.Start(() =>
            {
                SceneManager.LoadScene(ShopLobbyScene.Name);
                return Task.CompletedTask;
            }), 10);
        }
        else
        {
            LobbyStart.Bring(game);
        }

        var runner = InputScriptRunner.Start("wait 60\n" + steps);
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 3000), "the steps did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        return game;
    }

    /// <summary>The kept layer of the screen shown now.</summary>
    private static CachedLayer ScreenLayer()
    {
        var current = UIManager.Instance!.screenManager.CurrentScreen;
        Assert.NotNull(current);
        var layer = current.GameObject.GetComponent<CachedLayer>();
        Assert.True(layer != null, current.GameObject.Name + " is not kept");
        return layer;
    }

    /// <summary>Plays <paramref name="frames"/> frames, each drawn on the device; the bytes allocated meanwhile.</summary>
    private long Frames(LocalGame game, int frames) => FrameAllocations.Over(game, frames, _device);
}
