/*
 * Works out how far a quest group has come and which of its steps is current. The constructor does
 * all the work: Build gathers rows and records, picks one of three builders by group type, and
 * ends with ResolveCurrentStep. The two sequential builders first call ResolveActive and rely on
 * what it sets; the parallel builder leaves those values at their defaults.
 * QuestProgressTrackService makes a track from a group id, and QuestPointUtility translates
 * between the quest-point enums.
 */
namespace tovask;

/// <summary>
/// One quest group shown as a row of steps, rebuilt from the quest rows and the container's records every time it is
/// made: a full track (every step against rising or stacked targets), a single current step, or parallel steps.
/// Holds no state between builds and changes nothing. Main thread.
/// </summary>
public sealed class QuestProgressTrackVM
{
    private readonly List<QuestProgressStepVM> _steps = new();

    public QuestProgressTrackVM(QuestGroupData? groupData, QuestContainer? questContainer)
    {
        GroupData = groupData;
        Build(questContainer);
    }

    public QuestGroupData? GroupData { get; }

    public QuestInfo? ActiveQuestInfo { get; private set; }

    public IReadOnlyList<QuestProgressStepVM> Steps => _steps;

    /// <summary>
    /// The active record's count, used by the sequential builders as the group's common counter; it
    /// stays 0 for parallel steps.
    /// </summary>
    public long SharedCount { get; private set; }

    public long CurrentCount { get; private set; }

    public long MaxClearValue { get; private set; }

    /// <summary>
    /// True when the targets are points on one rising counter, false when each step counts for
    /// itself and a full track adds the targets up.
    /// </summary>
    public bool UsesCumulativeThresholds { get; private set; }

    /// <summary>
    /// Stays -1 unless a sequential builder sets it; ResolveCurrentStep then chooses by the claimed
    /// flags instead.
    /// </summary>
    public int ActiveStepIndex { get; private set; } = -1;

    public QuestProgressStepVM? CurrentStep { get; private set; }

    public int GroupId => GroupData?.group ?? 0;

    public QuestCategory Category => GroupData?.questCategory ?? QuestCategory.None;

    public QuestGroupType GroupType => GroupData?.groupType ?? QuestGroupType.None;

    public float Progress01 => MaxClearValue < 1 ? 0f : Math.Clamp((float)CurrentCount / MaxClearValue, 0f, 1f);

    public bool HasRewardReceivable => _steps.Any(s => s.IsRewardReceivable);

    public QuestProgressStepVM? GetStep(int questId) => _steps.FirstOrDefault(s => s.Id == questId);

    public QuestProgressStepVM? GetFirstReceivableStep() => _steps.FirstOrDefault(s => s.IsClear && !s.Accepted);

    public List<QuestProgressStepVM> GetReceivableSteps() => _steps.Where(s => s.IsClear && !s.Accepted).ToList();

    private void Build(QuestContainer? container)
    {
        if (GroupData == null)
        {
            return;
        }

        var rows = QuestTableUtility.GetQuestDatasByGroup(GroupData.group).Cast<QuestData?>().ToList();
        if (rows.Count == 0)
        {
            return;
        }

        // Rows without a record are absent here, so the builders' lookups must allow for a miss.
        var records = new Dictionary<int, QuestInfo>();
        foreach (var row in rows)
        {
            if (row != null && container?.Get(row.id) is { } record)
            {
                records[row.id] = record;
            }
        }

        switch (GroupData.groupType)
        {
            case QuestGroupType.SequentialTrack:
                BuildFullTrack(rows, records);
                break;
            case QuestGroupType.Sequential:
                BuildCurrentStep(rows, records);
                break;
            default:
                BuildParallel(rows, records);
                break;
        }

        // Has to come last, since it reads the finished steps and ActiveStepIndex.
        ResolveCurrentStep();
    }

    /// <summary>
    /// Picks the active record in row order: the first one not accepted, or the last accepted one
    /// if none is open. With records 1 and 2 accepted and 3 open that is 3, and it stays 3 once 3
    /// is accepted too.
    /// </summary>
    private void ResolveActive(List<QuestData?> rows, Dictionary<int, QuestInfo> records)
    {
        QuestInfo? last = null;
        foreach (var row in rows)
        {
            if (row == null || !records.TryGetValue(row.id, out var record))
            {
                continue;
            }

            if (!record.accepted)
            {
                ActiveQuestInfo = record;
                break;
            }

            last = record;
        }

        ActiveQuestInfo ??= last;
        // With no records there is no active one either and the count is 0; DefaultIfEmpty keeps
        // Max from throwing on the empty set.
        SharedCount = ActiveQuestInfo?.count ?? Math.Max(0, records.Values.Select(r => r.count).DefaultIfEmpty(0).Max());
        if (rows.Count <= 1)
        {
            UsesCumulativeThresholds = true;
        }
        else if (rows[0] == null)
        {
            UsesCumulativeThresholds = false;
        }
        else
        {
            var first = rows[0]!;
            var cumulative = true;
            for (var i = 1; i < rows.Count; i++)
            {
                var row = rows[i];
                // One counter can serve the rows only if they count the same thing and their
                // targets strictly rise: 10, 20, 30 is cumulative, 10, 10, 10 is not. The previous
                // row cannot be null here, since a null row would already have ended the loop.
                if (row == null || row.clearType != first.clearType || row.clearCondition != first.clearCondition || row.clearValue <= rows[i - 1]!.clearValue)
                {
                    cumulative = false;
                    break;
                }
            }

            UsesCumulativeThresholds = cumulative;
        }
    }

