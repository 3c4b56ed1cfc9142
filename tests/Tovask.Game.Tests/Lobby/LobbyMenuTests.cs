namespace tovask.Tests.Game.Lobby;

/// <summary>The lobby's menus: tabs and side buttons answer by their content's state, and the tab of the current screen
/// is drawn pressed.</summary>
public sealed class LobbyMenuTests : LobbyTest
{
    private MainMenuHud ShowLobby()
    {
        Await(() => Ui.hudManager.CachingHudAsync([UIHudTypes.MainMenuHud, UIHudTypes.TopMenuHud]));
        Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen));
        Settle();
        return (MainMenuHud)Ui.hudManager.ActiveHuds.Single(h => h is MainMenuHud);
    }

    private static UIHudMenuItem Tab(MainMenuHud hud, UIScreenTypes type) => hud.menuItems.Single(i => i.targetScreenType == type);

    [Fact]
    public void ALockedTabSaysSoTheHeroesTabOpensTheCharactersScreenAndTheCurrentTabIsPressed()
    {
        var hud = ShowLobby();
        Assert.True(Tab(hud, UIScreenTypes.LobbyScreen).IsPressed);
        Assert.True(Tab(hud, UIScreenTypes.ShopScreen).IsLocked());

        Do(() =>
        {
            Tab(hud, UIScreenTypes.ShopScreen).OnClickMenu();
            return 0;
        });
        Settle();
        var locked = Assert.Single(Popups.ActivePopups);
        Assert.Equal(UIPopupTypes.OkPopup, locked.PopupType);
        // The shared locked text, and under it what opens the shop (its rule: account level 2).
        Assert.Equal(LocalizationManager.GetLoc("ui", ContentLockText.LockedKey) + "\n" + LocalizationManager.GetLocFormat("ui", ContentLockText.AccountLevelKey, 2),
            ((YesNoPopupData)locked.popupData!).description);
        Do(() =>
        {
            locked.ClosePopup();
            return 0;
        });
        Settle();

        // The lobby's own tab does nothing.
        Assert.Empty(Toasts(Tab(hud, UIScreenTypes.LobbyScreen).OnClickMenu));

        // The heroes tab leads to the characters screen, without a toast.
        var heroes = Tab(hud, UIScreenTypes.QuentersScreen);
        Assert.False(heroes.IsLocked());
        var toasts = Toasts(heroes.OnClickMenu);
        Step(30);
        Assert.Empty(toasts);
        Assert.Equal(UIScreenTypes.QuentersScreen, Screens.CurrentScreen!.ScreenType);
        Assert.Empty(Popups.ActivePopups);
    }

    [Fact]
    public void TheTopBarShowsTheResourcesTheLobbyAsksForInTheirOrder()
    {
        ShowLobby();
        var top = (TopMenuHud)Ui.hudManager.ActiveHuds.Single(h => h is TopMenuHud);
        Assert.Equal([ResourceType.stamina, ResourceType.gold, ResourceType.neonStone], top.ResourceTypes);
        Assert.True(top.profile!.IsVisible);
        Assert.True(top.menuBtn!.IsVisible);
    }
}
