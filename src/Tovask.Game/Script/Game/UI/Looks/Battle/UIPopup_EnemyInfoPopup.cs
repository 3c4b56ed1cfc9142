/*
 * Builds the popup that previews the next enemy and returns it wired. Build takes the root and
 * panel from the shared Frame helper, fills a stretched view with the enemy's details, adds the
 * two buttons directly on the panel, and closes with Finish. The details are referenced by
 * EnemyInfoUI, while the popup itself keeps the click handlers and the go button. StatRow serves
 * both stats and returns only the label whose text varies with the enemy.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

using static tovask.BattlePopupLooks;
namespace tovask;

/// <summary>The look of the next enemy's info popup. Main thread.</summary>
public static class UIPopup_EnemyInfoPopup
{
    /// <summary>
    /// Used as the back button's object name, so code that looks the button up by name should go
    /// through this constant.
    /// </summary>
    public const string EnemyInfoBackButtonName = "BackButton";
    /// <summary>
    /// The number of icons created, and so the most actions the row can show. Four icons with three
    /// gaps of 40 fit the 824 wide row only while IntentIconWidth is at most (824 - 120) / 4 = 176.
    /// </summary>
    public const int EnemyInfoActionCount = 4;

    /// <summary>The next stage's enemy: its name and kind, the stage, its figure beside its HP and shield, the actions
    /// it can announce as intent icons, and the back and go buttons.</summary>
    public static EnemyInfoPopup Build()
    {
        // The inner blocks are 824 wide, which leaves a margin of (920 - 824) / 2 = 48 on either
        // side of the panel.
        var (root, panel) = Frame("EnemyInfoPopup", new Vector2(920, 1240));
        var p = panel.GameObject;
        var popup = root.AddComponent<EnemyInfoPopup>();
        popup.PopupType = UIPopupTypes.EnemyInfoPopup;
        var view = UiFactory.Rect(p, "EnemyInfo", Vector2.Zero).Stretch();
        var info = view.GameObject.AddComponent<EnemyInfoUI>();
        popup.enemyInfoUI = info;
        var v = view.GameObject;

        var heading = UiFactory.Label(v, "Heading", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter, bold: true);
        // The blocks are placed by hand from the panel's top: heading 40 to 84, name 92 to 176,
        // stage 180 to 232, field 256 to 676, actions heading 708 to 752. Growing one means moving
        // those that follow.
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(824, 44), new Vector2(0.5f, 1));
        Lookup(heading, "EnemyInfo_Heading");
        var name = UiFactory.Label(v, "Name", string.Empty, 60, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(824, 84), new Vector2(0.5f, 1));
        name.Shadow = UiTheme.TextShadowSoft;
        info.titleText = name;
        var stage = UiFactory.Label(v, "Stage", string.Empty, UiTheme.BodySize, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        stage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(600, 52), new Vector2(0.5f, 1));
        info.stageText = stage;

        var stagePlate = UiFactory.Panel(v, "Field", new Vector2(824, 420), UiTheme.PanelHigh, shadow: false);
        stagePlate.Place(new Vector2(0.5f, 1), new Vector2(0, -256), new Vector2(824, 420), new Vector2(0.5f, 1));
        var f = stagePlate.GameObject;
        var shadow = UiFactory.Icon(f, "Shadow", "soft_dot", 240);
        shadow.RectTransform.Place(new Vector2(0, 0), new Vector2(70, 36), new Vector2(300, 70));
        shadow.PreserveAspect = false;
        shadow.Color = new Color(0, 0, 0, 0.45f);
        var figureRect = UiFactory.Rect(f, "Figure", new Vector2(300, 340));
        figureRect.Place(new Vector2(0, 0), new Vector2(70, 60), new Vector2(300, 340));
        // Moves the pivot to the bottom centre so that the skeleton stands on its feet and scales
        // from there. The position is then set again: 70 + 300 / 2 = 220 keeps the box between x
        // 70 and 370.
        figureRect.Pivot = new Vector2(0.5f, 0);
        figureRect.AnchoredPosition = new Vector2(220, 60);
        var figure = figureRect.GameObject.AddComponent<SkeletonAnimation>();
        figure.Scale = 1.8f;
        info.enemyFigure = figure;

        var mark = EnemyMark(f, "EnemyMark");
        mark.rectTransform!.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(240, 72));
        info.enemyMarkIcon = mark;
        // The y values count up from the field's lower edge, so HP at 220 sits above the shield at
        // 110.
        info.hpText = StatRow(f, "Hp", "heart", UiTheme.Danger, "EnemyInfo_Hp", 220);
        info.shieldText = StatRow(f, "Shield", "icon_shield_small", UiTheme.C("def", "#4F8CFF"), "EnemyInfo_Shield", 110);

        var actions = UiFactory.Label(v, "ActionsHeading", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter, bold: true);
        actions.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -708), new Vector2(824, 44), new Vector2(0.5f, 1));
        Lookup(actions, "EnemyInfo_Actions");
        var row = UiFactory.Rect(v, "Actions", new Vector2(824, BattleHudLooks.IntentIconHeight + 40));
        // The row starts 768 below the panel's top and the buttons start at 1240 - 48 - 120 =
        // 1072, which leaves 304. With the extra 40, IntentIconHeight can reach 264 before the two
        // overlap.
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -768), new Vector2(824, BattleHudLooks.IntentIconHeight + 40), new Vector2(0.5f, 1));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The group only positions the icons and neither resizes nor spreads them, which is why
        // each icon's size is set explicitly in the loop.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        for (var i = 0; i < EnemyInfoActionCount; i++)
        {
            var icon = BattleHudLooks.IntentIconLook(row.GameObject, "Action" + i);
            icon.rectTransform!.SizeDelta = new Vector2(BattleHudLooks.IntentIconWidth, BattleHudLooks.IntentIconHeight);
            // The list follows creation order, so index 0 is the leftmost icon.
            info.actionIcons.Add(icon);
        }

        var buttons = UiFactory.Rect(p, "Buttons", new Vector2(824, 120));
        // Hangs on the panel, not on the info view, so the buttons stay independent of what
        // happens to the enemy's details. Two buttons of 360 and a gap of 32 take 752 of the 824.
        buttons.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(824, 120), new Vector2(0.5f, 0));
        var buttonRow = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        buttonRow.Spacing = 32;
        buttonRow.ChildAlignment = TextAnchor.MiddleCenter;
        buttonRow.ChildControlWidth = false;
        buttonRow.ChildControlHeight = false;
        buttonRow.ChildForceExpandWidth = false;
        buttonRow.ChildForceExpandHeight = false;
        var back = UiFactory.Button(buttons.GameObject, EnemyInfoBackButtonName, string.Empty, ButtonStyle.Secondary, new Vector2(360, 120), "arrow_left");
        Lookup(CaptionOf(back), "EnemyInfo_Back");
        back.Clicked += popup.OnClickResume;
        var go = UiFactory.Button(buttons.GameObject, tovask.EnemyInfoPopup.GoButtonName, string.Empty, ButtonStyle.Accent, new Vector2(360, 120), "icon_play");
        Lookup(CaptionOf(go), "EnemyInfo_Go");
        go.Clicked += popup.OnClickGo;
        // The popup keeps a reference to the go button alone; the back button is reachable only
        // through its name and handler.
        popup.goButton = go.GameObject;
        // Comes last, when the fields and handlers of the popup are already in place.
        Finish(popup);
        return popup;
    }

    /// <summary>One stat of the enemy: its icon, its name and its value, right of the figure.</summary>
    private static Label StatRow(GameObject parent, string name, string icon, Color color, string key, float y)
    {
        // Everything is placed from the parent's lower left corner. The icon starts at x 420,
        // clear of the figure's box that ends at 370, and the texts follow at 500.
        var glyph = UiFactory.Icon(parent, name + "Icon", icon, 64);
        glyph.RectTransform.Place(new Vector2(0, 0), new Vector2(420, y), new Vector2(64, 64));
        glyph.Color = color;
        var caption = UiFactory.Label(parent, name + "Caption", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        // Caption and value are offset around y: for HP at 220 the caption goes to 254 and the
        // value to 204, so a single y moves the whole row.
        caption.RectTransform.Place(new Vector2(0, 0), new Vector2(500, y + 34), new Vector2(290, 40));
        Lookup(caption, key);
        var value = UiFactory.Label(parent, name + "Value", string.Empty, 48, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        value.RectTransform.Place(new Vector2(0, 0), new Vector2(500, y - 16), new Vector2(290, 60));
        // The caption is already bound to its key, so the value is the only part the caller has to
        // fill.
        return value;
    }
}
