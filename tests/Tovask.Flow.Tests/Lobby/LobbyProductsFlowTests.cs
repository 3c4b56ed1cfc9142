using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The lobby's package flow (flows/lobby-products.script) played headless on a lobby started by itself: both package
/// shortcuts show, the starter package is bought through the store's sheet and its rewards shown, after which its
/// shortcut is gone; the daily package asks first, is bought with the stones the starter granted, and its shortcut goes
/// too. No purchase is left holding the shop.
/// </summary>
[Collection("Global")]
public sealed class LobbyProductsFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-products-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_kept_products_flow_buys_both_packages_from_their_shortcuts()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        LobbyScene.Register();
        var popups = new List<UIPopupTypes>();
        var calls = new List<string>();
        game.Server.CallReceived += call => calls.Add(call.Callable);
        LobbyStart.Bring(game);
        UIManager.Instance!.popupManager.OnPopupOpened += p => popups.Add(p.PopupType);

        var script = KeptFlows.Read("lobby-products.script");
        var runner = InputScriptRunner.Start(script);
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 6000), "the flow did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        Assert.Equal([UIPopupTypes.EventPackagePopup, UIPopupTypes.RewardPopup, UIPopupTypes.EventPackagePopup, UIPopupTypes.YesNoPopup, UIPopupTypes.RewardPopup],
            popups);
        Assert.Contains("verifyShopInAppPurchaseCallable", calls);
        Assert.Contains("purchaseShopProductCallable", calls);
        Assert.Equal(1, game.Repository.productContainer.Get(LobbyLooks.StarterShortcutProductId)?.buyCount);
        Assert.Equal(1, game.Repository.productContainer.Get(LobbyLooks.DailyShortcutProductId)?.buyCount);
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
        Assert.False(GameObject.Find("StarterShortcutButton") is { ActiveInHierarchy: true });
        Assert.False(GameObject.Find("DailyShortcutButton") is { ActiveInHierarchy: true });
    }
}
