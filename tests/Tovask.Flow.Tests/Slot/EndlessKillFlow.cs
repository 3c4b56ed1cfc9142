using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// The game process that the endless kill test ends with SIGKILL in the middle of a floor. It signs in and reports what
/// this start found (the saved run and what the resume check answered), starts an endless run when there is none or
/// prepares the saved one's resume as the title does, plays it with auto battle, printing one line before and one after
/// every run save, and at the result prints the player's leaderboard entries, tickets and ranking points.
/// </summary>
public static class EndlessKillFlow
{
    public const string PlayerId = "player-endless-killed";

    public static int PlayUntilKilled(string[] args)
    {
        var game = new LocalGame(args[0], seed: 5);
        game.SignIn(PlayerId);
        var season = CurrentSeasonService.Refresh(null)!;
        game.Host.StepUntil(() => season.Completed, 600);
        var stageInfo = game.Repository.stageInfo;
        var foundKey = stageInfo.BattleInfo?.battleKey;
        var resolved = new List<BattleResumeResult>();
        var current = CurrentSeasonService.CurrentSeason!;
        new BattleSessionResolver(stageInfo).Resolve((current.seasonId, current.startTime, current.endTime), false, resolved.Add);
        if (!season.TransportSuccess || !game.Host.StepUntil(() => resolved.Count > 0, 600))
        {
            Console.Error.WriteLine("the season or the resume check did not answer");
            return 1;
        }

        var result = resolved[0].ResultType;
        Print(new JObject
        {
            ["found"] = foundKey, ["resume"] = result.ToString(), ["error"] = resolved[0].ErrorCode, ["tickets"] = Tickets(game),
        });
        if (result == BattleResumeResultType.NoBattle)
        {
            var started = false;
            stageInfo.BattleStartRankingEndless(BattleFormationSnapshot.Create(101000001, null), (ok, _, _) => started = ok);
            if (!game.Host.StepUntil(() => started, 600))
            {
                Console.Error.WriteLine("the endless run did not start");
                return 1;
            }

            Print(new JObject { ["started"] = stageInfo.BattleInfo!.battleKey });
        }
        else
        {
            var prepared = false;
            RankingEndlessRankingRuntime.PrepareResume(stageInfo.BattleInfo!.contentType, (ok, _) => prepared = ok);
            game.Host.StepUntil(() => prepared, 600);
        }

        var player = new ChapterAutoPlayer(game);
        player.Boot(new TestBattleContext
        {
            Saver = saved =>
            {
                Print(new JObject { ["saving"] = Position(saved) });
                saved.OwnerRecord?.Save();
                Print(new JObject { ["saved"] = Position(saved) });
            },
        });
        if (!player.PlayUntil(() => false) || player.Result == null)
        {
            Console.Error.WriteLine("no result; state " + player.Run.stageState);
            return 1;
        }

        var board = RankingServer.Board(RankingType.RankingEndless, CurrentSeasonService.CurrentSeason!.seasonId);
        var entry = RankingServer.Store.Get(LocalGame.Environment, board, PlayerId);
        Print(new JObject
        {
            ["result"] = true,
            ["entries"] = RankingServer.Store.Top(LocalGame.Environment, board, int.MaxValue).Count(e => e.PlayerId == PlayerId),
            ["lastClearStageId"] = entry?.LastClearStageId ?? 0,
            ["floorReward"] = TableBootstrap.RankingEndlessStage.Get(entry?.LastClearStageId ?? 0)?.clearReward.Sum(r => r.consumeVal) ?? 0,
            ["tickets"] = Tickets(game),
            ["points"] = game.Repository.wealth.GetQuantity(ResourceType.rankingEndlessPoint),
            ["serverKey"] = (game.Document[RankingServer.DATA_KEY] as JObject)?.Value<string>("battleKey") ?? string.Empty,
        });
        Environment.Exit(0);
        return 0;
    }

    private static long Tickets(LocalGame game) => ResourceService.GetRaw(game.Repository, ConsumeType.PlayerResource, (int)ResourceType.rankingTicket);

    private static JObject Position(SlotBattleInfo run) => new() { ["stage"] = run.stageData?.id ?? 0, ["turn"] = run.CurrentTurn };

    private static void Print(JObject line)
    {
        Console.Out.WriteLine(line.ToString(Formatting.None));
        Console.Out.Flush();
    }
}
