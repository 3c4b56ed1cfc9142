/*
 * Builds a stage item's description by gathering lines into a body list and a suffix list, which
 * CleanJoin turns into one text. An item with a gear info template gets its main wording from
 * that, and one without gets it from its conditional effects and fixed options.
 * GetUnifiedMainStatText describes the current values, GetUnifiedStackUpText the difference
 * between one stack and the next, and GetUnifiedBurstText the critDamage stat alone. Conditional
 * effects pass from rule to effect text to sentence, through stat-effect groups, skills and buffs.
 * Stats and options whose value is zero are left out, and a missing item gives an empty text.
 */
using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The whole description texts of a stage item: what it does now (main stats, options, conditional effects), what one
/// more stack adds, its burst bonus, and the sentences of its conditional effects (stat-effect groups, skills, buffs
/// with durations and stack limits, chances and conditions). Static and stateless; main thread.
/// </summary>
public static partial class GearStatProcessor
{
    public const string BurstEffectFormatKey = "BurstEffectFormat";

    // ---- main text ----

    public static string GetUnifiedMainStatText(IGearStatus? item, int applyStack, StatModifierManager? statModifierManager) =>
        GetUnifiedMainStatText(item, item?.level ?? 0, applyStack, statModifierManager);

    /// <summary>
    /// Level and stack come from the caller, so an item can be described at values other than its
    /// own. The overload without a level passes the item's level, or 0 for a null item, which ends
    /// in an empty text here.
    /// </summary>
    public static string GetUnifiedMainStatText(IGearStatus? item, int level, int applyStack, StatModifierManager? statModifierManager)
    {
        var vm = item?.itemVM;
        if (item == null || vm == null)
        {
            return string.Empty;
        }

        var texts = new List<string>();
        var suffixTexts = new List<string>();
        // Stat lines from the level and stack rows are for symbols only; other item types start
        // with both lists empty.
        if (vm.itemType == StageItemType.Symbol)
        {
            texts.AddRange(BuildSymbolCurrentStatTexts(vm, level, applyStack, item, statModifierManager, suffixTexts));
        }

        // The template decides what is added by hand. Without one, the conditional effects and
        // both kinds of options are added here. With one, only the random options are, so fixed
        // options appear only as far as the template itself writes them.
        var template = GetGearInfoFormat(vm.Id, false);
        var options = new List<InvenOptionData>();
        if (string.IsNullOrEmpty(template))
        {
            texts.AddRange(GetConditionalEffectTexts(item, level, applyStack));
            AddPresent(options, item.fixedOptions);
            AddPresent(options, item.randomOptions);
        }
        else
        {
            var context = BuildGearInfoSourceContext(item);
            // Split before rendering, so that the trailing part can go to the suffix list and end
            // up with the other suffix lines instead of in the middle of the body.
            SplitGearInfoSuffix(template, context, out var bodyFormat, out var suffixFormat);
            var body = RenderGearInfoFormat(bodyFormat, context, item, level, applyStack, false, statModifierManager);
            var suffix = RenderGearInfoFormat(suffixFormat, context, item, level, applyStack, false, statModifierManager);
            if (body.Length > 0)
            {
                texts.Add(body);
            }

            if (suffix.Length > 0)
            {
                suffixTexts.Add(suffix);
            }

            AddPresent(options, item.randomOptions);
        }

        foreach (var option in options)
        {
            // The value depends on the item type: a support item's option works out its own value
            // for the stack, and other types go through the symbol calculation. The zero check
            // below looks at this value alone, so a runtime bonus does not bring back an option
            // that is worth nothing.
            var value = vm.itemType == StageItemType.Support ? option.GetStatus(applyStack) : GetSymbolOptionValue(option, applyStack);
            if (value == 0m)
            {
                continue;
            }

            var line = BuildOptionDescription(option, value, GetRuntimeBonus(statModifierManager, item, option.statId), true, string.Empty);
            AddFormattedText(texts, suffixTexts, option.statId, line);
        }

        return CleanJoin(texts, suffixTexts);
    }

