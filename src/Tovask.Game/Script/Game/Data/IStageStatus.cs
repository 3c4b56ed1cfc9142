namespace tovask;

/// <summary>
/// A source of stats: a stat bag, a battle unit, a deck, a symbol, a lab or master-level total.
/// Implementations say which thread they may be read from; the battle's are main-thread only.
/// </summary>
public interface IStageStatus
{
    /// <summary>The value of a stat.</summary>
    decimal GetStatus(StatusItem statusItem);

    /// <summary>The factor of a stat, a percentage (20 means +20 %).</summary>
    decimal GetFactor(StatusItem statusItem);
}
