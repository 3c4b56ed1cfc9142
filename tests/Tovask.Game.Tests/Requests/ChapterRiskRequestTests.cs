/*
 * Checks the rules for starting, reviving and ending chapter runs, above all in risk mode. Rule
 * checks ask a request for its local response directly, while the flows use Send and so change the
 * server's account and the repository. SetChapter puts the account in the needed state first. A
 * flow takes the battle key from the start answer and gives it back in the end or revive request;
 * a key that doesn't belong to the open run is refused.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

public sealed class ChapterRiskRequestTests : RequestTest
{
    private const int Chapter1 = 401000001;
    private const int Chapter2 = 401000002;

    /// <summary>
    /// Without progress an empty object is stored, meaning no stage has been reached at any
    /// uncleared level.
    /// </summary>
    private void SetChapter(int id, bool clear, int riskClearLevel, JObject? progress = null) =>
        SetAccount(new JObject
        {
            ["userChapters"] = new JArray(new JObject
            {
                ["id"] = id, ["clear"] = clear, ["riskClearLevel"] = riskClearLevel, ["riskLastClearStageIndexes"] = progress ?? new JObject(),
            }),
        });

    /// <summary>
    /// With level 2 cleared, 3 is simply the next level, 5 and 10 are checkpoints and count as
    /// jumps, and 4 and 7 are refused. Level 5 with 6 cleared is a replay, so it is no jump
    /// although 5 is a checkpoint. A level missing from the table has its own error.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "", false)]
    [InlineData(2, 3, "", false)]
    [InlineData(2, 4, "INVALID_RISK_JUMP_TARGET", false)]
    [InlineData(2, 5, "", true)]
    [InlineData(2, 7, "INVALID_RISK_JUMP_TARGET", false)]
    [InlineData(2, 10, "", true)]
    [InlineData(6, 5, "", false)]
    [InlineData(0, 99, "RISK_LEVEL_NOT_FOUND", false)]
    public void A_risk_level_more_than_one_above_the_cleared_one_must_be_a_checkpoint(int cleared, int target, string error, bool jump)
    {
        SetChapter(Chapter1, clear: true, cleared);

        var answer = new ChapterRiskStartAPI(Chapter1, target, null).GetLocalResponse();

        // An accepted answer may carry no errorCode at all, so null is read as the empty string
        // used in the rows.
        Assert.Equal(error, answer.Value<string>("errorCode") ?? string.Empty);
        if (error.Length == 0)
        {
            Assert.Equal(jump, answer["data"]!.Value<bool>("isJump"));
            Assert.False(string.IsNullOrEmpty(answer["data"]!.Value<string>("battleKey")));
        }
        else
        {
            Assert.Equal(400, answer.Value<int>("code"));
        }
    }

    [Fact]
    public void The_risk_mode_opens_with_the_story_clear_and_after_the_previous_chapters_last_level()
    {
        // An unknown chapter is reported before the question of whether risk mode is open.
        Assert.Equal("CHAPTER_NOT_FOUND", LocalError(new ChapterRiskStartAPI(1, 1, null)));
        Assert.Equal("RISK_NOT_OPEN", LocalError(new ChapterRiskStartAPI(Chapter1, 1, null)));

        SetChapter(Chapter1, clear: true, 3);
        SetChapter(Chapter2, clear: true, 0);
        // Chapter2's story is cleared, but level 3 isn't the last risk level of Chapter1, so the
        // mode stays shut.
        Assert.Equal("RISK_NOT_OPEN", LocalError(new ChapterRiskStartAPI(Chapter2, 1, null)));

        // Only Chapter1 changes here; the check below relies on the record of Chapter2 set above
        // still being there.
        SetChapter(Chapter1, clear: true, TableBootstrap.ChapterRiskLevel.GetMaxLevel(Chapter1));
        Assert.Equal(string.Empty, LocalError(new ChapterRiskStartAPI(Chapter2, 1, null)));
    }

    [Fact]
    public void A_run_the_player_no_longer_holds_does_not_lock_them_out_of_new_runs()
    {
        // Declining the resume question (or losing the device's storage) leaves the server's run open with no
        // saved copy that could ever resume or end it; a new start replaces it.
        var first = Send(new ChapterStartAPI(Chapter1, null));
        Assert.True(first.TransportSuccess, first.ErrorCode);
        // Send alone doesn't store a run on the client, which is the state this test needs: open
        // on the server, not held locally.
        Assert.Null(Repository.stageInfo.BattleInfo);

        var second = Send(new ChapterStartAPI(Chapter1, null));
        Assert.True(second.TransportSuccess, second.ErrorCode);

        var story = ChapterProgressionService.GetStoryProgressionStages(Chapter1);
        SlotBattleInfo Run(ChapterStartAPI answer) => new() { battleKey = answer.Result!.Value<string>("battleKey")!, contentType = BattleContentType.Chapter, stageData = story[0] };
        // The second start replaced the first run, so the old key is dead while the new one can
        // still be ended.
        Assert.Equal("BattleNotFound", Send((ChapterEndAPI)ChapterAPIExt.CreateEndAPI(Run(first), null)!).ErrorCode);
        Assert.True(Send((ChapterEndAPI)ChapterAPIExt.CreateEndAPI(Run(second), null)!).TransportSuccess);
    }

    [Fact]
    public void A_risk_start_while_a_run_is_open_is_refused_and_its_end_moves_the_progress()
    {
        SetChapter(Chapter1, clear: true, 2, new JObject { ["3"] = 3 });
        var start = Send(new ChapterRiskStartAPI(Chapter1, 3, null));
        Assert.True(start.TransportSuccess, start.ErrorCode);
        var held = new SlotBattleInfo { battleKey = start.Result!.Value<string>("battleKey")!, battleMode = ChapterBattleMode.Risk, riskLevel = 3 };
        // Holding the run locally is what makes both kinds of start below refuse; in the test
        // above the same server state without a held run let a new start through.
        Repository.stageInfo.SetBattleInfo(held);
        Assert.Equal("BattleAlreadyExists", Send(new ChapterRiskStartAPI(Chapter1, 3, null)).ErrorCode);
        Assert.Equal("BattleAlreadyExists", Send(new ChapterStartAPI(Chapter1, null)).ErrorCode);
        Repository.stageInfo.SetBattleInfo(null);

        // Lost on the seventh stage: stages 4 to 6 are newly reached at level 3.
        var story = ChapterProgressionService.GetStoryProgressionStages(Chapter1);
        var run = new SlotBattleInfo { battleKey = start.Result!.Value<string>("battleKey")!, stageData = story[6], battleMode = ChapterBattleMode.Risk, riskLevel = 3, killCount = 6 };
        // A forged key is refused and must leave the real run open, since that run is ended
        // successfully right after.
        Assert.Equal("BattleNotFound", Send(new ChapterRiskEndAPI(new SlotBattleInfo { battleKey = "forged", stageData = story[6], battleMode = ChapterBattleMode.Risk, riskLevel = 3 }, null)).ErrorCode);
        var end = Send((ChapterRiskEndAPI)ChapterAPIExt.CreateEndAPI(run, null)!);

        Assert.True(end.TransportSuccess, end.ErrorCode);
        var chapter = (JObject)end.Result!["userChapters"]![0]!;
        // The property name is the risk level and the value the last stage reached, so "3" moves
        // from 3 to 6.
        Assert.Equal("{\"3\":6}", chapter["riskLastClearStageIndexes"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(6, Repository.chapterContainer.Get(Chapter1)!.GetRiskLastClearStageIndex(3));
        // The run was lost, so the stage progress moves but the cleared level stays at 2.
        Assert.Equal(2, Repository.chapterContainer.Get(Chapter1)!.riskClearLevel);

        // A cleared jump to the checkpoint clears every level up to it and empties the progress.
        var jump = Send(new ChapterRiskStartAPI(Chapter1, 5, null));
        Assert.True(jump.Result!.Value<bool>("isJump"));
        // A full clear is described by the last stage, Clear set and one kill for each story
        // stage.
        var cleared = Send(new ChapterRiskEndAPI(new SlotBattleInfo { battleKey = jump.Result.Value<string>("battleKey")!, stageData = story[^1], battleMode = ChapterBattleMode.Risk, riskLevel = 5, Clear = true, killCount = story.Count }, null));
        Assert.True(cleared.TransportSuccess, cleared.ErrorCode);
        Assert.Equal(5, Repository.chapterContainer.Get(Chapter1)!.riskClearLevel);
        Assert.Empty(Repository.chapterContainer.Get(Chapter1)!.riskLastClearStageIndexes);
    }

    [Fact]
    public void A_risk_start_pays_the_chapters_entry_cost_and_without_it_is_refused_with_nothing_spent()
    {
        SetChapter(Chapter1, clear: true, 0);
        // The cost is read from the chapter table, so the test holds when the price there changes.
        var cost = ((ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, Chapter1)!).spendResource!;
        var stamina = ResourceService.GetRaw(cost.consumeType, cost.consumeId);
        Assert.True(stamina >= cost.consumeVal);

        var start = Send(new ChapterRiskStartAPI(Chapter1, 1, null));

        Assert.True(start.TransportSuccess, start.ErrorCode);
        Assert.Equal(stamina - cost.consumeVal, ResourceService.GetRaw(cost.consumeType, cost.consumeId));

        SetChapter(Chapter1, clear: true, 0);
        // Brings the balance to one below the price by granting a negative amount: with 60 in
        // stock and a price of 5 the grant is -56, which leaves 4.
        Grant(new ConsumeData(cost.consumeType, cost.consumeId, -ResourceService.GetRaw(cost.consumeType, cost.consumeId) + cost.consumeVal - 1));
        var refused = Send(new ChapterRiskStartAPI(Chapter1, 1, null));
        Assert.Equal("NotEnoughResource", refused.ErrorCode);
        // The balance is still one below the price, so the refused start took nothing.
        Assert.Equal(cost.consumeVal - 1, ResourceService.GetRaw(cost.consumeType, cost.consumeId));
    }

    [Fact]
    public void A_normal_start_needs_the_previous_chapter_cleared_and_a_revive_the_open_runs_key()
    {
        var locked = new ChapterStartAPI(Chapter2, null).GetLocalResponse();
        Assert.Equal(("ChapterLocked", 403), (locked.Value<string>("errorCode"), locked.Value<int>("code")));
        // Unlike a risk start, a normal start of an unknown chapter id gives no error and just
        // returns empty data.
        Assert.Equal(string.Empty, LocalError(new ChapterStartAPI(1, null)));
        Assert.Empty((JObject)new ChapterStartAPI(1, null).GetLocalResponse()["data"]!);

        var start = Send(new ChapterStartAPI(Chapter1, null));
        var key = start.Result!.Value<string>("battleKey")!;
        Assert.Equal("BattleNotFound", Send(new StageReviveAPI("someone-elses", null, true)).ErrorCode);
        Assert.True(Send(new StageReviveAPI(key, null, false)).TransportSuccess);
        // The key is asked for after the revive, which shows that reviving keeps the same run
        // open.
        var battleKey = Send(new GetBattleKeyAPI(null));
        Assert.Equal(key, battleKey.battleKey);
    }
}
