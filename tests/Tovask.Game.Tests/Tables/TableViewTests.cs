/*
 * Checks the questions that loaded tables answer: grouping, ordering, lookups, fallbacks, and
 * links from one table to another. Load plants small sheets over the shipped ones and runs
 * TableBootstrap.LoadAll; the tests then query the static tables and, where rows are rejected, the
 * captured log. Sheets that a test does not name keep their shipped content, so expectations use
 * ids and groups the test itself supplies. The registry, the string tables and GameContext are
 * shared by the whole process, which is why the class joins the Global collection and each
 * environment must be disposed.
 */
using tovask.Tutorial;

namespace tovask.Tests.Game.Tables;

/// <summary>Table queries over small sheets loaded through the registry in place of the shipped ones.</summary>
[Collection("Global")]
public class TableViewTests
{
    /// <summary>
    /// Sheets must be planted before LoadAll, which reads them. The caller owns the returned
    /// environment. Tests that expect LoadAll to throw create the environment themselves, so that
    /// their using statement still disposes it.
    /// </summary>
    private static TableTestEnvironment Load(params (string sheet, string text)[] sheets)
    {
        var env = new TableTestEnvironment();
        foreach ((string sheet, string text) in sheets)
        {
            TableTestEnvironment.UseBuiltIn(sheet, text);
        }

        TableBootstrap.LoadAll();
        return env;
    }

    [Fact]
    public void Rows_of_one_skill_id_become_its_actions_in_sheet_order()
    {
        using TableTestEnvironment env = Load(("202_skill",
            "id\tcooldownTurns\tactionType\tbuffIds\ttargetPriority\tdrain\ticonBG\n"
            + "2001\t3\tAttack\t\t\t\t#40A0FF80\n2002\t1\t\t5001/x/5003\tbackward\t30\t\n2001\t9\tRecovery\t\t\t\t\n"));
        // Skill 2001 has two rows with another skill between them. They merge into one skill with
        // two actions, and values of the skill itself come from the first row: cooldown 3, not 9.
        SkillData skill = TableBootstrap.Skill.Get(2001)!;

        Assert.Equal(3, skill.cooldownTurns);
        Assert.Equal(new[] { ActionType.Attack, ActionType.Recovery }, skill.skillActions.Select(a => a.actionType));
        Assert.True(skill.ContainActionType(ActionType.Recovery));
        Assert.Equal(ActionType.Attack, skill.actionType);
        // The alpha is the last pair of the colour text: hex 80 is 128 of 255.
        Assert.Equal(128f / 255f, skill.iconBG.A, 3);
        // A skill without buff ids gives null here, not an empty array.
        Assert.Null(skill.skillActions[0].GetBuffDatas());

        SkillData other = TableBootstrap.Skill.Get(2002)!;
        Assert.Equal(ActionType.Attack, other.actionType);
        // The unreadable x becomes 0 instead of being dropped, so ids keep their positions and the
        // buff array below has three entries.
        Assert.Equal(new[] { 5001, 0, 5003 }, other.skillActions[0].attribute.buffIds);
        Assert.Equal(3, other.skillActions[0].GetBuffDatas()!.Length);
        other.skillActions[0].attribute.buffIds = [5003]; // the kept rows follow new ids
        Assert.Single(other.skillActions[0].GetBuffDatas()!);
        Assert.Equal(TargetPriority.Backward, other.targetInfo!.targetPriority);
        // The sheet has no column for the hit priority, so this is the default.
        Assert.Equal(TargetPriority.SameRowFirst, other.targetInfo.hitPriority);
        Assert.Equal(30f, other.CalcSkillStatus(SkillStatusItem.drain, 1));
        Assert.Equal(0, other.skillActions[0].GetPower(1));
    }

    [Fact]
    public void A_skill_cell_that_names_no_member_fails_the_sheet()
    {
        using var env = new TableTestEnvironment();
        // An empty actionType reads as Attack, but an unknown word throws, and one such cell stops
        // the whole load.
        TableTestEnvironment.UseBuiltIn("202_skill", "id\tactionType\n1\tDance\n");
        Assert.Throws<FormatException>(() => TableBootstrap.LoadAll());
    }

