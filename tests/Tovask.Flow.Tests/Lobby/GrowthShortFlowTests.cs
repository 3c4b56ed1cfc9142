using tovask.Backend.Functions;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The kept flow of level-ups that cannot be paid (flows/growth-short.script) played headless on a lobby started by
/// itself: the hero's level-up with no insignia is locked and its press says what is missing and where it comes from,
/// without a request; after the developer hook's two parts of each piece a gear is levelled, its next level is locked
/// while the others stay payable, and its press names the gear parts it is short of.
/// </summary>
[Collection("Global")]
public sealed class GrowthShortFlowTests : tovask.Tests.Flow.Frames.DeveloperFlowTest
{
    public GrowthShortFlowTests()
        : base("flow-growth-short")
    {
    }

    private const int Brann = 101000001;
    private const int GearParts = 103000101;

    [Fact]
    public void A_level_up_that_cannot_be_paid_is_locked_and_its_press_says_what_is_missing()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        using var game = new LocalGame(Folder);
        game.Host.RunUntilComplete(game.Host.Start(() => LocalizationManager.Instance!.InitLocalization()), 60);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        var calls = new List<string>();
        game.Server.CallReceived += call => calls.Add(call.Callable);
        LobbyStart.Bring(game);
        var insignia = TableBootstrap.Character.Get(Brann)!.pieceItem;
        var toasts = new List<string>();
        using var _ = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.message));

        var runner = InputScriptRunner.Start(KeptFlows.Read("growth-short.script"));
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 6000), "the flow did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        Assert.Equal(2, toasts.Count);
        var hero = toasts[0];
        Assert.Contains(TableBootstrap.Item.Get(insignia)!.name, hero, StringComparison.Ordinal);
        Assert.Contains(LocalizationManager.GetLoc("ui", "Shortage_Source_Item_1"), hero, StringComparison.Ordinal);
        Assert.DoesNotContain(CharacterLevelUpAPI.CallableName, calls);

        var gear = toasts[1];
        Assert.Contains(LocalizationManager.GetLocFormat("ui", PriceShortage.ShortKey, TableBootstrap.Item.Get(GearParts)!.name, 1, 2), gear, StringComparison.Ordinal);
        Assert.Contains(LocalizationManager.GetLoc("ui", "Shortage_Source_Item_2"), gear, StringComparison.Ordinal);
        Assert.Equal(CommonBtnState.SoftLock, UpgradeButton(0).CurrentState);
        Assert.Equal(CommonBtnState.Normal, UpgradeButton(1).CurrentState);
        Assert.Equal("1", GameObject.Find("PieceTotal/Count")!.GetComponent<tovask.Engine.UI.Widgets.Label>()!.Text);
    }

    private static UICommonBtn UpgradeButton(int card) =>
        GameObject.Find("GearCard_" + card + "/Card/Buttons/UpgradeButton")!.GetComponent<UICommonBtn>()!;
}
