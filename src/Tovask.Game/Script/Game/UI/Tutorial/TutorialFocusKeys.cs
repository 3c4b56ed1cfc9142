namespace tovask;

/// <summary>
/// The keys of the screen elements a tutorial step may name ("waitKey", "focusKey", "targetKey", "waitInputKey",
/// "startFocusKey"): the battle screen, the battle popups, the stage shop and the lobby. The content rules check the
/// sheets against this list. Stateless.
/// </summary>
public static class TutorialFocusKeys
{
    public const string BattleFireButton = "Battle_FireButton";
    public const string BattleReels = "Battle_Reels";
    public const string BattleEnemyIntent = "Battle_EnemyIntent";
    public const string BattlePlayerHp = "Battle_PlayerHp";
    public const string BattleDeckButton = "Battle_DeckButton";
    public const string BattlePauseButton = "Battle_PauseButton";
    public const string BattleSpeedButton = "Battle_SpeedButton";
    public const string BattleStageClear = "Battle_StageClear";
    public const string BattleCard = "Battle_Card_0";
    public const string ShopOffers = "Shop_Offers";
    public const string ShopDeck = "Shop_Deck";
    public const string ShopNextStage = "Shop_NextStage";
    public const string LobbyChapter = "Lobby_Chapter";
    public const string LobbyStartButton = "Lobby_StartButton";
    public const string LobbyMenuCharacters = "Lobby_Menu_Characters";
    public const string LobbyMenuGear = "Lobby_Menu_Gear";
    public const string LobbyMenuShop = "Lobby_Menu_Shop";
    public const string LobbyMenuQuest = "Lobby_Menu_Quest";

    public static readonly IReadOnlyList<string> All = new[]
    {
        BattleFireButton, BattleReels, BattleEnemyIntent, BattlePlayerHp, BattleDeckButton, BattlePauseButton, BattleSpeedButton,
        BattleStageClear, BattleCard, ShopOffers, ShopDeck, ShopNextStage, LobbyChapter, LobbyStartButton, LobbyMenuCharacters,
        LobbyMenuGear, LobbyMenuShop, LobbyMenuQuest, tovask.Tutorial.TutorialPlacementRuntime.DynamicSourceKey,
        tovask.Tutorial.TutorialPlacementRuntime.DynamicTargetKey,
    };
}
