namespace tovask;

/// <summary>
/// The change counter of everything a cached stat sum is made of: stat bags, the camps' modifier entries and the
/// references and counts that join them (a unit's deck and modifiers, its camp, a deck's owner, a symbol's or an
/// item's copies and view model). Every writer of such an input advances it; a cached sum is good while the counter
/// still reads what it read when the sum was taken. One counter for the process: a change anywhere drops every
/// cached sum, so no reader has to know which inputs its sum depends on. Advancing is atomic (tests play battles on
/// several threads), reading is a plain load.
/// </summary>
public static class StatEpoch
{
    private static long _current;

    /// <summary>The counter now.</summary>
    public static long Current => Volatile.Read(ref _current);

    /// <summary>Marks a change of a stat input: every sum taken before it is stale.</summary>
    public static void Advance() => Interlocked.Increment(ref _current);
}
