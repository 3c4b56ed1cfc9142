using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Builds the rich-text descriptions of stage items (symbol and support items) from their master data: highlighted
/// numbers, stat and option sentences with the run's bonuses, the body and parenthesised suffix lists they are joined
/// from, and the per-item info templates whose tokens name a column of one of the item's rows. Static and stateless;
/// main thread (reads the tables and the localization). Missing data gives fewer lines, never a failure.
/// </summary>
public static partial class GearStatProcessor
{
    public const string HighlightColor = StatFormatter.HighlightColor;
    public const string GearInfoCollection = "info";
    public const string UiCollection = "ui";
    public const string GearStatJoinFormatKey = "gear_stat_join_format";
    public const string ConditionalChanceFormatKey = "gear_conditional_chance_format";
    public const string ConditionalEnemyTargetFormatKey = "gear_conditional_enemy_target_format";
    public const string ConditionalBuffPermanentFormatKey = "gear_conditional_buff_permanent_format";
    public const string ConditionalBuffTimeFormatKey = "gear_conditional_buff_time_format";
    public const string ConditionalBuffTurnFormatKey = "gear_conditional_buff_turn_format";
    public const string ConditionalBuffCountFormatKey = "gear_conditional_buff_count_format";
    public const string ConditionalBuffMaxStackFormatKey = "gear_conditional_buff_max_stack_format";

    /// <summary>The first status item that is not a stat of the carrying character.</summary>
    private const StatusItem FirstBodyStatus = (StatusItem)11002006;

    /// <summary>The modifier origins of a runtime bonus: every origin but buffs.</summary>
    public const StatModifierOrigin RuntimeBonusOrigins =
        StatModifierOrigin.StageStatEffect | StatModifierOrigin.Stock | StatModifierOrigin.Legacy | StatModifierOrigin.BattleCard;

    /// <summary>A main stat shown as a range: its base, minimum and maximum status items.</summary>
    public readonly record struct RangeStatusGroup(StatusItem baseStatus, StatusItem minStatus, StatusItem maxStatus);

    public static readonly IReadOnlyList<RangeStatusGroup> RangeStatusGroups = new[]
    {
        new RangeStatusGroup(StatusItem.atkMul, StatusItem.atkMul_min, StatusItem.atkMul_max),
        new RangeStatusGroup(StatusItem.pierceMul, StatusItem.pierceMul_min, StatusItem.pierceMul_max),
        new RangeStatusGroup(StatusItem.shieldMul, StatusItem.shieldMul_min, StatusItem.shieldMul_max),
        new RangeStatusGroup(StatusItem.addCurrency, StatusItem.addCurrency_min, StatusItem.addCurrency_max),
        new RangeStatusGroup(StatusItem.recovery, StatusItem.recovery_min, StatusItem.recovery_max),
    };

    public static readonly IReadOnlySet<StatusItem> RangeMergedStatusSet =
        RangeStatusGroups.SelectMany(g => new[] { g.baseStatus, g.minStatus, g.maxStatus }).ToHashSet();

    public static readonly Regex GearInfoTokenRegex = new(
        @"\{(?<source>option|conditional|statEffect|skill|buff)_(?<index>\d+)\.(?<column>[A-Za-z0-9_]+)\}(?<percent>%?)",
        RegexOptions.Compiled | RegexOptions.CultureInvariant);

    public static readonly Regex GearInfoTrailingSuffixRegex = new(
        @"^(?<body>.*?)(?<suffix>\s*\([^()]*\))\s*$",
        RegexOptions.Compiled | RegexOptions.CultureInvariant | RegexOptions.Singleline);

    /// <summary>The rows an item's info tokens may name, in the order their indices count. Built per description.</summary>
    public sealed class GearInfoSourceContext
    {
        public List<InvenOptionData> options { get; } = new();
        public List<StageConditionalEffectData> conditionals { get; } = new();
        public List<StageStatEffectData> statEffects { get; } = new();
        public List<SkillData> skills { get; } = new();
        public List<BuffData> buffs { get; } = new();
    }

    // ---- values ----

    public static decimal GetStat(BaseStatData? statData, StatusItem statusItem) => statData?.Value.GetStatus(statusItem) ?? 0m;

