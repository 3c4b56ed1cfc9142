using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine.Input;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The kept growth flows (flows/growth-1-play.script, then growth-2-restart.script on the same data folder) played
/// headless on a lobby started by itself: the developer hook fills the account, a character is levelled in one batch and
/// its first potential unlocked, a gear and a lab step are levelled and the battle character changed; after a new start
/// on the same folder the account holds every change, and the level is then reset against its fee. The developer hook exists only with TOVASK_DEVELOPER=1.
/// </summary>
[Collection("Global")]
public sealed class GrowthFlowTests : IDisposable
{
    private const int Brann = 101000001;
    private const int Vesna = 101000002;
    private const int RustyBlade = 104001001;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-growth-" + Guid.NewGuid().ToString("N"));
    private readonly string? _developer = Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, _developer);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private static void RegisterScenes()
    {
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
    }

    private static void Play(LocalGame game, string script)
    {
        var runner = InputScriptRunner.Start(KeptFlows.Read(script));
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 6000), script + " did not finish");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
    }

    private static int Level(JObject document, string member, string key, int id) =>
        document.SelectToken(member + "[?(@." + key + "==" + id + ")].level")?.Value<int>() ?? 1;

    [Fact]
    public void The_growth_flow_changes_the_account_and_a_new_start_finds_every_change()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        var calls = new List<LocalCall>();
        using (var game = new LocalGame(_folder))
        {
            RegisterScenes();
            game.Server.CallReceived += calls.Add;
            LobbyStart.Bring(game);
            Play(game, "growth-1-play.script");

            var levelUp = Assert.Single(calls, c => c.Callable == CharacterLevelUpAPI.CallableName);
            Assert.Equal(3, Convert.ToInt32(levelUp.Parameters["levelUpCount"]));
            var document = game.Document;
            Assert.Equal(4, Level(document, "userCharacters", "id", Brann));
            Assert.Equal(1, document.SelectToken("userCharacters[?(@.id==" + Brann + ")].potentialStep")?.Value<int>());
            Assert.Equal(2, Level(document, "userStageItems", "id", RustyBlade));
            Assert.Equal(2, Level(document, LaboContainer.CONTAINER_KEY, "groupId", 1));
            Assert.Equal(Vesna, game.Repository.formationContainer.selectedCharacterId);
        }

        // The second start is a new process without the developer flag: no developer hook.
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, null);
        ScriptHooks.Clear();
        using (var again = new LocalGame(_folder))
        {
            RegisterScenes();
            LobbyStart.Bring(again);
            Assert.False(ScriptHooks.IsRegistered("growth-kit"));
            var repository = again.Repository;
            Assert.Equal(4, repository.characterContainer.Get(Brann)!.level);
            Assert.Equal(1, repository.characterContainer.Get(Brann)!.potentialStep);
            Assert.Equal(2, repository.stageItemContainer.Get(RustyBlade)!.level);
            Assert.Equal(2, repository.laboContainer.Get(1)!.serverLevel);
            Assert.Equal(Vesna, repository.formationContainer.selectedCharacterId);

            // The second script resets the character's level against its fee.
            var gold = repository.wealth.GetQuantity(ResourceType.gold);
            Play(again, "growth-2-restart.script");
            Assert.Equal(1, repository.characterContainer.Get(Brann)!.level);
            Assert.True(repository.wealth.GetQuantity(ResourceType.gold) > gold);
            Assert.Equal(1, Level(again.Document, "userCharacters", "id", Brann));
        }
    }
}
