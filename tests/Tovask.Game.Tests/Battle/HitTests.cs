using tovask.Engine.Events;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class HitTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    private static SkillAction Attack(int power, int subType = 0, int penetration = 0, string baseStatus = "atk") =>
        BattleFixture.Skill(4001, "actionType=Attack", $"actionSubType={subType}", $"skillPower={power}", $"penetration={penetration}", $"baseStatus={baseStatus}").skillActions[0];

    private static ActionContext Context(IStageStatus stats, decimal atkMul = 1m, decimal pierceMul = 0m)
    {
        var context = ActionContext.Default();
        context.overrideStat = stats;
        context.atkMul = atkMul;
        context.pierceAtkMul = pierceMul;
        return context;
    }

    private static StatValue Stats(params (StatusItem Item, decimal Value)[] values)
    {
        var stats = new StatValue();
        foreach (var (item, value) in values)
        {
            stats.SetStatus(item, value);
        }

        return stats;
    }

    [Fact]
    public async Task A_hit_of_50_on_shield_30_empties_the_shield_and_takes_20_hp()
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, shield: 30m);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var shieldChanges = new List<bool>();
        var damages = new List<decimal>();
        target.OnChangeShield += decreased => shieldChanges.Add(decreased);
        target.OnDamage += (_, amount) => damages.Add(amount);
        var stage = new tovask.Engine.Scene.GameObject("stage").AddComponent<StageManager>();
        var texts = new List<(string, tovask.Engine.Color?)>();
        using var listen = EventBus.Subscribe<ZMFloatingTextSpawnEvent>(e => texts.Add((e.value, e.colorGradient)));
        var shakes = new List<float>();
        using var camera = EventBus.Subscribe<CameraEvents.Shake>(e => shakes.Add(e.intensity));

        target.HitAttack(attacker, Attack(100), Context(Stats((StatusItem.atk, 50m))), ActionBurstKind.None, 1, 1, 1);

        Assert.Equal(0m, target.currentShield);
        Assert.Equal(80m, target.currentHP);
        Assert.Equal(new[] { true }, shieldChanges);
        Assert.Equal(new[] { 20m }, damages);
        Assert.Equal(new (string, tovask.Engine.Color?)[] { ("30", stage.shieldColor), ("20", null) }, texts);
        Assert.Equal(new[] { 0.2f }, shakes);
    }

    [Fact]
    public async Task An_attack_on_the_enemy_counts_its_hp_and_shield_toward_the_ranking_damage()
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, shield: 30m);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var stage = new tovask.Engine.Scene.GameObject("stage").AddComponent<StageManager>();
        using var run = new SlotBattleInfo { contentType = BattleContentType.RankingEndless, stageState = SlotBattleInfo.StageStateTypes.Battle };
        stage.SlotBattle = run;

        target.HitAttack(attacker, Attack(100), Context(Stats((StatusItem.atk, 50m))), ActionBurstKind.None, 1, 1, 1);
        Assert.Equal(50, run.rankingTotalDamage); // 30 shield and 20 HP
        target.Damage(5m, false, false, true); // damage outside an attack's hit is not the player's
        Assert.Equal(50, run.rankingTotalDamage);
        attacker.HitAttack(target, Attack(100), Context(Stats((StatusItem.atk, 10m))), ActionBurstKind.None, 1, 1, 1);
        Assert.Equal(50, run.rankingTotalDamage); // the enemy's hits on the player do not count
    }

    [Theory]
    // damage, piercing, shield before, expected hp, expected shield, expected result
    [InlineData(10.7, false, 0, 90, 0, 10)]
    [InlineData(50, true, 30, 50, 30, 50)]
    [InlineData(20, false, 30, 100, 10, 0)]
    [InlineData(0.4, false, 0, 100, 0, 0)]
    public async Task Damage_is_floored_then_absorbed_by_the_shield_unless_it_pierces(decimal damage, bool pierce, decimal shield, decimal hp, decimal shieldAfter, decimal result)
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, shield: shield);
        var raised = 0;
        target.OnDamage += (_, _) => raised++;

        Assert.Equal(result, target.Damage(damage, pierce, false, true));
        Assert.Equal(hp, target.currentHP);
        Assert.Equal(shieldAfter, target.currentShield);
        Assert.Equal(1, raised);
    }

    [Theory]
    // power, sub type, atk stat, atkMul, pierceMul, target current hp, expected hp lost
    [InlineData(200, 3, 999, 1.5, 0, 100, 3)]
    [InlineData(100, 0, 0, 1, 0, 100, 1)]
    [InlineData(10, 0, 5, 1, 0, 100, 1)]
    [InlineData(100, 0, 40, 1, 0.5, 100, 60)]
    [InlineData(10, 2, 0, 1, 0, 80, 8)]
    [InlineData(100, 0, 40, 0, 0, 100, 0)]
    public async Task Attack_parts_scale_with_base_stat_fixed_amount_or_current_hp(int power, int subType, decimal atk, decimal atkMul, decimal pierceMul, decimal targetHp, decimal lost)
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, targetHp);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var hits = 0;
        target.OnHit += () => hits++;

        target.HitAttack(attacker, Attack(power, subType), Context(Stats((StatusItem.atk, atk)), atkMul, pierceMul), ActionBurstKind.None, 1, 1, 1);

        Assert.Equal(targetHp - lost, target.currentHP);
        Assert.Equal(1, hits);
    }

    [Theory]
    // boss attacker, bonus, boss resist, normal resist, expected damage of a 100 atk / 100 power hit
    [InlineData(true, 20, 50, 0, 70)]
    [InlineData(false, 20, 0, 150, 1)]
    [InlineData(false, 0, 0, 25, 75)]
    public async Task Boss_and_normal_enemy_adjustments_scale_the_base(bool bossAttacker, decimal bonus, decimal bossResist, decimal normalResist, decimal expected)
    {
        var target = await BattleFixture.SpawnUnit(CampType.Player, 1000m, stats: new[] { (StatusItem.BossDamageResist, bossResist), (StatusItem.NormalEnemyDamageResist, normalResist) });
        var attacker = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, enemyType: bossAttacker ? EnemyType.Boss : EnemyType.Normal);

        target.HitAttack(attacker, Attack(100), Context(Stats((StatusItem.atk, 100m), (StatusItem.BossDamageBonus, bonus))), ActionBurstKind.None, 1, 1, 1);

        Assert.Equal(1000m - expected, target.currentHP);
    }

    [Theory]
    // damage dealt, drain stat, expected heal of the attacker
    [InlineData(4, 10, 0)]
    [InlineData(50, 20, 10)]
    public async Task Drain_heals_the_attacker_by_the_floored_share_of_damage_dealt(decimal atk, decimal drain, decimal heal)
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        attacker.stageCharacter!.hp = 50m;
        var recoveries = new List<decimal>();
        attacker.OnRecovery += (_, amount) => recoveries.Add(amount);

        target.HitAttack(attacker, Attack(100), Context(Stats((StatusItem.atk, atk), (StatusItem.drain, drain))), ActionBurstKind.None, 1, 1, 1);

        Assert.Equal(heal == 0m ? Array.Empty<decimal>() : new[] { heal }, recoveries);
        Assert.Equal(50m + heal, attacker.currentHP);
    }

    [Fact]
    public async Task A_shown_drain_flies_one_particle_per_ten_healed_to_the_drainer_and_glows_on_arrival()
    {
        var source = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var drainer = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        source.cachedTransform.Position = new System.Numerics.Vector3(3f, 0f, 0f);
        drainer.stageCharacter!.hp = 10m;

        drainer.Drain(37m, source, true);
        var particles = tovask.Engine.Scene.GameObject.FindObjectsOfType<tovask.Effect.MoveCurveBehaviour>();
        Assert.Equal(4, particles.Length);
        Assert.Equal(47m, drainer.currentHP);

        _host.Step(60);
        // Arrived particles are back in their pool, and each arrival played a glow.
        Assert.All(particles, p => Assert.False(p.GameObject.ActiveInHierarchy));
        Assert.Equal(0, tovask.Effect.EffectManager.Instance!.FindPool(StageObject.DrainParticleEffect)!.ActiveCount);
        Assert.NotNull(tovask.Effect.EffectManager.Instance.FindPool(StageObject.DrainGlowEffect));

        drainer.Drain(5m, source, false);
        Assert.Empty(tovask.Engine.Scene.GameObject.FindObjectsOfType<tovask.Effect.MoveCurveBehaviour>());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(37, 4)]
    [InlineData(120, 5)]
    public void Drain_particles_are_one_per_ten_between_one_and_five(decimal recovery, int particles) =>
        Assert.Equal(particles, StageObject.DrainParticleCount(recovery));

    [Fact]
    public async Task Healing_is_floored_capped_at_max_hp_and_revival_only_follows_a_revival_heal()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var heal = BattleFixture.Skill(4002, "actionType=Recovery", "skillPower=33", "baseStatus=atk").skillActions[0];
        unit.stageCharacter!.hp = 90m;
        var revived = 0;
        unit.OnRevive += _ => revived++;

        unit.HitRecovery(unit, heal, Context(Stats((StatusItem.atk, 50m))), 1, 1, 1);
        Assert.Equal(100m, unit.currentHP);

        unit.Damage(1000m, true, false, true);
        Assert.False(unit.IsLive);
        unit.Recovery(10m, false);
        Assert.False(unit.IsLive);
        unit.Recovery(10m, true);
        Assert.True(unit.IsLive);
        Assert.Equal(1, revived);
        Assert.True(unit.CharacterState!.Equals(CharacterStates.CharacterConditions.Idle));
    }

    [Fact]
    public async Task Death_happens_once_raises_the_battle_event_and_further_damage_is_ignored()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 30m);
        var deaths = new List<BattleEventTypes>();
        using var _ = EventBus.Subscribe<BattleEvent>(e => deaths.Add(e.EventType));
        var died = 0;
        unit.OnDie += _ => died++;

        unit.Damage(50m, true, false, true);
        Assert.Equal(0m, unit.Damage(50m, true, false, true));
        unit.Death();

        Assert.Equal(1, died);
        Assert.Equal(new[] { BattleEventTypes.MonsterDeath }, deaths);
        Assert.True(unit.CharacterState!.Equals(CharacterStates.CharacterConditions.Dead));
    }

    [Theory]
    // shield, add, remove power (of 100 atk), expected shield
    [InlineData(10, 25, 0, 35)]
    [InlineData(10, 0, 50, 0)]
    public async Task Shields_are_added_from_the_casters_stat_and_removal_never_goes_below_zero(decimal start, int addPower, int removePower, decimal expected)
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m, shield: start);
        var caster = new FakeCaster();
        caster.Stats.SetStatus(StatusItem.atk, 100m);
        if (addPower > 0)
        {
            var add = BattleFixture.Skill(4003, "actionType=AddShield", $"skillPower={addPower}").skillActions[0];
            unit.AddShield(caster, add, ActionContext.Default());
        }

        if (removePower > 0)
        {
            var remove = BattleFixture.Skill(4004, "actionType=RemoveShield", $"skillPower={removePower}").skillActions[0];
            unit.RemoveShield(caster, remove);
        }

        Assert.Equal(expected, unit.currentShield);
    }
}