    public static decimal GetItemStat(BaseStatData? baseStatData, BaseStatData? stackStatData, StatusItem statusItem) =>
        GetStat(baseStatData, statusItem) + GetStat(stackStatData, statusItem);

    /// <summary>What the run's stat modifiers add on top of the item's own value (global, plus the symbol's own for a symbol item).</summary>
    public static decimal GetRuntimeBonus(StatModifierManager? statModifierManager, IGearStatus? item, StatusItem statusItem)
    {
        var vm = item?.itemVM;
        if (statModifierManager == null || vm == null)
        {
            return 0m;
        }

        var bonus = statModifierManager.GetGlobalStat(statusItem, RuntimeBonusOrigins);
        if (vm.itemType == StageItemType.Symbol && vm.Data != null)
        {
            bonus += statModifierManager.GetSymbolStat(vm.Data.id, statusItem, RuntimeBonusOrigins);
        }

        return bonus;
    }

    public static decimal GetRuntimeRangeBonus(StatModifierManager? statModifierManager, IGearStatus? item, StatusItem baseStatus, StatusItem rangeStatus) =>
        GetRuntimeBonus(statModifierManager, item, baseStatus) + GetRuntimeBonus(statModifierManager, item, rangeStatus);

    public static decimal GetSymbolOptionValue(InvenOptionData? option, int stack)
    {
        if (option == null)
        {
            return 0m;
        }

        return option.stackType == StackType.Additive ? option.statVal * (stack + 1) : option.statVal;
    }

    public static decimal GetSymbolOptionStackUpValue(InvenOptionData? option) =>
        option == null || option.stackType != StackType.Additive ? 0m : option.statVal;

    // ---- formats ----

    public static string HighliteValue(object? value) => StatFormatter.HighliteValue(value);

    /// <summary>At most two decimals with trailing zeros dropped (1.5, 2.35), whole values as plain digits (3).</summary>
    public static string FormatPlainNumber(decimal value)
    {
        if (decimal.Truncate(value) != value)
        {
            return value.ToString("0.##", CultureInfo.InvariantCulture);
        }

        return ((long)value).ToString(CultureInfo.InvariantCulture);
    }

    public static string FormatStatValue(StatusItem statusItem, decimal value, bool highlight, string prefix)
    {
        var row = StatusExtention.FindStatData(statusItem);
        if (row == null)
        {
            return (prefix ?? string.Empty) + value.ToString(CultureInfo.InvariantCulture);
        }

        return highlight ? StatFormatter.GetFormattedHighliteValue(row, value, prefix ?? string.Empty) : StatFormatter.GetFormattedValue(row, value, prefix ?? string.Empty);
    }

    /// <summary>"+" before a positive amount; nothing before a negative one, whose own minus sign shows.</summary>
    public static string SignPrefix(decimal value) => value < 0m ? string.Empty : "+";

    /// <summary>The parenthesised bonus of the run, "(+3)" or "(-5)"; empty for none.</summary>
    public static string BuildRuntimeBonusText(StatusItem statusItem, decimal bonusValue) =>
        bonusValue == 0m ? string.Empty : "(" + FormatStatValue(statusItem, bonusValue, true, SignPrefix(bonusValue)) + ")";

    public static string BuildStatusDescriptionWithRuntimeBonus(StatusItem statusItem, decimal value, decimal runtimeBonus, bool highlight, string prefix)
    {
        if (StatusExtention.FindStatData(statusItem) == null)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return StatFormatter.ToDescription(statusItem, value, highlight, prefix, BuildRuntimeBonusText(statusItem, runtimeBonus));
    }

    public static string BuildStatusRangeDescriptionWithRuntimeBonus(StatusItem statusItem, decimal value1, decimal value2,
        decimal runtimeBonus1, decimal runtimeBonus2, bool highlight, string prefix)
    {
        if (StatusExtention.FindStatData(statusItem) == null)
        {
            return value1.ToString(CultureInfo.InvariantCulture);
        }

        return StatFormatter.ToDescription(statusItem, value1, value2, highlight, prefix,
            BuildRuntimeBonusText(statusItem, runtimeBonus1), BuildRuntimeBonusText(statusItem, runtimeBonus2));
    }