    [Fact]
    public void Stage_order_follows_ids_within_chapters_and_next_stage_links()
    {
        // Stage 23 stands first in the sheet to show that order comes from ids. Stage 22 links to
        // 99, which has no row.
        const string header = "id\tchapter\tnextStage\tshopGroupIds\tshopItemCounts\trerollCosts\n";
        using TableTestEnvironment env = Load(
            ("301_slotStage", header + "23\t5\t0\t301;302;303\t4;2\t1\n21\t5\t22\t1\t4\t1\n22\t5\t99\t1\t4\t1\n1003007\t1003\t0\t1\t1\t1\n"),
            ("401_chapter", "id\tcontentType\tspendResourceType\tspendResourceValue\n5\t\t2\t5\n6\t1\t0\t0\n7\t0\t0\t0\n"));
        SlotStageTable stages = TableBootstrap.SlotStage;

        Assert.Equal(new[] { 21, 22, 23 }, stages.GetListByChapter(5).Select(s => s.id));
        Assert.Equal((3, 1, 0), (stages.CountStages(5), stages.CountStages(1003), stages.CountStages(6)));
        Assert.Null(stages.GetPreviousStage(21));
        // The previous stage is the neighbour in id order within the chapter; the link of 22
        // points elsewhere and does not matter.
        Assert.Equal(22, stages.GetPreviousStage(23)!.id);
        Assert.True(stages.IsLastStage(23));
        Assert.True(stages.IsLastStage(22)); // its next stage names a missing row
        // An unknown stage is not a last stage.
        Assert.False(stages.IsLastStage(404));
        // Three shop groups but only two counts: the last count, 2, is repeated to fill the list.
        Assert.Equal(new[] { 4, 2, 2 }, stages.Get(23)!.shopItemCounts);
        // The last three digits of 1003007 give the stage, 7. Chapter 1003 is shown as 3, which
        // makes "3-7".
        Assert.Equal(7, stages.GetStageIndex(1003007));
        Assert.Equal("3-7", stages.Get(1003007)!.stageNumber);
        Assert.Equal("chapterFormat", stages.Get(1003007)!.chapterNumberText); // no localisation settings: the key itself
        // Now string tables exist but hold no chapterFormat entry, so the text comes from a
        // default format instead of the bare key.
        LocalizationManager.SetStringTables(Tables(("ui", "other", "text")));
        Assert.Equal("Chapter. 3", stages.Get(1003007)!.chapterNumberText);
        Assert.Equal(21, BattleContentTableRegistry.GetFirstStage(BattleContentType.Chapter, 5)!.id);
        // No stages or chapters are found for this content type, and the queries answer with empty
        // lists, not null.
        Assert.Empty(BattleContentTableRegistry.GetStages(BattleContentType.RankingEndless, 5));
        Assert.Empty(BattleContentTableRegistry.GetChapters(BattleContentType.RankingEndless));
        // Register turns down this set, which has no tables, by returning false rather than
        // throwing.
        Assert.False(BattleContentTableRegistry.Register((BattleContentType)5, new BattleContentTableSet(null, null)));

        // An empty contentType counts like 0, so chapters 5 and 7 are listed and 6, of type 1, is
        // not.
        Assert.Equal(new[] { 5, 7 }, TableBootstrap.Chapter.GetChapters().Select(c => c.id));
        ConsumeData cost = TableBootstrap.Chapter.Get(5)!.spendResource!;
        Assert.Equal((ConsumeType.PlayerResource, 2, 5L), (cost.consumeType, cost.consumeId, cost.consumeVal));
        // Resource type 0 means no cost and gives null, so readers must check before using it.
        Assert.Null(TableBootstrap.Chapter.Get(7)!.spendResource);
    }

    [Fact]
    public void A_stage_row_with_an_empty_strict_list_fails_the_sheet()
    {
        using var env = new TableTestEnvironment();
        // The rerollCosts cell is empty. This list has no default, so the load fails instead of
        // giving an empty list.
        TableTestEnvironment.UseBuiltIn("301_slotStage", "id\tshopGroupIds\tshopItemCounts\trerollCosts\n1\t1\t1\t\n");
        Assert.Throws<FormatException>(() => TableBootstrap.LoadAll());
    }

