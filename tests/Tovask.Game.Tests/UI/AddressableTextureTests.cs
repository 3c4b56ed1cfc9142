/*
 * Checks how an AddressableTexture turns a string key into a picture, counts its references and
 * shows loading visuals meanwhile. The constructor registers the keys that resolve, Picture builds
 * a widget with its spinner, and setting spriteKey inside OnLoop starts a load that Step carries
 * to its end. A texture is wrapped in a sprite created at run time, whereas a ready sprite is used
 * as it is. After a failed load the previous picture stays.
 */
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

public sealed class AddressableTextureTests : WidgetTest
{
    private static readonly Color Loading = new(0f, 0f, 0f, 100f / 255f);

    public AddressableTextureTests()
    {
        // The textures differ in width, 4 here and 3 for Thumb, so a test can tell from the
        // sprite's width which one is shown. Each buffer holds width * height * 4 bytes, here 32.
        AssetSystem.Register("Portrait", () => GraphicsDevice.Current.CreateTexture(4, 2, new byte[4 * 2 * 4], "Portrait"));
        AssetSystem.Register("Thumb", () => GraphicsDevice.Current.CreateTexture(3, 3, new byte[3 * 3 * 4], "Thumb"));
        // With a width of 0 there are no pixels to pass, so this key resolves to a texture that
        // cannot be drawn.
        AssetSystem.Register("Empty", () => GraphicsDevice.Current.CreateTexture(0, 5, [], "Empty"));
        AssetSystem.Register("CoinSprite", () => ArtLibrary.FindSprite("coin")!);
    }

    private (AddressableTexture Picture, GameObject Spinner) Picture()
    {
        AddressableTexture picture = null!;
        GameObject spinner = null!;
        OnLoop(() =>
        {
            var go = new GameObject("Portrait", Canvas);
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            picture = go.AddComponent<AddressableTexture>();
            var view = go.AddComponent<AddressableLoadingView>();
            spinner = new GameObject("spinner", go);
            // The spinner starts inactive, so finding it active later shows that the loading view
            // switched it on.
            spinner.SetActive(false);
            view.m_LocalLoadingObject = spinner;
            // The view is attached before any key is set, so even the first load has its visuals.
            picture.m_LoadingView = view;
        });
        return (picture, spinner);
    }

    [Fact]
    public void A_texture_is_shown_through_a_whole_texture_sprite_with_loading_visuals_and_released_on_destroy()
    {
        var (picture, spinner) = Picture();
        OnLoop(() => picture.spriteKey = "Portrait");
        // Nothing has been stepped yet: loading and its spinner must begin within the setter
        // itself.
        Assert.True(picture.IsLoading);
        Assert.True(spinner.ActiveSelf);
        OnLoop(() => picture.alpha = 0.5f);
        Assert.NotEqual(0.5f, picture.Image!.Color.A); // a colour set while loading waits for the end

        Step(10);
        Assert.False(picture.IsLoading);
        Assert.False(spinner.ActiveSelf);
        // The alpha of 0.5 set during the load is applied now, over white and no longer over the
        // loading colour.
        Assert.Equal(Color.White.WithAlpha(0.5f), picture.Image.Color);
        var sprite = picture.Image.Sprite!;
        Assert.Same(sprite, picture.RuntimeCreatedSprite);
        // The sprite's rectangle starts at 0, 0 and spans the full 4 by 2 texture.
        Assert.Equal((0, 0, 4, 2), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal(1, Manager.GetRefCount("Portrait"));

        // Setting the key already shown must neither ask for the asset again nor restart the
        // loading state.
        OnLoop(() => picture.spriteKey = "Portrait");
        Assert.Equal(1, AssetSystem.RequestCount("Portrait"));
        Assert.False(picture.IsLoading);

        OnLoop(() => GameObject.Destroy(picture.GameObject));
        Step();
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, Manager.GetRefCount("Portrait"));
    }

    [Fact]
    public void A_sprite_key_shows_the_ready_sprite_and_a_held_key_shows_without_loading_visuals()
    {
        var (picture, spinner) = Picture();
        OnLoop(() => picture.spriteKey = "CoinSprite");
        Step(10);
        Assert.Equal("coin", picture.Image!.Sprite?.Name);
        // No wrapper sprite is made when the key gives a sprite directly, so there is nothing here
        // for the widget to own.
        Assert.Null(picture.RuntimeCreatedSprite);
        Assert.Equal(1, Manager.GetRefCount("CoinSprite"));
        Assert.DoesNotContain(Lines, l => l.Text.Contains("LoadAssetAsync failed", StringComparison.Ordinal)); // asked as a sprite only

        // The first widget still holds CoinSprite, so the second must skip the spinner and the
        // loading colour even before a frame has passed. It still takes a reference of its own,
        // which brings the count to 2.
        var (second, secondSpinner) = Picture();
        OnLoop(() => second.spriteKey = "CoinSprite");
        Assert.False(second.IsLoading);
        Assert.False(secondSpinner.ActiveSelf);
        Assert.Equal(Color.White, second.Image!.Color);
        Step(3);
        Assert.Equal("coin", second.Image.Sprite?.Name);
        Assert.Equal(2, Manager.GetRefCount("CoinSprite"));

        // An empty key clears the picture and gives back only this widget's reference, so the
        // count falls from 2 to 1 and the second widget keeps its sprite.
        OnLoop(() => picture.spriteKey = string.Empty);
        Assert.Equal(1, Manager.GetRefCount("CoinSprite"));
        Assert.Null(picture.Image.Sprite);
    }

    [Fact]
    public void Only_the_last_key_shows_and_an_empty_texture_is_released_with_a_warning()
    {
        var (picture, _) = Picture();
        OnLoop(() =>
        {
            // Portrait is replaced before a frame passes. Its reference must still come back to 0,
            // or the texture would stay held with no widget showing it.
            picture.spriteKey = "Portrait";
            picture.spriteKey = "Thumb";
        });
        Step(10);
        Assert.Equal(0, Manager.GetRefCount("Portrait"));
        Assert.Equal(1, Manager.GetRefCount("Thumb"));
        // Width 3 identifies Thumb; Portrait would give 4.
        Assert.Equal(3, picture.Image!.Sprite?.Width);

        OnLoop(() => picture.spriteKey = "Empty");
        Step(10);
        Assert.Contains(Lines, l => l.Text == "[AddressableTexture] Texture2D/Sprite load failed. key:Empty, object:Portrait");
        // The asset did load, so its reference has to be given back even though the picture was
        // refused.
        Assert.Equal(0, Manager.GetRefCount("Empty"));
        Assert.Equal(3, picture.Image.Sprite?.Width); // the previous picture stays
        Assert.Equal(Color.White, picture.Image.Color);
        Assert.False(picture.IsLoading);

        // A key that names nothing is asked for once, not once as a texture and again as a sprite.
        OnLoop(() => picture.spriteKey = "NoSuchPicture");
        Step(10);
        Assert.Single(Lines, l => l.Text.Contains("LoadAssetAsync failed", StringComparison.Ordinal) && l.Text.Contains("NoSuchPicture", StringComparison.Ordinal));
        Assert.Equal(3, picture.Image.Sprite?.Width);
    }
}
