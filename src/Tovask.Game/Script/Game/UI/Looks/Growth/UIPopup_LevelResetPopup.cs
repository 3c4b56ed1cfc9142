/*
 * Builds the confirmation for a level reset, laid out from top to bottom as a comparison, a refund
 * and a fee with its button. One loop makes both sides of the comparison, so they stay alike
 * except for position, colour and the popup fields they go to. Figures, levels, amounts and fee
 * are all empty here and are filled through those fields.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the level reset popup: the character before and after, the refund, the fee and the button.
/// Main thread.</summary>
public static class UIPopup_LevelResetPopup
{
    public static LevelResetPopup Build()
    {
        var (root, panel, _) = PopupFrame("LevelResetPopup", new Vector2(900, 1180), "Reset_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<LevelResetPopup>();
        popup.PopupType = UIPopupTypes.LevelResetPopup;
        CloseButton(panel, popup);
        // Index 0 is the character before the reset and 1 the one after. The figures are placed by
        // their centre, at 230 and 670, which lie evenly around 450, the middle of the 900 wide
        // panel. The labels are placed by their left edge, so 110 and 550 with a width of 240 give
        // the same centres.
        for (var i = 0; i < 2; i++)
        {
            var model = FigureStage(p, i == 0 ? "Before" : "After", 260, 300, 1.3f, glow: true);
            model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(i == 0 ? 230 : 670, 690), new Vector2(260, 300), new Vector2(0.5f, 0));
            var level = UiFactory.Label(p, i == 0 ? "BeforeLevel" : "AfterLevel", string.Empty, 42, i == 0 ? Gold : UiTheme.Success, bold: true);
            Top(level.RectTransform, i == 0 ? 110 : 550, 680, 240, 60);
            if (i == 0)
            {
                popup.beforeModel = model;
                popup.beforeLevelLabel = level;
            }
            else
            {
                popup.afterModel = model;
                popup.afterLevelLabel = level;
            }
        }

        var arrow = UiFactory.Icon(p, "Arrow", "arrow_right", 72);
        // At 414 and 72 wide, the arrow's centre is at 450, halfway between the two figures.
        Top(arrow.RectTransform, 414, 880, 72, 72);
        var refundHeading = Text(p, "RefundHeading", "Reset_Refund", 32, UiTheme.TextDim, bold: true);
        Top(refundHeading.RectTransform, 50, 600, 800, 48);
        var gold = SharedWidgetLooks.RewardSlot(p);
        Top(gold.rectTransform!, 240, 540, SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight);
        popup.goldRefundUI = gold;
        var exp = SharedWidgetLooks.RewardSlot(p);
        // The slot's size comes from the shared widget, but the step of 236 between the two slots
        // is fixed here, so a change of SlotWidth calls for new positions.
        Top(exp.rectTransform!, 476, 540, SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight);
        popup.experienceRefundUI = exp;
        var feeCaption = Text(p, "FeeCaption", "Reset_Fee", 32, UiTheme.TextDim, TextAnchor.MiddleRight, true);
        // The caption is right-aligned and ends at 440, so it stays 20 from the fee at 460
        // whatever its length in a given language.
        Top(feeCaption.RectTransform, 60, 270, 380, 56);
        var fee = Price(p, "Fee", 300, 38);
        Top(fee.rectTransform!, 460, 268, 300, 56);
        popup.resetCostLabel = fee;
        var button = CommonButton(p, "ResetConfirmButton", "Reset_Confirm", ButtonStyle.Danger, new Vector2(460, 130), popup.OnClickResetLevelGrowth);
        button.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(460, 130), new Vector2(0.5f, 0));
        popup.resetButton = button;
        root.SetActive(true);
        return popup;
    }
}
