using Newtonsoft.Json.Linq;

namespace tovask.Tests.Flow.Requests;

/// <summary>
/// The two halves of the chapter restart flow, each run in its own process on one data folder: the first signs in on
/// the local back end, clears chapter 1, levels a character once and exits at once; the second signs in again, takes
/// the snapshot and prints the chapter and character state as one JSON line.
/// </summary>
public static class ChapterRestartFlow
{
    public const string PlayerId = "player-1";
    public const int CharacterId = 101000001;

    public static int Play(string[] args)
    {
        var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var vm = CharacterVMFactory.CreatePlayer(CharacterId)!;
        game.Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 10_000), new ConsumeData(ConsumeType.Item, vm.PieceItemData!.id, 50));
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID)!;
        var start = game.Send(ChapterAPIExt.CreateStartAPI(chapter, null));
        var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        var run = new SlotBattleInfo { battleKey = start.Result?.Value<string>("battleKey") ?? string.Empty, stageData = story[^1], Clear = true, killCount = story.Count };
        var end = game.Send(ChapterAPIExt.CreateEndAPI(run, null)!);
        var levelUp = game.Send(new CharacterLevelUpAPI(CharacterId, null));
        if (!start.TransportSuccess || !end.TransportSuccess || !levelUp.TransportSuccess)
        {
            Console.Error.WriteLine("play failed: " + start.ErrorCode + " " + end.ErrorCode + " " + levelUp.ErrorCode);
            return 1;
        }

        Console.Out.WriteLine("played");
        Console.Out.Flush();

        // The process ends without any shutdown step, as a killed game would.
        Environment.Exit(0);
        return 0;
    }

    public static int Report(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var record = game.Repository.chapterContainer.Get(StageInfo.DEFAULT_CHAPTER_ID)!;
        var report = new JObject
        {
            ["clear"] = record.clear,
            ["lastClearStageID"] = record.lastClearStageID,
            ["lastStoryStageId"] = ChapterProgressionService.GetStoryProgressionStages(record.id)[^1].id,
            ["level"] = game.Repository.characterContainer.Get(CharacterId)!.level,
            ["owned"] = game.Repository.characterContainer.Get(CharacterId)!.active,
            ["levelUpAgain"] = game.Send(new CharacterLevelUpAPI(CharacterId, null)).ErrorCode,
        };
        Console.Out.WriteLine(report.ToString(Newtonsoft.Json.Formatting.None));
        return 0;
    }
}
