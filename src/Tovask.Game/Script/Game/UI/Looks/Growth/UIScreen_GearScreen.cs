/*
 * Builds the screen with its two tabs and one card grid for each of them. GridRoot makes both
 * grids in the same place, and each grid gets BuildCell as the method that makes its cells, so no
 * card exists until the grid asks for one. The screen receives the tabs, the plates and the grids
 * separately: it can switch a whole side through its plate and fill it through its grid. No click
 * handlers are attached to the tabs here, so that is left to the screen.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Engine.UI.Text;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the gear screen: the action and support tabs over a grid of gear cards each. Main thread.</summary>
public static class UIScreen_GearScreen
{
    public static GearScreen Build()
    {
        var (root, screen) = ScreenRoot<GearScreen>("GearScreen", "Gear_Title");
        var slot = UIScreen_QuentersScreen.GlobalSlot(root, GlobalUpgradeMode.Master);
        Top(slot.rectTransform!, 800, 1668, 240, 84);
        screen.globalUpgradeSlot = slot;
        screen.pieceTotal = PieceTotal(root);
        var action = SharedWidgetLooks.AnimatedToggle(root, "ActionTab", "Gear_TabAction", string.Empty);
        Top(action.GameObject.GetComponent<RectTransform>()!, 40, 1560, 480, 120);
        var support = SharedWidgetLooks.AnimatedToggle(root, "SupportTab", "Gear_TabSupport", string.Empty);
        Top(support.GameObject.GetComponent<RectTransform>()!, 560, 1560, 480, 120);
        // Both tabs get the same label box. The child is found by its name, so a shared toggle
        // without a "Label" would fail here with a null reference.
        foreach (var toggle in new[] { action, support })
        {
            var label = toggle.GameObject.FindChild("Label")!.GetComponent<RectTransform>()!;
            label.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(300, 64), new Vector2(0, 0.5f));
        }

        screen.actionToggleButton = action;
        screen.supportToggleButton = support;
        // Both plates cover the same area and are both active after Build, so the screen must hide
        // one of them.
        screen.actionGearRoot = GridRoot(root, "ActionGears", out var actionGrid);
        screen.supportGearRoot = GridRoot(root, "SupportGears", out var supportGrid);
        screen.actionGearGrid = actionGrid;
        screen.supportGearGrid = supportGrid;
        root.SetActive(true);
        return screen;
    }

    // The one total of the parts the gears level with, its icon and name, on the title plate's right.
    private static PieceTotalUI PieceTotal(GameObject root)
    {
        var rt = UiFactory.Rect(root, "PieceTotal", new Vector2(300, 84));
        Top(rt, 292, 1668, 300, 84);
        var total = rt.GameObject.AddComponent<PieceTotalUI>();
        var iconRt = UiFactory.Rect(rt.GameObject, "Icon", new Vector2(56, 56));
        iconRt.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56), new Vector2(0, 0.5f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        total.pieceIcon = iconRt.GameObject.AddComponent<AddressableImage>();
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        // The name fills what the others leave: 64 on the left for the 56 wide icon and a gap of
        // 8, and 96 on the right for the count. That makes 140 of the 300, and a wider count needs
        // a larger right inset.
        name.RectTransform.Stretch(64, 96, 0, 0);
        name.AutoSize = true;
        name.MinFontSize = UiTheme.CaptionSize;
        name.MaxFontSize = UiTheme.CaptionSize;
        total.nameText = name;
        var count = UiFactory.Label(rt.GameObject, "Count", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, true);
        count.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(96, 56), new Vector2(1, 0.5f));
        total.countText = count;
        // The total starts hidden, with no icon, name or count yet, and has to be switched on once
        // it has something to show.
        rt.GameObject.SetActive(false);
        return total;
    }

    /// <summary>
    /// Makes one tab's side: returns the backing plate, which hides everything in it when switched
    /// off, and gives the grid on it through the out parameter. Four cells of 228 take 912 of the
    /// grid's 980, which leaves 68 for spacing.
    /// </summary>
    private static GameObject GridRoot(GameObject root, string name, out ZMGridAdapter grid)
    {
        var back = Sliced(root, name, UiTheme.PanelSprite, UiTheme.Night.WithAlpha(0.88f), 0.8f);
        Top(back.RectTransform, 40, 1420, 1000, 1180);
        grid = Grid(back.GameObject, "Grid", new Vector2(980, 1160), 4, new Vector2(228, 372), "GearCard_", BuildCell);
        grid.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        return back.GameObject;
    }

    /// <summary>
    /// Makes one empty cell for a grid. The root's size has to match the cell size given in
    /// GridRoot, 228 by 372, and the card is stretched to follow the root. The holder sits on the
    /// root and points to the card, so code that gets the cell object can reach the card without a
    /// search.
    /// </summary>
    private static GameObject BuildCell()
    {
        var root = new GameObject("GearCard");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(228, 372);
        var card = GearCard(root, "Card", 228, true);
        card.rectTransform!.Stretch();
        root.AddComponent<GearHolderObj>().itemUI = card;
        return root;
    }
}
