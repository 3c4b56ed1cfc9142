/*
 * Turns a planned intent into the text on its icon, and separately tells whether paralysis blocks
 * it. GetExpectedActionDisplay picks the source of the text: the skill's first buff, then a
 * conditional effect, then the default text. The default text comes from
 * TryGetExpectedActionValue, which sums the skill actions that fit the intent's symbol type and
 * leaves the attack arithmetic to TryGetExpectedAttack. Amounts are worked out from the stats as
 * they stand at the call, so a later call can give another number. The only state kept here is a
 * formatter and a small cache of number texts.
 */
using System.Globalization;

namespace tovask
{
    /// <summary>
    /// Decides whether an intent is blocked by paralysis and computes what its icon shows: the expected damage, healing
    /// or shield of one use, a buff's name and value, or stolen scrap. Static; main thread. Missing links fall back, never throw.
    /// </summary>
    public static class ActionIntentUtility
    {
        /// <summary>
        /// Paralysis blocks the owner's first positions, as many as its remaining value: with 2
        /// left, positions 0 and 1 are blocked and position 2 is not. A missing owner, manager,
        /// entered status or stack means not blocked.
        /// </summary>
        public static bool IsBlocked(StageCharacter? owner, int actionIndex)
        {
            var manager = owner?.BuffManager;
            if (manager == null
                || !manager.m_battleStatusDic.TryGetValue(BuffTypes.Paralyze, out var attribute)
                || attribute == null
                || !attribute.mIsEnter)
            {
                return false;
            }

            var stack = attribute.GetBuffStack();
            if (stack == null || stack.list.Count == 0)
            {
                return false;
            }

            // The first unit and its first remaining value, read through the dictionaries' own enumerators (the
            // queries' boxed ones allocated at every intent check).
            var remaining = 0f;
            foreach (var pair in stack.list)
            {
                if (pair.Value != null)
                {
                    foreach (var left in pair.Value.remainValuesDic)
                    {
                        remaining = left.Value;
                        break;
                    }
                }

                // Stops after the first unit even when that unit is null. The remaining value then
                // stays 0, which blocks no position from 0 up.
                break;
            }

            return remaining > actionIndex;
        }

        public static SymbolType ResolveSymbolType(BattleAction? action) => action?.skill?.symbolType ?? SymbolType.None;

        public static int[] ResolveActionTagIds(BattleAction? action) =>
            action?.skill == null ? Array.Empty<int>() : ActionTagUtility.SharedIds(action.skill.actionTagIds);

        /// <summary>
        /// Keeps the order of first appearance and drops None and repeats: Atk, None, Def, Atk
        /// becomes Atk, Def. The result is a separate array, so changing it leaves the given list
        /// as it was.
        /// </summary>
        public static SymbolType[] CopySymbolTypes(IReadOnlyList<SymbolType>? types)
        {
            if (types == null || types.Count == 0)
            {
                return Array.Empty<SymbolType>();
            }

            var result = new List<SymbolType>();
            foreach (var type in types)
            {
                if (type != SymbolType.None && !result.Contains(type))
                {
                    result.Add(type);
                }
            }

            return result.ToArray();
        }

        /// <summary>
        /// Piercing and draining intents count as attacks too. TryGetExpectedActionValue relies on
        /// this to let their Attack actions into the total.
        /// </summary>
        public static bool IsAttackSymbolType(SymbolType type) =>
            type == SymbolType.Atk || type == SymbolType.PierceAtk || type == SymbolType.Drain;

        /// <summary>
        /// The order of the checks is the priority, and the first source that applies wins. An
        /// intent without an action is Hidden with empty texts.
        /// </summary>
        public static ActionIntentDisplayData GetExpectedActionDisplay(IActionIntent? intent, IIntentActionFormatter? formatter)
        {
            var action = intent?.Action;
            if (intent == null || action == null)
            {
                return new ActionIntentDisplayData(EffectIntentDisplayMode.Hidden, string.Empty, string.Empty);
            }

            // A buff goes before everything else, so an attack skill that also carries a buff
            // shows the buff and not its damage.
            if (TryGetFirstBuffData(action, out var buff) && buff != null)
            {
                // When no value can be found the text is empty but the buff's mode is kept, so a
                // mode that shows the name still shows it.
                var valueText = TryGetExpectedBuffValue(action, buff, out var buffValue, out var buffStat)
                    ? FormatExpectedStatValue(buffValue, buffStat)
                    : string.Empty;
                return new ActionIntentDisplayData(buff.intentDisplayMode, BuffName(buff), valueText);
            }

            if (intent is IConditionalEffectIntentDisplayValue display
                && display.TryGetConditionalEffectDisplay(out var effectValue, out var effectData)
                && effectData != null)
            {
                return new ActionIntentDisplayData(
                    effectData.intentDisplayMode,
                    StatEffectName(effectData),
                    FormatExpectedStatValue(effectValue, effectData.statusItem));
            }

            string text;
            // The form that names a stat is tried first, because the stat decides how the number
            // is formatted. The plain form can only be written as an integer.
            if (intent.SymbolType == SymbolType.Buff
                && intent is IConditionalEffectIntentStatValue statValue
                && statValue.TryGetConditionalEffectValue(out var conditionalValue, out var conditionalStat))
            {
                text = FormatExpectedStatValue(conditionalValue, conditionalStat);
            }
            else if (intent.SymbolType == SymbolType.Buff
                && intent is IConditionalEffectIntentValue plainValue
                && plainValue.TryGetConditionalEffectValue(out var plain))
            {
                text = FormatInteger(plain);
            }
            else
            {
                text = GetDefaultExpectedActionText(intent, formatter);
            }

            return new ActionIntentDisplayData(EffectIntentDisplayMode.ValueOnly, string.Empty, text);
        }

