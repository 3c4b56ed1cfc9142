namespace tovask;

/// <summary>The run's inventory. This smallest form holds the tuning deck. Main thread only; owned by the run state.</summary>
public class StageInventory
{
    /// <summary>The tuning deck; may be absent.</summary>
    public TuningDeck? Deck { get; set; }
}