    private void BuildFullTrack(List<QuestData?> rows, Dictionary<int, QuestInfo> records)
    {
        ResolveActive(rows, records);
        var active = ActiveQuestInfo;
        var a = active == null ? -1 : rows.FindIndex(r => r != null && r.id == active.id);
        if (a < 0)
        {
            if (UsesCumulativeThresholds)
            {
                // Without an active row, the current step is the first whose target is still above
                // the shared count, or the last row if there is none.
                a = rows.FindIndex(r => r != null && r.clearValue > SharedCount);
                if (a < 0)
                {
                    a = rows.Count - 1;
                }
            }
            else
            {
                a = 0;
            }
        }

        ActiveStepIndex = a;
        long running = 0;
        long completed = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null)
            {
                continue;
            }

            records.TryGetValue(row.id, out var r);
            // A step before the active one is taken as claimed even without a record, because the
            // sequence has moved past it.
            var claimed = i < a || (i == a && active != null && active.accepted);
            if (r != null && r.accepted)
            {
                claimed = true;
            }

            long count;
            long target;
            bool cleared;
            if (UsesCumulativeThresholds)
            {
                // The steps share one counter: with targets 10, 20, 30 and an active, unflagged
                // second record at 15, they hold 15 of 10, 15 of 20 and 15 of 30, so only the
                // first is cleared.
                count = Math.Max(SharedCount, r?.count ?? 0);
                target = row.clearValue;
                cleared = count >= target || claimed || (r?.clear ?? false);
                MaxClearValue = Math.Max(MaxClearValue, target);
            }
            else
            {
                // Targets are stacked for display: rows of 5, 5, 5 show 5, 10, 15, while each
                // step's count stays relative to its own 5. MaxClearValue ends as the sum, 15.
                var own = Math.Max(0, row.clearValue);
                target = running + own;
                running += own;
                MaxClearValue = target;
                if (i < a)
                {
                    // A passed step shows its own full target, whatever its record holds.
                    count = row.clearValue;
                    cleared = true;
                    completed += own;
                }
                else if (i == a)
                {
                    count = Math.Max(SharedCount, r?.count ?? 0);
                    if (claimed)
                    {
                        cleared = true;
                    }
                    else
                    {
                        // Compared with the row's own target, not the stacked one, since the count
                        // covers this step only.
                        cleared = count >= row.clearValue || (r?.clear ?? false);
                    }
                }
                else if (r != null)
                {
                    count = r.count;
                    cleared = r.clear || r.accepted;
                }
                else
                {
                    count = 0;
                    cleared = false;
                    claimed = false;
                }
            }

