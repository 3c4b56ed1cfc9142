/*
 * Looks up the ids in sheet cells against the ids the content defines and reports those that do
 * not resolve. Targets say where the ids of a kind come from, and Rules ties a sheet column to a
 * target; Check walks these rules first and the reward lists second. Reward cells need their own
 * walk, because the target there depends on the type stored in the row, which RewardTarget
 * translates. Both walks share one id cache per call. A new referencing column normally needs just
 * a new Rule, while a new reward type needs an arm in RewardTarget.
 */
using System.Globalization;

namespace tovask.ContentLint;

/// <summary>Every id a sheet names resolves: skills, buffs, items, options, shapes, stat groups, gear groups, card
/// pools, effect groups, stages, chapters, shop tabs and sections and reward targets. A reference of 0 (or an empty cell) means "none" and
/// is only reported where the column must name something. What the game itself checks after a load (the effects of
/// conditional effects, potential steps, the chapter, enemy and next stage of a stage) is left to
/// <see cref="LoadCheckLintPass"/>, which runs the game's check.</summary>
public sealed class ReferenceLintPass : ILintPass
{
    /// <summary>A kind of thing that can be referenced, with the ids it currently has.</summary>
    public sealed record Target(string Name, Func<ContentSet, HashSet<long>> Ids);

    /// <summary>
    /// Each target holds a function rather than a set, so the static instances carry no content and
    /// the ids are read from whichever ContentSet is being checked.
    /// </summary>
    public static readonly Target Skill = new("skill", c => c.Ids("202_skill"));
    public static readonly Target Buff = new("buff", c => c.Ids("210_buff"));
    public static readonly Target BuffConfig = new("buff config", c => c.Ids("211_buffConfig"));
    public static readonly Target BuffGrowth = new("buff growth", c => c.Ids("212_buffGrowth"));
    public static readonly Target Item = new("item", c => c.Ids("103_item"));
    public static readonly Target SymbolItem = new("symbol item", c => c.Ids("104_symbolItem"));
    public static readonly Target SupportItem = new("support item", c => c.Ids("105_supportItem"));
    /// <summary>
    /// Units name symbol and support items in the same gear columns, so the ids of both sheets are
    /// joined here.
    /// </summary>
    public static readonly Target StageItem = new("stage item", c => c.Ids("104_symbolItem").Concat(c.Ids("105_supportItem")).ToHashSet());
    public static readonly Target Option = new("option", c => c.Ids("106_invenOption"));
    public static readonly Target Shape = new("shape", c => c.Ids("107_invenShape"));
    public static readonly Target GearGroup = new("gear group", c => c.Groups("108_gearGroup"));
    public static readonly Target ChoiceSetting = new("choice setting", c => c.Ids("109_battleChoiceSetting"));
    public static readonly Target Card = new("battle card", c => c.Ids("110_battleCard"));
    /// <summary>
    /// Drawn from the same sheet as Card but by group, because a pool row names either one card or
    /// a group of cards.
    /// </summary>
    public static readonly Target CardGroup = new("battle card group", c => c.Groups("110_battleCard"));
    public static readonly Target CardPool = new("card pool", c => c.Groups("111_battleCardPool"));
    public static readonly Target StatEffectGroup = new("stage stat effect group", c => c.Groups("112_stageStatEffect"));
    public static readonly Target ConditionalGroup = new("conditional effect group", c => c.Groups("113_stageConditionalEffect"));
    public static readonly Target Character = new("character", c => c.Ids("101_character"));
    public static readonly Target Enemy = new("enemy", c => c.Ids("102_enemy"));
    public static readonly Target Unit = new("character or enemy", c => c.Ids("101_character").Concat(c.Ids("102_enemy")).ToHashSet());
    public static readonly Target BaseStatGroup = new("base stat group", c => c.Groups("12_baseStat"));
    public static readonly Target SymbolStatGroup = new("symbol stat group", c => c.Groups("13_symbolStat"));
    public static readonly Target StackStatGroup = new("stack stat group", c => c.Groups("14_stackStat"));
    public static readonly Target Stat = new("stat", c => c.Ids("11_statData"));
    public static readonly Target ActionTag = new("action tag", c => c.Ids("18_actionTag"));
    public static readonly Target Chapter = new("chapter", c => c.Ids("401_chapter"));
    /// <summary>
    /// There is no sheet behind this one; the sole id accepted is the number of ResourceType.exp,
    /// whatever the content holds.
    /// </summary>
    public static readonly Target AccountExp = new("account experience", _ => [(long)ResourceType.exp]);
    public static readonly Target Stage = new("stage", c => c.Ids("301_slotStage"));
    public static readonly Target ShopGroup = new("stage shop group", c => c.Groups("310_stageShop"));
    public static readonly Target RiskEffectGroup = new("risk effect group", c => c.Groups("403_chapterRiskEffect"));
    public static readonly Target RandomBox = new("random box group", c => c.Groups("802_randomBox"));
    /// <summary>
    /// The group column is passed by name here, unlike in the other Groups targets.
    /// </summary>
    public static readonly Target Drop = new("drop group", c => c.Groups("801_drop", "dropGroup"));
    public static readonly Target LevelPriceGroup = new("level-up price group", c => c.Groups("16_levelPrice"));
    public static readonly Target Wealth = new("wealth", c => c.Ids("01_wealth"));
    public static readonly Target PlayResource = new("play resource", c => c.Ids("02_playResource"));
    public static readonly Target AccountBenefit = new("account benefit", c => c.Ids("06_accountBenefit"));
    public static readonly Target QuestGroup = new("quest group", c => c.Groups("410_questGroup"));
    public static readonly Target ProductTab = new("product tab", c => c.Ids("700_productTab"));
    public static readonly Target ShopSection = new("shop section", c => c.Ids("702_shopSection"));

