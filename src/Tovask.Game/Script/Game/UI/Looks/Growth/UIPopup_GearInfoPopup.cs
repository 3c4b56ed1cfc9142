using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the gear info popup: the gear card with its buttons, the effect now and at the next level.
/// Main thread.</summary>
public static class UIPopup_GearInfoPopup
{
    public static GearInfoPopup Build()
    {
        var (root, panel, _) = PopupFrame("GearInfoPopup", new Vector2(940, 1100), "GearInfo_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<GearInfoPopup>();
        popup.PopupType = UIPopupTypes.GearInfoPopup;
        CloseButton(panel, popup);
        var card = GearCard(p, "GearCard", 300, true);
        Top(card.rectTransform!, 320, 960, 300, 372);
        popup.topGearItemUI = card;
        popup.currentStatUI = Column(p, "Current", 50, 560);
        var next = Column(p, "Next", 490, 560);
        popup.nextStatUI = next;
        popup.nextStatRoot = next.GameObject;
        var arrow = UiFactory.Icon(p, "Arrow", "arrow_right", 48);
        Top(arrow.RectTransform, 446, 340, 48, 48);
        root.SetActive(true);
        return popup;
    }

    /// <summary>One level's column: the level, its effect text (room for the longest gear's five lines) and under it
    /// the burst text some gear has, one short line with room for a second.</summary>
    private static GearLevelStatUI Column(GameObject parent, string name, float x, float top)
    {
        var back = Sliced(parent, name, UiTheme.PanelSprite, UiTheme.PanelHigh, 0.7f);
        Top(back.RectTransform, x, top, 400, 480);
        var column = back.GameObject.AddComponent<GearLevelStatUI>();
        var title = UiFactory.Label(back.GameObject, "Level", string.Empty, 40, Gold, bold: true);
        Top(title.RectTransform, 20, 460, 360, 60);
        column.levelTitleText = title;
        var effect = UiFactory.Label(back.GameObject, "Effect", string.Empty, 30, UiTheme.Text, TextAnchor.UpperLeft);
        Top(effect.RectTransform, 24, 380, 352, 240);
        effect.WordWrap = true;
        column.effectLabel = effect;
        var burstBack = Sliced(back.GameObject, "Burst", UiTheme.PanelSprite, UiTheme.Night, 0.6f);
        Top(burstBack.RectTransform, 16, 124, 368, 104);
        var burst = UiFactory.Label(burstBack.GameObject, "Text", string.Empty, 28, UiTheme.Accent, TextAnchor.UpperLeft);
        burst.RectTransform.Stretch(16, 16, 12, 12);
        burst.WordWrap = true;
        column.burstLabel = burst;
        column.burstLabelObj = burstBack.GameObject;
        return column;
    }
}
