/*
 * Checks how buff units count down, stack, expire and reload from saves, against small in-memory
 * tables that the constructor installs. Most tests drive a BuffManager, which finds units by kind
 * and passes turn ends on to them; others build a BuffUnit or BuffStack directly to isolate one
 * rule. The tables are reached through static state, so the constructor resets and fills them
 * before each test and Dispose clears them after. Expected values follow from the rows in the
 * constructor, so changing a row there changes the arithmetic in several tests.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Stats;

/// <summary>
/// Shares a collection with the other classes that fill the static tables, because xUnit does not
/// run tests of one collection in parallel with each other.
/// </summary>
[Collection("Global")]
public sealed class BuffStackTests : IDisposable
{
    public BuffStackTests()
    {
        tovask.Engine.EngineTestReset.ResetAll();
        // Group 60 is worth 4 at level 1 and gains 2 per further level, so 6 at level 2. Buff rows
        // 11 and 21 take their value from it.
        StatsTables.InstallStageStatEffects(StatsTables.Sheet(
            "id|group|scope|statusItem|statValue|levelIncreaseValue|targetMode|targetId",
            "6001|60|100|11001002|4|2|0|0"));
        // The third column sets how units of one config combine: config 2, with 4, counts only its
        // strongest unit, while the two rows of config 3 add up.
        StatsTables.Install("BuffConfig", StatsTables.Load(new BuffConfigTable("211_buffConfig"), StatsTables.Sheet(
            "id|buffType|overlapType",
            "1|301|3",
            "2|302|4",
            "3|503|3")));
        // Semicolon lists pair up by position: in row 11 types 4;2 with values 2;3 give 2 turn
        // ends and 3 hits.
        StatsTables.Install("Buff", StatsTables.Load(new BuffTable("210_buff"), StatsTables.Sheet(
            "id|configId|cumulativeType|initCumulative|maxCumulativeValue|applyCumulative|applyType|applyValue|statEffectGroupId|value",
            "11|1|2|1|3|0;0|4;2|2;3|60|0",   // Increase, max 3: ends after 2 turn ends or 3 hits
            "12|1|1|1|1|1|4|2|0|4",          // Reset, stat-less value 4; its turn rule adds up
            "13|1|3|2|2||4|1|0|5",           // Stack of 2, 1 turn end each
            "21|2|1|1|1||4|3|60|0",          // cumulative-high debuffs
            "22|2|1|1|1||4|3|0|-2",
            "23|2|1|1|1||4|3|0|-3",
            "31|3|1|1|1||6|1|0|1",           // next-pierce charge
            "32|3|1|1|1||6|1|0|1")));
        StatsTables.Install("BuffGrowth", StatsTables.Load(new BuffGrowthTable("212_buffGrowth"), "id\n"));
    }

    public void Dispose() => StatsTables.Clear();

    /// <summary>
    /// The id must be one of the rows installed above; a missing one would only surface later as a
    /// null reference.
    /// </summary>
    private static BuffData Row(int id) => TableBootstrap.Buff.Get(id)!;

    /// <summary>
    /// Flattens the units of all stacks of the kind. Single throws on none or on two, so each use
    /// also proves that repeated applications merged into one unit.
    /// </summary>
    private static BuffUnit Unit(BuffManager manager, BuffTypes kind, int row) =>
        manager.FindBuffAttribute(kind)!.mBuffStacks.Values.SelectMany(s => s.list.Values).Single(u => u.buffData.id == row);

    /// <summary>
    /// Row 11 starts with 2 turn ends and 3 hits. One turn end and two hits leave 1 of each, so the
    /// unit stays active; using up either counter alone ends it.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(1, 2, true)]
    [InlineData(0, 3, false)]
    public void The_first_counter_to_run_out_ends_the_unit(int turnEnds, int hits, bool active)
    {
        var unit = new BuffUnit(null, Row(11), 1);
        for (var i = 0; i < turnEnds; i++)
        {
            unit.TurnEnd();
        }

        for (var i = 0; i < hits; i++)
        {
            unit.Hit();
        }

        Assert.Equal(active, unit.IsActive());
    }

    [Fact]
    public void Repeated_applications_follow_the_cumulative_rules()
    {
        var manager = new BuffManager(null, null, null);
        for (var i = 0; i < 4; i++)
        {
            manager.ApplyBuffById(null, 11, 1);
        }

        // The fourth application exceeds the maximum of 3, so three stat effect applications of 4
        // remain, worth 12.
        var increase = Unit(manager, BuffTypes.StatusBuff, 11);
        Assert.Equal((3, 3, 12m), (increase.cumulative, increase.StatEffectApplications.Count, increase.GetValue()));

        manager.ApplyBuffById(null, 12, 1);
        manager.TurnEnd();
        manager.ApplyBuffById(null, 12, 1); // 1 turn left + a new 2 (the rule adds up)
        var reset = Unit(manager, BuffTypes.StatusBuff, 12);
        Assert.Equal((3f, 1, 4m), (reset.GetRemainValue(BuffApplyTypes.TurnEnd), reset.cumulative, reset.GetValue()));

        manager.ApplyBuffById(null, 11, 3); // a higher level replaces no stack but adds none at the maximum
        Assert.Equal(3, Unit(manager, BuffTypes.StatusBuff, 11).cumulative);
    }

    [Fact]
    public void A_stack_unit_loses_a_stack_per_expiry_then_runs_once_more_at_zero()
    {
        var manager = new BuffManager(null, null, null);
        manager.ApplyBuffById(null, 13, 1);
        var unit = Unit(manager, BuffTypes.StatusBuff, 13);
        var seen = new List<(int, decimal)>();
        // Each turn end uses up the one-turn duration of a stack: 2 stacks become 1 worth 5, then
        // 0 worth 0. The manager's value is read in the same step to show that it follows the
        // unit's count.
        for (var i = 0; i < 2; i++)
        {
            manager.TurnEnd();
            seen.Add((unit.cumulative, manager.GetValue(BuffTypes.StatusBuff)));
        }
        Assert.Equal(new[] { (1, 5m), (0, 0m) }, seen);
        manager.TurnEnd();
        Assert.False(manager.IsEnterBuff(BuffTypes.StatusBuff));
    }

    [Fact]
    public void The_disable_list_holds_the_inactive_units_in_order_or_is_none()
    {
        var first = new BuffUnit(null, Row(11), 1);
        var second = new BuffUnit(null, Row(12), 1);
        var stack = new BuffStack(null!, first);
        stack.Add(second);
        Assert.Null(stack.GetDisableList());

        // Starts with an active unit in it, so a call that finds nothing inactive must visibly
        // clear the caller's list.
        var kept = new List<BuffUnit> { second };
        Assert.Null(stack.GetDisableList(kept));
        Assert.Empty(kept); // emptied even when there is none

        // Two turn ends use up row 11's turn counter, while row 12 is untouched and must stay out
        // of the result.
        first.TurnEnd();
        first.TurnEnd();
        Assert.Equal([first], stack.GetDisableList()!);
        Assert.Same(kept, stack.GetDisableList(kept));
        Assert.Equal([first], kept);
        Assert.NotSame(stack.GetDisableList(), stack.GetDisableList()); // a new list each time without one
    }

    [Fact]
    public void A_cumulative_high_stack_counts_only_its_strongest_positive_unit()
    {
        var camps = new CampStatModifierManager();
        var manager = new BuffManager(null, null, null);
        // Bound before any buff is applied, so that the stat effect of row 21 can reach the player
        // camp's stats checked below.
        manager.BindStatModifierManager(camps.GetManager(CampType.Player));
        manager.ApplyBuffById(null, 22, 1);
        manager.ApplyBuffById(null, 23, 1);
        var stack = manager.FindBuffAttribute(BuffTypes.StatusDebuff)!.GetBuffStack()!;
        // Only -2 and -3 are present here. The strongest of them is still negative, so the stack
        // is worth 0 and no unit counts as effective.
        Assert.Equal(0m, stack.GetValue());
        Assert.Empty(stack.GetEffectiveUnits());

        manager.ApplyBuffById(null, 21, 1); // worth 4 through its stat effect
        Assert.Equal(4m, stack.GetValue());
        Assert.Equal(21, Assert.Single(stack.GetEffectiveUnits()).buffData.id);
        Assert.Equal(4m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        Assert.Equal("Buff::2", manager.BuildBuffModifierSourceKey(2)); // no owner
    }

    /// <summary>
    /// Rows 31 and 32 are worth 1 each and last one use. A single consume spends both, so the kind
    /// is gone afterwards rather than left with a charge of 1.
    /// </summary>
    [Fact]
    public void Consuming_a_charge_spends_it_on_every_active_unit()
    {
        var manager = new BuffManager(null, null, null);
        Assert.False(manager.TryConsumeNextPierceDamageUp());
        manager.ApplyBuffById(null, 31, 1);
        manager.ApplyBuffById(null, 32, 1);
        Assert.Equal(2m, manager.GetValue(BuffTypes.NextPierceDamageUp));

        Assert.True(manager.TryConsumeNextPierceDamageUp());
        Assert.False(manager.IsEnterBuff(BuffTypes.NextPierceDamageUp));
    }

    [Fact]
    public void A_saved_unit_without_durations_or_applications_gets_them_from_its_row()
    {
        var unit = new BuffUnit(null, Row(11), 1);
        // With no durations in the save, the counters come from row 11 as 2 turn ends and 3 hits,
        // and the saved count of 2 decides how many stat effect applications are rebuilt.
        unit.ImportJson(JObject.Parse("{\"casterUuid\":\"c\",\"cumulative\":2,\"level\":2}"));
        Assert.Equal((2f, 3f), (unit.GetRemainValue(BuffApplyTypes.TurnEnd), unit.GetRemainValue(BuffApplyTypes.Hit)));
        Assert.Equal(2, unit.StatEffectApplications.Count);
        Assert.Equal(12m, unit.GetValue()); // (4 + 2) at level 2, twice

        // Imports into the same unit to show that nothing of the first import survives: the hit
        // counter missing from the saved durations reads 0 instead of the earlier 3, and the
        // absent caster becomes null.
        unit.ImportJson(JObject.Parse(
            "{\"cumulative\":0,\"level\":1,\"durations\":[{\"type\":4,\"val\":1}],\"statEffectApplications\":[{\"effects\":[{\"statusItem\":0,\"value\":3}]}]}"));
        Assert.Empty(unit.StatEffectApplications); // no stat, no application; nothing to rebuild at 0 stacks
        Assert.Equal(0f, unit.GetRemainValue(BuffApplyTypes.Hit));
        Assert.Null(unit.casterUuid);
    }
}
