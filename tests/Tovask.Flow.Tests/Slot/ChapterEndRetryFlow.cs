using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// The two processes of an end that fails: the first plays chapter 1 to its clear while the server cannot take the end
/// (as on a full disk), shows the result and ends without any shutdown step; the second signs in, lets the resume
/// check deal with the saved run and reports where the chapter stands on the device and on the server.
/// </summary>
public static class ChapterEndRetryFlow
{
    public const string PlayerId = "player-end-retry";

    public static int PlayWhileTheEndFails(string[] args)
    {
        // Only the outcome counts here, so the chapter plays in the host's fast mode.
        var game = new LocalGame(args[0], fast: true);
        game.SignIn(PlayerId);
        if (!ChapterAutoPlayer.StartChapter(game))
        {
            return 1;
        }

        game.Server.Failures.FailFunction(ChapterEndAPI.CallableName, "DATABASE_FULL");
        var player = new ChapterAutoPlayer(game);
        player.Boot();
        if (!player.PlayUntil(() => false) || player.Result == null)
        {
            Console.Error.WriteLine("no result; state " + player.Run.stageState);
            return 1;
        }

        var view = ((ResultPopupData)player.Result.popupData!).ViewData;
        Console.Out.WriteLine(new JObject { ["clear"] = view.IsClear, ["error"] = view.ErrorCode }.ToString(Formatting.None));
        Console.Out.Flush();
        Environment.Exit(0);
        return 0;
    }

    public static int StartAgain(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var stageInfo = game.Repository.stageInfo;
        var found = stageInfo.BattleInfo?.stageState.ToString() ?? "none";
        var resolved = new List<BattleResumeResult>();
        new BattleSessionResolver(stageInfo).Resolve(null, false, resolved.Add);
        game.Host.StepUntil(() => resolved.Count > 0, 600);
        var serverChapter = (game.Document[ChapterContainer.CONTAINER_KEY] as JArray)?.OfType<JObject>()
            .FirstOrDefault(c => c.Value<int>("id") == StageInfo.DEFAULT_CHAPTER_ID);
        Console.Out.WriteLine(new JObject
        {
            ["found"] = found,
            ["resume"] = resolved.FirstOrDefault()?.ResultType.ToString() ?? "none",
            ["held"] = stageInfo.BattleInfo != null,
            ["clear"] = game.Repository.chapterContainer.Get(StageInfo.DEFAULT_CHAPTER_ID)?.clear == true,
            ["serverClear"] = serverChapter?.Value<bool?>("clear") == true,
        }.ToString(Formatting.None));
        return 0;
    }
}
