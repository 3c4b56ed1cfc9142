/*
 * Assembles the leaderboard popup with two sections that share one area, and returns its
 * component. Build makes the frame and tabs, then the ranking section through
 * EndlessRankSectionLook and the reward section through RewardSection. The tabs only call the
 * popup, which holds both section roots and can switch between them; the ranking is the one
 * showing at first. Reward cards are not made here: RewardSection hands over RewardItem as a
 * template, and each card in turn carries a template for its reward slots.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The look of "UIPopup_EndlessRankPopup": the leaderboard with two tabs under the title, this season's
/// ranking (podium, list and the player's row) and the season's rank rewards, one card per rank range with a medal or
/// the range and its reward slots. Main thread.</summary>
public static class UIPopup_EndlessRankPopup
{
    private const float Width = 980;
    private const float Height = 1680;
    private const float Inner = 900;

    public static EndlessRankPopupUI Build()
    {
        var (root, panel, title) = SharedWidgetLooks.PopupFrame("EndlessRankPopup", new Vector2(Width, Height));
        title.GameObject.AddComponent<LookupText>().Set("ui", "EndlessRank_Title", string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<EndlessRankPopupUI>();
        popup.PopupType = UIPopupTypes.EndlessRankPopup;
        SharedWidgetLooks.CloseButton(panel, popup);

        var rankingTab = QuestWidgetLooks.Tab(p, "RankingTab", "EndlessRank_TabRanking", new Vector2(430, 120));
        // Tabs of 430 centred at -222 and 222 cover -437 to -7 and 7 to 437, so 14 stays free
        // between them.
        rankingTab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(-222, -152), new Vector2(430, 120), new Vector2(0.5f, 1));
        // The event's argument is dropped: the popup has a handler for each tab, so which tab was
        // clicked is already known.
        rankingTab.onClick += _ => popup.OnClickRankingTab();
        var rewardTab = QuestWidgetLooks.Tab(p, "RewardTab", "EndlessRank_TabReward", new Vector2(430, 120));
        rewardTab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(222, -152), new Vector2(430, 120), new Vector2(0.5f, 1));
        rewardTab.onClick += _ => popup.OnClickRewardTab();
        popup.rankingTab = rankingTab;
        popup.rewardTab = rewardTab;

        // Taken off the height: 152 above the tabs, the tabs' 120, a gap of 24 and the margin of
        // 40 at the foot. That leaves 1344 for either section.
        var areaHeight = Height - 152 - 120 - 24 - 40;
        var rankingRoot = UiFactory.Rect(p, "RankingSection", new Vector2(Inner, areaHeight));
        rankingRoot.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(Inner, areaHeight), new Vector2(0.5f, 0));
        var section = EndlessRankSectionLook.Build(rankingRoot.GameObject, "Ranking", new Vector2(Inner, areaHeight));
        section.rectTransform!.Stretch();
        // The popup gets the root as well as the section, because the root is what is switched on
        // and off. In the reward section the caption lies outside the scroll view, so hiding the
        // section component's own object would leave it on screen.
        popup.rankingSectionRoot = rankingRoot.GameObject;
        popup.rankingSection = section;

        var rewardRoot = UiFactory.Rect(p, "RewardSection", new Vector2(Inner, areaHeight));
        rewardRoot.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(Inner, areaHeight), new Vector2(0.5f, 0));
        popup.rewardSectionRoot = rewardRoot.GameObject;
        popup.rewardSection = RewardSection(rewardRoot.GameObject, new Vector2(Inner, areaHeight));
        // Both sections cover the same rectangle, so one has to start hidden or they would be
        // drawn over each other. This matches the ranking tab as the first view.
        rewardRoot.GameObject.SetActive(false);

        // The tabs and both sections are kept in one copy over the panel's middle; the title, the close button and the
        // podium's moving figures are drawn over it.
        KeptPanel.Keep(panel, rankingTab.GameObject);
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Splits the area into a fixed caption and a scrolling list: 64 for the caption and a gap of
    /// 16 make the 80 taken off the list's height. The component goes on the scroll view and gets
    /// the list as the parent for its cards.
    /// </summary>
    private static EndlessRankRewardSectionUI RewardSection(GameObject parent, Vector2 size)
    {
        var caption = UiFactory.Label(parent, "Caption", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(8, 0), new Vector2(size.X - 16, 64), new Vector2(0, 1));
        caption.WordWrap = true;
        caption.GameObject.AddComponent<LookupText>().Set("ui", "EndlessRank_RewardCaption", string.Empty);
        var (scroll, list) = EndlessRankSectionLook.ScrollColumn(parent, "RewardList", new Vector2(size.X, size.Y - 80), 16);
        scroll.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size.X, size.Y - 80), new Vector2(0.5f, 0));
        var sectionUi = scroll.GameObject.AddComponent<EndlessRankRewardSectionUI>();
        sectionUi.contentRoot = list.GameObject;
        // A function, not a finished object: each call builds a new card under the parent it is
        // given. With a size of 900 the cards are 860 wide.
        sectionUi.itemTemplate = p => RewardItem(p, size.X - 40);
        return sectionUi;
    }

    /// <summary>A rank range card: the medal or the range on the left, its reward slots on the right.</summary>
    private static EndlessRankRewardItemUI RewardItem(GameObject parent, float width)
    {
        // The slots are centred in the card, so the extra 40 becomes 20 above and 20 below them.
        const float height = SharedWidgetLooks.SlotHeight + 40;
        var rt = UiFactory.Panel(parent, "RewardRow", new Vector2(width, height), UiTheme.Panel, shadow: false);
        var item = rt.GameObject.AddComponent<EndlessRankRewardItemUI>();

        var medalRt = UiFactory.Rect(rt.GameObject, "Medal", new Vector2(144, 144));
        // Same place and size as the ring below, since a card shows one or the other. Both are
        // centred at x 112, and so is the range label (16 to 208).
        medalRt.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(144, 144), new Vector2(0, 0.5f));
        var medalImage = medalRt.GameObject.AddComponent<Image>();
        medalImage.PreserveAspect = true;
        medalImage.RaycastTarget = false;
        var medal = medalRt.GameObject.AddComponent<AddressableImage>();
        item.topRankIcon = medal;

        var ring = UiFactory.Icon(rt.GameObject, "DefaultIcon", "circle", 144);
        ring.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(144, 144), new Vector2(0, 0.5f));
        ring.Color = UiTheme.PanelHigh;
        item.defaultRankIcon = ring.GameObject;
        // Made after the ring so that the text is drawn over it.
        var range = UiFactory.Label(rt.GameObject, "RankRange", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        range.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(192, 80), new Vector2(0, 0.5f));
        // Lets a long range shrink from 40 down to the caption size to fit the 192 of width.
        range.AutoSize = true;
        range.MinFontSize = UiTheme.CaptionSize;
        range.MaxFontSize = 40;
        item.rankRangeText = range;

        var rewards = UiFactory.Rect(rt.GameObject, "Rewards", new Vector2(width - 260, SharedWidgetLooks.SlotHeight));
        // In a card of 860 the slots get 600 and start at 860 - 24 - 600 = 236, which is 28 past
        // the range label.
        rewards.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(width - 260, SharedWidgetLooks.SlotHeight), new Vector2(1, 0.5f));
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        // Width and height control are off so that the slots keep the size they were built with
        // instead of being stretched to the row.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        item.rewardRoot = rewards.GameObject;
        // The item makes its slots with this function under rewardRoot, so the row is empty when
        // the card is returned.
        item.rewardTemplate = SharedWidgetLooks.RewardSlot;
        return item;
    }
}
