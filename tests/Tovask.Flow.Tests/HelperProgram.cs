using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow;

/// <summary>
/// Entry point of the test assembly when run as a program: game sessions that tests run in a process of their own.
/// "play DIR" signs in on the local back end kept in DIR, clears chapter 1, levels a character once and exits at once;
/// "report DIR" signs in again and prints the chapter and character state as one JSON line.
/// </summary>
public static class HelperProgram
{
    public const string PlayerId = "player-1";
    public const int CharacterId = 101000001;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "play")
        {
            Play(args[1]);
            Console.Out.WriteLine("played");
            Console.Out.Flush();
            Environment.Exit(0);
        }

        if (args.Length == 2 && args[0] == "report")
        {
            Console.Out.WriteLine(Report(args[1]).ToString(Newtonsoft.Json.Formatting.None));
            return 0;
        }

        Console.Error.WriteLine("usage: play DIR | report DIR");
        return 2;
    }

    private static void Play(string folder)
    {
        var game = new LocalGame(folder);
        game.SignIn(PlayerId);
        var vm = CharacterVMFactory.CreatePlayer(CharacterId)!;
        game.Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 10_000), new ConsumeData(ConsumeType.Item, vm.PieceItemData!.id, 50));
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID)!;
        var start = game.Send(ChapterAPIExt.CreateStartAPI(chapter, null));
        var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        var run = new SlotBattleInfo { battleKey = start.Result!.Value<string>("battleKey")!, stageData = story[^1], Clear = true };
        var end = game.Send(ChapterAPIExt.CreateEndAPI(run, null)!);
        var levelUp = game.Send(new CharacterLevelUpAPI(CharacterId, null));
        if (!start.TransportSuccess || !end.TransportSuccess || !levelUp.TransportSuccess)
        {
            throw new InvalidOperationException("play failed: " + start.ErrorCode + end.ErrorCode + levelUp.ErrorCode);
        }
    }

    private static JObject Report(string folder)
    {
        using var game = new LocalGame(folder);
        game.SignIn(PlayerId);
        var record = game.Repository.chapterContainer.Get(StageInfo.DEFAULT_CHAPTER_ID)!;
        return new JObject
        {
            ["clear"] = record.clear,
            ["lastClearStageID"] = record.lastClearStageID,
            ["lastStoryStageId"] = ChapterProgressionService.GetStoryProgressionStages(record.id)[^1].id,
            ["level"] = game.Repository.characterContainer.Get(CharacterId)!.level,
        };
    }
}