    /// <summary>One referencing column. <see cref="Separator"/> splits list cells; <see cref="Pair"/> takes the part of
    /// each piece before the comma ("id,weight"); <see cref="When"/> limits the rule to some rows.</summary>
    public sealed record Rule(string Sheet, string Column, Target Target, bool Required = false, char Separator = '\0',
                              bool Pair = false, Func<SheetRow, bool>? When = null);

    /// <summary>The rows whose <paramref name="column"/> holds one of the members (as its number).</summary>
    private static Func<SheetRow, bool> Is<TEnum>(string column, params TEnum[] members)
        where TEnum : struct, Enum =>
        r => r.Long(column) is { } v && members.Any(m => Convert.ToInt64(m, CultureInfo.InvariantCulture) == v);

    /// <summary>
    /// Rules are independent of each other, and one column may have several. The actionId of a
    /// battle card means a skill, a buff, a gear group or a stat effect group depending on
    /// actionType, so When splits it into rules whose rows do not overlap.
    /// </summary>
    public static IEnumerable<Rule> Rules()
    {
        foreach (var units in new[] { "101_character", "102_enemy" })
        {
            yield return new Rule(units, "basicAction", Skill, Required: true);
            // The star stands for digits, so this covers skill_1, skill_2 and so on, however many
            // such columns the header has.
            yield return new Rule(units, "skill_*", Skill);
            yield return new Rule(units, "baseStat", BaseStatGroup, Required: true);
            yield return new Rule(units, "pieceItem", Item);
            yield return new Rule(units, "levelupPriceGroup", LevelPriceGroup);
            yield return new Rule(units, "exclusiveGears", StageItem, Separator: ';');
            yield return new Rule(units, "defaultGears", StageItem, Separator: ';');
        }
        foreach (var items in new[] { "104_symbolItem", "105_supportItem" })
        {
            yield return new Rule(items, "pieceItem", Item);
            yield return new Rule(items, "fixedOptionIds", Option, Separator: ';');
            yield return new Rule(items, "conditionalEffectGroupIds", ConditionalGroup, Separator: ';');
            // A cell "12,50;13,20" is cut at ';' and then at the comma, so 12 and 13 are looked up
            // as options and the weights are ignored.
            yield return new Rule(items, "randomOptionPool", Option, Separator: ';', Pair: true);
            yield return new Rule(items, "shape", Shape, Required: true);
            yield return new Rule(items, "gearLevelPriceGroup", LevelPriceGroup);
        }
        yield return new Rule("104_symbolItem", "skillId", Skill, Required: true);
        yield return new Rule("104_symbolItem", "symbolStat", SymbolStatGroup, Required: true);
        yield return new Rule("104_symbolItem", "stackStat", StackStatGroup);
        yield return new Rule("104_symbolItem", "actionTag", ActionTag, Separator: ';');
        // Buff lists are cut at '/', unlike the other lists in these rules; with ';' a list of two
        // buffs would fail to parse as one id.
        yield return new Rule("202_skill", "buffIds", Buff, Separator: '/');
        yield return new Rule("202_skill", "actionTag", ActionTag, Separator: ';');
        yield return new Rule("210_buff", "configId", BuffConfig, Required: true);
        yield return new Rule("210_buff", "growthId", BuffGrowth);
        yield return new Rule("210_buff", "statEffectGroupId", StatEffectGroup);
        yield return new Rule("106_invenOption", "statId", Stat, Required: true);
        yield return new Rule("106_invenOption", "targetId", SymbolItem);
        yield return new Rule("112_stageStatEffect", "statusItem", Stat, Required: true);
        yield return new Rule("114_tuningDeckSlotEffect", "stageStatEffectGroupId", StatEffectGroup);
        yield return new Rule("109_battleChoiceSetting", "cardPoolGroupId", CardPool, Required: true, When: Is("choiceType", BattleChoiceType.Card));
        yield return new Rule("110_battleCard", "actionId", Skill, Required: true, When: Is("actionType", CardActionType.Skill));
        yield return new Rule("110_battleCard", "actionId", Buff, Required: true, When: Is("actionType", CardActionType.Buff));
        // Not required, so an actionId of 0 or an empty cell passes for these action types.
        yield return new Rule("110_battleCard", "actionId", GearGroup, When: Is("actionType", CardActionType.GainSupportGear, CardActionType.UpgradeSupportGear, CardActionType.TransformMostOwnedSymbol));
        yield return new Rule("110_battleCard", "actionId", StatEffectGroup, Required: true, When: Is("actionType", CardActionType.StatEffect, CardActionType.ConsumeAllGrivelAndApplyStatEffect));
        yield return new Rule("111_battleCardPool", "cardId", Card);
        // Takes over where the rule above finds no card: a row whose cardId is 0 or missing must
        // name a group, while a row with a card may leave the group empty.
        yield return new Rule("111_battleCardPool", "targetGroup", CardGroup, Required: true, When: r => (r.Long("cardId") ?? 0) <= 0);
        yield return new Rule("301_slotStage", "choiceSettingId", ChoiceSetting);
        yield return new Rule("301_slotStage", "stageRuntimeSkillId", Skill);
        yield return new Rule("301_slotStage", "shopGroupIds", ShopGroup, Separator: ';');
        yield return new Rule("310_stageShop", "targetGroup", GearGroup);
        yield return new Rule("401_chapter", "prevChapter", Chapter);
        yield return new Rule("401_chapter", "spendResourceType", PlayResource);
        yield return new Rule("401_chapter", "autoRewardBaseRandomBoxGroupId", RandomBox);
        yield return new Rule("402_chapterRiskLevel", "chapter", Chapter, Required: true);
        yield return new Rule("402_chapterRiskLevel", "effectGroupId", RiskEffectGroup);
        yield return new Rule("402_chapterRiskLevel", "autoRewardBonusRandomBoxGroupId", RandomBox);
        // Matches stage1FirstClearRewardGroupId and the like; the part between "stage" and the
        // suffix must be digits.
        yield return new Rule("402_chapterRiskLevel", "stage*FirstClearRewardGroupId", RandomBox);
        yield return new Rule("403_chapterRiskEffect", "effectId", Skill, Required: true, When: Is("effectType", ChapterRiskEffectType.AddEnemySkill));
        yield return new Rule("403_chapterRiskEffect", "effectId", StatEffectGroup, Required: true, When: Is("effectType", ChapterRiskEffectType.StageStatEffect));
        yield return new Rule("403_chapterRiskEffect", "effectId", Buff, Required: true, When: Is("effectType", ChapterRiskEffectType.ApplyBuff));
        yield return new Rule("701_product", "tabId", ProductTab, Required: true);
        yield return new Rule("703_shopSectionTab", "sectionId", ShopSection, Required: true);
        yield return new Rule("703_shopSectionTab", "tabId", ProductTab, Required: true);
        yield return new Rule("802_randomBox", "dropGroup", Drop);
    }

