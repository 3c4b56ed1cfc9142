/*
 * Every description here is gathered in two lists, body texts and suffix texts, which CleanJoin
 * turns into one string at the end. The order in which lines are appended is therefore the order
 * the player reads, and helpers append to the lists their caller hands them. Symbol items first
 * contribute lines from their level and stack stat rows; then an info template, where the item has
 * one, replaces the generated conditional effect and fixed option lines. The main text shows
 * totals with the run's bonuses passed alongside, while the stack-up text shows differences
 * between two stacks without those bonuses. Burst is kept out of the ordinary stat lines and has
 * its own builder.
 */
namespace tovask;

/// <summary>
/// Builds the rich-text descriptions of stage items (symbol and support items) from their master data: what an item
/// does now (main stats, options, conditional effects), what one more stack adds, and its burst bonus. The class is
/// split by concern over files beside this one: values (item values and the run's bonuses), formats (numbers, stat
/// and option sentences, localized formats), text lists (body and parenthesised suffix lists), info formats (per-item
/// info templates) and effect texts (conditional effect sentences). Static and stateless; main thread (reads the
/// tables and the localization). Missing data gives fewer lines, never a failure.
/// </summary>
public static partial class GearStatProcessor
{
    public const string HighlightColor = StatFormatter.HighlightColor;
    public const string GearInfoCollection = "info";
    public const string UiCollection = "ui";
    /// <summary>
    /// JoinBodyTexts looks this format up in the ui collection and folds the body texts from left
    /// to right: {0} is the text joined so far, {1} the next one. Unless both placeholders are
    /// present, a single space joins them instead.
    /// </summary>
    public const string GearStatJoinFormatKey = "gear_stat_join_format";
    public const string ConditionalChanceFormatKey = "gear_conditional_chance_format";
    public const string ConditionalEnemyTargetFormatKey = "gear_conditional_enemy_target_format";
    public const string ConditionalBuffPermanentFormatKey = "gear_conditional_buff_permanent_format";
    public const string ConditionalBuffTimeFormatKey = "gear_conditional_buff_time_format";
    public const string ConditionalBuffTurnFormatKey = "gear_conditional_buff_turn_format";
    public const string ConditionalBuffCountFormatKey = "gear_conditional_buff_count_format";
    public const string ConditionalBuffMaxStackFormatKey = "gear_conditional_buff_max_stack_format";
    /// <summary>
    /// Looked up in the ui collection by BuildBurstText, which fills it with the highlighted burst
    /// value.
    /// </summary>
    public const string BurstEffectFormatKey = "BurstEffectFormat";

    public static string HighliteValue(object? value) => StatFormatter.HighliteValue(value);

    // ---- main text ----

    public static string GetUnifiedMainStatText(IGearStatus? item, int applyStack, StatModifierManager? statModifierManager) =>
        GetUnifiedMainStatText(item, item?.level ?? 0, applyStack, statModifierManager);

    public static string GetUnifiedMainStatText(IGearStatus? item, int level, int applyStack, StatModifierManager? statModifierManager)
    {
        // A null item or view model ends in an empty string, so callers can pass an empty slot
        // without checking first.
        var vm = item?.itemVM;
        if (item == null || vm == null)
        {
            return string.Empty;
        }

        var texts = new List<string>();
        var suffixTexts = new List<string>();
        if (vm.itemType == StageItemType.Symbol)
        {
            // Body lines come back as the return value, while parenthesised lines are written
            // straight into suffixTexts by the same call.
            texts.AddRange(BuildSymbolCurrentStatTexts(vm, level, applyStack, item, statModifierManager, suffixTexts));
        }

        // The template decides which sources are used. Without one, conditional effects and both
        // option lists are written out as generated lines; with one, only the random options are,
        // and the fixed options get no line of their own.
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
            // The template is split so that its suffix part can go into the suffix list. It then
            // follows every body text, including the random option lines appended further down,
            // instead of standing in the middle of them. The rendered suffix is added as it is; no
            // brackets are put around it here.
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
            // The two item types count stacks differently: a support option computes its own value
            // for the stack, while an additive symbol option is multiplied by stack + 1. A symbol
            // option of 5 at stack 2 gives 15, and at stack 0 it gives 5; a symbol option that is
            // not additive stays at 5.
            var value = vm.itemType == StageItemType.Support ? option.GetStatus(applyStack) : GetSymbolOptionValue(option, applyStack);
            // Only the option's own value decides whether there is a line; a runtime bonus alone
            // does not produce one.
            if (value == 0m)
            {
                continue;
            }

            var line = BuildOptionDescription(option, value, GetRuntimeBonus(statModifierManager, item, option.statId), true, string.Empty);
            AddFormattedText(texts, suffixTexts, option.statId, line);
        }