    [Fact]
    public void Risk_levels_and_effects()
    {
        using TableTestEnvironment env = Load(
            ("402_chapterRiskLevel", "id\tchapter\tlevel\tstage1FirstClearRewardGroupId\tstage2FirstClearRewardGroupId\n"
                + "1\t9\t5\t0\t5001\n2\t9\t3\t0\t0\n3\t9\t4\t0\t0\n4\t9\t10\t0\t0\n"),
            ("403_chapterRiskEffect", "id\tgroup\tstageTarget\tsort\n1\t4\t0\t3\n2\t4\t1\t1\n3\t4\t2\t2\n"));
        ChapterRiskLevelTable levels = TableBootstrap.ChapterRiskLevel;

        // The sheet lists levels as 5, 3, 4, 10; the query sorts them.
        Assert.Equal(new[] { 3, 4, 5, 10 }, levels.GetListByChapter(9).Select(r => r.level));
        // The lower bound is excluded and the upper one included: from 3 to 5 gives 4 and 5. A
        // range that starts and ends at 3 is therefore empty.
        Assert.Equal(new[] { 4, 5 }, levels.GetRange(9, 3, 5).Select(r => r.level));
        Assert.Empty(levels.GetRange(9, 3, 3));
        // Level 10 is a checkpoint, 0 is not, and neither is 15, which lies beyond the chapter's
        // highest level.
        Assert.True(levels.IsCheckpoint(9, 10));
        Assert.False(levels.IsCheckpoint(9, 0));
        Assert.False(levels.IsCheckpoint(9, 15));
        Assert.Equal(10, levels.GetMaxLevel(9));
        ChapterRiskLevelData five = levels.Get(1)!;
        // A reward group of 0 means no reward and gives null; stage 2 of the same row has group
        // 5001.
        Assert.Null(five.GetStageClearReward(1));
        Assert.Equal(5001, five.GetStageClearReward(2)!.consumeId);
        // For a boss, targets 0 and 2 apply and target 1 does not. The rest is ordered by sort,
        // which puts effect 3 (sort 2) before effect 1 (sort 3).
        Assert.Equal(new[] { 3, 1 }, TableBootstrap.ChapterRiskEffect.GetApplicableEffects(4, EnemyType.Boss).Select(e => e.id));
    }

    [Fact]
    public void Shop_views_filter_and_order_products_sections_and_tabs()
    {
        using TableTestEnvironment env = Load(
            ("701_product", "id\ttabId\tsort\tactive\tpriceType\tpriceValue\tstartDate\tendDate\n"
                + "1\t7\t5\t1\t1\t1500\t\t\n2\t7\t1\t1\t1\t0\t2024-01-01\t\n3\t7\t1\t\t1\t1\t\t\n4\t7\t1\t1\t1\t1\t2000-01-01\t2000-01-02\n"),
            ("702_shopSection", "id\tsectionType\tsort\n10\t1\t2\n11\t4\t1\n12\t0\t0\n"),
            ("703_shopSectionTab", "id\tsectionId\ttabId\tsort\n20\t10\t7\t1\n21\t11\t7\t1\n22\t99\t7\t0\n"));

        // Product 3 has an empty active cell and product 4 is past its end date, so both drop out.
        // Product 2 comes before 1 by sort.
        Assert.Equal(new[] { 2, 1 }, TableBootstrap.Product.GetProductsByTab(7).Select(p => p.id));
        Assert.Equal("1,500", TableBootstrap.Product.Get(1)!.PriceText);
        // A price of 0 shows the free text; with no string tables set, that is the key itself.
        Assert.Equal("FreePrice", TableBootstrap.Product.Get(2)!.PriceText);
        Assert.False(TableBootstrap.Product.Get(3)!.IsActive);
        // Section 11 is of the ranking type and section 12 has type 0; neither counts as a regular
        // section.
        Assert.Equal(new[] { 10 }, TableBootstrap.ShopSection.GetActiveRegularShopSections().Select(s => s.id));
        Assert.Equal(new[] { 11 }, TableBootstrap.ShopSection.GetSectionsByType(ShopSectionType.RankingEndless).Select(s => s.id));

        ShopSectionTabTable tabs = TableBootstrap.ShopSectionTab;
        // The sort of the section decides first: section 11 (sort 1) puts tab 21 ahead of tab 20.
        // Tab 22 names a section without a row and goes last, despite having the lowest sort of
        // its own.
        Assert.Equal(new[] { 21, 20, 22 }, tabs.GetActiveTabsByProductTab(7).Select(t => t.id));
        // The wanted section type is only a preference. Package finds tab 20, while Gacha has no
        // tab here and falls back to the first in order, 21.
        Assert.True(tabs.TryGetActiveTabByProductTab(7, out ShopSectionTabData? preferred, ShopSectionType.Package));
        Assert.Equal(20, preferred!.id);
        Assert.True(tabs.TryGetActiveTabByProductTab(7, out ShopSectionTabData? fallback, ShopSectionType.Gacha));
        Assert.Equal(21, fallback!.id);
        Assert.True(tabs.TryGetActiveSectionIdByProductTab(7, out int sectionId, ShopSectionType.None));
        Assert.Equal(11, sectionId);
    }

