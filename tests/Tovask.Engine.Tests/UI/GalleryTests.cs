/*
 * Drives the built gallery scene through simulated input and checks that it can be left and that
 * pages added by a game behave. The gallery's pages and the application's quit flag are reached
 * through static members, so the tests share the "Global" collection, whose tests do not run in
 * parallel, and each gets its own UiFixture.
 */
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI.Gallery;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class GalleryTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_or_the_back_button_leaves_the_gallery(bool button)
    {
        GalleryScene.Build();
        _ui.Host.Step(3);
        Assert.False(Application.IsQuitRequested);
        if (button)
        {
            _ui.Click(UiFixture.ScreenOf(GameObject.Find(GalleryScene.QuitButtonName)!));
        }
        else
        {
            // A tapped key is only seen when a frame runs, hence the step after it; the click
            // above is followed by none.
            _ui.Host.Input.TapKey(Key.Escape);
            _ui.Host.Step();
        }

        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void A_page_the_game_adds_is_built_once_when_its_tab_is_first_pressed_and_shown_alone()
    {
        var builds = 0;
        GalleryScene.AddPage("Extra", "Gallery_ExtraTab", "Extra", page =>
        {
            builds++;
            UiFactory.Label(page, "ExtraContent", "Extra", UiTheme.BodySize, UiTheme.Text);
        });
        try
        {
            GalleryScene.Build();
            _ui.Host.Step(3);
            Assert.Equal(0, builds);
            Assert.NotNull(GameObject.Find("WidgetsPage"));
            Assert.Null(GameObject.Find("ExtraPage"));

            _ui.Click(UiFixture.ScreenOf(GameObject.Find("ExtraTab")!));
            Assert.Equal(1, builds);
            Assert.NotNull(GameObject.Find("ExtraPage/ExtraContent"));
            Assert.Null(GameObject.Find("WidgetsPage"));

            _ui.Click(UiFixture.ScreenOf(GameObject.Find("WidgetsTab")!));
            _ui.Click(UiFixture.ScreenOf(GameObject.Find("ExtraTab")!));
            // Still 1 after leaving the tab and returning, so the page was kept and not rebuilt.
            Assert.Equal(1, builds);
            Assert.Null(GameObject.Find("WidgetsPage"));
        }
        finally
        {
            // Added pages live in static state, so they are dropped even when an assertion throws.
            GalleryScene.ResetExtensions();
        }
    }
}
