using System.Globalization;
using tovask.Data;
using tovask.Engine;
using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The registry of every master-data table: one property per table, the registration that creates them in load
/// order, the synchronous and asynchronous loads with the cross-table checks, the clear that ends a load cycle,
/// and a few cross-table lookups. Everything runs on the main thread; tables load one after another.
/// </summary>
public static class TableBootstrap
{
    /// <summary>The sheets of the registered tables, in registration (load) order.</summary>
    public static readonly IReadOnlyList<string> SheetNames = new[]
    {
        "01_wealth",
        "02_playResource",
        "11_statData",
        "12_baseStat",
        "13_symbolStat",
        "14_stackStat",
        "18_actionTag",
        "101_character",
        "102_enemy",
        "17_labo",
        "19_masterLevelStat",
        "109_battleChoiceSetting",
        "108_gearGroup",
        "111_battleCardPool",
        "110_battleCard",
        "112_stageStatEffect",
        "114_tuningDeckSlotEffect",
        "113_stageConditionalEffect",
        "103_item",
        "401_chapter",
        "301_slotStage",
        "302_rankingEndlessStage",
        "405_rankingEndlessContent",
        "406_rankingEndlessReward",
        "402_chapterRiskLevel",
        "403_chapterRiskEffect",
        "404_autoRewardConfig",
        "06_accountBenefit",
        "202_skill",
        "210_buff",
        "211_buffConfig",
        "212_buffGrowth",
        "801_drop",
        "802_randomBox",
        "16_levelPrice",
        "700_productTab",
        "701_product",
        "702_shopSection",
        "703_shopSectionTab",
        "105_supportItem",
        "104_symbolItem",
        "115_potentialStep",
        "106_invenOption",
        "107_invenShape",
        "310_stageShop",
        "00_config",
        "20_tutorialGuide",
        "26_tutorialGroup",
        "21_tutorialScenario",
        "22_tutorialSpinPattern",
        "23_tutorialProcPattern",
        "24_tutorialShopPattern",
        "25_tutorialPlacementRule",
        "04_playerExp",
        "410_questGroup",
        "412_startQuest",
        "413_repeatQuest",
        "414_passQuest",
        "420_achievement",
        "460_conditionQuest",
        "05_contentOpen",
        "100_profileIcon",
    };

    /// <summary>True once the tables of the current load cycle are created and registered.</summary>
    public static bool registered { get; private set; }

    public static WealthTable? Wealth { get; private set; }

    public static PlayResourceTable? PlayerResource { get; private set; }

    public static StatDataTable? StatData { get; private set; }

    public static BaseStatTable? BaseStat { get; private set; }

    public static SymbolStatTable? SymbolStat { get; private set; }

    public static StackStatTable? StackStat { get; private set; }

    public static ActionTagTable? ActionTag { get; private set; }

    public static CharacterTable? Character { get; private set; }

    public static EnemyTable? Enemy { get; private set; }

    public static LaboTable? Labo { get; private set; }

    public static MasterLevelStatTable? MasterLevelStat { get; private set; }

    public static BattleChoiceSettingTable? BattleChoiceSetting { get; private set; }

    public static GearGroupTable? GearGroup { get; private set; }

    public static BattleCardPoolTable? BattleCardPool { get; private set; }

    public static BattleCardTable? BattleCard { get; private set; }

    public static StageStatEffectTable? StageStatEffect { get; private set; }

    public static TuningDeckSlotEffectTable? TuningDeckSlotEffect { get; private set; }

    public static StageConditionalEffectTable? StageConditionalEffect { get; private set; }

    public static ItemTable? Item { get; private set; }

    public static ChapterTable? Chapter { get; private set; }

    public static SlotStageTable? SlotStage { get; private set; }

    public static RankingEndlessStageTable? RankingEndlessStage { get; private set; }

    public static RankingEndlessContentTable? RankingEndlessContent { get; private set; }

    public static RankingEndlessRewardTable? RankingEndlessReward { get; private set; }

    public static ChapterRiskLevelTable? ChapterRiskLevel { get; private set; }

    public static ChapterRiskEffectTable? ChapterRiskEffect { get; private set; }

    public static AutoRewardConfigTable? AutoRewardConfig { get; private set; }

    public static AccountBenefitTable? AccountBenefit { get; private set; }

