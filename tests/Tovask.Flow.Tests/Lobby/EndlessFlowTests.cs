using tovask.Backend.Functions;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The kept endless flow (flows/endless.script) played headless on a lobby started by itself: the developer kit opens
/// the mode, the Ranking button leads through the entry mode popup and the endless lobby (which claims last season's
/// reward on opening, then opens the rank popup with its rewards tab and last season's popup) to an endless run, whose
/// first two floors are cleared with the floor shown in the top bar and the run kept as an endless one. The developer hook
/// exists only with TOVASK_DEVELOPER=1.
/// </summary>
[Collection("Global")]
public sealed class EndlessFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-endless-" + Guid.NewGuid().ToString("N"));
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

    [Fact]
    public void The_ranking_button_leads_to_an_endless_run_that_climbs_two_floors()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        using var game = new LocalGame(_folder, seed: 5);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        StageShopLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        LobbyStart.Bring(game);

        var runner = InputScriptRunner.Start(KeptFlows.Read("endless.script"));
        // The first floor's battlefield shows its map, though the lobby's map scenes are templates of the same names.
        string? firstMap = null;
        Assert.True(game.Host.StepUntil(() =>
        {
            if (firstMap == null && BattleScreen.Current?.mapBackground is { } map && StageManager.HasInstance && StageManager.Instance!.SlotBattle is { } run &&
                run.stageState == SlotBattleInfo.StageStateTypes.Battle && map.GameObject.ActiveInHierarchy && map.Sprite != null)
            {
                firstMap = map.Sprite.Name;
            }

            return runner.IsFinished;
        }, 20000), "endless.script did not finish");
        Assert.Equal("Map_Chapter_1", firstMap);
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        var battle = StageManager.Instance!.SlotBattle!;
        Assert.Equal(BattleContentType.RankingEndless, battle.contentType);
        var floor = GameObject.FindObjectOfType<RankingEndlessFloorHUD>()!;
        Assert.Equal(2, floor.Floor);
        Assert.True(RankingManager.Instance.GetMetaData(RankingType.RankingEndless, RankingPeriod.Previous)?.rewardClaimed, "last season's reward was not claimed");
    }
}