            var position = a < 0 ? QuestProgressStepPosition.Unknown
                : i < a ? QuestProgressStepPosition.Previous
                : i == a ? QuestProgressStepPosition.Current
                : QuestProgressStepPosition.Future;
            _steps.Add(new QuestProgressStepVM(row, r, count, target, cleared, claimed, position));
        }

        if (UsesCumulativeThresholds)
        {
            CurrentCount = SharedCount;
        }
        else
        {
            CurrentCount = completed;
            if (a >= 0 && a < rows.Count && rows[a] is { } activeRow)
            {
                var own = Math.Max(0, activeRow.clearValue);
                // A claimed step adds its whole target, an open one at most that, so a surplus
                // does not run into the next step. With rows of 5, 5, 5 and the second step at 3,
                // the total is 5 + 3 = 8 of 15.
                CurrentCount += active != null && active.accepted ? own : Math.Min(SharedCount, own);
            }
        }
    }

    /// <summary>
    /// Shows a single step: the active record's row, or the first row when there is no record. Once
    /// the existing records are all accepted, the last of them stays on show as claimed.
    /// </summary>
    private void BuildCurrentStep(List<QuestData?> rows, Dictionary<int, QuestInfo> records)
    {
        ResolveActive(rows, records);
        var active = ActiveQuestInfo;
        var row = active != null ? rows.FirstOrDefault(x => x != null && x.id == active.id) : null;
        row ??= rows[0];
        if (row == null)
        {
            return;
        }

        var r = records.TryGetValue(row.id, out var own) ? own : active;
        long count;
        bool cleared;
        bool claimed;
        if (r != null)
        {
            count = r.count;
            claimed = r.accepted;
            cleared = r.accepted || r.clear || count >= row.clearValue;
        }
        else
        {
            count = SharedCount;
            claimed = false;
            cleared = count >= row.clearValue;
        }

        // An index into the one-step list, not into the rows, so it is 0 even when the row is the
        // third of its group.
        ActiveStepIndex = 0;
        CurrentCount = count;
        MaxClearValue = Math.Max(0, row.clearValue);
        _steps.Add(new QuestProgressStepVM(row, r, count, row.clearValue, cleared, claimed, QuestProgressStepPosition.Current));
    }

    /// <summary>
    /// Each step stands on its own record, with no active index. The totals are separate maxima:
    /// steps at 5 of 5 and 1 of 10 give CurrentCount 5 and MaxClearValue 10, hence a track progress
    /// of 0.5.
    /// </summary>
    private void BuildParallel(List<QuestData?> rows, Dictionary<int, QuestInfo> records)
    {
        foreach (var row in rows)
        {
            if (row == null)
            {
                continue;
            }

            QuestProgressStepVM step;
            if (records.TryGetValue(row.id, out var r))
            {
                var cleared = r.accepted || r.clear || r.count >= row.clearValue;
                step = new QuestProgressStepVM(row, r, r.count, row.clearValue, cleared, r.accepted, QuestProgressStepPosition.Current);
            }
            else
            {
                // Without a record the step is unclaimed, and cleared only when its target is zero
                // or less.
                step = new QuestProgressStepVM(row, null, 0, row.clearValue, row.clearValue <= 0, false, QuestProgressStepPosition.Unknown);
            }

            _steps.Add(step);
            MaxClearValue = Math.Max(MaxClearValue, row.clearValue);
            CurrentCount = Math.Max(CurrentCount, step.Count);
        }
    }

    private void ResolveCurrentStep()
    {
        if (_steps.Count == 0)
        {
            return;
        }

        if (ActiveStepIndex >= 0 && ActiveStepIndex < _steps.Count)
        {
            CurrentStep = _steps[ActiveStepIndex];
            return;
        }

        // Parallel steps end up here: the first unclaimed one in row order is current, or the last
        // when all are claimed.
        CurrentStep = _steps.FirstOrDefault(s => !s.Accepted) ?? _steps[^1];
    }
}

/// <summary>Builds progress tracks of quest groups. Stateless; main thread.</summary>
public static class QuestProgressTrackService
{
    /// <summary>
    /// Builds a fresh track at each call. Null means that the tables are not created or the group
    /// is unknown; IsCreated is tested first so that the group table is not read before then.
    /// </summary>
    public static QuestProgressTrackVM? GetTrack(int groupId, QuestContainer? questContainer = null)
    {
        if (!TableBootstrap.IsCreated || TableBootstrap.QuestGroup.GetByGroup(groupId) is not { } group)
        {
            return null;
        }

        if (questContainer == null && GameContext.HasInstance)
        {
            // Without a game instance the container stays null, and the track is built as if no
            // quest had a record.
            questContainer = GameContext.Repository?.questContainer;
        }

        return new QuestProgressTrackVM(group, questContainer);
    }

    /// <summary>
    /// Builds the whole track to answer, so code that already holds a current one can read its flag
    /// instead. A missing track gives false.
    /// </summary>
    public static bool HasRewardReceivable(int groupId, QuestContainer? questContainer = null) =>
        GetTrack(groupId, questContainer)?.HasRewardReceivable == true;
}

/// <summary>The mapping between quest-point rewards and the quest-point tracks. Stateless.</summary>
public static class QuestPointUtility
{
    /// <summary>
    /// A new quest-point kind has to be added here and in each mapping below, which must agree with
    /// one another.
    /// </summary>
    public static bool IsQuestPoint(ConsumeType consumeType) => consumeType is ConsumeType.DailyQuestPoint or ConsumeType.WeeklyQuestPoint;

    /// <summary>
    /// The out value is None exactly when the result is false, so other consume types need no
    /// separate check.
    /// </summary>
    public static bool TryGetClearType(ConsumeType consumeType, out QuestClearType clearType)
    {
        clearType = consumeType switch
        {
            ConsumeType.DailyQuestPoint => QuestClearType.DailyQuestPoint,
            ConsumeType.WeeklyQuestPoint => QuestClearType.WeeklyQuestPoint,
            _ => QuestClearType.None,
        };
        return clearType != QuestClearType.None;
    }

    public static ConsumeType GetConsumeType(QuestClearType clearType) => clearType switch
    {
        QuestClearType.DailyQuestPoint => ConsumeType.DailyQuestPoint,
        QuestClearType.WeeklyQuestPoint => ConsumeType.WeeklyQuestPoint,
        _ => ConsumeType.None,
    };

    public static ConsumeType GetConsumeType(QuestCategory category) => category switch
    {
        QuestCategory.Daily => ConsumeType.DailyQuestPoint,
        QuestCategory.Weekly => ConsumeType.WeeklyQuestPoint,
        _ => ConsumeType.None,
    };

    public static QuestCategory GetCategory(QuestClearType clearType) => clearType switch
    {
        QuestClearType.DailyQuestPoint => QuestCategory.Daily,
        QuestClearType.WeeklyQuestPoint => QuestCategory.Weekly,
        _ => QuestCategory.None,
    };
}
