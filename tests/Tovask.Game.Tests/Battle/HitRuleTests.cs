/*
 * Checks the arithmetic of combat: damage against shield and HP, attack scaling, drain and scrap,
 * healing, and shield changes. Targets are logical units from the fixture and attackers are
 * FakeCasters holding just the stats a case needs. The Hit helper runs the full path of an attack,
 * from HitFormula's parts through HitRules.Damage to HitRules.Settle, while other tests call a
 * single rule directly. The fixture gives its units a defence of 1000, at which the expected
 * numbers here come out unreduced.
 */
namespace tovask.Tests.Game.Battle;

/// <summary>The rules of hits, damage, healing and shields on logical units and stat bags alone: no engine, no scene.</summary>
[Collection("Global")]
public sealed class HitRuleTests
{
    /// <summary>
    /// xUnit creates a new instance per test, so the tables are registered before each one builds
    /// its units and skills.
    /// </summary>
    public HitRuleTests() => TableBootstrap.RegisterAll();

    private static SkillAction Attack(int power, int subType = 0) => BattleFixture.AttackSkill(power, subType);

    /// <summary>
    /// The null override makes the hit scale with the attacker's own stats.
    /// </summary>
    private static ActionContext Context(decimal atkMul = 1m, decimal pierceMul = 0m) => BattleFixture.AttackContext(null, atkMul, pierceMul);

    private static FakeCaster Caster(params (StatusItem Item, decimal Value)[] values)
    {
        var caster = new FakeCaster();
        foreach (var (item, value) in values)
        {
            caster.Stats.SetStatus(item, value);
        }

        return caster;
    }

    /// <summary>One attack hit on a logical unit: the parts before the shield, each part's damage, then what the hit gives back.</summary>
    private static HitResult Hit(StageCharacter target, FakeCaster attacker, SkillAction action, ActionContext spec, bool bossAttacker = false)
    {
        // Both parts are computed before either is dealt, so the HP lost to the first does not
        // alter the size of the second.
        var parts = HitFormula.ComputeAttack(attacker, attacker, bossAttacker, target, action, spec, heldScrap: 0m);
        var attack = parts.Attack > 0m ? HitRules.Damage(target, CampType.Enemy, parts.Attack, parts.IsPierce, null) : DamageResult.None;
        // The piercing part lands second and only on a target that survived the first; a skipped
        // part enters the settlement as an empty result.
        var pierce = parts.Pierce > 0m && target.IsLive ? HitRules.Damage(target, CampType.Enemy, parts.Pierce, true, null) : DamageResult.None;
        return HitRules.Settle(attacker, attack, pierce);
    }

    /// <summary>
    /// Flooring comes first, so 10.7 costs 10 HP and 0.4 costs nothing. A hit of 50 on a shield of
    /// 30 lets 20 through, while a piercing one leaves the shield alone. HP stops at 0, but the HP
    /// taken is reported uncapped: 500 on a unit with 100.
    /// </summary>
    [Theory]
    // damage, piercing, shield before, expected hp, shield after, shield taken, hp taken, shield struck
    [InlineData(10.7, false, 0, 90, 0, 0, 10, false)]
    [InlineData(50, true, 30, 50, 30, 0, 50, false)]
    [InlineData(20, false, 30, 100, 10, 20, 0, true)]
    [InlineData(50, false, 30, 80, 0, 30, 20, true)]
    [InlineData(0.4, false, 0, 100, 0, 0, 0, false)]
    [InlineData(500, true, 0, 0, 0, 0, 500, false)]
    public void Damage_is_floored_then_absorbed_by_the_shield_unless_it_pierces(decimal damage, bool pierce, decimal shield, decimal hp,
        decimal shieldAfter, decimal shieldTaken, decimal hpTaken, bool struck)
    {
        var unit = BattleFixture.Unit(CampType.Enemy, 100m, shield: shield);

        var result = HitRules.Damage(unit, CampType.Enemy, damage, pierce, null);

        Assert.Equal(new DamageResult(shieldTaken, hpTaken, struck, 0L), result);
        Assert.Equal(hp, unit.hp);
        Assert.Equal(shieldAfter, unit.shield);
    }

