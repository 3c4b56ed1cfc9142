/*
 * Drives chapter runs through the request queue and checks the answer, the client repository and
 * the server's account document against each other. A start request spends stamina and answers
 * with a battle key; the key goes into a SlotBattleInfo together with the stage reached, and that
 * object is the input for the end request and the advertisement reward. The order start, end,
 * advertisement reward is binding: a key used too early or once too often is answered with
 * BattleNotFound. All tests work on chapter one with a newly signed-in player in a folder of their
 * own.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Flow.Requests;

/// <summary>A chapter run from start to cleared end against the local back end, and the start refusals.</summary>
[Collection("Global")]
public sealed class ChapterRunFlowTests : IDisposable
{
    private const int StaminaId = (int)ResourceType.stamina;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-chapter-" + Guid.NewGuid().ToString("N"));
    private readonly LocalGame _game;

    /// <summary>
    /// xUnit builds a new instance for each test, so balances, play counts and open runs do not
    /// carry over from one test to the next.
    /// </summary>
    public ChapterRunFlowTests()
    {
        _game = new LocalGame(_folder);
        _game.SignIn("player-1");
    }

    private static ChapterData Chapter(int id) => (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, id)!;

    public void Dispose()
    {
        // The game goes first, because its store lies in the folder that is deleted next.
        _game.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Chapter_one_starts_for_its_stamina_and_a_cleared_end_grants_the_rewards_and_the_progress()
    {
        var chapter = Chapter(StageInfo.DEFAULT_CHAPTER_ID);
        var cost = chapter.spendResource!.consumeVal;
        // GetRaw reads the balance without the reductions that level-up reservations make.
        var staminaBefore = ResourceService.GetRaw(ConsumeType.PlayerResource, StaminaId);

        var start = _game.Send(ChapterAPIExt.CreateStartAPI(chapter, null));
        Assert.True(start.TransportSuccess, start.ErrorCode);
        var battleKey = start.Result!.Value<string>("battleKey");
        Assert.False(string.IsNullOrEmpty(battleKey));
        Assert.Equal(staminaBefore - cost, ResourceService.GetRaw(ConsumeType.PlayerResource, StaminaId));
        // The cost must show in the server's document as well as in the client's balance checked
        // above.
        Assert.Equal(staminaBefore - cost, _game.Document.SelectToken("playResources[?(@.resourceType=='stamina')].resources")!.Value<long>());
        Assert.Equal(1, _game.Repository.chapterContainer.Get(chapter.id)!.playCount);

        // A second start while the player still holds this run is refused and costs nothing.
        _game.Repository.stageInfo.SetBattleInfo(new SlotBattleInfo { battleKey = battleKey!, contentType = BattleContentType.Chapter, stageData = ChapterProgressionService.GetStoryProgressionStages(chapter.id)[0] });
        var again = _game.Send(ChapterAPIExt.CreateStartAPI(chapter, null));
        Assert.Equal("BattleAlreadyExists", again.ErrorCode);
        Assert.Equal(staminaBefore - cost, ResourceService.GetRaw(ConsumeType.PlayerResource, StaminaId));
        _game.Repository.stageInfo.SetBattleInfo(null);

        var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        // A first clear pays the clear reward of the last stage only, plus the first-clear reward
        // of every story stage. With stages A, B and C that is clear(C) + first(A) + first(B) +
        // first(C). Merging both this list and the granted one lets them be compared entry by
        // entry, order included.
        var expected = ConsumeDataExt.MergeList(story[^1].clearReward.Concat(story.SelectMany(s => s.firstClearReward)).ToList());
        var goldBefore = _game.Repository.wealth.GetQuantity(ResourceType.gold);
        var run = new SlotBattleInfo { battleKey = battleKey!, contentType = BattleContentType.Chapter, stageData = story[^1], Clear = true, killCount = story.Count };
        var end = _game.Send(ChapterAPIExt.CreateEndAPI(run, null)!);

        Assert.True(end.TransportSuccess, end.ErrorCode);
        var granted = ConsumeDataExt.MergeList(((JArray)end.Result!["rewards"]!).Select(r => new ConsumeData((JObject)r)).ToList());
        Assert.Equal(expected.Select(e => (e.consumeType, e.consumeId, e.consumeVal)), granted.Select(e => (e.consumeType, e.consumeId, e.consumeVal)));
        // Zero when the rewards hold no gold; the check below then demands an unchanged balance.
        var goldReward = expected.Where(e => e.consumeType == ConsumeType.Wealth && e.consumeId == (int)ResourceType.gold).Sum(e => e.consumeVal);
        Assert.Equal(goldBefore + goldReward, _game.Repository.wealth.GetQuantity(ResourceType.gold));

        var record = _game.Repository.chapterContainer.Get(chapter.id)!;
        Assert.True(record.clear);
        Assert.Equal(story[^1].id, record.lastClearStageID);
        Assert.True(_game.Repository.chapterContainer.IsOpenChapter(401000002));

        // The cleared chapter now shows its risk mode, so it stays selected and its open successor is badged.
        Assert.Equal(ChapterProgressionService.GetNextChapterAfterNormalClear(_game.Repository.chapterContainer, record)!.id,
            _game.Repository.stageInfo.selectedChapterId);
        // The pending badge is stored under the id of the cleared chapter, not under that of the
        // chapter it opened.
        Assert.Equal(chapter.id, ChapterOpenBadgeStateStorage.GetPending());

        // The run is closed: its key no longer ends anything and a new start is accepted.
        Assert.Equal("BattleNotFound", _game.Send(ChapterAPIExt.CreateEndAPI(run, null)!).ErrorCode);
        Assert.True(_game.Send(ChapterAPIExt.CreateStartAPI(chapter, null)).TransportSuccess);
    }

    [Fact]
    public void A_lost_run_never_undoes_a_clear_and_grants_only_the_stage_it_reached()
    {
        var chapter = Chapter(StageInfo.DEFAULT_CHAPTER_ID);
        var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        // Each call starts another run and spends its stamina, so it is called once for each end
        // request.
        string StartKey() => _game.Send(ChapterAPIExt.CreateStartAPI(chapter, null)).Result!.Value<string>("battleKey")!;

        // The clear has to come first, so that the lost run has a clear and a last stage it could
        // overwrite.
        _game.Send(ChapterAPIExt.CreateEndAPI(new SlotBattleInfo { battleKey = StartKey(), stageData = story[^1], Clear = true, killCount = story.Count }, null)!);
        Assert.True(_game.Repository.chapterContainer.Get(chapter.id)!.clear);

        // Three kills while standing at story[3] mean that stages 0 to 2 were beaten, so the
        // reward is that of story[2].
        var lost = _game.Send(ChapterAPIExt.CreateEndAPI(new SlotBattleInfo { battleKey = StartKey(), stageData = story[3], Clear = false, killCount = 3 }, null)!);
        Assert.True(lost.TransportSuccess, lost.ErrorCode);
        var chapterObject = (JObject)lost.Result!["userChapters"]![0]!;
        // The answer leaves both fields out instead of sending false or a lower stage, so merging
        // it into the account cannot overwrite the earlier clear.
        Assert.Null(chapterObject["clear"]);
        Assert.Null(chapterObject["lastClearStageID"]);
        Assert.Equal(story[2].clearReward.Count, ((JArray)lost.Result["rewards"]!).Count);
        Assert.True(_game.Repository.chapterContainer.Get(chapter.id)!.clear);
        Assert.Equal(story[^1].id, _game.Repository.chapterContainer.Get(chapter.id)!.lastClearStageID);
        Assert.True(_game.Document.SelectToken("userChapters[?(@.id==" + chapter.id + ")].clear")!.Value<bool>());
    }

    [Fact]
    public void Without_stamina_the_start_fails_and_no_balance_changes()
    {
        var chapter = Chapter(StageInfo.DEFAULT_CHAPTER_ID);
        // Takes everything but one unit: a balance of 30 gets -30 + 1 = -29 and ends at 1. The
        // test relies on the chapter costing more than that.
        _game.Grant(new ConsumeData(ConsumeType.PlayerResource, StaminaId, -ResourceService.GetRaw(ConsumeType.PlayerResource, StaminaId) + 1));
        // Taken after the grant, so that the comparison covers the refused start alone. It spans
        // the whole exported account, not just stamina.
        var before = _game.Repository.ExportJson().ToString();

        var start = _game.Send(ChapterAPIExt.CreateStartAPI(chapter, null));

        Assert.False(start.TransportSuccess);
        Assert.Equal("NotEnoughResource", start.ErrorCode);
        Assert.Equal(400, start.Response!.Value<int>("code"));
        Assert.Equal(before, _game.Repository.ExportJson().ToString());
        Assert.Equal(0, _game.Repository.chapterContainer.Get(chapter.id)!.playCount);
        // The refused start must leave no open run on the server either.
        Assert.Equal("BattleNotFound", _game.Send(new GetBattleKeyAPI(null)).ErrorCode);
    }

    [Fact]
    public void The_advertisement_reward_is_granted_once_for_the_run_the_server_ended_and_its_recorded_stage()
    {
        var chapter = Chapter(StageInfo.DEFAULT_CHAPTER_ID);
        var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        var key = _game.Send(ChapterAPIExt.CreateStartAPI(chapter, null)).Result!.Value<string>("battleKey")!;
        var run = new SlotBattleInfo { battleKey = key, stageData = story[3], Clear = false, killCount = 3 };

        Assert.Equal("BattleNotFound", _game.Send(ChapterAPIExt.CreateAdRewardAPI(run, null)).ErrorCode); // not ended yet
        _game.Send(ChapterAPIExt.CreateEndAPI(run, null)!);

        // A claim naming a later stage than the one the server recorded is refused.
        var forged = new SlotBattleInfo { battleKey = key, stageData = story[^1], Clear = true };
        // This has to come before the valid claim, which uses up the key and would turn the answer
        // into BattleNotFound. The refusal itself uses up nothing, as the next claim shows.
        Assert.Equal("InvalidStage", _game.Send(ChapterAPIExt.CreateAdRewardAPI(forged, null)).ErrorCode);

        var reward = _game.Send(ChapterAPIExt.CreateAdRewardAPI(run, null));
        Assert.True(reward.TransportSuccess, reward.ErrorCode);
        // As for the lost run's end, three kills pay the clear reward of story[2].
        Assert.Equal(story[2].clearReward.Count, ((JArray)reward.Result!["rewards"]!).Count);
        Assert.Equal("BattleNotFound", _game.Send(ChapterAPIExt.CreateAdRewardAPI(run, null)).ErrorCode);
    }
}
