/*
 * Checks the text an enemy's intent shows for its coming action: damage per hit, shield, stolen
 * currency, or nothing. Battle spawns a caster and a target and puts them into a SlotBattleInfo,
 * Text runs a formatter on one skill, and each test compares the result with a literal or computed
 * string. The last test also covers text reuse, by asking for the same lines and integers over
 * several rounds and then counting allocated bytes.
 */
using tovask.Engine.Hosting;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

[Collection("Global")]
public sealed class IntentFormatterTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The caster is spawned with 100 and stands on the enemy side, the target with targetHp on the
    /// player side. Both go into the battle, because the formatter takes the target from there and
    /// is given the caster separately.
    /// </summary>
    private static async Task<(CharacterObject Caster, SlotBattleInfo Battle)> Battle(
        EnemyType casterType, (StatusItem, decimal)[] casterStats, decimal targetHp, (StatusItem, decimal)[] targetStats)
    {
        var caster = await BattleFixture.SpawnUnit(CampType.Enemy, 100m, enemyType: casterType, stats: casterStats);
        var target = await BattleFixture.SpawnUnit(CampType.Player, targetHp, stats: targetStats);
        var battle = new SlotBattleInfo { Player = target.stageCharacter, Enemy = caster.stageCharacter };
        return (caster, battle);
    }

    /// <summary>
    /// Each call makes a new formatter, so a line reused between two calls cannot be held by the
    /// formatter instance itself.
    /// </summary>
    private static string Text(CharacterObject caster, SlotBattleInfo battle, SkillData skill) =>
        new DefaultIntentFormatter(battle).GetActionText(caster.stageCharacter, new BattleAction(caster, SkillTypes.ActiveSkill, skill));

    /// <summary>
    /// Bonus and resist percentages are added before they are applied: the boss row gives 200 ×
    /// 150% = 300, then 300 × (100 + 20 - 5)% = 345. A resist of 150% leaves no text at all, not
    /// the least damage of 1. Subtype 2 takes a share of the target's HP, 10% of 830 = 83, and
    /// needs no atk. Several rows of one skill id are joined in order, so two hits of 50 and a
    /// shield of 60% of 50 give "50 + 50 + 30". A hit count of 0 still writes one hit, and a buff
    /// writes nothing.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // caster type, caster stats, target HP, target stats, skill rows (header first), expected
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 200m) }, 500m, new[] { (StatusItem.NormalEnemyDamageResist, 10m) },
            new[] { "id\tactionType\tskillPower\thitCount", "6001\tAttack\t150\t3" }, "270 + 270 + 270" },
        new object[] { EnemyType.Boss, new[] { (StatusItem.atk, 200m), (StatusItem.BossDamageBonus, 20m) }, 500m, new[] { (StatusItem.BossDamageResist, 5m) },
            new[] { "id\tactionType\tskillPower\thitCount", "6002\tAttack\t150\t1" }, "345" },
        // 1 × 0.3 = 0.3 rounds up to the least damage of 1.
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 1m) }, 500m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tskillPower", "6003\tAttack\t30" }, "1" },
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 200m) }, 500m, new[] { (StatusItem.NormalEnemyDamageResist, 150m) },
            new[] { "id\tactionType\tskillPower", "6004\tAttack\t100" }, "" },
        new object[] { EnemyType.Normal, Array.Empty<(StatusItem, decimal)>(), 830m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tactionSubType\tskillPower", "6005\tAttack\t2\t10" }, "83" },
        new object[] { EnemyType.Normal, Array.Empty<(StatusItem, decimal)>(), 1234567m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tactionSubType\tskillPower", "6006\tAttack\t2\t100" }, "1,234,567" },
        // A fixed attack deals its power as it is.
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 999m) }, 500m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tactionSubType\tskillPower", "6007\tAttack\t3\t250" }, "250" },
        new object[] { EnemyType.Normal, Array.Empty<(StatusItem, decimal)>(), 500m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tskillPower", "6008\tStealCurrency\t35" }, "35" },
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 50m) }, 500m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tskillPower\thitCount\tbaseStatus", "6009\tAttack\t100\t2\tatk", "6009\tAddShield\t60\t1\tatk" }, "50 + 50 + 30" },
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 40m) }, 500m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tskillPower\thitCount", "6010\tAttack\t100\t0" }, "40" },
        new object[] { EnemyType.Normal, new[] { (StatusItem.atk, 40m) }, 500m, Array.Empty<(StatusItem, decimal)>(),
            new[] { "id\tactionType\tskillPower", "6011\tApplyBuff\t100" }, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_step_is_estimated_against_its_target_and_written_once_per_hit(
        EnemyType casterType, (StatusItem, decimal)[] casterStats, decimal targetHp, (StatusItem, decimal)[] targetStats, string[] skill, string expected)
    {
        var (caster, battle) = await Battle(casterType, casterStats.Append((StatusItem.hp, 100m)).ToArray(), targetHp, targetStats);

        Assert.Equal(expected, Text(caster, battle, BattleFixture.Skill(skill)));
    }

    [Fact]
    public async Task Recovery_of_current_hp_falls_back_to_the_caster_without_a_target()
    {
        var (caster, _) = await Battle(EnemyType.Normal, new[] { (StatusItem.hp, 400m) }, 100m, Array.Empty<(StatusItem, decimal)>());
        // The amount is a share of the current HP, so it is set here: 10% of 400 gives the
        // expected 40.
        caster.stageCharacter!.hp = 400m;
        var skill = BattleFixture.Skill("id\tactionType\tactionSubType\tskillPower\ttargetGroup", "6012\tRecovery\t2\t10\tAlly");

        // The empty SlotBattleInfo holds neither side, which leaves the caster as the one unit
        // whose HP can be read.
        Assert.Equal("40", Text(caster, new SlotBattleInfo(), skill));
    }

    [Fact]
    public async Task Lines_and_integers_written_before_come_back_as_written_anew()
    {
        // More powers and hit counts than lines are kept, asked for in rounds, so kept lines are found, evicted and
        // written again; integers whose slots collide likewise.
        var (caster, battle) = await Battle(EnemyType.Normal, new[] { (StatusItem.hp, 100m) }, 500m, Array.Empty<(StatusItem, decimal)>());
        var skills = new List<(SkillData Skill, string Expected)>();
        for (var i = 0; i < 24; i++)
        {
            // Powers run from 900 to 17,000 in steps of 700 and hit counts cycle through 1, 2 and
            // 3, so no two lines are alike. With i = 1 the line is 1,600 written twice with the
            // separator between.
            var power = 900 + i * 700;
            var hits = 1 + i % 3;
            var one = power.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
            skills.Add((BattleFixture.Skill(6100 + i, "actionType=Attack", "actionSubType=3", "skillPower=" + power, "hitCount=" + hits),
                string.Join(DefaultIntentFormatter.Separator, Enumerable.Repeat(one, hits))));
        }

        for (var round = 0; round < 3; round++)
        {
            // The middle round runs backwards, so lines are asked for in another order than they
            // were written in.
            foreach (var (skill, expected) in round == 1 ? Enumerable.Reverse(skills) : skills)
            {
                Assert.Equal(expected, Text(caster, battle, skill));
            }

            // 5, 37, 69 and 32005 all leave 5 when divided by 32, so they compete for a place. 5.9
            // must come out as 5, and 1234567.89 as 1234567 without the group commas that the
            // damage lines have.
            foreach (var value in new[] { 5m, 37m, 5.9m, -5m, 69m, 5m + 32m * 1000m, 0m, 1234567.89m })
            {
                Assert.Equal(Math.Floor(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture), ActionIntentUtility.FormatInteger(value));
            }
        }

        // The small whole numbers are the counters' kept texts: an intent showing one first in play writes none.
        tovask.UI.NumberAnimator.KeepWholeNumberTexts();
        // The counter covers the current thread alone, and no await stands between the two
        // readings. The kept texts have to be made before the first reading, or their own
        // allocations would be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var v = 0; v < 1000; v += 7)
        {
            _ = ActionIntentUtility.FormatInteger(v + 0.5m);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("994", ActionIntentUtility.FormatInteger(994.5m));
    }
}
