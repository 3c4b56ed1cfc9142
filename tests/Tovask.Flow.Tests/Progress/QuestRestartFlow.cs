/*
 * Checks that a claimed quest reward outlives the process that claimed it. The test runs two child
 * processes one after the other on the same temporary folder, where the local back end keeps the
 * account. Claim starts a chapter, fetches the start quests, claims one and prints the gold it
 * then holds. Report signs the same player in again, repeats the claim and prints what it sees as
 * JSON. The test parses both outputs, so the printed formats must change together with it.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Progress;

/// <summary>The child processes of <see cref="QuestRestartFlowTests"/>: one claims a beginner quest and ends without
/// any shutdown step, the next signs in again and reports the quest.</summary>
public static class QuestRestartFlow
{
    public const string PlayerId = "player-quest";
    public const int FirstSortie = 412000001;

    public static int Claim(string[] args)
    {
        // Not in a using statement: the process has to end with the game still open, so that no
        // Dispose runs before the next start.
        var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID)!;
        var start = game.Send(ChapterAPIExt.CreateStartAPI(chapter, null));
        var fetch = game.Send(new GetQuestsAPI(QuestCategory.Start, null));
        var claim = game.Send(new ClaimQuestRewardAPI(FirstSortie, null));
        if (!start.TransportSuccess || !fetch.TransportSuccess || !claim.TransportSuccess)
        {
            Console.Error.WriteLine("claim failed: " + start.ErrorCode + " " + fetch.ErrorCode + " " + claim.ErrorCode);
            return 1;
        }

        Console.Out.WriteLine("claimed " + game.Repository.wealth.GetQuantity(ResourceType.gold));
        Console.Out.Flush();
        Environment.Exit(0);
        // Environment.Exit does not return, but the compiler still wants a value on this path.
        return 0;
    }

    public static int Report(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var fetch = game.Send(new GetQuestsAPI(QuestCategory.Start, null));
        var record = game.Repository.questContainer.Get(FirstSortie);
        var again = game.Send(new ClaimQuestRewardAPI(FirstSortie, null));
        // A missing quest record is reported as not accepted instead of failing the child.
        var report = new JObject
        {
            ["fetched"] = fetch.TransportSuccess,
            ["accepted"] = record?.accepted == true,
            ["claimAgain"] = again.ErrorCode,
            ["gold"] = game.Repository.wealth.GetQuantity(ResourceType.gold),
        };
        Console.Out.WriteLine(report.ToString(Newtonsoft.Json.Formatting.None));
        return 0;
    }
}

/// <summary>A quest claimed in one game process stays claimed in the next and cannot be claimed again.</summary>
[Collection("Global")]
public sealed class QuestRestartFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-quest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The child creates the folder, so it can be missing when the child failed early.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public async Task A_claimed_quest_is_kept_across_a_restart_and_refused_again()
    {
        var claimed = string.Join("\n", await FlowHelperProgram.RunChildAsync("quest-claim", _folder)).Trim();
        Assert.StartsWith("claimed ", claimed, StringComparison.Ordinal);
        // Cuts off the prefix and parses the rest: "claimed 1500" gives 1500.
        var goldAfterClaim = long.Parse(claimed["claimed ".Length..], System.Globalization.CultureInfo.InvariantCulture);

        var report = JObject.Parse(string.Join("\n", await FlowHelperProgram.RunChildAsync("quest-report", _folder)).Trim());
        Assert.True(report.Value<bool>("fetched"));
        Assert.True(report.Value<bool>("accepted"));
        Assert.Equal(ClaimQuestRewardHandler.QuestAlreadyClaimed, report.Value<string>("claimAgain"));
        // The gold is read after the second claim, so equality shows both that the reward was
        // stored and that the refusal paid nothing.
        Assert.Equal(goldAfterClaim, report.Value<long>("gold"));
    }
}
