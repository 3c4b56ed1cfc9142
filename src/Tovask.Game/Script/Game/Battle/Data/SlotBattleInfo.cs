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
