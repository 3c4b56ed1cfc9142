/*
 * Presents one pass mission by merging the step snapshot, the quest row with its record, and the
 * pass state. Where a step is present, its count and flags win over the record, which is only a
 * fallback. The normal reward is judged from the step or record alone, while the premium reward
 * also needs the pass state. Claims go out through QuestService, and this code does not refresh
 * the step afterwards.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One pass mission: its progress, its normal and premium rewards and whether each can be claimed. Its premium
/// flags follow the pass state; its step values are those of the track it was built from. Main thread.</summary>
public sealed class PassMissionVM
{
    public const string InvalidQuestId = "InvalidQuestId";

    /// <summary>
    /// Row and record are copied from the step once, so assigning StepState later leaves QuestData
    /// and QuestInfo as they were.
    /// </summary>
    public PassMissionVM(QuestProgressStepVM? stepState, PassState? passState)
    {
        StepState = stepState;
        QuestData = stepState?.Data;
        QuestInfo = stepState?.RuntimeInfo;
        PassState = passState;
    }

    public PassMissionVM(QuestData? questData, QuestInfo? questInfo, PassState? passState)
        : this(QuestProgressStepVM.CreateStandalone(questData, questInfo), passState)
    {
    }

    public QuestProgressStepVM? StepState { get; set; }

    public QuestData? QuestData { get; set; }

    public QuestInfo? QuestInfo { get; set; }

    public PassState? PassState { get; set; }

    public int Id => QuestData?.id ?? 0;

    public int QuestGroup => QuestData?.questGroup ?? 0;

    public int Step => QuestData?.step ?? 0;

    public int SortOrder => QuestData?.sort ?? 0;

    public string Name => QuestData?.name ?? "0";

    public string Description => StepState?.Description ?? QuestData?.GetDisplayText(0) ?? "0";

    public long Count => StepState?.Count ?? QuestInfo?.count ?? 0;

    public long ClearValue => QuestData?.clearValue ?? 0;

    public float Progress01 => StepState?.Progress01 ?? QuestInfo?.Progress01 ?? 0f;

    public List<ConsumeData> NormalRewards => QuestData?.Rewards ?? new List<ConsumeData>();

    /// <summary>
    /// The type test is exact: a row of a type derived from PassQuestData, like a missing row,
    /// gives an empty list.
    /// </summary>
    public List<ConsumeData> PremiumRewards => QuestData?.GetType() == typeof(PassQuestData) ? ((PassQuestData)QuestData).PremiumRewards : new List<ConsumeData>();

    public bool IsClear => StepState?.IsClear ?? QuestInfo?.clear ?? false;

    public bool NormalAccepted => StepState?.Accepted ?? QuestInfo?.accepted ?? false;

    public bool NormalReceivable => StepState != null ? StepState.IsClear && !StepState.Accepted : QuestInfo?.IsRewardReceivable ?? false;

    public bool PremiumActive => PassState?.premiumActive == true;

    public bool PremiumAccepted => PassState != null && PassState.IsPremiumAccepted(Id);

    /// <summary>
    /// Clearing is shared with the normal reward but claiming is tracked apart, so a mission whose
    /// normal reward is taken can still be receivable here.
    /// </summary>
    public bool PremiumReceivable => PremiumActive && IsClear && !PremiumAccepted;

    public bool HasAnyReceivable => NormalReceivable || PremiumReceivable;

    /// <summary>
    /// Id is 0 without a row, so such a mission is refused with InvalidQuestId instead of reaching
    /// the claim call.
    /// </summary>
    public FirebaseAPI? ClaimNormalReward(Action<bool, string, JObject?>? callback) =>
        (Id > 0 ? QuestService.ClaimQuestReward(Id, null, callback) : QuestService.Refuse(false, InvalidQuestId, callback)).Request;

    public FirebaseAPI? ClaimPremiumReward(Action<bool, string, JObject?>? callback) =>
        (Id > 0 ? QuestService.ClaimPassPremiumReward(Id, null, callback) : QuestService.Refuse(false, InvalidQuestId, callback)).Request;
}
