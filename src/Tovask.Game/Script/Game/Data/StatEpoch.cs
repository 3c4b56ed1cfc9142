namespace tovask;

/// <summary>
/// The change counters of everything a cached stat sum is made of: stat bags, the camps' modifier entries and the
/// references and counts that join them (a unit's deck and modifiers, its camp, a deck's owner, a symbol's or an
/// item's copies and view model). Every writer of such an input advances them; a cached sum is good while the counter
/// it was taken under still reads what it read. <see cref="Current"/> moves with every change, so a reader that keeps
/// it has to know nothing of its inputs. <see cref="OutsideModifiers"/> moves with every change but a camp modifier
/// manager's entries, which count their own changes (<c>StatModifierManager.EntryVersion</c>): a reader that knows
/// which camp's modifiers it sums keeps that counter with the manager's, and a change of the other camp's buffs leaves
/// its sums. Advancing is atomic (tests play battles on several threads), reading is a plain load.
/// </summary>
public static class StatEpoch
{
    private static long _current;
    private static long _outsideModifiers;

    /// <summary>The counter of every change now.</summary>
    public static long Current => Volatile.Read(ref _current);

    /// <summary>The counter of every change but a camp modifier manager's entries now.</summary>
    public static long OutsideModifiers => Volatile.Read(ref _outsideModifiers);

    /// <summary>Marks a change of a stat input: every sum taken before it is stale.</summary>
    public static void Advance()
    {
        Interlocked.Increment(ref _outsideModifiers);
        Interlocked.Increment(ref _current);
    }

    /// <summary>Marks a change of a camp modifier manager's entries (the manager's own version moves with it): stale are
    /// the sums kept under <see cref="Current"/> and those that read that manager.</summary>
    public static void AdvanceModifiers() => Interlocked.Increment(ref _current);
}