    [Fact]
    public void Quest_lookups_and_orders()
    {
        using TableTestEnvironment env = Load(
            ("410_questGroup", "id\tgroup\tcategory\tgroupType\tsort\n1\t\t1\t1\t2\n2\t0\t1\t1\t1\n3\t30\t1\t3\t1\n"),
            ("412_startQuest", "id\tquestGroup\n77\t1\n"),
            ("413_repeatQuest", "id\tquestGroup\tstep\tsort\n10\t1\t0\t5\n11\t1\t0\t3\n12\t30\t2\t0\n13\t30\t1\t9\n"),
            ("460_conditionQuest", "id\tquestGroup\n77\t0\n78\t0\n"),
            ("420_achievement", "id\tquestGroup\tprogress\n2001003\t1\t1\n"));

        // Row 1 has an empty group and takes its id as group. Row 2 holds an explicit 0, which is
        // not replaced, and group 0 is never found.
        Assert.Equal(1, TableBootstrap.QuestGroup.GetByGroup(1)!.id);
        Assert.Null(TableBootstrap.QuestGroup.GetByGroup(0));
        // Id 77 exists as a start quest and as a condition quest; the start quest wins.
        Assert.IsType<StartQuestData>(QuestTableUtility.GetQuestData(77));
        Assert.Equal(new[] { 11, 10 }, TableBootstrap.RepeatQuest.GetByGroup(1).Select(q => q.id));
        // Step is compared before sort: quest 13 has step 1 and sort 9, yet precedes quest 12 with
        // step 2 and sort 0. In group 1 above, the steps are equal, so sort decides.
        Assert.Equal(new[] { 13, 12 }, TableBootstrap.RepeatQuest.GetByGroup(30).Select(q => q.id));
        Assert.Equal(new[] { 1 }, QuestTableUtility.GetQuestGroupDatasByCategory(QuestCategory.Daily, QuestGroupDisplayType.List).Select(g => g.group));
        Assert.Equal(new[] { 30 }, QuestTableUtility.GetQuestGroupDatasByCategory(QuestCategory.Daily, QuestGroupDisplayType.ProgressTrack).Select(g => g.group));
        Assert.Empty(QuestTableUtility.GetQuestGroupDatasByCategory(QuestCategory.Daily, (QuestGroupDisplayType)2));
        // Quest 78 exists, but its group is 0, which counts as having none, so the lookup fails
        // with an out value of 0.
        Assert.False(QuestTableUtility.TryGetQuestGroupId(78, out int groupId));
        Assert.Equal(0, groupId);
        // The repeat quest sheet has no category column; the value comes from the quest's group.
        Assert.Equal(QuestCategory.Daily, TableBootstrap.RepeatQuest.Get(10)!.QuestCategory);
        // The name key is the id rounded down to a full thousand, so achievements within the same
        // thousand share a name.
        Assert.Equal("2001000", TableBootstrap.AchievementQuest.Get(2001003)!.nameKey);
    }

