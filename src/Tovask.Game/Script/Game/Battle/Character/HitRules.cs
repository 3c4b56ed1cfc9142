namespace tovask;

/// <summary>What one damage did to a unit: the shield and the HP it took and what it counted toward the ranking.</summary>
/// <param name="ShieldTaken">What the shield absorbed.</param>
/// <param name="HpTaken">The damage that got past the shield (the HP lowered by it, not below 0).</param>
/// <param name="ShieldStruck">Whether the damage met a shield (its change is raised even when it absorbed nothing).</param>
/// <param name="RankingDamage">The HP and shield counted toward the endless ranking's damage total.</param>
public readonly record struct DamageResult(decimal ShieldTaken, decimal HpTaken, bool ShieldStruck, long RankingDamage)
{
    /// <summary>Damage to a unit that is not live: nothing taken.</summary>
    public static readonly DamageResult None = default;
}

/// <summary>What one attack hit did: the shield and HP its parts took, the scrap it earns the player, the life it
/// drains to the attacker and what it counted toward the ranking.</summary>
public readonly record struct HitResult(decimal ShieldTaken, decimal HpTaken, int Scrap, decimal Drain, long RankingDamage);

/// <summary>The ranking record a hit's damage goes to: the run and the attacker's camp.</summary>
public readonly record struct RankingHit(SlotBattleInfo Run, CampType AttackerCamp);

/// <summary>
/// The rules of a unit on the receiving end of an action, on the logical unit alone: damage through the shield, what a
/// hit gives back (scrap on heavy hits, drain), healing and shields. The arithmetic of an attack before the shield is
/// <see cref="HitFormula"/>; the scene object calls these and plays what the results say. Main thread (the unit's own
/// events are raised).
/// </summary>
public static class HitRules
{
    /// <summary>The most scrap one hit earns.</summary>
    public const int MaxScrapPerHit = 999;

    /// <summary>
    /// Damage to a live unit: floored, absorbed by the shield unless it pierces (the shield of a character only), then
    /// taken from the HP (not below 0); counted toward the ranking when <paramref name="ranking"/> is given.
    /// </summary>
    public static DamageResult Damage(baseStageUnit unit, CampType targetCamp, decimal damage, bool penetration, RankingHit? ranking)
    {
        var amount = Math.Floor(damage);
        var beforeHp = unit.hp;
        var beforeShield = unit.shield;
        var absorbed = 0m;
        var struck = false;
        if (!penetration && unit.shield > 0m)
        {
            (absorbed, var newShield, amount) = UnitShield.Absorb(unit.shield, amount);
            struck = true;
            (unit as StageCharacter)?.ChangeShield(newShield);
        }

        unit.Damage(amount);
        var counted = ranking is { } hit
            ? hit.Run.RecordRankingDamage(hit.AttackerCamp, targetCamp, beforeHp, beforeShield, unit.hp, unit.shield)
            : 0L;
        return new DamageResult(absorbed, amount, struck, counted);
    }

    /// <summary>
    /// What a hit that took <paramref name="attack"/> and <paramref name="pierce"/> gives back, by the stats of its
    /// source: scrap when the total reaches the source's threshold (its amount raised by the currency factor, at most
    /// <see cref="MaxScrapPerHit"/>), and the drained heal (the total times the drain stat %, floored).
    /// </summary>
    public static HitResult Settle(IStageStatus source, in DamageResult attack, in DamageResult pierce)
    {
        var total = attack.HpTaken + pierce.HpTaken;
        var scrap = 0;
        var threshold = source.GetStatus(StatusItem.currencyObtainDamageThreshold);
        if (threshold > 0m && total >= threshold)
        {
            var amount = source.GetStatus(StatusItem.currencyObtainDamageAmount);
            var factor = source.GetStatus(StatusItem.addCurrency_factor);
            scrap = (int)Math.Min(MaxScrapPerHit, decimal.Truncate(amount * (1m + factor * 0.01m)));
        }

        var drain = 0m;
        var rate = source.GetTotalStatus(StatusItem.drain) * 0.01m;
        if (rate > 0m && total > 0m)
        {
            drain = Math.Floor(total * rate);
        }

        return new HitResult(attack.ShieldTaken + pierce.ShieldTaken, total, scrap, drain, attack.RankingDamage + pierce.RankingDamage);
    }

    /// <summary>The heal of a healing hit: the target's maximum HP (sub-type 2) or the source's base stat, times the
    /// power % and the context's recovery multiplier, floored.</summary>
    public static decimal Healing(IStageStatus source, SkillAction action, ActionContext context, int actionLv, decimal targetMaxHp)
    {
        var multiplier = action.GetPower(actionLv) * 0.01m * context.recoveryMul;
        var basis = action.attribute.actionSubType == 2 ? targetMaxHp : source.GetTotalStatus(action.baseStatus);
        return Math.Floor(basis * multiplier);
    }
}