    [Fact]
    public void Damage_counts_the_hp_and_shield_it_took_toward_the_ranking_only_for_the_players_hits()
    {
        using var run = new SlotBattleInfo { contentType = BattleContentType.RankingEndless, stageState = SlotBattleInfo.StageStateTypes.Battle };
        var enemy = BattleFixture.Unit(CampType.Enemy, 100m, shield: 30m);
        var player = BattleFixture.Unit(CampType.Player, 100m);

        // The 50 is made up of 30 taken from the shield and 20 from HP.
        Assert.Equal(50L, HitRules.Damage(enemy, CampType.Enemy, 50m, false, new RankingHit(run, CampType.Player)).RankingDamage);
        Assert.Equal(0L, HitRules.Damage(player, CampType.Player, 10m, false, new RankingHit(run, CampType.Enemy)).RankingDamage);
        Assert.Equal(0L, HitRules.Damage(enemy, CampType.Enemy, 10m, false, null).RankingDamage);
        // The hit on the player and the one without a ranking hit added nothing to the run's
        // total.
        Assert.Equal(50, run.rankingTotalDamage);
    }

    /// <summary>
    /// Sub type 3 is a fixed amount that ignores the stat: 200 / 100 x 1.5 = 3. Sub type 2 takes a
    /// share of current HP: 10% of 80 = 8. Sub type 0 scales the stat, and the piercing part adds
    /// to it: 40 + 20 = 60. A hit that works out below 1, such as 10% of 5, still costs 1, but a
    /// multiplier of 0 produces no hit at all.
    /// </summary>
    [Theory]
    // power, sub type, atk stat, atkMul, pierceMul, target current hp, expected hp lost
    [InlineData(200, 3, 999, 1.5, 0, 100, 3)]
    [InlineData(100, 0, 0, 1, 0, 100, 1)]
    [InlineData(10, 0, 5, 1, 0, 100, 1)]
    [InlineData(100, 0, 40, 1, 0.5, 100, 60)]
    [InlineData(10, 2, 0, 1, 0, 80, 8)]
    [InlineData(100, 0, 40, 0, 0, 100, 0)]
    public void Attack_parts_scale_with_base_stat_fixed_amount_or_current_hp(int power, int subType, decimal atk, decimal atkMul, decimal pierceMul, decimal targetHp, decimal lost)
    {
        var target = BattleFixture.Unit(CampType.Enemy, targetHp);

        var hit = Hit(target, Caster((StatusItem.atk, atk)), Attack(power, subType), Context(atkMul, pierceMul));

        Assert.Equal(lost, hit.HpTaken);
        Assert.Equal(targetHp - lost, target.hp);
    }

    /// <summary>
    /// Bonus and resist are summed before scaling: 100 x (1 + 0.2 - 0.5) = 70, not 100 x 1.2 x 0.5
    /// = 60. A normal attacker meets the normal resist instead, and a resist of 150 would turn the
    /// damage negative, so the minimum of 1 applies.
    /// </summary>
    [Theory]
    // boss attacker, bonus, boss resist, normal resist, expected damage of a 100 atk / 100 power hit
    [InlineData(true, 20, 50, 0, 70)]
    [InlineData(false, 20, 0, 150, 1)]
    [InlineData(false, 0, 0, 25, 75)]
    public void Boss_and_normal_enemy_adjustments_scale_the_base(bool bossAttacker, decimal bonus, decimal bossResist, decimal normalResist, decimal expected)
    {
        var target = BattleFixture.Unit(CampType.Player, 1000m, stats: new[] { (StatusItem.BossDamageResist, bossResist), (StatusItem.NormalEnemyDamageResist, normalResist) });

        var hit = Hit(target, Caster((StatusItem.atk, 100m), (StatusItem.BossDamageBonus, bonus)), Attack(100), Context(), bossAttacker);

        Assert.Equal(expected, hit.HpTaken);
    }

