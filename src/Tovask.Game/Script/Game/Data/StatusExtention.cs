namespace tovask;

/// <summary>
/// Stat arithmetic over stat sources: totals with their factor, integer stats and damage factors. Every value is a
/// decimal. Stateless; main thread (it reads the stat table).
/// </summary>
public static class StatusExtention
{
    /// <summary>The value of a stat of <paramref name="statusGetter"/> with its factor applied, normalised for the stat.</summary>
    public static decimal GetTotalStatus(this IStageStatus statusGetter, StatusItem statusItem)
    {
        ArgumentNullException.ThrowIfNull(statusGetter);
        var value = statusGetter.GetStatus(statusItem);
        var factor = statusGetter.GetFactor(statusItem);
        return NormalizeStatusValue(statusItem, ApplyFactor(value, factor));
    }

    /// <summary>
    /// The value with a percentage factor applied: unchanged for a factor of exactly 0, else value × (1 + factor × 0.01).
    /// Nothing is clamped.
    /// </summary>
    public static decimal ApplyFactor(decimal value, decimal factor) =>
        factor == 0m ? value : value * (1m + factor * 0.01m);

    /// <summary>
    /// The value truncated toward zero when the stat is an integer stat (the <see cref="StatusItem.maxShield"/> stat
    /// follows the row of <see cref="StatusItem.def"/>); unchanged while the stat table is not loaded or has no row.
    /// </summary>
    public static decimal NormalizeStatusValue(StatusItem statusItem, decimal value)
    {
        var rowStat = statusItem == StatusItem.maxShield ? StatusItem.def : statusItem;
        var row = FindStatData(rowStat);
        return row is { integer: true } ? decimal.Truncate(value) : value;
    }

    /// <summary>
    /// Damage scaled by the source's damage factor stat (<see cref="StatusItem.pierceDamageFactor"/> for a piercing
    /// hit, <see cref="StatusItem.normalDamageFactor"/> otherwise): damage × max(0, 1 + f × 0.01). A missing source,
    /// a damage of 0 or less and a factor of 0 leave the damage unchanged. The fraction is kept.
    /// </summary>
    public static decimal ApplyDamageFactor(IStageStatus? statusGetter, decimal damage, bool isPierceDamage)
    {
        if (statusGetter == null || damage <= 0m)
        {
            return damage;
        }

        var factor = statusGetter.GetStatus(isPierceDamage ? StatusItem.pierceDamageFactor : StatusItem.normalDamageFactor);
        if (factor == 0m)
        {
            return damage;
        }

        return damage * Math.Max(0m, 1m + factor * 0.01m);
    }

    /// <summary>The display row of a stat, or null while the stat table is not loaded or has no row for it.</summary>
    internal static StatData? FindStatData(StatusItem statusItem) => TableBootstrap.StatData.Get((int)statusItem);
}
