/*
 * Yields issues for quest, rank reward, season and auto reward rows that contradict each other or
 * their own limits. Check first indexes the quest groups and joins the rows of the quest sheets
 * into one list, since CheckQuests judges a quest by its group and its neighbours. The other three
 * checks read their own sheets and share no state with it. They are lazy iterators, so the work
 * runs as the caller enumerates, and a missing sheet yields no rows or ends its check early.
 */
namespace tovask.ContentLint;

/// <summary>
/// The progression content holds together: every quest names a group that exists; a track's steps of one quantity
/// rise; quest points are granted only where a point track of their period exists; the final beginner quest rewards a
/// character and can be reached; a pass mission has a premium reward; the rank ranges of a reward group run from 1
/// without gaps to an open end; every season has a length and a reward group; the auto reward's configuration can
/// produce and its caps and advertisement fit its production unit.
/// </summary>
public sealed class ProgressionLintPass : ILintPass
{
    /// <summary>
    /// Rows from these sheets are judged as one list, so a track or a beginner group may spread
    /// over several of them. A sheet left out here is missing from the quest checks and from the
    /// point tracks too.
    /// </summary>
    private static readonly string[] QuestSheets = { "412_startQuest", "413_repeatQuest", "414_passQuest", "420_achievement", "460_conditionQuest" };

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        // The first row stands for its group, so repeated group ids do not make ToDictionary
        // throw. Rows without a positive id are left out, so a quest with no questGroup, read as
        // 0, fails the lookup later.
        var groups = (content.Sheet("410_questGroup")?.Rows ?? Array.Empty<SheetRow>())
            .Where(r => (r.Long("group") ?? 0) > 0).GroupBy(r => r.Long("group")!.Value).ToDictionary(g => g.Key, g => g.First());
        var quests = new List<(Sheet Sheet, SheetRow Row)>();
        foreach (var name in QuestSheets)
        {
            if (content.Sheet(name) is { } sheet)
            {
                quests.AddRange(sheet.Rows.Select(r => (sheet, r)));
            }
        }

        foreach (var issue in CheckQuests(groups, quests))
        {
            yield return issue;
        }