    /// <summary>A symbol item's stat lines: the five ranges, then every other stat of the stat table but the burst stat.</summary>
    public static List<string> BuildSymbolCurrentStatTexts(StageItemVM? vm, int level, int stack, IGearStatus? runtimeItem,
        StatModifierManager? statModifierManager, List<string>? suffixTexts)
    {
        var texts = new List<string>();
        if (vm == null || vm.itemType != StageItemType.Symbol)
        {
            return texts;
        }

        // Without a suffix list from the caller, suffix lines go into the returned list itself, so
        // no line is lost.
        var suffix = suffixTexts ?? texts;
        var levelRow = vm.GetBaseStat(level);
        var stackRow = vm.GetStackStat(stack);
        decimal Stat(StatusItem s) => GetItemStat(levelRow, stackRow, s);
        foreach (var group in RangeStatusGroups)
        {
            // Each end of a range is the shared base plus its own part: base 10, min 2 and max 5
            // give 12 to 15.
            var low = Stat(group.baseStatus) + Stat(group.minStatus);
            var high = Stat(group.baseStatus) + Stat(group.maxStatus);
            // Both ends must be zero to skip the group, so a range of 0 to 5 still gets its line.
            if (low == 0m && high == 0m)
            {
                continue;
            }

            var lowBonus = GetRuntimeRangeBonus(statModifierManager, runtimeItem, group.baseStatus, group.minStatus);
            // Equal ends are written as one value with the low end's bonus, so that 12 to 12 does
            // not appear as a range.
            var line = low != high
                ? BuildStatusRangeDescriptionWithRuntimeBonus(group.maxStatus, low, high, lowBonus,
                    GetRuntimeRangeBonus(statModifierManager, runtimeItem, group.baseStatus, group.maxStatus), true, string.Empty)
                : BuildStatusDescriptionWithRuntimeBonus(group.minStatus, low, lowBonus, true, string.Empty);
            // Filed under the max stat even when the line was built from the min stat, so a group
            // lands in the same list whether or not its ends differ.
            AddFormattedText(texts, suffix, group.maxStatus, line);
        }

        foreach (var row in TableBootstrap.StatData.Dict.Values)
        {
            var status = (StatusItem)row.id;
            // The merged stats are covered by the range lines above and would appear twice here.
            // The critDamage stat has its own text in GetUnifiedBurstText.
            if (status == StatusItem.critDamage || RangeMergedStatusSet.Contains(status))
            {
                continue;
            }

            var value = Stat(status);
            if (value == 0m)
            {
                continue;
            }

            AddFormattedText(texts, suffix, status,
                BuildStatusDescriptionWithRuntimeBonus(status, value, GetRuntimeBonus(statModifierManager, runtimeItem, status), true, string.Empty));
        }

        return texts;
    }

    // ---- burst ----

    public static decimal GetBurstValue(StageItemVM? vm, int level, int stack) =>
        vm == null || vm.itemType != StageItemType.Symbol ? 0m : GetItemStat(vm.GetBaseStat(level), vm.GetStackStat(stack), StatusItem.critDamage);

    public static string GetUnifiedBurstText(IGearStatus? item, int applyStack, StatModifierManager? statModifierManager) =>
        GetUnifiedBurstText(item, item?.level ?? 0, applyStack, statModifierManager);

    public static string GetUnifiedBurstText(IGearStatus? item, int level, int applyStack, StatModifierManager? statModifierManager)
    {
        var vm = item?.itemVM;
        if (vm == null || vm.itemType != StageItemType.Symbol)
        {
            return string.Empty;
        }

        return BuildBurstText(GetBurstValue(vm, level, applyStack), GetRuntimeBonus(statModifierManager, item, StatusItem.critDamage));
    }

    /// <summary>
    /// Shared by the current burst text and the stack-up text, which passes a gain as the total and
    /// 0 as the bonus. A total of zero gives no text, even when there is a bonus.
    /// </summary>
    public static string BuildBurstText(decimal total, decimal runtimeBonus)
    {
        if (total == 0m)
        {
            return string.Empty;
        }

        var valueText = StatFormatter.GetFormattedValue(StatusItem.critDamage, total, string.Empty);
        if (runtimeBonus != 0m)
        {
            // Appended before the highlight is applied, so value and bonus fill the format as a
            // single highlighted piece.
            valueText += BuildRuntimeBonusText(StatusItem.critDamage, runtimeBonus);
        }

        var format = LocalizationManager.GetLoc(UiCollection, BurstEffectFormatKey);
        return StatData.FillFormat(format, HighliteValue(valueText));
    }