    public static SkillTable? Skill { get; private set; }

    public static BuffTable? Buff { get; private set; }

    public static BuffConfigTable? BuffConfig { get; private set; }

    public static BuffGrowthTable? BuffGrowth { get; private set; }

    public static DropTable? Drop { get; private set; }

    public static RandomBoxTable? RandomBox { get; private set; }

    public static LevelupPriceTable? LevelupPrice { get; private set; }

    public static ProductTabData.ProductTabTable? ProductTab { get; private set; }

    public static ProductTable? Product { get; private set; }

    public static ShopSectionTable? ShopSection { get; private set; }

    public static ShopSectionTabTable? ShopSectionTab { get; private set; }

    public static SupportItemTable? SupportItem { get; private set; }

    public static SymbolItemTable? SymbolItem { get; private set; }

    public static CharacterPotentialStepTable? CharacterPotentialStep { get; private set; }

    public static InvenOptionTable? ItemOption { get; private set; }

    public static InvenShapeTable? InvenShape { get; private set; }

    public static StageShopTable? StageShop { get; private set; }

    public static ConfigTable? configTable { get; private set; }

    public static GuideTable? GuideQuest { get; private set; }

    public static TutorialGroupTable? TutorialGroup { get; private set; }

    public static TutorialScenarioTable? TutorialScenario { get; private set; }

    public static TutorialSpinPatternTable? TutorialSpinPattern { get; private set; }

    public static TutorialProcPatternTable? TutorialProcPattern { get; private set; }

    public static TutorialShopPatternTable? TutorialShopPattern { get; private set; }

    public static TutorialPlacementRuleTable? TutorialPlacementRule { get; private set; }

    public static PlayerExpTable? PlayerExp { get; private set; }

    public static QuestGroupTable? QuestGroup { get; private set; }

    public static StartQuestTable? StartQuest { get; private set; }

    public static RepeatQuestTable? RepeatQuest { get; private set; }

    public static PassQuestTable? PassQuest { get; private set; }

    public static AchievementQuestTable? AchievementQuest { get; private set; }

    public static ConditionQuestTable? ConditionQuest { get; private set; }

    public static ContentOpenTable? ContentOpen { get; private set; }

    public static ProfileIconTable? ProfileIcon { get; private set; }

