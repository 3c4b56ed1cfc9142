/*
 * Assembles the lobby's bottom menu bar from a table of five tabs. One loop pass turns a table row
 * into a tab with its tap area, pressed look, icon, caption and lock mark, adds its UIHudMenuItem
 * to the hud's list and registers it as a tutorial target. The root stays inactive during the
 * build and is activated at the end, so the bar does not go live with half-filled references.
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

/// <summary>The look of the lobby's main menu bar: the menu tabs along the bottom edge. Main thread.</summary>
public static class UIHud_MainMenuHud
{
    public static MainMenuHud Build()
    {
        var root = new GameObject("MainMenuHud");
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Width, 216), new Vector2(0.5f, 0));
        var bg = Sliced(root, "Bar", UiTheme.PanelSprite, UiTheme.Night, 1f);
        // Negative insets let the bar reach past its root, by 20 at the sides and 40 at the last
        // edge, so that the borders of the sliced sprite fall outside the root there.
        bg.RectTransform.Stretch(-20, -20, 0, -40);
        bg.RaycastTarget = true;
        // Opaque across its middle: the screens' kept layers under it leave that part out of their copies.
        bg.Occludes = true;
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
        // The divisor must equal the number of rows in the table, or the tabs would leave a gap or
        // run past the bar.
        const float tabWidth = Width / 5;
        for (var i = 0; i < tabs.Length; i++)
        {
            var t = tabs[i];
            var tabRt = UiFactory.Rect(root, t.Name, new Vector2(tabWidth, 200));
            // Anchor and pivot are both the bottom left corner, so tab i starts at i times the tab
            // width. The battle tab, at index 2, covers the third fifth and so sits in the middle.
            tabRt.Place(Vector2.Zero, new Vector2(i * tabWidth, 0), new Vector2(tabWidth, 200), Vector2.Zero);
            var hit = tabRt.GameObject.AddComponent<Image>();
            // The image is fully transparent and serves only as the tap area of the whole tab.
            hit.Color = new Color(0, 0, 0, 0);
            var button = tabRt.GameObject.AddComponent<Button>();
            button.TargetGraphic = hit;
            button.BaseColor = new Color(0, 0, 0, 0);
            var pressed = Sliced(tabRt.GameObject, "Pressed", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.8f);
            pressed.RectTransform.Stretch(10, 10, 12, 16);
            var pressedLine = Sliced(pressed.GameObject, "Line", UiTheme.PillSprite, Gold);
            pressedLine.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(tabWidth - 70, 8), new Vector2(0.5f, 1));
            // The pressed look starts hidden. It is created before the icon and caption so that it
            // lies behind them.
            pressed.GameObject.SetActive(false);
            var icon = UiFactory.Icon(tabRt.GameObject, "Icon", t.Icon, 80);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(80, 80));
            icon.Color = Parchment;
            var caption = Text(tabRt.GameObject, "Caption", t.Key, 30, UiTheme.Text, bold: true);
            caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(tabWidth, 42), new Vector2(0.5f, 0));
            var lockMark = LockMark(tabRt.GameObject, 48);
            // The lock mark has the same centre as the icon, because the one takes the other's
            // place in a locked tab.
            lockMark.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(64, 64));
            var item = tabRt.GameObject.AddComponent<UIHudMenuItem>();
            item.targetScreenType = t.Screen;
            item.pressedObj = pressed.GameObject;
            item.lockObj = lockMark;
            // Content 0 marks a tab without a content lock: battle and hero get no ContentLockUI,
            // and their contentLockUI is not set here. Shop, gear and lab carry the ids 1, 3 and
            // 2.
            if (t.Content > 0)
            {
                var lockUi = tabRt.GameObject.AddComponent<ContentLockUI>();
                lockUi.contentId = t.Content;
                lockUi.lockObj = lockMark;
                lockUi.activeObj = icon.GameObject;
                // The button is kept usable while the content is locked, so a tap on a locked tab
                // can still be answered.
                lockUi.disableButtonWhenLocked = false;
                item.contentLockUI = lockUi;
            }

            // The list keeps the table's order, so an item's index is also its position from the
            // left.
            hud.menuItems.Add(item);
            // The tutorial gets the tab with its name, the key of the screen it leads to and the
            // button's own Press, so it can trigger the tab through the button itself.
            TutorialTargets.AttachMenu(tabRt.GameObject, t.Name, UIAssetKeys.Screen(t.Screen), button.Press);
        }

        root.SetActive(true);
        return hud;
    }
}
