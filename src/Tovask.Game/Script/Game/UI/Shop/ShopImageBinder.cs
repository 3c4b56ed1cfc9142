using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;

namespace tovask;

/// <summary>
/// The picture of a shop product or box: a large display picture when the row names one the art draws, else its icon
/// (both from the interface's icon atlas). A name the art does not draw counts as none, so a row never shows an empty
/// frame where a picture was meant. Plain component; main thread.
/// </summary>
public class ShopImageBinder : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? iconImage;
    public AddressableImage? displayImage;
#pragma warning restore IDE1006

    public void SetProductImage(ProductData? row)
    {
        if (row == null)
        {
            Clear();
            return;
        }

        SetImage(row.icon, row.displayImage);
    }

    public void SetImage(string? icon, string? display)
    {
        if (IsDrawn(display))
        {
            SetDisplayImage(display!);
        }
        else if (!IsDrawn(icon))
        {
            Clear();
        }
        else
        {
            SetIcon(icon!);
        }
    }

    public void SetDisplayImage(string? spriteName)
    {
        iconImage?.GameObject.SetActive(false);
        if (displayImage == null)
        {
            return;
        }

        var shown = IsDrawn(spriteName);
        displayImage.GameObject.SetActive(shown);
        if (shown)
        {
            displayImage.SetAtlasSprite(UISpriteAtlas.IconAtlas, spriteName!);
        }
    }

    public void SetIcon(string? spriteName)
    {
        displayImage?.GameObject.SetActive(false);
        if (iconImage == null)
        {
            return;
        }

        var shown = !string.IsNullOrEmpty(spriteName);
        iconImage.GameObject.SetActive(shown);
        if (shown)
        {
            iconImage.SetAtlasSprite(UISpriteAtlas.IconAtlas, spriteName!);
        }
    }

    public void Clear()
    {
        iconImage?.GameObject.SetActive(false);
        displayImage?.GameObject.SetActive(false);
    }

    private static bool IsDrawn(string? name) => !string.IsNullOrEmpty(name) && ArtLibrary.HasSprite(name);
}
