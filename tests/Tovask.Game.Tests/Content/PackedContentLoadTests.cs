/*
 * Loads all tables through TableBootstrap inside a test environment, then judges the result by the
 * captured log entries and by the chapters and stages that can be read back.
 */
using tovask.Engine;
using tovask.Tests.Game.Tables;

namespace tovask.Tests.Game.Content;

[Collection("Global")]
public class PackedContentLoadTests
{
    [Fact]
    public void The_full_registry_loads_the_packed_content_without_a_warning_and_its_cross_checks_pass()
    {
        // Created before the load, so that the entries written during it can be read from here.
        using var env = new TableTestEnvironment();

        TableBootstrap.LoadAll();

        var complaints = env.Entries.Where(e => e.Level is LogLevel.Warn or LogLevel.Error).Select(e => e.Text).ToList();
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
        var info = env.Texts(LogLevel.Info).ToList();
        // A silent log does not prove that the cross checks ran, so their success lines are
        // required as well.
        Assert.Contains(info, t => t.StartsWith("[StageConditionalEffectTable] Reference validation passed.", StringComparison.Ordinal));
        Assert.Contains(info, t => t.StartsWith("[CharacterPotentialStepTable] Reference validation passed.", StringComparison.Ordinal));

        // The content reads back as designed: three chapters of ten stages, each ending in a boss.
        var chapters = TableBootstrap.Chapter.GetChapters();
        Assert.Equal(new[] { 401000001, 401000002, 401000003 }, chapters.Select(c => c.id));
        foreach (var chapter in chapters)
        {
            var stages = TableBootstrap.SlotStage.GetListByChapter(chapter.id);
            // The count comes first because the indexes below rely on it: [^1] is the tenth stage,
            // [4] the fifth.
            Assert.Equal(10, stages.Count);
            Assert.Equal(EnemyType.Boss, stages[^1].enemyInfo.enemyType);
            Assert.Equal(EnemyType.Elite, stages[4].enemyInfo.enemyType);
            Assert.True(TableBootstrap.SlotStage.IsLastStage(stages[^1].id));
        }
    }
}
