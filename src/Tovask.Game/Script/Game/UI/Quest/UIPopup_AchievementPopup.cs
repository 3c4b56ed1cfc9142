/*
 * Assembles the achievement popup once, as an inactive tree from the shared frame, and returns its
 * behaviour component already wired. The scroll view, its virtualized list and the adapter share
 * one object; the adapter makes rows through the factory it is given, and the popup reaches the
 * list through that adapter. No state is kept here.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>The look of the achievement popup ("UIPopup_AchievementPopup"): the title and close button and the
/// scrolled achievement rows ("AchievementItem_0", ... with their "ClaimButton"), which say when there are none.
/// Main thread.</summary>
public static class UIPopup_AchievementPopup
{
    private static readonly Vector2 Size = new(PopupWidth, 1480);

    public static AchievementPopup Build()
    {
        var (root, panel) = Frame<AchievementPopup>("AchievementPopup", "Achievement_Title", Size, out var popup);
        popup.PopupType = UIPopupTypes.AchievementPopup;
        var p = panel.GameObject;
        var caption = Text(p, "Caption", "Achievement_Caption", UiTheme.CaptionSize, UiTheme.TextDim);
        Top(caption.RectTransform, 60, 1340, 880, 52);
        var (scroll, list) = ScrollList(p, "AchievementList", new Vector2(940, 1240));
        // Spans 1276 down to 36, leaving 12 units under the caption, which ends at 1340 - 52 =
        // 1288.
        Top(scroll.GetComponent<RectTransform>()!, 30, 1276, 940, 1240);
        var adapter = scroll.GameObject.AddComponent<AchievementScrollAdapter>();
        adapter.list = list;
        // Passes the method itself, not a built row, so the adapter can create rows as needed.
        adapter.itemTemplate = AchievementRow;
        adapter.RowNamePrefix = "AchievementItem_";
        popup.scrollAdapter = adapter;
        var empty = EmptyState(scroll.GameObject, "Achievement_Empty", 940, 400);
        empty.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 400));
        popup.emptyRoot = empty;
        root.SetActive(true);
        return popup;
    }
}
