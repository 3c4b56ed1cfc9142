using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The saved state of one battle run. This smallest form holds what the stats code uses: the run's camp stat
/// modifiers (kept for the whole run), the player's run inventory and the current turn. Main thread only.
/// </summary>
public class SlotBattleInfo
{
    /// <summary>The run's camp stat modifiers, created with the run state and kept for the whole run.</summary>
    public readonly CampStatModifierManager statModifierManager = new();

    /// <summary>A bare run without stage or units.</summary>
    public SlotBattleInfo()
    {
    }

    /// <summary>A new normal chapter run on the chapter's first stage.</summary>
    public SlotBattleInfo(string? battleKey, BattleChapterData chapterData)
    {
        this.battleKey = battleKey ?? string.Empty;
        contentType = BattleContentType.Chapter;
        stageData = BattleContentTableRegistry.GetFirstStage(BattleContentType.Chapter, chapterData.id);
    }

    /// <summary>The server's key of this run.</summary>
    public string battleKey { get; private set; } = string.Empty;

    public BattleContentType contentType { get; private set; } = BattleContentType.Chapter;

    /// <summary>The stage being played.</summary>
    public BattleStageData? stageData { get; private set; }

    /// <summary>The enemy's stage character.</summary>
    public StageCharacter? Enemy { get; set; }

    /// <summary>Whether the run ended with its stage cleared.</summary>
    public bool Clear { get; private set; }

    /// <summary>Whether the one advertisement revive of the run was used.</summary>
    public bool isRevivedByAd { get; private set; }

    public bool IsChapterContent => contentType == BattleContentType.Chapter;

    public BattleStageData? nextStageData => stageData == null ? null : BattleContentTableRegistry.GetNextStage(contentType, stageData.id);

    public bool HasNextStage => nextStageData != null;

    public void MarkRevivedByAd() => isRevivedByAd = true;

    public virtual void StageReady()
    {
        SetState(StageStateTypes.Ready);
        BattleEvent.Trigger(BattleEventTypes.StageReady);
    }

    public virtual void StageStart()
    {
        if (stageState != StageStateTypes.Ready)
            return;
        SetState(StageStateTypes.Battle);
        BattleEvent.Trigger(BattleEventTypes.StageStart);
    }

    public virtual void StageClear()
    {
        if (stageState != StageStateTypes.Battle)
            return;
        SetState(HasNextStage ? StageStateTypes.PostBattleChoice : StageStateTypes.End);
        Clear = true;
        BattleEvent.Trigger(BattleEventTypes.StageClear);
    }

    public virtual void StageFail()
    {
        if (stageState != StageStateTypes.Battle)
            return;
        SetState(StageStateTypes.End);
        Clear = false;
        BattleEvent.Trigger(BattleEventTypes.StageFail);
    }

    /// <summary>Opens the shop phase of the stage.</summary>
    public void PrepareShop(bool isResume) => SetState(StageStateTypes.Shop);

    /// <summary>The player's run inventory.</summary>
    public StageInventory PlayerInventory { get; } = new();

    /// <summary>The current turn number of the battle.</summary>
    public int CurrentTurn { get; set; } = 1;

    /// <summary>The player's stage character (the owner of triggers that name no other).</summary>
    public StageCharacter? Player { get; set; }

    /// <summary>States of the current stage.</summary>
    public enum StageStateTypes
    {
        Ready = 0,
        Battle = 1,
        Shop = 2,
        End = 3,
        PostBattleChoice = 4,
    }

    /// <summary>Where the current stage stands; the turn loop plays while it is <see cref="StageStateTypes.Battle"/>.</summary>
    public StageStateTypes stageState { get; private set; } = StageStateTypes.Ready;

    /// <summary>Moves the current stage to <paramref name="newState"/>.</summary>
    public void SetState(StageStateTypes newState) => stageState = newState;

    /// <summary>Bursts found in the run so far.</summary>
    public int burstCount { get; set; }

    /// <summary>Full bursts found in the run so far.</summary>
    public int fullBurstCount { get; set; }

    /// <summary>The run-save member that holds the camp stat modifiers.</summary>
    public const string StatModifierMember = "statModifierManager";

    /// <summary>The run-save member of the camp stat modifiers in saves written before modifiers had entries.</summary>
    public const string LegacyStatModifierMember = "multiplierManager";

    /// <summary>
    /// Restores the camp stat modifiers from a run document, inside one batch: "statModifierManager" when it is a
    /// JSON object, otherwise the older layout under "multiplierManager" when that is one, otherwise nothing.
    /// </summary>
    public void ImportStatModifiers(JObject? document)
    {
        if (document == null)
            return;
        statModifierManager.BeginBatch();
        try
        {
            if (document[StatModifierMember] is JObject current)
                statModifierManager.ImportJson(current);
            else if (document[LegacyStatModifierMember] is JObject legacy)
                statModifierManager.ImportLegacyJson(legacy);
        }
        finally
        {
            statModifierManager.EndBatch(true);
        }
    }

    /// <summary>Removes every camp modifier of a lifetime, in one batch.</summary>
    public void ResetStatLifetime(StatModifierLifetime lifetime)
    {
        statModifierManager.BeginBatch();
        try
        {
            statModifierManager.ResetLifetime(lifetime);
        }
        finally
        {
            statModifierManager.EndBatch(true);
        }
    }
}