    // ---- stack-up ----

    public static string GetUnifiedStackUpText(IGearStatus? item, int currentStack, bool includeParenthesizedStats)
    {
        var vm = item?.itemVM;
        if (item == null || vm == null)
        {
            return string.Empty;
        }

        var texts = new List<string>();
        var suffixTexts = new List<string>();
        // Kept out of both lists so that it can be put after the joined text, on a line of its
        // own.
        var burstLine = string.Empty;
        if (vm.itemType == StageItemType.Symbol)
        {
            var current = vm.GetStackStat(currentStack);
            var next = vm.GetStackStat(currentStack + 1);
            // No row for the next stack means no stat gains to list. The options and the template
            // further down are still handled.
            if (next != null)
            {
                foreach (var group in RangeStatusGroups)
                {
                    // The gain of each end is its next total minus its current one. If base goes
                    // from 10 to 12, min from 2 to 3 and max from 5 to 8, the low end gains 15 -
                    // 12 = 3 and the high end 20 - 15 = 5.
                    var lowGain = GetStat(next, group.baseStatus) + GetStat(next, group.minStatus) - GetStat(current, group.baseStatus) - GetStat(current, group.minStatus);
                    var highGain = GetStat(next, group.baseStatus) + GetStat(next, group.maxStatus) - GetStat(current, group.baseStatus) - GetStat(current, group.maxStatus);
                    if (lowGain == 0m && highGain == 0m)
                    {
                        continue;
                    }

                    // This compares the gains, not the values: a range going from 12 to 15 up to
                    // 14 to 17 gains 2 at both ends and is written as a single value.
                    var line = lowGain != highGain
                        ? StatFormatter.ToDescription(group.maxStatus, lowGain, highGain, true, string.Empty)
                        : StatFormatter.ToDescription(group.minStatus, lowGain, true, string.Empty);
                    AddStackUpText(texts, suffixTexts, group.maxStatus, line, includeParenthesizedStats);
                }

                foreach (var row in TableBootstrap.StatData.Dict.Values)
                {
                    var status = (StatusItem)row.id;
                    if (RangeMergedStatusSet.Contains(status))
                    {
                        continue;
                    }

                    var gain = GetStat(next, status) - GetStat(current, status);
                    if (gain == 0m)
                    {
                        continue;
                    }

                    if (status == StatusItem.critDamage)
                    {
                        // The burst gain is treated like the parenthesized stats and dropped when
                        // the caller leaves those out. The continue below applies in both cases,
                        // so it never becomes an ordinary stat line.
                        if (includeParenthesizedStats)
                        {
                            burstLine = BuildBurstText(gain, 0m);
                        }

                        continue;
                    }

                    AddStackUpText(texts, suffixTexts, status, StatFormatter.ToDescription(status, gain, true, string.Empty), includeParenthesizedStats);
                }
            }
        }

        var template = GetGearInfoFormat(vm.Id, true);
        if (string.IsNullOrEmpty(template))
        {
            AddStackOptionTexts(item.fixedOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            AddStackOptionTexts(item.randomOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            texts.AddRange(GetConditionalEffectStackUpTexts(item, currentStack, includeParenthesizedStats));
        }
        else
        {
            // This only sets the order: random options come before the rendered text when the
            // template holds a conditional token, and after it otherwise. The two opposite checks
            // make sure they are added exactly once.
            var conditional = HasConditionalInfoToken(template);
            if (conditional)
            {
                AddStackOptionTexts(item.randomOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            }

            var context = BuildGearInfoSourceContext(item);
            SplitGearInfoSuffix(template, context, out var bodyFormat, out var suffixFormat);
            // Rendered at the item's own level and without a modifier manager, since the text is
            // about the step between stacks and not about bonuses in play.
            var body = RenderGearInfoFormat(bodyFormat, context, item, item.level, currentStack, true, null);
            var suffix = RenderGearInfoFormat(suffixFormat, context, item, item.level, currentStack, true, null);
            if (body.Length > 0)
            {
                texts.Add(body);
            }

            // The suffix is dropped as a whole when parenthesized stats are not wanted; the body
            // stays.
            if (suffix.Length > 0 && includeParenthesizedStats)
            {
                suffixTexts.Add(suffix);
            }

            if (!conditional)
            {
                AddStackOptionTexts(item.randomOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            }
        }

        var joined = CleanJoin(texts, suffixTexts);
        if (burstLine.Length == 0)
        {
            return joined;
        }

        return joined.Length == 0 ? burstLine : joined + "\n" + burstLine;
    }

    public static void AddStackOptionTexts(IReadOnlyList<InvenOptionData>? options, StageItemType itemType, List<string> texts, List<string> suffixTexts,
        bool includeParenthesizedStats)
    {
        if (options == null)
        {
            return;
        }

        foreach (var option in options)
        {
            if (option == null)
            {
                continue;
            }

            // A support option gains its fixed increaseVal whatever the current stack is, while
            // other types have the gain worked out by the symbol calculation.
            var gain = itemType == StageItemType.Support ? option.increaseVal : GetSymbolOptionStackUpValue(option);
            if (gain == 0m)
            {
                continue;
            }

            AddStackUpText(texts, suffixTexts, option.statId, BuildOptionDescription(option, gain, 0m, true, string.Empty), includeParenthesizedStats);
        }
    }

    // ---- conditional effects ----

    public static List<string> GetConditionalEffectTexts(IGearStatus? item, int level, int applyStack)
    {
        var result = new List<string>();
        var groups = item?.itemVM?.Data?.conditionalEffectGroupIds;
        if (groups == null)
        {
            return result;
        }

        // One level and stack pair serves all the rules, so their values in this text belong to
        // the same state of the item.
        var context = new StageStatEffectValueContext(level, applyStack);
        foreach (var groupId in groups)
        {
            // Ids below 1 stand for no group and are passed over without a table lookup.
            if (groupId < 1)
            {
                continue;
            }

            foreach (var rule in TableBootstrap.StageConditionalEffect.GetGroupList(groupId))
            {
                // A null rule or an effect type without a text comes back empty here and is
                // dropped by the check below.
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

    public static List<string> GetConditionalEffectStackUpTexts(IGearStatus? item, int currentStack, bool includeParenthesizedStats)
    {
        var result = new List<string>();
        var groups = item?.itemVM?.Data?.conditionalEffectGroupIds;
        if (groups == null)
        {
            return result;
        }

        // The two contexts differ by one stack only, so a row's delta between them is what the
        // next stack adds.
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
                // Only stat-effect groups are compared between two stacks; skill and buff rules
                // give no sentence here, unlike in GetConditionalEffectTexts.
                if (rule == null || rule.effectType != StageConditionalEffectType.StageStatEffect)
                {
                    continue;
                }

                var effect = BuildStageStatEffectGroupDeltaText(rule.effectId, current, next, includeParenthesizedStats);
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

    public static string BuildStageStatEffectGroupDeltaText(int effectGroupId, StageStatEffectValueContext currentContext,
        StageStatEffectValueContext nextContext, bool includeParenthesizedStats) =>
        BuildGroupText(effectGroupId, row => row.GetDelta(currentContext, nextContext), "+", includeParenthesizedStats);

    /// <summary>
    /// Common path for current values and for gains, which differ in valueOf and prefix. The
    /// excluded stats are filtered before their value is read, and a group with no line left gives
    /// an empty text, which makes the callers drop the whole sentence.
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

            // Added together and only after all the checks, so that the row and the text at the
            // same index belong together when the group is formatted.
            rows.Add(row);
            texts.Add(text);
        }

        return rows.Count == 0 ? string.Empty : StageStatEffectTable.FormatStageStatEffectGroup(effectGroupId, rows, texts);
    }

    /// <summary>
    /// Collects one or more lines per action in the skill's order. The skill's own description is
    /// only a fallback for when no action gave a line.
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

            // Power is taken at the skill's own level. The value context with the item's level and
            // stack reaches only the buffs below.
            var power = action.GetPower(skill.level);
            switch (action.actionType)
            {
                case ActionType.Attack:
                {
                    // Any penetration above zero makes the attack read as a piercing one; the
                    // power shown is the same in both cases.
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
                    // The camp decides whether the buff's stat text gets the enemy wording. An
                    // action without target info counts as aimed at the player's side.
                    var camp = action.targetInfo?.targetGroup == TargetGroup.Enemy ? CampType.Enemy : CampType.Player;
                    var buffs = action.GetBuffDatas();
                    if (buffs == null)
                    {
                        // Leaves the switch, not the loop, so the skill's later actions are still
                        // read.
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
        // A description that only repeats the id counts as having none: skill 120 with the
        // description "120" gives an empty text.
        return !string.IsNullOrEmpty(description) && description != skill.id.ToString(CultureInfo.InvariantCulture) ? CleanText(description) : string.Empty;
    }

    public static string BuildBuffEffectText(int buffId, CampType targetCamp, StageStatEffectValueContext valueContext) =>
        BuildBuffEffectText(TableBootstrap.Buff.Get(buffId), targetCamp, valueContext);

    /// <summary>
    /// Puts the effect first, then the duration, then the stack limit. Stat effects take precedence
    /// over the description, which is not used as a substitute even if the group gives an empty
    /// text. In that case the duration and limit can still make up the result.
    /// </summary>
    public static string BuildBuffEffectText(BuffData? buffData, CampType targetCamp, StageStatEffectValueContext valueContext)
    {
        if (buffData == null)
        {
            return string.Empty;
        }

        var lines = new List<string>();
        if (buffData.HasStatEffects)
        {
            var text = BuildStageStatEffectGroupText(buffData.statEffectGroupId, valueContext);
            // The wording for enemies wraps only a text that exists, since wrapping an empty one
            // would leave a sentence without an effect.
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
        // A limit of 1 goes unmentioned because the buff does not stack then; a limit of 3 is
        // stated.
        if (buffData.maxCumulative > 1)
        {
            lines.Add(FormatLocalizedText(ConditionalBuffMaxStackFormatKey, HighliteValue(buffData.maxCumulative.ToString(CultureInfo.InvariantCulture))));
        }

        return JoinBodyTexts(lines);
    }

    public static string BuildBuffDurationText(BuffData? buffData)
    {
        if (buffData == null || !buffData.TryGetIntentDurationValue(1, out var duration))
        {
            return string.Empty;
        }

        var applyType = buffData.intentApplyType;
        // The buff's own apply type comes first; only when it is None does the first duration rule
        // decide how the duration is counted.
        if (applyType == BuffApplyTypes.None && buffData.durationRules.Count > 0)
        {
            applyType = buffData.durationRules[0].applyType;
        }

        var number = HighliteValue(FormatPlainNumber(duration));
        // The apply type picks the unit the number is counted in. The permanent wording takes no
        // number, and a type not listed here gives no duration line.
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
    /// Turns an effect text into a full sentence, preferring the rule's own description as the
    /// pattern. A description that is empty or equal to the id leads to the fallback wording.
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
            try
            {
                // The pattern's arguments are {0} the condition value, {1} the chance and {2} the
                // effect text. With chance 30 and effect "X", the pattern "{1}%: {2}" becomes
                // "30%: X" before the cleaning.
                return CleanText(string.Format(CultureInfo.InvariantCulture, description, rule.conditionValue, rule.chance, effectText));
            }
            catch (FormatException ex)
            {
                // A malformed pattern costs only its own wording: it is logged with the rule's id,
                // and the fallback below still states the effect, so the rest of the item's text
                // is built as usual.
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[GearStatProcessor] Conditional effect format failed. id:{0}, format:{1}, error:{2}",
                    rule.id, description, ex.Message));
            }
        }

        return CleanText(BuildFallbackConditionalEffectText(rule, effectText));
    }

    /// <summary>
    /// A chance of 100 or more is certain, so the effect stands alone; at 30 the chance is put into
    /// the sentence. The condition value does not appear in this wording.
    /// </summary>
    public static string BuildFallbackConditionalEffectText(StageConditionalEffectData rule, string effectText) =>
        rule.chance >= 100m ? effectText : FormatLocalizedText(ConditionalChanceFormatKey, HighliteValue(FormatPlainNumber(rule.chance)), effectText);

    private static void AddPresent(List<InvenOptionData> target, IReadOnlyList<InvenOptionData>? options)
    {
        if (options == null)
        {
            return;
        }

        foreach (var option in options)
        {
            if (option != null)
            {
                // Null entries are left out here, so the loop over the gathered options can read
                // each one without a check.
                target.Add(option);
            }
        }
    }

    private static void AddNonEmpty(List<string> lines, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            lines.Add(text);
        }
    }
}
