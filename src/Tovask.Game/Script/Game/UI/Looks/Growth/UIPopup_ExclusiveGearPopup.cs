using System.Numerics;
using tovask.Engine;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the exclusive gear popup: the battle's detailed item view of the gear and an OK button.
/// Main thread.</summary>
public static class UIPopup_ExclusiveGearPopup
{
    public static ExclusiveGearPopup Build()
    {
        var (root, panel, _) = PopupFrame("ExclusiveGearPopup", new Vector2(1040, 620), "ExclusiveGear_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<ExclusiveGearPopup>();
        popup.PopupType = UIPopupTypes.ExclusiveGearPopup;
        CloseButton(panel, popup);
        var info = StageShopLooks.InfoPanel(p);
        info.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(984, 280), new Vector2(0.5f, 1));
        popup.gearInfoUI = info;
        OkButton(panel, popup);
        root.SetActive(true);
        return popup;
    }
}