    /// <summary>Creates every table with its sheet name and registers them in load order; nothing is loaded.</summary>
    public static void RegisterAll()
    {
        if (registered)
        {
            return;
        }

        Wealth = new WealthTable("01_wealth");
        PlayerResource = new PlayResourceTable("02_playResource");
        StatData = new StatDataTable("11_statData");
        BaseStat = new BaseStatTable("12_baseStat");
        SymbolStat = new SymbolStatTable("13_symbolStat");
        StackStat = new StackStatTable("14_stackStat");
        ActionTag = new ActionTagTable("18_actionTag");
        Character = new CharacterTable("101_character");
        Enemy = new EnemyTable("102_enemy");
        Labo = new LaboTable("17_labo");
        MasterLevelStat = new MasterLevelStatTable("19_masterLevelStat");
        BattleChoiceSetting = new BattleChoiceSettingTable("109_battleChoiceSetting");
        GearGroup = new GearGroupTable("108_gearGroup");
        BattleCardPool = new BattleCardPoolTable("111_battleCardPool");
        BattleCard = new BattleCardTable("110_battleCard");
        StageStatEffect = new StageStatEffectTable("112_stageStatEffect");
        TuningDeckSlotEffect = new TuningDeckSlotEffectTable("114_tuningDeckSlotEffect");
        StageConditionalEffect = new StageConditionalEffectTable("113_stageConditionalEffect");
        Item = new ItemTable("103_item");
        Chapter = new ChapterTable("401_chapter");
        SlotStage = new SlotStageTable("301_slotStage");
        RankingEndlessStage = new RankingEndlessStageTable("302_rankingEndlessStage");

        BattleContentTableRegistry.Clear();
        BattleContentTableRegistry.Register(BattleContentType.Chapter, new BattleContentTableSet(Chapter, SlotStage));
        BattleContentTableRegistry.Register(BattleContentType.RankingEndless, new BattleContentTableSet(null, RankingEndlessStage));

        RankingEndlessContent = new RankingEndlessContentTable("405_rankingEndlessContent");
        RankingEndlessReward = new RankingEndlessRewardTable("406_rankingEndlessReward");
        ChapterRiskLevel = new ChapterRiskLevelTable("402_chapterRiskLevel");
        ChapterRiskEffect = new ChapterRiskEffectTable("403_chapterRiskEffect");
        AutoRewardConfig = new AutoRewardConfigTable("404_autoRewardConfig");
        AccountBenefit = new AccountBenefitTable("06_accountBenefit");
        Skill = new SkillTable("202_skill");
        Buff = new BuffTable("210_buff");
        BuffConfig = new BuffConfigTable("211_buffConfig");
        BuffGrowth = new BuffGrowthTable("212_buffGrowth");
        Drop = new DropTable("801_drop");
        RandomBox = new RandomBoxTable("802_randomBox");
        LevelupPrice = new LevelupPriceTable("16_levelPrice");
        ProductTab = new ProductTabData.ProductTabTable("700_productTab");
        Product = new ProductTable("701_product");
        ShopSection = new ShopSectionTable("702_shopSection");
        ShopSectionTab = new ShopSectionTabTable("703_shopSectionTab");
        SupportItem = new SupportItemTable("105_supportItem");
        SymbolItem = new SymbolItemTable("104_symbolItem");
        CharacterPotentialStep = new CharacterPotentialStepTable("115_potentialStep");
        ItemOption = new InvenOptionTable("106_invenOption");
        InvenShape = new InvenShapeTable("107_invenShape");
        StageShop = new StageShopTable("310_stageShop");
        configTable = new ConfigTable("00_config");
        GuideQuest = new GuideTable();
        TutorialGroup = new TutorialGroupTable("26_tutorialGroup");
        TutorialScenario = new TutorialScenarioTable("21_tutorialScenario");
        TutorialSpinPattern = new TutorialSpinPatternTable("22_tutorialSpinPattern");
        TutorialProcPattern = new TutorialProcPatternTable("23_tutorialProcPattern");
        TutorialShopPattern = new TutorialShopPatternTable("24_tutorialShopPattern");
        TutorialPlacementRule = new TutorialPlacementRuleTable("25_tutorialPlacementRule");
        PlayerExp = new PlayerExpTable("04_playerExp");
        QuestGroup = new QuestGroupTable("410_questGroup");
        StartQuest = new StartQuestTable("412_startQuest");
        RepeatQuest = new RepeatQuestTable("413_repeatQuest");
        PassQuest = new PassQuestTable("414_passQuest");
        AchievementQuest = new AchievementQuestTable("420_achievement");
        ConditionQuest = new ConditionQuestTable("460_conditionQuest");
        ContentOpen = new ContentOpenTable("05_contentOpen");
        ProfileIcon = new ProfileIconTable("100_profileIcon");

        TableRepository.Register(Wealth!);
        TableRepository.Register(PlayerResource!);
        TableRepository.Register(StatData!);
        TableRepository.Register(BaseStat!);
        TableRepository.Register(SymbolStat!);
        TableRepository.Register(StackStat!);
        TableRepository.Register(ActionTag!);
        TableRepository.Register(Character!);
        TableRepository.Register(Enemy!);
        TableRepository.Register(Labo!);
        TableRepository.Register(MasterLevelStat!);
        TableRepository.Register(BattleChoiceSetting!);
        TableRepository.Register(GearGroup!);
        TableRepository.Register(BattleCardPool!);
        TableRepository.Register(BattleCard!);
        TableRepository.Register(StageStatEffect!);
        TableRepository.Register(TuningDeckSlotEffect!);
        TableRepository.Register(StageConditionalEffect!);
        TableRepository.Register(Item!);
        TableRepository.Register(Chapter!);
        TableRepository.Register(SlotStage!);
        TableRepository.Register(RankingEndlessStage!);
        TableRepository.Register(RankingEndlessContent!);
        TableRepository.Register(RankingEndlessReward!);
        TableRepository.Register(ChapterRiskLevel!);
        TableRepository.Register(ChapterRiskEffect!);
        TableRepository.Register(AutoRewardConfig!);
        TableRepository.Register(AccountBenefit!);
        TableRepository.Register(Skill!);
        TableRepository.Register(Buff!);
        TableRepository.Register(BuffConfig!);
        TableRepository.Register(BuffGrowth!);
        TableRepository.Register(Drop!);
        TableRepository.Register(RandomBox!);
        TableRepository.Register(LevelupPrice!);
        TableRepository.Register(ProductTab!);
        TableRepository.Register(Product!);
        TableRepository.Register(ShopSection!);
        TableRepository.Register(ShopSectionTab!);
        TableRepository.Register(SupportItem!);
        TableRepository.Register(SymbolItem!);
        TableRepository.Register(CharacterPotentialStep!);
        TableRepository.Register(ItemOption!);
        TableRepository.Register(InvenShape!);
        TableRepository.Register(StageShop!);
        TableRepository.Register(configTable!);
        TableRepository.Register(GuideQuest!);
        TableRepository.Register(TutorialGroup!);
        TableRepository.Register(TutorialScenario!);
        TableRepository.Register(TutorialSpinPattern!);
        TableRepository.Register(TutorialProcPattern!);
        TableRepository.Register(TutorialShopPattern!);
        TableRepository.Register(TutorialPlacementRule!);
        TableRepository.Register(PlayerExp!);
        TableRepository.Register(QuestGroup!);
        TableRepository.Register(StartQuest!);
        TableRepository.Register(RepeatQuest!);
        TableRepository.Register(PassQuest!);
        TableRepository.Register(AchievementQuest!);
        TableRepository.Register(ConditionQuest!);
        TableRepository.Register(ContentOpen!);
        TableRepository.Register(ProfileIcon!);

        registered = true;
    }

