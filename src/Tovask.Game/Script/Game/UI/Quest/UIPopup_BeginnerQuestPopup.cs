/*
 * Builds the beginner quest popup as one inactive tree: a card for the final reward, then a fixed
 * column of step rows instead of a scrolled list. Positions are hand-computed in canvas units, so
 * the card, the rows and the kept area depend on each other's numbers. Build passes the widgets it
 * creates to the popup component, and Row does the same for each row's own component; those
 * components supply the texts and receive the claim clicks. The tree is activated only after
 * everything is connected.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>
/// The look of the beginner quest popup ("UIPopup_BeginnerQuestPopup"): the final reward's character on its platform
/// with the set's overall progress and the final claim ("FinalRewardButton"), then one row per step quest
/// ("BeginnerItem_0" to "BeginnerItem_5", each with its reward and "ClaimButton"). Main thread.
/// </summary>
public static class UIPopup_BeginnerQuestPopup
{
    /// <summary>
    /// The panel's height is sized for this count. A seventh row would start at 1176 - 6 * 172 =
    /// 144 and end at -16, past the panel's lower edge.
    /// </summary>
    public const int RowCount = 6;
    private const float BeginnerRowHeight = 160;
    private static readonly Vector2 Size = new(PopupWidth, 1740);

    public static BeginnerQuestPopup Build()
    {
        var (root, panel) = Frame<BeginnerQuestPopup>("BeginnerQuestPopup", "Beginner_Title", Size, out var popup);
        popup.PopupType = UIPopupTypes.BeginnerQuestPopup;
        var p = panel.GameObject;

        var card = UiFactory.Rect(p, "FinalCard", new Vector2(940, 400));
        // Covers 1200 to 1600 of the panel's 1740, so its upper edge lies 140 below the panel's
        // top. That is the value passed to KeptPanel.Keep further down; change them together.
        Top(card, 30, 1600, 940, 400);
        var cardBg = card.GameObject.AddComponent<Image>();
        cardBg.SetSprite(UiTheme.PanelSprite);
        cardBg.Type = ImageType.Sliced;
        cardBg.BorderScale = 0.6f;
        cardBg.Color = UiTheme.Background;
        cardBg.RaycastTarget = false;
        var c = card.GameObject;
        var model = LobbyLooks.FigureStage(c, "Figure", 260, 360, 1.5f, glow: true);
        // Places the figure's parent, the stage, rather than the model itself. With a
        // bottom-centre pivot at x 170 and a width of 260 it covers 40 to 300, clear of the text
        // column that starts at 340.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(170, 20), new Vector2(260, 360), new Vector2(0.5f, 0));
        var info = c.AddComponent<CharacterInfoUI>();
        info.modelUI = model;
        var name = UiFactory.Label(c, "CharacterName", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(name.RectTransform, 340, 312, 560, 64);
        name.Shadow = UiTheme.TextShadow;
        info.nameLabel = name;
        popup.finalRewardCharacter = info;
        var finalCaption = Text(c, "FinalCaption", "Beginner_FinalReward", UiTheme.CaptionSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        Top(finalCaption.RectTransform, 340, 376, 560, 48);
        var progressCaption = Text(c, "ProgressCaption", "Beginner_Progress", QuestWidgetLooks.MinTextSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Top(progressCaption.RectTransform, 340, 244, 300, 40);
        var progress = UiFactory.Label(c, "Progress", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        // Right-aligned to end at 700 + 200 = 900, the same right edge as the gauge below (340 +
        // 560).
        Top(progress.RectTransform, 700, 244, 200, 40);
        var gauge = UiFactory.ProgressBar(c, "Gauge", new Vector2(560, 32), UiTheme.Accent);
        // The returned image sits inside a parent that has the bar's full size, so the parent is
        // what gets positioned; the image's own fill shows the progress.
        Top(gauge.RectTransform.ParentRect!, 340, 196, 560, 32);
        popup.progressText = progress;
        popup.progressGauge = gauge;
        var final = ClaimButton(c, "FinalRewardButton", new Vector2(360, 120));
        Top(final.rectTransform!, 340, 136, 360, 120);
        var dot = RedDot(final.GameObject);
        final.onNormalClick += popup.OnClickClaimFinalReward;
        popup.finalRewardButton = final;
        popup.finalRewardRedDot = dot;

        // The figure moves and its glow breathes: drawn over the panel's kept copy, after the texts and the button
        // beside it (which it does not reach), so nothing kept is drawn over it.
        var stage = model.GameObject.Parent!;
        stage.AddComponent<LayerOverlay>();
        stage.SetAsLastSibling();

        for (var i = 0; i < RowCount; i++)
        {
            var row = Row(p, "BeginnerItem_" + i);
            // Each row starts 172 below the previous one (160 plus a gap of 12). The first begins
            // 24 under the card at 1176; the last, i = 5, begins at 1176 - 860 = 316 and ends at
            // 156.
            Top(row.rectTransform!, 30, 1176 - (i * (BeginnerRowHeight + 12)), 940, BeginnerRowHeight);
            popup.questItems.Add(row);
        }

        // The final reward's card and the missions are kept in one copy over the panel's middle, under the title and
        // the close button (the title's text reaches down to the card): the base starts below them.
        KeptPanel.Keep(panel, card.GameObject, top: 140);
        // Comes last because Frame returns the root inactive: the components go live only once
        // their fields and click handlers are set.
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds one step row and returns its wired component. It takes precedence over the Row
    /// imported from QuestWidgetLooks, since a class's own members are found before statically
    /// imported ones.
    /// </summary>
    private static BeginnerQuestItemUI Row(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(940, BeginnerRowHeight));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.6f;
        bg.Color = UiTheme.PanelHigh;
        bg.RaycastTarget = false;
        var r = rt.GameObject;
        var slot = RewardState(r, "Reward", 124);
        slot.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(124, 124), new Vector2(0, 0.5f));
        var title = UiFactory.Label(r, "Title", string.Empty, QuestWidgetLooks.MinTextSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        // Texts start at 164, 20 past the reward slot's right edge (20 + 124), and end at 664,
        // before the claim button, whose left edge is at 940 - 20 - 220 = 700.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(164, -14), new Vector2(500, 36), new Vector2(0, 1));
        var contents = UiFactory.Label(r, "Contents", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        contents.RectTransform.Place(new Vector2(0, 1), new Vector2(164, -50), new Vector2(500, 48), new Vector2(0, 1));
        // Long quest texts shrink from the caption size, but not below the readable minimum, to
        // fit the 500 by 48 box.
        contents.AutoSize = true;
        contents.MinFontSize = QuestWidgetLooks.MinTextSize;
        contents.MaxFontSize = UiTheme.CaptionSize;
        var gauge = UiFactory.ProgressBar(r, "Gauge", new Vector2(340, 24), UiTheme.Success);
        gauge.RectTransform.ParentRect!.Place(Vector2.Zero, new Vector2(164, 24), new Vector2(340, 24), Vector2.Zero);
        var counter = UiFactory.Label(r, "Counter", string.Empty, QuestWidgetLooks.MinTextSize, UiTheme.TextDim, TextAnchor.MiddleRight, bold: true);
        // Starts 6 units after the gauge's end (164 + 340 = 504) and shares its vertical centre:
        // 16 + 20 = 24 + 12 = 36.
        counter.RectTransform.Place(Vector2.Zero, new Vector2(510, 16), new Vector2(150, 40), Vector2.Zero);
        var claim = ClaimButton(r, "ClaimButton", new Vector2(220, 120));
        claim.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(220, 120), new Vector2(1, 0.5f));
        var dot = RedDot(claim.GameObject);
        var ui = r.AddComponent<BeginnerQuestItemUI>();
        ui.titleText = title;
        ui.contentsText = contents;
        ui.progressText = counter;
        ui.progressGauge = gauge;
        ui.claimButton = claim;
        ui.rewardSlot = slot;
        ui.redDotRoot = dot;
        claim.onNormalClick += ui.OnClickClaim;
        return ui;
    }
}
