using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the widgets the quest, achievement, beginner quest and pass popups share, in the theme and the
/// generated art: the popup frame with its title and close button, a tab, the claim button with its three states,
/// the reward slot with its complete mark, lock and red dot, and the quest row. The classes they attach hold the
/// behaviour. Main thread.
/// </summary>
public static class QuestWidgetLooks
{
    public const float PopupWidth = 1000;
    public const float RowHeight = 200;
    public const float RowSlotSize = 150;

    /// <summary>The smallest text these popups draw, in canvas units (the house minimum for captions).</summary>
    public const float MinTextSize = 28;

    /// <summary>Places <paramref name="rt"/> by its upper left corner, measured from its parent's lower left.</summary>
    public static RectTransform Top(RectTransform rt, float x, float top, float width, float height) => LobbyLooks.Top(rt, x, top, width, height);

    /// <summary>A label whose text is the "ui" entry <paramref name="key"/> (empty: set by the behaviour).</summary>
    public static Label Text(GameObject parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false) =>
        LobbyLooks.Text(parent, name, key, size, color, anchor, bold);

    /// <summary>A popup's frame: the root (its canvas group gates input while it animates), the panel of that size
    /// centred on the canvas with its title and a close button, and the open and close motion.</summary>
    public static (GameObject Root, RectTransform Panel) Frame<T>(string name, string titleKey, Vector2 size, out T popup)
        where T : UIPopup, new()
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), size);
        var rim = UiFactory.Rect(panel.GameObject, "Rim", Vector2.Zero).Stretch();
        var rimImage = rim.GameObject.AddComponent<Image>();
        rimImage.SetSprite("panel_outline");
        rimImage.Type = ImageType.Sliced;
        rimImage.Color = UiTheme.Accent.WithAlpha(0.35f);
        rimImage.RaycastTarget = false;
        var title = Text(panel.GameObject, "Title", titleKey, UiTheme.TitleSize, UiTheme.Text, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(size.X - 320, 84), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        var transition = root.AddComponent<UITransition>();
        transition.fadeDuration = 0.2f;
        transition.contentTransform = panel;
        popup = root.AddComponent<T>();
        SharedWidgetLooks.CloseButton(panel, popup, 20);
        return (root, panel);
    }

    /// <summary>A tab: a button that lights gold with dark text when selected (its animator's "On" and "Off" states,
    /// 0.15 s each).</summary>
    public static UIAnimatedToggleButton Tab(GameObject parent, string name, string captionKey, Vector2 size)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Secondary, size);
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.GameObject.AddComponent<LookupText>().Set("ui", captionKey, string.Empty);
        var image = button.TargetGraphic!;
        void Pose(float on)
        {
            button.BaseColor = Color.Lerp(UiTheme.PanelHigh, UiTheme.Accent, on);
            image.Color = button.BaseColor;
            label.Color = Color.Lerp(UiTheme.TextDim, UiTheme.Background, on);
        }

        SharedWidgetLooks.OnOffAnimator(button.GameObject, "Tab", Pose);
        var toggle = button.GameObject.AddComponent<UIAnimatedToggleButton>();
        toggle.SetSelected(false, skipAnimation: true);
        return toggle;
    }

    /// <summary>The claim button: "Claim" in gold while ready (it breathes), "In progress" dimmed while locked, "Done"
    /// with a check once taken.</summary>
    public static UICommonBtn ClaimButton(GameObject parent, string name, Vector2 size, bool lockedKeepsCaption = false)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Accent, size);
        var claim = button.GameObject.FindChild("Label")!;
        claim.AddComponent<LookupText>().Set("ui", "Quest_Claim", string.Empty);
        var going = Text(button.GameObject, "Progress", "Quest_InProgress", UiTheme.CaptionSize, UiTheme.TextDim, bold: true);
        going.RectTransform.Stretch(8, 8, 4, 8);
        going.AutoSize = true;
        going.MinFontSize = QuestWidgetLooks.MinTextSize;
        going.MaxFontSize = UiTheme.CaptionSize;
        var done = UiFactory.Rect(button.GameObject, "Done", Vector2.Zero).Stretch(8, 8, 4, 8);
        var check = UiFactory.Icon(done.GameObject, "Icon", "check", 40);
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.25f, 2), new Vector2(40, 40));
        check.Color = UiTheme.Success;
        var doneText = Text(done.GameObject, "Text", "Quest_Done", UiTheme.CaptionSize, UiTheme.Text, bold: true);
        doneText.RectTransform.Stretch((size.X * 0.25f) + 26, 4, 0, 0);
        doneText.Alignment = TextAnchor.MiddleLeft;
        var common = button.GameObject.AddComponent<UICommonBtn>();
        var sound = common.soundSettings;
        sound.playNormalSound = true;
        common.soundSettings = sound;
        common.normalVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        common.normalVisual.targetColor = UiTheme.Accent;
        common.normalVisual.enableObjects = new List<GameObject?> { claim };
        common.normalVisual.disableObjects = new List<GameObject?> { going.GameObject, done.GameObject };
        common.softLockVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        common.softLockVisual.targetColor = UiTheme.Night;
        common.softLockVisual.enableObjects = new List<GameObject?> { lockedKeepsCaption ? claim : going.GameObject };
        common.softLockVisual.disableObjects = new List<GameObject?> { lockedKeepsCaption ? going.GameObject : claim, done.GameObject };
        common.hardLockVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        common.hardLockVisual.targetColor = UiTheme.PanelHigh;
        common.hardLockVisual.enableObjects = new List<GameObject?> { lockedKeepsCaption ? claim : done.GameObject };
        common.hardLockVisual.disableObjects = new List<GameObject?> { lockedKeepsCaption ? done.GameObject : claim, going.GameObject };
        return common;
    }

    /// <summary>A reward slot of <paramref name="size"/>: the shared reward tile with the amount, a green check over
    /// it once taken, a lock while locked and a red dot while it waits.</summary>
    public static ItemRewardStateUI RewardState(GameObject parent, string name, float size)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(size, size));
        var slot = SharedWidgetLooks.RewardSlot(rt.GameObject);
        var scale = size / SharedWidgetLooks.SlotWidth;
        slot.rectTransform!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight), new Vector2(0.5f, 1));
        slot.rectTransform.LocalScale = new Vector2(scale, scale);
        slot.nameLabel?.GameObject.SetActive(false);
        slot.nameLabel = null;
        KeepReadable(slot, scale);
        var complete = UiFactory.Rect(rt.GameObject, "Complete", Vector2.Zero).Stretch();
        var shade = complete.GameObject.AddComponent<Image>();
        shade.SetSprite(UiTheme.PanelSprite);
        shade.Type = ImageType.Sliced;
        shade.BorderScale = 0.6f;
        shade.Color = Color.Black.WithAlpha(0.55f);
        shade.RaycastTarget = false;
        var check = UiFactory.Icon(complete.GameObject, "Check", "check", size * 0.5f);
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        check.Color = UiTheme.Success;
        complete.GameObject.SetActive(false);
        var locked = UiFactory.Rect(rt.GameObject, "Lock", Vector2.Zero).Stretch();
        var lockShade = locked.GameObject.AddComponent<Image>();
        lockShade.SetSprite(UiTheme.PanelSprite);
        lockShade.Type = ImageType.Sliced;
        lockShade.BorderScale = 0.6f;
        lockShade.Color = Color.Black.WithAlpha(0.45f);
        lockShade.RaycastTarget = false;
        var lockIcon = UiFactory.Icon(locked.GameObject, "Icon", "lock", size * 0.36f);
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.36f, size * 0.36f));
        locked.GameObject.SetActive(false);
        var dot = RedDot(rt.GameObject);
        var state = rt.GameObject.AddComponent<ItemRewardStateUI>();
        state.rewardUI = slot;
        state.completeRoot = complete.GameObject;
        state.lockRoot = locked.GameObject;
        state.redDotRoot = dot;
        return state;
    }

    /// <summary>Keeps a scaled reward slot's amount and name at the house minimum as drawn.</summary>
    public static void KeepReadable(RewardUI slot, float scale)
    {
        var least = MathF.Ceiling(MinTextSize / Math.Max(0.01f, scale));
        if (slot.countLabel != null && slot.countLabel.FontSize < least)
        {
            slot.countLabel.FontSize = least;
        }

        if (slot.nameLabel is { } name)
        {
            name.FontSize = Math.Max(name.FontSize, least);
            name.MinFontSize = Math.Max(name.MinFontSize, least);
            name.MaxFontSize = Math.Max(name.MaxFontSize, least);
        }
    }

    /// <summary>A plain red dot in the upper right corner (shown by its owner, not by a red-dot key).</summary>
    public static GameObject RedDot(GameObject parent)
    {
        var holder = UiFactory.Rect(parent, "RedDot", new Vector2(40, 40));
        holder.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var rim = holder.GameObject.AddComponent<Image>();
        rim.SetSprite("circle");
        rim.Color = UiTheme.Text;
        rim.RaycastTarget = false;
        var fill = UiFactory.Rect(holder.GameObject, "Fill", Vector2.Zero).Stretch(4, 4, 4, 4);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.SetSprite("circle");
        fillImage.Color = UiTheme.RedDot;
        fillImage.RaycastTarget = false;
        holder.GameObject.AddComponent<RedDotPulse>();
        holder.GameObject.AddComponent<LayerOverlay>();
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>The text shown in place of an empty list: an icon above the "ui" entry.</summary>
    public static GameObject EmptyState(GameObject parent, string key, float width, float height)
    {
        var rt = UiFactory.Rect(parent, "Empty", new Vector2(width, height));
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "menu_quest", 120);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(120, 120));
        icon.Color = UiTheme.TextDim.WithAlpha(0.6f);
        var text = Text(rt.GameObject, "Text", key, UiTheme.BodySize, UiTheme.TextDim);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(width - 80, 60));
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>A scrolled list over the virtualized list, rows <see cref="RowHeight"/> tall with 16 between them.</summary>
    public static (ScrollRect Scroll, VirtualList List) ScrollList(GameObject parent, string name, Vector2 size, float rowHeight = RowHeight)
    {
        var scroll = UiFactory.ScrollView(parent, name, size);
        var list = scroll.GameObject.AddComponent<VirtualList>();
        list.ScrollRect = scroll;
        list.DefaultExtent = rowHeight;
        list.Spacing = 16;
        list.PaddingStart = 8;
        list.PaddingEnd = 8;
        return (scroll, list);
    }

    /// <summary>The parts of a quest-like row: the reward slots on the left, the text with its counter and gauge in the
    /// middle, the claim button on the right with a red dot while the reward waits.</summary>
    public sealed record RowParts(GameObject Row, Label Contents, Label Counter, Image Gauge, UICommonBtn Claim, List<ItemRewardStateUI?> Slots, GameObject RedDot);

    public static RowParts Row(string name, int slotCount)
    {
        var row = new GameObject(name);
        row.SetActive(false);
        var rt = row.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(940, RowHeight);
        var card = UiFactory.Rect(row, "Card", Vector2.Zero).Stretch(8, 8, 0, 0);
        var bg = card.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.6f;
        bg.Color = UiTheme.PanelHigh;
        bg.RaycastTarget = false;
        var c = card.GameObject;
        var slots = new List<ItemRewardStateUI?>();
        for (var i = 0; i < slotCount; i++)
        {
            var size = RowSlotSize - (i * 30);
            var slot = RewardState(c, "Reward" + i, size);
            slot.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(24 + (i * (RowSlotSize + 8)), 0), new Vector2(size, size), new Vector2(0, 0.5f));
            slots.Add(slot);
        }

        var contents = UiFactory.Label(c, "Contents", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        contents.RectTransform.Place(new Vector2(0, 1), new Vector2(196, -24), new Vector2(430, 84), new Vector2(0, 1));
        contents.WordWrap = true;
        contents.AutoSize = true;
        contents.MinFontSize = QuestWidgetLooks.MinTextSize;
        contents.MaxFontSize = UiTheme.CaptionSize;
        var gauge = UiFactory.ProgressBar(c, "Gauge", new Vector2(280, 28), UiTheme.Success);
        gauge.RectTransform.ParentRect!.Place(new Vector2(0, 0), new Vector2(196, 34), new Vector2(280, 28), Vector2.Zero);
        var counter = UiFactory.Label(c, "Counter", string.Empty, QuestWidgetLooks.MinTextSize, UiTheme.TextDim, TextAnchor.MiddleRight, bold: true);
        counter.RectTransform.Place(new Vector2(0, 0), new Vector2(484, 28), new Vector2(150, 40), Vector2.Zero);
        var claim = ClaimButton(c, "ClaimButton", new Vector2(236, 120));
        claim.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(236, 120), new Vector2(1, 0.5f));
        var dot = RedDot(claim.GameObject);
        return new RowParts(row, contents, counter, gauge, claim, slots, dot);
    }

    /// <summary>One quest row (<see cref="Row"/> with two reward slots).</summary>
    public static QuestListItemUI QuestRow()
    {
        var parts = Row("QuestItem", 2);
        var ui = parts.Row.AddComponent<QuestListItemUI>();
        ui.contentsText = parts.Contents;
        ui.progressText = parts.Counter;
        ui.progressGauge = parts.Gauge;
        ui.claimButton = parts.Claim;
        ui.rewardSlots = parts.Slots;
        ui.redDotRoot = parts.RedDot;
        parts.Claim.onNormalClick += ui.OnClickClaim;
        parts.Row.SetActive(true);
        return ui;
    }

    /// <summary>One achievement row (<see cref="Row"/> with two reward slots).</summary>
    public static AchievementItemUI AchievementRow()
    {
        var parts = Row("AchievementItem", 2);
        var ui = parts.Row.AddComponent<AchievementItemUI>();
        ui.contentsText = parts.Contents;
        ui.progressText = parts.Counter;
        ui.progressGauge = parts.Gauge;
        ui.claimButton = parts.Claim;
        ui.rewardSlots = parts.Slots;
        ui.redDotRoot = parts.RedDot;
        parts.Claim.onNormalClick += ui.OnClickClaim;
        parts.Row.SetActive(true);
        return ui;
    }
}
