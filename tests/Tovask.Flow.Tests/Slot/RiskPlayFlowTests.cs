/*
 * Marks chapter 1 as cleared, starts a risk run of it at the given level and lets auto battle play
 * until the run ends by itself. The run may be won or lost; either way the result must carry no
 * error and no open battle may remain locally. The chapter record is then compared with the
 * outcome the result popup shows.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>A risk run of chapter 1 played headless with auto battle to its result: the server takes the real end.</summary>
[Collection("Global")]
public sealed class RiskPlayFlowTests : IDisposable
{
    private const int Chapter1 = 401000001;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-risk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)] // a jump to the first checkpoint
    public void A_risk_run_played_to_its_end_is_taken_by_the_server(int level)
    {
        using var game = new LocalGame(_folder, fast: true, seed: 7);
        game.SignIn("player-risk");
        var story = ChapterProgressionService.GetStoryProgressionStages(Chapter1);
        // The last story stage is given as the last cleared one, so the record describes a chapter
        // played to its end.
        var cleared = new JObject { [ChapterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = Chapter1, ["clear"] = true, ["lastClearStageID"] = story[^1].id }) };
        // The same change goes to the server's store and to the client's repository, so both sides
        // agree on the cleared chapter before the start request.
        game.Server.Store.Apply(LocalGame.Environment, game.Server.UserId, cleared, false, game.Server.Schema);
        game.Repository.UpdateJson(cleared, false);

        var started = false;
        var start = game.Repository.stageInfo.BattleStartRisk(level, TableBootstrap.Chapter.Get(Chapter1), (success, _, _) => started = success);
        // A null start, a request that never completes and a completed but refused one all fail
        // here with the same message.
        Assert.True(start != null && game.Host.StepUntil(() => start.Completed, 600) && started, "the risk run did not start");
        using var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        Assert.True(run.IsRiskMode);
        player.Boot();

        // The condition never holds, so play is not stopped early and goes on to the result.
        Assert.True(player.PlayUntil(() => false), $"no result; state {run.stageState}, stage {run.stageData?.id}");

        var view = ((ResultPopupData)player.Result!.popupData!).ViewData;
        Assert.False(view.HasError, view.ErrorCode);
        Assert.False(LocalBattleRecord.Read().HasOpenBattle);
        Assert.Null(game.Repository.stageInfo.BattleInfo);
        Assert.True(run.killCount > 0);
        var record = game.Repository.chapterContainer.Get(Chapter1)!;
        // A win at level 5 must store 5, while a loss must leave 0.
        Assert.Equal(view.IsClear ? level : 0, record.riskClearLevel);
    }
}
