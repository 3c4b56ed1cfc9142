/*
 * Assembles the popup shown for a claimed season and returns its component. Build restyles the
 * shared frame's title, then stacks a standing panel, a reward grid and a confirm button. The
 * badge and the progress come from EndlessRankSectionLook, while the grid starts empty and the
 * popup gets a slot template to fill it with. Activation comes last, after the fields and the
 * click handler are set.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The look of "UIPopup_EndlessSeasonResultPopup": the reward popup of a claimed season, headed by the season
/// title, the player's final rank badge and floor, then the reward slots popping in and the confirm button. Main
/// thread.</summary>
public static class UIPopup_EndlessSeasonResultPopup
{
    private const float Width = 920;
    private const float Height = 1080;

    public static EndlessSeasonResultPopup Build()
    {
        var (root, panel, title) = SharedWidgetLooks.PopupFrame("EndlessSeasonResultPopup", new Vector2(Width, Height));
        title.Color = UiTheme.Accent;
        title.FontSize = UiTheme.TitleSize;
        // 920 - 96 = 824, the same width as the standing panel below.
        title.RectTransform.SizeDelta = new Vector2(Width - 96, 90);
        title.Shadow = UiTheme.TextShadow;
        var p = panel.GameObject;
        var popup = root.AddComponent<EndlessSeasonResultPopup>();
        popup.PopupType = UIPopupTypes.EndlessSeasonResultPopup;
        // The title gets no LookupText here, unlike the caption and the confirm button: its text
        // is left to the popup component.
        popup.titleText = title;

        var standing = UiFactory.Panel(p, "Standing", new Vector2(824, 260), UiTheme.Night, shadow: false);
        standing.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(824, 260), new Vector2(0.5f, 1));
        var badge = EndlessRankSectionLook.RankBadge(standing.GameObject, "RankBadge", 200, 44);
        badge.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(200, 200), new Vector2(0, 0.5f));
        popup.rankBadge = badge;
        var caption = UiFactory.Label(standing.GameObject, "Caption", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        // The badge covers 32 to 232, so the text column at 272 keeps 40 from it and ends at 792,
        // 32 short of the panel's edge.
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(272, -28), new Vector2(520, 48), new Vector2(0, 1));
        caption.GameObject.AddComponent<LookupText>().Set("ui", "EndlessSeasonResult_Caption", string.Empty);
        var progress = EndlessRankSectionLook.Progress(standing.GameObject, "Progress", 500, UiTheme.HeadingSize);
        progress.rectTransform!.Place(new Vector2(0, 0), new Vector2(272, 40), new Vector2(500, 96), Vector2.Zero);
        popup.progressUI = progress;

        // Tall enough for two rows of slots and the gap of 24 between them. The panel above ends
        // at 150 + 260 = 410, so the grid at 444 starts 34 below it.
        var grid = UiFactory.Rect(p, "Rewards", new Vector2(804, SharedWidgetLooks.SlotHeight * 2 + 24));
        grid.Place(new Vector2(0.5f, 1), new Vector2(0, -444), new Vector2(804, SharedWidgetLooks.SlotHeight * 2 + 24), new Vector2(0.5f, 1));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight);
        layout.Spacing = new Vector2(24, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Four columns with three gaps of 24 leave 804 - 72 = 732, or 183 a slot. Two rows hold
        // eight rewards; the grid has no size fitter, so a ninth would start a row below its
        // rectangle.
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        popup.rewardRoot = grid.GameObject;
        popup.rewardSlotTemplate = SharedWidgetLooks.RewardSlot;

        var confirm = UiFactory.Button(p, "Confirm", string.Empty, ButtonStyle.Primary, new Vector2(360, 120));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
        confirm.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "RewardPopup_Confirm", "OK");
        // Build adds no separate close button, so confirming is wired straight to the popup's
        // close handler.
        confirm.Clicked += popup.OnClickCloseBtn;

        root.SetActive(true);
        return popup;
    }
}
