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
    /// <summary>
    /// Every table in registration (load) order, each with its sheet: the one list of the sheets. The factory
    /// creates the table and sets its property.
    /// </summary>
    private static readonly TableRegistration[] _registrations =
    {
        new("01_wealth", sheet => Wealth = new WealthTable(sheet)),
        new("02_playResource", sheet => PlayerResource = new PlayResourceTable(sheet)),
        new("11_statData", sheet => StatData = new StatDataTable(sheet)),
        new("12_baseStat", sheet => BaseStat = new BaseStatTable(sheet)),
        new("13_symbolStat", sheet => SymbolStat = new SymbolStatTable(sheet)),
        new("14_stackStat", sheet => StackStat = new StackStatTable(sheet)),
        new("18_actionTag", sheet => ActionTag = new ActionTagTable(sheet)),
        new("101_character", sheet => Character = new CharacterTable(sheet)),
        new("102_enemy", sheet => Enemy = new EnemyTable(sheet)),
        new("17_labo", sheet => Labo = new LaboTable(sheet)),
        new("19_masterLevelStat", sheet => MasterLevelStat = new MasterLevelStatTable(sheet)),
        new("109_battleChoiceSetting", sheet => BattleChoiceSetting = new BattleChoiceSettingTable(sheet)),
        new("108_gearGroup", sheet => GearGroup = new GearGroupTable(sheet)),
        new("111_battleCardPool", sheet => BattleCardPool = new BattleCardPoolTable(sheet)),
        new("110_battleCard", sheet => BattleCard = new BattleCardTable(sheet)),
        new("112_stageStatEffect", sheet => StageStatEffect = new StageStatEffectTable(sheet)),
        new("114_tuningDeckSlotEffect", sheet => TuningDeckSlotEffect = new TuningDeckSlotEffectTable(sheet)),
        new("113_stageConditionalEffect", sheet => StageConditionalEffect = new StageConditionalEffectTable(sheet)),
        new("103_item", sheet => Item = new ItemTable(sheet)),
        new("401_chapter", sheet => Chapter = new ChapterTable(sheet)),
        new("301_slotStage", sheet => SlotStage = new SlotStageTable(sheet)),
        new("302_rankingEndlessStage", sheet => RankingEndlessStage = new RankingEndlessStageTable(sheet)),
        new("405_rankingEndlessContent", sheet => RankingEndlessContent = new RankingEndlessContentTable(sheet)),
        new("406_rankingEndlessReward", sheet => RankingEndlessReward = new RankingEndlessRewardTable(sheet)),
        new("402_chapterRiskLevel", sheet => ChapterRiskLevel = new ChapterRiskLevelTable(sheet)),
        new("403_chapterRiskEffect", sheet => ChapterRiskEffect = new ChapterRiskEffectTable(sheet)),
        new("404_autoRewardConfig", sheet => AutoRewardConfig = new AutoRewardConfigTable(sheet)),
        new("06_accountBenefit", sheet => AccountBenefit = new AccountBenefitTable(sheet)),
        new("202_skill", sheet => Skill = new SkillTable(sheet)),
        new("210_buff", sheet => Buff = new BuffTable(sheet)),
        new("211_buffConfig", sheet => BuffConfig = new BuffConfigTable(sheet)),
        new("212_buffGrowth", sheet => BuffGrowth = new BuffGrowthTable(sheet)),
        new("801_drop", sheet => Drop = new DropTable(sheet)),
        new("802_randomBox", sheet => RandomBox = new RandomBoxTable(sheet)),
        new("16_levelPrice", sheet => LevelupPrice = new LevelupPriceTable(sheet)),
        new("700_productTab", sheet => ProductTab = new ProductTabData.ProductTabTable(sheet)),
        new("701_product", sheet => Product = new ProductTable(sheet)),
        new("702_shopSection", sheet => ShopSection = new ShopSectionTable(sheet)),
        new("703_shopSectionTab", sheet => ShopSectionTab = new ShopSectionTabTable(sheet)),
        new("105_supportItem", sheet => SupportItem = new SupportItemTable(sheet)),
        new("104_symbolItem", sheet => SymbolItem = new SymbolItemTable(sheet)),
        new("115_potentialStep", sheet => CharacterPotentialStep = new CharacterPotentialStepTable(sheet)),
        new("106_invenOption", sheet => ItemOption = new InvenOptionTable(sheet)),
        new("107_invenShape", sheet => InvenShape = new InvenShapeTable(sheet)),
        new("310_stageShop", sheet => StageShop = new StageShopTable(sheet)),
        new("00_config", sheet => configTable = new ConfigTable(sheet)),
        new(GuideTable.SheetName, _ => GuideQuest = new GuideTable()),
        new("26_tutorialGroup", sheet => TutorialGroup = new TutorialGroupTable(sheet)),
        new("21_tutorialScenario", sheet => TutorialScenario = new TutorialScenarioTable(sheet)),
        new("22_tutorialSpinPattern", sheet => TutorialSpinPattern = new TutorialSpinPatternTable(sheet)),
        new("23_tutorialProcPattern", sheet => TutorialProcPattern = new TutorialProcPatternTable(sheet)),
        new("24_tutorialShopPattern", sheet => TutorialShopPattern = new TutorialShopPatternTable(sheet)),
        new("25_tutorialPlacementRule", sheet => TutorialPlacementRule = new TutorialPlacementRuleTable(sheet)),
        new("04_playerExp", sheet => PlayerExp = new PlayerExpTable(sheet)),
        new("410_questGroup", sheet => QuestGroup = new QuestGroupTable(sheet)),
        new("412_startQuest", sheet => StartQuest = new StartQuestTable(sheet)),
        new("413_repeatQuest", sheet => RepeatQuest = new RepeatQuestTable(sheet)),
        new("414_passQuest", sheet => PassQuest = new PassQuestTable(sheet)),
        new("420_achievement", sheet => AchievementQuest = new AchievementQuestTable(sheet)),
        new("460_conditionQuest", sheet => ConditionQuest = new ConditionQuestTable(sheet)),
        new("05_contentOpen", sheet => ContentOpen = new ContentOpenTable(sheet)),
        new("100_profileIcon", sheet => ProfileIcon = new ProfileIconTable(sheet)),
    };

    /// <summary>The sheets of the registered tables, in registration (load) order.</summary>
    public static readonly IReadOnlyList<string> SheetNames = Array.ConvertAll(_registrations, r => r.Sheet);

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

        foreach (TableRegistration registration in _registrations)
        {
            TableRepository.Register(registration.Create(registration.Sheet));
        }

        BattleContentTableRegistry.Clear();
        BattleContentTableRegistry.Register(BattleContentType.Chapter, new BattleContentTableSet(Chapter, SlotStage));
        BattleContentTableRegistry.Register(BattleContentType.RankingEndless, new BattleContentTableSet(null, RankingEndlessStage));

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
        foreach (TableFault fault in SlotStage?.CheckReferences() ?? new List<TableFault>())
        {
            Log.Error("[Table] " + fault);
        }
    }

    /// <summary>The faults the load's cross-table checks find in the loaded tables (the load logs them); the content
    /// rules run the same checks over the sheets before they are packed.</summary>
    public static List<TableFault> CheckLoadedTables()
    {
        var faults = new List<TableFault>();
        faults.AddRange(Required(StageConditionalEffect).CheckReferences());
        faults.AddRange(Required(CharacterPotentialStep).CheckReferences());
        faults.AddRange(Required(SlotStage).CheckReferences());
        return faults;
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

    /// <summary>A table's sheet and the factory that creates the table for it and sets its property.</summary>
    private readonly record struct TableRegistration(string Sheet, Func<string, TableBase> Create);
}