        /// <summary>
        /// Flattens the display into one string. In NameAndValue mode an empty value would leave a
        /// trailing space, which Trim removes; Hidden falls to the empty string.
        /// </summary>
        public static string GetExpectedActionText(IActionIntent? intent, IIntentActionFormatter? formatter)
        {
            var display = GetExpectedActionDisplay(intent, formatter);
            return display.Mode switch
            {
                EffectIntentDisplayMode.NameOnly => display.NameText,
                EffectIntentDisplayMode.NameAndValue => string.Format(CultureInfo.InvariantCulture, "{0} {1}", display.NameText, display.ValueText).Trim(),
                EffectIntentDisplayMode.ValueOnly => display.ValueText,
                _ => string.Empty,
            };
        }

        public static string GetDefaultExpectedActionText(IActionIntent intent, IIntentActionFormatter? formatter)
        {
            var skill = intent.Action?.skill;
            // A Grivel intent whose skill steals no currency shows the reward from its context.
            // One whose skill does steal passes this check, matches no case in
            // TryGetExpectedActionValue, and so gets the formatter's text.
            if (intent.SymbolType == SymbolType.Grivel && (skill == null || !skill.ContainActionType(ActionType.StealCurrency)))
            {
                return FormatInteger(intent.Context.currencyReward);
            }

            if (TryGetExpectedActionValue(intent, out var total))
            {
                return FormatInteger(total);
            }

            return (formatter ?? DefaultFormatter).GetActionText(intent.Owner, intent.Action);
        }

        /// <summary>The expected amount of damage, healing or shield of one use against the intent's target.</summary>
        public static bool TryGetExpectedActionValue(IActionIntent intent, out decimal total)
        {
            // The total and the success flag are separate on purpose of meaning: a matching action
            // that yields 0 still returns true and shows "0", while false sends the caller to the
            // formatter.
            total = 0m;
            var action = intent.Action;
            var actions = action?.skill?.skillActions;
            if (action == null || actions == null)
            {
                return false;
            }

            var context = intent.Context;
            // An override stat in the context replaces the caster as the source of the base
            // values.
            IStageStatus? source = context.overrideStat ?? action.caster;
            if (source == null)
            {
                return false;
            }

            var success = false;
            foreach (var skillAction in actions)
            {
                var baseValue = source.GetTotalStatus(skillAction.baseStatus);
                // Power is given in percent, so 150 becomes a factor of 1.5.
                var power = skillAction.GetPower(action.Level) * 0.01m;
                switch (skillAction.actionType)
                {
                    case ActionType.Recovery:
                    {
                        if (intent.SymbolType != SymbolType.Heal)
                        {
                            // Leaves the switch and goes on to the next skill action. Actions that
                            // do not fit the intent's symbol type add nothing and do not count as
                            // success.
                            continue;
                        }

                        // This sub type heals by a share of the target's maximum HP instead of the
                        // source's stat. Without a target the action is skipped.
                        if (skillAction.attribute.actionSubType == 2)
                        {
                            var target = GetExpectedTargetStatus(intent, skillAction);
                            if (target == null)
                            {
                                continue;
                            }

                            baseValue = target.GetTotalStatus(StatusItem.maxHp);
                        }

                        // Each action is floored before it is added, so two heals of 10.6 total
                        // 20, not 21. A negative amount is left out of the total but still counts
                        // as success.
                        var value = Math.Floor(baseValue * power * context.recoveryMul);
                        success = true;
                        if (value > 0m)
                        {
                            total += value;
                        }

                        break;
                    }

                    case ActionType.AddShield:
                        if (intent.SymbolType != SymbolType.Def)
                        {
                            continue;
                        }

                        total += Math.Max(0m, Math.Floor(baseValue * power * context.shieldMul));
                        success = true;
                        break;
                    case ActionType.Attack:
                        if (!IsAttackSymbolType(intent.SymbolType))
                        {
                            continue;
                        }

                        if (TryGetExpectedAttack(intent, action, skillAction, source, baseValue, power, out var attack))
                        {
                            total += attack;
                            success = true;
                        }

                        break;
                }
            }

            return success;
        }

