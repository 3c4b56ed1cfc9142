/*
 * Plays single hits, drains, heals and deaths on real battle units in a headless host and checks
 * what they leave behind. Each test spawns its units through BattleFixture, calls the unit's own
 * methods, then compares its HP and shield with what was raised on unit events, on the EventBus or
 * on a presenter. Attack, Context and Stats build the arguments of HitAttack, so a test states
 * only the numbers it needs. Listeners must be attached before the hit, and bus subscriptions are
 * held in using variables so that they end with their test.
 */
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

/// <summary>
/// EventBus, GlobalRandom and EffectManager.Instance are shared by the whole process. xUnit runs
/// the classes of one collection one after another, so they don't disturb each other's listeners or
/// seed.
/// </summary>
[Collection("Global")]
public sealed class HitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this host is started before the
    /// test body and disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    private static SkillAction Attack(int power) => BattleFixture.AttackSkill(power);

    private static ActionContext Context(IStageStatus stats, decimal atkMul = 1m) => BattleFixture.AttackContext(stats, atkMul);

    private static StatValue Stats(params (StatusItem Item, decimal Value)[] values)
    {
        var stats = new StatValue();
        foreach (var (item, value) in values)
        {
            stats.SetStatus(item, value);
        }

        return stats;
    }

    /// <summary>
    /// Attack 50 at 100% power is a hit of 50: the shield takes 30 and falls to 0, the remaining 20
    /// lowers HP from 100 to 80. OnDamage reports the 20 that reached HP, not the 50.
    /// </summary>
    [Fact]
    public async Task A_hit_of_50_on_shield_30_empties_the_shield_and_takes_20_hp()
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, shield: 30m);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var shieldChanges = new List<bool>();
        var damages = new List<decimal>();
        target.OnChangeShield += decreased => shieldChanges.Add(decreased);
        target.OnDamage += (_, amount) => damages.Add(amount);
        var hits = 0;
        target.OnHit += () => hits++;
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
        // One hit spawns two texts, the shield's part first in the stage's shield colour, then the
        // HP part with no colour of its own.
        Assert.Equal(new (string, tovask.Engine.Color?)[] { ("30", stage.shieldColor), ("20", null) }, texts);
        Assert.Equal(new[] { 0.2f }, shakes);
        Assert.Equal(1, hits);
    }

    /// <summary>
    /// An atkMul of 0 turns the attack of 40 into 0 damage. OnHit still has to fire, so listeners
    /// can't take it as a sign that HP was lost.
    /// </summary>
    [Fact]
    public async Task An_attack_that_deals_nothing_raises_no_damage_but_still_the_hit()
    {
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var damages = 0;
        var hits = 0;
        target.OnDamage += (_, _) => damages++;
        target.OnHit += () => hits++;

        target.HitAttack(attacker, Attack(100), Context(Stats((StatusItem.atk, 40m)), atkMul: 0m), ActionBurstKind.None, 1, 1, 1);

        Assert.Equal((0, 1), (damages, hits));
        Assert.Equal(100m, target.currentHP);
    }

    /// <summary>
    /// The 50 damage splits into 30 shield and 20 HP. Drain is 20% of the HP part, 4, where 20% of
    /// the whole hit would be 10. The scrap amount of 7 is paid once for passing the threshold of
    /// 10, not once per 10 damage.
    /// </summary>
    [Fact]
    public async Task The_presenter_plays_a_hit_from_its_results_in_order_and_the_rules_apply_them()
    {
        var presenter = new RecordingPresenter();
        var context = new TestBattleContext { PresenterOverride = presenter };
        var target = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, shield: 30m);
        var attacker = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        // Both units need the context: the hit is played on the target, while the drain heals the
        // attacker.
        target.BattleContext = context;
        attacker.BattleContext = context;
        // Leaves room below the maximum of 100, so the drained 4 HP shows as 54 instead of being
        // cut by the cap.
        attacker.stageCharacter!.hp = 50m;
        var stage = new tovask.Engine.Scene.GameObject("stage").AddComponent<StageManager>();
        using var run = new SlotBattleInfo { stageState = SlotBattleInfo.StageStateTypes.Battle };
        stage.SlotBattle = run;
        var stats = Stats((StatusItem.atk, 50m), (StatusItem.drain, 20m), (StatusItem.currencyObtainDamageThreshold, 10m),
            (StatusItem.currencyObtainDamageAmount, 7m));

        target.HitAttack(attacker, Attack(100), Context(stats), ActionBurstKind.Burst, 1, 1, 1);

        Assert.Equal(new[] { "impact Burst", "damage shield 30 hp 20", "scrap 7", "drain 4" }, presenter.Played);
        // The recording presenter changes no state, so the currency and the healed HP can only
        // come from the battle rules.
        Assert.Equal(7, run.PlayerInventory.StageCurrency);
        Assert.Equal(54m, attacker.currentHP);
    }

    /// <summary>
    /// Writes the calls as text into one list, which lets the test compare the order between
    /// different kinds of effect. Invariant formatting keeps the numbers the same under any
    /// culture.
    /// </summary>
    private sealed class RecordingPresenter : SceneBattlePresenter
    {
        public List<string> Played { get; } = new();

        public override void PlayHitImpact(ActionBurstKind burstKind) => Played.Add("impact " + burstKind);

        public override void PlayDamage(StageObject unit, in DamageResult result) =>
            Played.Add(FormattableString.Invariant($"damage shield {result.ShieldTaken} hp {result.HpTaken}"));

        public override ValueTask PlayScrapFly(GrivelEffectRequest request)
        {
            Played.Add(FormattableString.Invariant($"scrap {request.Amount}"));
            // A default ValueTask is already completed, so a caller that awaits the flight goes on
            // at once.
            return default;
        }

        public override void PlayDrain(StageObject unit, decimal recovery, StageObject drainSource) =>
            Played.Add(FormattableString.Invariant($"drain {recovery}"));
    }

    /// <summary>
    /// Both parts of the split count, 30 + 20 = 50. The total is read again after the loose damage
    /// of 5 and after the enemy's hit of 10, so either one being added would show.
    /// </summary>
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

    [Fact]
    public async Task A_shown_drain_flies_one_particle_per_ten_healed_to_the_drainer_and_glows_on_arrival()
    {
        var source = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var drainer = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        source.cachedTransform.Position = new System.Numerics.Vector3(3f, 0f, 0f);
        drainer.stageCharacter!.hp = 10m;
        // Seeds, notes the first roll, then seeds again to rewind. If the drain drew even one
        // number from GlobalRandom, the roll read after it would be the second of the sequence and
        // differ from nextRoll.
        GlobalRandom.InitState(42);
        var nextRoll = GlobalRandom.Value;
        GlobalRandom.InitState(42);

        drainer.Drain(37m, source, true);
        // The particles' paths come from the effects' own random source: a shown drain leaves the battle's seeded
        // rolls where an unshown (headless) one leaves them.
        Assert.Equal(nextRoll, GlobalRandom.Value);
        // The array is kept so that the same particles can be checked after they have arrived and
        // been switched off.
        var particles = tovask.Engine.Scene.GameObject.FindObjectsOfType<tovask.Effect.MoveCurveBehaviour>();
        Assert.Equal(4, particles.Length);
        Assert.Equal(47m, drainer.currentHP);

        _host.Step(60);
        // Arrived particles are back in their pool, and each arrival played a glow.
        Assert.All(particles, p => Assert.False(p.GameObject.ActiveInHierarchy));
        Assert.Equal(0, tovask.Effect.EffectManager.Instance!.FindPool(StageObject.DrainParticleEffect)!.ActiveCount);
        Assert.NotNull(tovask.Effect.EffectManager.Instance.FindPool(StageObject.DrainGlowEffect));

        // The four earlier particles lie inactive in their pool and the search leaves them out, so
        // an empty result means that the unshown drain spawned none.
        drainer.Drain(5m, source, false);
        Assert.Empty(tovask.Engine.Scene.GameObject.FindObjectsOfType<tovask.Effect.MoveCurveBehaviour>());
    }

    /// <summary>
    /// 4 is raised to the minimum of one, 37 gives 4 and not the floored 3, and 120 is held at five
    /// instead of 12. Zero healing stays at no particle. Attributes can't hold decimals, so the
    /// recoveries are written as ints and xUnit converts them.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(37, 4)]
    [InlineData(120, 5)]
    public void Drain_particles_are_one_per_ten_between_one_and_five(decimal recovery, int particles) =>
        Assert.Equal(particles, StageObject.DrainParticleCount(recovery));

    /// <summary>
    /// A heal of 33% of 50 attack is over 16 HP, which from 90 would pass the maximum, so the unit
    /// stops at 100.
    /// </summary>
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
        // The second argument decides whether a dead unit may come back: with false the heal
        // leaves it dead, with true it lives, raises OnRevive once and returns to Idle.
        unit.Recovery(10m, false);
        Assert.False(unit.IsLive);
        unit.Recovery(10m, true);
        Assert.True(unit.IsLive);
        Assert.Equal(1, revived);
        Assert.True(unit.CharacterState!.Equals(CharacterStates.CharacterConditions.Idle));
    }

    /// <summary>
    /// 50 damage kills the unit of 30 HP. The second blow must return 0, and the direct call to
    /// Death must not raise OnDie or the bus event again.
    /// </summary>
    [Fact]
    public async Task Death_happens_once_raises_the_battle_event_and_further_damage_is_ignored()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 30m);
        var deaths = new List<BattleEventTypes>();
        // Here _ is a declared variable and not a discard, so the subscription lasts until the
        // test ends.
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
}
