using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the shop screen ("UIScreen_ShopScreen"): the night backdrop, the back button and the title under the
/// lobby's top bar (gold and gems), one scroll view of the sections (packages, gacha boxes, currency) with the footer
/// note below them, and the lobby's menu bar at the bottom. Built inactive, activated last. Main thread.
/// </summary>
public static class ShopScreenLook
{
    public const float Width = 1080;
    public const float Height = 1920;
    public const float ListTop = 268;
    public const float ListBottom = 232;

    public static void Register()
    {
        var key = UIAssetKeys.Screen(UIScreenTypes.ShopScreen);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, () => Build().GameObject);
        }
    }

    public static ShopScreen Build()
    {
        var root = new GameObject("ShopScreen");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        // The whole screen is one kept layer over the opaque fill of its backdrop: while it holds still the sky, the
        // glow, the buttons and the sections are one copy a frame; what moves on its own in the sections (a breathing
        // glow, a bobbing picture, a breathing draw button) is marked as drawn over the copy.
        root.AddComponent<CachedLayer>().LeavesOutHidden = true;
        var scenery = UiFactory.Rect(root, "Scenery", Vector2.Zero).Stretch().GameObject;
        var back = UiFactory.Fill(scenery, "Backdrop", UiTheme.Background);
        back.RectTransform.Stretch();
        var sky = ShopLookParts.Sprite(scenery, "Sky", "lobby_sky", Color.White.WithAlpha(0.35f));
        sky.PreserveAspect = false;
        sky.RectTransform.Stretch();
        var glow = ShopLookParts.Sprite(root, "Glow", "lobby_glow", ShopLookParts.Gold.WithAlpha(0.18f));
        glow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1400, 900), new Vector2(0.5f, 0.5f));

        // Under a popup's dim what moves on its own holds still, so the screen around the popup is a kept copy.
        root.AddComponent<StillUnderDim>();
        var screen = root.AddComponent<ShopScreen>();
        screen.hudSettings.displayMode = UIHudDisplayMode.RequireSpecific;
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.TopMenuHud,
            new UIHudParameter("resource", "1"), new UIHudParameter("resource", "2")));
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.MainMenuHud));

        // The back button and the title, under the top bar.
        var backButton = UiFactory.Button(root, "ShopBack", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        ShopLookParts.At(backButton.RectTransform, 40, 132, 120, 120);
        backButton.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        backButton.TargetGraphic!.Color = backButton.BaseColor;
        var arrow = UiFactory.Icon(backButton.GameObject, "Icon", "arrow_left", 60);
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        arrow.Color = ShopLookParts.Gold;
        var changer = backButton.GameObject.AddComponent<ChangeScreenBtn>();
        changer.parentUIScreen = screen;
        backButton.Clicked += () => changer.OnClickBackBtn().Forget();
        var title = ShopLookParts.Text(root, "Title", "Shop_Title", UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        ShopLookParts.At(title.RectTransform, 184, 140, 560, 104);
        title.Shadow = UiTheme.TextShadowStrong;

        // The sections in one scroll view, the footer note last.
        var scroll = UiFactory.ScrollView(root, "ShopList", new Vector2(Width, Height - ListTop - ListBottom));
        scroll.GetComponent<RectTransform>()!.Stretch(0, 0, ListTop, ListBottom);
        if (scroll.GetComponent<Image>() is { } scrollBack)
        {
            scrollBack.Color = new Color(0, 0, 0, 0);
        }

        var content = scroll.Content!;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 48;
        layout.Padding = new RectOffset(48, 48, 16, 64);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var footer = ShopLookParts.Text(content.GameObject, "BottomText", "Shop_BottomText", UiTheme.SmallSize + 2, UiTheme.TextDim);
        footer.RectTransform.SizeDelta = new Vector2(ShopLookParts.SectionWidth, 96);
        footer.WordWrap = true;

        screen.sectionRoot = content.GameObject;
        screen.bottomText = footer.GameObject;
        screen.scrollRect = scroll;
        ShopLookParts.AddSectionTemplates(screen.sectionTemplates);
        root.SetActive(true);
        return screen;
    }
}
