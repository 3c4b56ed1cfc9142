namespace tovask
{
    /// <summary>
    /// The arithmetic of one attack hit before it meets the shield: stat scaling, boss and normal-enemy adjustments,
    /// fixed and percentage attacks, the shield bonus and the damage factors. Pure: the caller hands in the run's scrap.
    /// </summary>
    internal static class HitFormula
    {
        internal readonly record struct AttackParts(decimal Attack, decimal Pierce, bool IsPierce);

        /// <summary>
        /// Scales a base by the boss bonus against the target's boss resist for a boss attacker, else by the target's
        /// normal-enemy resist alone (plain values, not totals).
        /// </summary>
        internal static decimal AdjustForEnemyType(decimal baseValue, IStageStatus source, IStageStatus target, bool bossAttacker)
        {
            var bonus = bossAttacker ? source.GetStatus(StatusItem.BossDamageBonus) : 0m;
            var resist = target.GetStatus(bossAttacker ? StatusItem.BossDamageResist : StatusItem.NormalEnemyDamageResist);
            return baseValue * (1m + (bonus - resist) * 0.01m);
        }

        /// <summary>The scrap currency of a battle's run (its player inventory); 0 without a run.</summary>
        internal static decimal HeldScrap(IBattleContext context) => context.Run?.PlayerInventory.StageCurrency ?? 0;

        /// <summary>Whether the attacker's unit is a boss (by its character view's enemy type).</summary>
        internal static bool IsBossAttacker(IActionOwner attacker) => attacker.Primary?.stageCharacter?.characterVM?.enemyType == EnemyType.Boss;

        /// <param name="source">Whose stats scale the hit (the context's override, else the attacker).</param>
        /// <param name="bossAttacker">Whether the attacker is a boss (<see cref="IsBossAttacker"/>).</param>
        /// <param name="heldScrap">The run's scrap currency, which a currency bonus adds to the attack part.</param>
        internal static AttackParts ComputeAttack(IStageStatus source, IActionOwner attacker, bool bossAttacker, IStageStatus target, SkillAction action, ActionContext spec, decimal heldScrap)
        {
            var baseValue = AdjustForEnemyType(source.GetTotalStatus(action.baseStatus), source, target, bossAttacker);
            var power = action.GetPower(1) * 0.01m;
            var attack = spec.atkMul > 0m ? power * spec.atkMul : 0m;
            if (spec.atkCurrencyBonus > 0m)
            {
                attack += heldScrap * spec.atkCurrencyBonus;
            }

            var pierce = spec.pierceAtkMul > 0m ? power * spec.pierceAtkMul : 0m;
            switch (action.attribute.actionSubType)
            {
                case 3:
                    break;
                case 2:
                    var hp = target.GetStatus(StatusItem.currentHp);
                    attack *= hp;
                    pierce *= hp;
                    break;
                default:
                    attack = attack > 0m ? Math.Max(1m, Math.Floor(baseValue * attack)) : 0m;
                    pierce = pierce > 0m ? Math.Max(1m, Math.Floor(baseValue * pierce)) : 0m;
                    break;
            }

            if (spec.atkShieldBonus > 0m)
            {
                attack += Math.Floor(attacker.GetStatus(StatusItem.shield) * spec.atkShieldBonus);
            }

            var isPierce = action.CalcSkillStatus(SkillStatusItem.penetration, 1) > 0f;
            if (attack > 0m)
            {
                attack = StatusExtention.ApplyDamageFactor(source, attack, isPierce);
            }

            if (pierce > 0m)
            {
                pierce = StatusExtention.ApplyDamageFactor(source, pierce, true);
            }

            return new AttackParts(attack, pierce, isPierce);
        }
    }
}
