/*
 * Checks the static ChapterProgressionService rules for risk levels, chapter unlocking and cleared
 * story stages. Each test writes chapter state through Record into one ChapterContainer, then
 * passes the container, the record or both to the service. xUnit builds a new instance of the
 * class for each case, so no chapter state carries over from one to the next.
 */
namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class ChapterProgressionTests : IDisposable
{
    private readonly RunFixture _fixture = new();
    private readonly ChapterContainer _container = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Edits the record obtained from the container in place, so container-wide queries see the
    /// values without a separate save. A second call for the same chapter overwrites all three
    /// fields, with the defaults where they are left out.
    /// </summary>
    private ChapterInfo Record(int chapterId, bool clear, int riskClearLevel = 0, int lastClearStageId = 0)
    {
        var record = _container.GetOrCreate(chapterId)!;
        record.clear = clear;
        record.riskClearLevel = riskClearLevel;
        record.lastClearStageID = lastClearStageId;
        return record;
    }

    /// <summary>
    /// The jump target is the next multiple of five at or above the current level: cleared 6 gives
    /// current 7 and jump 10. Cleared 4 gives 5 and 5, so there is nothing to jump over. At 15 the
    /// current level stays 15 and can no longer be started.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, true, true)]
    [InlineData(4, 5, 5, false, true)]
    [InlineData(6, 7, 10, true, true)]
    [InlineData(15, 15, 15, false, false)]
    public void The_current_risk_level_and_the_jump_follow_the_cleared_level(int cleared, int current, int jump, bool canJump, bool canStart)
    {
        var record = Record(RunFixture.Chapter1, clear: true, cleared);

        Assert.Equal((current, jump, canJump, canStart),
            (ChapterProgressionService.GetCurrentRiskLevel(record), ChapterProgressionService.GetJumpRiskLevel(record),
                ChapterProgressionService.CanJump(_container, record), ChapterProgressionService.CanStartCurrentRisk(_container, record)));
    }

    [Fact]
    public void The_second_risk_chapter_opens_only_after_the_first_one_s_highest_level()
    {
        var first = Record(RunFixture.Chapter1, clear: true, riskClearLevel: 14);
        var second = Record(401000002, clear: true);

        Assert.True(ChapterProgressionService.CanPlayRisk(_container, first));
        Assert.True(ChapterProgressionService.IsRiskLocked(_container, second));
        Assert.Equal(RunFixture.Chapter1, ChapterProgressionService.GetFirstOpenIncompleteRiskChapter(_container)!.id);
        // Level 14 still left the first chapter incomplete; raising the same record to 15 opens
        // the second.
        first.riskClearLevel = 15;
        Assert.True(ChapterProgressionService.CanPlayRisk(_container, second));
        Assert.Equal(401000002, ChapterProgressionService.GetFirstOpenIncompleteRiskChapter(_container)!.id);
        Assert.Equal(ChapterBattleMode.Risk, ChapterProgressionService.GetBattleMode(_container, second));
        Assert.Equal(ChapterBattleMode.Normal, ChapterProgressionService.GetBattleMode(_container, Record(401000003, clear: false)));
        Assert.True(ChapterProgressionService.IsRiskPhase(_container));
    }

    [Fact]
    public void Cleared_stages_count_up_to_the_last_cleared_story_stage()
    {
        var story = ChapterProgressionService.GetStoryProgressionStages(RunFixture.Chapter1);
        var record = Record(RunFixture.Chapter1, clear: false, lastClearStageId: story[2].id);

        Assert.True(ChapterProgressionService.IsNormalStageCleared(record, story[2]));
        Assert.False(ChapterProgressionService.IsNormalStageCleared(record, story[3]));
        // A stage of another chapter does not count as cleared.
        Assert.False(ChapterProgressionService.IsNormalStageCleared(record, ChapterProgressionService.GetStoryProgressionStages(401000002)[0]));
        Assert.Equal(3, ChapterProgressionService.GetVisibleClearedStageCount(record, ChapterBattleMode.Normal, 0));
        // The lower bound is exclusive and the upper inclusive; 0 means nothing was cleared
        // before.
        Assert.Equal(story.Take(3).Select(s => s.id), ChapterProgressionService.GetNewlyClearedStages(RunFixture.Chapter1, 0, story[2].id).Select(s => s.id));
        Assert.Empty(ChapterProgressionService.GetNewlyClearedStages(RunFixture.Chapter1, story[2].id, story[2].id));
    }
}
