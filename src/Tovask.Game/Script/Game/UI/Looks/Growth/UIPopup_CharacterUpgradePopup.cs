/*
 * Builds the whole popup in code and hands it back ready to be filled. Build makes the frame
 * first, then adds the popup component, because the buttons and tabs created later bind their
 * clicks to that instance. Each widget is placed and then stored in a field of the popup, the
 * header or a row, and those references are how later code reaches the texts, icons and effects
 * that start empty here. The private methods each build one repeated piece, a row, a skill icon or
 * a red dot, and leave its position or its visibility to the code that uses it. The contents of
 * the two tabs share one rectangle.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the character upgrade popup: the header with the figure, levels and stars, the two tabs, the
/// level rows with the price and the level-up and reset buttons, the potential steps with their cost and unlock button.
/// Main thread.</summary>
public static class UIPopup_CharacterUpgradePopup
{
    public static CharacterUpgradePopup Build()
    {
        // The third value of the frame is dropped because the title comes from a text key and does
        // not change with the character.
        var (root, panel, _) = PopupFrame("CharacterUpgradePopup", new Vector2(1000, 1640), "Upgrade_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<CharacterUpgradePopup>();
        popup.PopupType = UIPopupTypes.CharacterUpgradePopup;
        CloseButton(panel, popup);

        var head = Sliced(p, "Header", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.75f), 0.8f);
        Top(head.RectTransform, 40, 1500, 920, 360);
        var header = head.GameObject.AddComponent<CharacterUpgradeHeaderUI>();
        // FigureStage returns the model, which sits one level below the stage that holds it.
        // Position and overlay therefore go on the model's parent; placing the model itself would
        // move the figure within its stage.
        var model = FigureStage(head.GameObject, "Figure", 260, 320, 1.5f, glow: true);
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(170, 30), new Vector2(260, 320), new Vector2(0.5f, 0));
        header.modelUI = model;
        // The figure with its breathing glow moves on its own: drawn over the panel's copy every frame.
        model.GameObject.Parent!.AddComponent<LayerOverlay>();
        var name = UiFactory.Label(head.GameObject, "Name", string.Empty, 46, UiTheme.Text, TextAnchor.MiddleLeft, true);
        Top(name.RectTransform, 340, 330, 540, 64);
        header.nameLabel = name;
        var before = UiFactory.Label(head.GameObject, "BeforeLevel", string.Empty, 44, Gold, TextAnchor.MiddleLeft, true);
        Top(before.RectTransform, 340, 240, 180, 64);
        // The arrow is 48 high and the level labels are 64, so its top is set 8 lower to line up
        // their middles: 240 - 32 and 232 - 24 both give 208.
        var arrow = UiFactory.Icon(head.GameObject, "LevelArrow", "arrow_right", 48);
        Top(arrow.RectTransform, 520, 232, 48, 48);
        var after = UiFactory.Label(head.GameObject, "AfterLevel", string.Empty, 44, UiTheme.Success, TextAnchor.MiddleLeft, true);
        Top(after.RectTransform, 590, 240, 200, 64);
        // The arrow is stored as an object and the labels as components, so the header can hide
        // the arrow as a whole while it only rewrites the labels' text.
        header.beforeLevelLabel = before;
        header.levelArrow = arrow.GameObject;
        header.afterLevelLabel = after;
        var stars = Stars(head.GameObject, 44);
        Top(stars.rectTransform!, 340, 140, 260, 44);
        header.gradeUI = stars;
        popup.headerUI = header;
        popup.gradeUpEffect = Flash(head.GameObject, Gold, 0.6f);

        var levelTab = SharedWidgetLooks.AnimatedToggle(p, "LevelTab", "Upgrade_TabLevel", string.Empty);
        Top(levelTab.GameObject.GetComponent<RectTransform>()!, 40, 1120, 450, 110);
        var potentialTab = SharedWidgetLooks.AnimatedToggle(p, "PotentialTab", "Upgrade_TabPotential", string.Empty);
        Top(potentialTab.GameObject.GetComponent<RectTransform>()!, 510, 1120, 450, 110);
        // Both tabs get the same label box, 28 in from the left edge and centred in height. The
        // lookup goes by the child's name, so renaming "Label" inside the shared toggle would make
        // this fail with a null reference when the popup is built.
        foreach (var toggle in new[] { levelTab, potentialTab })
        {
            toggle.GameObject.FindChild("Label")!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(280, 60), new Vector2(0, 0.5f));
        }

        // The tabs only report the click; Build does not switch any content itself. The handlers
        // keep hold of this popup, so it has to exist before the tabs are wired.
        levelTab.onClick += _ => popup.OnClickLevelTab();
        potentialTab.onClick += _ => popup.OnClickPotentialTab();
        popup.levelTabButton = levelTab;
        popup.potentialTabButton = potentialTab;

        // Level tab.
        var level = UiFactory.Rect(p, "LevelContent", new Vector2(920, 960));
        Top(level, 40, 990, 920, 960);
        popup.levelScrollRoot = level.GameObject;
        // The order of this list matters to whoever pairs it with the rows by index: hp is 0, atk
        // is 1 and def is 2. It has one entry fewer than the four rows built below.
        popup.levelStats.AddRange(new[] { StatusItem.hp, StatusItem.atk, StatusItem.def });
        // The rows count down from 960, the content's full height: 960, 810, 660 and 510. Each is
        // 136 high, so a step of 150 leaves 14 between them, and the last one ends at 374, above
        // the prices at 330. A fifth row would run into the prices and buttons.
        for (var i = 0; i < 4; i++)
        {
            var row = LevelRow(level.GameObject, "LevelRow" + i);
            Top(row.rectTransform!, 0, 960 - (i * 150), 920, 136);
            popup.levelElements.Add(row);
        }

        var priceRow = UiFactory.Rect(level.GameObject, "Prices", new Vector2(920, 60));
        Top(priceRow, 0, 330, 920, 60);
        // The two prices start at 230 and 510; each is 260 wide, so 20 is left between them. They
        // are added in this order, which fixes their index in levelPriceLabels.
        for (var i = 0; i < 2; i++)
        {
            var price = Price(priceRow.GameObject, "Price" + i, 260, 36);
            Top(price.rectTransform!, 230 + (i * 280), 56, 260, 52);
            popup.levelPriceLabels.Add(price);
        }

        // The click handler is a method of the popup created above, so the button needs no later
        // wiring. It covers 20 to 320 and the level-up button 360 to 900, which leaves 40 between
        // the two.
        var reset = CommonButton(level.GameObject, "ResetButton", "Upgrade_Reset", ButtonStyle.Secondary, new Vector2(300, 130), popup.OnClickResetLevelGrowth);
        Top(reset.rectTransform!, 20, 240, 300, 130);
        popup.levelResetButton = reset;
        var levelUp = CommonButton(level.GameObject, "LevelUpButton", "Upgrade_LevelUp", ButtonStyle.Accent, new Vector2(540, 130), popup.OnClickLevelUp, "arrow_up");
        Top(levelUp.rectTransform!, 360, 240, 540, 130);
        popup.levelUpButton = levelUp;
        popup.levelButtonRedDot = RedDot(levelUp.GameObject);
        // This dot hangs on the tab and not on the tab's content, so it can still be seen while
        // the other tab is open. The dot on the button disappears together with the content.
        popup.levelTabRedDot = RedDot(levelTab.GameObject);
        // The flash gets its own area so that it covers the rows only: it starts at 990, 30 above
        // the first row, and its height of 620 takes it down to 370, just past the last row's end
        // at 374. The prices and buttons stay outside it.
        var effectArea = UiFactory.Rect(level.GameObject, "LevelUpFlash", new Vector2(920, 620));
        Top(effectArea, 0, 990, 920, 620);
        popup.levelUpEffect = Flash(effectArea.GameObject, Gold, 0.45f);

        // Potential tab.
        var potential = UiFactory.Rect(p, "PotentialContent", new Vector2(920, 960));
        Top(potential, 40, 990, 920, 960);
        popup.potentialScrollRoot = potential.GameObject;
        // Five rows with a step of 134 and a height of 124 leave 10 between them. The last starts
        // at 960 - 536 = 424 and ends at 300, which keeps it clear of the unlock button at 260.
        for (var i = 0; i < 5; i++)
        {
            var row = PotentialRow(potential.GameObject, "PotentialRow" + i);
            Top(row.rectTransform!, 0, 960 - (i * 134), 920, 124);
            popup.potentialElements.Add(row);
        }

        var cost = UiFactory.Rect(potential.GameObject, "Cost", new Vector2(360, 60));
        Top(cost, 30, 230, 360, 60);
        var costUi = cost.GameObject.AddComponent<CharacterPotentialCostUI>();
        var costIconRt = UiFactory.Rect(cost.GameObject, "Icon", new Vector2(56, 56));
        costIconRt.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56), new Vector2(0, 0.5f));
        var costImage = costIconRt.GameObject.AddComponent<Image>();
        costImage.PreserveAspect = true;
        costUi.icon = costIconRt.GameObject.AddComponent<AddressableImage>();
        // ProgressBar returns the inner gauge image, whose parent is the bar as a whole, so the
        // parent is what gets placed. The text below takes exactly the same box, 70 from the left
        // and 280 by 44, so that the amount lies centred on the gauge. Move both together.
        var costGauge = UiFactory.ProgressBar(cost.GameObject, "Gauge", new Vector2(280, 44), UiTheme.PrimaryDark);
        costGauge.GameObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(280, 44), new Vector2(0, 0.5f));
        costUi.gaugeImage = costGauge;
        var costText = UiFactory.Label(cost.GameObject, "Text", string.Empty, 28, UiTheme.Text, TextAnchor.MiddleCenter, true);
        costText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(280, 44), new Vector2(0, 0.5f));
        costUi.gaugeText = costText;
        costUi.upgradeArrow = Arrow(cost.GameObject, 36);
        // The arrow is placed by its centre: at 376 with a width of 36 it begins at 358, which is
        // 8 past the gauge's end at 350.
        costUi.upgradeArrow.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(376, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        popup.potentialCostUI = costUi;
        var unlock = CommonButton(potential.GameObject, "UnlockPotentialButton", "Upgrade_Unlock", ButtonStyle.Accent, new Vector2(480, 130), popup.OnClickUnlockPotential, "star");
        Top(unlock.rectTransform!, 420, 260, 480, 130);
        popup.potentialUnlockButton = unlock;
        popup.potentialButtonRedDot = RedDot(unlock.GameObject);
        popup.potentialTabRedDot = RedDot(potentialTab.GameObject);
        // The header, the tabs and the open tab's rows are kept in one copy over the panel's middle while they hold
        // still, under the title and the close button.
        KeptPanel.Keep(panel, head.GameObject);
        // Activation comes last, when every reference above is set, so code that runs as the popup
        // becomes active finds its widgets in place.
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Makes a notification dot in the parent's top right corner, 6 in from both edges. It starts
    /// hidden, and the returned object is what the popup switches on and off. It takes no raycasts,
    /// so a tap on the dot still reaches the button or tab under it.
    /// </summary>
    private static GameObject RedDot(GameObject parent)
    {
        var dot = UiFactory.Rect(parent, "RedDot", new Vector2(40, 40));
        dot.Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(40, 40), new Vector2(1, 1));
        var image = dot.GameObject.AddComponent<Image>();
        image.SetSprite("circle");
        image.Color = UiTheme.RedDot;
        image.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>
    /// Builds one row that can stand for a stat or for a gear. The stat icon and the gear card are
    /// both made over the same spot on the left, and neither is hidden here, so whoever fills the
    /// row must show one through statIconObject or gearIconObject. The old value is right-aligned
    /// and ends at 460, the arrow spans 500 to 548 and the new value starts at 590, so numbers of
    /// any length stay close to the arrow. The caller sets the row's position.
    /// </summary>
    private static CharacterLevelUpElementUI LevelRow(GameObject parent, string name)
    {
        var back = Sliced(parent, name, UiTheme.PanelSprite, UiTheme.PanelHigh, 0.7f);
        var row = back.GameObject.AddComponent<CharacterLevelUpElementUI>();
        var statRt = UiFactory.Rect(back.GameObject, "StatIcon", new Vector2(80, 80));
        statRt.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(80, 80), new Vector2(0, 0.5f));
        var statImage = statRt.GameObject.AddComponent<Image>();
        statImage.PreserveAspect = true;
        statImage.RaycastTarget = false;
        row.statIconObject = statRt.GameObject;
        row.statIcon = statRt.GameObject.AddComponent<AddressableImage>();
        var gear = UIScreen_QuentersScreen.MiniGear(back.GameObject, "Gear");
        gear.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(116, 116), new Vector2(0, 0.5f));
        row.gearIconObject = gear.GameObject;
        row.gearItemUI = gear;
        var before = UiFactory.Label(back.GameObject, "Before", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleRight, true);
        before.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(260, 64), new Vector2(0, 0.5f));
        row.beforeText = before;
        var arrow = UiFactory.Icon(back.GameObject, "Arrow", "arrow_right", 48);
        arrow.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(500, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
        row.arrowObject = arrow.GameObject;
        var after = UiFactory.Label(back.GameObject, "After", string.Empty, 40, UiTheme.Success, TextAnchor.MiddleLeft, true);
        after.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(590, 0), new Vector2(280, 64), new Vector2(0, 0.5f));
        row.afterText = after;
        row.levelUpEffect = Flash(back.GameObject, UiTheme.Success, 0.5f);
        return row;
    }

    /// <summary>
    /// Builds one potential step whose left slot can hold four things: the action gear, the support
    /// gear, the passive icon or the burst icon. All four lie on the same 104 by 104 square, 16
    /// from the edge, and all are left active, so the row's own code has to leave just the fitting
    /// one visible.
    /// </summary>
    private static CharacterPotentialElementUI PotentialRow(GameObject parent, string name)
    {
        var back = Sliced(parent, name, UiTheme.PanelSprite, UiTheme.PanelHigh, 0.7f);
        var row = back.GameObject.AddComponent<CharacterPotentialElementUI>();
        var highlight = Sliced(back.GameObject, "Next", "panel_outline", Gold, 0.7f);
        // The negative insets push the outline 3 beyond the row on every side, so it frames the
        // plate and does not cover its edge. It starts hidden and is meant for one row at a time
        // to be switched on through highlightObject.
        highlight.RectTransform.Stretch(-3, -3, -3, -3);
        highlight.GameObject.SetActive(false);
        row.highlightObject = highlight.GameObject;
        var stars = Stars(back.GameObject, 30);
        stars.rectTransform!.Place(new Vector2(0, 1), new Vector2(150, -12), new Vector2(180, 30), new Vector2(0, 1));
        row.gradeUI = stars;
        var action = UIScreen_QuentersScreen.MiniGear(back.GameObject, "ActionGear");
        action.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(104, 104), new Vector2(0, 0.5f));
        var support = UIScreen_QuentersScreen.MiniGear(back.GameObject, "SupportGear");
        support.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(104, 104), new Vector2(0, 0.5f));
        row.actionGearUI = action;
        row.supportGearUI = support;
        row.passiveSkillUI = SkillIcon(back.GameObject, "Passive", "spark");
        row.burstSkillUI = SkillIcon(back.GameObject, "Burst", "mark_full_burst");
        var text = UiFactory.Label(back.GameObject, "Description", string.Empty, 28, UiTheme.Text, TextAnchor.UpperLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(150, -48), new Vector2(740, 72), new Vector2(0, 1));
        text.WordWrap = true;
        text.AutoSize = true;
        // Equal minimum and maximum hold the text at 28 even with auto-sizing on. The box begins
        // 48 below the row's top, 6 under the stars, and its height of 72 ends at 120 of the row's
        // 124.
        text.MinFontSize = 28;
        text.MaxFontSize = 28;
        row.descriptionText = text;
        var lockMark = LockMark(back.GameObject, 40);
        lockMark.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(56, 56), new Vector2(1, 0.5f));
        row.lockObject = lockMark;
        row.levelUpEffect = Flash(back.GameObject, Gold, 0.6f);
        return row;
    }

    /// <summary>
    /// Builds a square icon from a sprite that is fixed by the caller, on a plate of its own. Its
    /// position and size repeat those of the gear cards in PotentialRow, so a change to one needs
    /// the same change to the other.
    /// </summary>
    private static CharacterSkillSlotUI SkillIcon(GameObject parent, string name, string sprite)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(104, 104));
        rt.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(104, 104), new Vector2(0, 0.5f));
        var back = Sliced(rt.GameObject, "Back", UiTheme.PanelSprite, UiTheme.Panel, 0.6f);
        back.RectTransform.Stretch();
        var icon = UiFactory.Icon(rt.GameObject, "Icon", sprite, 64);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        icon.Color = Gold;
        var slot = rt.GameObject.AddComponent<CharacterSkillSlotUI>();
        slot.allowTooltip = false;
        return slot;
    }
}
