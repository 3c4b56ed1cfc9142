/*
 * Assembles the characters screen from code and also provides widgets that other screens can
 * reuse, such as the level badge of the lab. Build creates the overview panel with its figure,
 * stats, gears, skills and buttons, and stores the references on the screen and on the component
 * groups that share the panel object. The roster below is filled through BuildCell, which the grid
 * receives as a factory. Sibling order matters in the overview panel, because it decides what is
 * drawn on top and what receives a tap. The root is activated after the wiring is done.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the characters screen: the selected character on its platform with name, level, stars, stats,
/// exclusive gears and skills, the growth and battle buttons, and the roster grid below. Main thread.</summary>
public static class UIScreen_QuentersScreen
{
    /// <summary>The roster cell's width: four of them with 16 between keep 12 of padding on each side inside the grid's
    /// viewport, room for the selected cell's outline.</summary>
    private const float CellWidth = 220;

    public static CharactersScreen Build()
    {
        var (root, screen) = ScreenRoot<CharactersScreen>("CharactersScreen", "Characters_Title");
        var slot = GlobalSlot(root, GlobalUpgradeMode.Master);
        Top(slot.rectTransform!, 800, 1668, 240, 84);
        screen.globalUpgradeSlot = slot;
        var tip = UiFactory.Button(root, "TipButton", string.Empty, ButtonStyle.Secondary, new Vector2(84, 84));
        Top(tip.RectTransform, 616, 1668, 84, 84);
        tip.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        // The colour is set on the graphic as well as on the button, so that the two agree from
        // the start instead of the graphic keeping the colour of the button style.
        tip.TargetGraphic!.Color = tip.BaseColor;
        tip.GameObject.FindChild("Label")?.SetActive(false);
        var tipIcon = UiFactory.Icon(tip.GameObject, "Icon", "menu_help", 56);
        tipIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        tipIcon.Color = Parchment;
        tip.Clicked += screen.OnClickInfo;

        var panel = Sliced(root, "Overview", UiTheme.PanelSprite, UiTheme.Night.WithAlpha(0.92f), 0.8f);
        Top(panel.RectTransform, 40, 1568, 1000, 640);
        var p = panel.GameObject;
        var overview = p.AddComponent<CharacterOverviewUI>();
        var model = FigureStage(p, "Figure", 360, 440, 1.9f, glow: true);
        // The returned model sits inside a stage object, and the stage is what gets placed. With a
        // bottom centre pivot at x 210 and a width of 360 it spans 30 to 390 across and 150 to 590
        // upwards.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(210, 150), new Vector2(360, 440), new Vector2(0.5f, 0));
        overview.modelUI = model;
        // This invisible tap area spans 30 to 390 across and 80 to 600 upwards, so it covers the
        // whole figure stage and a strip under it.
        var fullImage = UiFactory.Rect(p, "FullImageButton", new Vector2(360, 520));
        Top(fullImage, 30, 600, 360, 520);
        // The button needs a graphic to be hit, so it gets an image with zero alpha. The button's
        // base colour is cleared too, or its tint could make the rectangle visible.
        var hit = fullImage.GameObject.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        var fullImageButton = fullImage.GameObject.AddComponent<Button>();
        fullImageButton.TargetGraphic = hit;
        fullImageButton.BaseColor = new Color(0, 0, 0, 0);
        fullImageButton.Clicked += screen.OnClickFullImage;
        var name = UiFactory.Label(p, "Name", string.Empty, 48, UiTheme.Text, TextAnchor.MiddleLeft, true);
        Top(name.RectTransform, 420, 612, 400, 64);
        name.Shadow = UiTheme.TextShadow;
        overview.nameLabel = name;
        var level = UiFactory.Label(p, "Level", string.Empty, 36, Gold, TextAnchor.MiddleLeft, true);
        Top(level.RectTransform, 820, 606, 160, 56);
        overview.levelLabel = level;
        var stars = Stars(p, 40);
        Top(stars.rectTransform!, 420, 536, 230, 40);
        overview.gradeUI = stars;
        var stats = new[] { StatusItem.hp, StatusItem.atk, StatusItem.def };
        // Row tops are 480, 420 and 360 with a height of 56, so the last row ends at 304, just
        // above the gear and skill strip that starts at 290.
        for (var i = 0; i < stats.Length; i++)
        {
            var line = SharedWidgetLooks.StatLine(p, 540);
            Top(line.rectTransform!, 420, 480 - (i * 60), 540, 56);
            line.targetStat = stats[i];
            line.statusType = StatusLabel.StatusType.Status;
            overview.statusLabels.Add(line);
        }

        // Exclusive gears and the two skills in one strip under the stats.
        var gears = p.AddComponent<CharacterGearGroupUI>();
        // The strip holds four 130 wide tiles at x 420, 560, 710 and 850. That leaves 10 within a
        // pair and 20 between gears and skills, and the last tile ends at 980 inside the 1000 wide
        // panel.
        var action = MiniGear(p, "ExclusiveAction");
        Top(action.rectTransform!, 420, 290, 130, 130);
        var support = MiniGear(p, "ExclusiveSupport");
        Top(support.rectTransform!, 560, 290, 130, 130);
        gears.actionGearUI = action;
        gears.supportGearUI = support;
        var skills = p.AddComponent<CharacterSkillGroupUI>();
        skills.passiveSlot = SkillSlot(p, "PassiveSkill", "Characters_Passive", 710, 290);
        skills.burstSlot = SkillSlot(p, "BurstSkill", "Characters_Burst", 850, 290);
        screen.overviewUI = overview;
        screen.gearGroupUI = gears;
        screen.skillGroupUI = skills;

        // The group must exist before its two buttons, whose click handlers are its own methods.
        var growth = p.AddComponent<CharacterGrowthButtonGroupUI>();
        var upgrade = CommonButton(p, "UpgradeButton", "Characters_Upgrade", ButtonStyle.Accent, new Vector2(290, 120), growth.OnClickUpgrade, "arrow_up");
        Top(upgrade.rectTransform!, 420, 140, 290, 120);
        var redDot = UiFactory.Rect(upgrade.GameObject, "RedDot", new Vector2(40, 40));
        redDot.Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(40, 40), new Vector2(1, 1));
        var dotImage = redDot.GameObject.AddComponent<Image>();
        dotImage.SetSprite("circle");
        dotImage.Color = UiTheme.RedDot;
        dotImage.RaycastTarget = false;
        // The dot starts hidden, and the growth group gets the object as upgradeRedDot to switch
        // it.
        redDot.GameObject.SetActive(false);
        // Unlock takes exactly the same rectangle as upgrade, so only one of them should be
        // visible at a time. Both are left as created here, and the growth group holds both
        // references.
        var unlock = CommonButton(p, "UnlockButton", "Characters_Unlock", ButtonStyle.Primary, new Vector2(290, 120), growth.OnClickUnlock, "lock");
        Top(unlock.rectTransform!, 420, 140, 290, 120);
        growth.upgradeButton = upgrade;
        growth.unlockButton = unlock;
        growth.upgradeRedDot = redDot.GameObject;
        screen.growthButtonGroupUI = growth;
        var select = CommonButton(p, "SelectButton", "Characters_Select", ButtonStyle.Primary, new Vector2(250, 120), screen.ClickSelectBtn, "menu_battle");
        Top(select.rectTransform!, 726, 140, 250, 120);
        // The figure and its breathing glow move every frame: drawn over the screen's kept copy, after the panel's
        // texts and buttons (none of which it touches) so that nothing of the copy lies over it; its tap area stays
        // above it.
        var figureArea = model.GameObject.Parent!;
        figureArea.AddComponent<LayerOverlay>();
        figureArea.SetAsLastSibling();
        // This must follow the figure's own move to the end. The final order is panel widgets,
        // figure, tap area; with the two calls swapped the figure would lie over the area that
        // takes its taps. A widget added to the panel later would land above both.
        fullImage.GameObject.SetAsLastSibling();
        screen.selectBtn = select;
        screen.selectFeedbackTweenTarget = select.GameObject;
        // The select button shrinks from 115 % back to its normal size in 0.3 seconds, and the
        // back ease carries it slightly below 1 before it settles. Only the first two components
        // hold the scale. AutoPlay is off, so the pop has to be started explicitly; the screen
        // holds the same object as its feedback target.
        var pop = select.GameObject.AddComponent<tovask.Engine.Motion.TweenAnimation>();
        pop.Kind = tovask.Engine.Motion.TweenAnimationKind.Scale;
        pop.From = new Vector4(1.15f, 1.15f, 0, 0);
        pop.To = new Vector4(1, 1, 0, 0);
        pop.Duration = 0.3f;
        pop.Ease = tovask.Engine.Motion.Ease.OutBack;
        pop.IsIndependentUpdate = true;
        pop.AutoPlay = false;

        var gridBack = Sliced(root, "RosterBack", UiTheme.PanelSprite, UiTheme.Night.WithAlpha(0.85f), 0.8f);
        Top(gridBack.RectTransform, 40, 908, 1000, 680);
        // The grid creates its cells through the lambda, so BuildCell must return a complete,
        // self-contained cell on each call. The size of 980 by 660 equals the 1000 by 680 back
        // less the inset of 10 on each side set by the stretch below.
        var grid = Grid(gridBack.GameObject, "CharacterGrid", new Vector2(980, 660), 4, new Vector2(CellWidth, 330), "CharacterCell_", () => BuildCell());
        grid.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        screen.characterGrid = grid;
        root.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Makes one roster cell with its own slot component and click handler. It takes nothing from
    /// the screen, so which character a cell shows has to be set on its slot afterwards.
    /// </summary>
    private static GameObject BuildCell()
    {
        var root = new GameObject("CharacterCell");
        // The size must match the cell size given to the grid in Build; the width is shared
        // through the constant, but the height of 330 is written out in both places.
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(CellWidth, 330);
        var cell = CharacterCell(root, CellWidth, 330);
        cell.rectTransform!.Stretch();
        var slot = root.AddComponent<CharacterSlotObj>();
        slot.itemUI = cell;
        var button = root.AddComponent<Button>();
        // The tap graphic is looked up by name in the shared cell. If "Back" is missing, the
        // target stays null and the raycast step below is skipped, so renaming that child would
        // quietly cost the cell its tap graphic.
        button.TargetGraphic = cell.GameObject.FindChild("Back")?.GetComponent<Image>();
        if (button.TargetGraphic is Image image)
        {
            image.RaycastTarget = true;
        }

        button.BaseColor = UiTheme.Panel;
        button.Clicked += slot.OnClickSlot;
        return root;
    }

    /// <summary>A small gear card: the tile with its level, tapped for its info.</summary>
    public static GearItemUI MiniGear(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(130, 130));
        var card = rt.GameObject.AddComponent<GearItemUI>();
        var (icon, stack) = SharedWidgetLooks.GearTile(rt.GameObject, 130);
        // The shared tile comes with a stack count, which this small card hides, keeping only the
        // icon and the level tag.
        stack.GameObject.SetActive(false);
        icon.rectTransform!.Stretch();
        // The button sits on the icon object, which is stretched over the card, while the handler
        // belongs to the GearItemUI on the card's root.
        var tap = icon.GameObject.AddComponent<Button>();
        tap.TargetGraphic = icon.GameObject.GetComponent<Image>();
        tap.BaseColor = UiTheme.PanelHigh;
        tap.Clicked += card.OnClickInfo;
        card.gearIcon = icon;
        (card.levelTag, card.levelText) = GrowthLooks.LevelTag(icon.GameObject);
        return card;
    }

    /// <summary>
    /// Builds one skill tile at the given x and top, with its lock mark and a hidden tooltip. The
    /// caller only stores the returned slot, as the clicks are wired here.
    /// </summary>
    private static CharacterSkillSlotUI SkillSlot(GameObject parent, string name, string captionKey, float x, float top)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(130, 130));
        Top(rt, x, top, 130, 130);
        var back = Sliced(rt.GameObject, "Back", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.6f);
        back.RectTransform.Stretch();
        back.RaycastTarget = true;
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "spark", 64);
        // The icon is raised by 14 to leave room for the caption. In the 130 high tile it spans 47
        // to 111, while the caption spans 6 to 40.
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(64, 64));
        icon.Color = Gold;
        var caption = Text(rt.GameObject, "Caption", captionKey, 28, UiTheme.TextDim, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(126, 34), new Vector2(0.5f, 0));
        caption.AutoSize = true;
        // Equal limits keep the caption at size 28 whatever the length of the translated text.
        caption.MinFontSize = 28;
        caption.MaxFontSize = 28;
        var lockMark = LockMark(rt.GameObject, 40);
        // The lock mark shares the icon's centre, so it covers the icon when it is shown.
        lockMark.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(56, 56));
        var slot = rt.GameObject.AddComponent<CharacterSkillSlotUI>();
        slot.lockObject = lockMark;
        var tip = UiFactory.Panel(rt.GameObject, "Tooltip", new Vector2(560, 200), UiTheme.PanelHigh);
        // Anchored to the tile's bottom right corner with a top right pivot, the tooltip hangs 10
        // below the tile and grows to the left. For the tile at x 850 it spans 420 to 980, so it
        // stays within the panel's width.
        tip.Place(new Vector2(1, 0), new Vector2(0, -10), new Vector2(560, 200), new Vector2(1, 1));
        var tipText = UiFactory.Label(tip.GameObject, "Text", string.Empty, 28, UiTheme.Text, TextAnchor.UpperLeft);
        tipText.RectTransform.Stretch(20, 20, 16, 16);
        tipText.WordWrap = true;
        // The tooltip has a button of its own, so a tap on it closes it. The slot component is
        // created earlier because this handler belongs to it.
        var tipClose = tip.GameObject.AddComponent<Button>();
        tipClose.TargetGraphic = tip.GameObject.GetComponent<Image>();
        tipClose.Clicked += slot.OnClickCloseTooltip;
        tip.GameObject.SetActive(false);
        slot.tooltipObject = tip.GameObject;
        slot.tooltipText = tipText;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.BaseColor = UiTheme.PanelHigh;
        button.Clicked += slot.OnClickSlot;
        return slot;
    }

    /// <summary>The level badge of an account-wide growth: its icon, caption and level; a tap opens its popup.</summary>
    public static GlobalUpgradeSlotUI GlobalSlot(GameObject parent, GlobalUpgradeMode mode)
    {
        // The badge is built without a final position; the caller places it through the returned
        // slot's rectTransform.
        var button = UiFactory.Button(parent, "GlobalUpgradeSlot", string.Empty, ButtonStyle.Secondary, new Vector2(240, 84));
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        button.TargetGraphic!.Color = button.BaseColor;
        button.GameObject.FindChild("Label")?.SetActive(false);
        // Here and for the caption below, a mode other than Master gets the laboratory look, so a
        // new mode needs its own case in both places.
        var icon = UiFactory.Icon(button.GameObject, "Icon", mode == GlobalUpgradeMode.Master ? "Icon_Master" : "Icon_Lab", 64);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        var caption = Text(button.GameObject, "Caption", mode == GlobalUpgradeMode.Master ? "MasterLevel_Short" : "LaboratoryLevel_Short", 28, UiTheme.TextDim, TextAnchor.MiddleLeft, true);
        // Icon and texts share the 240 width: the icon spans 12 to 76 and the texts 88 to 232. The
        // caption is centred 16 above the middle and the level 16 below it.
        caption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(88, 16), new Vector2(144, 30), new Vector2(0, 0.5f));
        caption.AutoSize = true;
        caption.MinFontSize = 28;
        caption.MaxFontSize = 28;
        var level = UiFactory.Label(button.GameObject, "Level", string.Empty, 38, Gold, TextAnchor.MiddleLeft, true);
        level.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(88, -16), new Vector2(144, 42), new Vector2(0, 0.5f));
        var slot = button.GameObject.AddComponent<GlobalUpgradeSlotUI>();
        // The mode stored here tells the slot which growth it stands for, so it must be the same
        // one that chose the icon and caption.
        slot.mode = mode;
        slot.levelText = level;
        button.Clicked += slot.OnClick;
        return slot;
    }
}
