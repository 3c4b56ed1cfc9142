/*
 * Checks the arithmetic behind a reel action on plain stat bags, without a scene or a running
 * battle. The rolls are passed in as arguments, so each result is fixed and can be worked out by
 * hand. Power stats are percentages, so 100 stands for a multiplier of 1. The first tests cover
 * the single formulas of SlotSettlementHelper; the later ones cover ComposeActionContext, which
 * joins them into one action, the comparison of two contexts, and the reroll counters.
 */
namespace tovask.Tests.Game.Slot;

/// <summary>The numbers of a reel action: powers, whole amounts, the burst multiplier, the scrap reward and rerolls.</summary>
public sealed class ReelActionNumberTests
{
    private static StatValue Stats(params (StatusItem item, decimal value)[] entries)
    {
        var stats = new StatValue();
        foreach (var (item, value) in entries)
        {
            stats.SetStatus(item, value);
        }

        return stats;
    }

    /// <summary>
    /// The roll picks a point between base plus min and base plus max, then the factor scales it.
    /// First row: the ends are 80 and 130, roll 0.5 gives 105, and a factor of 10 makes it 1.155.
    /// Rolls outside 0 to 1 are clamped, so 7 acts as 1 and -3 as 0. A negative result becomes 0,
    /// as in the last row, where 10 - 20 would give -10.
    /// </summary>
    [Theory]
    [InlineData(100, -20, 30, 10, 0.5, 1.155)]
    [InlineData(100, -20, 30, 0, 0, 0.8)]
    [InlineData(100, -20, 30, 0, 1, 1.3)]
    [InlineData(100, -20, 30, 0, 7, 1.3)]
    [InlineData(100, -20, 30, 0, -3, 0.8)]
    [InlineData(100, 10, 10, 0, 0.9, 1.1)]
    [InlineData(0, 0, 0, 50, 0.5, 0)]
    [InlineData(10, -30, -10, 0, 0.5, 0)]
    public void Power_is_placed_between_its_offsets_by_the_roll_and_scaled_by_its_factor(int b, int min, int max, int factor, double roll, double expected)
    {
        var stats = Stats((StatusItem.atkMul, b), (StatusItem.atkMul_min, min), (StatusItem.atkMul_max, max), (StatusItem.atkMul_factor, factor));

        var power = SlotSettlementHelper.CalculateBasePower(stats, StatusItem.atkMul, StatusItem.atkMul_min, StatusItem.atkMul_max, StatusItem.atkMul_factor, (decimal)roll);

        Assert.Equal((decimal)expected, power);
    }

    /// <summary>
    /// Both ends count and have the same share of the roll. From 2 to 5 there are four values, so
    /// roll 0.5 gives 2 + 2 = 4, and roll 1 stays at 5. In the fourth row 2.7 and 2.9 are both cut
    /// to 2 before the factor of 50 makes 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3, 0, 0.5, 4)]
    [InlineData(2, 0, 3, 0, 0, 2)]
    [InlineData(2, 0, 3, 0, 1, 5)]
    [InlineData(2.7, 0, 0.2, 50, 0.9, 3)]
    [InlineData(2, 0, 0, 50, 0.5, 3)]
    [InlineData(0, -1, 0, 0, 0.5, 0)]
    public void A_whole_amount_is_drawn_uniformly_between_its_truncated_ends(double b, int min, double max, int factor, double roll, int expected)
    {
        var stats = Stats((StatusItem.addCurrency, (decimal)b), (StatusItem.addCurrency_min, min), (StatusItem.addCurrency_max, (decimal)max), (StatusItem.addCurrency_factor, factor));

        var amount = SlotSettlementHelper.CalculateBaseAdd(stats, StatusItem.addCurrency, StatusItem.addCurrency_min, StatusItem.addCurrency_max, StatusItem.addCurrency_factor, (decimal)roll);

        Assert.Equal(expected, amount);
    }

    /// <summary>
    /// A full burst doubles the plain burst's multiplier. Crit damage of 0 counts as 100, hence 1
    /// and 2 in the last two rows, and without a burst the stat has no effect.
    /// </summary>
    [Theory]
    [InlineData(150, ActionBurstKind.Burst, 1.5)]
    [InlineData(150, ActionBurstKind.FullBurst, 3)]
    [InlineData(150, ActionBurstKind.None, 1)]
    [InlineData(0, ActionBurstKind.Burst, 1)]
    [InlineData(0, ActionBurstKind.FullBurst, 2)]
    public void The_burst_multiplier_follows_crit_damage(int critDamage, ActionBurstKind kind, double expected)
    {
        Assert.Equal((decimal)expected, SlotSettlementHelper.GetTriggerMultiplier(kind, Stats((StatusItem.critDamage, critDamage))));
    }

