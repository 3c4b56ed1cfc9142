/*
 * Builds the stage cheat's popup in the same frame size and grid as the reward cheat, but with its
 * own text cell. Build attaches the popup component and passes BuildCell to the shared grid as its
 * cell factory. In a finished cell, CheatStageHolderObj writes the stage number into the label and
 * passes a tap on to CheatStagePopup.MoveTo.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the stage cheat ("UIPopup_CheatStagePopup"): a grid of stage buttons, each showing the stage's
/// number. Registered with the developer switch only (<see cref="CheatPopupLook.RegisterAll"/>). Behaviour:
/// <see cref="CheatStagePopup"/>. Main thread.
/// </summary>
public static class CheatStagePopupLook
{
    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.CheatStagePopup), new Vector2(CheatPopupLook.Width, CheatPopupLook.Height), "Cheat_StageTitle");
        var popup = root.AddComponent<CheatStagePopup>();
        CloseButton(panel, popup);
        // Four cells of 200 with three gaps of 24 take 872 of the grid's 920 width, which leaves
        // exactly 24 on either side; a wider cell needs fewer per row.
        popup.itemGrid = CheatPopupLook.Grid(panel.GameObject, new Vector2(200, 120), 4, BuildCell);
        Finish(root, popup, UIPopupTypes.CheatStagePopup);
        return root;
    }

    private static GameObject BuildCell()
    {
        var go = new GameObject("StageCell");
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 120);
        var back = go.AddComponent<Image>();
        back.SetSprite(UiTheme.PanelSprite);
        back.Type = ImageType.Sliced;
        back.BorderScale = 0.6f;
        back.Color = UiTheme.PanelHigh;
        var holder = go.AddComponent<CheatStageHolderObj>();
        // The label starts empty because the holder's Refresh supplies the text.
        var label = UiFactory.Label(go, "Stage", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, true);
        label.RectTransform.Stretch();
        holder.stageLabel = label;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;
        button.BaseColor = UiTheme.PanelHigh;
        button.Clicked += holder.OnClick;
        go.SetActive(true);
        return go;
    }
}
