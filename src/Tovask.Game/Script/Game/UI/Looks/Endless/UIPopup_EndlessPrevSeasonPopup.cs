/*
 * Assembles the popup for last season as scene objects and returns its component, with the
 * leaderboard above and the claim line and receive button below. The leaderboard comes from the
 * shared EndlessRankSectionLook and takes the height that the parts at the foot leave over. The
 * receive button carries a UICommonBtn with colours for three states, and Build only describes
 * those states; choosing one is left to the component. A successful click is passed on to the
 * popup.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The look of "UIPopup_EndlessPrevSeasonPopup": last season's leaderboard, a line that says where the player
/// stands with its reward, and the receive button (gold while the reward can be claimed, dimmed otherwise). Main
/// thread.</summary>
public static class UIPopup_EndlessPrevSeasonPopup
{
    private const float Width = 980;
    private const float Height = 1680;
    private const float Inner = 900;

    public static EndlessPrevSeasonPopupUI Build()
    {
        var (root, panel, title) = SharedWidgetLooks.PopupFrame("EndlessPrevSeasonPopup", new Vector2(Width, Height));
        title.GameObject.AddComponent<LookupText>().Set("ui", "EndlessPrevSeason_Title", string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<EndlessPrevSeasonPopupUI>();
        popup.PopupType = UIPopupTypes.EndlessPrevSeasonPopup;
        SharedWidgetLooks.CloseButton(panel, popup);

        const float bottom = 40 + 130 + 16 + 56 + 16;
        var areaHeight = Height - 152 - bottom;
        var section = EndlessRankSectionLook.Build(p, "Ranking", new Vector2(Inner, areaHeight));
        section.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(Inner, areaHeight), new Vector2(0.5f, 1));
        popup.rankingSection = section;

        var state = UiFactory.Label(p, "ClaimState", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        state.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40 + 130 + 16), new Vector2(Inner, 56), new Vector2(0.5f, 0));
        popup.claimStateText = state;

        var button = UiFactory.Button(p, "ReceiveButton", string.Empty, ButtonStyle.Accent, new Vector2(600, 130));
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 130), new Vector2(0.5f, 0));
        var caption = button.GameObject.FindChild("Label")!;
        caption.AddComponent<LookupText>().Set("ui", "EndlessPrevSeason_Receive", string.Empty);
        var captionLabel = caption.GetComponent<Label>();
        var receive = button.GameObject.AddComponent<UICommonBtn>();
        // The normal caption colour is read from the label as the button style made it, so
        // returning from a lock restores that colour. Background only stands in if the child has
        // no Label.
        receive.normalVisual.graphicColors = new List<BtnGraphicColorSettings> { new() { target = captionLabel, color = captionLabel?.Color ?? UiTheme.Background } };
        receive.softLockVisual.graphicColors = new List<BtnGraphicColorSettings> { new() { target = captionLabel, color = UiTheme.TextDim } };
        receive.hardLockVisual.graphicColors = new List<BtnGraphicColorSettings> { new() { target = captionLabel, color = UiTheme.TextDim } };
        // The three states recolour the same graphic, so each needs its own target colour; a state
        // without one would not set the background apart from the others.
        receive.normalVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        receive.normalVisual.targetColor = UiTheme.Accent;
        receive.softLockVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        receive.softLockVisual.targetColor = UiTheme.Night;
        receive.hardLockVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        receive.hardLockVisual.targetColor = UiTheme.PanelHigh;
        // The handler is told whether the click succeeded, and only a success reaches the popup.
        // Binding to the button's own Clicked instead would skip this test.
        receive.onClick += success =>
        {
            if (success)
            {
                popup.OnClickReceive();
            }
        };
        popup.receiveButton = receive;

        root.SetActive(true);
        return popup;
    }
}
