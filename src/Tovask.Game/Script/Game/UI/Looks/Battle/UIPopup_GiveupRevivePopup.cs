/*
 * Builds the revive offer popup in code and returns its component. Frame supplies a root and a
 * panel: the RevivePopup component goes on the root, the visible widgets on the panel. The labels
 * are handed to the popup's fields with no lookup key set here, and the two buttons call its
 * cancel and revive handlers. Finish runs last, once those fields and handlers are set.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.BattlePopupLooks;

namespace tovask;

/// <summary>The look of the revive offer popup. Main thread.</summary>
public static class UIPopup_GiveupRevivePopup
{
    /// <summary>The revive offer: a beating heart over a glow, the title and the question, give up and watch-ad buttons.</summary>
    public static RevivePopup Build()
    {
        var (root, panel) = Frame("RevivePopup", new Vector2(880, 760));
        var p = panel.GameObject;
        Glow(p, "Glow", UiTheme.Danger with { A = 0.45f }, 300, new Vector2(0, -40));
        var heart = UiFactory.Icon(p, "Heart", "heart", 150);
        heart.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -115), new Vector2(150, 150));
        heart.Color = UiTheme.Danger;
        Pulse(heart.RectTransform, 0.08f, 0.9f);

        var popup = root.AddComponent<RevivePopup>();
        popup.PopupType = UIPopupTypes.GiveupRevivePopup;
        popup.title = Heading(p, "Title", 270, 784);
        popup.description = Body(p, "Description", 360, 760, 150);

        // The buttons mirror each other at -196 and 196; at 360 wide they leave a gap of 32
        // between them.
        var giveUp = BottomButton(p, GiveUpButtonName, ButtonStyle.Secondary, -196, 360);
        popup.noText = CaptionOf(giveUp);
        giveUp.Clicked += popup.OnClickReviveCancel;
        var revive = BottomButton(p, ReviveButtonName, ButtonStyle.Accent, 196, 360, "heart");
        popup.yesText = CaptionOf(revive);
        revive.Clicked += popup.OnClickRevive;
        Finish(popup);
        return popup;
    }
}
