/*
 * Builds one popup that serves two modes, a scrolling list of master levels and a fixed list of
 * lab stats. Both scroll views fill the same backing plate and are left active, so the popup picks
 * one through masterScroll or laboratoryScroll. The master rows are not made here: Build hands the
 * Row method to the scroll adapter, which calls it when it needs a row. The lab lines are few and
 * known, so they are created at once and stored in the popup. Everything above the list hangs from
 * the panel's top edge, which lets the panel change height without moving it.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the global upgrade popup: its icon, title and level, the master level tiers in a scroll list
/// (the player's tier lit) or the lab's stat totals. Main thread.</summary>
public static class UIPopup_GlobalUpgradeInfoPopup
{
    public static GlobalUpgradeInfoPopup Build()
    {
        // The frame gets an empty title and its label is kept, because the title depends on which
        // upgrade is shown and is written later through titleText.
        var (root, panel, title) = PopupFrame("GlobalUpgradeInfoPopup", new Vector2(900, 1300), string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<GlobalUpgradeInfoPopup>();
        popup.PopupType = UIPopupTypes.GlobalUpgradeInfoPopup;
        popup.titleText = title;
        CloseButton(panel, popup);
        var iconRt = UiFactory.Rect(p, "Icon", new Vector2(120, 120));
        FromTop(iconRt, 60, 150, 120, 120);
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        popup.icon = iconRt.GameObject.AddComponent<AddressableImage>();
        var level = UiFactory.Label(p, "Level", string.Empty, 48, Gold, TextAnchor.MiddleLeft, true);
        FromTop(level.RectTransform, 210, 170, 600, 80);
        popup.levelText = level;

        var back = Sliced(p, "ListBack", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.6f), 0.8f);
        FromTop(back.RectTransform, 40, 300, 820, 960);
        // Both rectangles are handed over because they have to change together when the height
        // does. As built, the list ends at 300 + 960 = 1260 in a panel of 1300, which leaves a
        // margin of 40.
        popup.panelRect = panel;
        popup.listBackRect = back.RectTransform;
        var scroll = UiFactory.ScrollView(back.GameObject, "MasterList", new Vector2(800, 940));
        scroll.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        var content = scroll.Content!;
        // The content starts with no height and is held by its top edge, so it grows downwards as
        // rows arrive and the first row stays at the top.
        content.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(800, 0), new Vector2(0.5f, 1));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        // The layout group only stacks the rows and leaves their size alone, so each keeps the 780
        // by 130 set in Row. The fitter then takes the height from them: three rows give 10 + 3 *
        // 130 + 2 * 12 + 10 = 434.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.Padding = new RectOffset(0, 0, 10, 10);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var adapter = scroll.GameObject.AddComponent<MasterLevelScrollAdapter>();
        adapter.scrollRect = scroll;
        adapter.RowFactory = Row;
        popup.masterScroll = adapter;

        var labScroll = UiFactory.ScrollView(back.GameObject, "LabList", new Vector2(800, 940));
        labScroll.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        var labContent = labScroll.Content!;
        // This content has a fixed height and no layout group. The three lines start at 30, 110
        // and 190 below the top and are 56 high, so the last ends at 246 of 300. A fifth line
        // would not fit without a taller content.
        labContent.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(800, 300), new Vector2(0.5f, 1));
        var stats = new[] { StatusItem.hpFactor, StatusItem.atkFactor, StatusItem.defFactor };
        for (var i = 0; i < stats.Length; i++)
        {
            var line = SharedWidgetLooks.StatLine(labContent.GameObject, 740);
            line.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -30 - (i * 80)), new Vector2(740, 56), new Vector2(0.5f, 1));
            line.targetStat = stats[i];
            line.statusType = StatusLabel.StatusType.Status;
            popup.laboratoryStatLabels.Add(line);
        }

        popup.laboratoryScroll = labScroll;
        root.SetActive(true);
        return popup;
    }

    /// <summary>Places <paramref name="rt"/> from the panel's top left corner, so that the panel's height can follow
    /// the mode (see <see cref="GlobalUpgradeInfoPopup.LaboratoryPanelHeight"/>).</summary>
    private static void FromTop(RectTransform rt, float x, float fromTop, float width, float height) =>
        rt.Place(new Vector2(0, 1), new Vector2(x, -fromTop), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>
    /// Builds one tier's row for the adapter. The dim and the lit plate both cover the whole row,
    /// and neither is hidden here, so the row's code chooses between dimRoot and onRoot. The gold
    /// rim is a child of the lit plate and comes and goes with it. The texts hang on the row
    /// itself, after the plates, so they serve both states.
    /// </summary>
    private static MasterLevelListElementUI Row(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "MasterLevelRow", new Vector2(780, 130));
        var row = rt.GameObject.AddComponent<MasterLevelListElementUI>();
        var dim = Sliced(rt.GameObject, "Dim", UiTheme.PanelSprite, UiTheme.Panel, 0.7f);
        dim.RectTransform.Stretch();
        var on = Sliced(rt.GameObject, "On", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.7f);
        on.RectTransform.Stretch();
        var rim = Sliced(on.GameObject, "Rim", "panel_outline", Gold, 0.7f);
        rim.RectTransform.Stretch(-3, -3, -3, -3);
        row.dimRoot = dim.GameObject;
        row.onRoot = on.GameObject;
        var caption = Text(rt.GameObject, "Caption", "MasterLevel_Short", 28, UiTheme.TextDim, TextAnchor.MiddleLeft, true);
        caption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(160, 40), new Vector2(0, 0.5f));
        var levels = UiFactory.Label(rt.GameObject, "Levels", string.Empty, 34, UiTheme.Text, TextAnchor.MiddleCenter, true);
        levels.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(200, 110), new Vector2(0, 0.5f));
        row.levelText = levels;
        var value = UiFactory.Label(rt.GameObject, "Value", string.Empty, 40, UiTheme.Success, TextAnchor.MiddleRight, true);
        value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(300, 60), new Vector2(1, 0.5f));
        row.valueText = value;
        return row;
    }
}
