using tovask.Backend.Functions;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The kept endless shop flows (flows/endless-shop.script, endless-shop-ko.script) played headless on a lobby started
/// by itself: with no ticket left the endless lobby's advertisement gives one, the season shop sells one product for
/// ranking points, and the run that follows names its first floor in the start banner and the stage shop. The
/// developer hook exists only with TOVASK_DEVELOPER=1.
/// </summary>
[Collection("Global")]
public sealed class EndlessShopFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-endless-shop-" + Guid.NewGuid().ToString("N"));
    private readonly string? _developer = Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, _developer);
        ScriptHooks.Clear();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData("endless-shop.script")]
    [InlineData("endless-shop-ko.script")]
    public void A_ticket_for_an_advertisement_a_purchase_for_points_and_the_first_floor_named_in_battle(string file)
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        using var game = new LocalGame(_folder, seed: 5);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        StageShopLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        var calls = new List<string>();
        game.Server.CallReceived += call => calls.Add(call.Callable);
        LobbyStart.Bring(game);

        var banners = new HashSet<string>();
        var runner = InputScriptRunner.Start(KeptFlows.Read(file));
        Assert.True(game.Host.StepUntil(() =>
        {
            if (GameObject.FindObjectOfType<BattleStartPopup>() is { stageText.Text: { Length: > 0 } text })
            {
                banners.Add(text);
            }

            return runner.IsFinished;
        }, 20000), file + " did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        Assert.Equal(1, calls.Count(c => c == "claimShopAdProductCallable"));
        Assert.Equal(1, calls.Count(c => c == "purchaseShopProductCallable"));
        var gold = game.Repository.productContainer.Get(701000017)!;
        Assert.Equal(1, gold.buyCount);
        Assert.Equal(EndlessKit.RankingPoints - gold.ProductData!.Price!.consumeVal,
            game.Repository.wealth.GetQuantity(ResourceType.rankingEndlessPoint));
        Assert.Equal(new[] { RankingEndlessFloorHUD.FloorText(1) }, banners);
        Assert.Equal(RankingEndlessFloorHUD.FloorText(1), GameObject.FindObjectOfType<StageShopPopup>()!.stageLabel!.Text);
    }
}