    /// <summary>Registers if needed, loads every table synchronously, then runs the cross-table checks.</summary>
    public static void LoadAll(bool forceReload = false)
    {
        if (forceReload)
        {
            registered = false;
            TableRepository.Clear();
        }

        RegisterAll();
        TableRepository.LoadAll();
        ValidateLoadedTables();
    }

    /// <summary>As <see cref="LoadAll"/> with asynchronous table loads; <paramref name="onProgress"/> hears 0 to 1.</summary>
    public static async Task LoadAllAsync(bool forceReload = false, Action<float>? onProgress = null)
    {
        if (forceReload)
        {
            registered = false;
            TableRepository.Clear();
        }

        RegisterAll();
        await TableRepository.LoadAllAsync(onProgress);
        ValidateLoadedTables();
    }

    private static void ValidateLoadedTables()
    {
        StageConditionalEffect?.ValidateReferences();
        CharacterPotentialStep?.ValidateReferences();
    }

    /// <summary>Ends the load cycle; the properties keep their tables until the next registration.</summary>
    public static void Clear()
    {
        registered = false;
        BattleContentTableRegistry.Clear();
        TableRepository.Clear();
    }

    /// <summary>The row a reward or cost entry refers to, or null.</summary>
    public static TableData? GetTableData(ConsumeData consumeData)
    {
        int id = consumeData.consumeId;
        try
        {
            return consumeData.consumeType switch
            {
                ConsumeType.Wealth => Required(Wealth).Get(id),
                ConsumeType.Character => GetCharacter(id),
                ConsumeType.PlayerResource => Required(PlayerResource).Get(id),
                ConsumeType.Item => Required(Item).Get(id),
                ConsumeType.SymbolItem => Required(SymbolItem).Get(id),
                ConsumeType.SupportItem => Required(SupportItem).Get(id),
                ConsumeType.RandomBox => Required(RandomBox).Get(id),
                ConsumeType.BattleCard => Required(BattleCard).Get(id),
                ConsumeType.Drop => Required(Drop).Get(id),
                ConsumeType.AccountBenefit => Required(AccountBenefit).Get(id),
                _ => null,
            };
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message + " consumeId : " + id.ToString(CultureInfo.InvariantCulture));
            return null;
        }
    }

    public static CharacterData? GetCharacter(int id) => Required(Character).Get(id) ?? Required(Enemy).Get(id);

    public static DropData? GetDropData(int id) => Drop?.Get(id);

    public static RandomBoxGroup? GetRandomBox(int id) => RandomBox?.Get(id);

    private static T Required<T>(T? table)
        where T : TableBase =>
        table ?? throw new InvalidOperationException("[Table] " + typeof(T).Name + " is not registered.");
}
