namespace tovask;

/// <summary>The order in which the lobby presents what it must show on arrival; a smaller number plays earlier.</summary>
public enum LobbyPresentationPriority
{
    OnboardingTutorial = 50,
    EnterReward = 100,
    PendingPurchaseRecovery = 150,
    LevelUp = 200,
    ContentOpen = 300,
    QuestToast = 400,
    ProductPopup = 500,
    SystemNotice = 900,
    Normal = 1000,
    MarketReview = 2000,
}
