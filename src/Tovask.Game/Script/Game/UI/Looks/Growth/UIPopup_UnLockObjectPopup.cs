/*
 * Builds one announcement for two kinds of unlock, a character or a gear. Both displays are
 * created over the same middle of the panel and left active, so the popup has to show the fitting
 * one through characterInfoUI or gearItemUI. The title is empty for the same reason, as its text
 * depends on the case. Unlike the neighbouring popups, this one gets no close button from Build,
 * only the OK button.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the unlock announcement: its title and the character's figure or the gear's card. Main thread.</summary>
public static class UIPopup_UnLockObjectPopup
{
    public static UnLockObjectPopup Build()
    {
        var (root, panel, title) = PopupFrame("UnLockObjectPopup", new Vector2(820, 900), string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<UnLockObjectPopup>();
        popup.PopupType = UIPopupTypes.UnLockObjectPopup;
        popup.titleText = title;
        var rays = Sprite(p, "Rays", "lobby_glow");
        // The glow, the figure's area and the gear card all centre on 410, half the panel's width:
        // 110 + 300, 60 + 350 and 260 + 150.
        Top(rays.RectTransform, 110, 760, 600, 600);
        // The pulse runs between 0.9 and 1.08 of the glow's 600, so it spans 540 to 648 and stays
        // within the 820 wide panel.
        Loop(rays.GameObject, TweenAnimationKind.Scale, new Vector4(0.9f, 0.9f, 0, 0), new Vector4(1.08f, 1.08f, 0, 0), 1.4f);
        var figureRoot = UiFactory.Rect(p, "Character", new Vector2(700, 520));
        Top(figureRoot, 60, 760, 700, 520);
        var info = figureRoot.GameObject.AddComponent<CharacterInfoUI>();
        var model = FigureStage(figureRoot.GameObject, "Figure", 320, 400, 1.9f, glow: true);
        // The stage stands 80 above the area's bottom to leave room for the name, which takes 10
        // to 70 below it.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(320, 400), new Vector2(0.5f, 0));
        info.modelUI = model;
        var name = UiFactory.Label(figureRoot.GameObject, "Name", string.Empty, 44, UiTheme.Text, bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(600, 60), new Vector2(0.5f, 0));
        info.nameLabel = name;
        popup.characterInfoUI = info;
        var gear = GearCard(p, "Gear", 300, false);
        Top(gear.rectTransform!, 260, 700, 300, 272);
        popup.gearItemUI = gear;
        OkButton(panel, popup);
        root.SetActive(true);
        return popup;
    }
}