        /// <summary>
        /// Works out one Attack action as two parts, normal and piercing, which are scaled and
        /// floored apart and then added. It returns false only when the sub type needs the target's
        /// HP and there is no target; a result of 0 still returns true.
        /// </summary>
        private static bool TryGetExpectedAttack(
            IActionIntent intent,
            BattleAction action,
            SkillAction skillAction,
            IStageStatus source,
            decimal baseValue,
            decimal power,
            out decimal result)
        {
            result = 0m;
            var context = intent.Context;
            // A multiplier of zero or less switches this part off, though the scrap and shield
            // bonuses below can still bring it back.
            var atk = context.atkMul > 0m ? power * context.atkMul : 0m;
            if (context.atkCurrencyBonus > 0m)
            {
                // The bonus is added to the multiplier, not to the damage: 50 scrap at 0.01 each
                // adds 0.5, which is then applied to the base like the rest of the power.
                atk += HitFormula.HeldScrap(SceneBattleContext.Of(action.PrimaryCaster)) * context.atkCurrencyBonus;
            }

            var pierce = context.pierceAtkMul > 0m ? power * context.pierceAtkMul : 0m;
            switch (skillAction.attribute.actionSubType)
            {
                case 2:
                {
                    var target = GetExpectedTargetStatus(intent, skillAction);
                    if (target == null)
                    {
                        return false;
                    }

                    // Both multipliers become shares of the target's current HP, so 200 HP at 0.1
                    // gives 20. The base stat is not used.
                    var hp = target.GetStatus(StatusItem.currentHp);
                    atk = hp * atk;
                    pierce = hp * pierce;
                    break;
                }

                // The multipliers stand as the amounts themselves, without a base stat: power 500
                // with a multiplier of 1 gives 5.
                case 3:
                    break;
                default:
                {
                    // The target is optional here. Without it, or without the caster's view model,
                    // the base value goes on unadjusted.
                    var target = GetExpectedTargetStatus(intent, skillAction);
                    var vm = action.caster?.Primary?.stageCharacter?.characterVM;
                    if (action.caster != null && target != null && vm != null)
                    {
                        baseValue = HitFormula.AdjustForEnemyType(baseValue, source, target, vm.enemyType == EnemyType.Boss);
                    }

                    // A part with a positive multiplier deals at least 1 at this point: a base of
                    // 3 at 0.2 gives 0.6, floors to 0 and is raised to 1. A part that is switched
                    // off stays 0.
                    atk = atk > 0m ? Math.Max(1m, Math.Floor(baseValue * atk)) : 0m;
                    pierce = pierce > 0m ? Math.Max(1m, Math.Floor(baseValue * pierce)) : 0m;
                    break;
                }
            }

            // The shield is read from the caster even when an override stat supplies the base
            // value. It joins the normal part before the damage factor, so the factor applies to
            // it as well.
            if (context.atkShieldBonus > 0m && action.caster != null)
            {
                atk += Math.Floor(action.caster.GetStatus(StatusItem.shield) * context.atkShieldBonus);
            }

            // Penetration only matters as a yes or no for the normal part; the piercing part
            // passes true regardless.
            var penetration = skillAction.CalcSkillStatus(SkillStatusItem.penetration, action.Level);
            if (atk > 0m)
            {
                atk = StatusExtention.ApplyDamageFactor(source, atk, penetration > 0f);
            }

            if (pierce > 0m)
            {
                pierce = StatusExtention.ApplyDamageFactor(source, pierce, true);
            }

            // Floors again, because the damage factor can leave a fraction and the HP share and
            // plain multiplier amounts have not been floored yet.
            if (atk > 0m)
            {
                atk = Math.Floor(atk);
            }

            if (pierce > 0m)
            {
                pierce = Math.Floor(pierce);
            }

            result = atk + pierce;
            return true;
        }

        /// <summary>Whom the expected value is computed against: the intent's target, the last searched target, or the caster for self actions.</summary>
        public static IStageStatus? GetExpectedTargetStatus(IActionIntent intent, SkillAction? skillAction)
        {
            // A target that is no longer live is passed over, and the search falls through to the
            // next candidate.
            if (intent is IActionIntentTarget { Target: { } own } && own.IsLive)
            {
                return own;
            }

            var action = intent.Action;
            var searched = action?.targetingInfo.mTarget;
            if (searched != null && searched.IsLive)
            {
                return searched;
            }

            // The skill action's own target group goes before the whole action's. A group other
            // than Self gives null, which callers must handle by skipping the action or leaving
            // the base value unadjusted.
            var group = skillAction?.targetInfo?.targetGroup ?? action?.targetInfo?.targetGroup ?? TargetGroup.None;
            return group == TargetGroup.Self ? action?.caster : null;
        }

