using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The looks of the lobby: its screen (night sky over the ruined skyline, the selected character on its lit platform,
/// the side menu, the chapter panel with the chapter's picture, stage strip and start button, the tip bar), the main
/// menu and top bars, the stage info popup, the battle-ready popup and the unlock popup, and the interface figure of
/// every character and enemy model ("UI_" + model). One builder per key, composed from the engine's widgets, the theme
/// and the generated art; the classes they attach hold the behaviour. Main thread.
/// </summary>
/// <remarks>It still holds several templates and the small look pieces the meta screens reuse; splitting it into one file per key is the look-per-key step of the architecture work still open.</remarks>
public static class LobbyLooks
{
    /// <summary>The packages the lobby's product shortcuts lead to: the starter package (left) and the daily supply
    /// package (right), under the side menus.</summary>
    public const int StarterShortcutProductId = 701005001;
    public const int DailyShortcutProductId = 701005002;

    public const float Width = 1080;
    public const float Height = 1920;

    /// <summary>Canvas units per figure unit of an interface figure.</summary>
    public const float FigureScale = 2.6f;

    internal static readonly Color Gold = new(1f, 0.714f, 0.282f, 1f);
    internal static readonly Color Parchment = new(241 / 255f, 223 / 255f, 190 / 255f, 1f);

    public static void Register()
    {
        SharedWidgetLooks.RegisterAll();
        RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.LobbyScreen), () => BuildLobbyScreen().GameObject);
        RegisterTemplate(UIAssetKeys.Hud(UIHudTypes.MainMenuHud), () => BuildMainMenuHud().GameObject);
        RegisterTemplate(UIAssetKeys.Hud(UIHudTypes.TopMenuHud), () => BuildTopMenuHud().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.StageInfoPopup), () => BuildStageInfoPopup().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.BattleReadyPopup), () => BuildFormationPopup().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.MenuUnlockPopup), () => BuildMenuUnlockPopup().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EntryModePopup), () => UIPopup_EntryModePopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.WebViewPopup), () => UIPopup_WebViewPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessLobbyPopup), () => UIPopup_EndlessLobbyPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessShopPopup), () => UIPopup_EndlessShopPopup.Build().GameObject);
        ProductPopupLooks.RegisterAll();
        AccountPopupLooks.RegisterAll();
        GrowthLooks.Register();
        QuestLooks.RegisterAll();
        ShopLooks.RegisterAll();
    }

    /// <summary>The interface figure of every model the character and enemy tables name.</summary>
    public static void RegisterModels()
    {
        if (!TableBootstrap.IsCreated)
        {
            return;
        }

        foreach (var row in TableBootstrap.Character.Datas)
        {
            RegisterModel(row.model, DefaultSkin((int)row.jobClass));
        }

        foreach (var row in TableBootstrap.Enemy.Datas)
        {
            RegisterModel(row.model, row.skin ?? "goblin");
        }

        LobbyMapLook.RegisterMaps();
    }

    /// <summary>The figure's look for a character without a skin of its own, by its class.</summary>
    public static string DefaultSkin(int jobClass) => (jobClass % 3) switch
    {
        1 => "mage",
        2 => "rogue",
        _ => "knight",
    };

    private static void RegisterModel(string model, string skin)
    {
        if (string.IsNullOrEmpty(model))
        {
            return;
        }

        var key = "UI_" + model;
        if (!PrefabPoolManager.HasTemplate(key))
        {
            PrefabPoolManager.RegisterTemplate(key, () => BuildFigure(key, skin));
        }
    }

    private static GameObject BuildFigure(string key, string skin)
    {
        var root = new GameObject(key);
        root.SetActive(false);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 210);
        var figure = root.AddComponent<SkeletonAnimation>();
        figure.Load(BattleUnitTemplates.FigureSkeleton, skin);
        figure.Scale = FigureScale;
        figure.AnimationState?.SetAnimation(0, "Idle", true);
        return root;
    }

    private static void RegisterTemplate(string key, Func<GameObject> build)
    {
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    // ---------- small builders ----------

    internal static RectTransform Top(RectTransform rt, float x, float top, float width, float height)
    {
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));
        return rt;
    }

    internal static Label Text(GameObject parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, anchor, bold);
        if (key.Length > 0)
        {
            label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        }

        return label;
    }

    internal static Image Sprite(GameObject parent, string name, string sprite, Color? color = null)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    internal static Image Sliced(GameObject parent, string name, string sprite, Color color, float border = 1f)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = border;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    internal static TweenAnimation Loop(GameObject target, TweenAnimationKind kind, Vector4 from, Vector4 to, float seconds, Ease ease = Ease.InOutSine)
    {
        var tween = target.AddComponent<TweenAnimation>();
        tween.Kind = kind;
        tween.From = from;
        tween.To = to;
        tween.Duration = seconds;
        tween.Loops = -1;
        tween.LoopType = LoopType.Yoyo;
        tween.Ease = ease;
        tween.IsIndependentUpdate = true;
        tween.AutoPlay = true;
        return tween;
    }

    private static TweenAnimation PopIn(GameObject target, float delay)
    {
        var tween = target.AddComponent<TweenAnimation>();
        tween.Kind = TweenAnimationKind.Scale;
        tween.From = new Vector4(0.92f, 0.92f, 0, 0);
        tween.To = new Vector4(1, 1, 0, 0);
        tween.Duration = 0.3f;
        tween.Delay = delay;
        tween.Ease = Ease.OutBack;
        tween.IsIndependentUpdate = true;
        tween.AutoPlay = true;
        return tween;
    }

    private static void NoNormalSound(UICommonBtn button)
    {
        var sound = button.soundSettings;
        sound.playNormalSound = false;
        button.soundSettings = sound;
    }

    private static UICommonBtn CommonButton(Button button)
    {
        var common = button.GameObject.AddComponent<UICommonBtn>();
        NoNormalSound(common);
        var graphic = button.TargetGraphic;
        common.hardLockVisual.targetGraphics = new List<Graphic?> { graphic };
        common.hardLockVisual.targetColor = new Color(0.35f, 0.37f, 0.45f, 1f);
        common.softLockVisual.targetGraphics = new List<Graphic?> { graphic };
        common.softLockVisual.targetColor = new Color(0.5f, 0.45f, 0.45f, 1f);
        return common;
    }

    /// <summary>A round menu button with its icon, its caption under it and a lock mark for a locked content.</summary>
    private static (Button Button, ContentLockUI Lock) SideButton(GameObject parent, string name, string icon, string captionKey, int contentId)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Secondary, new Vector2(136, 136));
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        button.TargetGraphic!.Color = button.BaseColor;
        var ring = Sliced(button.GameObject, "Rim", "panel_outline", Gold.WithAlpha(0.55f), 0.8f);
        ring.RectTransform.Stretch(2, 2, 2, 6);
        var image = UiFactory.Icon(button.GameObject, "Icon", icon, 76);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(76, 76));
        image.Color = Parchment;
        var caption = Text(button.GameObject, "Caption", captionKey, 28, UiTheme.Text, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(190, 40), new Vector2(0.5f, 0.5f));
        caption.Shadow = Color.Black.WithAlpha(0.8f);
        var lockMark = LockMark(button.GameObject, 52);
        var lockUi = button.GameObject.AddComponent<ContentLockUI>();
        lockUi.contentId = contentId;
        lockUi.lockObj = lockMark;
        lockUi.activeObj = image.GameObject;
        lockUi.disableButtonWhenLocked = false;
        return (button, lockUi);
    }

    internal static GameObject LockMark(GameObject parent, float size)
    {
        var holder = UiFactory.Rect(parent, "Lock", new Vector2(size + 16, size + 16));
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(size + 16, size + 16));
        var disc = holder.GameObject.AddComponent<Image>();
        disc.SetSprite("circle");
        disc.Color = Color.Black.WithAlpha(0.55f);
        disc.RaycastTarget = false;
        var icon = UiFactory.Icon(holder.GameObject, "Icon", "lock", size);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        icon.Color = UiTheme.TextDim;
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    internal static (GameObject Root, RectTransform Panel, Label Title) PopupFrame(string name, Vector2 size, string titleKey)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var header = Sliced(panel.GameObject, "Header", UiTheme.PanelSprite, UiTheme.Night, 1f);
        header.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, 120), new Vector2(0.5f, 1));
        var title = Text(panel.GameObject, "Title", titleKey, UiTheme.HeadingSize, Gold, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(size.X - 280, 72), new Vector2(0.5f, 1));
        title.Shadow = Color.Black.WithAlpha(0.6f);
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = panel;
        transition.fadeDuration = 0.2f;
        return (root, panel, title);
    }

    internal static void CloseButton(RectTransform panel, UIPopup popup)
    {
        var close = UiFactory.Button(panel.GameObject, "Close", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        close.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(120, 120), new Vector2(1, 1));
        close.BaseColor = UiTheme.Night;
        close.TargetGraphic!.Color = UiTheme.Night;
        var x = UiFactory.Icon(close.GameObject, "Icon", "close", 52);
        x.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        close.Clicked += popup.OnClickCloseBtn;
    }

    /// <summary>A figure holder on a lit platform; the figure stands on the holder's bottom edge.</summary>
    internal static CharacterModelUI FigureStage(GameObject parent, string name, float width, float height, float figureScale, bool glow)
    {
        var area = UiFactory.Rect(parent, name, new Vector2(width, height));
        if (glow)
        {
            var light = Sprite(area.GameObject, "Glow", "lobby_glow");
            light.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(width * 1.1f, width * 1.1f), new Vector2(0.5f, 0));
            Loop(light.GameObject, TweenAnimationKind.Scale, new Vector4(0.94f, 0.94f, 0, 0), new Vector4(1.06f, 1.06f, 0, 0), 2.4f);
        }

        var platform = Sprite(area.GameObject, "Platform", "lobby_platform");
        platform.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -28), new Vector2(width * 0.9f, width * 0.25f), new Vector2(0.5f, 0));
        var holder = UiFactory.Rect(area.GameObject, "Model", new Vector2(width, height));
        holder.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(width, height), new Vector2(0.5f, 0));
        var model = holder.GameObject.AddComponent<CharacterModelUI>();
        model.modelScale = figureScale;
        return model;
    }

    // ---------- lobby screen ----------

    public static LobbyScreen BuildLobbyScreen()
    {
        var root = new GameObject("LobbyScreen");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        BuildBackdrop(root);

        var screen = root.AddComponent<LobbyScreen>();
        screen.hudSettings.displayMode = UIHudDisplayMode.RequireSpecific;
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.TopMenuHud,
            new UIHudParameter("resource", "101"), new UIHudParameter("resource", "1"), new UIHudParameter("resource", "2"),
            new UIHudParameter("profile", string.Empty), new UIHudParameter("menu", string.Empty)));
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.MainMenuHud));

        for (var i = 0; i < 2; i++)
        {
            var companion = FigureStage(root, i == 0 ? "CompanionLeft" : "CompanionRight", 300, 380, 1.7f, glow: false);
            Top(companion.GameObject.Parent!.GetComponent<RectTransform>()!, i == 0 ? 150 : 630, 1404, 300, 380);
            companion.alpha = 0.92f;
            companion.Flip(i == 1);
            screen.companionModels.Add(companion);
        }

        var model = FigureStage(root, "Character", 520, 600, FigureScale, glow: true);
        Top(model.GameObject.Parent!.GetComponent<RectTransform>()!, 280, 1680, 520, 600);
        screen.modelUI = model;
        var plate = Sliced(root, "NamePlate", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.85f));
        Top(plate.RectTransform, 390, 1066, 300, 60);
        var name = UiFactory.Label(plate.GameObject, "Name", string.Empty, 34, Parchment, bold: true);
        name.RectTransform.Stretch(12, 12, 4, 8);
        screen.characterNameText = name;

        BuildSideMenu(root, screen);
        BuildProductShortcuts(root);
        AutoRewardLobbyEntryLook.Build(root, 204, 1776);
        BeginnerQuestLobbyButtonLook.Build(root, 548, 1776);
        BuildChapterSelector(root);
        BuildTipBar(root);
        PopIn(root.FindChild("ChapterSelector")!, 0.05f);
        root.SetActive(true);
        return screen;
    }

    private static void BuildBackdrop(GameObject root)
    {
        var sky = Sprite(root, "Sky", "lobby_sky");
        sky.RectTransform.Stretch();
        var stars = new (float X, float Y, float S)[]
        {
            (90, 1720, 22), (210, 1630, 14), (330, 1760, 18), (470, 1690, 12), (620, 1780, 16), (940, 1650, 20), (1010, 1540, 12),
            (150, 1480, 12), (70, 1300, 16), (1000, 1380, 14), (560, 1560, 10), (400, 1420, 12),
        };
        for (var i = 0; i < stars.Length; i++)
        {
            var (x, y, s) = stars[i];
            var star = UiFactory.Icon(root, "Star" + i, "spark", s);
            star.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(s, s));
            star.Color = new Color(1f, 0.95f, 0.85f, 0.8f);
            var twinkle = Loop(star.GameObject, TweenAnimationKind.Scale, new Vector4(0.6f, 0.6f, 0, 0), new Vector4(1.15f, 1.15f, 0, 0), 1.2f + (i % 4) * 0.35f);
            twinkle.Delay = i * 0.17f;
        }

        LobbyMapLook.MapLayer(root);
        var moon = Sprite(root, "Moon", "lobby_moon");
        moon.RectTransform.Place(Vector2.Zero, new Vector2(690, 1500), new Vector2(150, 150));
        var towers = Sprite(root, "Towers", "lobby_towers");
        towers.RectTransform.Place(Vector2.Zero, new Vector2(0, 940), new Vector2(Width, 480), Vector2.Zero);
        var hills = Sprite(root, "Hills", "lobby_hills");
        hills.RectTransform.Place(Vector2.Zero, new Vector2(0, 880), new Vector2(Width, 420), Vector2.Zero);
        var ground = Sprite(root, "Ground", "lobby_ground");
        ground.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(Width, 1000), Vector2.Zero);
    }

    private static void BuildSideMenu(GameObject root, LobbyScreen screen)
    {
        (string Name, string Icon, string Key, int Content, UIPopupTypes Popup)[] items =
        {
            ("QuestButton", "menu_quest", "Lobby_Menu_Quest", 5, UIPopupTypes.QuestPopup),
            ("PassButton", "menu_pass", "Lobby_Menu_Pass", 6, UIPopupTypes.LevelPassPopup),
            ("RankingButton", "menu_rank", "Lobby_Menu_Rank", 7, UIPopupTypes.EntryModePopup),
            ("HelpButton", "menu_help", "Lobby_Menu_Help", 0, UIPopupTypes.WebViewPopup),
        };
        // The left column folds away behind its toggle; the toggle's arrow points up while an entry is out.
        var leftMenu = UiFactory.Rect(root, "SideMenuLeft", new Vector2(Width, Height));
        leftMenu.Stretch();
        var entries = new List<GameObject>();
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var (button, lockUi) = SideButton(i < 2 ? leftMenu.GameObject : root, item.Name, item.Icon, item.Key, item.Content);
            if (i < 2)
            {
                entries.Add(button.GameObject);
            }

            var x = i < 2 ? 48f : Width - 48 - 136;
            var top = i % 2 == 0 ? 1600f : 1400f;
            Top(button.RectTransform, x, top, 136, 136);
            if (item.Popup == UIPopupTypes.LevelPassPopup)
            {
                LobbyPassButtonLook.Attach(button, lockUi, TableBootstrap.IsCreated ? PassService.GetPassGroupIds().FirstOrDefault() : 0);
                continue;
            }

            var spawn = button.GameObject.AddComponent<SpawnPopupBtn>();
            spawn.popupType = item.Popup.ToString();
            spawn.contentLock = item.Content > 0 ? lockUi : null;
            button.Clicked += spawn.OnClickBtn;
            TutorialTargets.AttachMenu(button.GameObject, item.Name, UIAssetKeys.Popup(item.Popup), button.Press);
        }

        SideMenuToggle(root, leftMenu.GameObject, entries);
    }

    private static void SideMenuToggle(GameObject root, GameObject contents, List<GameObject> entries)
    {
        var toggle = UiFactory.Button(root, "SideMenuToggle", string.Empty, ButtonStyle.Secondary, new Vector2(136, 76));
        toggle.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        toggle.TargetGraphic!.Color = toggle.BaseColor;
        Top(toggle.RectTransform, 48, 1724, 136, 76);
        var ring = Sliced(toggle.GameObject, "Rim", "panel_outline", Gold.WithAlpha(0.55f), 0.8f);
        ring.RectTransform.Stretch(2, 2, 2, 4);
        var down = UiFactory.Icon(toggle.GameObject, "Expand", "arrow_down", 48);
        down.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        down.Color = Parchment;
        var up = UiFactory.Rect(toggle.GameObject, "Collapse", new Vector2(120, 60));
        up.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 60));
        var cover = up.GameObject.AddComponent<Image>();
        cover.Color = UiTheme.Night;
        cover.RaycastTarget = false;
        var upIcon = UiFactory.Icon(up.GameObject, "Icon", "arrow_up", 48);
        upIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        upIcon.Color = Gold;
        var expand = toggle.GameObject.AddComponent<ExpandBtn>();
        expand.contents = contents;
        expand.toggleBtn = toggle;
        var arrow = toggle.GameObject.AddComponent<LobbyMenuArrowUI>();
        arrow.arrowRoot = up.GameObject;
        arrow.itemContents = entries.ToArray();
        // The toggle redraws its contents on the next frame; the arrow looks at them once they have changed.
        toggle.Clicked += () => RedrawAfterFrame(arrow).Forget();
    }

    private static async Task RedrawAfterFrame(UIBase ui)
    {
        await GameTask.NextFrame();
        ui.SetDirty();
    }

    private static void BuildProductShortcuts(GameObject root)
    {
        var starter = ProductPopupLooks.ProductShortcut(root, "StarterShortcut", StarterShortcutProductId, "ProductOffer_ShortcutStarter", "ProductOffer_Gift");
        Top(starter.GameObject.GetComponent<RectTransform>()!, 48, 1200, 136, 136);
        var daily = ProductPopupLooks.ProductShortcut(root, "DailyShortcut", DailyShortcutProductId, "ProductOffer_ShortcutDaily", "Package_Daily");
        Top(daily.GameObject.GetComponent<RectTransform>()!, Width - 48 - 136, 1200, 136, 136);
    }

    private static UIChapterSelector BuildChapterSelector(GameObject root)
    {
        var panel = UiFactory.Panel(root, "ChapterSelector", new Vector2(1000, 720), UiTheme.Night.WithAlpha(0.94f));
        Top(panel, 40, 1000, 1000, 720);
        var p = panel.GameObject;
        var hit = p.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        var selector = p.AddComponent<UIChapterSelector>();
        TutorialTargets.Attach(p, TutorialFocusKeys.LobbyChapter);
        var rim = Sliced(p, "Rim", "panel_outline", Gold.WithAlpha(0.35f));
        rim.RectTransform.Stretch();

        var title = UiFactory.Label(p, "ChapterName", string.Empty, 46, Parchment, bold: true);
        Top(title.RectTransform, 100, 700, 800, 92);
        title.AutoSize = true;
        title.MinFontSize = 34;
        title.MaxFontSize = 46;
        title.Shadow = Color.Black.WithAlpha(0.7f);
        selector._chapterText = title;
        var mode = p.AddComponent<ChapterModeVisualUI>();
        mode.titleTexts = new List<Label?> { title };

        // The chapter's picture with its frame, cleared stamp and conquest overlay.
        var frame = Sliced(p, "ThumbnailFrame", UiTheme.PanelSprite, Gold.WithAlpha(0.9f), 0.6f);
        Top(frame.RectTransform, 215, 600, 570, 324);
        var picture = UiFactory.Rect(frame.GameObject, "Thumbnail", Vector2.Zero).Stretch(4, 4, 4, 4);
        var pictureImage = picture.GameObject.AddComponent<Image>();
        pictureImage.RaycastTarget = false;
        var texture = picture.GameObject.AddComponent<AddressableTexture>();
        texture.m_ShowLoading = false;
        var overlay = Sliced(picture.GameObject, "ConquestOverlay", "panel_outline", UiTheme.Danger, 0.8f);
        overlay.RectTransform.Stretch(-2, -2, -2, -2);
        overlay.GameObject.SetActive(false);
        var thumb = p.AddComponent<ChapterThumbnailUI>();
        thumb.chapterTexture = texture;
        thumb.conquestOverlay = overlay.GameObject;
        selector.chapterThumbnailUI = thumb;

        var badge = Sliced(frame.GameObject, "ConquestBadge", UiTheme.PillSprite, UiTheme.Danger);
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(180, 56), new Vector2(0, 1));
        var badgeText = Text(badge.GameObject, "Text", "Lobby_Conquest", 28, UiTheme.Text, bold: true);
        badgeText.RectTransform.Stretch(8, 8, 2, 6);
        badge.GameObject.SetActive(false);
        mode.badgeConquest = badge.GameObject;
        selector.chapterModeVisualUI = mode;

        var clear = Sliced(frame.GameObject, "Cleared", UiTheme.PillSprite, UiTheme.Success);
        clear.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(180, 56), new Vector2(1, 1));
        var clearIcon = UiFactory.Icon(clear.GameObject, "Icon", "check", 36);
        clearIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 2), new Vector2(36, 36), new Vector2(0, 0.5f));
        var clearText = Text(clear.GameObject, "Text", "Lobby_Cleared", 28, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        clearText.RectTransform.Stretch(60, 8, 2, 6);
        clear.GameObject.SetActive(false);
        selector.clearObj = clear.GameObject;

        // Arrows beside the picture, nudging towards where they lead.
        var prev = UiFactory.Button(p, "PrevButton", string.Empty, ButtonStyle.Secondary, new Vector2(132, 132));
        Top(prev.RectTransform, 40, 504, 132, 132);
        var prevIcon = UiFactory.Icon(prev.GameObject, "Icon", "chevron_left", 64);
        prevIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        prev.Clicked += selector.OnClickPrev;
        var next = UiFactory.Button(p, "NextButton", string.Empty, ButtonStyle.Secondary, new Vector2(132, 132));
        Top(next.RectTransform, 828, 504, 132, 132);
        var nextIcon = UiFactory.Icon(next.GameObject, "Icon", "arrow_right", 64);
        nextIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Loop(nextIcon.GameObject, TweenAnimationKind.Move, new Vector4(-4, 0, 0, 0), new Vector4(6, 0, 0, 0), 0.6f);
        next.Clicked += selector.OnClickNext;
        var newBadge = SharedWidgetLooks.RedDotBadge(next.GameObject, RedDotKey.ContentOpen);
        selector._prevButton = prev;
        selector._nextButton = next;
        selector.chapterOpenBadge = newBadge.GameObject;
        newBadge.GameObject.SetActive(false);

        selector.stageProgressUI = BuildStageStrip(p);

        // Conquest level bar (conquest only).
        var conquest = UiFactory.Rect(frame.GameObject, "ConquestInfo", new Vector2(540, 48));
        conquest.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(540, 48), new Vector2(0.5f, 0));
        var conquestBack = Sliced(conquest.GameObject, "Back", UiTheme.PillSprite, Color.Black.WithAlpha(0.6f));
        conquestBack.RectTransform.Stretch(-12, -12, -6, -6);
        var slider = UiFactory.Slider(conquest.GameObject, "Level", 0, 1, 0, true, 320);
        slider.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(320, 28), new Vector2(0, 0.5f));
        slider.Interactable = false;
        slider.HandleRect?.GameObject.SetActive(false);
        if (slider.FillRect?.GameObject.GetComponent<Image>() is { } fill)
        {
            fill.Color = UiTheme.Danger;
        }
        var levelText = UiFactory.Label(conquest.GameObject, "LevelText", string.Empty, 28, UiTheme.Danger, TextAnchor.MiddleLeft, bold: true);
        levelText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(332, 0), new Vector2(150, 40), new Vector2(0, 0.5f));
        var total = UiFactory.Label(conquest.GameObject, "Total", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleRight);
        total.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(60, 40), new Vector2(1, 0.5f));
        var conquestUi = conquest.GameObject.AddComponent<ConquestInfoUI>();
        conquestUi.levelProgress = slider;
        conquestUi.levelText = levelText;
        conquestUi.totalText = total;
        conquest.GameObject.SetActive(false);
        selector.conquestInfoUI = conquestUi;

        // Start buttons: story (with its cost) and conquest (with its level).
        var start = UiFactory.Button(p, "StartButton", string.Empty, ButtonStyle.Accent, new Vector2(520, 124));
        Top(start.RectTransform, 240, 148, 520, 124);
        var startLabel = start.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        startLabel.FontSize = 44;
        startLabel.RectTransform.Stretch(40, 200, 4, 10);
        startLabel.GameObject.AddComponent<LookupText>().Set("ui", "Lobby_Start", string.Empty);
        var cost = Sliced(start.GameObject, "Cost", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.85f));
        cost.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 2), new Vector2(170, 76), new Vector2(1, 0.5f));
        var costIconRt = UiFactory.Rect(cost.GameObject, "Icon", new Vector2(52, 52));
        costIconRt.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(52, 52), new Vector2(0, 0.5f));
        var costIconImage = costIconRt.GameObject.AddComponent<Image>();
        costIconImage.PreserveAspect = true;
        costIconImage.RaycastTarget = false;
        selector.spendResourceIcon = costIconRt.GameObject.AddComponent<AddressableImage>();
        var costText = UiFactory.Label(cost.GameObject, "Amount", string.Empty, 38, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        costText.RectTransform.Stretch(74, 8, 4, 8);
        selector._spendResourceText = costText;
        var startCommon = CommonButton(start);
        startCommon.onClick += success =>
        {
            if (success)
            {
                selector.OnClickStartBattle();
            }
        };
        Loop(start.GameObject, TweenAnimationKind.Scale, new Vector4(1, 1, 0, 0), new Vector4(1.04f, 1.04f, 0, 0), 0.9f);
        selector.normalStartButton = start.GameObject;
        TutorialTargets.Attach(start.GameObject, TutorialFocusKeys.LobbyStartButton, selector.OnClickStartBattle);
        selector.normalStartCommonButton = startCommon;

        var risk = UiFactory.Button(p, "RiskStartButton", string.Empty, ButtonStyle.Danger, new Vector2(520, 124));
        Top(risk.RectTransform, 240, 148, 520, 124);
        var riskLabel = risk.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        riskLabel.FontSize = 40;
        riskLabel.RectTransform.Stretch(24, 24, 4, 56);
        riskLabel.GameObject.AddComponent<LookupText>().Set("ui", "Lobby_ConquestStart", string.Empty);
        var riskLevel = UiFactory.Label(risk.GameObject, "Level", string.Empty, 28, UiTheme.Text);
        riskLevel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(440, 40), new Vector2(0.5f, 0));
        var riskCommon = CommonButton(risk);
        riskCommon.onClick += success =>
        {
            if (success)
            {
                selector.OnClickStartBattle();
            }
        };
        risk.GameObject.SetActive(false);
        selector.riskStartButton = riskCommon;
        selector.riskStartLevelText = riskLevel;
        return selector;
    }

    private static StageProgressUI BuildStageStrip(GameObject parent)
    {
        var scroll = UiFactory.ScrollView(parent, "StageStrip", new Vector2(880, 112), vertical: false);
        var scrollRt = scroll.GameObject.GetComponent<RectTransform>()!;
        Top(scrollRt, 60, 270, 880, 112);
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scroll.Content!;
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(880, 112), new Vector2(0, 0.5f));
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.Padding = new RectOffset(24, 24, 0, 0);
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var strip = scroll.GameObject.AddComponent<StageProgressUI>();
        strip.scrollRect = scroll;
        strip.content = content;
        strip.ElementFactory = BuildStageDot;
        strip.elementTemplate = BuildStageDot(content.GameObject);
        strip.elementTemplate.GameObject.Name = "Element_StageProgress_1";
        return strip;
    }

    private static StageProgressElementUI BuildStageDot(GameObject parent)
    {
        // A chapter's ten stages side by side in the strip's 880 units (with its padding), so every stage of the run
        // has its dot in view; a longer chapter scrolls.
        const float w = 82;
        var rt = UiFactory.Rect(parent, "Element_StageProgress", new Vector2(w, 112));
        var dot = rt.GameObject.AddComponent<StageProgressElementUI>();
        var bar = Sliced(rt.GameObject, "Bar", UiTheme.PillSprite, UiTheme.Line);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(w / 2, 8), new Vector2(w - 40, 12));
        var barClear = Sliced(rt.GameObject, "BarClear", UiTheme.PillSprite, Gold);
        barClear.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(w / 2, 8), new Vector2(w - 40, 12));
        var uncleared = Sprite(rt.GameObject, "DotUncleared", "circle", UiTheme.PanelHigh);
        uncleared.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(52, 52));
        var cleared = Sprite(rt.GameObject, "DotClear", "circle", Gold);
        cleared.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(56, 56));
        var best = UiFactory.Button(rt.GameObject, "DotBest", string.Empty, ButtonStyle.Accent, new Vector2(76, 76));
        best.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(76, 76));
        best.GameObject.FindChild("Label")!.SetActive(false);
        var bestImage = best.TargetGraphic as Image;
        bestImage?.SetSprite("circle");
        if (bestImage != null)
        {
            bestImage.Type = ImageType.Simple;
        }

        Loop(best.GameObject, TweenAnimationKind.Scale, new Vector4(0.92f, 0.92f, 0, 0), new Vector4(1.08f, 1.08f, 0, 0), 0.7f);
        best.Clicked += dot.OnClickInfo;
        var text = UiFactory.Label(rt.GameObject, "StageText", string.Empty, 30, UiTheme.Text, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(64, 44));
        text.RaycastTarget = false;
        var marker = UiFactory.Label(rt.GameObject, "BestMarker", string.Empty, UiTheme.SmallSize, Gold, bold: true);
        marker.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(w + 120, 30), new Vector2(0.5f, 0));
        marker.GameObject.AddComponent<LookupText>().Set("ui", "Lobby_NextStage", string.Empty);
        marker.RaycastTarget = false;
        dot.progressBar = bar.GameObject;
        dot.progressClear = barClear.GameObject;
        dot.dotUncleared = uncleared.GameObject;
        dot.dotClear = cleared.GameObject;
        dot.dotBest = best.GameObject;
        dot.infoButton = best;
        dot.stageText = text;
        dot.bestStage = marker.GameObject;
        dot.clearedTextColor = UiTheme.Background;
        dot.unclearedTextColor = UiTheme.TextDim;
        bar.GameObject.SetAsFirstSibling();
        barClear.GameObject.SetSiblingIndex(1);
        return dot;
    }

    private static void BuildTipBar(GameObject root)
    {
        var bar = Sliced(root, "TipBar", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.82f));
        Top(bar.RectTransform, 48, 274, 984, 52);
        var icon = UiFactory.Icon(bar.GameObject, "Icon", "spark", 36);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        icon.Color = Gold;
        var text = UiFactory.Label(bar.GameObject, "Tip", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(72, 24, 2, 6);
        text.AutoSize = true;
        text.MinFontSize = 22;
        text.MaxFontSize = 28;
        var tips = bar.GameObject.AddComponent<LobbyTipUI>();
        tips.currentTipText = text;
    }

    // ---------- HUD bars ----------

    public static MainMenuHud BuildMainMenuHud()
    {
        var root = new GameObject("MainMenuHud");
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Width, 216), new Vector2(0.5f, 0));
        var bg = Sliced(root, "Bar", UiTheme.PanelSprite, UiTheme.Night, 1f);
        bg.RectTransform.Stretch(-20, -20, 0, -40);
        bg.RaycastTarget = true;
        var line = UiFactory.Fill(root, "Line", Gold.WithAlpha(0.4f));
        line.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, 3), new Vector2(0.5f, 1));
        var hud = root.AddComponent<MainMenuHud>();
        (string Name, string Icon, string Key, UIScreenTypes Screen, int Content)[] tabs =
        {
            ("ShopTab", "menu_shop", "Lobby_Menu_Shop", UIScreenTypes.ShopScreen, 1),
            ("GearTab", "gear", "Lobby_Menu_Gear", UIScreenTypes.GearScreen, 3),
            ("BattleTab", "menu_battle", "Lobby_Menu_Battle", UIScreenTypes.LobbyScreen, 0),
            ("HeroTab", "menu_hero", "Lobby_Menu_Hero", UIScreenTypes.QuentersScreen, 0),
            ("LabTab", "menu_lab", "Lobby_Menu_Lab", UIScreenTypes.LabScreen, 2),
        };
        const float tabWidth = Width / 5;
        for (var i = 0; i < tabs.Length; i++)
        {
            var t = tabs[i];
            var tabRt = UiFactory.Rect(root, t.Name, new Vector2(tabWidth, 200));
            tabRt.Place(Vector2.Zero, new Vector2(i * tabWidth, 0), new Vector2(tabWidth, 200), Vector2.Zero);
            var hit = tabRt.GameObject.AddComponent<Image>();
            hit.Color = new Color(0, 0, 0, 0);
            var button = tabRt.GameObject.AddComponent<Button>();
            button.TargetGraphic = hit;
            button.BaseColor = new Color(0, 0, 0, 0);
            var pressed = Sliced(tabRt.GameObject, "Pressed", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.8f);
            pressed.RectTransform.Stretch(10, 10, 12, 16);
            var pressedLine = Sliced(pressed.GameObject, "Line", UiTheme.PillSprite, Gold);
            pressedLine.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(tabWidth - 70, 8), new Vector2(0.5f, 1));
            pressed.GameObject.SetActive(false);
            var icon = UiFactory.Icon(tabRt.GameObject, "Icon", t.Icon, 80);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(80, 80));
            icon.Color = Parchment;
            var caption = Text(tabRt.GameObject, "Caption", t.Key, 30, UiTheme.Text, bold: true);
            caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(tabWidth, 42), new Vector2(0.5f, 0));
            var lockMark = LockMark(tabRt.GameObject, 48);
            lockMark.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(64, 64));
            var item = tabRt.GameObject.AddComponent<UIHudMenuItem>();
            item.targetScreenType = t.Screen;
            item.pressedObj = pressed.GameObject;
            item.lockObj = lockMark;
            if (t.Content > 0)
            {
                var lockUi = tabRt.GameObject.AddComponent<ContentLockUI>();
                lockUi.contentId = t.Content;
                lockUi.lockObj = lockMark;
                lockUi.activeObj = icon.GameObject;
                lockUi.disableButtonWhenLocked = false;
                item.contentLockUI = lockUi;
            }

            hud.menuItems.Add(item);
            TutorialTargets.AttachMenu(tabRt.GameObject, t.Name, UIAssetKeys.Screen(t.Screen), button.Press);
        }

        root.SetActive(true);
        return hud;
    }

    public static TopMenuHud BuildTopMenuHud()
    {
        var root = new GameObject("TopMenuHud");
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, 250), new Vector2(0.5f, 1));
        var shade = Sprite(root, "Shade", "lobby_sky", new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, 150), new Vector2(0.5f, 1));
        var hud = root.AddComponent<TopMenuHud>();

        // Profile: the profile icon with the level in a gold disc on its corner, the public id and the experience gauge;
        // a tap opens the player's profile.
        var profileRt = UiFactory.Rect(root, "Profile", new Vector2(330, 120));
        profileRt.Place(new Vector2(0, 1), new Vector2(40, -16), new Vector2(330, 120), new Vector2(0, 1));
        var profileHit = profileRt.GameObject.AddComponent<Image>();
        profileHit.Color = Color.Clear;
        var profileButton = profileRt.GameObject.AddComponent<Button>();
        profileButton.TargetGraphic = profileHit;
        profileButton.BaseColor = Color.Clear;
        var iconFrame = Sliced(profileRt.GameObject, "IconFrame", UiTheme.PanelSprite, Gold, 0.6f);
        iconFrame.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(112, 112), new Vector2(0, 0.5f));
        iconFrame.RaycastTarget = false;
        var profileIconRt = UiFactory.Rect(iconFrame.GameObject, "Icon", new Vector2(100, 100));
        profileIconRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var profileIconImage = profileIconRt.GameObject.AddComponent<Image>();
        profileIconImage.PreserveAspect = true;
        profileIconImage.RaycastTarget = false;
        var disc = Sprite(profileRt.GameObject, "Level", "circle", Gold);
        disc.RectTransform.Place(new Vector2(0, 0), new Vector2(72, -8), new Vector2(60, 60), new Vector2(0, 0));
        disc.RaycastTarget = false;
        var level = UiFactory.Label(disc.GameObject, "Value", string.Empty, 30, UiTheme.Background, bold: true);
        level.RectTransform.Stretch();
        var nick = UiFactory.Label(profileRt.GameObject, "Name", string.Empty, 30, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        nick.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(136, 18), new Vector2(200, 48), new Vector2(0, 0.5f));
        nick.AutoSize = true;
        nick.MinFontSize = 28;
        nick.MaxFontSize = 30;
        nick.Shadow = Color.Black.WithAlpha(0.7f);
        var gauge = UiFactory.ProgressBar(profileRt.GameObject, "ExpGauge", new Vector2(190, 22), Gold);
        profileRt.GameObject.FindChild("ExpGauge")!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(136, -30), new Vector2(190, 22), new Vector2(0, 0.5f));
        var profile = profileRt.GameObject.AddComponent<ProfileUI>();
        profile.profileImage = profileIconRt.GameObject.AddComponent<AddressableImage>();
        profile.leveltext = level;
        profile.nameText = nick;
        profile.expGauge = gauge;
        profileButton.Clicked += profile.OnClickProfile;
        nick.RaycastTarget = true;
        var copyId = nick.GameObject.AddComponent<Button>();
        copyId.TargetGraphic = nick;
        copyId.BaseColor = UiTheme.Text;
        copyId.Clicked += profile.OnClickName;
        hud.profile = profile;
        var benefits = UiFactory.Rect(root, "Benefits", new Vector2(330, 56));
        benefits.Place(new Vector2(0, 1), new Vector2(156, -138), new Vector2(330, 56), new Vector2(0, 1));
        hud.accountBenefitRoot = benefits.GameObject;
        for (var i = 0; i < 3; i++)
        {
            var iconRt = UiFactory.Rect(benefits.GameObject, "Benefit" + i, new Vector2(52, 52));
            iconRt.Place(new Vector2(0, 0.5f), new Vector2(i * 60, 0), new Vector2(52, 52), new Vector2(0, 0.5f));
            var image = iconRt.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            var icon = iconRt.GameObject.AddComponent<AccountBenefitIconUI>();
            icon.icon = iconRt.GameObject.AddComponent<AddressableImage>();
            var button = iconRt.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Clicked += icon.OnClick;
            hud.accountBenefitUIs.Add(icon);
        }

        // Currencies: play resource, gold, gems.
        for (var i = 0; i < 3; i++)
        {
            var pill = Sliced(root, "Resource" + i, UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.9f));
            pill.RectTransform.Place(new Vector2(1, 1), new Vector2(-40 - ((2 - i) * 228), -40), new Vector2(212, 72), new Vector2(1, 1));
            var iconRt = UiFactory.Rect(pill.GameObject, "Icon", new Vector2(60, 60));
            iconRt.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
            var iconImage = iconRt.GameObject.AddComponent<Image>();
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
            var count = UiFactory.Label(pill.GameObject, "Count", string.Empty, 34, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
            count.RectTransform.Stretch(70, 22, 4, 8);
            var label = pill.GameObject.AddComponent<ResourceLabel>();
            label.iconImg = iconRt.GameObject.AddComponent<AddressableImage>();
            label.countText = count;
            label.plusBtn = ChargeButton(pill.GameObject, label);
            hud.resourceUIs.Add(label);
        }

        var menu = CornerButton(root, "MenuButton", -40, "gear", 60);
        var menuUi = menu.GameObject.AddComponent<UIBase>();
        menu.Clicked += hud.OnClickMenu;
        hud.menuBtn = menuUi;

        // Mail, left of the menu: its badge rises when the server announces a mail the player has not seen.
        var mail = CornerButton(root, "MailButton", -184, "envelope", 64);
        SharedWidgetLooks.RedDotBadge(mail.GameObject, RedDotKey.Mail);
        mail.Clicked += hud.OnClickMail;
        root.SetActive(true);
        return hud;
    }

    /// <summary>The plus on a currency pill's left edge that opens the shop section selling it (shown by the label only
    /// for a currency that names one), a gold disc on the pill's lower left corner with a 100 square hit area.</summary>
    private static GameObject ChargeButton(GameObject pill, ResourceLabel label)
    {
        var button = UiFactory.Button(pill, "Charge", string.Empty, ButtonStyle.Secondary, new Vector2(100, 100));
        button.RectTransform.Place(Vector2.Zero, new Vector2(20, 2), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        button.BaseColor = new Color(0, 0, 0, 0);
        button.TargetGraphic!.Color = button.BaseColor;
        button.GameObject.FindChild("Label")!.SetActive(false);
        var disc = Sprite(button.GameObject, "Disc", "circle", Gold);
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(44, 44));
        var plus = UiFactory.Label(disc.GameObject, "Plus", "+", 40, UiTheme.Background, bold: true);
        plus.RectTransform.Stretch(0, 0, 0, 6);
        button.Clicked += label.OnClickChargeBtn;
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>A square night-blue button of the top bar's right corner, <paramref name="right"/> from the edge, with a
    /// parchment icon.</summary>
    private static Button CornerButton(GameObject root, string name, float right, string icon, float iconSize)
    {
        var button = UiFactory.Button(root, name, string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        button.RectTransform.Place(new Vector2(1, 1), new Vector2(right, -124), new Vector2(120, 120), new Vector2(1, 1));
        button.BaseColor = UiTheme.Night.WithAlpha(0.9f);
        button.TargetGraphic!.Color = button.BaseColor;
        var image = UiFactory.Icon(button.GameObject, "Icon", icon, iconSize);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
        image.Color = Parchment;
        return button;
    }

    // ---------- stage info popup ----------

    public static StageInfoPopup BuildStageInfoPopup()
    {
        var (root, panel, title) = PopupFrame("StageInfoPopup", new Vector2(900, 1160), string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<StageInfoPopup>();
        popup.PopupType = UIPopupTypes.StageInfoPopup;
        popup.titleText = title;
        CloseButton(panel, popup);

        var enemyHeading = Text(p, "EnemyHeading", "StageInfo_Enemy", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(enemyHeading.RectTransform, 56, 1024, 500, 44);
        var stage = Sliced(p, "EnemyStage", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.7f), 0.8f);
        Top(stage.RectTransform, 48, 976, 804, 380);
        var model = FigureStage(stage.GameObject, "Enemy", 300, 300, 1.55f, glow: false);
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(200, 56), new Vector2(300, 300), new Vector2(0.5f, 0));
        popup.enemyModel = model;
        var enemyName = UiFactory.Label(stage.GameObject, "EnemyName", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        enemyName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, 60), new Vector2(380, 64), new Vector2(0, 0.5f));
        enemyName.AutoSize = true;
        enemyName.MinFontSize = 30;
        enemyName.MaxFontSize = 44;
        var enemyLevel = UiFactory.Label(stage.GameObject, "EnemyLevel", string.Empty, 34, Gold, TextAnchor.MiddleLeft, bold: true);
        enemyLevel.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, -10), new Vector2(300, 52), new Vector2(0, 0.5f));
        popup.enemyNameText = enemyName;
        popup.enemyLevelText = enemyLevel;
        var badge = Sliced(stage.GameObject, "ConquestBadge", UiTheme.PillSprite, UiTheme.Danger);
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, -80), new Vector2(180, 52), new Vector2(0, 0.5f));
        var badgeText = Text(badge.GameObject, "Text", "Lobby_Conquest", 28, UiTheme.Text, bold: true);
        badgeText.RectTransform.Stretch(8, 8, 2, 6);
        popup.conquestBadge = badge.GameObject;

        var rewards = UiFactory.Rect(p, "ClearRewards", new Vector2(804, 360));
        Top(rewards, 48, 580, 804, 360);
        var rewardHeading = Text(rewards.GameObject, "Heading", "StageInfo_Rewards", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(rewardHeading.RectTransform, 8, 360, 600, 44);
        var scroll = UiFactory.ScrollView(rewards.GameObject, "Scroll", new Vector2(804, 280), vertical: false);
        Top(scroll.GameObject.GetComponent<RectTransform>()!, 0, 300, 804, 280);
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scroll.Content!;
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(804, 260), new Vector2(0, 0.5f));
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.Padding = new RectOffset(8, 8, 0, 0);
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        popup.rewardContent = content;
        popup.clearRewardRoot = rewards.GameObject;
        popup.RewardSlotFactory = SharedWidgetLooks.RewardSlot;
        popup.rewardTemplate = SharedWidgetLooks.RewardSlot(content.GameObject);
        popup.rewardTemplate.GameObject.Name = "Reward_1";

        var ok = UiFactory.Button(p, "Confirm", string.Empty, ButtonStyle.Primary, new Vector2(400, 120), "check");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 120), new Vector2(0.5f, 0));
        ok.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "CommonPopup_Ok", string.Empty);
        ok.Clicked += popup.OnClickCloseBtn;
        root.SetActive(true);
        return popup;
    }

    // ---------- battle-ready popup ----------

    public static FormationPopup BuildFormationPopup()
    {
        var (root, panel, title) = PopupFrame("BattleReadyPopup", new Vector2(1000, 1720), "BattleReady_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<FormationPopup>();
        popup.PopupType = UIPopupTypes.BattleReadyPopup;
        CloseButton(panel, popup);
        var chapter = UiFactory.Label(p, "Chapter", string.Empty, 30, Parchment, bold: true);
        Top(chapter.RectTransform, 60, 1592, 880, 44);
        popup.chapterTitle = chapter;

        // The character: figure on its platform, name and level, the change button.
        var card = Sliced(p, "CharacterCard", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.75f), 0.8f);
        Top(card.RectTransform, 40, 1536, 920, 480);
        var model = FigureStage(card.GameObject, "Figure", 340, 420, 1.9f, glow: true);
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(230, 50), new Vector2(340, 420), new Vector2(0.5f, 0));
        var info = card.GameObject.AddComponent<CharacterInfoUI>();
        info.modelUI = model;
        var charName = UiFactory.Label(card.GameObject, "Name", string.Empty, 48, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(charName.RectTransform, 470, 420, 420, 70);
        charName.Shadow = Color.Black.WithAlpha(0.6f);
        var charLevel = UiFactory.Label(card.GameObject, "Level", string.Empty, 36, Gold, TextAnchor.MiddleLeft, bold: true);
        Top(charLevel.RectTransform, 470, 344, 300, 52);
        info.nameLabel = charName;
        info.levelLabel = charLevel;
        var change = UiFactory.Button(card.GameObject, "ChangeCharacter", string.Empty, ButtonStyle.Secondary, new Vector2(260, 120), "menu_hero");
        Top(change.RectTransform, 470, 160, 260, 120);
        change.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "BattleReady_Change", string.Empty);
        change.Clicked += popup.OnClickCharacterChange;
        popup.charInfoUI = info;

        // Equipped gears: three slots, the exclusive gear first.
        var equippedHeading = Text(p, "EquippedHeading", "BattleReady_Equipped", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(equippedHeading.RectTransform, 56, 1036, 500, 44);
        var equippedRt = UiFactory.Rect(p, "EquippedGears", new Vector2(920, 170));
        Top(equippedRt, 40, 988, 920, 170);
        var equipped = equippedRt.GameObject.AddComponent<EquippedGearsUI>();
        for (var i = 0; i < 4; i++)
        {
            var slotRt = UiFactory.Rect(equippedRt.GameObject, "Slot" + i, new Vector2(160, 160));
            slotRt.Place(Vector2.Zero, new Vector2(20 + (i * 184), 0), new Vector2(160, 160), Vector2.Zero);
            var empty = Sliced(slotRt.GameObject, "Empty", "panel_outline", UiTheme.Line, 0.6f);
            empty.RectTransform.Stretch();
            var plus = UiFactory.Label(empty.GameObject, "Plus", "+", 64, UiTheme.Line, bold: true);
            plus.RectTransform.Stretch();
            var (icon, stack) = SharedWidgetLooks.GearTile(slotRt.GameObject, 160);
            stack.GameObject.SetActive(false);
            icon.rectTransform!.Stretch();
            var slot = slotRt.GameObject.AddComponent<GearSlotUI>();
            slot.gearIcon = icon;
            slot.emptyMark = empty.GameObject;
            var selectable = SelectableMarks(slotRt.GameObject);
            equipped.gearSlot.Add(slot);
            equipped.selectableComps.Add(selectable);
        }

        var hint = Text(p, "Hint", "BattleReady_Hint", 26, UiTheme.TextDim, TextAnchor.MiddleRight);
        Top(hint.RectTransform, 400, 1036, 540, 44);
        popup.equippedGearsUI = equipped;

        // Owned gears in a scrolling grid.
        var ownedHeading = Text(p, "OwnedHeading", "BattleReady_Owned", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(ownedHeading.RectTransform, 56, 800, 500, 44);
        var gridBack = Sliced(p, "GridBack", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.6f), 0.8f);
        Top(gridBack.RectTransform, 40, 752, 920, 520);
        var scroll = UiFactory.ScrollView(gridBack.GameObject, "GearGrid", new Vector2(900, 500));
        scroll.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        grid.CellsPerGroup = 5;
        grid.CellSize = new Vector2(164, 190);
        grid.SpacingInGroup = 12;
        grid.GroupSpacing = 12;
        grid.PaddingStart = 8;
        grid.CrossPadding = 8;
        grid.CreateCell = BuildGearCell;
        var adapter = scroll.GameObject.AddComponent<ZMGridAdapter>();
        adapter.CellNamePrefix = "GearCell_";
        var gridUi = gridBack.GameObject.AddComponent<GearGridUI>();
        gridUi.adapter = adapter;
        gridUi.itemType = StageItemType.Symbol;
        popup.gearGridUI = gridUi;

        // The picked gear's detail over the bottom of the grid.
        var detail = UiFactory.Panel(p, "GearDetail", new Vector2(920, 300), UiTheme.PanelHigh);
        Top(detail, 40, 540, 920, 300);
        var detailUi = detail.GameObject.AddComponent<GearDetailUI>();
        var (detailIcon, detailStack) = SharedWidgetLooks.GearTile(detail.GameObject, 150);
        detailStack.GameObject.SetActive(false);
        detailIcon.rectTransform!.Place(new Vector2(0, 1), new Vector2(28, -28), new Vector2(150, 150), new Vector2(0, 1));
        var detailName = UiFactory.Label(detail.GameObject, "Name", string.Empty, 38, Gold, TextAnchor.MiddleLeft, bold: true);
        detailName.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -28), new Vector2(420, 56), new Vector2(0, 1));
        var detailLevel = UiFactory.Label(detail.GameObject, "Level", string.Empty, 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        detailLevel.RectTransform.Place(new Vector2(0, 1), new Vector2(630, -28), new Vector2(160, 56), new Vector2(0, 1));
        var detailDesc = UiFactory.Label(detail.GameObject, "Description", string.Empty, 28, UiTheme.Text, TextAnchor.UpperLeft);
        detailDesc.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -92), new Vector2(480, 180), new Vector2(0, 1));
        detailDesc.WordWrap = true;
        var buttons = UiFactory.Rect(detail.GameObject, "Buttons", new Vector2(220, 120));
        buttons.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(220, 120), new Vector2(1, 0));
        var equip = UiFactory.Button(buttons.GameObject, "EquipButton", string.Empty, ButtonStyle.Primary, new Vector2(220, 120));
        equip.RectTransform.Stretch();
        equip.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "BattleReady_Equip", string.Empty);
        equip.Clicked += detailUi.OnClickEquip;
        var unequip = UiFactory.Button(buttons.GameObject, "UnequipButton", string.Empty, ButtonStyle.Danger, new Vector2(220, 120));
        unequip.RectTransform.Stretch();
        unequip.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "BattleReady_Unequip", string.Empty);
        unequip.Clicked += detailUi.OnClickUnequip;
        var closeDetail = UiFactory.Button(detail.GameObject, "CloseDetail", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        closeDetail.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(120, 120), new Vector2(1, 1));
        closeDetail.BaseColor = UiTheme.PanelHigh;
        closeDetail.TargetGraphic!.Color = UiTheme.PanelHigh;
        var closeIcon = UiFactory.Icon(closeDetail.GameObject, "Icon", "close", 44);
        closeIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        closeDetail.Clicked += popup.OnClickDeselect;
        detailUi.gearIcon = detailIcon;
        detailUi.nameLabel = detailName;
        detailUi.levelLabel = detailLevel;
        detailUi.descriptionLabel = detailDesc;
        detailUi.btnParent = buttons.GameObject;
        detailUi.selectBtn = equip;
        detailUi.deselectBtn = unequip;
        PopIn(detail.GameObject, 0);
        detail.GameObject.SetActive(false);
        popup.gearDetailUI = detailUi;

        // Start: the story or ranking start with its cost; the conquest start with the level and the jump toggle.
        var start = UiFactory.Button(p, "StartBattle", string.Empty, ButtonStyle.Accent, new Vector2(600, 140));
        start.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(600, 140), new Vector2(0.5f, 0));
        var startLabel = start.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        startLabel.FontSize = 46;
        startLabel.RectTransform.Stretch(40, 220, 4, 10);
        startLabel.GameObject.AddComponent<LookupText>().Set("ui", "BattleReady_Start", string.Empty);
        var cost = Sliced(start.GameObject, "Cost", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.85f));
        cost.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-22, 2), new Vector2(180, 80), new Vector2(1, 0.5f));
        var costIconRt = UiFactory.Rect(cost.GameObject, "Icon", new Vector2(56, 56));
        costIconRt.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var costIconImage = costIconRt.GameObject.AddComponent<Image>();
        costIconImage.PreserveAspect = true;
        costIconImage.RaycastTarget = false;
        var costText = UiFactory.Label(cost.GameObject, "Amount", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        costText.RectTransform.Stretch(78, 8, 4, 8);
        var startBtn = start.GameObject.AddComponent<BattleStartBtn>();
        startBtn.frameImage = start.TargetGraphic as Image;
        startBtn.activeColor = UiTheme.Accent;
        startBtn.inactiveColor = new Color(0.42f, 0.42f, 0.48f, 1f);
        start.BaseColor = UiTheme.Accent;
        startBtn.resourceIcon = costIconRt.GameObject.AddComponent<AddressableImage>();
        startBtn.costText = costText;
        startBtn.costRoot = cost.GameObject;
        Loop(start.GameObject, TweenAnimationKind.Scale, new Vector4(1, 1, 0, 0), new Vector4(1.035f, 1.035f, 0, 0), 0.9f);
        popup.battleStartBtn = startBtn;

        var risk = UiFactory.Button(p, "RiskStart", string.Empty, ButtonStyle.Danger, new Vector2(560, 140));
        risk.RectTransform.Place(new Vector2(0, 0), new Vector2(60, 44), new Vector2(560, 140), Vector2.Zero);
        var riskLabel = risk.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        riskLabel.FontSize = 40;
        riskLabel.RectTransform.Stretch(24, 24, 4, 56);
        riskLabel.GameObject.AddComponent<LookupText>().Set("ui", "BattleReady_RiskStart", string.Empty);
        var riskLevelText = UiFactory.Label(risk.GameObject, "Level", string.Empty, 30, UiTheme.Text, bold: true);
        riskLevelText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(480, 44), new Vector2(0.5f, 0));
        var jumpIcon = UiFactory.Icon(risk.GameObject, "JumpIcon", "arrow_right", 44);
        jumpIcon.RectTransform.Place(new Vector2(1, 0), new Vector2(-24, 16), new Vector2(44, 44), new Vector2(1, 0));
        jumpIcon.Color = Gold;
        jumpIcon.GameObject.SetActive(false);
        risk.Clicked += popup.OnClickRiskStart;
        risk.GameObject.SetActive(false);
        popup.riskStartButton = risk;
        popup.riskLevelText = riskLevelText;
        popup.jumpLevelIcon = jumpIcon.GameObject;
        var toggle = SharedWidgetLooks.AnimatedToggle(p, "JumpToggle", "BattleReady_Jump", "Jump");
        toggle.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-60, 54), new Vector2(280, 120), new Vector2(1, 0));
        toggle.onClick += _ => popup.OnClickJumpToggle();
        toggle.GameObject.SetActive(false);
        popup.jumpToggle = toggle;
        root.SetActive(true);
        return popup;
    }

    private static GearSelectableComponent SelectableMarks(GameObject parent)
    {
        var marks = UiFactory.Rect(parent, "Marks", Vector2.Zero).Stretch();
        var hit = marks.GameObject.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        var selection = Sliced(marks.GameObject, "Selection", "panel_outline", Gold, 0.6f);
        selection.RectTransform.Stretch(-6, -6, -6, -6);
        selection.GameObject.SetActive(false);
        var equippedMark = Sprite(marks.GameObject, "Equipped", "circle", UiTheme.Success);
        equippedMark.RectTransform.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(44, 44), new Vector2(1, 1));
        var check = UiFactory.Icon(equippedMark.GameObject, "Check", "check", 28);
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        equippedMark.GameObject.SetActive(false);
        var ban = Sliced(marks.GameObject, "Ban", UiTheme.PanelSprite, Color.Black.WithAlpha(0.6f), 0.6f);
        ban.RectTransform.Stretch();
        var banIcon = UiFactory.Icon(ban.GameObject, "Icon", "lock", 56);
        banIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        banIcon.Color = UiTheme.Danger;
        ban.GameObject.SetActive(false);
        var selectable = marks.GameObject.AddComponent<GearSelectableComponent>();
        selectable.selectionMark = selection.GameObject;
        selectable.equipedMark = equippedMark.GameObject;
        selectable.banState = ban.GameObject;
        return selectable;
    }

    private static GameObject BuildGearCell()
    {
        var cell = new GameObject("GearCell");
        cell.AddComponent<RectTransform>().SizeDelta = new Vector2(164, 190);
        var (icon, stack) = SharedWidgetLooks.GearTile(cell, 164);
        stack.GameObject.SetActive(false);
        icon.rectTransform!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(164, 164), new Vector2(0.5f, 1));
        var level = UiFactory.Label(cell, "Level", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, bold: true);
        level.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(164, 34), new Vector2(0.5f, 0));
        var marks = SelectableMarks(icon.GameObject);
        var holder = cell.AddComponent<GearListHolder>();
        holder.itemUI = icon;
        holder.selectable = marks;
        holder.levelLabel = level;
        return cell;
    }

    // ---------- unlock popup ----------

    public static MenuUnlockPopup BuildMenuUnlockPopup()
    {
        var (root, panel, _) = PopupFrame("MenuUnlockPopup", new Vector2(800, 700), "Lobby_Unlocked");
        var p = panel.GameObject;
        var popup = root.AddComponent<MenuUnlockPopup>();
        popup.PopupType = UIPopupTypes.MenuUnlockPopup;
        var glow = Sprite(p, "Glow", "lobby_glow");
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(360, 360));
        Loop(glow.GameObject, TweenAnimationKind.Scale, new Vector4(0.9f, 0.9f, 0, 0), new Vector4(1.1f, 1.1f, 0, 0), 1.2f);
        var disc = Sprite(p, "Disc", "circle", UiTheme.Night);
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(200, 200));
        var iconRt = UiFactory.Rect(disc.GameObject, "Icon", new Vector2(120, 120));
        iconRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        iconImage.Color = Parchment;
        popup.iconMenu = iconRt.GameObject.AddComponent<AddressableImage>();
        PopIn(disc.GameObject, 0.1f);
        var text = UiFactory.Label(p, "Message", string.Empty, 38, UiTheme.Text, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(700, 100), new Vector2(0.5f, 0));
        text.WordWrap = true;
        popup.contentsText = text;
        var ok = UiFactory.Button(p, "Confirm", string.Empty, ButtonStyle.Primary, new Vector2(400, 120), "check");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(400, 120), new Vector2(0.5f, 0));
        ok.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "CommonPopup_Ok", string.Empty);
        ok.Clicked += popup.OnClickClose;
        root.SetActive(true);
        return popup;
    }
}
