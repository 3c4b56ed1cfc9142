using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>
/// The look of the quest popup ("UIPopup_QuestPopup"): the title and close button, the daily and weekly tabs
/// ("DailyTab", "WeeklyTab"), the time left until the tab's reset, the quest-point track with its milestones
/// ("Milestone_0" to "Milestone_3", each a claim button over its rewards) and the scrolled list of quest rows
/// ("QuestItem_0", ... with their "ClaimButton"), which says when it is empty. Main thread.
/// </summary>
public static class UIPopup_QuestPopup
{
    public const int MilestoneCount = 4;
    private static readonly Vector2 Size = new(PopupWidth, 1640);

    public static QuestPopup Build()
    {
        var (root, panel) = Frame<QuestPopup>("QuestPopup", "Quest_Title", Size, out var popup);
        popup.PopupType = UIPopupTypes.QuestPopup;
        var p = panel.GameObject;

        var achievements = UiFactory.Button(p, "AchievementButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120), null);
        achievements.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 120), new Vector2(0, 1));
        var crown = UiFactory.Icon(achievements.GameObject, "Icon", "crown", 64);
        crown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(64, 64));
        crown.Color = UiTheme.Accent;
        var achievementCaption = Text(achievements.GameObject, "Caption", "Achievement_Button", QuestWidgetLooks.MinTextSize, UiTheme.Text, bold: true);
        achievementCaption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(116, 30), new Vector2(0.5f, 0));
        achievementCaption.AutoSize = true;
        achievementCaption.MinFontSize = QuestWidgetLooks.MinTextSize;
        achievementCaption.MaxFontSize = QuestWidgetLooks.MinTextSize;
        SharedWidgetLooks.RedDotBadge(achievements.GameObject, RedDotKey.Quest_Achievement);
        achievements.Clicked += AchievementPopup.Open;

        // The tabs start 24 below the achievements' and close buttons (120 tall, 20 inside the top edge).
        var daily = Tab(p, "DailyTab", "Quest_TabDaily", new Vector2(440, 120));
        Top(daily.GameObject.GetComponent<RectTransform>()!, 48, 1476, 440, 120);
        var weekly = Tab(p, "WeeklyTab", "Quest_TabWeekly", new Vector2(440, 120));
        Top(weekly.GameObject.GetComponent<RectTransform>()!, 512, 1476, 440, 120);
        daily.onClick += _ => popup.OnClickDailyTab();
        weekly.onClick += _ => popup.OnClickWeeklyTab();
        popup.dailyTab = daily;
        popup.weeklyTab = weekly;

        var clock = UiFactory.Icon(p, "ResetIcon", "quest_clock", 40);
        Top(clock.RectTransform, 48, 1334, 40, 40);
        clock.Color = UiTheme.TextDim;
        var resetCaption = Text(p, "ResetCaption", "Quest_ResetIn", QuestWidgetLooks.MinTextSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Top(resetCaption.RectTransform, 100, 1338, 220, 48);
        resetCaption.AutoSize = true;
        resetCaption.MinFontSize = QuestWidgetLooks.MinTextSize;
        resetCaption.MaxFontSize = QuestWidgetLooks.MinTextSize;
        var reset = UiFactory.Label(p, "ResetTime", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(reset.RectTransform, 330, 1340, 400, 52);
        popup.resetTimeLabel = reset;

        popup.rewardSection = Track(p);

        var (scroll, list) = ScrollList(p, "QuestList", new Vector2(940, 836));
        Top(scroll.GetComponent<RectTransform>()!, 30, 876, 940, 836);
        var adapter = scroll.GameObject.AddComponent<QuestScrollAdapter>();
        adapter.list = list;
        adapter.itemTemplate = QuestRow;
        adapter.RowNamePrefix = "QuestItem_";
        popup.scrollAdapter = adapter;
        var empty = EmptyState(scroll.GameObject, "Quest_Empty", 940, 400);
        empty.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 400));
        popup.emptyRoot = empty;

        // The point track and the list are kept in one copy over the panel's middle, under the title, the close button,
        // the achievements' button with its pulsing dot, the tabs and the reset time (whose text comes close to the
        // track): the base starts below them.
        KeptPanel.Keep(panel, popup.rewardSection.GameObject, top: 352);
        root.SetActive(true);
        return popup;
    }

    /// <summary>The quest-point band: the point icon and count on the left, the gauge with a milestone per quarter.</summary>
    private static QuestProgressRewardSectionUI Track(GameObject parent)
    {
        var band = UiFactory.Rect(parent, "PointTrack", new Vector2(940, 420));
        Top(band, 30, 1284, 940, 392);
        var bg = band.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.6f;
        bg.Color = UiTheme.Background;
        bg.RaycastTarget = false;
        var b = band.GameObject;
        var icon = UiFactory.Rect(b, "PointIcon", new Vector2(96, 96));
        Top(icon, 40, 360, 96, 96);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var count = UiFactory.Label(b, "PointCount", string.Empty, 40, UiTheme.Accent, bold: true);
        Top(count.RectTransform, 16, 256, 144, 56);
        count.Shadow = UiTheme.TextShadowStrong;
        var caption = Text(b, "PointCaption", "Quest_Points", QuestWidgetLooks.MinTextSize, UiTheme.TextDim);
        Top(caption.RectTransform, 8, 196, 160, 40);
        caption.AutoSize = true;
        caption.MinFontSize = QuestWidgetLooks.MinTextSize;
        caption.MaxFontSize = QuestWidgetLooks.MinTextSize;

        const float gaugeX = 200, gaugeWidth = 640;
        var gauge = UiFactory.ProgressBar(b, "Gauge", new Vector2(gaugeWidth, 30), UiTheme.Accent);
        Top(gauge.RectTransform.ParentRect!, gaugeX, 300, gaugeWidth, 30);
        var section = b.AddComponent<QuestProgressRewardSectionUI>();
        section.pointIcon = icon.GameObject.AddComponent<AddressableImage>();
        section.currentPointText = count;
        section.progressGauge = gauge;
        var spread = b.AddComponent<MilestoneSpread>();
        spread.GaugeX = gaugeX;
        spread.GaugeWidth = gaugeWidth;
        for (var i = 0; i < MilestoneCount; i++)
        {
            var item = Milestone(b, "Milestone_" + i);
            var pip = UiFactory.Icon(item.GameObject, "Pip", "circle", 36);
            pip.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 33), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
            pip.Color = UiTheme.Accent;
            var target = UiFactory.Label(item.GameObject, "Target", string.Empty, QuestWidgetLooks.MinTextSize, UiTheme.Text, bold: true);
            target.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 118), new Vector2(180, 48), new Vector2(0.5f, 1));
            section.milestoneSlots.Add(new QuestProgressMilestoneSlot { rewardItem = item, targetPointText = target });
            spread.Items.Add(item.GameObject);
        }

        b.SetActive(false);
        return section;
    }

    /// <summary>One milestone under the gauge: a claim button of 152 x 224 with the reward on top and its state below.</summary>
    private static QuestProgressRewardItemUI Milestone(GameObject parent, string name)
    {
        var button = ClaimButton(parent, name, new Vector2(152, 224));
        Top(button.rectTransform!, 0, 252, 152, 224);
        var g = button.GameObject;
        foreach (var child in new[] { "Label", "Progress", "Done" })
        {
            g.FindChild(child)!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(4, 8), new Vector2(144, 56), Vector2.Zero);
        }

        var reward = RewardState(g, "Reward", 112);
        reward.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(112, 112), new Vector2(0.5f, 1));
        var dot = RedDot(g);
        var item = g.AddComponent<QuestProgressRewardItemUI>();
        item.claimButton = button;
        item.rewardSlots = new List<ItemRewardStateUI?> { reward };
        item.redDotRoot = dot;
        button.onNormalClick += item.OnClickClaim;
        return item;
    }

    /// <summary>Spreads the shown milestones evenly along the gauge, milestone i of n at (i + 1) / n of its width, so
    /// each sits where its segment of the gauge ends.</summary>
    private sealed class MilestoneSpread : Behaviour
    {
        public float GaugeX { get; set; }

        public float GaugeWidth { get; set; }

        public List<GameObject> Items { get; } = new();

        protected override void LateUpdate()
        {
            // Every frame: counted and placed in place, without a list of the shown ones.
            var count = 0;
            foreach (var item in Items)
            {
                if (item.ActiveSelf)
                {
                    count++;
                }
            }

            var index = 0;
            foreach (var item in Items)
            {
                if (!item.ActiveSelf)
                {
                    continue;
                }

                index++;
                if (item.GetComponent<RectTransform>() is { } rt)
                {
                    var centre = GaugeX + (GaugeWidth * index / count);
                    rt.AnchoredPosition = new Vector2(centre - 76, rt.AnchoredPosition.Y);
                }
            }
        }
    }
}
