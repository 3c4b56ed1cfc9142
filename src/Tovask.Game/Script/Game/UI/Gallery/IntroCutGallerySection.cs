using System.Numerics;
using tovask.Engine.Theme;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The synopsis popup on the widget gallery's second page: opens it over the gallery through the real UI manager. The
/// gallery signs no one in, so its tap closes the popup instead of starting a battle. Main thread.
/// </summary>
public static class IntroCutGallerySection
{
    public const string ButtonName = "IntroCutButton";
    public const string ButtonKey = "Gallery_IntroCut";

    public static void Register()
    {
        GalleryScene.AddSection("IntroCut", "SYNOPSIS POPUP", 200, panel =>
        {
            var open = UiFactory.Button(panel, ButtonName, "Synopsis", ButtonStyle.Primary, new Vector2(440, 120));
            open.RectTransform.Place(Vector2.Zero, new Vector2(28, 28), new Vector2(440, 120), Vector2.Zero);
            GalleryScene.LocalizeButton(open, ButtonKey);
            open.Clicked += Open;
        });
    }

    public static void Open()
    {
        IntroLooks.RegisterCut();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.IntroCutPopup, null);
    }
}
