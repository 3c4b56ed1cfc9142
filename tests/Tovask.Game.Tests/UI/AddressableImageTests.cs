/*
 * Checks how an AddressableImage takes, swaps and gives up atlas references while it shows sprites
 * picked by name. Icon builds the widget under Canvas inside OnLoop, the tests change it inside
 * OnLoop too, and Step lets a pending load finish. Reference counts from Manager show what is
 * still held, while the request count from AssetSystem shows how often an atlas was asked for.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

public sealed class AddressableImageTests : WidgetTest
{
    /// <summary>
    /// The local is filled inside the callback and returned straight after, so this relies on
    /// OnLoop having run the callback before it returns.
    /// </summary>
    private AddressableImage Icon()
    {
        AddressableImage icon = null!;
        OnLoop(() =>
        {
            var go = new GameObject("Icon", Canvas);
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            icon = go.AddComponent<AddressableImage>();
        });
        return icon;
    }

    [Fact]
    public void An_icon_loads_its_atlas_once_picks_the_name_without_clone_and_releases_it_when_destroyed()
    {
        var icon = Icon();
        OnLoop(() => icon.SetAtlasSprite(UISpriteAtlas.IconAtlas, "UI_Wealth_Gold(Clone)"));
        Step(2);
        Assert.Equal("UI_Wealth_Gold", icon.spriteName);
        // The sprite filed under UI_Wealth_Gold is itself named coin, so this proves the lookup
        // and not just the stored key.
        Assert.Equal("coin", icon.Image!.Sprite?.Name);
        Assert.False(icon.IsHidden);
        Assert.Equal(1, Manager.GetRefCount(UISpriteAtlas.IconAtlas));

        OnLoop(() => icon.SetAtlasSprite(UISpriteAtlas.IconAtlas, "UI_Wealth_NeonStone"));
        // No Step comes before this check: the atlas is already held, so the new picture must
        // appear within the call, and the request count stays at 1.
        Assert.Equal("gem", icon.Image.Sprite?.Name);
        Assert.Equal(1, AssetSystem.RequestCount(UISpriteAtlas.IconAtlas));

        OnLoop(() => GameObject.Destroy(icon.GameObject));
        Step();
        Assert.Equal(0, Manager.GetRefCount(UISpriteAtlas.IconAtlas));
    }

    [Fact]
    public void A_superseded_load_is_handed_back_and_only_the_last_atlas_shows()
    {
        var icon = Icon();
        OnLoop(() =>
        {
            // Both calls share one callback, so no frame passes between them and the second
            // replaces the first while it is pending.
            icon.SetAtlasSprite(UISpriteAtlas.IconAtlas, "UI_Wealth_Gold");
            icon.SetAtlasSprite(UISpriteAtlas.ItemIconAtlas, "UI_Wealth_NeonStone");
        });
        Step(3);
        Assert.Equal(0, Manager.GetRefCount(UISpriteAtlas.IconAtlas));
        Assert.Equal(1, Manager.GetRefCount(UISpriteAtlas.ItemIconAtlas));
        Assert.Equal("gem", icon.Image!.Sprite?.Name);
    }

    [Fact]
    public void A_missing_atlas_or_picture_draws_nothing_and_the_failure_is_logged()
    {
        var icon = Icon();
        OnLoop(() => icon.SetAtlasSprite("NoSuchAtlas", "coin"));
        Step(2);
        Assert.True(icon.IsHidden);
        Assert.False(icon.Image!.Enabled);
        Assert.Contains(Lines, l => l.Text == "[AddressableImage] Atlas load failed. key:NoSuchAtlas, object:Icon");

        // This time the atlas exists and only the picture is missing, which must hide the icon
        // just the same.
        OnLoop(() => icon.SetAtlasSprite(UISpriteAtlas.IconAtlas, "NoSuchPicture"));
        Step(2);
        Assert.True(icon.IsHidden);
        Assert.Null(icon.Image.Sprite);
    }

    [Fact]
    public void The_shared_loading_view_covers_the_icon_while_its_atlas_loads_and_goes_after()
    {
        var service = Do(() => AddressableLoadingViewService.Global = new AddressableLoadingViewService(
            new ObjectTemplate("LoadingView", () => new GameObject("view")), new GameObject("loadingRoot"), 1, 0f));
        var icon = Icon();
        var coveredWhenShown = false;
        // Sampled at the moment the sprite changes, because after the steps the handle is null and
        // the count is back at 0.
        icon.OnChangeSprite += () => coveredWhenShown = icon.GlobalLoadingHandle?.View != null && service.ActiveCount == 1;
        OnLoop(() => icon.SetAtlasSprite(UISpriteAtlas.IconAtlas, "UI_Wealth_Gold"));
        Step(2);
        Assert.Equal("coin", icon.Image!.Sprite?.Name);
        Assert.True(coveredWhenShown);
        Assert.Null(icon.GlobalLoadingHandle);
        Assert.Equal(0, service.ActiveCount);
    }
}