    /// <summary>Reward lists: (type column, id column, value column) of the sheets that pay rewards.</summary>
    public static IEnumerable<(string Sheet, string Type, string Id, string Value)> RewardLists()
    {
        yield return ("301_slotStage", "firstClearRewardType", "firstClearRewardId", "firstClearRewardValue");
        yield return ("301_slotStage", "clearRewardType", "clearRewardId", "clearRewardValue");
        yield return ("701_product", "rewardType", "rewardId", "rewardValue");
        // The maximum serves as the amount of a drop, so it must be positive for a row that pays
        // something.
        yield return ("801_drop", "rewardType", "rewardId", "amountMax");
    }

    /// <summary>
    /// Null means that no reward of this type can be resolved, which Check reports as an unknown
    /// type; a new payable ConsumeType therefore needs an arm here. Character accepts enemy ids as
    /// well, because Unit joins both sheets.
    /// </summary>
    private static Target? RewardTarget(long type) => (ConsumeType)type switch
    {
        ConsumeType.Wealth => Wealth,
        ConsumeType.Character => Unit,
        ConsumeType.PlayerResource => PlayResource,
        ConsumeType.Item => Item,
        ConsumeType.SymbolItem => SymbolItem,
        ConsumeType.SupportItem => SupportItem,
        ConsumeType.RandomBox => RandomBox,
        ConsumeType.BattleCard => Card,
        ConsumeType.Drop => Drop,
        ConsumeType.AccountBenefit => AccountBenefit,
        ConsumeType.Pass => QuestGroup,
        ConsumeType.Exp => AccountExp,
        _ => null,
    };

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        // Many rules share a target, so its id set is built on first use and kept for the rest of
        // this call. The cache is local, so the ids of one content set cannot answer for another.
        var cache = new Dictionary<Target, HashSet<long>>();
        HashSet<long> IdsOf(Target t) => cache.TryGetValue(t, out var s) ? s : cache[t] = t.Ids(content);