    /// <summary>An option's sentence: its own description, else the adjacent sentence of its stat, else the stat's description.</summary>
    public static string BuildOptionDescription(InvenOptionData? option, decimal value, decimal runtimeBonus, bool highlight, string prefix)
    {
        if (option == null)
        {
            return string.Empty;
        }

        var row = StatusExtention.FindStatData(option.statId);
        if (row == null)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        var format = Entry(TableData.DESCRIPTION_COLLECTION, option.id.ToString(CultureInfo.InvariantCulture));
        if (string.IsNullOrEmpty(format) && option.triggerType == OptionTriggerType.Adjacent)
        {
            format = Entry(TableData.DESCRIPTION_COLLECTION, string.Format(CultureInfo.InvariantCulture, "Adjacent_{0}", row.id));
        }

        if (string.IsNullOrEmpty(format))
        {
            format = row.description;
        }

        return StatData.FillFormat(format, FormatStatValue(option.statId, value, highlight, prefix) + BuildRuntimeBonusText(option.statId, runtimeBonus));
    }

    /// <summary>A "ui" format filled with <paramref name="args"/>; the key itself (with a warning) when the text is missing.</summary>
    public static string FormatLocalizedText(string key, params object?[] args)
    {
        var format = Entry(UiCollection, key);
        if (string.IsNullOrEmpty(format) || format == key)
        {
            Log.Warn("[GearStatProcessor] UI localization not found. key:" + key);
            return key;
        }

        try
        {
            return CleanText(string.Format(CultureInfo.InvariantCulture, format, args));
        }
        catch (FormatException ex)
        {
            Log.Warn("[GearStatProcessor] UI format failed. key:" + key + ", format:" + format + ", error:" + ex.Message);
            return CleanText(format);
        }
    }

    // ---- text lists ----

    /// <summary>True for the stats of the carrying character, which are written in parentheses after the body.</summary>
    public static bool NeedParentheses(StatusItem statusItem) => statusItem < FirstBodyStatus;

    public static void AddFormattedText(List<string> texts, List<string> suffixTexts, StatusItem statusItem, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (NeedParentheses(statusItem))
        {
            suffixTexts.Add("(" + text + ")");
        }
        else
        {
            texts.Add(text);
        }
    }

    public static void AddStackUpText(List<string> texts, List<string> suffixTexts, StatusItem statusItem, string? text, bool includeParenthesizedStats)
    {
        if (!includeParenthesizedStats && NeedParentheses(statusItem))
        {
            return;
        }

        AddFormattedText(texts, suffixTexts, statusItem, text);
    }

