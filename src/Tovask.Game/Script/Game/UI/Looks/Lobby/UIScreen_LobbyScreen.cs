/*
 * Builds the lobby screen's object tree in code and returns its LobbyScreen component. Build makes
 * an inactive root, then calls one helper per region from back to front: backdrop, figures, side
 * menu, shortcuts, chapter panel and tip bar. The helpers share no fields; they work on the root
 * they are given and connect parts by filling component fields and subscribing to clicks. Still
 * parts are gathered in cached layers, while moving ones are kept out of them or marked with
 * LayerOverlay. The root is switched on at the end, when the references are in place.
 */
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
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the lobby screen: the night sky over the ruined skyline, the selected character on its lit platform,
/// the side menus, the product shortcuts, the chapter panel with the chapter's picture, stage strip and start button, and the
/// tip bar. Main thread.
/// Kept whole: it is the one look of its key, built region by region; the pieces other looks share stay in
/// LobbyLooks.</summary>
public static class UIScreen_LobbyScreen
{
    /// <summary>
    /// The order of the calls is also the drawing order, since later children lie over earlier
    /// ones: the backdrop must come first, and the character after the companions it partly covers.
    /// Moving a call can hide a region even though the positions stay the same.
    /// </summary>
    public static LobbyScreen Build()
    {
        var root = new GameObject("LobbyScreen");
        // The root stays off while components are added and their fields filled, so the screen
        // does not go live half wired. The matching SetActive(true) must stay the last step before
        // the return.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        BuildBackdrop(root);

        var screen = root.AddComponent<LobbyScreen>();
        screen.hudSettings.displayMode = UIHudDisplayMode.RequireSpecific;
        // The parameters form a list in which a name may repeat: "resource" comes three times with
        // different values, followed by a profile and a menu entry without a value.
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.TopMenuHud,
            new UIHudParameter("resource", "101"), new UIHudParameter("resource", "1"), new UIHudParameter("resource", "2"),
            new UIHudParameter("profile", string.Empty), new UIHudParameter("menu", string.Empty)));
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.MainMenuHud));

        // The two companions mirror each other around x = 540: the left one spans 150 to 450, the
        // right one 630 to 930 and is flipped. They are added in this order to companionModels, so
        // index 0 is the left figure.
        for (var i = 0; i < 2; i++)
        {
            var companion = FigureStage(root, i == 0 ? "CompanionLeft" : "CompanionRight", 300, 380, 1.7f, glow: false);
            Top(companion.GameObject.Parent!.GetComponent<RectTransform>()!, i == 0 ? 150 : 630, 1404, 300, 380);
            companion.alpha = 0.92f;
            companion.Flip(i == 1);
            screen.companionModels.Add(companion);
        }

        // The character spans 280 to 800, centred on the same 540, and overlaps both companions.
        // It is the one figure here built with a glow.
        var model = FigureStage(root, "Character", 520, 600, FigureScale, glow: true);
        Top(model.GameObject.Parent!.GetComponent<RectTransform>()!, 280, 1680, 520, 600);
        screen.modelUI = model;
        var plate = Sliced(root, "NamePlate", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.85f));
        // The plate fills the gap between the figure's lower edge (1680 - 600 = 1080) and the
        // chapter panel's upper edge at 1000: it runs from 1066 down to 1006.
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
        // The panel is found by its object name, so this string must match the name given in
        // BuildChapterSelector, and the call must come after that method.
        PopIn(root.FindChild("ChapterSelector")!, 0.05f);
        // Under a popup's dim the figures, stars and glows hold still, so the lobby around the popup is a kept copy.
        root.AddComponent<StillUnderDim>();
        root.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Lays the scenery from back to front in one cached holder, then the stars directly on the
    /// root. Anything that moves or changes often belongs outside the holder, or its kept copy
    /// would have to be drawn anew.
    /// </summary>
    private static void BuildBackdrop(GameObject root)
    {
        // The still scenery (sky, map, moon, skyline, hills, ground) is one cached layer over an opaque base of the
        // canvas's own clear colour, drawn from one copy while it holds still; the twinkling stars are drawn over it.
        var scenery = UiFactory.Rect(root, "Scenery", Vector2.Zero).Stretch().GameObject;
        scenery.AddComponent<CachedLayer>().LeavesOutHidden = true;
        // The base takes no pointer hits; it is there for its colour alone.
        UiFactory.Fill(scenery, "Base", tovask.Engine.Hosting.FrameLoop.ClearColor).RaycastTarget = false;
        var sky = Sprite(scenery, "Sky", "lobby_sky");
        sky.RectTransform.Stretch();
        LobbyMapLook.MapLayer(scenery);
        var moon = Sprite(scenery, "Moon", "lobby_moon");
        moon.RectTransform.Place(Vector2.Zero, new Vector2(690, 1500), new Vector2(150, 150));
        var towers = Sprite(scenery, "Towers", "lobby_towers");
        // The three strips overlap so that no gap shows between them: the towers stand on 940, the
        // hills reach from 880 up to 1300 and cover the towers' feet, and the ground reaches up to
        // 1000 and covers the lower 120 units of the hills.
        towers.RectTransform.Place(Vector2.Zero, new Vector2(0, 940), new Vector2(Width, 480), Vector2.Zero);
        var hills = Sprite(scenery, "Hills", "lobby_hills");
        hills.RectTransform.Place(Vector2.Zero, new Vector2(0, 880), new Vector2(Width, 420), Vector2.Zero);
        var ground = Sprite(scenery, "Ground", "lobby_ground");
        ground.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(Width, 1000), Vector2.Zero);
        // X and Y are measured from the screen's lower left corner, and S is both the width and
        // the height of the star.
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
            // Four loop times and a growing delay keep the stars out of step. Star 5 gets 1.2 + 1
            // * 0.35 = 1.55 with a delay of 0.85; star 11 gets 1.2 + 3 * 0.35 = 2.25 with a delay
            // of 1.87.
            var twinkle = Loop(star.GameObject, TweenAnimationKind.Scale, new Vector4(0.6f, 0.6f, 0, 0), new Vector4(1.15f, 1.15f, 0, 0), 1.2f + (i % 4) * 0.35f);
            twinkle.Delay = i * 0.17f;
        }
    }

    /// <summary>
    /// Places the entries by their index in the table, so their order is part of the layout: 0 and
    /// 1 form the folding left column, 2 and 3 the right one, and an even index is the upper row. A
    /// further entry would need its own row, since the height depends on i % 2 alone.
    /// </summary>
    private static void BuildSideMenu(GameObject root, LobbyScreen screen)
    {
        (string Name, string Icon, string Key, int Content, UIPopupTypes Popup)[] items =
        {
            ("QuestButton", "menu_quest", "Lobby_Menu_Quest", 5, UIPopupTypes.QuestPopup),
            ("PassButton", "menu_pass", "Lobby_Menu_Pass", 6, UIPopupTypes.LevelPassPopup),
            ("RankingButton", "menu_rank", "Lobby_Menu_Rank", 7, UIPopupTypes.EntryModePopup),
            ("HelpButton", "menu_help", "Lobby_Menu_Help", 0, UIPopupTypes.WebViewPopup),
        };
        // Three rows of buttons with their captions, the lowest caption clear of the chapter panel's rim.
        // The left column folds away behind its toggle; the toggle's arrow points up while an entry is out.
        var leftMenu = UiFactory.Rect(root, "SideMenuLeft", new Vector2(Width, Height));
        // The holder fills the root, so the same coordinates fit the left buttons inside it and
        // the right buttons placed on the root itself.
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

            // Index 1 lands at (48, 1414) and index 2 at (Width - 184, 1614); 48 is the side
            // margin and 136 the button's size.
            var x = i < 2 ? 48f : Width - 48 - 136;
            var top = i % 2 == 0 ? 1614f : 1414f;
            Top(button.RectTransform, x, top, 136, 136);
            // The pass button is wired by its own look, and the continue skips the popup spawner
            // and the tutorial target below. The group is the first one PassService lists, or 0
            // when the tables are not created or the list is empty.
            if (item.Popup == UIPopupTypes.LevelPassPopup)
            {
                LobbyPassButtonLook.Attach(button, lockUi, TableBootstrap.IsCreated ? PassService.GetPassGroupIds().FirstOrDefault() : 0);
                continue;
            }

            var spawn = button.GameObject.AddComponent<SpawnPopupBtn>();
            spawn.popupType = item.Popup.ToString();
            // A content number of 0, as on the help button, means the entry has no lock, so the
            // spawner gets null instead of the lock's UI.
            spawn.contentLock = item.Content > 0 ? lockUi : null;
            button.Clicked += spawn.OnClickBtn;
            TutorialTargets.AttachMenu(button.GameObject, item.Name, UIAssetKeys.Popup(item.Popup), button.Press);
        }

        SideMenuToggle(root, leftMenu.GameObject, entries);
    }

    /// <summary>
    /// Builds the button that folds the left column. Its upper edge at 1724 and height of 76 put
    /// its lower edge at 1648, 34 above the first entry. ExpandBtn works on the whole holder, while
    /// LobbyMenuArrowUI looks at the single entries.
    /// </summary>
    private static void SideMenuToggle(GameObject root, GameObject contents, List<GameObject> entries)
    {
        var toggle = UiFactory.Button(root, "SideMenuToggle", string.Empty, ButtonStyle.Secondary, new Vector2(136, 76));
        toggle.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        toggle.TargetGraphic!.Color = toggle.BaseColor;
        Top(toggle.RectTransform, 48, 1724, 136, 76);
        var ring = Sliced(toggle.GameObject, "Rim", "panel_outline", Gold.WithAlpha(0.55f), 0.8f);
        ring.RectTransform.Stretch(2, 2, 2, 4);
        var down = UiFactory.Icon(toggle.GameObject, "Expand", "chevron_down", 48);
        down.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        down.Color = Parchment;
        var up = UiFactory.Rect(toggle.GameObject, "Collapse", new Vector2(120, 60));
        up.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 60));
        // The down arrow is not switched off: this 120 by 60 cover in the night colour lies over
        // it together with the up arrow, so showing or hiding the "Collapse" object is enough to
        // swap the two.
        var cover = up.GameObject.AddComponent<Image>();
        cover.Color = UiTheme.Night;
        cover.RaycastTarget = false;
        var upIcon = UiFactory.Icon(up.GameObject, "Icon", "chevron_up", 48);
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

    /// <summary>
    /// Waits one frame and then marks the given UI for a redraw. The click handler forgets the
    /// task, so nothing waits for it, and several quick clicks start a wait each.
    /// </summary>
    private static async Task RedrawAfterFrame(UIBase ui)
    {
        await GameTask.NextFrame();
        ui.SetDirty();
    }

    /// <summary>
    /// The shortcuts continue the side menu's columns as a third row: the same left edges and size,
    /// and 1214 is again 200 below the row above. Their lower edge at 1078 leaves 78 units for
    /// captions over the chapter panel.
    /// </summary>
    private static void BuildProductShortcuts(GameObject root)
    {
        var starter = ProductPopupLooks.ProductShortcut(root, "StarterShortcut", StarterShortcutProductId, "ProductOffer_ShortcutStarter", "ProductOffer_Gift");
        Top(starter.GameObject.GetComponent<RectTransform>()!, 48, 1214, 136, 136);
        var daily = ProductPopupLooks.ProductShortcut(root, "DailyShortcut", DailyShortcutProductId, "ProductOffer_ShortcutDaily", "Package_Daily");
        Top(daily.GameObject.GetComponent<RectTransform>()!, Width - 48 - 136, 1214, 136, 136);
    }

    /// <summary>
    /// Builds the chapter panel and fills the selector's fields piece by piece. Parts that depend
    /// on the chapter's state, such as the badges, the conquest bar and the conquest start button,
    /// are built here but switched off; the selector holds them through its fields. Inside the
    /// panel Top counts from the panel's own lower left corner.
    /// </summary>
    private static UIChapterSelector BuildChapterSelector(GameObject root)
    {
        var panel = UiFactory.Panel(root, "ChapterSelector", new Vector2(1000, 720), UiTheme.Night.WithAlpha(0.94f));
        Top(panel, 40, 1000, 1000, 720);
        var p = panel.GameObject;
        // The panel with its shadow, rim, texts and buttons is kept in one copy while it holds still; what moves on
        // its own (the nudging arrow's button, the stage dots with the breathing best one, the breathing start button)
        // is drawn over the copy.
        p.AddComponent<CachedLayer>().LeavesOutHidden = true;
        // Colour and alpha are zero, so the image draws nothing, yet it gives the panel's own
        // object a graphic that pointer hits can land on.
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
        title.Shadow = UiTheme.TextShadowStrong;
        selector._chapterText = title;
        // The mode component is filled in two steps: the title here, the conquest badge further
        // down, after which it is handed to the selector.
        var mode = p.AddComponent<ChapterModeVisualUI>();
        mode.titleTexts = new List<Label?> { title };

        // The chapter's picture with its frame, cleared stamp and conquest overlay.
        var frame = Sliced(p, "ThumbnailFrame", UiTheme.PanelSprite, Gold.WithAlpha(0.9f), 0.6f);
        Top(frame.RectTransform, 215, 600, 570, 324);
        // The inset of 4 on each side leaves the frame's gold as a rim and gives a picture of 562
        // by 316, close to 16:9.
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

        var badge = Sliced(frame.GameObject, "ConquestBadge", UiTheme.PillSprite, UiTheme.RedDot);
        // This badge hangs in the picture's upper left corner and the cleared stamp in the upper
        // right. At 180 wide with a margin of 16 they leave 178 of the 570 units between them, so
        // both can show at once.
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
        // The icon ends at 16 + 36 = 52, so the left inset of 60 keeps the text 8 units clear of
        // it.
        clearText.RectTransform.Stretch(60, 8, 2, 6);
        clear.GameObject.SetActive(false);
        selector.clearObj = clear.GameObject;

        // Arrows beside the picture, nudging towards where they lead.
        var prev = UiFactory.Button(p, "PrevButton", string.Empty, ButtonStyle.Secondary, new Vector2(132, 132));
        // Both arrow buttons have their middle at 504 - 66 = 438, the same as the picture's (600 -
        // 162), and stand 43 units away from its sides.
        Top(prev.RectTransform, 40, 504, 132, 132);
        var prevIcon = UiFactory.Icon(prev.GameObject, "Icon", "chevron_left", 64);
        prevIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        prev.Clicked += selector.OnClickPrev;
        var next = UiFactory.Button(p, "NextButton", string.Empty, ButtonStyle.Secondary, new Vector2(132, 132));
        Top(next.RectTransform, 828, 504, 132, 132);
        var nextIcon = UiFactory.Icon(next.GameObject, "Icon", "arrow_right", 64);
        nextIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        // The next button's icon moves in a loop, so the button is drawn over the panel's kept
        // copy. The previous button holds still and stays in the copy.
        next.GameObject.AddComponent<LayerOverlay>();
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
        var conquestBack = Sliced(conquest.GameObject, "Back", UiTheme.PillSprite, UiTheme.Dim);
        conquestBack.RectTransform.Stretch(-12, -12, -6, -6);
        // The slider serves as a plain progress bar: it takes no input and its handle is hidden.
        // The null checks let a slider without a handle or fill image pass unchanged.
        var slider = UiFactory.Slider(conquest.GameObject, "Level", 0, 1, 0, true, 280);
        slider.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(280, 28), new Vector2(0, 0.5f));
        slider.Interactable = false;
        slider.HandleRect?.GameObject.SetActive(false);
        if (slider.FillRect?.GameObject.GetComponent<Image>() is { } fill)
        {
            fill.Color = UiTheme.Danger;
        }
        var levelText = UiFactory.Label(conquest.GameObject, "LevelText", string.Empty, 28, UiTheme.DangerText, TextAnchor.MiddleLeft, bold: true);
        // The 540 units are shared out without overlap: the bar takes 0 to 280, the level text 292
        // to 488 and the total the last 48.
        levelText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(292, 0), new Vector2(196, 40), new Vector2(0, 0.5f));
        var total = UiFactory.Label(conquest.GameObject, "Total", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleRight);
        total.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(48, 40), new Vector2(1, 0.5f));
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
        // The right inset of 200 keeps the caption off the cost pill, which takes 170 units plus
        // its margin of 20.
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
        var startCommon = SharedWidgetLooks.CommonButton(start);
        // The battle starts from CommonButton's onClick, and only when it reports success; a click
        // that fails there ends without reaching the selector.
        startCommon.onClick += success =>
        {
            if (success)
            {
                selector.OnClickStartBattle();
            }
        };
        start.GameObject.AddComponent<LayerOverlay>();
        // At full swing the 520 wide button grows by about 21 units. The constant motion is why it
        // carries a LayerOverlay.
        Loop(start.GameObject, TweenAnimationKind.Scale, new Vector4(1, 1, 0, 0), new Vector4(1.04f, 1.04f, 0, 0), 0.9f);
        selector.normalStartButton = start.GameObject;
        // The tutorial target is handed OnClickStartBattle itself, not the handler above with its
        // success flag.
        TutorialTargets.Attach(start.GameObject, TutorialFocusKeys.LobbyStartButton, selector.OnClickStartBattle);
        selector.normalStartCommonButton = startCommon;

        var risk = UiFactory.Button(p, "RiskStartButton", string.Empty, ButtonStyle.Danger, new Vector2(520, 124));
        // This button takes exactly the place of the story start button, so one of the two has to
        // be off at a time; it starts hidden. A change to the position or size must be made to
        // both.
        Top(risk.RectTransform, 240, 148, 520, 124);
        var riskLabel = risk.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        riskLabel.FontSize = 40;
        // The bottom inset of 56 leaves room for the level line, which fills the button from 14 to
        // 54.
        riskLabel.RectTransform.Stretch(24, 24, 4, 56);
        riskLabel.GameObject.AddComponent<LookupText>().Set("ui", "Lobby_ConquestStart", string.Empty);
        var riskLevel = UiFactory.Label(risk.GameObject, "Level", string.Empty, 28, UiTheme.Text);
        riskLevel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(440, 40), new Vector2(0.5f, 0));
        var riskCommon = SharedWidgetLooks.CommonButton(risk);
        riskCommon.onClick += success =>
        {
            if (success)
            {
                selector.OnClickStartBattle();
            }
        };
        risk.GameObject.SetActive(false);
        // The selector's fields differ in kind here: riskStartButton holds the CommonButton
        // component, while the story button is stored as its object and its component separately.
        selector.riskStartButton = riskCommon;
        selector.riskStartLevelText = riskLevel;
        return selector;
    }

    /// <summary>
    /// Builds the scrolling row of stage dots. BuildStageDot serves both as the factory for further
    /// dots and as the maker of the template, which already sits in the row as its first element,
    /// so a change to the dot reaches both.
    /// </summary>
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
        // With 24 units of padding at either end, ten dots of 82 need 868 of the 880 units and
        // fit; eleven need 950, and the fitter then makes the content wide enough to scroll.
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

    /// <summary>
    /// Builds one stage's cell with all its states on top of each other: a plain dot, a cleared dot
    /// and the larger best dot share one centre, and StageProgressElementUI gets the objects to
    /// choose between. Nothing but the best button's caption is switched off here.
    /// </summary>
    private static StageProgressElementUI BuildStageDot(GameObject parent)
    {
        // A chapter's ten stages side by side in the strip's 880 units (with its padding), so every stage of the run
        // has its dot in view; a longer chapter scrolls.
        const float w = 82;
        var rt = UiFactory.Rect(parent, "Element_StageProgress", new Vector2(w, 112));
        var dot = rt.GameObject.AddComponent<StageProgressElementUI>();
        rt.GameObject.AddComponent<LayerOverlay>();
        var bar = Sliced(rt.GameObject, "Bar", UiTheme.PillSprite, UiTheme.Line);
        // The bar bridges the gap to the next dot on the right. It is 42 wide around an offset of
        // 41, so it spans 20 to 62 from this dot's centre; the dots have a radius of 26 and stand
        // 82 apart, so both ends tuck under a dot.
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
            // The simple type draws the circle as a whole picture instead of slicing it by
            // borders, which keeps it round at 76 by 76.
            bestImage.Type = ImageType.Simple;
        }

        // The swing from 0.92 to 1.08 takes the button from about 70 to 82 units, so at its
        // largest it just fills the cell's width.
        Loop(best.GameObject, TweenAnimationKind.Scale, new Vector4(0.92f, 0.92f, 0, 0), new Vector4(1.08f, 1.08f, 0, 0), 0.7f);
        best.Clicked += dot.OnClickInfo;
        var text = UiFactory.Label(rt.GameObject, "StageText", string.Empty, 30, UiTheme.Text, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(64, 44));
        // The number lies over the best button, so it must let pointer hits through for the tap to
        // reach OnClickInfo. The marker below does the same.
        text.RaycastTarget = false;
        var marker = UiFactory.Label(rt.GameObject, "BestMarker", string.Empty, UiTheme.SmallSize, Gold, bold: true);
        // The caption is 202 wide in a cell of 82, so it reaches 60 units over the neighbouring
        // cells on either side.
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
        // The bars must stay the first two children, the cleared one over the plain one, so that
        // the gold covers the line and the dots cover the ends of both.
        bar.GameObject.SetAsFirstSibling();
        barClear.GameObject.SetSiblingIndex(1);
        return dot;
    }

    /// <summary>
    /// Builds the line of tips under the chapter panel: its upper edge at 274 is 6 units below the
    /// panel's lower edge at 280. The label starts empty and belongs to LobbyTipUI; it shrinks from
    /// 28 down to 22 for a long tip, and its left inset of 72 clears the icon, which ends at 58.
    /// </summary>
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
}
