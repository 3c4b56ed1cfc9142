namespace tovask;

/// <summary>The shield numbers of a battle unit: gained from a caster's stat, removed by one, and damage absorbed. Pure; any thread.</summary>
internal static class UnitShield
{
    /// <summary>The shield an action adds: the caster's (or the context's) base stat × the power % × the context's shield multiplier, floored, not below 0.</summary>
    public static decimal GainFrom(IActionOwner attacker, SkillAction action, ActionContext context)
    {
        IStageStatus source = context.overrideStat ?? attacker;
        var stat = source.GetTotalStatus(action.baseStatus);
        return Math.Max(0m, Math.Floor(stat * action.GetPower(1) * 0.01m * context.shieldMul));
    }

    /// <summary>The shield an action removes: the caster's base stat × the power %.</summary>
    public static decimal RemovalBy(IActionOwner attacker, SkillAction action) =>
        attacker.GetTotalStatus(action.baseStatus) * action.GetPower(1) * 0.01m;

    /// <summary>The shield after an action removes from it: never below 0.</summary>
    public static decimal AfterRemoval(decimal shield, IActionOwner attacker, SkillAction action) =>
        Math.Max(0m, shield - RemovalBy(attacker, action));

    /// <summary>Damage against a shield: what the shield absorbs, the shield left and the damage that goes through.</summary>
    public static (decimal Absorbed, decimal Shield, decimal PassedThrough) Absorb(decimal shield, decimal damage)
    {
        var rest = shield - damage;
        return rest < 0m ? (shield, 0m, -rest) : (damage, rest, 0m);
    }
}
