/*
 * Builds the info popup in code and returns it with its fields wired. Build lays out the caption,
 * the scrolling grid and the empty line on the framed panel, then gives the popup the adapter, the
 * scroll root and the empty line's object. The adapter receives Cell as its template, so reward
 * cells are made by calling that method and not by Build itself.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>The look of the auto reward info popup ("UIPopup_AutoRewardInfoPopup"): the title, a line on what it
/// lists, the centred grid of possible rewards with their amount ranges (or a line saying there are none), the close
/// button. Main thread.</summary>
public static class UIPopup_AutoRewardInfoPopup
{
    private static readonly Vector2 Size = new(PopupWidth, 1100);

    public static AutoRewardInfoPopup Build()
    {
        var (root, panel) = Frame<AutoRewardInfoPopup>("AutoRewardInfoPopup", "AutoRewardInfo_Title", Size, out var popup);
        popup.PopupType = UIPopupTypes.AutoRewardInfoPopup;
        var p = panel.GameObject;
        var caption = Text(p, "Caption", "AutoRewardInfo_Caption", UiTheme.CaptionSize, UiTheme.TextDim);
        Top(caption.RectTransform, 60, 960, 880, 60);
        caption.AutoSize = true;
        caption.MinFontSize = QuestWidgetLooks.MinTextSize;
        caption.MaxFontSize = UiTheme.CaptionSize;
        var scroll = UiFactory.ScrollView(p, "RewardGrid", new Vector2(900, 820));
        Top(scroll.GetComponent<RectTransform>()!, 50, 880, 900, 820);
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        // Five cells of 160 with four gaps of 16 take 864, which fits the 900 wide scroll view; a
        // change to the cell width, the gap or maxCellsPerRow must keep that sum within it.
        grid.CellSize = new Vector2(160, 220);
        grid.SpacingInGroup = 16;
        grid.GroupSpacing = 16;
        grid.PaddingStart = 16;
        var adapter = scroll.GameObject.AddComponent<AutoRewardInfoScrollAdapter>();
        adapter.grid = grid;
        adapter.maxCellsPerRow = 5;
        // The method itself is passed, not a finished cell, so each call yields a separate object.
        adapter.cellTemplate = Cell;
        popup.scrollAdapter = adapter;
        popup.scrollViewRoot = scroll.GameObject;
        var empty = Text(p, "Empty", "AutoRewardInfo_Empty", UiTheme.BodySize, UiTheme.TextDim);
        Top(empty.RectTransform, 50, 520, 900, 60);
        empty.GameObject.SetActive(false);
        popup.nullRoot = empty.GameObject;
        root.SetActive(true);
        return popup;
    }

    private static AutoRewardInfoCellUI Cell()
    {
        var cell = new GameObject("RewardCell");
        // The cell stays inactive while its parts are added, so the view is enabled only once
        // views and rewardUI are set.
        cell.SetActive(false);
        var rt = cell.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(160, 220);
        var views = UiFactory.Rect(cell, "Views", Vector2.Zero).Stretch();
        var slot = SharedWidgetLooks.RewardSlot(views.GameObject);
        slot.rectTransform!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight), new Vector2(0.5f, 1));
        // Both axes use the ratio taken from the width, so the slot keeps its proportions when
        // fitted to the 160 wide cell; KeepReadable gets the same factor.
        slot.rectTransform.LocalScale = new Vector2(160 / SharedWidgetLooks.SlotWidth, 160 / SharedWidgetLooks.SlotWidth);
        KeepReadable(slot, 160 / SharedWidgetLooks.SlotWidth);
        var view = cell.AddComponent<AutoRewardInfoCellUI>();
        view.views = views;
        view.rewardUI = slot;
        cell.SetActive(true);
        return view;
    }
}