    /// <summary>
    /// The bonus is added after the multiplier and before the factor: 4 × 1.5 + 2 = 8, and 25
    /// percent more is 10. With a roll of 60 against a chance of 50 the bonus is missed, and 6 ×
    /// 1.25 = 7.5 is cut to 7. A bonus of 0 is not reported as triggered even at a chance of 100.
    /// </summary>
    [Theory]
    [InlineData(4, 1.5, 2, 50, 10, 25, true, 10)]
    [InlineData(4, 1.5, 2, 50, 60, 25, false, 7)]
    [InlineData(4, 1, 0, 100, 0, 0, false, 4)]
    [InlineData(0, 2, 0, 0, 0, 0, false, 0)]
    public void The_scrap_reward_adds_the_bonus_when_its_chance_beats_the_roll(int baseAmount, double m, int bonus, int chance, int bonusRoll, int factor, bool triggered, int expected)
    {
        var stats = Stats((StatusItem.addCurrency, baseAmount), (StatusItem.currencyObtainAdjActiveAmount, bonus),
            (StatusItem.currencyObtainAdjActiveChance, chance), (StatusItem.addCurrency_factor, factor));

        var reward = SlotSettlementHelper.CalculateCurrencyReward(stats, (decimal)m, 0.5m, bonusRoll, out var bonusTriggered);

        Assert.Equal((expected, triggered), (reward, bonusTriggered));
    }

    /// <summary>
    /// The stats used with this plan have no min or max offsets, so the rolls of 0.5 do not move
    /// the powers, and no bonus chance is set either.
    /// </summary>
    private static SlotMachineController.PlayerActionIntent Plan(bool isDouble = false) =>
        new() { AttackRoll = 0.5m, PierceRoll = 0.5m, ShieldRoll = 0.5m, RecoveryRoll = 0.5m, CurrencyRoll = 0.5m, CurrencyBonusRoll = 99, IsDoubleAction = isDouble };

    [Fact]
    public void A_burst_member_uses_the_success_multipliers_and_the_trigger_multiplier_scales_all_four_powers()
    {
        // The attack success multiplier also applies to pierce: 0.5 × 1.2 = 0.6. Recovery has no
        // burst multiplier and stays at 1. The fail multiplier for shields is left unset, and the
        // loner's shield of 1 shows that unset means unchanged, not zero.
        var stats = Stats((StatusItem.atkMul, 100), (StatusItem.pierceMul, 50), (StatusItem.shieldMul, 100), (StatusItem.recovery, 100),
            (StatusItem.burstSuccessAtkMul, 120), (StatusItem.burstFailAtkMul, 80), (StatusItem.burstSuccessShieldMul, 150), (StatusItem.addCurrency, 2));

        var member = SlotMachineController.ComposeActionContext(stats, Plan(), 1m, burstSuccess: true, null);
        var trigger = SlotMachineController.ComposeActionContext(stats, Plan(), 2m, burstSuccess: true, null);
        var loner = SlotMachineController.ComposeActionContext(stats, Plan(), 1m, burstSuccess: false, null);

        Assert.Equal((1.2m, 0.6m, 1.5m, 1m), (member.atkMul, member.pierceAtkMul, member.shieldMul, member.recoveryMul));
        Assert.Equal((2.4m, 1.2m, 3m, 2m, 4m), (trigger.atkMul, trigger.pierceAtkMul, trigger.shieldMul, trigger.recoveryMul, trigger.currencyReward));
        Assert.Equal((0.8m, 1m), (loner.atkMul, loner.shieldMul));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_symbol_without_power_stats_still_acts_once_or_twice(bool isDouble, int hits)
    {
        var ctx = SlotMachineController.ComposeActionContext(new StatValue(), Plan(isDouble), 1m, burstSuccess: false, null);

        Assert.Equal((0m, 0m, 0m, 0m, hits), (ctx.atkMul, ctx.pierceAtkMul, ctx.shieldMul, ctx.recoveryMul, ctx.hitCnt));
    }

    [Fact]
    public void Only_visible_numbers_count_as_a_context_change()
    {
        var before = ActionContext.Default();
        // These copies rely on ActionContext being a value type. If it were a class, setting
        // currencyReward would change before as well, and the last assertion could not hold.
        var sameNumbers = before;
        sameNumbers.overrideStat = new StatValue();
        sameNumbers.hasCurrencyReward = true;
        var moreScrap = before;
        moreScrap.currencyReward = 1m;

        Assert.False(SlotSettlementHelper.HasActionContextChanged(before, sameNumbers));
        Assert.True(SlotSettlementHelper.HasActionContextChanged(before, moreScrap));
    }

    /// <summary>
    /// A limit of 0 does not mean no rerolls: normal ones then stop at 10 and special ones at 1.
    /// With both chances at 100 each kind runs up to its own limit, as in the row with 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, 0, 10, 0)]
    [InlineData(100, 3, 0, 0, 3, 0)]
    [InlineData(0, 0, 100, 0, 0, 1)]
    [InlineData(0, 0, 100, 3, 0, 3)]
    [InlineData(100, 2, 100, 0, 2, 1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Rerolls_stop_at_their_limits_across_a_chain_of_settlements(int chance, int limit, int specialChance, int specialLimit, int normals, int specials)
    {
        var stats = Stats((StatusItem.rerollChance, chance), (StatusItem.rerollLimit, limit),
            (StatusItem.rerollChance_Special, specialChance), (StatusItem.rerollLimit_Special, specialLimit));
        int countNormal = 0, countSpecial = 0;

        var guard = 0;
        // The two counters are passed by reference and carry over from one call to the next, which
        // is what lets the limits end the loop. The fixed rolls of 50 pass a chance of 100 and
        // miss a chance of 0. The guard ends the loop if a limit stops working, so the test then
        // fails on the counts and does not hang.
        while (SlotMachineController.TryTakeReroll(stats, ref countNormal, ref countSpecial, 50, () => 50) && guard++ < 100)
        {
        }

        Assert.Equal((normals, specials), (countNormal, countSpecial));
    }
}
