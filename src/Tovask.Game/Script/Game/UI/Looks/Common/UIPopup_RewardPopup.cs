/*
 * Builds the reward popup and keeps its panel fitted to the number of rewards shown. Build makes
 * the root itself rather than using the shared frame, then gives the popup a grid as the parent
 * for slots and a method that makes them. RewardPanelFit sits on the panel and on each update
 * resizes grid and panel from the active slots, so the heights given in Build are only starting
 * values. Title and grid hang from the panel's top and the button from its bottom, so they keep
 * their places as the height changes.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.SharedWidgetLooks;

namespace tovask;

/// <summary>The look of the reward popup. Main thread.</summary>
public static class UIPopup_RewardPopup
{
    /// <summary>The reward popup (dimmed behind by the popup layer's backboard): a panel with the title, a grid of slots made as needed and the
    /// confirm button (which asks the popup whether it may close).</summary>
    public static RewardPopup Build()
    {
        var root = new GameObject("RewardPopup");
        var rootRt = root.AddComponent<RectTransform>();
        rootRt.Stretch();
        root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", new Vector2(900, 760));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 760));
        var burst = UiFactory.Icon(panel.GameObject, "Burst", "spark", 72);
        burst.Color = UiTheme.Accent;
        burst.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-200, -92), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        var burst2 = UiFactory.Icon(panel.GameObject, "Burst2", "spark", 72);
        burst2.Color = UiTheme.Accent;
        burst2.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(200, -92), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        var title = UiFactory.Label(panel.GameObject, "Title", "Rewards", UiTheme.TitleSize, UiTheme.Accent, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(800, 90), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        title.GameObject.AddComponent<LookupText>().Set("ui", "RewardPopup_Title", "Rewards");
        var grid = UiFactory.Rect(panel.GameObject, "Rewards", new Vector2(804, 500));
        grid.Place(new Vector2(0.5f, 1), new Vector2(0, -164), new Vector2(804, 500), new Vector2(0.5f, 1));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(SlotWidth, SlotHeight);
        // The row gap of 24 and the four columns below are repeated as plain numbers in
        // RewardPanelFit.Update, so change them together. Four slots and three gaps fit the grid's
        // 804 only while SlotWidth is at most 183.
        layout.Spacing = new Vector2(24, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var confirm = UiFactory.Button(panel.GameObject, "Confirm", "OK", ButtonStyle.Primary, new Vector2(360, 120));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
        confirm.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "RewardPopup_Confirm", "OK");
        var transition = root.AddComponent<UITransition>();
        transition.fadeDuration = 0.2f;
        transition.contentTransform = panel;
        var fit = panel.GameObject.AddComponent<RewardPanelFit>();
        fit.Grid = grid;
        var popup = root.AddComponent<RewardPopup>();
        popup.PopupType = UIPopupTypes.RewardPopup;
        popup.rewardRoot = grid.GameObject;
        // The method itself is handed over, not a built slot, so the popup can call it whenever it
        // needs another one.
        popup.rewardSlotTemplate = RewardSlot;
        confirm.Clicked += popup.OnClickCloseBtn;
        return popup;
    }

    /// <summary>Keeps the reward panel as tall as its rows of slots (one to four rows).</summary>
    private sealed class RewardPanelFit : Behaviour
    {
        /// <summary>
        /// Must be set before the fitting does anything; while it is null, Update leaves the sizes
        /// alone.
        /// </summary>
        public RectTransform? Grid { get; set; }

        protected override void Update()
        {
            if (Grid == null || GetComponent<RectTransform>() is not { } panel)
            {
                return;
            }

            // Only active children count, so slots that are kept but hidden take up no height.
            var shown = Grid.GameObject.Children.Count(c => c.ActiveSelf);
            // Adding 3 before the whole-number division rounds up: 4 slots give 7 / 4 = 1 row and
            // 5 give 8 / 4 = 2. The clamp keeps one row's height for an empty grid and stops the
            // growth at four rows, reached with 13 slots.
            var rows = Math.Clamp((shown + 3) / 4, 1, 4);
            var gridHeight = (rows * SlotHeight) + ((rows - 1) * 24);
            Grid.SizeDelta = new Vector2(Grid.SizeDelta.X, gridHeight);
            // 164 is the grid's offset from the panel's top; the other 232 holds the button, which
            // covers 48 to 168 from the bottom and so stays 64 below the grid.
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, 164 + gridHeight + 56 + 120 + 56);
        }
    }
}