    /// <summary>
    /// Drain is floored, so 10% of 4 gives 0. Scrap is earned once the HP taken reaches the
    /// threshold, with the factor as a percentage on top: 7 x 1.5 = 10.5 gives 10, and 800 x 1.5 =
    /// 1200 is cut to 999.
    /// </summary>
    [Theory]
    // hp taken, drain stat, threshold, scrap amount, currency factor, expected drain, expected scrap
    [InlineData(4, 10, 0, 0, 0, 0, 0)]
    [InlineData(50, 20, 0, 0, 0, 10, 0)]
    [InlineData(50, 0, 50, 7, 50, 0, 10)]
    [InlineData(49, 0, 50, 7, 50, 0, 0)]
    [InlineData(50, 0, 10, 800, 50, 0, 999)]
    public void A_hit_drains_a_floored_share_and_earns_scrap_from_its_threshold_capped_per_hit(decimal taken, decimal drain, decimal threshold,
        decimal amount, decimal factor, decimal expectedDrain, int expectedScrap)
    {
        var source = Caster((StatusItem.drain, drain), (StatusItem.currencyObtainDamageThreshold, threshold),
            (StatusItem.currencyObtainDamageAmount, amount), (StatusItem.addCurrency_factor, factor));

        // The HP is split over both parts, so 50 is reached only by their sum, 49 + 1. The 5 taken
        // from the shield does not count: the row with 49 HP earns no scrap.
        var hit = HitRules.Settle(source, new DamageResult(5m, taken - 1m, true, 3L), new DamageResult(0m, 1m, false, 0L));

        Assert.Equal(new HitResult(5m, taken, expectedScrap, expectedDrain, 3L), hit);
    }

    /// <summary>
    /// Sub type 0 heals from the stat, 33% of 50 = 16.5 floored to 16. Sub type 2 ignores the stat
    /// and takes 10% of the target's maximum of 250. The recovery multiplier halves 40 to 20.
    /// </summary>
    [Theory]
    // power, sub type, atk stat, recovery multiplier, target max hp, expected heal
    [InlineData(33, 0, 50, 1, 100, 16)]
    [InlineData(10, 2, 50, 1, 250, 25)]
    [InlineData(100, 0, 40, 0.5, 100, 20)]
    public void Healing_scales_the_base_stat_or_the_targets_max_hp_and_is_floored(int power, int subType, decimal atk, decimal recoveryMul, decimal maxHp, decimal expected)
    {
        var heal = BattleFixture.Skill(4002, "actionType=Recovery", $"actionSubType={subType}", $"skillPower={power}", "baseStatus=atk").skillActions[0];
        var context = ActionContext.Default();
        context.recoveryMul = recoveryMul;

        Assert.Equal(expected, HitRules.Healing(Caster((StatusItem.atk, atk)), heal, context, 1, maxHp));
    }

    [Fact]
    public void Healing_is_capped_at_max_hp()
    {
        var unit = BattleFixture.Unit(CampType.Player, 100m);
        unit.hp = 90m;

        // 90 + 33 would be 123, so the cap is what decides the result.
        unit.Recovery(33m, false);

        Assert.Equal(100m, unit.hp);
    }

    /// <summary>
    /// With 100 atk the power equals the amount: 10 + 25 = 35, 60 - 50 = 10, and 10 - 50 stops at
    /// 0.
    /// </summary>
    [Theory]
    // shield, add power, remove power (of 100 atk), expected shield
    [InlineData(10, 25, 0, 35)]
    [InlineData(10, 0, 50, 0)]
    [InlineData(60, 0, 50, 10)]
    public void Shields_are_added_from_the_casters_stat_and_removal_never_goes_below_zero(decimal start, int addPower, int removePower, decimal expected)
    {
        var caster = Caster((StatusItem.atk, 100m));
        var shield = start;
        if (addPower > 0)
        {
            shield += UnitShield.GainFrom(caster, BattleFixture.Skill(4003, "actionType=AddShield", $"skillPower={addPower}").skillActions[0], ActionContext.Default());
        }

        if (removePower > 0)
        {
            // AfterRemoval returns the shield that is left, not the amount removed, so its result
            // replaces the value, whereas GainFrom returns an amount to add.
            shield = UnitShield.AfterRemoval(shield, caster, BattleFixture.Skill(4004, "actionType=RemoveShield", $"skillPower={removePower}").skillActions[0]);
        }

        Assert.Equal(expected, shield);
    }
}
