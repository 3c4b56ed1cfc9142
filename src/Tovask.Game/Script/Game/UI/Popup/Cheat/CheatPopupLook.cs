/*
 * Builds the reward cheat's popup and, where CheatAccess allows it, connects both cheats to the
 * battle screen. DeveloperButtons calls RegisterAll before it creates a button, so the templates
 * are known to AssetSystem by the time a click asks UIManager to spawn one. Build then assembles
 * frame, popup component, close button and grid, and hands BuildCell to the grid as its cell
 * factory. Grid and the two size constants are also used by CheatStagePopupLook, so a change to
 * them moves both popups.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the gear and card cheat ("UIPopup_CheatPopup"): a grid of reward slots, each a button; and, with the
/// developer switch only, the developer buttons of the battle screen that open the cheats and the registration of
/// both cheat looks. Behaviour: <see cref="CheatPopup"/>. Main thread.
/// </summary>
public static class CheatPopupLook
{
    public const float Width = 984;
    public const float Height = 1500;

    /// <summary>Registers both cheat looks, with the developer switch only.</summary>
    public static void RegisterAll()
    {
        if (!CheatAccess.IsAllowed)
        {
            return;
        }

        foreach (var (type, build) in new (UIPopupTypes, Func<GameObject>)[] { (UIPopupTypes.CheatPopup, Build), (UIPopupTypes.CheatStagePopup, CheatStagePopupLook.Build) })
        {
            // A key that is already registered is left alone, so this can run again whenever
            // DeveloperButtons builds its column.
            if (!AssetSystem.IsRegistered(UIAssetKeys.Popup(type)))
            {
                // Only the builder is handed over here; no popup objects are created by
                // registering.
                AssetSystem.RegisterTemplate(UIAssetKeys.Popup(type), build);
            }
        }
    }

    /// <summary>With the developer switch, three small buttons beside the spin button that open the gear, card and
    /// stage cheats; nothing otherwise.</summary>
    public static void DeveloperButtons(GameObject parent)
    {
        if (!CheatAccess.IsAllowed)
        {
            return;
        }

        RegisterAll();
        var column = UiFactory.Rect(parent, "DeveloperCheats", new Vector2(200, 312));
        column.Place(new Vector2(1, 0), new Vector2(-24, 40), new Vector2(200, 312), new Vector2(1, 0));
        var items = new (string Name, string Key, Action Open)[]
        {
            ("CheatGearButton", "Cheat_Gear", () => UIManager.Instance?.SpawnUIPopup(UIPopupTypes.CheatPopup, new CheatPopupData(CheatPopup.CheatType.Gear), true, true)),
            ("CheatCardButton", "Cheat_Card", () => UIManager.Instance?.SpawnUIPopup(UIPopupTypes.CheatPopup, new CheatPopupData(CheatPopup.CheatType.Card), true, true)),
            ("CheatStageButton", "Cheat_Stage", () => UIManager.Instance?.SpawnUIPopup(UIPopupTypes.CheatStagePopup, null, true, true)),
        };
        for (var i = 0; i < items.Length; i++)
        {
            // Declared inside the loop body, so the click handler below captures its own open
            // action rather than one shared by the three buttons.
            var (name, key, open) = items[i];
            var button = CaptionButton(column.GameObject, name, key, ButtonStyle.Danger, new Vector2(200, 96));
            // A step of 108 leaves a gap of 12 between buttons 96 high. The offsets are 0, -108
            // and -216, and 216 + 96 gives the column's height of 312; a fourth button would need
            // a taller column.
            button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -i * 108), new Vector2(200, 96), new Vector2(0.5f, 1));
            button.Clicked += () =>
            {
                LobbyFeedback.Click();
                open();
            };
        }
    }

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.CheatPopup), new Vector2(Width, Height), "Cheat_Title");
        var popup = root.AddComponent<CheatPopup>();
        CloseButton(panel, popup);
        // The cell size repeats the SizeDelta set in BuildCell; change the two together.
        popup.itemGrid = Grid(panel.GameObject, new Vector2(184, 232), 4, BuildCell);
        Finish(root, popup, UIPopupTypes.CheatPopup);
        return root;
    }

    /// <summary>A grid over the panel below its header.</summary>
    public static ZMGridAdapter Grid(GameObject panel, Vector2 cell, int perRow, Func<GameObject> buildCell)
    {
        // The view is 920 by 1300. Placed 160 below the panel's top to clear the header, it ends
        // 40 above the bottom of a 1500 high panel.
        var scroll = UiFactory.ScrollView(panel, "Grid", new Vector2(Width - 64, Height - 200));
        scroll.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(Width - 64, Height - 200), new Vector2(0.5f, 1));
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        grid.CellsPerGroup = perRow;
        grid.CellSize = cell;
        grid.SpacingInGroup = 24;
        grid.GroupSpacing = 24;
        grid.PaddingStart = 24;
        grid.CrossPadding = 24;
        grid.CreateCell = buildCell;
        // The adapter sits on the same object as the VirtualGrid configured above, and is what the
        // popups keep as itemGrid.
        return scroll.GameObject.AddComponent<ZMGridAdapter>();
    }

    private static GameObject BuildCell()
    {
        var go = new GameObject("CheatCell");
        // The cell stays inactive until the reward slot and the click handler are wired, so it
        // does not go live half built.
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(184, 232);
        var hit = go.AddComponent<Image>();
        // The image draws nothing over the reward slot; it is there to be the button's target
        // graphic, which is why the button's base colour is clear too.
        hit.Color = Color.Clear;
        var holder = go.AddComponent<CheatHolderObj>();
        holder.rewardUI = SharedWidgetLooks.RewardSlot(go);
        holder.rewardUI.rectTransform!.Stretch();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.BaseColor = Color.Clear;
        button.Clicked += holder.OnClick;
        go.SetActive(true);
        return go;
    }
}