        foreach (var rule in Rules())
        {
            var sheet = content.Sheet(rule.Sheet);
            if (sheet == null)
            {
                // A missing sheet is reported once for each rule that names it, with "-" where the
                // row would stand.
                yield return new LintIssue(rule.Sheet, "-", rule.Column, "sheet is missing");
                continue;
            }
            var columns = sheet.Columns.Where(c => Matches(rule.Column, c)).ToList();
            // A missing optional column is no issue. A missing required one is reported once for
            // the header, and as columns is then empty, the row loop adds nothing.
            if (columns.Count == 0 && rule.Required)
            {
                yield return new LintIssue(sheet.Name, "header", rule.Column, "column is missing");
            }

            foreach (var row in sheet.Rows)
            {
                if (rule.When != null && !rule.When(row))
                {
                    continue;
                }

                foreach (var column in columns)
                {
                    // Without a separator the whole trimmed cell is one piece, so a stray "5;6" in
                    // a single-id column fails to parse and is reported.
                    var pieces = rule.Separator == '\0' ? new[] { (row.Get(column) ?? "").Trim() } : row.Pieces(column, rule.Separator).ToArray();
                    var named = 0;
                    foreach (var piece in pieces)
                    {
                        var text = rule.Pair ? piece.Split(',')[0].Trim() : piece;
                        if (text.Length == 0)
                        {
                            continue;
                        }

                        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                        {
                            yield return LintIssue.At(sheet, row, column, $"'{text}' is not a {rule.Target.Name} id");
                            // Not counted in named, so a required cell holding just "abc" gets
                            // this issue and the "must name" one as well.
                            continue;
                        }
                        if (id == 0)
                        {
                            continue;
                        }

                        // Counted before the lookup, so a required cell with a dangling id is
                        // reported as not existing but not also as naming nothing.
                        named++;
                        if (!IdsOf(rule.Target).Contains(id))
                        {
                            yield return LintIssue.At(sheet, row, column, $"{rule.Target.Name} {id} does not exist");
                        }
                    }
                    // Tested after the pieces are read, so an empty cell, "0" and "0;0" are
                    // treated alike.
                    if (rule.Required && named == 0)
                    {
                        yield return LintIssue.At(sheet, row, column, $"must name a {rule.Target.Name}");
                    }
                }
            }
        }

