namespace tovask;

/// <summary>The known kinds of analytics event; a known kind also sends the sink's standard event.</summary>
public enum AnalyticsEventKind
{
    None = 0,
    TutorialComplete = 1,
    StageClear = 2,
    ConquestStageClear = 3,
    AccountLevelUp = 4,
    StartQuestComplete = 5,
    LaboLevelUp = 6,
    CharacterLevelUp = 7,
    CharacterPotentialUnlock = 8,
    VirtualCurrencyPurchase = 9,
    InAppPurchase = 10,
    RewardedAd = 11,
    AdRevenue = 12,
}
