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

    /// <summary>The player's run inventory.</summary>
    public StageInventory PlayerInventory { get; } = new();

    /// <summary>The current turn number of the battle.</summary>
    public int CurrentTurn { get; set; }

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

    /// <summary>The battle key the server issued for this run.</summary>
    public string battleKey { get; set; } = string.Empty;

    /// <summary>The battle content the run plays.</summary>
    public BattleContentType contentType { get; set; }

    /// <summary>The stage being played, or none.</summary>
    public BattleStageData? stageData { get; set; }

    /// <summary>Whether the run was cleared (its last stage won).</summary>
    public bool Clear { get; set; }

    /// <summary>The risk level of a risk-mode run; 0 for a normal run.</summary>
    public int riskLevel { get; set; }

    public int killCount { get; set; }

    /// <summary>The run plays a chapter's risk mode.</summary>
    public bool IsRiskMode => contentType == BattleContentType.Chapter && riskLevel > 0;

    /// <summary>For a chapter run with a current stage, the repository's record of that stage's chapter (never created).</summary>
    public ChapterInfo? chapterInfo =>
        contentType == BattleContentType.Chapter && stageData != null ? GameContext.Repository?.chapterContainer?.Get(stageData.chapter) : null;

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