        foreach (var (sheetName, typeColumn, idColumn, valueColumn) in RewardLists())
        {
            var sheet = content.Sheet(sheetName);
            if (sheet == null)
            {
                continue;
            }

            foreach (var row in sheet.Rows)
            {
                var types = (row.Get(typeColumn) ?? "").Split(';');
                var ids = (row.Get(idColumn) ?? "").Split(';');
                var values = (row.Get(valueColumn) ?? "").Split(';');
                // An empty list, or a drop row that pays nothing (type 0), names nothing.
                if (types[0].Trim() is "" or "0")
                {
                    continue;
                }

                // The values decide how many rewards a row has; a shorter type or id list repeats
                // its last entry. Types "1", ids "5;6" and values "10;20;30" make three rewards of
                // type 1 with ids 5, 6 and 6.
                for (var i = 0; i < values.Length; i++)
                {
                    var typeText = types[Math.Min(i, types.Length - 1)].Trim();
                    var idText = ids[Math.Min(i, ids.Length - 1)].Trim();
                    // A bad amount does not end the turn: the type and id of the same reward are
                    // still checked, so one reward can give two issues.
                    if (!long.TryParse(values[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
                    {
                        yield return LintIssue.At(sheet, row, valueColumn, $"reward {i + 1} has no positive amount");
                    }

                    // A type that is not a number and a number without an arm in RewardTarget both
                    // end as null.
                    var target = long.TryParse(typeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ? RewardTarget(type) : null;
                    if (target == null)
                    {
                        yield return LintIssue.At(sheet, row, typeColumn, $"reward {i + 1} has the unknown reward type '{typeText}'");
                        // Without a target there is no id set to search.
                        continue;
                    }
                    // Stricter than the rules above: an empty id is an issue, and 0 is looked up
                    // like any other number instead of meaning none.
                    if (!long.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rewardId) || !IdsOf(target).Contains(rewardId))
                    {
                        yield return LintIssue.At(sheet, row, idColumn, $"reward {i + 1}: {target.Name} '{idText}' does not exist");
                    }
                }
            }
        }
    }

    /// <summary>A rule column matches a header column exactly or, with one '*', as prefix and suffix.</summary>
    public static bool Matches(string pattern, string column)
    {
        // Without a star the names must be equal, case included. Just the first star is a
        // wildcard; a second would stay in the suffix as plain text.
        var star = pattern.IndexOf('*', StringComparison.Ordinal);
        if (star < 0)
        {
            return pattern == column;
        }

        var prefix = pattern[..star];
        var suffix = pattern[(star + 1)..];
        // The length test demands at least one character for the star and keeps prefix and suffix
        // from overlapping. Pattern "ab*ba" against "aba" would pass both other tests, and the
        // slice below would then run backwards and throw.
        if (!column.StartsWith(prefix, StringComparison.Ordinal) || !column.EndsWith(suffix, StringComparison.Ordinal) || column.Length <= prefix.Length + suffix.Length)
        {
            return false;
        }

        // For "skill_*", the column "skill_12" leaves "12" and matches, while "skill_1a" leaves
        // "1a" and does not.
        return column[prefix.Length..^suffix.Length].All(char.IsAsciiDigit);
    }
}
