/*
 * Checks how the stage's object manager picks targets, expands them into hit lists and looks units
 * up, using spawned units on a headless engine. The constructor builds a field node with its
 * manager, and the Unit helper spawns a unit and activates it on that field. The order of those
 * calls matters, since equal priorities are settled by the order in which units were shown. Most
 * tests then pass a TargetInfo to the manager and compare the units returned.
 */
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Battle;

/// <summary>
/// Creating the host resets engine-wide static state, so these tests share a collection, which
/// xUnit does not run in parallel with itself.
/// </summary>
[Collection("Global")]
public sealed class BattlefieldTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine exists by the time the
    /// field node is created.
    /// </summary>
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    private readonly StageObjectManager _field;

    public BattlefieldTests()
    {
        var node = new GameObject("Field");
        // The node stays inactive until stageField is assigned, so that the manager is activated
        // with its field already set.
        node.SetActive(false);
        _field = node.AddComponent<StageObjectManager>();
        _field.stageField = node;
        node.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    private async Task<CharacterObject> Unit(CampType camp, FormationSlot slot, decimal hp = 100m)
    {
        var unit = await BattleFixture.SpawnUnit(camp, hp, slot: slot);
        _field.ActiveObject(unit);
        return unit;
    }

    /// <summary>
    /// Uses the same group, priority and count for choosing targets and for spreading hits.
    /// </summary>
    private static TargetInfo Info(TargetGroup group, TargetPriority priority, int count = 1) =>
        new() { targetGroup = group, targetPriority = priority, maxTargets = count, hitGroup = group, hitPriority = priority, hitTargets = count };

    [Fact]
    public async Task Targets_are_chosen_by_formation_priority_with_ties_kept_in_show_order()
    {
        var caster = await Unit(CampType.Player, FormationSlot.Front);
        var back = await Unit(CampType.Enemy, FormationSlot.Back);
        var front = await Unit(CampType.Enemy, FormationSlot.Front);
        var middle = await Unit(CampType.Enemy, FormationSlot.Middle);
        var secondFront = await Unit(CampType.Enemy, FormationSlot.Front);

        Assert.Same(front, _field.GetTarget(caster, Info(TargetGroup.Enemy, TargetPriority.Forward)));
        Assert.Same(back, _field.GetTarget(caster, Info(TargetGroup.Enemy, TargetPriority.Backward)));
        Assert.Same(caster, _field.GetTarget(caster, Info(TargetGroup.Self, TargetPriority.Forward)));
        // Both front units tie and keep their show order, the middle one follows, and the count of
        // 3 leaves out the back unit though it was shown first.
        Assert.Equal(new StageObject[] { front, secondFront, middle }, _field.GetTargets(caster, Info(TargetGroup.Enemy, TargetPriority.Forward, 3)));
        // A count of 0 still yields one target.
        Assert.Single(_field.GetTargets(caster, Info(TargetGroup.Enemy, TargetPriority.Forward, 0)));
        Assert.Empty(_field.GetTargets(null, Info(TargetGroup.Enemy, TargetPriority.Forward)));
    }

    [Fact]
    public async Task Hits_start_with_the_primary_in_the_hit_group_and_rank_the_rest_by_row_from_it()
    {
        var caster = await Unit(CampType.Player, FormationSlot.Front);
        var ally = await Unit(CampType.Player, FormationSlot.Back);
        var boss = await Unit(CampType.Enemy, FormationSlot.Boss);
        var front = await Unit(CampType.Enemy, FormationSlot.Front);
        var middle = await Unit(CampType.Enemy, FormationSlot.Middle);

        // From the middle slot the boss ranks behind the front unit, so the front unit takes the
        // second place although the boss was shown earlier.
        var hits = _field.GetHitTargets(caster, middle, new TargetInfo { hitGroup = TargetGroup.Enemy, hitPriority = TargetPriority.SameRowFirst, hitTargets = 2 });
        Assert.Equal(new StageObject[] { middle, front }, hits);

        // The primary is an enemy and so outside the ally group; it is dropped, and the allies are
        // ranked back to front.
        var allies = _field.GetHitTargets(caster, middle, new TargetInfo { hitGroup = TargetGroup.Ally, hitPriority = TargetPriority.Backward, hitTargets = 2 });
        Assert.Equal(new StageObject[] { ally, caster }, allies);
        Assert.DoesNotContain(boss, allies);
    }

    [Fact]
    public async Task The_dead_leave_the_alive_lists_but_a_dead_caster_is_still_its_own_target()
    {
        var caster = await Unit(CampType.Player, FormationSlot.Front);
        var enemy = await Unit(CampType.Enemy, FormationSlot.Front);
        enemy.Damage(1000m, true, false, true);
        caster.Damage(1000m, true, false, true);

        Assert.Null(_field.GetTarget(caster, Info(TargetGroup.Enemy, TargetPriority.Forward)));
        // Self resolves to the caster without asking whether it is alive, unlike the enemy search
        // above.
        Assert.Same(caster, _field.GetTarget(caster, Info(TargetGroup.Self, TargetPriority.Forward)));
        Assert.Empty(_field.AliveAll(caster));
    }

    [Fact]
    public async Task Lowest_hp_first_uses_the_hp_share_and_a_zero_maximum_counts_as_full()
    {
        var caster = await Unit(CampType.Player, FormationSlot.Front);
        var hurt = await Unit(CampType.Enemy, FormationSlot.Front, 100m);
        var healthy = await Unit(CampType.Enemy, FormationSlot.Back, 100m);
        // Leaves a share of 20 / 100 = 0.2 against the other enemy's full HP.
        hurt.stageCharacter!.hp = 20m;

        Assert.Same(hurt, _field.GetTarget(caster, Info(TargetGroup.Enemy, TargetPriority.LowestHPFirst)));
        // With no maximum to divide by, the share is taken as 1, so such a unit does not sort as
        // the most hurt.
        healthy.stageCharacter!.maxHP = 0m;
        Assert.Equal(1f, StageObjectManager.HpRatio(healthy));
    }

    [Fact]
    public async Task Random_priority_orders_by_one_draw_per_unit_taken_in_pool_order()
    {
        var caster = await Unit(CampType.Player, FormationSlot.Front);
        var pool = new List<StageObject>();
        foreach (var slot in new[] { FormationSlot.Front, FormationSlot.Middle, FormationSlot.Back, FormationSlot.Front })
        {
            pool.Add(await Unit(CampType.Enemy, slot));
        }

        // The same seed as the sort below, so both see identical numbers as long as the sort draws
        // once per unit in pool order; an extra draw or another order would shift them.
        var draws = new Random(3);
        // ToList fixes the expectation before Sort reorders the pool in place; a lazy query would
        // read the pool after sorting.
        var expected = pool.Select(u => (Unit: u, Draw: draws.Next())).OrderBy(p => p.Draw).Select(p => p.Unit).ToList();
        TargetPriorityOrder.Sort(pool, TargetPriority.Random, caster, new Random(3));
        Assert.Equal(expected, pool);
    }

    /// <summary>
    /// The rank depends on direction: middle to boss is 2, but boss to middle is 1. A slot value
    /// outside the table ranks 0 against itself and 2 against the front.
    /// </summary>
    [Theory]
    [InlineData(FormationSlot.Front, FormationSlot.Middle, 1)]
    [InlineData(FormationSlot.Middle, FormationSlot.Boss, 2)]
    [InlineData(FormationSlot.Boss, FormationSlot.Middle, 1)]
    [InlineData(FormationSlot.Back, FormationSlot.Front, 2)]
    [InlineData((FormationSlot)7, (FormationSlot)7, 0)]
    [InlineData((FormationSlot)7, FormationSlot.Front, 2)]
    public void Same_row_ranks_follow_the_table(FormationSlot reference, FormationSlot target, int rank) =>
        Assert.Equal(rank, StageObjectManager.SameRowRank(reference, target));

    [Fact]
    public async Task Units_are_found_by_uuid_players_first_and_an_empty_uuid_finds_none()
    {
        var player = await Unit(CampType.Player, FormationSlot.Front);
        // An enemy is present too, so the lookup has to tell the camps' units apart by uuid.
        await Unit(CampType.Enemy, FormationSlot.Front);

        Assert.Same(player, _field.FindUnitByUUID(player.uuid));
        Assert.Null(_field.FindUnitByUUID(string.Empty));
        Assert.Null(_field.FindUnitByUUID(null));
    }
}