        foreach (var issue in CheckRankRewards(content).Concat(CheckSeasons(content)).Concat(CheckAutoReward(content)))
        {
            yield return issue;
        }
    }

    private static long Category(SheetRow group) => group.Long("category") ?? (long)QuestCategory.None;

    private static IEnumerable<LintIssue> CheckQuests(Dictionary<long, SheetRow> groups, List<(Sheet Sheet, SheetRow Row)> quests)
    {
        // Gathered in a pass of its own before any quest is judged, because a quest granting
        // points may stand before the track that counts them, or in an earlier sheet.
        var pointTracks = new HashSet<(long Category, long ClearType)>();
        foreach (var (_, row) in quests)
        {
            if (groups.TryGetValue(row.Long("questGroup") ?? 0, out var group) && group.Long("groupType") == (long)QuestGroupType.SequentialTrack)
            {
                pointTracks.Add((Category(group), row.Long("clearType") ?? 0));
            }
        }

        foreach (var (sheet, row) in quests)
        {
            var groupId = row.Long("questGroup") ?? 0;
            if (!groups.TryGetValue(groupId, out var group))
            {
                yield return LintIssue.At(sheet, row, "questGroup", $"quest group {groupId} does not exist");
                continue;
            }

            var rewardType = row.Long("rewardType") ?? 0;
            if (rewardType is (long)ConsumeType.DailyQuestPoint or (long)ConsumeType.WeeklyQuestPoint)
            {
                // For a DailyQuestPoint reward this gives (Daily, DailyQuestPoint, "daily"). The
                // quest then fails if its own group is not Daily, or if no sequential track in a
                // Daily group has steps that clear on DailyQuestPoint.
                var (category, clearType, period) = rewardType == (long)ConsumeType.DailyQuestPoint
                    ? ((long)QuestCategory.Daily, (long)QuestClearType.DailyQuestPoint, "daily")
                    : ((long)QuestCategory.Weekly, (long)QuestClearType.WeeklyQuestPoint, "weekly");
                if (Category(group) != category || !pointTracks.Contains((category, clearType)))
                {
                    yield return LintIssue.At(sheet, row, "rewardType", $"{period} quest points need a {period} quest and a {period} point track");
                }
            }

            if (sheet.Name == "414_passQuest" && (row.Long("premiumRewardType") ?? 0) <= 0)
            {
                yield return LintIssue.At(sheet, row, "premiumRewardType", "a pass mission needs a premium reward");
            }

            if (row.Long("clearType") == (long)QuestClearType.QuestGroupClear && Category(group) == (long)QuestCategory.Start)
            {
                if (rewardType != (long)ConsumeType.Character)
                {
                    yield return LintIssue.At(sheet, row, "rewardType", "the final beginner quest must reward a character");
                }

                // Counts the group's quests over the joined sheets, leaving out group-clear rows
                // such as this one. With 7 others, a clearValue of 7 passes and 8 is reported, as
                // it could not be reached.
                var others = quests.Count(q => q.Row.Long("questGroup") == groupId && q.Row.Long("clearType") != (long)QuestClearType.QuestGroupClear);
                if ((row.Long("clearValue") ?? 0) > others)
                {
                    yield return LintIssue.At(sheet, row, "clearValue", $"needs {row.Long("clearValue")} beginner quests, the group has {others}");
                }
            }
        }

        // Along a track, the steps that count one quantity must ask for more each time.
        foreach (var track in quests.Where(q => groups.TryGetValue(q.Row.Long("questGroup") ?? 0, out var g) && g.Long("groupType") == (long)QuestGroupType.SequentialTrack)
                     .GroupBy(q => (q.Row.Long("questGroup"), q.Row.Long("clearType"), q.Row.Long("clearCondition"))))
        {
            // Id breaks ties, so the order does not hang on where the rows stand in the sheets.
            // Targets are compared with the direct neighbour: 10, 30, 20, 25 reports the 20 alone,
            // because 25 is above 20. Equal targets are reported too.
            var ordered = track.OrderBy(q => q.Row.Long("step") ?? 0).ThenBy(q => q.Row.Long("progress") ?? 0).ThenBy(q => q.Row.Long("id") ?? 0).ToList();
            for (var i = 1; i < ordered.Count; i++)
            {
                if ((ordered[i].Row.Long("clearValue") ?? 0) <= (ordered[i - 1].Row.Long("clearValue") ?? 0))
                {
                    yield return LintIssue.At(ordered[i].Sheet, ordered[i].Row, "clearValue", "targets must rise along the track");
                }
            }
        }
    }

    private static IEnumerable<LintIssue> CheckRankRewards(ContentSet content)
    {
        if (content.Sheet("406_rankingEndlessReward") is not { } sheet)
        {
            yield break;
        }

        foreach (var group in sheet.Rows.GroupBy(r => r.Long("rewardGroupId") ?? 0))
        {
            // The rank the next range must start at. Ranges 1 to 1, 2 to 3 and 4 to -1 meet it at
            // 1, 2 and 4 and pass; 1 to 10 followed by 12 to 20 fails, since 11 was expected.
            long next = 1;
            var ordered = group.OrderBy(r => r.Long("rankMin") ?? 0).ToList();
            for (var i = 0; i < ordered.Count; i++)
            {
                var row = ordered[i];
                var min = row.Long("rankMin") ?? 0;
                var max = row.Long("rankMax") ?? 0;
                // Three faults share this issue: a gap or overlap before the range, an end below
                // its start, and an open end with more ranges after it. A missing rankMax reads as
                // 0 and falls under the second case.
                if (min != next || (max >= 0 && max < min) || (max < 0 && i != ordered.Count - 1))
                {
                    yield return LintIssue.At(sheet, row, "rankMin", $"the rank ranges of group {group.Key} must run from 1 without gaps");
                    // Later ranges would be measured against a start that is already wrong, so a
                    // group stops at its first break.
                    break;
                }

                next = max + 1;
                if (i == ordered.Count - 1 && max >= 0)
                {
                    yield return LintIssue.At(sheet, row, "rankMax", $"the last rank range of group {group.Key} must be open (-1)");
                }
            }
        }
    }

    private static IEnumerable<LintIssue> CheckSeasons(ContentSet content)
    {
        if (content.Sheet("407_rankingSeason") is not { } sheet)
        {
            yield break;
        }

        var rewardGroups = (content.Sheet("406_rankingEndlessReward")?.Rows ?? Array.Empty<SheetRow>()).Select(r => r.Long("rewardGroupId") ?? 0).ToHashSet();
        foreach (var row in sheet.Rows)
        {
            if ((row.Long("durationDays") ?? 0) < 1)
            {
                yield return LintIssue.At(sheet, row, "durationDays", "a season lasts at least one day");
            }

            // The exact format and invariant culture keep the result independent of the machine's
            // locale. A month or day with one digit fails, as does an empty cell.
            if (!DateTime.TryParseExact(row.Get("cycleStart"), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
            {
                yield return LintIssue.At(sheet, row, "cycleStart", $"'{row.Get("cycleStart")}' is not a date (yyyy-MM-dd)");
            }

            var reward = row.Long("rewardGroupId") ?? 0;
            if (!rewardGroups.Contains(reward))
            {
                yield return LintIssue.At(sheet, row, "rewardGroupId", $"reward group {reward} does not exist");
            }
        }
    }

    private static IEnumerable<LintIssue> CheckAutoReward(ContentSet content)
    {
        if (content.Sheet("404_autoRewardConfig") is not { } sheet)
        {
            yield break;
        }

        var active = sheet.Rows.Where(r => (r.Long("active") ?? 0) > 0).ToList();
        // The issue is attached to the first row, so an empty sheet has nowhere to put it and
        // passes. With several active rows, each is still checked below.
        if (active.Count != 1 && sheet.Rows.Count > 0)
        {
            yield return LintIssue.At(sheet, sheet.Rows[0], "active", $"exactly one row must be active, {active.Count} are");
        }

        foreach (var row in active)
        {
            var unit = row.Long("productionUnitSec") ?? 0;
            if (unit < 1 || unit > 3600)
            {
                yield return LintIssue.At(sheet, row, "productionUnitSec", "the production unit must be 1 to 3600 seconds");
                continue;
            }

            // With a unit of 60, a cap of 59 is reported and 60 passes; a missing cap counts as 0.
            if ((row.Long("defaultMaxAccumulationSec") ?? 0) < unit)
            {
                yield return LintIssue.At(sheet, row, "defaultMaxAccumulationSec", "the cap is less than one production unit");
            }

            if ((row.Long("vipMaxAccumulationSec") ?? 0) < (row.Long("defaultMaxAccumulationSec") ?? 0))
            {
                yield return LintIssue.At(sheet, row, "vipMaxAccumulationSec", "the VIP cap is below the default cap");
            }

            if ((row.Long("adRewardSec") ?? 0) < unit)
            {
                yield return LintIssue.At(sheet, row, "adRewardSec", "the advertisement grants less than one production unit");
            }
        }
    }
}
