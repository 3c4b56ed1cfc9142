/*
 * Turns a quest group into a pass summary: the constructor builds a progress track from the group
 * and the container, then wraps each track step in a mission that shares the pass state. Counts,
 * ratios and receivable flags are computed from the mission list at each read. The steps keep the
 * values they had when built, so BuildMissions must run again to show new quest progress. It reads
 * GroupData and State, which therefore have to be set before it.
 */
namespace tovask;

/// <summary>One level pass as a whole: its group, its state, its progress track and its missions. Snapshot of the
/// steps; main thread.</summary>
public sealed class PassVM
{
    public PassVM(QuestGroupData? groupData, PassState? state, QuestContainer? questContainer)
    {
        GroupData = groupData;
        State = state;
        BuildMissions(questContainer);
    }

    public QuestGroupData? GroupData { get; set; }

    /// <summary>
    /// Handed to the missions when they are built; assigning another object here does not reach
    /// missions already in the list.
    /// </summary>
    public PassState? State { get; set; }

    public QuestProgressTrackVM? Track { get; set; }

    public List<PassMissionVM> Missions { get; set; } = new();

    public int GroupId => GroupData?.group ?? 0;

    public int Id => GroupId;

    public string Name => GroupData?.name ?? "0";

    public PeriodType PeriodType => GroupData?.periodType ?? 0;

    public QuestGroupType GroupType => GroupData?.groupType ?? 0;

    public bool PremiumActive => State?.premiumActive == true;

    public int TotalCount => Missions.Count;

    public int ClearCount => Missions.Count(m => m.StepState?.IsClear ?? m.QuestInfo?.clear ?? false);

    public int NormalAcceptedCount => Missions.Count(m => m.StepState?.Accepted ?? m.QuestInfo?.accepted ?? false);

    public int PremiumAcceptedCount => Missions.Count(m => m.PremiumAccepted);

    public bool HasNormalReceivable => Missions.Any(m => m.NormalReceivable);

    public bool HasPremiumReceivable => Missions.Any(m => m.PremiumReceivable);

    public bool HasReceivable => HasNormalReceivable || HasPremiumReceivable;

    public float ClearProgress01 => Ratio(ClearCount);

    public float NormalRewardProgress01 => Ratio(NormalAcceptedCount);

    public float PremiumRewardProgress01 => Ratio(PremiumAcceptedCount);

    public PassMissionVM? FirstReceivableMission => Missions.FirstOrDefault(m => m.NormalReceivable || m.PremiumReceivable);

    public PassMissionVM? CurrentMission
    {
        get
        {
            if (Missions.Count == 0)
            {
                return null;
            }

            // Looked up by id, not by index, since Missions is sorted again and may differ from
            // the track's order; without a match the last mission stands in.
            var id = Track?.CurrentStep?.Id ?? 0;
            return (id > 0 ? Missions.FirstOrDefault(m => m.Id == id) : null) ?? Missions[^1];
        }
    }

    public void BuildMissions(QuestContainer? questContainer)
    {
        Missions = new List<PassMissionVM>();
        Track = null;
        if (GroupData == null)
        {
            return;
        }

        Track = new QuestProgressTrackVM(GroupData, questContainer);
        foreach (var step in Track.Steps)
        {
            if (step != null)
            {
                Missions.Add(new PassMissionVM(step, State));
            }
        }

        // Missions without a row go last; the others go by step, with sort and id breaking ties.
        Missions = Missions.OrderBy(m => m.QuestData == null ? 1 : 0).ThenBy(m => m.QuestData?.step ?? 0)
            .ThenBy(m => m.QuestData?.sort ?? 0).ThenBy(m => m.QuestData?.id ?? 0).ToList();
    }

    /// <summary>
    /// An empty pass gives 0 instead of a division by zero; 3 of 12 missions give 0.25.
    /// </summary>
    private float Ratio(int count) => TotalCount < 1 ? 0f : (float)count / TotalCount;
}
