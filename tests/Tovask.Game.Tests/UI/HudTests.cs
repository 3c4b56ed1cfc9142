/*
 * Runs the HUD manager through one screen and one popup, using recording bars in place of real
 * ones. Templates are registered and cached first, then the screen's requests are shown, the
 * popup's requests override them, and closing the popup restores the screen's. A separate theory
 * covers how the text of a bar parameter is read.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.UI;

/// <summary>The HUD bars follow the window on top: the bars it asks for with their depth, and back again when it closes.</summary>
public sealed class HudTests : UITest
{
    [Fact]
    public void A_popup_asking_for_bars_lifts_them_over_popups_and_its_close_gives_the_screen_its_bars_back()
    {
        AssetSystem.RegisterTemplate(UIAssetKeys.Hud(UIHudTypes.TopMenuHud), () => new GameObject("Top").AddComponent<TestHud>().GameObject);
        AssetSystem.RegisterTemplate(UIAssetKeys.Hud(UIHudTypes.MainMenuHud), () => new GameObject("Main").AddComponent<TestHud>().GameObject);
        Await(() => Ui.hudManager.CachingHudAsync([UIHudTypes.None, UIHudTypes.TopMenuHud, UIHudTypes.MainMenuHud]));
        var top = (TestHud)Ui.hudManager.hudPool[UIHudTypes.TopMenuHud];
        var main = (TestHud)Ui.hudManager.hudPool[UIHudTypes.MainMenuHud];
        Assert.False(top.IsVisible);

        var screen = Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen))!;
        // The requests must be in place before ShowUI, which applies them; ActiveHuds then lists
        // the bars in the order requested.
        screen.hudSettings.displayMode = UIHudDisplayMode.RequireSpecific;
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.TopMenuHud));
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.MainMenuHud));
        Do(() => screen.ShowUI(new ScreenData("lobby")));
        Assert.Equal(new UIHudBase[] { top, main }, Ui.hudManager.ActiveHuds);
        Assert.Equal(UIManager.ScreenHudOrder, Ui.hudManager.Depth);
        Assert.Equal(new ScreenData("lobby"), top.ScreenData);

        var popup = Await(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, null))!;
        // A popup with untouched settings leaves the screen's bars showing.
        Assert.True(main.IsVisible);
        popup.hudSettings.displayMode = UIHudDisplayMode.RequireSpecific;
        popup.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.TopMenuHud, new UIHudParameter("resource", "Gold")));
        // The popup is already open, so its changed settings take effect only through this
        // explicit update.
        Do(() => Ui.UpdateGlobalHudState(popup));
        Assert.Equal(new UIHudBase[] { top }, Ui.hudManager.ActiveHuds);
        Assert.False(main.IsVisible);
        Assert.Equal(UIManager.PopupHudOrder, Ui.hudManager.Depth);
        // The parameter travels from the popup's request to the bar through ApplyInspectorParams.
        Assert.Equal("Gold", Assert.Single(top.Parameters).value);

        Do(() => popup.ClosePopup());
        Settle();
        Step(2);
        Assert.True(main.IsVisible);
        Assert.Equal(UIManager.ScreenHudOrder, Ui.hudManager.Depth);

        // The list names the bars to keep: the main bar is absent from it, so it is destroyed and
        // leaves the pool.
        Do(() => Ui.hudManager.ReleaseUnusedHuds([UIHudTypes.TopMenuHud]));
        Assert.True(main.GameObject.IsDestroyed);
        Assert.Equal([UIHudTypes.TopMenuHud], Ui.hudManager.hudPool.Keys);
    }

    [Theory]
    [InlineData("12", 12, false)]
    [InlineData("abc", 0, false)]
    [InlineData("True", 0, true)]
    [InlineData("1", 1, false)]
    public void Hud_parameters_read_as_numbers_and_flags(string text, int number, bool flag)
    {
        var parameter = new UIHudParameter("key", text);
        Assert.Equal(number, parameter.AsInt());
        Assert.Equal(flag, parameter.AsBool());
    }

    /// <summary>
    /// Keeps the last values the manager handed over, so the test can see what reached a bar.
    /// </summary>
    private sealed class TestHud : UIHudBase
    {
        public IScreenData? ScreenData { get; private set; }

        public List<UIHudParameter> Parameters { get; private set; } = new();

        public override void ApplyInspectorParams(List<UIHudParameter> parameters) => Parameters = parameters;

        public override void ApplyRuntimeData(IScreenData? screenData, IPopupData? popupData) => ScreenData = screenData;
    }
}
