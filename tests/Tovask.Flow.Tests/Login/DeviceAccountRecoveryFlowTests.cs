using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Title;

namespace tovask.Tests.Flow.Login;

/// <summary>
/// The back end's store losing the player this device signed in last: the kept flows (flows/recovery-1-play.script,
/// recovery-2-restart.script) play a first start into the first battle, lose the store's file, and start again, where
/// the title makes the account again from the device's copy and says so; and a store that kept the account but lost
/// its user (as a recovery from a zeroed file beside its log does) gets the user back with that account. Either way the
/// next sign-in is the device's player, never a new guest.
/// </summary>
[Collection("Global")]
public sealed class DeviceAccountRecoveryFlowTests : tovask.Tests.Flow.Frames.DeveloperFlowTest
{
    public DeviceAccountRecoveryFlowTests()
        : base("flow-recovery")
    {
    }

    private static string LastUserKey => LocalStorageContext.LAST_USER_ID_BASE_KEY + "_live";

    [Fact]
    public void A_lost_store_is_made_again_from_the_device_s_copy_said_in_a_popup_and_the_same_player_signs_in()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        string player;
        using (var first = new TitleGame(Folder))
        {
            Play(first, "recovery-1-play.script");
            player = KeyValueStore.GetString(LastUserKey, string.Empty);
            Assert.NotEmpty(player);
        }

        Assert.False(File.Exists(Path.Combine(Folder, LocalFunctionServer.DatabaseFileName)));
        using var again = new TitleGame(Folder);
        var lines = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => lines.Add(e.Text));
        var messages = new List<string>();
        var runner = StartScript(again, "recovery-2-restart.script");
        Assert.True(again.Game.Host.StepUntil(() =>
        {
            if (UIManager.HasInstance && UIManager.Instance!.popupManager.GetTopPopup() is { popupData: YesNoPopupData data } && !messages.Contains(data.description))
            {
                messages.Add(data.description);
            }

            return runner.IsFinished;
        }, 20_000), "recovery-2-restart.script did not finish.");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        Assert.Equal([TableData.GetLoc("ui", DeviceAccountRecovery.RebuiltKey, true)], messages);
        Assert.Contains(lines, l => l.StartsWith("[LocalServer] The account store had neither the user " + player, StringComparison.Ordinal));
        Assert.Equal(player, KeyValueStore.GetString(LastUserKey, string.Empty));
        Assert.Equal(1, again.Game.Server.Auth.Users.Count(tovask.Backend.Apps.BackendApp.DefaultProjectId));
        Assert.Equal(GameContext.BattleSceneName, again.ActiveScene);
        var document = LocalFunctionServer.Instance.Store.Load("live", player);
        Assert.NotNull(document[CharacterContainer.CONTAINER_KEY]);
        Assert.NotNull(document[WealthContainer.CONTAINER_KEY]);
    }

    [Fact]
    public void A_store_that_kept_the_account_but_lost_its_user_signs_the_device_s_player_in_with_that_account()
    {
        const string player = "KeptAccountLostUser0000000001";
        using (var before = new TitleGame(Folder))
        {
            KeyValueStore.SetInt(FirstInit.FIRST_PLAY_KEY, 1);
            KeyValueStore.SetString(LastUserKey, player);
            KeyValueStore.Save();
            before.Game.Server.Store.Save("live", player, new JObject
            {
                [WealthContainer.CONTAINER_KEY] = new JArray(new JObject { [Wealth.ID_KEY] = "gold", [Wealth.VALUE_KEY] = 4321 }),
            });
        }

        using var game = new TitleGame(Folder);
        var title = game.OpenTitle();
        Assert.True(game.StepUntil(() => UIManager.Instance!.popupManager.GetTopPopup() != null, 120));
        var popup = UIManager.Instance!.popupManager.GetTopPopup();
        Assert.Equal(TableData.GetLoc("ui", DeviceAccountRecovery.RecoveredKey, true), Assert.IsType<YesNoPopupData>(popup!.popupData).description);

        popup.ClosePopup();
        title.OnClickTitle();
        Assert.True(game.StepUntil(() => game.ActiveScene == GameContext.BattleSceneName || game.ActiveScene == GameContext.LobbySceneName, 3000));
        Assert.Equal(player, KeyValueStore.GetString(LastUserKey, string.Empty));
        Assert.Equal(1, game.Game.Server.Auth.Users.Count(tovask.Backend.Apps.BackendApp.DefaultProjectId));
        Assert.True(game.Game.Repository.wealth.GetQuantity(ResourceType.gold) >= 4321);
    }

    private static InputScriptRunner StartScript(TitleGame game, string script)
    {
        InputScriptRunner? runner = null;
        game.Game.Host.RunUntilComplete(game.Game.Host.Start(() =>
        {
            SceneManager.LoadScene(SceneNames.Boot);
            runner = InputScriptRunner.Start(KeptFlows.Read(script));
            return Task.CompletedTask;
        }), 10);
        return runner!;
    }

    private static void Play(TitleGame game, string script)
    {
        var runner = StartScript(game, script);
        Assert.True(game.Game.Host.StepUntil(() => runner.IsFinished, 20_000), script + " did not finish.");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
    }
}
