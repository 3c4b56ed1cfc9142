using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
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
            _ui.Click(UiFixture.ScreenOf(GameObject.Find("BackButton")!));
        }
        else
        {
            _ui.Host.Input.TapKey(Key.Escape);
            _ui.Host.Step();
        }

        Assert.True(Application.IsQuitRequested);
    }
}
