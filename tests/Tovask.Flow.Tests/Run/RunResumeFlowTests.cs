/*
 * Follows a battle run through its life: started, saved, found again at the resume check, ended or
 * dropped. One test uses two child processes on one folder; the others drive a LocalGame in this
 * process, send requests through the stage record and step the host until the answer arrives. They
 * compare three places that must agree on the battle key: the run in memory, the local battle
 * record and the server. Injected failures and made-up keys bring these out of step on purpose.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Run;

/// <summary>A run started, stored, resumed and ended through the stage record on the local back end.</summary>
[Collection("Global")]
public sealed class RunResumeFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder and
    /// no run carries over from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test body, when its using declaration has already closed the game that worked
    /// in the folder. The existence check matters because deleting a missing directory throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public async Task A_run_written_by_one_process_reads_back_member_for_member_in_the_next()
    {
        var written = JObject.Parse((await RunHelper("run-write")).Trim());

        // The reader prints two lines: the run document first, then a small document with the
        // result of the resume check.
        var lines = (await RunHelper("run-read")).Trim().Split('\n');
        var read = JObject.Parse(lines[0]);

        // Compares names and their order in both directions. The loop below goes through the
        // written members only, so by itself it would miss a member that appears just in the read
        // document.
        Assert.Equal(written.Properties().Select(p => p.Name), read.Properties().Select(p => p.Name));
        foreach (var member in written.Properties())
        {
            Assert.True(JToken.DeepEquals(member.Value, read[member.Name]), member.Name + ": " + member.Value + " != " + read[member.Name]);
        }

        Assert.Equal((int)SlotBattleInfo.StageStateTypes.Shop, read.Value<int>("stageState"));
        Assert.Equal("ResumeRequired", JObject.Parse(lines[1]).Value<string>("resume")); // the server still holds the run
    }

    [Fact]
    public void A_chapter_run_is_started_resumed_and_ended_through_the_stage_record()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-2");
        var stageInfo = game.Repository.stageInfo;
        var answers = new List<(bool, string)>();

        var start = stageInfo.BattleStart(null, (ok, error, _) => answers.Add((ok, error)));
        Assert.NotNull(start);
        Assert.Null(stageInfo.BattleStart(null, (ok, error, _) => answers.Add((ok, error)))); // one request at a time
        Assert.True(game.Host.StepUntil(() => start!.Completed, 600));
        // The second start is turned down at once through its own callback, while the first is
        // still waiting for the server. That is why the refusal comes first in the list although
        // it was asked for last.
        Assert.Equal(new[] { (false, string.Empty), (true, string.Empty) }, answers);
        var run = stageInfo.BattleInfo!;
        Assert.Equal(StageInfo.ResolveBattleKey(start), run.battleKey);
        Assert.Equal(LocalBattleRecord.Read().battleKey, run.battleKey);

        var resumed = new List<BattleResumeResult>();
        new BattleSessionResolver(stageInfo).Resolve(null, true, resumed.Add);
        Assert.True(game.Host.StepUntil(() => resumed.Count == 1, 600));
        Assert.Equal(BattleResumeResultType.ResumeAvailable, resumed[0].ResultType);

        // The run ends (the player falls) and the game closes before the end is reported: the next check ends it first.
        run.StageStart();
        run.StageFail(BattleEndReason.Defeat);
        stageInfo.Save();
        var ended = new List<BattleResumeResult>();
        new BattleSessionResolver(stageInfo).Resolve(null, true, ended.Add);
        Assert.True(game.Host.StepUntil(() => ended.Count == 1, 600));

        Assert.Equal(BattleResumeResult.NoBattle(), ended[0]);
        Assert.Null(stageInfo.BattleInfo);
        Assert.False(LocalBattleRecord.Read().HasOpenBattle);
        Assert.False(stageInfo.IsRequestBattleAPI);
    }

    [Fact]
    public void A_start_after_an_end_that_failed_reports_that_end_first_so_the_clear_is_kept()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-5");
        var stageInfo = game.Repository.stageInfo;
        Assert.True(game.Send(stageInfo.BattleStart(null, null)!).TransportSuccess);
        var run = stageInfo.BattleInfo!;
        var key = run.battleKey;
        var story = ChapterProgressionService.GetStoryProgressionStages(StageInfo.DEFAULT_CHAPTER_ID);
        // Jumps to the last story stage with one kill fewer than there are stages, so for 10
        // stages the count is set to 9. The single monster death below is then enough for the run
        // to end as a clear, without playing the earlier stages.
        run.stageData = story[^1];
        run.killCount = story.Count - 1;
        run.StageStart();
        run.MonsterDeath(null);
        // The count of 1 makes only the next end call fail. The run stays in memory, ended but
        // unreported, and a later end can get through.
        game.Server.Failures.FailFunction(ChapterEndAPI.CallableName, "DATABASE_FULL", 1);
        var failedEnd = game.Send(stageInfo.BattleEnd(null)!);
        Assert.False(failedEnd.TransportSuccess);
        Assert.Same(run, stageInfo.BattleInfo);

        var answers = new List<(bool, string)>();
        var first = stageInfo.BattleStart(null, (ok, error, _) => answers.Add((ok, error)));
        // Waits for the callback and not for the returned request, because that request is the
        // pending end; the new start follows it and is what the callback answers.
        Assert.True(game.Host.StepUntil(() => answers.Count > 0, 600));

        Assert.IsType<ChapterEndAPI>(first);
        // A single answer: the caller hears the outcome of the start, and the end sent before it
        // adds no entry.
        Assert.Equal(new[] { (true, string.Empty) }, answers);
        Assert.True(game.Repository.chapterContainer.Get(StageInfo.DEFAULT_CHAPTER_ID)!.clear);
        Assert.NotEqual(key, stageInfo.BattleInfo!.battleKey);
        Assert.Equal(LocalBattleRecord.Read().battleKey, stageInfo.BattleInfo.battleKey);

        // While the end is still refused, no start replaces the ended run.
        var next = stageInfo.BattleInfo!;
        next.stageData = run.stageData;
        next.killCount = story.Count - 1;
        next.StageStart();
        next.MonsterDeath(null);
        // Without a count the failure lasts until it is cleared, so the end sent ahead of the
        // start is refused and its error code reaches the start's callback.
        game.Server.Failures.FailFunction(ChapterEndAPI.CallableName, "DATABASE_FULL");
        answers.Clear();
        stageInfo.BattleStart(null, (ok, error, _) => answers.Add((ok, error)));
        Assert.True(game.Host.StepUntil(() => answers.Count > 0, 600));
        Assert.Equal(new[] { (false, "DATABASE_FULL") }, answers);
        Assert.Same(next, stageInfo.BattleInfo);
        Assert.Equal(next.battleKey, LocalBattleRecord.Read().battleKey);

        // An ended run the server does not know can never be reported: it is dropped and the start goes ahead.
        game.Server.Failures.ClearFunction(ChapterEndAPI.CallableName);
        next.battleKey = "unknown-key";
        answers.Clear();
        stageInfo.BattleStart(null, (ok, error, _) => answers.Add((ok, error)));
        Assert.True(game.Host.StepUntil(() => answers.Count > 0, 600));
        Assert.Equal(new[] { (true, string.Empty) }, answers);
        Assert.Equal(LocalBattleRecord.Read().battleKey, stageInfo.BattleInfo!.battleKey);
    }

    [Fact]
    public void A_stale_run_the_server_no_longer_holds_is_dropped_at_the_check()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-3");
        var stageInfo = game.Repository.stageInfo;
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID)!;
        // Puts a run in memory without a start request, so the server has no battle under this
        // key.
        stageInfo.SetBattleInfo(new SlotBattleInfo("stale-key", chapter));

        var results = new List<BattleResumeResult>();
        new BattleSessionResolver(stageInfo).Resolve(null, true, results.Add);
        Assert.True(game.Host.StepUntil(() => results.Count == 1, 600));

        Assert.Equal(BattleResumeResult.NoBattle(), results[0]);
        Assert.Null(stageInfo.BattleInfo);
    }

    [Fact]
    public void The_shop_offers_only_gear_the_account_owns_and_a_refused_end_keeps_the_run()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-4");
        var stageInfo = game.Repository.stageInfo;
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID)!;
        stageInfo.SetBattleInfo(new SlotBattleInfo("forged-key", chapter));
        var run = stageInfo.BattleInfo!;

        for (var seed = 0; seed < 20; seed++)
        {
            // Reseeding makes each of the 20 shops, seeds 0 to 19, repeatable, so a failing offer
            // can be drawn again.
            tovask.Engine.GlobalRandom.InitState(seed);
            run.PrepareShop(false);
            // Needed before the next check, since Assert.All passes on an empty collection.
            Assert.NotEmpty(run.Shop.Products);
            // A product may be offered for either of two reasons: its item is active, or it is
            // exclusive gear of the run's own character. The id is the failure message, to show
            // which item broke the rule.
            Assert.All(run.Shop.Products, p => Assert.True(StageItemVMFactory.GetVM(p.item.dataId)!.IsActive
                                                       || run.Player!.characterVM!.IsExclusiveGearId(p.item.dataId), p.item.dataId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        var answers = new List<(bool, string)>();
        // The server never issued this key, so it refuses the end. The same run object must stay
        // in place, and the request flag must be released so that later requests are not blocked.
        var end = stageInfo.BattleEnd((ok, error, _) => answers.Add((ok, error)));
        Assert.True(game.Host.StepUntil(() => end!.Completed, 600));

        Assert.Equal(new[] { (false, "BattleNotFound") }, answers);
        Assert.Same(run, stageInfo.BattleInfo);
        Assert.False(stageInfo.IsRequestBattleAPI);
    }

    /// <summary>
    /// Joins the child's output with a plain newline whatever the platform, which is what the split
    /// in the restart test relies on.
    /// </summary>
    private async Task<string> RunHelper(string mode) => string.Join("\n", await FlowHelperProgram.RunChildAsync(mode, _folder));
}
