/*
 * Assembles the character change popup and the cells of its roster. Build lays out the frame, a
 * scrolling grid and the equip button, and hands BuildCell to the grid as its cell factory instead
 * of making cells itself. A tap on a cell goes to that cell's ChangeCharacterSlotObj, while the
 * equip button reports to the popup.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the character change popup: the roster grid and the button that takes the selected character
/// into battle. Main thread.</summary>
public static class UIPopup_ChangeCharacterPopup
{
    public static ChangeCharacterPopup Build()
    {
        var (root, panel, _) = PopupFrame("ChangeCharacterPopup", new Vector2(1000, 1400), "ChangeCharacter_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<ChangeCharacterPopup>();
        popup.PopupType = UIPopupTypes.ChangeCharacterPopup;
        CloseButton(panel, popup);
        var back = Sliced(p, "GridBack", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.6f), 0.8f);
        Top(back.RectTransform, 30, 1260, 940, 1020);
        // Four cells just fit: 920 less two insets of 8, four cells of 212 and three gaps of 16
        // leaves 8, so Grid pads each side by 4. Cells wider than 214 would overflow the row.
        var grid = Grid(back.GameObject, "CharacterGrid", new Vector2(920, 1000), 4, new Vector2(212, 300), "ChangeCell_", BuildCell);
        grid.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        popup.characterGrid = grid;
        var equip = CommonButton(p, "EquipCharacterButton", "ChangeCharacter_Equip", ButtonStyle.Accent, new Vector2(520, 130), popup.OnClickEquip, "menu_battle");
        equip.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(520, 130), new Vector2(0.5f, 0));
        popup.equipBtn = equip;
        root.SetActive(true);
        return popup;
    }

    private static GameObject BuildCell()
    {
        var root = new GameObject("ChangeCell");
        // Must match the cell size Build passes to the grid.
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(212, 300);
        var cell = CharacterCell(root, 212, 300);
        cell.rectTransform!.Stretch();
        var slot = root.AddComponent<ChangeCharacterSlotObj>();
        slot.itemUI = cell;
        var button = root.AddComponent<Button>();
        // The root has no graphic of its own, so the cell's back plate takes the taps; if it is
        // not found, the cell is still built, without a target graphic.
        if (cell.GameObject.FindChild("Back")?.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = true;
            button.TargetGraphic = image;
        }

        button.BaseColor = UiTheme.Panel;
        button.Clicked += slot.OnClickSlot;
        return root;
    }
}
