using System.Globalization;

namespace tovask
{
    /// <summary>
    /// The battle screen's default line for an action: for every skill action in order the value it is expected to
    /// produce against its expected target (damage after boss bonus, resistances and damage factors, healing, shield,
    /// stolen scrap), each positive value written once per hit, joined with " + ". A fixed attack (action subtype 3)
    /// shows its power as the fixed amount it deals. Stateless; main thread.
    /// </summary>
    public class DefaultIntentFormatter : IIntentActionFormatter
    {
        public const string Separator = " + ";

        private readonly SlotBattleInfo? _battle;
        private readonly bool _hasBattle;

        /// <summary>A formatter that finds the expected targets in the stage manager's current battle.</summary>
        public DefaultIntentFormatter()
        {
        }

        /// <summary>A formatter that finds the expected targets in <paramref name="battle"/> (none: no targets).</summary>
        public DefaultIntentFormatter(SlotBattleInfo? battle)
        {
            _battle = battle;
            _hasBattle = true;
        }

        public string GetActionText(IStageStatus? caster, BattleAction? action)
        {
            var actions = action?.skill?.skillActions;
            if (caster == null || action == null || actions == null)
            {
                return string.Empty;
            }

            var values = new List<string>();
            foreach (var skillAction in actions)
            {
                if (skillAction == null)
                {
                    continue;
                }

                AddValueTexts(values, CalculateExpectedValue(caster, action, skillAction), GetDisplayHitCount(skillAction));
            }

            return values.Count == 0 ? string.Empty : string.Join(Separator, values);
        }

        public decimal CalculateExpectedValue(IStageStatus caster, BattleAction action, SkillAction skillAction)
        {
            var target = ResolvePrimaryTarget(caster, skillAction);
            return skillAction.actionType switch
            {
                ActionType.Attack => CalculateExpectedAttack(caster, target, action, skillAction),
                ActionType.Recovery => CalculateExpectedRecovery(caster, target, action, skillAction),
                ActionType.AddShield => CalculateExpectedShield(caster, action, skillAction),
                ActionType.StealCurrency => FloorNonNegative(skillAction.GetPower(action.Level)),
                _ => 0m,
            };
        }

        public decimal CalculateExpectedAttack(IStageStatus caster, IStageStatus? target, BattleAction action, SkillAction skillAction)
        {
            var power = skillAction.GetPower(action.Level);
            var ratio = power * 0.01m;
            if (ratio <= 0m)
            {
                return 0m;
            }

            decimal baseValue;
            switch (skillAction.attribute?.actionSubType ?? 0)
            {
                case 3:
                    // A fixed attack deals its power as it is, not a ratio of a stat.
                    baseValue = power;
                    break;
                case 2:
                    baseValue = target == null ? 0m : target.GetStatus(StatusItem.currentHp) * ratio;
                    break;
                default:
                    baseValue = FloorDamageAtLeastOne(ApplyDamageAdjust(caster.GetTotalStatus(skillAction.baseStatus), caster, target) * ratio);
                    break;
            }

            var pierce = skillAction.CalcSkillStatus(SkillStatusItem.penetration, action.Level) > 0f;
            return FloorNonNegative(StatusExtention.ApplyDamageFactor(caster, baseValue, pierce));
        }

        public decimal CalculateExpectedRecovery(IStageStatus caster, IStageStatus? target, BattleAction action, SkillAction skillAction)
        {
            var ratio = skillAction.GetPower(action.Level) * 0.01m;
            if (ratio <= 0m)
            {
                return 0m;
            }

            if ((skillAction.attribute?.actionSubType ?? 0) == 2)
            {
                return FloorNonNegative((target ?? caster).GetStatus(StatusItem.currentHp) * ratio);
            }

            return FloorNonNegative(caster.GetTotalStatus(skillAction.baseStatus) * ratio);
        }

        public decimal CalculateExpectedShield(IStageStatus caster, BattleAction action, SkillAction skillAction)
        {
            var ratio = skillAction.GetPower(action.Level) * 0.01m;
            return ratio > 0m ? FloorNonNegative(caster.GetTotalStatus(skillAction.baseStatus) * ratio) : 0m;
        }

        /// <summary>The unit the step is expected to hit: by its target group, seen from the caster's camp.</summary>
        public IStageStatus? ResolvePrimaryTarget(IStageStatus caster, SkillAction? skillAction)
        {
            if (caster is not StageCharacter character || skillAction?.targetInfo == null)
            {
                return null;
            }

            var battle = _hasBattle ? _battle : StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;
            if (battle == null)
            {
                return null;
            }

            var enemyCaster = character.side == CampType.Enemy;
            return skillAction.targetInfo.targetGroup switch
            {
                TargetGroup.Ally => enemyCaster ? battle.Enemy : battle.Player,
                TargetGroup.Enemy or TargetGroup.All => enemyCaster ? battle.Player : battle.Enemy,
                TargetGroup.Self => character,
                _ => null,
            };
        }

        /// <summary>Damage after the boss bonus against the boss resistance, or the normal-enemy resistance.</summary>
        public static decimal ApplyDamageAdjust(decimal baseDamage, IStageStatus? caster, IStageStatus? target)
        {
            if (baseDamage <= 0m || caster == null || target == null)
            {
                return baseDamage;
            }

            var boss = caster is StageCharacter { characterVM.enemyType: EnemyType.Boss };
            var bonus = boss ? caster.GetStatus(StatusItem.BossDamageBonus) : 0m;
            var resist = target.GetStatus(boss ? StatusItem.BossDamageResist : StatusItem.NormalEnemyDamageResist);
            return baseDamage * (1m + (bonus - resist) * 0.01m);
        }

        public static int GetDisplayHitCount(SkillAction? skillAction) => skillAction != null && skillAction.hitCount > 0 ? skillAction.hitCount : 1;

        public static void AddValueTexts(List<string>? values, decimal value, int count)
        {
            if (values == null || value <= 0m)
            {
                return;
            }

            var text = FormatValue(value);
            for (var i = 0; i < Math.Max(1, count); i++)
            {
                values.Add(text);
            }
        }

        public static decimal FloorNonNegative(decimal value) => value > 0m ? Math.Floor(value) : 0m;

        public static decimal FloorDamageAtLeastOne(decimal value) => value <= 0m ? 0m : Math.Max(1m, Math.Floor(value));

        /// <summary>The value rounded down, digits grouped by thousands.</summary>
        public static string FormatValue(decimal value) => Math.Floor(value).ToString("#,0", CultureInfo.InvariantCulture);
    }
}