        // If only suffix texts were collected, CleanJoin strips their brackets, so callers must
        // not expect parentheses in every result.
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

        // With no suffix list given, both kinds of line go into the returned list in the order
        // they are built, and the parenthesised ones keep their brackets.
        var suffix = suffixTexts ?? texts;
        var levelRow = vm.GetBaseStat(level);
        var stackRow = vm.GetStackStat(stack);
        // Level row and stack row are added together, and a missing row counts as zero, so an item
        // with only one of them still gets its lines.
        decimal Stat(StatusItem s) => GetItemStat(levelRow, stackRow, s);
        foreach (var group in RangeStatusGroups)
        {
            // The base value is part of both ends. Base 10, minimum 0 and maximum 5 give 10 to 15;
            // base 10 alone gives 10 at both ends and is written as a single value.
            var low = Stat(group.baseStatus) + Stat(group.minStatus);
            var high = Stat(group.baseStatus) + Stat(group.maxStatus);
            if (low == 0m && high == 0m)
            {
                continue;
            }

            var lowBonus = GetRuntimeRangeBonus(statModifierManager, runtimeItem, group.baseStatus, group.minStatus);
            var line = low != high
                ? BuildStatusRangeDescriptionWithRuntimeBonus(group.maxStatus, low, high, lowBonus,
                    GetRuntimeRangeBonus(statModifierManager, runtimeItem, group.baseStatus, group.maxStatus), true, string.Empty)
                : BuildStatusDescriptionWithRuntimeBonus(group.minStatus, low, lowBonus, true, string.Empty);
            // The maximum status decides between body and suffix even when the text was built from
            // the minimum status, so a group stays in the same list whether it shows a range or
            // one number.
            AddFormattedText(texts, suffix, group.maxStatus, line);
        }

        foreach (var row in TableBootstrap.StatData.Dict.Values)
        {
            var status = (StatusItem)row.id;
            // The members of the range groups were already written above and would otherwise
            // appear twice; critDamage belongs to the burst text.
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

        // Value and bonus are handed over separately because BuildBurstText judges by the item's
        // own value whether there is any text at all.
        return BuildBurstText(GetBurstValue(vm, level, applyStack), GetRuntimeBonus(statModifierManager, item, StatusItem.critDamage));
    }

    public static string BuildBurstText(decimal total, decimal runtimeBonus)
    {
        // An item without burst of its own shows nothing, even when the run grants a burst bonus.
        if (total == 0m)
        {
            return string.Empty;
        }

        // The value is formatted without highlighting because the bonus is appended first and
        // HighliteValue then wraps the combined text once.
        var valueText = StatFormatter.GetFormattedValue(StatusItem.critDamage, total, string.Empty);
        if (runtimeBonus != 0m)
        {
            valueText += BuildRuntimeBonusText(StatusItem.critDamage, runtimeBonus);
        }

        var format = LocalizationManager.GetLoc(UiCollection, BurstEffectFormatKey);
        return StatData.FillFormat(format, HighliteValue(valueText));
    }

    // ---- next level ----

