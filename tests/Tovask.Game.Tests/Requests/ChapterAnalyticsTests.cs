/*
 * Checks which analytics events the chapter requests write, by name and order. The constructor
 * starts analytics and waits for Firebase, then each test starts a run through Send, ends it with
 * a hand-built SlotBattleInfo where needed, and reads the event files through AnalyticsFiles. The
 * end request must carry the battle key from the start answer, as the server looks the run up by
 * it.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Analytics;

namespace tovask.Tests.Game.Requests;

public sealed class ChapterAnalyticsTests : RequestTest
{
    private const int Chapter1 = 401000001;

    public ChapterAnalyticsTests()
    {
        new GameAnalytics().Initialize();
        var ready = false;
        // Steps the host until the asynchronous initialisation ends; the assertion below makes a
        // failed set-up show here and not as missing events later.
        Host.RunUntilComplete(Host.Start(async () => ready = await FirebaseManager.Instance!.InitDependenciesAsync()), 600);
        Assert.True(ready);
    }

    [Fact]
    public void A_chapter_end_sends_one_stage_clear_per_newly_cleared_stage_in_story_order()
    {
        var story = ChapterProgressionService.GetStoryProgressionStages(Chapter1);
        var start = Send(new ChapterStartAPI(Chapter1, null));
        // The run stands on the fourth stage (index 3) with three kills, so stages 1 to 3 count as
        // newly cleared and the fourth sends nothing.
        var run = new SlotBattleInfo
        {
            battleKey = start.Result!.Value<string>("battleKey")!, contentType = BattleContentType.Chapter, stageData = story[3], killCount = 3,
        };

        var end = Send((ChapterEndAPI)ChapterAPIExt.CreateEndAPI(run, null)!);

        Assert.True(end.TransportSuccess, end.ErrorCode);
        Assert.Equal(new[] { "stage_1_1", "stage_1_2", "stage_1_3" }, StageEvents("stage_"));
        var levels = AnalyticsFiles.FirebaseNames().Where(n => n.StartsWith("lv_", StringComparison.Ordinal)).ToList();
        var after = Repository.accountInfo.level;
        // One event is expected for each account level gained: from level 1 to 3, Range(2, 2)
        // gives lv_2 and lv_3. Max keeps the count from going negative, on which Range would
        // throw.
        Assert.Equal(Enumerable.Range(end.BeforeAccountLevel + 1, Math.Max(0, after - end.BeforeAccountLevel)).Select(l => "lv_" + l), levels);
    }

    [Fact]
    public void A_risk_end_sends_the_stages_newly_reached_at_its_level()
    {
        // Stage 3 is already reached at risk level 3, so a run with six kills adds only stages 4,
        // 5 and 6.
        SetAccount(new JObject
        {
            ["userChapters"] = new JArray(new JObject { ["id"] = Chapter1, ["clear"] = true, ["riskClearLevel"] = 2, ["riskLastClearStageIndexes"] = new JObject { ["3"] = 3 } }),
        });
        var story = ChapterProgressionService.GetStoryProgressionStages(Chapter1);
        var start = Send(new ChapterRiskStartAPI(Chapter1, 3, null));
        var run = new SlotBattleInfo { battleKey = start.Result!.Value<string>("battleKey")!, stageData = story[6], battleMode = ChapterBattleMode.Risk, riskLevel = 3, killCount = 6 };

        var end = Send((ChapterRiskEndAPI)ChapterAPIExt.CreateEndAPI(run, null)!);

        Assert.True(end.TransportSuccess, end.ErrorCode);
        Assert.Equal(new[] { "conq_1_3_4", "conq_1_3_5", "conq_1_3_6" }, StageEvents("conq_"));
    }

    [Fact]
    public void Chapter_and_risk_starts_go_straight_to_the_analytics_service_without_parameters()
    {
        Assert.True(Send(new ChapterStartAPI(Chapter1, null)).TransportSuccess);
        // A run still held by the client would make the next start fail with BattleAlreadyExists.
        Repository.stageInfo.SetBattleInfo(null);
        SetAccount(new JObject { ["userChapters"] = new JArray(new JObject { ["id"] = Chapter1, ["clear"] = true, ["riskClearLevel"] = 0 }) });
        Assert.True(Send(new ChapterRiskStartAPI(Chapter1, 1, null)).TransportSuccess);

        // The whole list is compared, so an extra or repeated event fails too. The first entry
        // comes from the set-up in the constructor, and the risk name ends with the level.
        Assert.Equal(new[] { "app_start", "play401000001", "playRisk401000001_1" }, AnalyticsFiles.FirebaseNames());
        Assert.All(AnalyticsFiles.Firebase(), line => Assert.Empty(AnalyticsFiles.Params(line)));
        Assert.DoesNotContain(AnalyticsFiles.AppsFlyer(), line => line.Value<string>("event")!.StartsWith("play", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the order of the file, which lets the tests compare the sequence and not just the set
    /// of names.
    /// </summary>
    private static List<string> StageEvents(string prefix) =>
        AnalyticsFiles.FirebaseNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
