using tovask.Backend.Documents;
using tovask.Backend.Functions;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// The local server checks a chapter run's end against the run it opened: the stages the end names as cleared were
/// each won by defeating the stage's enemy. An end no run can reach is refused and grants nothing; a run stored open
/// before the server kept that check ends as it always did.
/// </summary>
public sealed class RunEndCheckTests : RequestTest
{
    private const int Chapter1 = 401000001;
    private const int Chapter2 = 401000002;

    private static List<BattleStageData> Story => ChapterProgressionService.GetStoryProgressionStages(Chapter1);

    private string Start()
    {
        var start = Send(new ChapterStartAPI(Chapter1, null));
        Assert.True(start.TransportSuccess, start.ErrorCode);
        return start.Result!.Value<string>("battleKey")!;
    }

    // A run of chapter 1 that ended in the given story stage, cleared or lost there, after the given defeated enemies.
    private static ChapterEndAPI End(string key, int stageIndex, bool cleared, int kills)
    {
        var run = new SlotBattleInfo
        {
            battleKey = key, contentType = BattleContentType.Chapter, stageData = Story[stageIndex], killCount = kills, Clear = cleared,
        };
        return (ChapterEndAPI)ChapterAPIExt.CreateEndAPI(run, null)!;
    }

    [Theory]
    [InlineData(9, true, 0)]  // the chapter's last stage named cleared with no enemy defeated
    [InlineData(9, true, 9)]  // ten stages named cleared, nine enemies defeated
    [InlineData(4, false, 3)] // lost in the fifth stage: four cleared, three enemies defeated
    public void An_end_naming_more_stages_cleared_than_enemies_defeated_is_refused_and_grants_nothing(int stageIndex, bool cleared, int kills)
    {
        var key = Start();
        var before = Server.GetAccountDocument().DeepClone();

        var end = Send(End(key, stageIndex, cleared, kills));

        Assert.False(end.TransportSuccess);
        Assert.Equal(LocalBattleRecord.InvalidBattleResult, end.ErrorCode);
        Assert.True(JToken.DeepEquals(before, Server.GetAccountDocument()), "a refused end changed the stored account");
        Assert.True(LocalBattleRecord.Read().HasOpenBattle); // the real run can still end
    }

    [Theory]
    [InlineData(9, true, 10, true)]   // the whole chapter, one enemy a stage
    [InlineData(4, false, 4, false)]  // lost in the fifth stage after winning four
    [InlineData(0, false, 0, false)]  // lost in the first stage: nothing cleared
    public void A_run_that_defeated_an_enemy_for_each_stage_it_names_ends(int stageIndex, bool cleared, int kills, bool chapterCleared)
    {
        var key = Start();

        var end = Send(End(key, stageIndex, cleared, kills));

        Assert.True(end.TransportSuccess, end.ErrorCode);
        Assert.Equal(chapterCleared, Repository.chapterContainer.Get(Chapter1)!.clear);
        Assert.False(LocalBattleRecord.Read().HasOpenBattle);
    }

    [Fact]
    public void An_end_and_the_quest_state_it_announces_are_stored_together_or_not_at_all()
    {
        ContentStateDocuments.Attach(Server);
        var questState = DocumentDatabase.ForProject(ContentStateDocuments.ProjectOf(Environment));
        long QuestVersion() => questState.Read(FirebaseContentStateManager.QuestStatePath("u1"))?.Value<long?>("latestVersion") ?? 0;
        var key = Start();
        var before = Server.GetAccountDocument().DeepClone();
        var version = QuestVersion();

        // A follow-up of the end that fails after the quest state was written: the end is not stored, nor the state.
        void Fail(LocalCall call, JObject changed)
        {
            ContentStateDocuments.QuestsChanged();
            throw new InvalidOperationException("follow-up failed");
        }

        Server.Applied += Fail;
        try
        {
            Assert.False(Send(End(key, 4, cleared: false, kills: 4)).TransportSuccess);
        }
        finally
        {
            Server.Applied -= Fail;
        }

        Assert.True(JToken.DeepEquals(before, Server.GetAccountDocument()), "a failed end changed the stored account");
        Assert.Equal(version, QuestVersion());
        Assert.True(LocalBattleRecord.Read().HasOpenBattle);

        // The same end sent again lands whole: the stages and their quest counts with the state's new version.
        var end = Send(End(key, 4, cleared: false, kills: 4));
        Assert.True(end.TransportSuccess, end.ErrorCode);
        Assert.False(LocalBattleRecord.Read().HasOpenBattle);
        Assert.Equal(Story[3].id, Server.GetAccountDocument().SelectToken(ChapterContainer.CONTAINER_KEY + "[?(@.id == " + Chapter1 + ")].lastClearStageID")!.Value<int>());
        Assert.Equal(version + 1, QuestVersion());

        // The server's view builds its records from its one reading of the document and leaves that reading as read.
        using var view = ServerView.Open();
        Assert.NotNull(view.Repository);
        Assert.True(JToken.DeepEquals(Server.GetAccountDocument(), view.Document), "building the view's records changed its document");
    }