        /// <summary>
        /// Searches in skill action order, then in buff order, and passes over null lists and
        /// entries. A true result means the buff is not null.
        /// </summary>
        public static bool TryGetFirstBuffData(BattleAction? action, out BuffData? buff)
        {
            buff = null;
            var actions = action?.skill?.skillActions;
            if (actions == null)
            {
                return false;
            }

            foreach (var skillAction in actions)
            {
                var buffs = skillAction.GetBuffDatas();
                if (buffs == null)
                {
                    continue;
                }

                foreach (var candidate in buffs)
                {
                    if (candidate != null)
                    {
                        buff = candidate;
                        return true;
                    }
                }
            }

            return false;
        }

        public static bool TryGetExpectedBuffValue(BattleAction? action, BuffData? buff, out decimal value, out StatusItem statusItem)
        {
            value = 0m;
            statusItem = StatusItem.None;
            if (action == null || buff == null || buff.intentValueSource == BuffIntentValueSource.None)
            {
                return false;
            }

            // A buff with an initial count of 0 is valued as one stack, so the product below does
            // not drop to zero for that reason.
            var stacks = Math.Max(1, buff.initCumulative);
            var primary = buff.GetPrimaryStatEffect();
            var source = buff.intentValueSource;
            if (source == BuffIntentValueSource.Auto)
            {
                // Auto prefers the primary stat effect and falls back to the duration when the
                // buff has none.
                source = primary != null ? BuffIntentValueSource.StatEffect : BuffIntentValueSource.Duration;
            }

            if (source == BuffIntentValueSource.Duration)
            {
                // The stat stays None for a duration, so FormatExpectedStatValue writes it as a
                // plain integer.
                var ok = buff.TryGetIntentDurationValue(action.Level, out var duration);
                value = duration;
                return ok;
            }

            if (source == BuffIntentValueSource.StatEffect && primary != null)
            {
                statusItem = primary.statusItem;
                // The value of one stack times the initial stacks: 5 with 3 stacks gives 15.
                value = primary.GetValue(new StageStatEffectValueContext(action.Level, 0)) * stacks;
                return true;
            }

            return false;
        }

        /// <summary>
        /// Uses the stat's own row for the format. Without a stat, or when the table has no row for
        /// it, the value is floored and written as an integer.
        /// </summary>
        public static string FormatExpectedStatValue(decimal value, StatusItem statusItem)
        {
            if (statusItem != StatusItem.None)
            {
                var row = TableBootstrap.StatData.Get((int)statusItem);
                if (row != null)
                {
                    return StatFormatter.GetFormattedValue(row, value, string.Empty);
                }
            }

            return FormatInteger(value);
        }

        /// <summary>The floored value in digits only, with a minus sign when negative. Past the kept small numbers, the last
        /// one written is kept per slot of a few, so the icons' redraws of the same values write no new text.</summary>
        public static string FormatInteger(decimal value)
        {
            // Rounds toward negative infinity, so -1.5 is written as "-2".
            var floored = Math.Floor(value);
            // The small whole numbers most intents show share the counters' kept texts (made with the battle screen).
            if (floored >= 0m && floored < 1000m && tovask.UI.NumberAnimator.KeptWholeNumberText((int)floored) is { } small)
            {
                return small;
            }

            // The cast to uint keeps the index in range for negative hash codes. Different values
            // can share a slot, so the check below compares the value itself before its text is
            // reused.
            var slot = (int)((uint)floored.GetHashCode() % (uint)IntegerTexts.Length);
            if (IntegerTexts[slot] is { } kept && kept.Value == floored)
            {
                return kept.Text;
            }

            var text = floored.ToString("0", CultureInfo.InvariantCulture);
            // Overwrites whatever value held the slot, so the cache never grows past its fixed
            // length.
            IntegerTexts[slot] = (floored, text);
            return text;
        }

        // The formatter of the intents that bring none (it finds the targets in the current battle).
        private static readonly DefaultIntentFormatter DefaultFormatter = new();

        // Integer texts by value (main thread).
        private static readonly (decimal Value, string Text)?[] IntegerTexts = new (decimal, string)?[32];

        private static string BuffName(BuffData buff) => buff.name ?? string.Empty;

        private static string StatEffectName(StageStatEffectData data) => data.name ?? string.Empty;
    }
}
