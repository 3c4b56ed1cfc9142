/*
 * Assembles the lab screen from code and returns its LabScreen with the widget references filled
 * in. Build works from the top down: the shared level badge, the stat totals, then the upgrade
 * panel, whose LabUpgradeItemUI receives the texts, images and buttons it drives. Components are
 * added before the buttons that call them, because the click handlers are methods of those
 * instances. The root is activated as the last step, once the screen and the panel hold their
 * references.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the lab: the stat totals, then the panel of the next step with its tuning level, gauge, bubble,
/// icon, description and the upgrade button with its price. Main thread.</summary>
public static class UIScreen_LabScreen
{
    public static LabScreen Build()
    {
        var (root, screen) = ScreenRoot<LabScreen>("LabScreen", "Lab_Title");
        // The badge comes from the characters screen's builder and is put at the same coordinates
        // there, so a move here has to be repeated there to keep it in one place on both screens.
        var slot = UIScreen_QuentersScreen.GlobalSlot(root, GlobalUpgradeMode.Laboratory);
        Top(slot.rectTransform!, 800, 1668, 240, 84);
        screen.globalUpgradeSlot = slot;
        var totals = Sliced(root, "Totals", UiTheme.PanelSprite, UiTheme.Night.WithAlpha(0.92f), 0.8f);
        Top(totals.RectTransform, 40, 1560, 1000, 330);
        var heading = Text(totals.GameObject, "Heading", "Lab_Totals", 32, UiTheme.TextDim, TextAnchor.MiddleLeft, true);
        Top(heading.RectTransform, 40, 316, 600, 50);
        var stats = new[] { StatusItem.hpFactor, StatusItem.atkFactor, StatusItem.defFactor };
        // Row tops go down by 70 from 250, giving 250, 180 and 110. A row is 56 high, so 14 stays
        // free between neighbours. The order of the array is also the order of totalStatLabels.
        for (var i = 0; i < stats.Length; i++)
        {
            var line = SharedWidgetLooks.StatLine(totals.GameObject, 900);
            Top(line.rectTransform!, 50, 250 - (i * 70), 900, 56);
            line.targetStat = stats[i];
            line.statusType = StatusLabel.StatusType.Status;
            screen.totalStatLabels.Add(line);
        }

        var panelImage = Sliced(root, "Upgrade", UiTheme.PanelSprite, UiTheme.Night.WithAlpha(0.92f), 0.8f);
        Top(panelImage.RectTransform, 40, 1200, 1000, 880);
        var p = panelImage.GameObject;
        var panel = p.AddComponent<LabUpgradeItemUI>();
        var tuningCaption = Text(p, "TuningCaption", "Lab_TuningLevel", 32, UiTheme.TextDim, TextAnchor.MiddleLeft, true);
        Top(tuningCaption.RectTransform, 48, 850, 400, 50);
        var tuning = UiFactory.Label(p, "TuningLevel", string.Empty, 64, Gold, TextAnchor.MiddleLeft, true);
        Top(tuning.RectTransform, 48, 790, 200, 84);
        panel.turnLevelText = tuning;
        var gauge = UiFactory.ProgressBar(p, "Gauge", new Vector2(900, 44), Gold);
        // ProgressBar returns the image that shows the progress, while the bar's frame is its
        // parent, so the placement must go to the parent. Moving the returned image would shift it
        // inside its own track.
        Top(gauge.GameObject.Parent!.GetComponent<RectTransform>()!, 50, 680, 900, 44);
        // The track is recoloured only if the parent carries an Image; otherwise this step is
        // skipped and the gauge still works.
        if (gauge.GameObject.Parent!.GetComponent<Image>() is { } track)
        {
            track.Color = UiTheme.PanelHigh;
        }
        panel.gaugeImage = gauge;
        // The card groups the bubble, stat icon, description and upgrade button under one object,
        // which the panel holds as upgradeCard. The tuning level and the gauge are children of the
        // panel itself, so they do not follow the card's active state.
        var card = UiFactory.Rect(p, "Card", new Vector2(900, 560));
        Top(card, 50, 600, 900, 560);
        panel.upgradeCard = card.GameObject;
        var bubbleButton = UiFactory.Button(card.GameObject, "MilestoneBubble", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        // A top of 810 lies above the 560 high card on purpose. The card's bottom is at 600 - 560
        // = 40 in the panel, so the bubble's top comes out at 850, level with the tuning caption
        // and clear of the gauge below.
        Top(bubbleButton.RectTransform, 790, 810, 120, 120);
        bubbleButton.GameObject.FindChild("Label")?.SetActive(false);
        var bubbleIconRt = UiFactory.Rect(bubbleButton.GameObject, "Icon", new Vector2(72, 72));
        bubbleIconRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var bubbleImage = bubbleIconRt.GameObject.AddComponent<Image>();
        bubbleImage.PreserveAspect = true;
        // The icon lies over the button, so it must not take raycasts, or it would catch taps
        // meant for the button.
        bubbleImage.RaycastTarget = false;
        var bubble = bubbleButton.GameObject.AddComponent<LabMilestoneBubbleUI>();
        bubbleButton.Clicked += bubble.OnClickBubble;
        bubble.icon = bubbleIconRt.GameObject.AddComponent<AddressableImage>();
        panel.bubbleUI = bubble;
        var bubbleCaption = Text(bubbleButton.GameObject, "Caption", "Lab_Milestone", 28, Gold, bold: true);
        bubbleCaption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(200, 30), new Vector2(0.5f, 0));

        var iconBack = Sliced(card.GameObject, "IconBack", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.6f);
        Top(iconBack.RectTransform, 0, 560, 200, 200);
        var statRt = UiFactory.Rect(iconBack.GameObject, "StatIcon", new Vector2(130, 130));
        statRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        var statImage = statRt.GameObject.AddComponent<Image>();
        statImage.PreserveAspect = true;
        statImage.RaycastTarget = false;
        panel.statIcon = statRt.GameObject.AddComponent<AddressableImage>();
        var desc = UiFactory.Label(card.GameObject, "Description", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleLeft, true);
        Top(desc.RectTransform, 230, 540, 660, 160);
        desc.WordWrap = true;
        panel.upgradeDesc = desc;
        // The caption key is empty because the label is given its text and a new position below.
        // The panel must already exist here, since its method is the click handler.
        var upgrade = CommonButton(card.GameObject, "LabUpgradeButton", string.Empty, ButtonStyle.Accent, new Vector2(560, 150), panel.OnClickUpgradeBtn);
        upgrade.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(560, 150), new Vector2(0.5f, 0));
        // The caption moves to the button's upper part to free the lower strip. In the 150 high
        // button it spans 78 to 138, and the price below it spans 18 to 70.
        if (upgrade.GameObject.FindChild("Label")?.GetComponent<Label>() is { } label)
        {
            label.GameObject.AddComponent<LookupText>().Set("ui", "Lab_Upgrade", string.Empty);
            label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(500, 60), new Vector2(0.5f, 1));
        }

        var price = Price(upgrade.GameObject, "Price", 300, 36);
        price.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(30, 18), new Vector2(260, 52), new Vector2(0.5f, 0));
        panel.upgradePrice = price;
        // This text uses the same strip as the price, at height 18 and 52 tall, so the two would
        // overlap if shown together. It starts hidden, and the panel holds both references.
        var shortLevel = UiFactory.Label(upgrade.GameObject, "NeedLevel", string.Empty, 30, UiTheme.Danger, TextAnchor.MiddleCenter, true);
        shortLevel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(520, 52), new Vector2(0.5f, 0));
        shortLevel.GameObject.SetActive(false);
        panel.shortLevelText = shortLevel;
        panel.upgradeBtn = upgrade;
        panel.vfxParent = iconBack.GameObject;
        screen.upgradePanel = panel;
        root.SetActive(true);
        return screen;
    }
}
