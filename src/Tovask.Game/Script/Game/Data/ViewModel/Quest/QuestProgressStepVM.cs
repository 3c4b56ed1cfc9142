/*
 * Holds one step's progress as fixed values, handed in by the track builder or derived by
 * CreateStandalone for a step shown alone. Count and flags do not follow the record once the step
 * is made, though RuntimeInfo still points at it. Progress and receivability are computed from the
 * stored values.
 */
using System.Globalization;

namespace tovask;

public enum QuestProgressStepPosition
{
    Unknown = 0,
    Previous = 1,
    Current = 2,
    Future = 3,
}

/// <summary>One step of a quest progress track: count, target, cleared and claimed flags, and its place relative to
/// the track's active step. Immutable snapshot; main thread.</summary>
public sealed class QuestProgressStepVM : IQuest
{
    public QuestProgressStepVM(QuestData? data, QuestInfo? runtimeInfo, long count, long displayTargetValue, bool isClear, bool accepted,
        QuestProgressStepPosition position)
    {
        Data = data;
        RuntimeInfo = runtimeInfo;
        Count = Math.Max(0, count);
        DisplayTargetValue = Math.Max(0, displayTargetValue);
        IsClear = isClear;
        Accepted = accepted;
        Position = position;
    }

    public QuestData? Data { get; }

    public QuestInfo? RuntimeInfo { get; }

    public QuestProgressStepPosition Position { get; }

    public long Count { get; }

    /// <summary>
    /// Where the track stacks its targets this is the running sum and can exceed ClearValue: rows
    /// of 10 and 20 give the second step 30 here and 20 there.
    /// </summary>
    public long DisplayTargetValue { get; }

    public bool IsClear { get; }

    public bool Accepted { get; }

    public int Id => Data?.id ?? 0;

    public int GroupId => Data?.questGroup ?? 0;

    public int Step => Data?.step ?? 0;

    public int SortOrder => Data?.sort ?? 0;

    public long ClearValue => Data?.clearValue ?? 0;

    public QuestGroupData? QuestGroupData => Data?.QuestGroupData;

    public bool IsRewardReceivable => IsClear && !Accepted;

    public bool NormalReceivable => IsRewardReceivable;

    public bool NormalAccepted => Accepted;

    /// <summary>
    /// Goes by the cleared flag alone, so an uncleared future step counts as in progress too.
    /// </summary>
    public bool IsInProgress => !IsClear;

    public bool IsPrevious => Position == QuestProgressStepPosition.Previous;

    public bool IsCurrent => Position == QuestProgressStepPosition.Current;

    public bool IsFuture => Position == QuestProgressStepPosition.Future;

    public List<ConsumeData> Rewards => Data?.Rewards ?? new List<ConsumeData>();

    public float Progress01
    {
        get
        {
            // Measured against the row's own target, not DisplayTargetValue, because a stacked
            // track counts each step for itself: 5 of 20 gives 0.25 even when the displayed target
            // is 30.
            var target = ClearValue;
            if (target > 0)
            {
                return Math.Clamp((float)Count / target, 0f, 1f);
            }

            return IsClear ? 1f : 0f;
        }
    }

    public string Description => Data?.GetDisplayText(Count) ?? "0";

    /// <summary>A single step outside any track.</summary>
    public static QuestProgressStepVM CreateStandalone(QuestData? data, QuestInfo? runtimeInfo)
    {
        var target = data?.clearValue ?? 0;
        // Either flag settles the step as cleared, whatever the count says.
        if (runtimeInfo != null && (runtimeInfo.accepted || runtimeInfo.clear))
        {
            return new QuestProgressStepVM(data, runtimeInfo, runtimeInfo.count, target, true, runtimeInfo.accepted, QuestProgressStepPosition.Current);
        }

        var count = runtimeInfo?.count ?? 0;
        // Judged by the count alone: 3 of 3 is cleared, while a target of 0 is not cleared on this
        // path.
        return new QuestProgressStepVM(data, runtimeInfo, count, target, target > 0 && count >= target, false, QuestProgressStepPosition.Current);
    }

    public override string ToString() => Id.ToString(CultureInfo.InvariantCulture);
}
