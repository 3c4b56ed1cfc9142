using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>
/// The look of the auto reward popup ("UIPopup_AutoRewardPopup"): the title with an info button ("InfoButton") and
/// the close button, the accumulation gauge with its time and maximum, the gold and stone earned per hour, the rewards
/// waiting to be claimed (in rows of five, or a line saying there are none), and the advertisement claim
/// ("AdClaimButton", with the claims left today) beside the claim ("ClaimButton"). Main thread.
/// </summary>
public static class UIPopup_AutoRewardPopup
{
    private static readonly Vector2 Size = new(PopupWidth, 1420);

    public static AutoRewardPopup Build()
    {
        var (root, panel) = Frame<AutoRewardPopup>("AutoRewardPopup", "AutoReward_Title", Size, out var popup);
        popup.PopupType = UIPopupTypes.AutoRewardPopup;
        var p = panel.GameObject;
        var controller = root.AddComponent<AutoRewardPopupController>();
        popup.controller = controller;

        var info = UiFactory.Button(p, "InfoButton", "?", ButtonStyle.Secondary, new Vector2(120, 120));
        info.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 120), new Vector2(0, 1));
        info.Clicked += popup.OnClickInfo;

        // The accumulation: a chest over a ring of light, the time in large figures, the gauge and its maximum.
        var chest = UiFactory.Icon(p, "Chest", "Icon_Box_Gear", 200);
        Top(chest.RectTransform, 400, 1290, 200, 200);
        var glow = UiFactory.Icon(chest.GameObject, "Glow", "soft_dot", 260);
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        glow.Color = UiTheme.Accent.WithAlpha(0.35f);
        glow.GameObject.SetSiblingIndex(0);
        var time = UiFactory.Label(p, "Time", "00:00:00", 64, UiTheme.Text, bold: true);
        Top(time.RectTransform, 200, 1076, 600, 84);
        time.Shadow = UiTheme.TextShadowStrong;
        var limit = UiFactory.Label(p, "Limit", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim);
        Top(limit.RectTransform, 100, 936, 800, 48);

        // The gauge fills as the time runs: drawn over the kept copy that starts at the maximum's line, and after it, as
        // that line's box reaches up to the gauge's edge (its glyphs do not).
        var gauge = UiFactory.ProgressBar(p, "Gauge", new Vector2(800, 36), UiTheme.Accent);
        Top(gauge.RectTransform.ParentRect!, 100, 984, 800, 36);
        gauge.RectTransform.ParentRect!.GameObject.AddComponent<LayerOverlay>();
        var progress = p.AddComponent<AutoRewardProgressView>();
        progress.controller = controller;
        progress.gauge = gauge;
        progress.timeLabel = time;
        progress.limitTimeLabel = limit;

        // What an hour yields.
        var perHourCaption = Text(p, "PerHourCaption", "AutoReward_PerHour", UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(perHourCaption.RectTransform, 64, 860, 600, 48);
        PerHour(p, controller, "PerHourGold", ResourceType.gold, 64);
        PerHour(p, controller, "PerHourStone", ResourceType.neonStone, 512);

        // What waits to be claimed.
        var pendingCaption = Text(p, "PendingCaption", "AutoReward_Pending", UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(pendingCaption.RectTransform, 64, 696, 600, 48);
        var (scroll, list) = ScrollList(p, "PendingList", new Vector2(900, 330), 140);
        Top(scroll.GetComponent<RectTransform>()!, 50, 640, 900, 330);
        list.Spacing = 8;
        var adapter = scroll.GameObject.AddComponent<AutoRewardRewardScrollAdapter>();
        adapter.list = list;
        adapter.itemTemplate = PendingRow;
        var pending = p.AddComponent<AutoRewardRewardListView>();
        pending.controller = controller;
        pending.scrollAdapter = adapter;
        pending.scrollViewRoot = scroll.GameObject;
        var empty = Text(p, "PendingEmpty", "AutoReward_NoPending", UiTheme.BodySize, UiTheme.TextDim);
        Top(empty.RectTransform, 50, 480, 900, 60);
        empty.GameObject.SetActive(false);
        pending.nullRoot = empty.GameObject;

        // The two ways to claim.
        var ad = ClaimButton(p, "AdClaimButton", new Vector2(420, 140), true);
        Top(ad.rectTransform!, 56, 264, 420, 140);
        Retitle(ad.GameObject, "AutoReward_ClaimAd");
        var adIcon = UiFactory.Icon(ad.GameObject, "AdIcon", "ad_play", 56);
        adIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var adCount = UiFactory.Label(ad.GameObject, "AdCount", "0/0", QuestWidgetLooks.MinTextSize, UiTheme.Background, TextAnchor.MiddleRight, bold: true);
        adCount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(90, 48), new Vector2(1, 0.5f));
        var adView = ad.GameObject.AddComponent<AutoRewardActionButtonView>();
        adView.controller = controller;
        adView.actionType = AutoRewardActionType.ClaimAd;
        adView.button = ad;
        adView.adRemainCountLabel = adCount;
        ad.onNormalClick += adView.OnClick;

        var claim = ClaimButton(p, "ClaimButton", new Vector2(420, 140), true);
        Top(claim.rectTransform!, 524, 264, 420, 140);
        var claimView = claim.GameObject.AddComponent<AutoRewardActionButtonView>();
        claimView.controller = controller;
        claimView.actionType = AutoRewardActionType.Claim;
        claimView.button = claim;
        claim.onNormalClick += claimView.OnClick;
        var dot = RedDot(claim.GameObject);
        dot.SetActive(true);
        claim.normalVisual.enableObjects!.Add(dot);
        claim.softLockVisual.disableObjects!.Add(dot);
        claim.hardLockVisual.disableObjects!.Add(dot);

        var hint = Text(p, "Hint", "AutoReward_Hint", QuestWidgetLooks.MinTextSize, UiTheme.TextDim);
        Top(hint.RectTransform, 50, 100, 900, 60);
        hint.AutoSize = true;
        hint.MinFontSize = QuestWidgetLooks.MinTextSize;
        hint.MaxFontSize = QuestWidgetLooks.MinTextSize;

        // From the maximum down (the per-hour rewards, the pending rewards, the claims) the panel is kept in one copy over
        // its middle; the header, the chest and the ticking time above it are drawn over the copy.
        KeptPanel.Keep(panel, limit.GameObject);
        root.SetActive(true);
        return popup;
    }

    /// <summary>One per-hour reward: a pill with the icon, the amount and "/h".</summary>
    private static void PerHour(GameObject parent, AutoRewardPopupController controller, string name, ResourceType resource, float x)
    {
        var pill = UiFactory.Rect(parent, name, new Vector2(424, 96));
        Top(pill, x, 804, 424, 96);
        var bg = pill.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PillSprite);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.Background;
        bg.RaycastTarget = false;
        var iconRt = UiFactory.Rect(pill.GameObject, "Icon", new Vector2(72, 72));
        iconRt.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(72, 72), new Vector2(0, 0.5f));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var count = UiFactory.Label(pill.GameObject, "Count", "0", UiTheme.BodySize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        count.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(200, 60), new Vector2(0, 0.5f));
        var unit = Text(pill.GameObject, "Unit", "AutoReward_PerHourUnit", UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleRight);
        unit.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(120, 60), new Vector2(1, 0.5f));
        var view = pill.GameObject.AddComponent<AutoRewardPerHourRewardView>();
        view.controller = controller;
        view.referenceMode = AutoRewardRewardReferenceMode.ResourceType;
        view.resourceType = resource;
        view.icon = iconRt.GameObject.AddComponent<AddressableImage>();
        view.countLabel = count;
    }

    /// <summary>A row of up to five pending rewards, centred.</summary>
    private static AutoRewardRewardRowView PendingRow()
    {
        var row = new GameObject("PendingRow");
        row.SetActive(false);
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(880, 140);
        var view = row.AddComponent<AutoRewardRewardRowView>();
        view.columnCount = 5;
        view.cellSize = new Vector2(140, 140);
        view.horizontalSpacing = 24;
        view.slotTemplate = () =>
        {
            var cell = new GameObject("Slot");
            cell.SetActive(false);
            cell.AddComponent<RectTransform>().SizeDelta = new Vector2(140, 140);
            var state = RewardState(cell, "Reward", 140);
            state.rectTransform!.Stretch();
            var holder = cell.AddComponent<AnimateConsumeHolderObj>();
            holder.rewardUI = state.rewardUI;
            cell.SetActive(true);
            return holder;
        };
        row.SetActive(true);
        return view;
    }

    /// <summary>Gives a claim button another caption for its ready state.</summary>
    private static void Retitle(GameObject button, string key)
    {
        var label = button.FindChild("Label")!;
        label.GetComponent<tovask.Engine.UI.Text.LookupText>()!.Set("ui", key, string.Empty);
        label.GetComponent<RectTransform>()!.Stretch(92, 110, 4, 10);
    }
}
