using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// The game process that the kill test ends with SIGKILL at random moments. It signs in, reports what this start found
/// (the saved run, what the resume check answered, the server's open run, the chapter play counts and any storage
/// warning), resumes the saved run or starts a chapter, and plays it with auto battle, printing one line before and
/// one after every run save the stage manager makes, one when the run ends and one with the result. Nothing is saved
/// by hand and nothing runs on the way out.
/// </summary>
public static class ChapterKillFlow
{
    public const string PlayerId = "player-killed";

    public static int PlayUntilKilled(string[] args)
    {
        var game = new LocalGame(args[0]);
        var warnings = new List<string>();
        using var capture = Log.Capture(e =>
        {
            if (e.Level >= LogLevel.Warn)
            {
                warnings.Add(e.Text);
            }
        });
        game.SignIn(PlayerId);
        var stageInfo = game.Repository.stageInfo;
        var found = stageInfo.BattleInfo;
        var foundJson = found == null ? null : Position(found);
        foundJson?.Add("state", found!.stageState.ToString());
        foundJson?.Add("key", found!.battleKey);

        var resolved = new List<BattleResumeResult>();
        new BattleSessionResolver(stageInfo).Resolve(null, false, resolved.Add);
        if (!game.Host.StepUntil(() => resolved.Count > 0, 600))
        {
            Console.Error.WriteLine("the resume check did not answer");
            return 1;
        }

        var document = game.Document;
        var playCount = (document[ChapterContainer.CONTAINER_KEY] as JArray)?.OfType<JObject>().Sum(c => c.Value<int?>("playCount") ?? 0) ?? 0;
        Print(new JObject
        {
            ["found"] = foundJson,
            ["resume"] = resolved[0].ResultType.ToString(),
            ["serverKey"] = (document[LocalBattleRecord.DATA_KEY] as JObject)?.Value<string>("battleKey") ?? string.Empty,
            ["playCount"] = playCount,
            ["warnings"] = new JArray(warnings.Where(w => w.Contains("LocalStorage", StringComparison.Ordinal)
                                                          || w.Contains("KeyValueStore", StringComparison.Ordinal)).ToArray<object>()),
        });

        var result = resolved[0].ResultType;
        if (result == BattleResumeResultType.Error)
        {
            Console.Error.WriteLine("the resume check failed: " + resolved[0].ErrorCode);
            return 1;
        }

        if (result == BattleResumeResultType.NoBattle)
        {
            if (!ChapterAutoPlayer.StartChapter(game))
            {
                Console.Error.WriteLine("the chapter did not start");
                return 1;
            }

            Print(new JObject { ["started"] = stageInfo.BattleInfo!.battleKey });
        }

        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        var context = new TestBattleContext
        {
            Saver = saved =>
            {
                Print(new JObject { ["saving"] = Position(saved) });
                saved.OwnerRecord?.Save();
                Print(new JObject { ["saved"] = Position(saved) });
            },
        };
        var playing = Position(run);
        playing.Add("key", run.battleKey);
        Print(new JObject { ["playing"] = playing });
        player.Boot(context);
        var ending = false;
        var played = player.PlayUntil(() =>
        {
            if (!ending && run.stageState == SlotBattleInfo.StageStateTypes.End)
            {
                ending = true;
                Print(new JObject { ["ending"] = true });
            }

            return false;
        });
        if (!played || player.Result == null)
        {
            Console.Error.WriteLine("no result; state " + run.stageState);
            return 1;
        }

        Print(new JObject { ["result"] = ((ResultPopupData)player.Result.popupData!).ViewData.IsClear });
        Environment.Exit(0);
        return 0;
    }

    private static JObject Position(SlotBattleInfo run) => new() { ["stage"] = run.stageData?.id ?? 0, ["turn"] = run.CurrentTurn };

    private static void Print(JObject line)
    {
        Console.Out.WriteLine(line.ToString(Formatting.None));
        Console.Out.Flush();
    }
}
