/*
 * Holds the static entry point through which other code reaches master data. The static
 * constructor runs the factory list once so lookups find table objects before any load;
 * RegisterAll runs it again, handing the new tables to TableRepository and the stage tables to
 * BattleContentTableRegistry. LoadAll and LoadAllAsync register, let the repository load, then
 * check references between tables, in that order. The registered flag decides whether a load keeps
 * the current table objects or builds new ones, and Clear or a forced reload resets it. Lookups
 * read whatever object the property holds at that moment.
 */
using System.Globalization;
using tovask.Data;
using tovask.Engine;
using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The registry of every master-data table: one property per table, the registration that creates them in load
/// order, the synchronous and asynchronous loads with the cross-table checks, the clear that ends a load cycle,
/// and a few cross-table lookups. Everything runs on the main thread; tables load one after another.
/// Kept whole: it is the one registry; its length is one property per table, and registration, loads and the clear must
/// see the same ordered list.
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

    // The tables of the accessors below: empty ones until the first registration, which makes the tables that load
    // (a new load cycle refills them).
    private static WealthTable? _wealth;
    /// <summary>
    /// Pairs with the sheet 02_playResource; the field, the table class and the property spell the
    /// name differently.
    /// </summary>
    private static PlayResourceTable? _playerResource;
    /// <summary>
    /// Read by StatusExtention through the StatData property, so replacing this table changes how
    /// stats are rounded from the next call on.
    /// </summary>
    private static StatDataTable? _statData;
    private static BaseStatTable? _baseStat;
    private static SymbolStatTable? _symbolStat;
    private static StackStatTable? _stackStat;
    private static ActionTagTable? _actionTag;
    private static CharacterTable? _character;
    private static EnemyTable? _enemy;
    private static LaboTable? _labo;
    private static MasterLevelStatTable? _masterLevelStat;
    private static BattleChoiceSettingTable? _battleChoiceSetting;
    private static GearGroupTable? _gearGroup;
    private static BattleCardPoolTable? _battleCardPool;
    private static BattleCardTable? _battleCard;
    private static StageStatEffectTable? _stageStatEffect;
    private static TuningDeckSlotEffectTable? _tuningDeckSlotEffect;
    private static StageConditionalEffectTable? _stageConditionalEffect;
    private static ItemTable? _item;
    private static ChapterTable? _chapter;
    private static SlotStageTable? _slotStage;
    private static RankingEndlessStageTable? _rankingEndlessStage;
    private static RankingEndlessContentTable? _rankingEndlessContent;
    private static RankingEndlessRewardTable? _rankingEndlessReward;
    private static ChapterRiskLevelTable? _chapterRiskLevel;
    private static ChapterRiskEffectTable? _chapterRiskEffect;
    private static AutoRewardConfigTable? _autoRewardConfig;
    private static AccountBenefitTable? _accountBenefit;
    private static SkillTable? _skill;
    private static BuffTable? _buff;
    private static BuffConfigTable? _buffConfig;
    private static BuffGrowthTable? _buffGrowth;
    private static DropTable? _drop;
    private static RandomBoxTable? _randomBox;
    /// <summary>
    /// Its sheet is 16_levelPrice, without the "up" of the field and class names.
    /// </summary>
    private static LevelupPriceTable? _levelupPrice;
    private static ProductTabData.ProductTabTable? _productTab;
    private static ProductTable? _product;
    private static ShopSectionTable? _shopSection;
    private static ShopSectionTabTable? _shopSectionTab;
    private static SupportItemTable? _supportItem;
    private static SymbolItemTable? _symbolItem;
    private static CharacterPotentialStepTable? _characterPotentialStep;
    /// <summary>
    /// Holds the InvenOptionTable of sheet 106_invenOption, although the field and property say
    /// item option.
    /// </summary>
    private static InvenOptionTable? _itemOption;
    private static InvenShapeTable? _invenShape;
    private static StageShopTable? _stageShop;
    private static ConfigTable? _configTable;
    /// <summary>
    /// The factory for this table ignores the sheet name passed to it, because GuideTable takes no
    /// constructor argument; its list entry still uses GuideTable.SheetName so the sheet shows up
    /// in SheetNames.
    /// </summary>
    private static GuideTable? _guideQuest;
    private static TutorialGroupTable? _tutorialGroup;
    private static TutorialScenarioTable? _tutorialScenario;
    private static TutorialSpinPatternTable? _tutorialSpinPattern;
    private static TutorialProcPatternTable? _tutorialProcPattern;
    private static TutorialShopPatternTable? _tutorialShopPattern;
    private static TutorialPlacementRuleTable? _tutorialPlacementRule;
    private static PlayerExpTable? _playerExp;
    private static QuestGroupTable? _questGroup;
    private static StartQuestTable? _startQuest;
    private static RepeatQuestTable? _repeatQuest;
    private static PassQuestTable? _passQuest;
    private static AchievementQuestTable? _achievementQuest;
    private static ConditionQuestTable? _conditionQuest;
    private static ContentOpenTable? _contentOpen;
    private static ProfileIconTable? _profileIcon;

    /// <summary>
    /// Set by RegisterAll and reset by ForgetTables alone. Clear leaves it true, so it tells
    /// whether a registration has ever happened, while registered tells whether one is in force
    /// now. The static constructor creates tables too but leaves this false.
    /// </summary>
    private static bool _created;

    // Before the first registration every property holds an empty table of its sheet, never loaded: a lookup then
    // finds nothing, as callers expect of a table that is not there yet.
    static TableBootstrap()
    {
        // Field initialisers run before this body, so the factory list is complete here. The table
        // fields must stay without initialisers of their own or be filled only here, since the
        // properties suppress the null warning and rely on this loop having assigned them.
        foreach (TableRegistration registration in _registrations)
        {
            // The returned table is dropped on purpose: the factory has already stored it in its
            // property, and leaving it out of TableRepository keeps it from being part of a load.
            registration.Create(registration.Sheet);
        }
    }

    /// <summary>True once the tables have been created, by the first registration of the process.</summary>
    public static bool IsCreated => _created;

    /// <summary>
    /// The null-forgiving read is backed by the static constructor, which runs before the first
    /// outside access to this class and assigns each table field. The setter is private so that the
    /// factories alone swap tables; the same pattern holds for the table properties below. A caller
    /// that stores the returned object keeps the old one after the next registration, so read the
    /// property again instead.
    /// </summary>
    public static WealthTable Wealth { get => _wealth!; private set => _wealth = value; }

    public static PlayResourceTable PlayerResource { get => _playerResource!; private set => _playerResource = value; }

    /// <summary>
    /// StatusExtention.FindStatData looks up rows here with the enum value as the key, for example
    /// 11001004 for def. When that row is marked integer, a maxShield value of 12.7 becomes 12,
    /// because maxShield borrows the def row; when the lookup finds no row, 12.7 stays as it is.
    /// </summary>
    public static StatDataTable StatData { get => _statData!; private set => _statData = value; }

    public static BaseStatTable BaseStat { get => _baseStat!; private set => _baseStat = value; }

    public static SymbolStatTable SymbolStat { get => _symbolStat!; private set => _symbolStat = value; }

    public static StackStatTable StackStat { get => _stackStat!; private set => _stackStat = value; }

    public static ActionTagTable ActionTag { get => _actionTag!; private set => _actionTag = value; }

    /// <summary>
    /// Searched before Enemy by GetCharacter, so a row here hides an Enemy row with the same id.
    /// </summary>
    public static CharacterTable Character { get => _character!; private set => _character = value; }

    public static EnemyTable Enemy { get => _enemy!; private set => _enemy = value; }

    public static LaboTable Labo { get => _labo!; private set => _labo = value; }

    public static MasterLevelStatTable MasterLevelStat { get => _masterLevelStat!; private set => _masterLevelStat = value; }

    public static BattleChoiceSettingTable BattleChoiceSetting { get => _battleChoiceSetting!; private set => _battleChoiceSetting = value; }

    public static GearGroupTable GearGroup { get => _gearGroup!; private set => _gearGroup = value; }

    public static BattleCardPoolTable BattleCardPool { get => _battleCardPool!; private set => _battleCardPool = value; }

    public static BattleCardTable BattleCard { get => _battleCard!; private set => _battleCard = value; }

    public static StageStatEffectTable StageStatEffect { get => _stageStatEffect!; private set => _stageStatEffect = value; }

    public static TuningDeckSlotEffectTable TuningDeckSlotEffect { get => _tuningDeckSlotEffect!; private set => _tuningDeckSlotEffect = value; }

    /// <summary>
    /// One of the three tables whose references are checked after a load, along with
    /// CharacterPotentialStep and SlotStage.
    /// </summary>
    public static StageConditionalEffectTable StageConditionalEffect { get => _stageConditionalEffect!; private set => _stageConditionalEffect = value; }

    public static ItemTable Item { get => _item!; private set => _item = value; }

    public static ChapterTable Chapter { get => _chapter!; private set => _chapter = value; }

    /// <summary>
    /// Also handed to BattleContentTableRegistry as the stage table of Chapter content, so
    /// replacing this property alone would leave the registry with the earlier object.
    /// </summary>
    public static SlotStageTable SlotStage { get => _slotStage!; private set => _slotStage = value; }

    /// <summary>
    /// Serves as the stage table of RankingEndless content in BattleContentTableRegistry, where it
    /// is registered without a chapter table.
    /// </summary>
    public static RankingEndlessStageTable RankingEndlessStage { get => _rankingEndlessStage!; private set => _rankingEndlessStage = value; }

    public static RankingEndlessContentTable RankingEndlessContent { get => _rankingEndlessContent!; private set => _rankingEndlessContent = value; }

    public static RankingEndlessRewardTable RankingEndlessReward { get => _rankingEndlessReward!; private set => _rankingEndlessReward = value; }

    public static ChapterRiskLevelTable ChapterRiskLevel { get => _chapterRiskLevel!; private set => _chapterRiskLevel = value; }

    public static ChapterRiskEffectTable ChapterRiskEffect { get => _chapterRiskEffect!; private set => _chapterRiskEffect = value; }

    public static AutoRewardConfigTable AutoRewardConfig { get => _autoRewardConfig!; private set => _autoRewardConfig = value; }

    public static AccountBenefitTable AccountBenefit { get => _accountBenefit!; private set => _accountBenefit = value; }

    public static SkillTable Skill { get => _skill!; private set => _skill = value; }

    public static BuffTable Buff { get => _buff!; private set => _buff = value; }

    public static BuffConfigTable BuffConfig { get => _buffConfig!; private set => _buffConfig = value; }

    public static BuffGrowthTable BuffGrowth { get => _buffGrowth!; private set => _buffGrowth = value; }

    public static DropTable Drop { get => _drop!; private set => _drop = value; }

    public static RandomBoxTable RandomBox { get => _randomBox!; private set => _randomBox = value; }

    public static LevelupPriceTable LevelupPrice { get => _levelupPrice!; private set => _levelupPrice = value; }

    public static ProductTabData.ProductTabTable ProductTab { get => _productTab!; private set => _productTab = value; }

    public static ProductTable Product { get => _product!; private set => _product = value; }

    public static ShopSectionTable ShopSection { get => _shopSection!; private set => _shopSection = value; }

    public static ShopSectionTabTable ShopSectionTab { get => _shopSectionTab!; private set => _shopSectionTab = value; }

    public static SupportItemTable SupportItem { get => _supportItem!; private set => _supportItem = value; }

    public static SymbolItemTable SymbolItem { get => _symbolItem!; private set => _symbolItem = value; }

    /// <summary>
    /// Its sheet is 115_potentialStep; the reference check after a load runs against this object.
    /// </summary>
    public static CharacterPotentialStepTable CharacterPotentialStep { get => _characterPotentialStep!; private set => _characterPotentialStep = value; }

    public static InvenOptionTable ItemOption { get => _itemOption!; private set => _itemOption = value; }

    public static InvenShapeTable InvenShape { get => _invenShape!; private set => _invenShape = value; }

    public static StageShopTable StageShop { get => _stageShop!; private set => _stageShop = value; }

    public static ConfigTable configTable { get => _configTable!; private set => _configTable = value; }

    public static GuideTable GuideQuest { get => _guideQuest!; private set => _guideQuest = value; }

    public static TutorialGroupTable TutorialGroup { get => _tutorialGroup!; private set => _tutorialGroup = value; }

    public static TutorialScenarioTable TutorialScenario { get => _tutorialScenario!; private set => _tutorialScenario = value; }

    public static TutorialSpinPatternTable TutorialSpinPattern { get => _tutorialSpinPattern!; private set => _tutorialSpinPattern = value; }

    public static TutorialProcPatternTable TutorialProcPattern { get => _tutorialProcPattern!; private set => _tutorialProcPattern = value; }

    public static TutorialShopPatternTable TutorialShopPattern { get => _tutorialShopPattern!; private set => _tutorialShopPattern = value; }

    public static TutorialPlacementRuleTable TutorialPlacementRule { get => _tutorialPlacementRule!; private set => _tutorialPlacementRule = value; }

    public static PlayerExpTable PlayerExp { get => _playerExp!; private set => _playerExp = value; }

    public static QuestGroupTable QuestGroup { get => _questGroup!; private set => _questGroup = value; }

    public static StartQuestTable StartQuest { get => _startQuest!; private set => _startQuest = value; }

    public static RepeatQuestTable RepeatQuest { get => _repeatQuest!; private set => _repeatQuest = value; }

    public static PassQuestTable PassQuest { get => _passQuest!; private set => _passQuest = value; }

    /// <summary>
    /// Its sheet is 420_achievement, listed with the quest tables and loaded between the pass and
    /// condition quests.
    /// </summary>
    public static AchievementQuestTable AchievementQuest { get => _achievementQuest!; private set => _achievementQuest = value; }

    public static ConditionQuestTable ConditionQuest { get => _conditionQuest!; private set => _conditionQuest = value; }

    public static ContentOpenTable ContentOpen { get => _contentOpen!; private set => _contentOpen = value; }

    public static ProfileIconTable ProfileIcon { get => _profileIcon!; private set => _profileIcon = value; }

    /// <summary>Creates every table with its sheet name and registers them in load order; nothing is loaded.</summary>
    public static void RegisterAll()
    {
        // Makes repeated calls harmless: while a cycle is in force the table objects and their
        // loaded contents stay in place. Starting over needs registered to be false first, which
        // Clear and the forced reloads take care of.
        if (registered)
        {
            return;
        }

        // The array order becomes the registration order, so moving an entry in the list moves its
        // load as well.
        foreach (TableRegistration registration in _registrations)
        {
            // Each factory is an assignment expression, so one call both replaces the property and
            // returns the same object for the repository. The property and the repository
            // therefore share one instance, and what the repository loads is what callers see
            // through the property.
            TableRepository.Register(registration.Create(registration.Sheet));
        }

        // Comes after the loop, so an exception from a factory or from Register leaves IsCreated
        // false on a first registration.
        _created = true;
        // Emptied before refilling because a forced reload clears TableRepository but not this
        // registry; the sets from the previous cycle would otherwise still be there when the new
        // ones are added.
        BattleContentTableRegistry.Clear();
        // Must follow the loop: the arguments are read from the properties here, so running this
        // earlier would pass in the tables of the previous cycle or the empty ones from the static
        // constructor.
        BattleContentTableRegistry.Register(BattleContentType.Chapter, new BattleContentTableSet(Chapter, SlotStage));
        // Null stands in the chapter position because this content type has stages but no chapter
        // table, so code reading the set has to allow for that.
        BattleContentTableRegistry.Register(BattleContentType.RankingEndless, new BattleContentTableSet(null, RankingEndlessStage));

        // Set last, so an exception anywhere above leaves it false and the next call runs the
        // registration again. It says nothing about loading: the tables may still be empty when it
        // turns true.
        registered = true;
    }

    /// <summary>Registers if needed, loads every table synchronously, then runs the cross-table checks.</summary>
    public static void LoadAll(bool forceReload = false)
    {
        // Without the flag, a second call keeps the registered table objects and asks the
        // repository to load again; with it, new objects are built for every sheet in the list.
        if (forceReload)
        {
            // Needed together with the repository clear: if this stayed true, RegisterAll would
            // return at once and the load would run over a repository that had just been emptied.
            registered = false;
            TableRepository.Clear();
        }

        RegisterAll();
        TableRepository.LoadAll();
        // Runs after the whole load because the checks compare tables with one another, and a
        // table that had not loaded yet would make valid references look broken. An exception
        // during loading skips it.
        ValidateLoadedTables();
    }

    /// <summary>As <see cref="LoadAll"/> with asynchronous table loads; <paramref name="onProgress"/> hears 0 to 1.</summary>
    public static async Task LoadAllAsync(bool forceReload = false, Action<float>? onProgress = null)
    {
        // The reset happens before the first await, so from the moment the caller gets the task
        // back the properties already point at new tables.
        if (forceReload)
        {
            registered = false;
            TableRepository.Clear();
        }

        RegisterAll();
        // While this is pending, registered is already true but tables may not be filled yet, so
        // callers should await the returned task rather than test registered before relying on
        // rows.
        await TableRepository.LoadAllAsync(onProgress);
        ValidateLoadedTables();
    }

    /// <summary>
    /// Reports problems without returning them, so a load finishes normally even when SlotStage has
    /// faults. CheckLoadedTables is the variant to use when the caller needs the list.
    /// </summary>
    private static void ValidateLoadedTables()
    {
        StageConditionalEffect.ValidateReferences();
        CharacterPotentialStep.ValidateReferences();
        // SlotStage hands its faults back instead of reporting them itself, so they are logged one
        // by one here.
        foreach (TableFault fault in SlotStage.CheckReferences())
        {
            Log.Error("[Table] " + fault);
        }
    }

    /// <summary>The faults the load's cross-table checks find in the loaded tables (the load logs them); the content
    /// rules run the same checks over the sheets before they are packed.</summary>
    public static List<TableFault> CheckLoadedTables()
    {
        // Faults are appended in a fixed order: conditional effects, then potential steps, then
        // slot stages. An empty list means the three checks found nothing.
        var faults = new List<TableFault>();
        faults.AddRange(Required(StageConditionalEffect).CheckReferences());
        faults.AddRange(Required(CharacterPotentialStep).CheckReferences());
        faults.AddRange(Required(SlotStage).CheckReferences());
        return faults;
    }

    /// <summary>Ends the load cycle; the properties keep their tables until the next registration.</summary>
    public static void Clear()
    {
        // With the flag down, the next LoadAll builds new tables even without forceReload. Until
        // then lookups through the properties still reach the old objects, and IsCreated stays as
        // it was.
        registered = false;
        BattleContentTableRegistry.Clear();
        TableRepository.Clear();
    }

    /// <summary>The row a reward or cost entry refers to, or null.</summary>
    public static TableData? GetTableData(ConsumeData consumeData)
    {
        // Read outside the try block so that the catch can put the id in its message.
        int id = consumeData.consumeId;
        try
        {
            // Picks the table by type and looks the id up in it. A type without a case gives null
            // without a log entry, just as a missing row does, so callers can't tell the two apart
            // from the result. A new ConsumeType needs a case here before its entries resolve.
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
            // Turns the exception from Required into a log entry and a null result, so one bad
            // entry doesn't stop the caller. The invariant culture keeps the id's format the same
            // on every device.
            Log.Error(ex.Message + " consumeId : " + id.ToString(CultureInfo.InvariantCulture));
            return null;
        }
    }

    /// <summary>
    /// Tries Character first and Enemy only when that finds nothing, so an id present in both gives
    /// the Character row. GetTableData uses this for ConsumeType.Character, which means such an
    /// entry may resolve to an enemy.
    /// </summary>
    public static CharacterData? GetCharacter(int id) => Required(Character).Get(id) ?? Required(Enemy).Get(id);

    /// <summary>
    /// Reads the property directly, without Required, so it has no exception path for an
    /// unregistered table; before a load it finds no row and gives null.
    /// </summary>
    public static DropData? GetDropData(int id) => Drop.Get(id);

    public static RandomBoxGroup? GetRandomBox(int id) => RandomBox.Get(id);

    /// <summary>
    /// Gives the compiler a non-null table or throws an InvalidOperationException naming the table
    /// class. GetTableData catches that exception; GetCharacter called directly and
    /// CheckLoadedTables let it through.
    /// </summary>
    private static T Required<T>(T? table)
        where T : TableBase =>
        table ?? throw new InvalidOperationException("[Table] " + typeof(T).Name + " is not registered.");

    /// <summary>A table's sheet and the factory that creates the table for it and sets its property.</summary>
    private readonly record struct TableRegistration(string Sheet, Func<string, TableBase> Create);

    /// <summary>Back to the state before the first registration: every property an empty table (tests).</summary>
    internal static void ForgetTables()
    {
        // Goes first so both registries let go of the old tables before the properties are
        // replaced.
        Clear();
        _created = false;
        foreach (TableRegistration registration in _registrations)
        {
            // As in the static constructor, the new tables go to the properties only and are not
            // registered, so they stay empty until RegisterAll replaces them.
            registration.Create(registration.Sheet);
        }
    }
}