    public static string CleanText(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : text.Replace("\n", " ", StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);

    public static string JoinBodyTexts(IReadOnlyList<string>? texts)
    {
        if (texts == null)
        {
            return string.Empty;
        }

        var join = Entry(UiCollection, GearStatJoinFormatKey) ?? string.Empty;
        var usable = join.Contains("{0}", StringComparison.Ordinal) && join.Contains("{1}", StringComparison.Ordinal);
        string? result = null;
        foreach (var raw in texts)
        {
            var text = CleanText(raw);
            if (text.Length == 0)
            {
                continue;
            }

            if (result == null)
            {
                result = text;
                continue;
            }

            if (usable)
            {
                try
                {
                    result = string.Format(CultureInfo.InvariantCulture, join, result, text);
                    continue;
                }
                catch (FormatException)
                {
                    // A join format with other placeholders falls back to a space.
                }
            }

            result = result + " " + text;
        }

        return result ?? string.Empty;
    }

    public static string JoinSuffixTexts(IReadOnlyList<string>? suffixTexts)
    {
        if (suffixTexts == null)
        {
            return string.Empty;
        }

        var builder = new StringBuilder();
        foreach (var raw in suffixTexts)
        {
            var text = CleanText(raw);
            if (text.Length == 0)
            {
                continue;
            }

            if (builder.Length > 0)
            {
                builder.Append(' ');
            }

            builder.Append(text);
        }

        return builder.ToString();
    }

    public static string CleanJoin(IReadOnlyList<string>? texts, IReadOnlyList<string>? suffixTexts)
    {
        var body = JoinBodyTexts(texts);
        var suffix = JoinSuffixTexts(suffixTexts);
        if (body.Length > 0 && suffix.Length > 0)
        {
            return body + " " + suffix;
        }

        return body.Length > 0 ? body : suffix;
    }

    // ---- info templates ----

    /// <summary>The item's "main" or "stack" info template of the "info" table; empty when it has none.</summary>
    public static string GetGearInfoFormat(int gearId, bool stackUp) =>
        Entry(GearInfoCollection, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", gearId, stackUp ? "stack" : "main")) ?? string.Empty;

    public static GearInfoSourceContext BuildGearInfoSourceContext(IGearStatus? item)
    {
        var context = new GearInfoSourceContext();
        if (item == null)
        {
            return context;
        }

        if (item.fixedOptions != null)
        {
            foreach (var option in item.fixedOptions)
            {
                if (option != null)
                {
                    context.options.Add(option);
                }
            }
        }

        var groups = item.itemVM?.Data?.conditionalEffectGroupIds;
        if (groups == null)
        {
            return context;
        }

        foreach (var groupId in groups)
        {
            if (groupId < 1)
            {
                continue;
            }

            var rows = TableBootstrap.StageConditionalEffect.GetGroupList(groupId);
            rows.RemoveAll(r => r == null);
            rows.Sort((a, b) => a.id.CompareTo(b.id));
            foreach (var row in rows)
            {
                context.conditionals.Add(row);
                switch (row.effectType)
                {
                    case StageConditionalEffectType.StageStatEffect:
                        AddInfoStatEffects(context, row.effectId);
                        break;
                    case StageConditionalEffectType.Skill:
                        if (TableBootstrap.Skill.Get(row.effectId) is { } skill)
                        {
                            context.skills.Add(skill);
                        }

                        break;
                    case StageConditionalEffectType.Buff:
                        if (TableBootstrap.Buff.Get(row.effectId) is { } buff)
                        {
                            context.buffs.Add(buff);
                            AddInfoStatEffects(context, buff.statEffectGroupId);
                        }

                        break;
                }
            }
        }

        return context;
    }

    public static void AddInfoStatEffects(GearInfoSourceContext context, int groupId)
    {
        if (groupId < 1)
        {
            return;
        }

        foreach (var row in TableBootstrap.StageStatEffect.GetGroupList(groupId))
        {
            if (row != null)
            {
                context.statEffects.Add(row);
            }
        }
    }

    public static bool HasConditionalInfoToken(string? format)
    {
        if (string.IsNullOrEmpty(format))
        {
            return false;
        }

        foreach (Match match in GearInfoTokenRegex.Matches(format))
        {
            if (match.Groups["source"].Value != "option")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves a trailing parenthesised part that names a character-stat option into the suffix template.</summary>
    public static void SplitGearInfoSuffix(string? format, GearInfoSourceContext? context, out string bodyFormat, out string suffixFormat)
    {
        bodyFormat = CleanText(format).Trim();
        suffixFormat = string.Empty;
        var match = GearInfoTrailingSuffixRegex.Match(bodyFormat);
        if (!match.Success || context == null)
        {
            return;
        }

        var suffix = match.Groups["suffix"].Value.Trim();
        foreach (Match token in GearInfoTokenRegex.Matches(suffix))
        {
            if (token.Groups["source"].Value == "option"
                && int.TryParse(token.Groups["index"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                && index >= 1 && index <= context.options.Count
                && NeedParentheses(context.options[index - 1].statId))
            {
                bodyFormat = match.Groups["body"].Value.TrimEnd();
                suffixFormat = suffix;
                return;
            }
        }
    }

    /// <summary>The template with every token replaced by its highlighted value (and the run's bonus in the main text).</summary>
    public static string RenderGearInfoFormat(string? format, GearInfoSourceContext context, IGearStatus? item, int level, int stack, bool stackUp,
        StatModifierManager? statModifierManager)
    {
        if (string.IsNullOrEmpty(format))
        {
            return string.Empty;
        }

        return GearInfoTokenRegex.Replace(format, match =>
        {
            if (!int.TryParse(match.Groups["index"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                return match.Value;
            }

            if (!TryGetGearInfoValue(context, item, level, stack, stackUp, match.Groups["source"].Value, index - 1, match.Groups["column"].Value,
                    statModifierManager, out var value, out var bonus, out var bonusStatus))
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[GearStatProcessor] Gear INFO token resolve failed. gear:{0}, token:{1}",
                    item?.itemVM?.Data?.id.ToString(CultureInfo.InvariantCulture) ?? string.Empty, match.Value));
                return match.Value;
            }

            var text = HighliteValue(FormatPlainNumber(value)) + match.Groups["percent"].Value;
            if (!stackUp && bonus != 0m && bonusStatus != StatusItem.None)
            {
                text += BuildRuntimeBonusText(bonusStatus, bonus);
            }

            return text;
        });
    }

    public static bool TryGetGearInfoValue(GearInfoSourceContext context, IGearStatus? item, int level, int stack, bool stackUp, string source, int index,
        string column, StatModifierManager? statModifierManager, out decimal value, out decimal runtimeBonus, out StatusItem runtimeBonusStatus)
    {
        value = 0m;
        runtimeBonus = 0m;
        runtimeBonusStatus = StatusItem.None;
        if (index < 0)
        {
            return false;
        }

        switch (source)
        {
            case "option":
            {
                if (index >= context.options.Count)
                {
                    return false;
                }

                var option = context.options[index];
                var support = item?.itemVM?.itemType == StageItemType.Support;
                switch (column)
                {
                    case "statVal":
                        if (stackUp)
                        {
                            value = support ? option.statVal : GetSymbolOptionStackUpValue(option);
                        }
                        else
                        {
                            value = support ? option.GetStatus(stack) : GetSymbolOptionValue(option, stack);
                            runtimeBonusStatus = option.statId;
                            runtimeBonus = GetRuntimeBonus(statModifierManager, item, option.statId);
                        }

                        return true;
                    case "increaseVal":
                        value = option.increaseVal;
                        return true;
                    default:
                        return false;
                }
            }

            case "conditional":
            {
                if (index >= context.conditionals.Count)
                {
                    return false;
                }

                var row = context.conditionals[index];
                switch (column)
                {
                    case "conditionValue":
                        value = row.conditionValue;
                        return true;
                    case "chance":
                        value = row.chance;
                        return true;
                    case "limitCount":
                        value = row.limitCount;
                        return true;
                    case "effectValue":
                        value = row.effectValue;
                        return true;
                    default:
                        return false;
                }
            }

            case "statEffect":
            {
                if (index >= context.statEffects.Count)
                {
                    return false;
                }

                var row = context.statEffects[index];
                switch (column)
                {
                    case "statValue":
                        value = row.GetValue(new StageStatEffectValueContext(level, stack));
                        return true;
                    case "levelIncreaseValue":
                        value = row.levelIncreaseValue;
                        return true;
                    case "stackIncreaseValue":
                        value = row.stackIncreaseValue;
                        return true;
                    default:
                        return false;
                }
            }

            case "skill":
            {
                if (index >= context.skills.Count || column != "skillPower")
                {
                    return false;
                }

                var skill = context.skills[index];
                var first = skill.skillActions.Count > 0 ? skill.skillActions[0] : null;
                if (first == null)
                {
                    return false;
                }

                value = first.GetPower(skill.level);
                return true;
            }

            case "buff":
            {
                if (index >= context.buffs.Count)
                {
                    return false;
                }

                var buff = context.buffs[index];
                switch (column)
                {
                    case "applyValue":
                        return buff.TryGetIntentDurationValue(level, out value);
                    case "maxCumulativeValue":
                        value = buff.maxCumulative;
                        return true;
                    case "initCumulative":
                        value = buff.initCumulative;
                        return true;
                    case "value":
                        value = buff.GetValue(level);
                        return true;
                    default:
                        return false;
                }
            }

            default:
                return false;
        }
    }

    /// <summary>The entry of a string table without any fallback to its key; null when absent.</summary>
    private static string? Entry(string collection, string key) => LocalizationManager.GetEntry(collection, key);
}
