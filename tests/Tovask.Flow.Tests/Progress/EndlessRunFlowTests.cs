using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Slot;

namespace tovask.Tests.Flow.Progress;

/// <summary>An endless ranking run played headless with auto battle: entered on the local back end for the current
/// season, fought stage by stage, ended on the server, and its floor and score on the season's leaderboard.</summary>
[Collection("Global")]
public sealed class EndlessRunFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-endless-" + Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void An_endless_run_plays_to_its_end_and_reaches_the_leaderboard()
    {
        // Seeded: the run's slot, cards and enemy draws come from the global random, and an unseeded draw now and then
        // deals a run that outlasts the frames this test plays.
        using var game = new LocalGame(_folder, seed: 1);
        game.SignIn("player-endless");
        (bool Ok, string Error)? started = null;
        game.Repository.stageInfo.BattleStartRankingEndless(BattleFormationSnapshot.Create(101000001, null), (ok, error, _) => started = (ok, error));
        Assert.True(game.Host.StepUntil(() => started != null, 600));
        Assert.True(started!.Value.Ok, started.Value.Error);

        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        player.Boot(new TestBattleContext());
        Assert.True(player.PlayUntil(() => false), $"no result; state {run.stageState}, stage {run.stageData?.id}");
        Assert.Equal(UIPopupTypes.ResultPopup_Endless, player.Result!.PopupType);
        Assert.False(((ResultPopupData)player.Result.popupData!).ViewData.HasError);
        Assert.Null(game.Repository.stageInfo.BattleInfo);
        Assert.True(run.rankingTotalDamage > 0);

        var ranking = game.Send(new GetRankingAPI(RankingType.RankingEndless, true, false, null));
        var mine = ranking.Result!["myRank"]!["rankInfo"]!;
        Assert.Equal(run.Ranking.LastClearStageId, mine.Value<int>("lastClearStageId"));
        Assert.Equal(RankingServer.Score(RankingServer.FloorOf(run.Ranking.LastClearStageId), run.Ranking.StageProgress), mine.Value<long>("score"));
        Assert.InRange(mine.Value<int>("rank"), 1, RankingServer.PopulationSize + 1);
        Assert.Contains(ranking.Result["ranks"]!, r => r.Value<string>("userId") == game.Server.UserId);
    }
}
