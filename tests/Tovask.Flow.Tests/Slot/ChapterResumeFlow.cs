using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// The two processes of the mid-stage resume: the first plays chapter 1 into the second turn of its second stage and
/// ends without any shutdown step; the second signs in, finds the saved run, resumes it and plays it to the result.
/// The second plays in the host's fast mode.
/// </summary>
public static class ChapterResumeFlow
{
    public const string PlayerId = "player-resume";

    public static int PlayAndInterrupt(string[] args)
    {
        // Paced: in fast mode auto battle presses the lever in the frame the input wait begins, so there is no such frame to stop in.
        var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        if (!ChapterAutoPlayer.StartChapter(game))
        {
            return 1;
        }

        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        var firstStage = run.stageData!.id;
        player.Boot();
        if (!player.PlayUntil(() => run.stageData!.id != firstStage && run.CurrentTurn >= 2 && run.stageState == SlotBattleInfo.StageStateTypes.Battle
                                    && player.Stage.TurnEngine!.IsWaitingForInput))
        {
            return 1;
        }

        // Nothing is saved by hand: the save after the last completed turn is already on disk.
        Console.Out.WriteLine(new JObject { ["stage"] = run.stageData!.id, ["turn"] = run.CurrentTurn }.ToString(Newtonsoft.Json.Formatting.None));
        Console.Out.Flush();
        Environment.Exit(0);
        return 0;
    }

    public static int ResumeAndFinish(string[] args)
    {
        using var game = new LocalGame(args[0], fast: true);
        game.SignIn(PlayerId);
        var run = game.Repository.stageInfo.BattleInfo;
        if (run == null)
        {
            Console.Error.WriteLine("no saved run");
            return 1;
        }

        var resumedStage = run.stageData?.id ?? 0;
        var resumedTurn = run.CurrentTurn;
        var player = new ChapterAutoPlayer(game);
        player.Boot();
        if (!player.PlayUntil(() => false) || player.Result == null)
        {
            Console.Error.WriteLine("no result; state " + run.stageState + ", stage " + run.stageData?.id);
            return 1;
        }

        var view = ((ResultPopupData)player.Result.popupData!).ViewData;
        Console.Out.WriteLine(new JObject
        {
            ["resumedStage"] = resumedStage,
            ["resumedTurn"] = resumedTurn,
            ["clear"] = view.IsClear,
            ["stage"] = view.StageId,
            ["lastStage"] = ChapterAutoPlayer.LastStoryStageId(),
        }.ToString(Newtonsoft.Json.Formatting.None));
        return 0;
    }
}
