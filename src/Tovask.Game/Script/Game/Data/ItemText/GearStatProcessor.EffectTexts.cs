/*
 * Turns the conditional effects attached to an item into display sentences. The two list builders
 * walk the item's group ids and then each rule of a group: a rule first becomes an effect text,
 * which is then set into the rule's own description or a chance-based fallback. Skill texts can
 * draw on buff texts, and buff texts on stat-group texts, so one value context is handed down the
 * whole chain. An empty string means "nothing to show" at each stage, and callers drop it rather
 * than add a blank line.
 */
using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The sentences of an item's conditional effects: stat-effect groups, skills, buffs with their durations and stack
/// limits, chances and conditions. Static and stateless; main thread.
/// </summary>
public static partial class GearStatProcessor
{
    /// <summary>
    /// A missing item, view model, data or group list gives an empty list, not null. Sentences
    /// follow the order of the item's group ids and, within a group, the order in which the table
    /// returns its rules.
    /// </summary>
    public static List<string> GetConditionalEffectTexts(IGearStatus? item, int level, int applyStack)
    {
        var result = new List<string>();
        var groups = item?.itemVM?.Data?.conditionalEffectGroupIds;
        if (groups == null)
        {
            return result;
        }

        var context = new StageStatEffectValueContext(level, applyStack);
        foreach (var groupId in groups)
        {
            if (groupId < 1)
            {
                continue;
            }

            foreach (var rule in TableBootstrap.StageConditionalEffect.GetGroupList(groupId))
            {
                // A null rule needs no check here, because the value builder answers it with an
                // empty text and the rule is skipped.
                var effect = BuildConditionalEffectValueText(rule, context);
                if (effect.Length == 0)
                {
                    continue;
                }

                var sentence = BuildConditionalEffectText(rule, effect);
                if (sentence.Length > 0)
                {
                    result.Add(sentence);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Shows what one more stack would add: with currentStack 2, each stat is valued at stacks 2
    /// and 3 and the difference is printed. The step to currentStack + 1 is taken as is, with no
    /// check against a stack limit.
    /// </summary>
    public static List<string> GetConditionalEffectStackUpTexts(IGearStatus? item, int currentStack, bool includeParenthesizedStats)
    {
        var result = new List<string>();
        var groups = item?.itemVM?.Data?.conditionalEffectGroupIds;
        if (groups == null)
        {
            return result;
        }

        var current = StageStatEffectValueContext.From(item, currentStack);
        var next = StageStatEffectValueContext.From(item, currentStack + 1);
        foreach (var groupId in groups)
        {
            if (groupId < 1)
            {
                continue;
            }

            foreach (var rule in TableBootstrap.StageConditionalEffect.GetGroupList(groupId))
            {
                // Stat effects alone have a delta builder; skill and buff texts are built for a
                // single context, so those rules give no stack-up sentence. The null test has to
                // come first because effectType is read directly.
                if (rule == null || rule.effectType != StageConditionalEffectType.StageStatEffect)
                {
                    continue;
                }

                var effect = BuildStageStatEffectGroupDeltaText(rule.effectId, current, next, includeParenthesizedStats);
                if (effect.Length == 0)
                {
                    continue;
                }

                // The delta goes into the same description as the full value does, so a rule's
                // wording must read well with both.
                var sentence = BuildConditionalEffectText(rule, effect);
                if (sentence.Length > 0)
                {
                    result.Add(sentence);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// An effect type without an arm here yields an empty text, so its rule disappears from the
    /// list until an arm is added. The target camp matters to buffs alone.
    /// </summary>
    public static string BuildConditionalEffectValueText(StageConditionalEffectData? rule, StageStatEffectValueContext valueContext)
    {
        if (rule == null)
        {
            return string.Empty;
        }

        return rule.effectType switch
        {
            StageConditionalEffectType.StageStatEffect => BuildStageStatEffectGroupText(rule.effectId, valueContext),
            StageConditionalEffectType.Skill => BuildSkillEffectText(rule.effectId, valueContext),
            StageConditionalEffectType.Buff => BuildBuffEffectText(rule.effectId, rule.targetCamp, valueContext),
            _ => string.Empty,
        };
    }

    public static string BuildStageStatEffectGroupText(int effectGroupId, StageStatEffectValueContext valueContext) =>
        BuildGroupText(effectGroupId, row => row.GetValue(valueContext), string.Empty, true);

    /// <summary>
    /// Takes the gain from the first context to the second. Swapping the two contexts would turn
    /// gains into losses.
    /// </summary>
    public static string BuildStageStatEffectGroupDeltaText(int effectGroupId, StageStatEffectValueContext currentContext,
        StageStatEffectValueContext nextContext, bool includeParenthesizedStats) =>
        BuildGroupText(effectGroupId, row => row.GetDelta(currentContext, nextContext), "+", includeParenthesizedStats);

    /// <summary>
    /// Shared core of the full and delta texts: valueOf decides which number a row shows, and the
    /// rest is the same for both. Rows that are null, filtered out, zero or without text are left
    /// out.
    /// </summary>
    private static string BuildGroupText(int effectGroupId, Func<StageStatEffectData, decimal> valueOf, string prefix, bool includeParenthesizedStats)
    {
        if (effectGroupId <= 0)
        {
            return string.Empty;
        }

        var rows = new List<StageStatEffectData>();
        var texts = new List<string>();
        foreach (var row in TableBootstrap.StageStatEffect.GetGroupList(effectGroupId))
        {
            if (row == null || (!includeParenthesizedStats && NeedParentheses(row.statusItem)))
            {
                continue;
            }

            var value = valueOf(row);
            // In the delta path this drops stats that the extra stack does not change, for example
            // 10 at both stacks, so no "+0" appears.
            if (value == 0m)
            {
                continue;
            }

            // A negative change keeps its own minus sign instead of a "+" in front of it.
            var text = FormatStatValue(row.statusItem, value, true, value < 0m ? string.Empty : prefix);
            if (text.Length == 0)
            {
                continue;
            }

            // Both lists grow together, so texts[i] belongs to rows[i]. The group formatter
            // receives them as a pair, and adding to one alone would put values beside the wrong
            // stats.
            rows.Add(row);
            texts.Add(text);
        }

        return rows.Count == 0 ? string.Empty : StageStatEffectTable.FormatStageStatEffectGroup(effectGroupId, rows, texts);
    }

    /// <summary>
    /// Collects a line for each action that yields text and uses the skill's own description when
    /// none does. Power is read at the skill's level; valueContext is passed on to applied buffs
    /// and does not affect the other actions.
    /// </summary>
    public static string BuildSkillEffectText(int skillId, StageStatEffectValueContext valueContext)
    {
        var skill = TableBootstrap.Skill.Get(skillId);
        if (skill == null)
        {
            return string.Empty;
        }

        var lines = new List<string>();
        foreach (var action in skill.skillActions)
        {
            if (action == null)
            {
                continue;
            }

            var power = action.GetPower(skill.level);
            switch (action.actionType)
            {
                case ActionType.Attack:
                {
                    // Any penetration above 0 switches the sentence to the pierce stat; the number
                    // shown stays the action's power in both cases.
                    var status = action.CalcSkillStatus(SkillStatusItem.penetration, skill.level) > 0f ? StatusItem.pierceMul_min : StatusItem.atkMul_min;
                    AddNonEmpty(lines, BuildStatusDescriptionWithRuntimeBonus(status, power, 0m, true, string.Empty));
                    break;
                }

                case ActionType.Recovery:
                    AddNonEmpty(lines, BuildStatusDescriptionWithRuntimeBonus(StatusItem.recovery_min, power, 0m, true, string.Empty));
                    break;
                case ActionType.AddShield:
                    AddNonEmpty(lines, BuildStatusDescriptionWithRuntimeBonus(StatusItem.shieldMul_min, power, 0m, true, string.Empty));
                    break;
                case ActionType.ApplyBuff:
                {
                    // An action without targetInfo compares as not Enemy, so it falls to Player
                    // and its buff text gets no enemy wording.
                    var camp = action.targetInfo?.targetGroup == TargetGroup.Enemy ? CampType.Enemy : CampType.Player;
                    var buffs = action.GetBuffDatas();
                    if (buffs == null)
                    {
                        // Leaves the switch, not the loop, so the skill's remaining actions are
                        // still described.
                        break;
                    }

                    foreach (var buff in buffs)
                    {
                        AddNonEmpty(lines, BuildBuffEffectText(buff, camp, valueContext));
                    }

                    break;
                }
            }
        }

        if (lines.Count > 0)
        {
            return JoinBodyTexts(lines);
        }

        var description = skill.description;
        // A description equal to the id counts as missing text: skill 1204 with the description
        // "1204" gives an empty string instead of a bare number.
        return !string.IsNullOrEmpty(description) && description != skill.id.ToString(CultureInfo.InvariantCulture) ? CleanText(description) : string.Empty;
    }

    public static string BuildBuffEffectText(int buffId, CampType targetCamp, StageStatEffectValueContext valueContext) =>
        BuildBuffEffectText(TableBootstrap.Buff.Get(buffId), targetCamp, valueContext);

    /// <summary>
    /// Builds up to three parts in a fixed order: the effect, its duration, then its stack limit.
    /// </summary>
    public static string BuildBuffEffectText(BuffData? buffData, CampType targetCamp, StageStatEffectValueContext valueContext)
    {
        if (buffData == null)
        {
            return string.Empty;
        }

        var lines = new List<string>();
        // The description is used only for buffs without stat effects. If the stat group yields no
        // text, the effect line is left out and the description does not take its place.
        if (buffData.HasStatEffects)
        {
            var text = BuildStageStatEffectGroupText(buffData.statEffectGroupId, valueContext);
            // The length test keeps an empty effect from becoming an enemy-target sentence with
            // nothing in it.
            if (text.Length > 0 && targetCamp == CampType.Enemy)
            {
                text = FormatLocalizedText(ConditionalEnemyTargetFormatKey, text);
            }

            AddNonEmpty(lines, text);
        }
        else
        {
            var description = buffData.description;
            if (!string.IsNullOrEmpty(description) && description != buffData.id.ToString(CultureInfo.InvariantCulture))
            {
                lines.Add(description);
            }
        }

        AddNonEmpty(lines, BuildBuffDurationText(buffData));
        // A limit of 1 or less adds no line; a limit of 3 is shown as a highlighted 3.
        if (buffData.maxCumulative > 1)
        {
            lines.Add(FormatLocalizedText(ConditionalBuffMaxStackFormatKey, HighliteValue(buffData.maxCumulative.ToString(CultureInfo.InvariantCulture))));
        }

        return JoinBodyTexts(lines);
    }

    /// <summary>
    /// The duration is read with a fixed 1, so this text does not vary with the item's level or
    /// stack. It is empty when the buff reports no duration value.
    /// </summary>
    public static string BuildBuffDurationText(BuffData? buffData)
    {
        if (buffData == null || !buffData.TryGetIntentDurationValue(1, out var duration))
        {
            return string.Empty;
        }

        var applyType = buffData.intentApplyType;
        // Without an apply type of its own, the buff takes that of its first duration rule. If
        // there are no rules either, None reaches the default arm and gives no text.
        if (applyType == BuffApplyTypes.None && buffData.durationRules.Count > 0)
        {
            applyType = buffData.durationRules[0].applyType;
        }

        var number = HighliteValue(FormatPlainNumber(duration));
        // TurnStart and TurnEnd share one wording, as do the three counted types, so the text does
        // not tell them apart. Permanent drops the number, though the buff must still have
        // reported a duration value to get here.
        return applyType switch
        {
            BuffApplyTypes.Hit or BuffApplyTypes.Action or BuffApplyTypes.PierceAction => FormatLocalizedText(ConditionalBuffCountFormatKey, number),
            BuffApplyTypes.TurnStart or BuffApplyTypes.TurnEnd => FormatLocalizedText(ConditionalBuffTurnFormatKey, number),
            BuffApplyTypes.Time => FormatLocalizedText(ConditionalBuffTimeFormatKey, number),
            BuffApplyTypes.Permanent => FormatLocalizedText(ConditionalBuffPermanentFormatKey),
            _ => string.Empty,
        };
    }

    /// <summary>
    /// The description is a format string: {0} is the condition value, {1} the chance and {2} the
    /// effect text. With chance 25, "{1}%: {2}" becomes "25%: " followed by the effect.
    /// </summary>
    public static string BuildConditionalEffectText(StageConditionalEffectData? rule, string? effectText)
    {
        if (rule == null || string.IsNullOrEmpty(effectText))
        {
            return string.Empty;
        }

        var description = rule.description;
        if (!string.IsNullOrEmpty(description) && description != rule.id.ToString(CultureInfo.InvariantCulture))
        {
            // A malformed description, such as one naming {3}, throws FormatException. It is
            // logged and control falls through to the fallback, so the effect is still shown.
            try
            {
                return CleanText(string.Format(CultureInfo.InvariantCulture, description, rule.conditionValue, rule.chance, effectText));
            }
            catch (FormatException ex)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[GearStatProcessor] Conditional effect format failed. id:{0}, format:{1}, error:{2}",
                    rule.id, description, ex.Message));
            }
        }

        return CleanText(BuildFallbackConditionalEffectText(rule, effectText));
    }

    /// <summary>
    /// A chance of 100 or more leaves the effect text bare; a chance of 30 puts it into the
    /// localized chance sentence. The condition value does not appear in this form.
    /// </summary>
    public static string BuildFallbackConditionalEffectText(StageConditionalEffectData rule, string effectText) =>
        rule.chance >= 100m ? effectText : FormatLocalizedText(ConditionalChanceFormatKey, HighliteValue(FormatPlainNumber(rule.chance)), effectText);

    private static void AddNonEmpty(List<string> lines, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            lines.Add(text);
        }
    }
}
