/*
 * Plays kept input scripts for quests, the auto reward, the level pass and the beginner quests on
 * a local lobby, then checks which server calls were made and what state the repository holds.
 * Each theory hands its script name to Play, which starts the game, runs the script to its end and
 * returns the running game with the recorded call names. The theory then owns that game and
 * disposes it when its checks end. The developer variable belongs to the whole process, so its
 * earlier value is kept and put back.
 */
using tovask.Engine.Input;
using tovask.Backend.Functions;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The kept quest flows (flows/quests.script, quests-ko.script) played headless on a lobby started by itself: after the
/// developer hook's first-run progress the quest popup opens, one claim takes the daily group's two cleared quests, a
/// point milestone is collected and the weekly tab shows.
/// </summary>
[Collection("Global")]
public sealed class QuestFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-quests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read while the test object is constructed, so before Play sets the variable; null means it
    /// was not set, and restoring null removes it again.
    /// </summary>
    private readonly string? _developer = Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable);

    /// <summary>
    /// xUnit calls this after the test method, whose using has by then disposed the game, so the
    /// folder is deleted only afterwards.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, _developer);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData("quests.script")]
    [InlineData("quests-ko.script")]
    public void The_kept_quest_flow_claims_a_quest_and_a_milestone(string file)
    {
        var (game, calls) = Play(file);
        using var _ = game;
        Assert.Equal(3, calls.Count(c => c == "claimQuestRewardCallable")); // the daily group, then the achievements
        Assert.True(game.Repository.questContainer.GetProgressTrack(9)!.Steps[0].Accepted);
        Assert.Equal(60, game.Repository.questContainer.GetProgressTrack(7)!.CurrentCount); // three cleared daily quests of 20 points
        Assert.True(game.Repository.questContainer.GetProgressTrack(7)!.Steps[0].Accepted);
    }

    [Theory]
    [InlineData("auto-reward.script")]
    [InlineData("auto-reward-ko.script")]
    public void The_kept_auto_reward_flow_claims_once_and_once_by_an_advertisement(string file)
    {
        var (game, calls) = Play(file);
        using var _ = game;
        Assert.Equal(1, calls.Count(c => c == "claimAutoRewardCallable"));
        Assert.Equal(1, calls.Count(c => c == "claimAutoRewardAdCallable"));
        Assert.Empty(game.Repository.autoRewardState.PendingRewards);
        // One advertisement claim uses up one of the day's allowance: a limit of 3 would leave 2.
        Assert.Equal(game.Repository.autoRewardState.ResolvedAdDailyLimit - 1, game.Repository.autoRewardState.RemainAdCount);
    }

    [Theory]
    [InlineData("level-pass.script")]
    [InlineData("level-pass-ko.script")]
    public void The_kept_level_pass_flow_claims_both_tracks_around_the_premium_purchase(string file)
    {
        var toasts = new List<string>();
        var (game, calls) = Play(file, toasts);
        using var _ = game;
        Assert.Equal(1, calls.Count(c => c == "claimQuestRewardCallable"));
        // The premium reward pressed before the purchase says the premium pass is needed, and sends nothing.
        Assert.Equal([LocalizationManager.GetLoc("ui", PassItemUI.NeedPremiumToastKey)], toasts);
        Assert.Contains("verifyShopInAppPurchaseCallable", calls);
        Assert.Equal(1, calls.Count(c => c == "claimPassPremiumRewardCallable"));
        Assert.True(game.Repository.passContainer.IsPremiumActive(5));
        Assert.DoesNotContain(PassService.GetPassVM(5)!.Missions, m => m.HasAnyReceivable);
    }

    [Theory]
    [InlineData("beginner-quests.script")]
    [InlineData("beginner-quests-ko.script")]
    public void The_kept_beginner_flow_claims_every_mission_and_grants_the_final_character(string file)
    {
        var (game, calls) = Play(file);
        using var _ = game;
        Assert.Equal(6, calls.Count(c => c == "claimQuestRewardCallable"));
        // Built from the quest container after the script has ended, so it reflects the claims
        // just made.
        var vm = BeginnerQuestVM.Create(game.Repository.questContainer);
        Assert.True(vm.AreAllRewardsAccepted);
        Assert.NotNull(game.Repository.characterContainer.Get(vm.FinalCharacterReward!.consumeId));
    }

    /// <summary>
    /// Returns the game undisposed because the callers still read its repository; toasts are
    /// collected only when a list is passed.
    /// </summary>
    private (LocalGame Game, List<string> Calls) Play(string file, List<string>? toasts = null)
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        LobbyScene.Register();
        var calls = new List<string>();
        // Attached before the lobby starts, so calls made during sign-in are in the list too.
        game.Server.CallReceived += call => calls.Add(call.Callable);
        LobbyStart.Bring(game);
        QuestDemoScriptHook.Register();
        // Subscribed only once the lobby is up and released on return, so the list holds just the
        // toasts shown while the script plays.
        using var _ = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts?.Add(t.message));
        var runner = InputScriptRunner.Start(KeptFlows.Read(file));
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 9000), "the flow did not finish");
        // Cleared before the failure check, so a script that ends in failure does not leave its
        // input override set.
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        return (game, calls);
    }
}
