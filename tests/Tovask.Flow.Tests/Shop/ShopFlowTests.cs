using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Shop;

/// <summary>
/// The kept shop flows (flows/shop.script and its Korean twin) played headless on the shop's demo lobby: the shop opens
/// from the lobby's tab, the starter package is bought through the store's sheet, a crate for an advertisement, ten
/// crates for gems with their opening skipped, the odds shown, gold bought for gems and the currency shop opened from
/// the gem label; the account holds exactly that, and holds it again after a restart.
/// </summary>
[Collection("Global")]
public sealed class ShopFlowTests : IDisposable
{
    private const int Starter = 701005001;
    private const int GearBoxAd = 701000014;
    private const int GearBoxTen = 701000012;
    private const int SackOfGold = 701000001;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    [Theory]
    [InlineData("shop-gear-odds.script")]
    [InlineData("shop-gear-odds-ko.script")]
    public void The_gear_parts_crates_odds_show_parts_and_cores_apart_from_the_gear_group(string name)
    {
        using var game = new LocalGame(_folder);
        tovask.Tests.Flow.Screens.KeptFlowRun.LoadShopLobby(game);
        var groups = new List<(int FirstId, bool Several)>();
        UIManager.Instance!.popupManager.OnPopupOpened += p =>
        {
            if (p is GachaPercentPopup odds)
            {
                groups.AddRange(((GachaPercentPopupData)odds.popupData!).groups
                    .Select(g => (g.Percentages[0].reward.consumeId, g.CanExpand)));
            }
        };
        tovask.Tests.Flow.Screens.KeptFlowRun.Play(game, name);

        // Parts and cores, each a group of its own (named by it, see the crate texts' test), and the gear group of several.
        Assert.Equal(3, groups.Count);
        Assert.Equal(new[] { 103000101, 103000201 }, groups.Take(2).Select(g => g.FirstId));
        Assert.Equal(new[] { false, false, true }, groups.Select(g => g.Several));
    }

    [Theory]
    [InlineData("shop.script")]
    [InlineData("shop-ko.script")]
    public void The_kept_shop_flow_buys_draws_and_keeps_everything_after_a_restart(string name)
    {
        var script = KeptFlows.Read(name);
        Assert.Contains("# scene: " + ShopLobbyScene.Name, script, StringComparison.Ordinal);
        long gems, gold;
        Dictionary<int, long> items;
        using (var game = new LocalGame(_folder))
        {
            var popups = new List<UIPopupTypes>();
            var calls = new List<string>();
            game.Server.CallReceived += call => calls.Add(call.Callable);
            game.Host.RunUntilComplete(game.Host.Start(() =>
            {
                UITemplates.Register();
                StartupScenes.Register();
                LobbyScene.Register();
                ShopLobbyScene.Register();
                SceneManager.LoadScene(ShopLobbyScene.Name);
                return Task.CompletedTask;
            }), 10);
            Assert.True(game.Host.StepUntil(() => GameObject.FindObjectOfType<LobbyBootstrap>() is { IsReady: true }, 600), "the lobby did not come up");
            UIManager.Instance!.popupManager.OnPopupOpened += p => popups.Add(p.PopupType);

            // The ten cards of a draw lie face down and are turned one by one until the skip turns the rest at once.
            var faceDown = new List<int>();
            var runner = InputScriptRunner.Start(script);
            Assert.True(game.Host.StepUntil(() =>
            {
                if (GameObject.FindObjectOfType<GachaRewardResultView>() is { rewardItems.Count: 10 } reveal)
                {
                    var down = reveal.rewardItems.Count(c => c.IsFaceDown);
                    if (faceDown.Count == 0 || faceDown[^1] != down)
                    {
                        faceDown.Add(down);
                    }
                }

                return runner.IsFinished;
            }, 60 * 120), "the flow did not finish");
            Assert.Equal(10, faceDown[0]);
            Assert.Equal(0, faceDown[^1]);
            Assert.True(faceDown.Count > 3, "the cards were not turned one by one: " + string.Join(",", faceDown));
            Assert.True(faceDown[^2] > 1, "the skip did not turn the rest at once: " + string.Join(",", faceDown));
            GameInput.Override = null;
            Assert.False(runner.Failed, runner.FailureMessage);

            Assert.Equal(
                [UIPopupTypes.RewardPopup, UIPopupTypes.GachaPopup, UIPopupTypes.YesNoPopup, UIPopupTypes.GachaPopup, UIPopupTypes.GachaPercentPopup,
                    UIPopupTypes.YesNoPopup, UIPopupTypes.RewardPopup, UIPopupTypes.ShopPopup],
                popups);
            Assert.Single(calls, c => c == "verifyShopInAppPurchaseCallable");
            Assert.Single(calls, c => c == "claimShopAdProductCallable");
            Assert.Equal(2, calls.Count(c => c == "purchaseShopProductCallable"));
            foreach (var id in new[] { Starter, GearBoxAd, GearBoxTen, SackOfGold })
            {
                Assert.Equal(1, game.Repository.productContainer.Get(id)!.buyCount);
            }

            // 1,000 gems and 5,000 gold to start; the starter package +300 and +5,000; ten crates -270; a sack -10 and +1,000.
            gems = ResourceService.GetRaw(game.Repository, ConsumeType.Wealth, (int)ResourceType.neonStone);
            gold = ResourceService.GetRaw(game.Repository, ConsumeType.Wealth, (int)ResourceType.gold);
            Assert.Equal(1020, gems);
            Assert.Equal(11_000, gold);
            Assert.False(ProductPurchaseService.IsPurchaseRequesting);
            items = Items(game.Repository);
            Assert.NotEmpty(items);
        }

        using var again = new LocalGame(_folder);
        again.SignIn(ShopLobbyScene.UserId);
        Assert.Equal(gems, ResourceService.GetRaw(again.Repository, ConsumeType.Wealth, (int)ResourceType.neonStone));
        Assert.Equal(gold, ResourceService.GetRaw(again.Repository, ConsumeType.Wealth, (int)ResourceType.gold));
        Assert.Equal(items, Items(again.Repository));
    }

    private static Dictionary<int, long> Items(UserDataRepository repository) =>
        repository.itemContainer.hasItems.Values.Where(i => i != null).ToDictionary(i => i!.id, i => i!.quantity);
}