    [Fact]
    public void A_run_stored_open_before_the_check_ends_as_before()
    {
        // The record such a server wrote: the run's key, chapter and level, and nothing more.
        SetAccount(new JObject { [LocalBattleRecord.DATA_KEY] = new JObject { ["battleKey"] = "stored-run", ["chapterId"] = Chapter1, ["riskLevel"] = 0 } });

        var end = Send(End("stored-run", 9, cleared: true, kills: 0));

        Assert.True(end.TransportSuccess, end.ErrorCode);
        Assert.True(Repository.chapterContainer.Get(Chapter1)!.clear);
    }

    [Fact]
    public void An_end_naming_a_stage_of_another_chapter_is_refused_and_grants_nothing()
    {
        var key = Start();
        var before = Server.GetAccountDocument().DeepClone();
        var elsewhere = ChapterProgressionService.GetStoryProgressionStages(Chapter2);
        var run = new SlotBattleInfo { battleKey = key, contentType = BattleContentType.Chapter, stageData = elsewhere[^1], killCount = 10, Clear = true };

        var end = Send((ChapterEndAPI)ChapterAPIExt.CreateEndAPI(run, null)!);

        Assert.Equal((false, LocalBattleRecord.InvalidBattleResult), (end.TransportSuccess, end.ErrorCode));
        Assert.True(JToken.DeepEquals(before, Server.GetAccountDocument()), "a refused end changed the stored account");
        Assert.True(LocalBattleRecord.Read().HasOpenBattle);
    }

    // A risk run of a cleared chapter 1 at the given level, from a level-0 risk record.
    private string StartRisk(int level)
    {
        SetAccount(new JObject { ["userChapters"] = new JArray(new JObject { ["id"] = Chapter1, ["clear"] = true, ["lastClearStageID"] = Story[^1].id }) });
        var start = Send(new ChapterRiskStartAPI(Chapter1, level, null));
        Assert.True(start.TransportSuccess, start.ErrorCode);
        return start.Result!.Value<string>("battleKey")!;
    }

    private static ChapterRiskEndAPI RiskEnd(string key, int level, BattleStageData stage, bool cleared, int kills) =>
        (ChapterRiskEndAPI)ChapterAPIExt.CreateEndAPI(new SlotBattleInfo
        {
            battleKey = key, contentType = BattleContentType.Chapter, battleMode = ChapterBattleMode.Risk, riskLevel = level,
            stageData = stage, killCount = kills, Clear = cleared,
        }, null)!;

    [Theory]
    [InlineData(9, true, 0, LocalBattleRecord.InvalidBattleResult)]   // the level cleared at once, no enemy defeated
    [InlineData(9, true, 9, LocalBattleRecord.InvalidBattleResult)]   // ten stages named cleared, nine enemies defeated
    [InlineData(4, true, 10, LocalBattleRecord.InvalidBattleResult)]  // a clear in the fifth stage: the story's last stage never won
    [InlineData(6, false, 3, LocalBattleRecord.InvalidBattleResult)]  // lost in the seventh stage: six cleared, three enemies defeated
    [InlineData(-1, true, 10, LocalBattleRecord.BattleNotFound)]      // a clear in chapter 2: not the chapter the run was opened in
    [InlineData(-1, false, 10, LocalBattleRecord.BattleNotFound)]
    public void A_risk_end_no_run_can_reach_is_refused_and_grants_nothing(int stageIndex, bool cleared, int kills, string error)
    {
        var key = StartRisk(5);
        var stage = stageIndex < 0 ? ChapterProgressionService.GetStoryProgressionStages(Chapter2)[^1] : Story[stageIndex];
        var before = Server.GetAccountDocument().DeepClone();

        var end = Send(RiskEnd(key, 5, stage, cleared, kills));

        Assert.Equal((false, error), (end.TransportSuccess, end.ErrorCode));
        Assert.True(JToken.DeepEquals(before, Server.GetAccountDocument()), "a refused end changed the stored account");
        Assert.Equal(0, Repository.chapterContainer.Get(Chapter1)!.riskClearLevel);
        Assert.True(LocalBattleRecord.Read().HasOpenBattle); // the real run can still end
    }

    [Theory]
    [InlineData(9, true, 10, 5, 0)]   // the whole chapter at level 5, one enemy a stage
    [InlineData(6, false, 6, 0, 0)]   // a jump lost in the seventh stage records nothing
    [InlineData(0, false, 0, 0, 0)]   // lost in the first stage
    public void A_risk_run_that_defeated_an_enemy_for_each_stage_it_names_ends(int stageIndex, bool cleared, int kills, int clearLevel, int progress)
    {
        var key = StartRisk(5);

        var end = Send(RiskEnd(key, 5, Story[stageIndex], cleared, kills));

        Assert.True(end.TransportSuccess, end.ErrorCode);
        var chapter = Repository.chapterContainer.Get(Chapter1)!;
        Assert.Equal((clearLevel, progress), (chapter.riskClearLevel, chapter.GetRiskLastClearStageIndex(5)));
        Assert.False(LocalBattleRecord.Read().HasOpenBattle);
    }
}
