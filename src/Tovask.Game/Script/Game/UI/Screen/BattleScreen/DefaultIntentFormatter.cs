using System.Globalization;

namespace tovask
{
    /// <summary>
    /// The battle screen's default line for an action: for every skill action in order the value it is expected to
    /// produce against its expected target (damage after boss bonus, resistances and damage factors, healing, shield,
    /// stolen scrap), each positive value written once per hit, joined with " + ". A fixed attack (action subtype 3)
    /// shows its power as the fixed amount it deals. Stateless but for the last few lines written, kept by their values;
    /// main thread.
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

            // The positive values with their hit counts; the line of the same values is written once and kept.
            var parts = Parts;
            parts.Clear();
            foreach (var skillAction in actions)
            {
                if (skillAction == null)
                {
                    continue;
                }

                var value = CalculateExpectedValue(caster, action, skillAction);
                if (value > 0m)
                {
                    parts.Add((value, Math.Max(1, GetDisplayHitCount(skillAction))));
                }
            }

            return parts.Count == 0 ? string.Empty : ValueLines.Line(parts);
        }

        // The values of the line being written (main thread, one line at a time).
        private static readonly List<(decimal Value, int Count)> Parts = new();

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

        /// <summary>Appends the value's text <paramref name="count"/> times, at least once; nothing for a missing list or
        /// a value of 0 or less.</summary>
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

        /// <summary>
        /// The last few lines written, by their values: the intent icons ask for their lines at every redraw, mostly the
        /// same few. A line is each value (<see cref="FormatValue"/>) once per hit, joined with <see cref="Separator"/>.
        /// Main thread.
        /// </summary>
        private static class ValueLines
        {
            private const int Kept = 16;
            private static readonly Entry[] Entries = new Entry[Kept];
            private static int _use;

            public static string Line(List<(decimal Value, int Count)> parts)
            {
                _use++;
                var slot = 0;
                for (var i = 0; i < Entries.Length; i++)
                {
                    var e = Entries[i];
                    if (e == null)
                    {
                        slot = i;
                        break;
                    }

                    if (e.Matches(parts))
                    {
                        e.LastUse = _use;
                        return e.Text;
                    }

                    if (e.LastUse < Entries[slot].LastUse)
                    {
                        slot = i;
                    }
                }

                var entry = Entries[slot] ??= new Entry();
                entry.Keep(parts, Write(parts));
                entry.LastUse = _use;
                return entry.Text;
            }

            // The texts of the line being written, one per hit.
            private static readonly List<string> Texts = new();

            private static string Write(List<(decimal Value, int Count)> parts)
            {
                Texts.Clear();
                foreach (var (value, count) in parts)
                {
                    AddValueTexts(Texts, value, count);
                }

                return Texts.Count == 1 ? Texts[0] : string.Join(Separator, Texts);
            }

            private sealed class Entry
            {
                private (decimal Value, int Count)[] _parts = Array.Empty<(decimal, int)>();
                private int _count;

                public string Text { get; private set; } = string.Empty;

                public int LastUse { get; set; }

                public bool Matches(List<(decimal Value, int Count)> parts)
                {
                    if (parts.Count != _count)
                    {
                        return false;
                    }

                    for (var i = 0; i < _count; i++)
                    {
                        if (parts[i].Value != _parts[i].Value || parts[i].Count != _parts[i].Count)
                        {
                            return false;
                        }
                    }

                    return true;
                }

                public void Keep(List<(decimal Value, int Count)> parts, string text)
                {
                    if (_parts.Length < parts.Count)
                    {
                        _parts = new (decimal, int)[parts.Count];
                    }

                    parts.CopyTo(_parts);
                    _count = parts.Count;
                    Text = text;
                }
            }
        }
    }
}
