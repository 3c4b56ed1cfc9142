/*
 * Checks the figure that a planned action shows before it runs. Most of the work is in one table:
 * each row gives a skill, caster stats and a context, from which a BattleAction and then an intent
 * on a planned target are built and the shown text compared. The other tests cover what lies
 * around that calculation: the boss formula, intents without an action, the fallback to a
 * formatter, the scrap reward, and the display record and symbol helpers. Passing null as the
 * formatter asks for the intent's own text.
 */
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class IntentTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts from the default context and overwrites five fields. The parameter defaults are
    /// neutral, 1 for the multipliers and 0 for the pierce share and shield bonus, so a row names
    /// only what it changes.
    /// </summary>
    private static ActionContext Context(decimal atkMul = 1m, decimal pierceMul = 0m, decimal shieldMul = 1m, decimal recoveryMul = 1m, decimal shieldBonus = 0m)
    {
        var context = ActionContext.Default();
        context.atkMul = atkMul;
        context.pierceAtkMul = pierceMul;
        context.shieldMul = shieldMul;
        context.recoveryMul = recoveryMul;
        context.atkShieldBonus = shieldBonus;
        return context;
    }

    /// <summary>
    /// The attack rows in order: sub type 3 ignores the attack of 999 and gives 200% × 1.5 = 3; no
    /// attack stat still shows 1; 150% of 40 is 60; a normal damage factor of 50 lifts 40 to 60; a
    /// pierce share of 0.5 adds to the multiplier of 1, so 40 × 1.5 = 60; a resist of 25 cuts 100
    /// to 75. In the last row the shield stat is 0, so the shield bonus of 0.5 adds nothing to 10.
    /// </summary>
    public static IEnumerable<object[]> ExpectedValues() => new[]
    {
        // symbol, skill cells, caster stats, context, target resists, expected text
        new object[] { SymbolType.Atk, new[] { "actionType=Attack", "actionSubType=3", "skillPower=200" }, new[] { (StatusItem.atk, 999m) }, Context(atkMul: 1.5m), false, "3" },
        new object[] { SymbolType.Atk, new[] { "actionType=Attack", "skillPower=100" }, Array.Empty<(StatusItem, decimal)>(), Context(), false, "1" },
        new object[] { SymbolType.Atk, new[] { "actionType=Attack", "skillPower=150" }, new[] { (StatusItem.atk, 40m) }, Context(), false, "60" },
        new object[] { SymbolType.Atk, new[] { "actionType=Attack", "skillPower=100" }, new[] { (StatusItem.atk, 40m), (StatusItem.normalDamageFactor, 50m) }, Context(), false, "60" },
        new object[] { SymbolType.PierceAtk, new[] { "actionType=Attack", "skillPower=100" }, new[] { (StatusItem.atk, 40m) }, Context(atkMul: 1m, pierceMul: 0.5m), false, "60" },
        new object[] { SymbolType.Atk, new[] { "actionType=Attack", "skillPower=100" }, new[] { (StatusItem.atk, 100m) }, Context(), true, "75" },
        new object[] { SymbolType.Atk, new[] { "actionType=Attack", "actionSubType=2", "skillPower=10" }, Array.Empty<(StatusItem, decimal)>(), Context(), false, "20" },
        new object[] { SymbolType.Def, new[] { "actionType=AddShield", "skillPower=35", "baseStatus=atk" }, new[] { (StatusItem.atk, 40m) }, Context(shieldMul: 2m), false, "28" },
        new object[] { SymbolType.Heal, new[] { "actionType=Recovery", "skillPower=10", "baseStatus=atk" }, new[] { (StatusItem.atk, 5m) }, Context(), false, "0" },
        new object[] { SymbolType.Heal, new[] { "actionType=Recovery", "actionSubType=2", "skillPower=10", "targetGroup=Self" }, Array.Empty<(StatusItem, decimal)>(), Context(recoveryMul: 1.5m), false, "30" },
        new object[] { SymbolType.Drain, new[] { "actionType=Attack", "skillPower=100" }, new[] { (StatusItem.atk, 10m), (StatusItem.shield, 0m) }, Context(shieldBonus: 0.5m), false, "10" },
    };

    /// <summary>
    /// Sub type 2 reads the planned target's 200 HP: the attack shows 10% of it, 20, and the heal
    /// 20 × 1.5 = 30, though its target group is Self; the caster's 100 HP would give 15. The
    /// shield row is 35% of 40, doubled to 28. A heal of 10% of 5 is 0.5 and shows as 0, since
    /// fractions are dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExpectedValues))]
    public async Task Expected_values_follow_the_hit_formulas_against_the_planned_target(
        SymbolType symbol, string[] cells, (StatusItem, decimal)[] casterStats, ActionContext context, bool targetResists, string expected)
    {
        // The caster's 100 HP differs from the target's 200 on purpose of the rows that depend on
        // HP: a figure taken from the wrong unit comes out halved.
        var caster = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, stats: casterStats.Append((StatusItem.hp, 100m)).ToArray());
        var target = await BattleFixture.SpawnUnit(CampType.Player, 200m, stats: targetResists ? new[] { (StatusItem.NormalEnemyDamageResist, 25m) } : Array.Empty<(StatusItem, decimal)>());
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(5001, cells));
        var intent = ActionExecutionIntent.FromAction(action, context, symbol, null, target, ActionBurstKind.None, 1m);

        Assert.Equal(expected, intent.GetExpectedActionText(null));
        // A plain figure is shown without an effect name, whichever symbol the row uses.
        Assert.Equal(EffectIntentDisplayMode.ValueOnly, ActionIntentUtility.GetExpectedActionDisplay(intent, null).Mode);
    }

    /// <summary>
    /// The target's resist is subtracted from the boss bonus before the base is scaled: 100 × (1 +
    /// 0.20 − 0.05) = 115. Applying the two one after the other, 1.20 × 0.95, would give 114.
    /// </summary>
    [Fact]
    public async Task A_boss_attacker_scales_the_base_by_its_bonus_against_the_targets_boss_resist()
    {
        var boss = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, enemyType: EnemyType.Boss, stats: new[] { (StatusItem.atk, 100m), (StatusItem.BossDamageBonus, 20m) });
        var target = await BattleFixture.SpawnUnit(CampType.Player, 500m, stats: new[] { (StatusItem.BossDamageResist, 5m) });
        var action = new BattleAction(boss, SkillTypes.BasicSkill, BattleFixture.Skill(5002, "actionType=Attack", "skillPower=100"));
        var intent = new EnemyIntent { Action = action, Owner = boss.stageCharacter, Target = target, SymbolType = SymbolType.Atk };

        Assert.True(ActionIntentUtility.TryGetExpectedActionValue(intent, out var total));
        Assert.Equal(115m, total);
    }

    /// <summary>
    /// An intent may exist before it has an action. Callers then get the Hidden mode and an empty
    /// string, not an exception or null.
    /// </summary>
    [Fact]
    public void An_intent_without_an_action_is_hidden_and_displays_nothing()
    {
        var intent = new EnemyIntent();
        var display = ActionIntentUtility.GetExpectedActionDisplay(intent, null);

        Assert.Equal(EffectIntentDisplayMode.Hidden, display.Mode);
        Assert.Equal(string.Empty, intent.GetExpectedActionText(null));
    }

    /// <summary>
    /// The skill attacks but the intent carries the Heal symbol, so there is no single value to
    /// show and TryGetExpectedActionValue returns false. The text then comes from the formatter;
    /// with none given it lists one term per hit, here two of 100% of 40.
    /// </summary>
    [Fact]
    public async Task A_skill_action_of_another_symbol_type_falls_back_to_the_formatter()
    {
        var caster = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, stats: new[] { (StatusItem.atk, 40m) });
        var target = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(5003, "actionType=Attack", "skillPower=100", "hitCount=2"));
        var intent = new EnemyIntent { Action = action, Owner = caster.stageCharacter, Target = target, SymbolType = SymbolType.Heal };

        Assert.False(ActionIntentUtility.TryGetExpectedActionValue(intent, out _));
        Assert.Equal("40 + 40", intent.GetExpectedActionText(null));
        Assert.Equal("x", intent.GetExpectedActionText(new FixedFormatter("x")));
    }

    /// <summary>
    /// The figure comes from the context's currencyReward, 7.9 cut to 7, and not from the skill,
    /// which only adds a shield. No target is needed, so a fake caster will do and nothing is
    /// spawned.
    /// </summary>
    [Fact]
    public void Scrap_intents_without_a_theft_action_show_the_floored_reward()
    {
        var action = new BattleAction(new FakeCaster(), SkillTypes.ActiveSkill, BattleFixture.Skill(5004, "actionType=AddShield"));
        var context = ActionContext.Default();
        context.currencyReward = 7.9m;
        var intent = ActionExecutionIntent.FromAction(action, context, SymbolType.Grivel, null, null, ActionBurstKind.None, 1m);

        Assert.Equal("7", intent.GetExpectedActionText(null));
    }

    /// <summary>
    /// Each record is built with both texts; the mode decides which survive, and the others read as
    /// empty. The last two arguments of a row are the texts expected to remain.
    /// </summary>
    [Theory]
    [InlineData(EffectIntentDisplayMode.ValueOnly, "", "12")]
    [InlineData(EffectIntentDisplayMode.NameOnly, "Might", "")]
    [InlineData(EffectIntentDisplayMode.NameAndValue, "Might", "12")]
    [InlineData(EffectIntentDisplayMode.Hidden, "", "")]
    public void Display_records_keep_only_the_texts_their_mode_shows_and_compare_by_value(EffectIntentDisplayMode mode, string name, string value)
    {
        var display = new ActionIntentDisplayData(mode, "Might", "12");
        var same = new ActionIntentDisplayData(mode, "Might", "12");

        Assert.Equal(name, display.NameText);
        Assert.Equal(value, display.ValueText);
        // The cast selects the object overload of Equals, which has to agree with GetHashCode for
        // the record to work as a key.
        Assert.True(display.Equals((object)same));
        Assert.Equal(display.GetHashCode(), same.GetHashCode());
        // Picks a mode that surely differs from the row's own: ValueOnly for the Hidden row,
        // Hidden for the rest.
        Assert.NotEqual(display, new ActionIntentDisplayData(mode == EffectIntentDisplayMode.Hidden ? EffectIntentDisplayMode.ValueOnly : EffectIntentDisplayMode.Hidden, "Might", "12"));
    }

    /// <summary>
    /// None is dropped and the second Def is skipped, so Def stays ahead of Atk as first seen. A
    /// null list gives an empty copy. Drain counts as an attack symbol beside Atk and PierceAtk,
    /// Heal does not.
    /// </summary>
    [Fact]
    public void Symbol_type_copies_keep_first_seen_order_without_none_or_repeats()
    {
        Assert.Equal(new[] { SymbolType.Def, SymbolType.Atk }, ActionIntentUtility.CopySymbolTypes(new[] { SymbolType.None, SymbolType.Def, SymbolType.Atk, SymbolType.Def }));
        Assert.Empty(ActionIntentUtility.CopySymbolTypes(null));
        Assert.Equal(new[] { true, true, true, false }, new[] { SymbolType.Atk, SymbolType.PierceAtk, SymbolType.Drain, SymbolType.Heal }.Select(ActionIntentUtility.IsAttackSymbolType));
    }

    /// <summary>
    /// Ignores both arguments and returns its fixed text, so seeing that text proves that the
    /// intent asked the formatter.
    /// </summary>
    private sealed class FixedFormatter(string text) : IIntentActionFormatter
    {
        public string GetActionText(IStageStatus? caster, BattleAction? action) => text;
    }
}
