/*
 * Checks which screens survive when one scene's UIManagerCreater takes over from another's, and
 * which object interface effects are parented to. The first test is a single sequence: the battle
 * scene's checks rest on the lobby and gear screens that the lobby scene left in the shared
 * screenPool, so its steps cannot be reordered. Builds counts how often a screen was built, which
 * tells a kept screen from a rebuilt one.
 */
using tovask.Engine.Scene;

namespace tovask.Tests.Game.UI;

/// <summary>The per-scene start-up keeps the screens a scene lists, drops the others and opens the first screen
/// once however often it is asked; interface effects go over the screen or over the popups.</summary>
public sealed class SceneStartupTests : UITest
{
    [Fact]
    public void Each_scene_keeps_its_listed_screens_drops_the_others_and_starts_once()
    {
        var lobbyScene = Do(() =>
        {
            var creater = new GameObject("LobbyUI").AddComponent<UIManagerCreater>();
            creater.cashScreenTypes = [UIScreenTypes.LobbyScreen, UIScreenTypes.GearScreen];
            creater.InitScreenType = UIScreenTypes.LobbyScreen;
            return creater;
        });
        var first = Do(lobbyScene.StartInitAsync);
        var second = Do(lobbyScene.StartInitAsync);
        // Both calls must hand back the very same task, so waiting for the first also covers the
        // second.
        Assert.Same(first, second);
        Await(() => first);
        Assert.True(lobbyScene.IsInitialized);
        var lobby = Screens.CurrentScreen!;
        Assert.Equal(UIScreenTypes.LobbyScreen, lobby.ScreenType);
        Assert.True(lobby.IsVisible);
        var gear = Screens.screenPool[UIScreenTypes.GearScreen];
        Assert.False(gear.IsVisible);

        Do(() => GameObject.Destroy(lobbyScene.GameObject));
        var battleScene = Do(() =>
        {
            var creater = new GameObject("BattleUI").AddComponent<UIManagerCreater>();
            // No InitScreenType is set here. The lobby stays current because it is in both lists,
            // the gear is missing from this one and gets destroyed, and the shop joins the pool
            // hidden.
            creater.cashScreenTypes = [UIScreenTypes.LobbyScreen, UIScreenTypes.ShopScreen];
            return creater;
        });
        Await(battleScene.StartInitAsync);
        Assert.Equal([UIScreenTypes.LobbyScreen, UIScreenTypes.ShopScreen], Screens.screenPool.Keys.Order());
        Assert.True(gear.GameObject.IsDestroyed);
        Assert.Same(lobby, Screens.CurrentScreen);
        Assert.False(Screens.screenPool[UIScreenTypes.ShopScreen].IsVisible);
        Assert.Equal(1, Builds[UIScreenTypes.LobbyScreen]);
    }

    [Fact]
    public void Interface_effects_go_over_the_screen_until_a_popup_is_open()
    {
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();
        var screenEffects = Do(() => new GameObject("Effects", Screens.CurrentScreen!.GameObject));
        Screens.CurrentScreen!.effectRoot = screenEffects;
        Assert.Same(screenEffects, Ui.GetEffectParent(preferScreen: false));

        Await(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, null));
        // The same argument gave the screen's own root before the popup opened; only preferScreen:
        // true still does.
        Assert.Same(Ui.EffectRoot, Ui.GetEffectParent(preferScreen: false));
        Assert.Same(screenEffects, Ui.GetEffectParent(preferScreen: true));
        Assert.Null(Do(() => UIManager.PlayUIEffect("AnyEffect", null)));
    }
}