    [Fact]
    public void Master_level_tiers_and_invalid_rows()
    {
        using TableTestEnvironment env = Load(("19_masterLevelStat",
            "id\trequiredLevel\tstatType\tstatValue\n1\t0\thp\t1\n2\t10\thp\t2\n7\t10\tatk\t5\n4\t10\tatk\t6\n3\t20\thp\t3\n8\t5\tNone\t1\n9\t5\tnotAStat\t1\n10\t-2\thp\t1\n"));
        MasterLevelStatTable table = TableBootstrap.MasterLevelStat;

        // Level 5 is absent because both of its rows are invalid. Rejected rows must not create a
        // tier.
        Assert.Equal(new[] { 0, 10, 20 }, table.RequiredLevels);
        // The applicable tier is the highest one not above the given level: 9 still uses 0, and 25
        // uses 20.
        Assert.Equal(0, table.GetApplicableRequiredLevel(9));
        Assert.Equal(20, table.GetApplicableRequiredLevel(25));
        // Past the last tier the answer is 0, meaning that no further tier exists. The search is
        // strictly upward, so level 10 itself leads to 20.
        Assert.Equal(0, table.GetNextRequiredLevel(25));
        Assert.Equal(20, table.GetNextRequiredLevel(10));
        // Rows 7 and 4 both set atk at level 10. The lower id, 4, is kept although 7 stands first
        // in the sheet, so the value is 6 and row 7 cannot be looked up.
        Assert.Equal(6m, table.GetStatus(12, StatusItem.atk));
        Assert.Null(table.Get(7));
        // Bad rows are logged and skipped, and the load goes on, unlike a bad skill cell, which
        // throws.
        List<string> errors = env.Texts(Engine.LogLevel.Error).ToList();
        Assert.Contains("[MasterLevelStatTable] Duplicate requiredLevel and statType. requiredLevel:10, statType:atk, keepId:4", errors);
        Assert.Contains("[MasterLevelStatTable] Invalid row. StatusItem.None is not allowed. id:8", errors);
        Assert.Contains("[MasterLevelStatTable] Invalid row. statType parse failed. id:9, statType:notAStat", errors);
        Assert.Contains("[MasterLevelStatTable] Invalid row. requiredLevel must be zero or greater. id:10, requiredLevel:-2", errors);
    }

