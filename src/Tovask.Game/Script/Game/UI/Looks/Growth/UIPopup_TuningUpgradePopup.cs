/*
 * Builds a small announcement with a picture on a glow, a line of text and an OK button. The
 * picture and the text start empty and are set through statIcon and upgradeDesc. The upper pieces
 * hang from the panel's top and the text from its bottom, so a change of the panel's height alters
 * the gap between them.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the lab milestone popup: the stat's picture and what the milestone gives. Main thread.</summary>
public static class UIPopup_TuningUpgradePopup
{
    public static TuningUpgradePopup Build()
    {
        var (root, panel, _) = PopupFrame("TuningUpgradePopup", new Vector2(800, 700), "Lab_MilestoneTitle");
        var p = panel.GameObject;
        var popup = root.AddComponent<TuningUpgradePopup>();
        popup.PopupType = UIPopupTypes.TuningUpgradePopup;
        CloseButton(panel, popup);
        var glow = Sprite(p, "Glow", "lobby_glow");
        // Glow and icon share one centre, 280 below the top: 130 + 150 for the glow and 190 + 90
        // for the icon. If either changes in size, its offset has to change by half as much to
        // keep them concentric.
        glow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(300, 300), new Vector2(0.5f, 1));
        var iconRt = UiFactory.Rect(p, "StatIcon", new Vector2(180, 180));
        iconRt.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(180, 180), new Vector2(0.5f, 1));
        var image = iconRt.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        popup.statIcon = iconRt.GameObject.AddComponent<AddressableImage>();
        var desc = UiFactory.Label(p, "Description", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleCenter, true);
        desc.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(700, 90), new Vector2(0.5f, 0));
        popup.upgradeDesc = desc;
        OkButton(panel, popup);
        root.SetActive(true);
        return popup;
    }
}
