/*
 * Checks when a battle action may be used: its turn and wave cooldowns, use limit, trigger
 * condition, caster identity, and the JSON state that saves and restores them. Each test builds an
 * action through the Action helper from a one-row skill and a FakeCaster, so no engine or
 * battlefield is involved. Tests then drive the action by hand with the calls a battle would make,
 * such as StartAction followed by EndAction for one use, or TurnEnd and WaveEnd for passing time.
 * They read the result from its counters and its readiness properties.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Battle;

public class BattleActionTests
{
    /// <summary>
    /// Cells are "name=value" columns of skill 2001; a column left out is absent from the row, so
    /// the skill's own default applies.
    /// </summary>
    private static BattleAction Action(FakeCaster caster, params string[] cells) =>
        new(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(2001, cells));

    /// <summary>
    /// Without an initial cooldown the first wait is the normal cooldown less one, so 3 gives 2
    /// turn ends; an initial 2 takes its place and gives 1. After a use the full cooldown is due,
    /// so 5 gives 5, and zero stays zero in both cases.
    /// </summary>
    [Theory]
    // cooldown, initial cooldown, turn ends before ready at battle start, turn ends before ready after a use
    [InlineData(3, 0, 2, 3)]
    [InlineData(5, 2, 1, 5)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 0, 0, 0)]
    public void Cooldowns_count_down_in_turns_from_battle_start_and_after_each_use(int cooldown, int initial, int endsAtStart, int endsAfterUse)
    {
        var action = Action(new FakeCaster(), $"cooldownTurns={cooldown}", $"initialCooldownTurns={initial}");

        Assert.Equal(endsAtStart, TurnEndsUntilReady(action));

        action.StartAction();
        action.EndAction();
        Assert.Equal(endsAfterUse, action.cooldownLeftTurns);
        Assert.Equal(endsAfterUse, TurnEndsUntilReady(action));
    }

    private static int TurnEndsUntilReady(BattleAction action)
    {
        var ends = 0;
        while (!action.IsReady)
        {
            action.TurnEnd();
            ends++;
            // Turns an action that never becomes ready into a failure instead of an endless loop;
            // the longest wait in the rows is 5.
            Assert.True(ends < 20);
        }

        return ends;
    }

    [Fact]
    public void Wave_cooldown_blocks_use_until_waves_end_and_remaining_counts_never_go_below_zero()
    {
        // A turn cooldown of 1 leaves 0 turns at battle start, so only the wave counter can be
        // what blocks the use here.
        var action = Action(new FakeCaster(), "cooldownTurns=1", "cooldownWave=2");
        Assert.False(action.IsValidUse);
        action.WaveEnd();
        action.WaveEnd();
        // One wave end more than the cooldown of 2, to show that the counter stops at 0 instead of
        // reaching -1.
        action.WaveEnd();
        Assert.Equal(0, action.cooldownLeftWave);
        Assert.True(action.IsValidUse);
    }

    /// <summary>
    /// A limit of 0 means unlimited, so five uses leave the action valid. With a limit of 2, one
    /// use leaves it valid and the second exhausts it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void Use_limit_stops_activation_after_the_limit_is_reached(int limit, int uses, bool stillValid)
    {
        var action = Action(new FakeCaster(), "cooldownTurns=0", $"limitCount={limit}");
        for (var i = 0; i < uses; i++)
        {
            action.StartAction();
            action.EndAction();
        }

        Assert.Equal(uses, action.useCount);
        Assert.Equal(stillValid, action.IsValidUse);
    }

    /// <summary>
    /// Ratio passes for a roll from 1 up to the trigger value, so 30 passes, 31 fails, and 0 fails
    /// because nothing was rolled. The HP checks include their boundary, and a maximum HP of 0
    /// fails both of them, even with thresholds of 0 and 100 that any share would meet.
    /// </summary>
    [Theory]
    // trigger check, trigger value, progress, caster HP, caster max HP, expected
    [InlineData("Ratio", 30, 0, 100, 100, false)]
    [InlineData("Ratio", 30, 30, 100, 100, true)]
    [InlineData("Ratio", 30, 31, 100, 100, false)]
    [InlineData("HPLess", 50, 0, 50, 100, true)]
    [InlineData("HPLess", 50, 0, 51, 100, false)]
    [InlineData("HPMore", 50, 0, 50, 100, true)]
    [InlineData("HPMore", 50, 0, 49, 100, false)]
    [InlineData("HPMore", 0, 0, 0, 0, false)]
    [InlineData("HPLess", 100, 0, 0, 0, false)]
    [InlineData("None", 0, 0, 100, 100, true)]
    [InlineData("AttackCount", 2, 1, 100, 100, false)]
    [InlineData("AttackCount", 2, 2, 100, 100, true)]
    public void Trigger_checks_follow_progress_or_the_casters_hp_share(string check, float value, int progress, int hp, int maxHp, bool expected)
    {
        var caster = new FakeCaster { Hp = hp, MaxHp = maxHp };
        var action = Action(caster, "triggerType=Command", $"triggerCheck={check}", $"triggerVal={value}");
        action.ImportState(new JObject { ["progress"] = progress });

        Assert.Equal(expected, action.IsOnTrigger);
    }

    [Fact]
    public void Ratio_roll_sets_progress_between_1_and_100_and_only_for_ratio_skills()
    {
        var ratio = Action(new FakeCaster(), "triggerCheck=Ratio", "triggerVal=30");
        var counted = Action(new FakeCaster(), "triggerCheck=HitCount", "triggerVal=3");
        // The roll is random, so it is repeated to give an out-of-range value a chance to show; a
        // 0 would read as no roll.
        for (var i = 0; i < 200; i++)
        {
            ratio.TriggerRatioCheck();
            Assert.InRange(ratio.progress, 1f, 100f);
        }

        counted.TriggerRatioCheck();
        Assert.Equal(0f, counted.progress);
    }

    [Fact]
    public void Caster_events_advance_the_counter_of_their_own_trigger_check_only()
    {
        var attacks = Action(new FakeCaster(), "triggerCheck=AttackCount", "triggerVal=2");
        var hits = Action(new FakeCaster(), "triggerCheck=HitCount", "triggerVal=2");
        var basic = Action(new FakeCaster());
        basic.skillType = SkillTypes.BasicSkill;
        var other = Action(new FakeCaster());
        var changes = 0;
        // Three changes are expected on this action: the basic skill's start, the caster's death
        // and its hiding. The active skill's start and the hit must raise none.
        attacks.OnChangeProgress += _ => changes++;

        foreach (var action in new[] { attacks, hits })
        {
            action.Caster_OnActionStart(basic);
            action.Caster_OnActionStart(other);
            action.Caster_OnHit(null!, 10m);
        }

        Assert.Equal(1f, attacks.progress);
        Assert.Equal(1f, hits.progress);
        // Progress stands at 1 of 2 here, so it is the death that makes the trigger fire; hiding
        // then clears the progress.
        attacks.Caster_OnDie(null!);
        Assert.True(attacks.IsOnTrigger);
        attacks.Caster_OnHide(null!);
        Assert.Equal(0f, attacks.progress);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Export_writes_remaining_cooldowns_and_truncated_progress_in_order_and_import_restores_them()
    {
        var action = Action(new FakeCaster(), "cooldownTurns=3", "cooldownWave=1", "triggerCheck=HitCount", "triggerVal=9");
        action.StartAction();
        action.EndAction();
        // Separates truncation from rounding: the export must hold 2, not 3.
        action.progress = 2.9f;

        var state = action.ExportState();

        Assert.Equal(new[] { "skillId", "useCount", "cooldownTurns", "cooldownWave", "progress" }, state.Properties().Select(p => p.Name));
        Assert.Equal(2001, (int)state["skillId"]!);
        Assert.Equal(1, (int)state["useCount"]!);
        Assert.Equal(3, (int)state["cooldownTurns"]!);
        Assert.Equal(1, (int)state["cooldownWave"]!);
        Assert.Equal(2, (int)state["progress"]!);

        var restored = Action(new FakeCaster(), "cooldownTurns=3", "cooldownWave=1", "triggerCheck=HitCount", "triggerVal=9");
        restored.ImportState(state);
        // The exported texts are compared because the restored progress is 2 while the first
        // action still holds 2.9.
        Assert.Equal(state.ToString(), restored.ExportState().ToString());
    }

    [Fact]
    public void Import_reads_missing_or_unreadable_members_as_zero_and_ignores_a_missing_state()
    {
        var action = Action(new FakeCaster(), "cooldownTurns=4");
        action.ImportState(null);
        // Still the starting wait of 4 less one, so a null state changes nothing.
        Assert.Equal(3, action.cooldownLeftTurns);

        // Covers three cases at once: text that is no number, an explicit null, and a wave
        // cooldown that is absent.
        action.ImportState(new JObject { ["useCount"] = "many", ["cooldownTurns"] = JValue.CreateNull() });
        Assert.Equal(0, action.useCount);
        Assert.Equal(0, action.cooldownLeftTurns);
        Assert.Equal(0, action.cooldownLeftWave);
    }

    [Fact]
    public void An_action_whose_caster_was_replaced_is_not_available()
    {
        var caster = new FakeCaster { uuid = "a" };
        var action = Action(caster);
        Assert.True(action.IsAvailable);
        // The caster object stays the same and only its uuid changes, so availability cannot rest
        // on the object reference alone.
        caster.uuid = "b";
        Assert.False(action.IsAvailable);
    }
}
