/*
 * Wraps quest rows and records for the daily, weekly, achievement and beginner lists, deriving
 * display state, button state and sort order. Daily, weekly and achievement rows build a key and
 * share the comparison in QuestRowOrder, while beginner quests compare by step first. The list and
 * beginner rows read their record at each access, whereas an achievement row holds the step its
 * track had picked when the row was made. BeginnerQuestVM.Create assembles the beginner set,
 * splitting the final quest from the listed ones.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The numeric values are the sort order, since QuestRowOrder compares the states directly;
/// renumbering them reorders the lists.
/// </summary>
public enum QuestItemDisplayState
{
    Receivable = 0,
    InProgress = 1,
    Accepted = 2,
}

/// <summary>The order of the daily, weekly and achievement lists: receivable rows first, then those in progress, then
/// the accepted ones; then by group, sort order and id. A missing row goes last.</summary>
internal static class QuestRowOrder
{
    public readonly record struct Key(QuestItemDisplayState State, int GroupId, int SortOrder, int Id);

    /// <summary>
    /// The first differing field decides: a receivable row of group 5 (state 0) comes before a row
    /// in progress of group 1 (state 1).
    /// </summary>
    public static int Compare(Key? a, Key? b)
    {
        if (a is not { } x || b is not { } y)
        {
            // Two nulls count as equal, which keeps the comparison consistent for sorting; a
            // single null sorts after any key.
            return a == null ? (b == null ? 0 : 1) : -1;
        }

        var c = x.State.CompareTo(y.State);
        c = c != 0 ? c : x.GroupId.CompareTo(y.GroupId);
        c = c != 0 ? c : x.SortOrder.CompareTo(y.SortOrder);
        return c != 0 ? c : x.Id.CompareTo(y.Id);
    }
}

/// <summary>One row of a daily or weekly quest list, over the container's record. Read-only; main thread.</summary>
public sealed class QuestListItemVM : IQuest
{
    public QuestListItemVM(QuestInfo? questInfo)
    {
        QuestInfo = questInfo;
    }

    public QuestInfo? QuestInfo { get; }

    public int Id => QuestInfo?.id ?? 0;

    public int GroupId => QuestInfo?.GroupId ?? 0;

    public int SortOrder => QuestInfo?.SortOrder ?? 0;

    public long Count => QuestInfo?.count ?? 0;

    public long ClearValue => QuestInfo?.ClearValue ?? 0;

    public float Progress01 => QuestInfo?.Progress01 ?? 0f;

    public string Description => QuestInfo?.GetDisplayText() ?? "0";

    public List<ConsumeData> Rewards => QuestInfo?.QuestData?.Rewards ?? new List<ConsumeData>();

    public bool IsRewardReceivable => QuestInfo is { clear: true, accepted: false };

    /// <summary>
    /// Needs both flags, so a record that is accepted but not clear falls through to InProgress in
    /// DisplayState.
    /// </summary>
    public bool IsAccepted => QuestInfo is { clear: true, accepted: true };

    public QuestItemDisplayState DisplayState =>
        IsRewardReceivable ? QuestItemDisplayState.Receivable : IsAccepted ? QuestItemDisplayState.Accepted : QuestItemDisplayState.InProgress;

    public CommonBtnState ButtonState => DisplayState switch
    {
        QuestItemDisplayState.Receivable => CommonBtnState.Normal,
        QuestItemDisplayState.Accepted => CommonBtnState.HardLock,
        _ => CommonBtnState.SoftLock,
    };

    public QuestData? QuestData => QuestInfo?.QuestData;

    public QuestGroupData? QuestGroupData => QuestInfo?.QuestGroupData;

    public static int Compare(QuestListItemVM? a, QuestListItemVM? b) => QuestRowOrder.Compare(a?.OrderKey, b?.OrderKey);

    /// <summary>
    /// Made anew for each comparison from the record's present flags, so a list sorted before a
    /// claim must be sorted again to reflect it.
    /// </summary>
    private QuestRowOrder.Key OrderKey => new(DisplayState, GroupId, SortOrder, Id);
}

/// <summary>One achievement row: the current step of an achievement track. Read-only; main thread.</summary>
public sealed class AchievementItemVM : IQuest
{
    public AchievementItemVM(QuestProgressTrackVM? track)
    {
        Track = track;
        // Null for a missing track or one without steps; the members below then fall back to 0,
        // "0" or an empty list, and the row counts as in progress.
        Step = track?.CurrentStep;
    }

    public QuestProgressTrackVM? Track { get; }

    public QuestProgressStepVM? Step { get; }

    public int Id => Step?.Id ?? 0;

    public int GroupId => Track?.GroupId ?? 0;

    public int SortOrder => Step?.SortOrder ?? 0;

    public long Count => Step?.Count ?? 0;

    public long ClearValue => Step?.ClearValue ?? 0;

    public float Progress01 => Step?.Progress01 ?? 0f;

    public string Description => Step?.Description ?? "0";

    public List<ConsumeData> Rewards => Step?.Rewards ?? new List<ConsumeData>();

    public bool IsRewardReceivable => Step is { IsClear: true, Accepted: false };

    public bool IsAccepted => Step?.Accepted ?? false;

    /// <summary>
    /// Accepted is tested first and suffices alone, unlike in QuestListItemVM, where the record
    /// must also be clear.
    /// </summary>
    public QuestItemDisplayState DisplayState =>
        IsAccepted ? QuestItemDisplayState.Accepted : Step?.IsClear == true ? QuestItemDisplayState.Receivable : QuestItemDisplayState.InProgress;

    public CommonBtnState ButtonState => IsRewardReceivable ? CommonBtnState.Normal : IsAccepted ? CommonBtnState.HardLock : CommonBtnState.SoftLock;

    public QuestData? QuestData => Step?.Data;

    public QuestGroupData? QuestGroupData => Step?.QuestGroupData;

    public static int Compare(AchievementItemVM? a, AchievementItemVM? b) => QuestRowOrder.Compare(a?.OrderKey, b?.OrderKey);

    private QuestRowOrder.Key OrderKey => new(DisplayState, GroupId, SortOrder, Id);
}

/// <summary>One beginner quest, over its row and the container's record. Read-only; main thread.</summary>
public sealed class BeginnerQuestItemVM : IQuest
{
    public BeginnerQuestItemVM(QuestData? data, QuestInfo? info)
    {
        Data = data;
        Info = info;
    }

    public QuestData? Data { get; }

    public QuestInfo? Info { get; }

    public int Id => Data?.id ?? 0;

    public int GroupId => Data?.questGroup ?? 0;

    public int SortOrder => Data?.sort ?? 0;

    public int Step => Data?.step ?? 0;

    public string Title => Data?.name ?? "0";

    public long Count => Info?.count ?? 0;

    public long ClearValue => Data?.clearValue ?? 0;

    public float Progress01 => Info?.Progress01 ?? 0f;

    /// <summary>
    /// The record's text comes first; without a record the row's text is made for a count of 0.
    /// </summary>
    public string Description => Info?.GetDisplayText() ?? Data?.GetDisplayText(0) ?? "0";

    public List<ConsumeData>? Rewards => Data?.Rewards;

    public bool IsRewardReceivable => Info is { clear: true, accepted: false };

    public bool IsAccepted => Info?.accepted ?? false;

    /// <summary>
    /// Accepted is tested before clear, because a claimed record can carry both flags and would
    /// otherwise show as claimable.
    /// </summary>
    public CommonBtnState ButtonState => IsAccepted ? CommonBtnState.HardLock : Info?.clear == true ? CommonBtnState.Normal : CommonBtnState.SoftLock;

    public QuestData? QuestData => Data;

    public QuestGroupData? QuestGroupData => Data?.QuestGroupData;

    public static int Compare(BeginnerQuestItemVM? a, BeginnerQuestItemVM? b)
    {
        if (a == null || b == null)
        {
            return a == null ? (b == null ? 0 : 1) : -1;
        }

        // Steps are compared as soon as either one is positive, so step 0 precedes step 1; when
        // neither is, only sort order and id count.
        if (a.Step > 0 || b.Step > 0)
        {
            var s = a.Step.CompareTo(b.Step);
            if (s != 0)
            {
                return s;
            }
        }

        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}

/// <summary>The beginner quest set: its quests and the final quest with its character reward. Read-only; main thread.</summary>
public sealed class BeginnerQuestVM
{
    private readonly List<BeginnerQuestItemVM> _items = new();

    private BeginnerQuestVM()
    {
    }

    public QuestGroupData? QuestGroupData { get; private set; }

    public IReadOnlyList<BeginnerQuestItemVM> Items => _items;

    public QuestData? FinalQuestData { get; private set; }

    public QuestInfo? FinalQuestInfo { get; private set; }

    public ConsumeData? FinalCharacterReward { get; private set; }

    public bool AreAllRewardsAccepted { get; private set; }

    public int GroupId => QuestGroupData?.group ?? 0;

    public int FinalQuestId => FinalQuestData?.id ?? 0;

    public long ProgressCount => FinalQuestInfo?.count ?? 0;

    /// <summary>
    /// Without a positive target on the final quest, the number of listed quests is the target,
    /// which leaves out the final quest itself.
    /// </summary>
    public long ProgressMax => FinalQuestData is { clearValue: > 0 } f ? f.clearValue : _items.Count;

    /// <summary>
    /// A count of 3 against 7 gives about 0.43; the clamp holds a count beyond the target at 1, and
    /// a target below 1 gives 0.
    /// </summary>
    public float Progress01 => ProgressMax < 1 ? 0f : Math.Clamp((float)ProgressCount / ProgressMax, 0f, 1f);

    public bool IsFinalRewardReceivable => FinalQuestInfo is { clear: true, accepted: false };

    public bool IsFinalRewardAccepted => FinalQuestInfo?.accepted ?? false;

    public CommonBtnState FinalButtonState => FinalQuestInfo == null ? CommonBtnState.SoftLock
        : FinalQuestInfo.accepted ? CommonBtnState.HardLock
        : FinalQuestInfo.clear ? CommonBtnState.Normal
        : CommonBtnState.SoftLock;

    /// <summary>
    /// Without a group of the Start category the result is an empty set, with no final quest and
    /// AreAllRewardsAccepted false.
    /// </summary>
    public static BeginnerQuestVM Create(QuestContainer? questContainer)
    {
        var vm = new BeginnerQuestVM();
        var groups = QuestContainer.GroupRows().Where(g => g.questCategory == QuestCategory.Start).ToList();
        if (groups.Count == 0)
        {
            return vm;
        }

        // Prefers the first group holding a QuestGroupClear row, since that row becomes the final
        // quest; otherwise the first Start group is used and FinalQuestData stays null.
        vm.QuestGroupData = groups.FirstOrDefault(g => QuestTableUtility.GetQuestDatasByGroup(g.group).Any(q => q.ClearType == QuestClearType.QuestGroupClear)) ?? groups[0];
        var rows = QuestTableUtility.GetQuestDatasByGroup(vm.QuestGroupData.group);
        // Starts false for a group without rows, so an empty group is not reported as fully
        // accepted. After that, one row without an accepted record is enough to make it false.
        var all = rows.Count > 0;
        foreach (var row in rows)
        {
            var record = questContainer?.Get(row.id);
            all &= record?.accepted == true;
            // Only the first such row becomes the final quest; a further one is left out of the
            // items but still counts toward AreAllRewardsAccepted.
            if (row.ClearType == QuestClearType.QuestGroupClear)
            {
                vm.FinalQuestData ??= row;
                continue;
            }

            vm._items.Add(new BeginnerQuestItemVM(row, record));
        }

        vm._items.Sort(BeginnerQuestItemVM.Compare);
        vm.FinalQuestInfo = vm.FinalQuestData == null ? null : questContainer?.Get(vm.FinalQuestData.id);
        vm.FinalCharacterReward = vm.FinalQuestData?.Rewards.FirstOrDefault(r => r.consumeType == ConsumeType.Character);
        vm.AreAllRewardsAccepted = all;
        return vm;
    }
}