    [Fact]
    public void Tutorial_groups_conditions_and_patterns()
    {
        using TableTestEnvironment env = Load(
            ("20_tutorialGuide", "id\tgroup\tstartType\tstep\n1\t3\t0\t3\n2\t3\t1032\t4\n3\t3\t0\t1\n4\t3\t1032\t2\n"),
            ("26_tutorialGroup", "id\tgroup\tpriority\tstartType\tenabled\tconditionType\tconditionValue\n1\t5\t\t100\t0\t1;x;2\t5;6\n2\t4\t\t100\tFALSE\t\t\n3\t2\t9\t100\t\t\t\n"),
            ("22_tutorialSpinPattern", "id\treel0\treel4\n1\t7\t9\n"));
        GuideGroup group = GuideTable.GetGroup(3)!;

        // The guide list is sorted by step, but a start type lookup takes the first match in sheet
        // order, so the table must keep both orders.
        Assert.Equal(new[] { 3, 4, 1, 2 }, group.GuideDatas.Select(g => g.id));
        Assert.Equal(2, group.GetStartData(1032)!.id); // the step-4 row, first in the sheet with that start type
        Assert.Equal(1, group.GetStartData(0)!.id);
        Assert.Equal(2, group.GetStepData(4)!.id);

        List<TutorialGroupData> lobby = TableBootstrap.TutorialGroup.GetListByStartType(100);
        // Only FALSE takes a row out; a 0 or an empty enabled cell leaves it in. Group 5, with no
        // priority, comes before group 2 with priority 9.
        Assert.Equal(new[] { 5, 2 }, lobby.Select(r => r.group));
        // The unreadable x is removed before types and values are paired, so type 2 meets the
        // second value, 6.
        Assert.Equal(new[] { (TutorialGroupConditionType.ChapterClear, 5), (TutorialGroupConditionType.ContentOpen, 6) },
            lobby[0].Conditions.Select(c => (c.conditionType, c.conditionValue)));

        TutorialSpinPatternData spin = TableBootstrap.TutorialSpinPattern.Get(1)!;
        // Reels 1 to 3 have no column and read as 0, so the list has five entries whatever the
        // sheet holds.
        Assert.Equal(new[] { 7, 0, 0, 0, 9 }, spin.SymbolIds);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => spin.GetSymbolId(5));
        Assert.Equal("reelIndex", ex.ParamName);
        Assert.StartsWith("Tutorial spin reel index must be between 0 and 4.", ex.Message);
    }

    [Fact]
    public void Optional_ranking_sheets_load_empty_when_they_exist_nowhere()
    {
        using var env = new TableTestEnvironment();
        // Pointing the registry at a folder that does not exist removes the shipped assets.
        // Otherwise the sheets left out below would still be found there.
        Engine.Assets.AssetRegistry.Initialize(Path.Combine(env.DataFolder, "no-assets"));
        // Copies each shipped sheet back except those starting with "30" other than 301_slotStage;
        // the inner check also leaves out the two ranking sheets.
        foreach (KeyValuePair<string, string> sheet in TableTestEnvironment.ShippedSheets().Where(s => !s.Key.StartsWith("30", StringComparison.Ordinal) || s.Key == "301_slotStage"))
        {
            if (sheet.Key is not ("405_rankingEndlessContent" or "406_rankingEndlessReward"))
            {
                TableTestEnvironment.UseBuiltIn(sheet.Key, sheet.Value);
            }
        }

        TableBootstrap.LoadAll();

        Assert.Null(TableBootstrap.RankingEndlessStage.First);
        Assert.Null(TableBootstrap.RankingEndlessContent.First);
        Assert.Empty(TableBootstrap.RankingEndlessReward.Datas);
        // A missing optional sheet must load as an empty table without logging an error.
        Assert.Empty(env.Texts(Engine.LogLevel.Error));
    }

    [Fact]
    public void Ranking_rewards_match_rank_ranges()
    {
        using TableTestEnvironment env = Load(
            ("406_rankingEndlessReward", "id\trewardGroupId\trankMin\trankMax\n1\t1\t1\t1\n2\t1\t1\t3\n3\t1\t11\t-1\n4\t1\t4\t0\n"),
            ("405_rankingEndlessContent", "id\trankingType\tspendResourceType\tspendResourceValue\tbannedPublicGearIds\n2\t1\t102\t0\t\n1\t1\t102\t1\t12/ 7/x/12/-3\n"));
        RankingEndlessRewardTable rewards = TableBootstrap.RankingEndlessReward;

        // Rank 1 fits the ranges of rows 1 and 2, and row 1 is returned. Rank 2 fits only row 2.
        Assert.Equal(1, rewards.GetReward(1, 1)!.id);
        Assert.Equal(2, rewards.GetReward(1, 2)!.id);
        // A rankMax of -1 leaves the range open upward, so 500 fits row 3, which starts at 11.
        Assert.Equal(3, rewards.GetReward(1, 500)!.id);
        // A rankMax of 0 is not open: row 4 starts at rank 4 and still matches nothing.
        Assert.Null(rewards.GetReward(1, 4));
        Assert.Null(rewards.GetReward(1, 0));
        Assert.Null(rewards.GetReward(9, 1));
        RankingEndlessContentData first = TableBootstrap.RankingEndlessContent.First!;
        // First is the row with the lowest id, not the first in the sheet.
        Assert.Equal(1, first.id);
        // The list is trimmed, and the word, the repeated 12 and the negative number are dropped.
        Assert.Equal(new[] { 12, 7 }, first.bannedPublicGearIds);
        Assert.Equal(1, first.spendResource!.consumeVal);
        // A cost with a resource type but an amount of 0 also counts as no cost.
        Assert.Null(TableBootstrap.RankingEndlessContent.Get(2)!.spendResource);
    }

    [Fact]
    public void Account_benefits_held_now_and_chapter_records()
    {
        using TableTestEnvironment env = Load(("06_accountBenefit",
            "id\tbenefitType\tactive\tsort\tdurationDays\n1\t1\t1\t2\t30\n2\t2\t1\t1\t0\n3\t1\t0\t0\t0\n4\t0\t1\t0\t0\n"));
        AccountBenefitTable table = TableBootstrap.AccountBenefit;
        var container = new AccountBenefitContainer();
        container.UpdateJson(Newtonsoft.Json.Linq.JObject.Parse(
            "{\"accountBenefits\":[{\"type\":1,\"expireTime\":2000},{\"type\":2,\"expireTime\":0}]}"));

        // Without a container no benefit is held, so the result is empty, not an error.
        Assert.Empty(table.GetActive(null, 1000));
        // At time 1000 both benefits hold and sort puts 2 first. At 3000 the one that expired at
        // 2000 is gone, while an expireTime of 0 never runs out.
        Assert.Equal(new[] { 2, 1 }, table.GetActive(container, 1000).Select(b => b.id));
        Assert.Equal(new[] { 2 }, table.GetActive(container, 3000).Select(b => b.id));
        // Rows 1 and 3 share this type; row 3 is inactive and is passed over despite its lower
        // sort.
        Assert.Equal(1, table.GetByType(AccountBenefitType.AutoRewardVip)!.id);
        Assert.True(table.Get(2)!.IsPermanent);

        // Starts from a context without player data, so the first checks show that a chapter copes
        // with having no repository contents.
        GameContext.ResetInstance();
        try
        {
            ChapterData chapter = TableBootstrap.Chapter.Datas[0];
            Assert.False(chapter.IsCleared());
            Assert.Null(chapter.GetUserData());
            GameContext.Instance.gameDataRepository.Init();
            Assert.False(chapter.IsCleared());
            ChapterInfo record = chapter.GetUserData()!;
            // The chapter returns the stored record itself, so a change to it shows at once in
            // IsCleared.
            record.clear = true;
            Assert.True(chapter.IsCleared());
        }
        finally
        {
            // Disposing the environment does not reset GameContext, so without this the cleared
            // chapter could leak into later tests.
            GameContext.ResetInstance();
        }
    }

    [Fact]
    public void Option_texts_and_class_colours()
    {
        using TableTestEnvironment env = Load(
            ("106_invenOption", "id\tstatId\tstatVal\tincreaseVal\ttriggerType\n1\t11001002\t5\t2.5\t0\n2\t99\t1\t0\t0\n"),
            ("11_statData", "id\tsuffix\tinteger\n11001002\t%\t1\n"));
        InvenOptionData option = TableBootstrap.ItemOption.Get(1)!;

        // Base plus increase per level: 5 + 2.5 × 3 = 12.5.
        Assert.Equal(12.5m, option.GetStatus(3));
        // Asking for a stat other than the option's own gives 0.
        Assert.Equal(0m, option.GetStatus(StatusItem.hp, 3));
        // Stat 99 has no row in the stat sheet, so the description is just the number.
        Assert.Equal("7.5", TableBootstrap.ItemOption.Get(2)!.ToDescription(7.5m, false, string.Empty));
        LocalizationManager.SetStringTables(Tables(("description", "11001002", "Attack {0}")));
        // The stat is marked as integer, so 12.5 is shown as 12, and the suffix % comes from the
        // stat row.
        Assert.Equal("Attack +12%", option.ToDescription(12.5m, false, "+"));
        // The highlight wraps only the number; the sign and the suffix stay outside the tags.
        Assert.Equal("Attack +<b><color=#FF9248>12</color></b>%", option.ToDescription(12.5m, true, "+"));
        // A class without a colour of its own is shown in white.
        Assert.Equal(Engine.Color.FromBytes(255, 255, 255), ClassColorsUnitTypes.Get(7));
        Assert.Equal(Engine.Color.FromBytes(229, 68, 89), ClassColorsUnitTypes.Get(ClassTypes.Dealer));
    }

    /// <summary>
    /// Builds the nested string tables from flat entries, grouped by table name. Two entries with
    /// the same table and key throw, because ToDictionary refuses duplicate keys.
    /// </summary>
    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Tables(params (string table, string key, string text)[] entries) =>
        entries.GroupBy(e => e.table).ToDictionary(
            g => g.Key,
            g => (IReadOnlyDictionary<string, string>)g.ToDictionary(e => e.key, e => e.text));
}
