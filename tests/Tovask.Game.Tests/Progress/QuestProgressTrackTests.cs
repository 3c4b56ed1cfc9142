/*
 * Checks how progress tracks and quest list rows are built from table rows combined with player
 * records. The constructor swaps in small tab-separated tables and loads them; each test then
 * imports records through Container and reads back the track, the visible quests or the sorted
 * rows. The loaded tables are static state, so the class sits in a named collection and disposes
 * its environment after each test. Groups 1 and 2 carry the same groupType, so the difference
 * between their tracks comes from their achievement rows.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Tables;

namespace tovask.Tests.Game.Progress;

/// <summary>Progress tracks over small quest sheets: group 1 counts one quantity against rising targets, group 2 stacks
/// separate targets, group 3 shows one current step, group 4 is parallel.</summary>
[Collection("Global")]
public sealed class QuestProgressTrackTests : IDisposable
{
    private readonly TableTestEnvironment _env = new();

    public QuestProgressTrackTests()
    {
        TableTestEnvironment.UseBuiltIn("410_questGroup", "id\tgroup\tperiodType\tcategory\tgroupType\n1\t1\t1\t3\t3\n2\t2\t1\t3\t3\n3\t3\t1\t0\t2\n4\t4\t2\t1\t1\n");
        // Rows 11 to 13 share clearType and clearCondition, so one count serves all three and
        // their values 10, 30 and 60 are already totals. Rows 21 to 23 differ in clearType, so
        // their values add up instead: 10, then 10 + 20 = 30, then 30 + 30 = 60.
        TableTestEnvironment.UseBuiltIn("420_achievement",
            "id\tquestGroup\tclearType\tclearCondition\tclearValue\tprogress\n"
            + "11\t1\t31\t0\t10\t1\n12\t1\t31\t0\t30\t2\n13\t1\t31\t0\t60\t3\n"
            + "21\t2\t31\t0\t10\t1\n22\t2\t36\t0\t20\t2\n23\t2\t41\t0\t30\t3\n");
        TableTestEnvironment.UseBuiltIn("412_startQuest", "id\tquestGroup\tclearType\tclearValue\tstep\n31\t3\t36\t5\t1\n32\t3\t36\t9\t2\n33\t3\t36\t12\t3\n");
        TableTestEnvironment.UseBuiltIn("413_repeatQuest", "id\tquestGroup\tclearType\tclearValue\n41\t4\t1\t0\n42\t4\t36\t3\n");
        // Loading has to follow the swaps, because the tests reach these rows through the loaded
        // tables.
        TableBootstrap.LoadAll();
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Wraps a JSON array of records in the questInfos object that ImportJson is given. The caller
    /// disposes the container.
    /// </summary>
    private static QuestContainer Container(string records)
    {
        var container = new QuestContainer();
        container.ImportJson(JObject.Parse("{\"questInfos\":" + records + "}"));
        return container;
    }

    [Fact]
    public void Cumulative_thresholds_count_one_quantity_against_rising_targets()
    {
        using var container = Container("""[{"id":11,"count":20,"clear":true,"accepted":true},{"id":12,"count":20,"clear":false,"accepted":false}]""");
        var track = QuestProgressTrackService.GetTrack(1, container)!;

        Assert.True(track.UsesCumulativeThresholds);
        Assert.Equal(1, track.ActiveStepIndex);
        Assert.Equal(new[] { 10L, 30L, 60L }, track.Steps.Select(s => s.DisplayTargetValue));
        // Row 13 has no record and still shows 20, because the steps of a cumulative track share
        // one count. Only the first step is clear, as 20 reaches 10 but not 30 or 60.
        Assert.Equal(new[] { (20L, true, true), (20L, false, false), (20L, false, false) }, track.Steps.Select(s => (s.Count, s.IsClear, s.Accepted)));
        Assert.Equal(new[] { QuestProgressStepPosition.Previous, QuestProgressStepPosition.Current, QuestProgressStepPosition.Future },
            track.Steps.Select(s => s.Position));
        Assert.Equal(60, track.MaxClearValue);
        // The fraction is taken against the last target, 60, and not against the current step's
        // 30.
        Assert.Equal(20f / 60f, track.Progress01, 5);
        Assert.Same(track.Steps[1], track.CurrentStep);
        Assert.False(track.HasRewardReceivable);
    }

    [Fact]
    public void Separate_thresholds_stack_into_targets_10_30_60_and_20_points_fill_half()
    {
        using var container = Container("""[{"id":21,"count":10,"clear":true,"accepted":true},{"id":22,"count":20,"clear":false,"accepted":false}]""");
        var track = QuestProgressTrackService.GetTrack(2, container)!;

        Assert.False(track.UsesCumulativeThresholds);
        Assert.Equal(new[] { 10L, 30L, 60L }, track.Steps.Select(s => s.DisplayTargetValue));
        Assert.Equal(30, track.CurrentCount); // 10 completed + min(20, 20)
        Assert.Equal(0.5f, track.Progress01);
        // The record's clear flag is false, yet the step is clear, because its count of 20 reaches
        // its own clearValue of 20.
        Assert.True(track.Steps[1].IsClear);
        Assert.Same(track.Steps[1], track.GetFirstReceivableStep());
        Assert.False(track.Steps[2].IsClear);
    }

    [Fact]
    public void Without_records_the_cumulative_track_starts_at_its_first_step()
    {
        using var container = Container("[]");
        var track = QuestProgressTrackService.GetTrack(1, container)!;
        Assert.Equal((0L, 0), (track.SharedCount, track.ActiveStepIndex));
        Assert.Same(track.Steps[0], track.CurrentStep);
        Assert.DoesNotContain(track.Steps, s => s.IsClear);
        // A group id missing from the tables gives null, not an empty track.
        Assert.Null(QuestProgressTrackService.GetTrack(99, container));
    }

    [Fact]
    public void A_sequential_group_shows_its_first_unaccepted_quest_and_a_delta_replaces_the_group()
    {
        using var container = Container("""[{"id":31,"count":5,"clear":true,"accepted":true},{"id":32,"count":4,"clear":false,"accepted":false}]""");
        Assert.Equal(new[] { 32 }, container.GetQuestsByGroup(3).Select(q => q.id));
        var track = QuestProgressTrackService.GetTrack(3, container)!;
        Assert.Equal((32, 4L, false), (track.CurrentStep!.Id, track.CurrentStep.Count, track.CurrentStep.IsClear));

        // The delta names only quest 33. Records 31 and 32 are dropped with the old state of group
        // 3 and not merged with it.
        container.UpdateJson(JObject.Parse("""{"questInfos":[{"id":33,"count":12,"clear":true,"accepted":true}]}"""));
        Assert.Null(container.Get(31));
        Assert.Equal(new[] { 33 }, container.GetQuestsByGroup(3).Select(q => q.id)); // all accepted: the last one shows
    }

    [Fact]
    public void A_parallel_row_without_a_goal_is_receivable_without_a_record()
    {
        using var container = Container("[]");
        var track = QuestProgressTrackService.GetTrack(4, container)!;
        // Row 41 has a clearValue of 0, which is met even with no record to count.
        Assert.True(track.Steps[0].IsClear);
        Assert.True(track.HasRewardReceivable);
        // The record carries no clear flag, so the result rests on its count: 7 against a
        // clearValue of 3.
        Assert.True(QuestProgressStepVM.CreateStandalone(TableBootstrap.RepeatQuest.Get(42), new QuestInfo(JObject.Parse("""{"id":42,"count":7}"""))).IsClear);
    }

    [Fact]
    public void Quest_list_rows_sort_receivable_first_and_accepted_last()
    {
        using var container = Container("""[{"id":41,"count":1,"clear":true,"accepted":true},{"id":42,"count":3,"clear":true,"accepted":false}]""");
        var rows = container.GetQuestsByGroup(4).Select(q => new QuestListItemVM(q)).ToList();
        // Quest 42 is cleared but unaccepted, so it moves ahead of the accepted 41 although the
        // records list 41 first.
        rows.Sort(QuestListItemVM.Compare);
        Assert.Equal(new[] { 42, 41 }, rows.Select(r => r.Id));
        Assert.Equal(new[] { CommonBtnState.Normal, CommonBtnState.HardLock }, rows.Select(r => r.ButtonState));
    }
}
