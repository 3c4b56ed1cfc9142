namespace tovask;

/// <summary>
/// One stat modifier: an additive amount for one stat (or factor slot), tagged with its origin, lifetime, writer
/// (source key) and target (0 for the whole camp, else a slot symbol id). Main thread only.
/// </summary>
public sealed class StatModifierEntry
{
    public string sourceKey = string.Empty;
    public StatModifierOrigin origin;
    public StatModifierLifetime lifetime;
    public StatusItem statusItem;
    public int targetId;
    public decimal value;
}
