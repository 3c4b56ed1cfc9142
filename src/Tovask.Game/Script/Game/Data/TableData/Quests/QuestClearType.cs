namespace tovask;

/// <summary>What a quest counts.</summary>
public enum QuestClearType
{
    None = 0,
    Attendance = 1,
    AccountLevel = 2,
    TicketConsumption = 3,
    WealthConsumption = 4,
    Advertising = 5,
    AutoReward = 6,
    Summon = 11,
    ChapterStart = 21,
    ChapterClear = 22,
    QuestGroupClear = 25,
    ReachStage = 30,
    EnemyKill = 31,
    BurstCount = 32,
    FullBurstCount = 33,
    StageItemLevelUp = 34,
    LaboLevelUp = 35,
    ClearStage = 36,
    DailyQuestPoint = 37,
    WeeklyQuestPoint = 38,
    CharacterLevelUp = 41,
    CharacterPotentialUnlock = 42,
    CHA_MASTERLEVEL = 43,
}
