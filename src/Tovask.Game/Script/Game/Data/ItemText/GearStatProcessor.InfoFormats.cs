/*
 * Fills an item's info template with numbers from its data rows. BuildGearInfoSourceContext
 * gathers the rows into lists, SplitGearInfoSuffix may cut off a trailing parenthesised part, and
 * RenderGearInfoFormat replaces each token through TryGetGearInfoValue. Tokens count from 1 while
 * the lists count from 0, so the order in which the context is filled decides what each token
 * means. Splitting and rendering must therefore use a context built for the same item. A token
 * that cannot be resolved stays in the text as written.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The per-item info templates of the "info" table: their tokens name a column of one of the item's option,
/// conditional-effect, stat-effect, skill or buff rows; a template is split into body and suffix and rendered with
/// highlighted values. Static and stateless; main thread.
/// </summary>
public static partial class GearStatProcessor
{
    /// <summary>
    /// In "{buff_2.applyValue}%" the groups are source "buff", index "2", column "applyValue" and
    /// percent "%". The source names must match the cases of TryGetGearInfoValue, and matching is
    /// case-sensitive.
    /// </summary>
    public static readonly Regex GearInfoTokenRegex = new(
        @"\{(?<source>option|conditional|statEffect|skill|buff)_(?<index>\d+)\.(?<column>[A-Za-z0-9_]+)\}(?<percent>%?)",
        RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>
    /// Matches the last pair of parentheses, and only when nothing but white space follows it: "A
    /// (x) (y)" splits into "A (x)" and " (y)". Nested parentheses do not match. Singleline lets
    /// the body span line breaks.
    /// </summary>
    public static readonly Regex GearInfoTrailingSuffixRegex = new(
        @"^(?<body>.*?)(?<suffix>\s*\([^()]*\))\s*$",
        RegexOptions.Compiled | RegexOptions.CultureInvariant | RegexOptions.Singleline);

    /// <summary>The rows an item's info tokens may name, in the order their indices count. Built per description.</summary>
    public sealed class GearInfoSourceContext
    {
        public List<InvenOptionData> options { get; } = new();
        public List<StageConditionalEffectData> conditionals { get; } = new();
        /// <summary>
        /// Holds rows from stat-effect rules and from the stat groups of buffs in one run. If the
        /// first rule brings two rows and a following buff brings one, the buff's row is
        /// statEffect_3.
        /// </summary>
        public List<StageStatEffectData> statEffects { get; } = new();
        /// <summary>
        /// Rules whose skill is not found add nothing, so skill_2 is the second skill found, not
        /// the skill of conditional_2.
        /// </summary>
        public List<SkillData> skills { get; } = new();
        public List<BuffData> buffs { get; } = new();
    }

    /// <summary>The item's "main" or "stack" info template of the "info" table; empty when it has none.</summary>
    public static string GetGearInfoFormat(int gearId, bool stackUp) =>
        Entry(GearInfoCollection, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", gearId, stackUp ? "stack" : "main")) ?? string.Empty;

    /// <summary>
    /// Returns a context with empty lists for a null item. Options are gathered before the group
    /// check, so an item without conditional effects still resolves its option tokens. Null options
    /// are skipped and take up no index.
    /// </summary>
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
            // Nulls must go before the sort, because the comparison reads id on both sides.
            rows.RemoveAll(r => r == null);
            // Sorting by id fixes the token numbers within a group, while the groups keep the
            // item's order: groups holding ids {9, 4} and {2} are numbered 4, 9, 2.
            rows.Sort((a, b) => a.id.CompareTo(b.id));
            foreach (var row in rows)
            {
                // Each rule takes a conditional index, even when the skill or buff it points to is
                // not found.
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
                            // A buff without a stat group needs no check here, since group ids
                            // below 1 are ignored by the callee.
                            AddInfoStatEffects(context, buff.statEffectGroupId);
                        }

                        break;
                }
            }
        }

        return context;
    }

    /// <summary>
    /// Keeps the table's row order and does not sort by id, so changing that order renumbers the
    /// statEffect tokens.
    /// </summary>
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

    /// <summary>
    /// True as soon as one token names a source other than option: "{option_1.statVal}" gives
    /// false, and adding "{skill_1.skillPower}" gives true. Text in braces that the token pattern
    /// does not match is ignored.
    /// </summary>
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
        // The whole cleaned template goes into the body first, so each exit without a split leaves
        // complete text there and an empty suffix.
        bodyFormat = CleanText(format).Trim();
        suffixFormat = string.Empty;
        var match = GearInfoTrailingSuffixRegex.Match(bodyFormat);
        if (!match.Success || context == null)
        {
            return;
        }

        var suffix = match.Groups["suffix"].Value.Trim();
        // One qualifying token moves the whole parenthesised part. With option 2 a parenthesised
        // stat, "Power {option_1.statVal} ({option_2.statVal})" splits into "Power
        // {option_1.statVal}" and "({option_2.statVal})".
        foreach (Match token in GearInfoTokenRegex.Matches(suffix))
        {
            // The range test must stand before the lookup: it keeps index 0 and indices past the
            // list from throwing, and such tokens simply do not qualify.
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
            // The pattern accepts any run of digits, so a number too large for an int fails here
            // and the token is left as it stands.
            if (!int.TryParse(match.Groups["index"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                return match.Value;
            }

            // Converts the template's 1-based index to the list's 0-based one. A token with index
            // 0 arrives as -1 and is refused, which leads to the warning below.
            if (!TryGetGearInfoValue(context, item, level, stack, stackUp, match.Groups["source"].Value, index - 1, match.Groups["column"].Value,
                    statModifierManager, out var value, out var bonus, out var bonusStatus))
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[GearStatProcessor] Gear INFO token resolve failed. gear:{0}, token:{1}",
                    item?.itemVM?.Data?.id.ToString(CultureInfo.InvariantCulture) ?? string.Empty, match.Value));
                return match.Value;
            }

            // The percent sign was consumed by the match, so it has to be put back; it follows the
            // highlighted number and precedes any bonus.
            var text = HighliteValue(FormatPlainNumber(value)) + match.Groups["percent"].Value;
            if (!stackUp && bonus != 0m && bonusStatus != StatusItem.None)
            {
                text += BuildRuntimeBonusText(bonusStatus, bonus);
            }

            return text;
        });
    }

    /// <summary>
    /// Looks up one token's number; index is 0-based here. The result is false for an unknown
    /// source or column, a row that does not exist, or a buff without a duration value, and the out
    /// values should then be ignored.
    /// </summary>
    public static bool TryGetGearInfoValue(GearInfoSourceContext context, IGearStatus? item, int level, int stack, bool stackUp, string source, int index,
        string column, StatModifierManager? statModifierManager, out decimal value, out decimal runtimeBonus, out StatusItem runtimeBonusStatus)
    {
        // Setting the outputs up front lets each branch return early, and leaves tokens other than
        // an option's statVal without a bonus.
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
                // Support items take their value straight from the option, while other item types
                // go through the symbol helpers. Both the main and the stack text depend on this
                // choice.
                var support = item?.itemVM?.itemType == StageItemType.Support;
                switch (column)
                {
                    case "statVal":
                        // The stack text shows the gain per stack, so neither the current stack
                        // nor the run's bonus enters it. The main text shows the value at the
                        // given stack and reports the bonus separately, for the caller to append.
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

            // These columns are the rule's raw numbers; level and stack do not change them.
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
                        // This column is worked out for the given level and stack, whereas the two
                        // increase columns below return the row's stored steps.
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
                // Skills offer a single column, so any other name fails together with an index out
                // of range.
                if (index >= context.skills.Count || column != "skillPower")
                {
                    return false;
                }

                var skill = context.skills[index];
                // The number comes from the first action alone, at the skill's own level rather
                // than the item's. An empty action list or a null first entry makes the token
                // fail.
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
                        // Here the buff itself decides success: if it has no duration value for
                        // this level, the token stays unresolved instead of showing 0.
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

            // The token pattern admits just the five sources above, but this method is public and
            // can be called with other names.
            default:
                return false;
        }
    }
}