    /// <summary>
    /// What a support gear does at its next level: its main text one stack up ("Burst damage 30%" after "20%"), never
    /// the step between them; empty at its maximum level and for a symbol item (a symbol's copies add, see
    /// <see cref="GetUnifiedStackUpText"/>).
    /// </summary>
    public static string GetUnifiedNextLevelText(IGearStatus? item, int currentStack, StatModifierManager? statModifierManager)
    {
        var vm = item?.itemVM;
        // Data must be present because it holds the maximum stack, and that check has to come
        // before the text for currentStack + 1 is requested.
        if (item == null || vm?.Data is not { } data || vm.itemType != StageItemType.Support || data.IsMaxStack(currentStack))
        {
            return string.Empty;
        }

        // Only the stack moves up; the level remains the item's current one. At stack 2 this is
        // the full main text for stack 3, runtime bonuses included.
        return GetUnifiedMainStatText(item, currentStack + 1, statModifierManager);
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
        var burstLine = string.Empty;
        if (vm.itemType == StageItemType.Symbol)
        {
            var current = vm.GetStackStat(currentStack);
            var next = vm.GetStackStat(currentStack + 1);
            // Without a row for the next stack there are no stat gains to list, but the option and
            // template texts below are still built. A missing current row counts as zero, so the
            // whole next row is then the gain.
            if (next != null)
            {
                foreach (var group in RangeStatusGroups)
                {
                    // Each end's gain is its next total minus its current total. If base goes from
                    // 10 to 12, minimum stays 0 and maximum goes from 4 to 5, the low end gains 2
                    // and the high end 3, shown as a range. The level row is left out because it
                    // does not change with the stack.
                    var lowGain = GetStat(next, group.baseStatus) + GetStat(next, group.minStatus) - GetStat(current, group.baseStatus) - GetStat(current, group.minStatus);
                    var highGain = GetStat(next, group.baseStatus) + GetStat(next, group.maxStatus) - GetStat(current, group.baseStatus) - GetStat(current, group.maxStatus);
                    if (lowGain == 0m && highGain == 0m)
                    {
                        continue;
                    }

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

                    // Burst gain is held back for a line of its own and must leave the loop here
                    // in either case, or it would also be listed as an ordinary stat. It counts as
                    // a parenthesised stat, so it is dropped when those are not wanted.
                    if (status == StatusItem.critDamage)
                    {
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
            // Options come before conditional effects here, whereas the main text puts conditional
            // effects first.
            AddStackOptionTexts(item.fixedOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            AddStackOptionTexts(item.randomOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            texts.AddRange(GetConditionalEffectStackUpTexts(item, currentStack, includeParenthesizedStats));
        }
        else
        {
            // A template with a conditional token is placed after the random option lines, any
            // other template before them. The two calls to AddStackOptionTexts exclude each other,
            // so the options are added once.
            var conditional = HasConditionalInfoToken(template);
            if (conditional)
            {
                AddStackOptionTexts(item.randomOptions, vm.itemType, texts, suffixTexts, includeParenthesizedStats);
            }

            var context = BuildGearInfoSourceContext(item);
            SplitGearInfoSuffix(template, context, out var bodyFormat, out var suffixFormat);
            // The renderer receives the current stack, not the next one, together with the
            // stack-up flag, and no modifier manager, so no run bonuses are supplied.
            var body = RenderGearInfoFormat(bodyFormat, context, item, item.level, currentStack, true, null);
            var suffix = RenderGearInfoFormat(suffixFormat, context, item, item.level, currentStack, true, null);
            if (body.Length > 0)
            {
                texts.Add(body);
            }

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

        // The line break is added only when there is text above the burst line, which avoids an
        // empty first line.
        return joined.Length == 0 ? burstLine : joined + "\n" + burstLine;
    }

    /// <summary>
    /// Appends one line per option that grows with a stack. No stack number is needed because the
    /// step is constant: increaseVal for support items, statVal for additive symbol options. Symbol
    /// options of other stack types yield zero and are skipped.
    /// </summary>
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

            var gain = itemType == StageItemType.Support ? option.increaseVal : GetSymbolOptionStackUpValue(option);
            if (gain == 0m)
            {
                continue;
            }

            AddStackUpText(texts, suffixTexts, option.statId, BuildOptionDescription(option, gain, 0m, true, string.Empty), includeParenthesizedStats);
        }
    }

    /// <summary>
    /// Drops null entries while collecting, because the loop in the main text reads each option
    /// without checking it. Order is kept, so fixed options stay ahead of random ones.
    /// </summary>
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
                target.Add(option);
            }
        }
    }
}
