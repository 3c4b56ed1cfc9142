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

namespace tovask;

/// <summary>
/// The look of the shared widgets, one builder each, in the theme and the generated art: the reward slot, the red-dot
/// badge, the toast and its presenter, the gear tile, the stat line and the on and off button; and the registration of
/// the shared popups, each built by the class named after its key (Script/Game/UI/Looks/Common). The classes they
/// attach hold the behaviour. Main thread.
/// </summary>
public static class SharedWidgetLooks
{
    public const float SlotWidth = 184;
    public const float SlotHeight = 232;

    /// <summary>Registers the interface atlases and the popup templates built here (idempotent).</summary>
    public static void RegisterAll()
    {
        UISpriteAtlas.RegisterAll();
        Register(UIPopupTypes.RewardPopup, () => UIPopup_RewardPopup.Build().GameObject);
        Register(UIPopupTypes.ItemDescPopup, () => UIPopup_ItemDescPopup.Build().GameObject);
        Register(UIPopupTypes.EndlessHelpPopup, () => UIPopup_EndlessHelpPopup.Build().GameObject);
        Register(UIPopupTypes.GearSellPopup, () => UIPopup_GearSellPopup.Build().GameObject);
        Register(UIPopupTypes.UserLevelUpPopup, () => UIPopup_UserLevelUpPopup.Build().GameObject);
    }

    private static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>The frame every small popup shares (the popup layer's backboard dims what is behind it): a panel of
    /// that size with its title, and the open and close motion.</summary>
    internal static (GameObject Root, RectTransform Panel, Label Title) PopupFrame(string name, Vector2 size)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var title = UiFactory.Label(panel.GameObject, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Text, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(size.X - 96, 64), new Vector2(0.5f, 1));
        var transition = root.AddComponent<UITransition>();
        transition.fadeDuration = 0.2f;
        transition.contentTransform = panel;
        return (root, panel, title);
    }

    /// <summary>The close button of every popup ("Close"): a touch-sized button with the close cross in the upper right
    /// corner of <paramref name="panel"/>, <paramref name="inset"/> in from its edges, closing <paramref name="popup"/>;
    /// on the night colour with a smaller cross for the popups whose header is a night band.</summary>
    public static Button CloseButton(RectTransform panel, UIPopup popup, float inset = 16, bool night = false)
    {
        var size = new Vector2(UiTheme.TouchTarget, UiTheme.TouchTarget);
        var close = UiFactory.Button(panel.GameObject, "Close", string.Empty, ButtonStyle.Secondary, size);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-inset, -inset), size, new Vector2(1, 1));
        if (night)
        {
            close.BaseColor = UiTheme.Night;
            close.TargetGraphic!.Color = UiTheme.Night;
        }

        var cross = night ? 52 : 56;
        var x = UiFactory.Icon(close.GameObject, "Icon", "close", cross);
        x.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cross, cross));
        close.Clicked += popup.OnClickCloseBtn;
        return close;
    }

    /// <summary>The common button's behaviour on an engine button: its press sound left to the handler, the button's
    /// graphic tinted while locked (<see cref="UiTheme.HardLockTint"/>) or refusing the press
    /// (<see cref="UiTheme.SoftLockTint"/>).</summary>
    public static UICommonBtn CommonButton(Button button)
    {
        var common = button.GameObject.AddComponent<UICommonBtn>();
        var sound = common.soundSettings;
        sound.playNormalSound = false;
        common.soundSettings = sound;
        common.hardLockVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        common.hardLockVisual.targetColor = UiTheme.HardLockTint;
        common.softLockVisual.targetGraphics = new List<Graphic?> { button.TargetGraphic };
        common.softLockVisual.targetColor = UiTheme.SoftLockTint;
        if (button.GameObject.FindChild("Label")?.GetComponent<Label>() is { } label)
        {
            // A locked button's caption is light on its dim face (an accent button's dark caption would not read).
            common.normalVisual.graphicColors = new List<BtnGraphicColorSettings> { new() { target = label, color = label.Color } };
            var locked = new List<BtnGraphicColorSettings> { new() { target = label, color = UiTheme.Text } };
            common.softLockVisual.graphicColors = locked;
            common.hardLockVisual.graphicColors = locked;
        }

        return common;
    }

    /// <summary>An on and off button: its caption beside a switch whose knob slides right and whose track turns gold
    /// when on (its animator's "On" and "Off" states, 0.15 s each).</summary>
    public static UIAnimatedToggleButton AnimatedToggle(GameObject parent, string name, string captionKey, string caption)
    {
        var button = UiFactory.Button(parent, name, caption, ButtonStyle.Secondary, new Vector2(280, 120));
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(120, 64), new Vector2(0, 0.5f));
        label.GameObject.AddComponent<LookupText>().Set("ui", captionKey, caption);
        var track = UiFactory.Rect(button.GameObject, "Track", new Vector2(104, 56));
        track.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(104, 56), new Vector2(1, 0.5f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.SetSprite(UiTheme.PillSprite);
        trackImage.Type = ImageType.Sliced;
        trackImage.RaycastTarget = false;
        var knob = UiFactory.Rect(track.GameObject, "Knob", new Vector2(44, 44));
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.SetSprite("circle");
        knobImage.Color = UiTheme.Text;
        knobImage.RaycastTarget = false;
        void Pose(float on)
        {
            knob.Place(new Vector2(0.5f, 0.5f), new Vector2(-24 + (48 * on), 0), new Vector2(44, 44));
            trackImage.Color = Color.Lerp(UiTheme.Night, UiTheme.Accent, on);
        }

        OnOffAnimator(button.GameObject, "Toggle", Pose);
        var toggle = button.GameObject.AddComponent<UIAnimatedToggleButton>();
        toggle.SetSelected(false, skipAnimation: true);
        return toggle;
    }

    /// <summary>An animator on <paramref name="target"/> with "On" and "Off" states of 0.15 s (triggers of the same
    /// names) that ease <paramref name="pose"/> from 0 to 1 and back: the motion of every on and off button.</summary>
    public static Animator OnOffAnimator(GameObject target, string name, Action<float> pose)
    {
        const float seconds = 0.15f;
        var controller = new AnimatorController(name)
            .AddParameter("On", AnimatorParameterType.Trigger)
            .AddParameter("Off", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base Layer");
        var off = layer.AddState("Off", seconds, false);
        off.Pose = (_, n, _) => pose(1 - Easing.Evaluate(Ease.OutQuad, Math.Clamp(n, 0, 1)));
        var onState = layer.AddState("On", seconds, false);
        onState.Pose = (_, n, _) => pose(Easing.Evaluate(Ease.OutQuad, Math.Clamp(n, 0, 1)));
        off.AddTransition("On").When("On", AnimatorConditionMode.If);
        onState.AddTransition("Off").When("Off", AnimatorConditionMode.If);
        var animator = target.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A gear tile: the item's icon on a raised tile, its grid shape in the lower left corner for a support
    /// item, and its stack count in bold in the lower right (the stack label is the returned pair's second part).</summary>
    public static (GearIcon Icon, GearStackLabel Stack) GearTile(GameObject parent, float size = 120)
    {
        var rt = UiFactory.Rect(parent, "GearTile", new Vector2(size, size));
        var tileImage = rt.GameObject.AddComponent<Image>();
        tileImage.SetSprite(UiTheme.PanelSprite);
        tileImage.Type = ImageType.Sliced;
        tileImage.BorderScale = 0.6f;
        tileImage.Color = UiTheme.PanelHigh;
        var iconRt = UiFactory.Rect(rt.GameObject, "Icon", Vector2.Zero).Stretch(14, 14, 14, 14);
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var shape = UiFactory.Rect(rt.GameObject, "Shape", new Vector2(size * 0.3f, size * 0.3f));
        shape.Place(Vector2.Zero, new Vector2(8, 8), new Vector2(size * 0.3f, size * 0.3f), Vector2.Zero);
        var shapeImage = shape.GameObject.AddComponent<Image>();
        shapeImage.PreserveAspect = true;
        shapeImage.RaycastTarget = false;
        var icon = rt.GameObject.AddComponent<GearIcon>();
        icon.gearIcon = iconRt.GameObject.AddComponent<AddressableImage>();
        icon.shapeObj = shape.GameObject;
        icon.shapeIcon = shape.GameObject.AddComponent<AddressableImage>();
        var stackRt = UiFactory.Rect(rt.GameObject, "Stack", new Vector2(size, 40));
        stackRt.Place(new Vector2(1, 0), new Vector2(-10, 4), new Vector2(size - 16, 40), new Vector2(1, 0));
        var stackLabel = UiFactory.Label(stackRt.GameObject, "Count", string.Empty, 32, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        stackLabel.RectTransform.Stretch();
        stackLabel.Shadow = UiTheme.TextShadowHeavy;
        var stack = stackRt.GameObject.AddComponent<GearStackLabel>();
        stack.stackLabel = stackLabel;
        return (icon, stack);
    }

    /// <summary>A stat line: the stat's icon, its name and its value on the right; a bonus label in the accent colour
    /// after the value when <paramref name="withBonus"/>.</summary>
    public static StatusLabel StatLine(GameObject parent, float width = 400, bool withBonus = false)
    {
        var rt = UiFactory.Rect(parent, "StatLine", new Vector2(width, 56));
        var iconRt = UiFactory.Rect(rt.GameObject, "Icon", new Vector2(48, 48));
        iconRt.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 48), new Vector2(0, 0.5f));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, 30, UiTheme.TextDim, TextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(width * 0.45f, 48), new Vector2(0, 0.5f));
        var bonusWidth = withBonus ? 96f : 0f;
        var value = UiFactory.Label(rt.GameObject, "Value", string.Empty, 32, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-bonusWidth, 0), new Vector2(width * 0.4f, 48), new Vector2(1, 0.5f));
        var line = rt.GameObject.AddComponent<StatusLabel>();
        line.statusType = StatusLabel.StatusType.Total;
        line.icon = iconRt.GameObject.AddComponent<AddressableImage>();
        line.nameLabel = name;
        line.valueLabel = value;
        if (withBonus)
        {
            var bonusRt = UiFactory.Rect(rt.GameObject, "Bonus", new Vector2(bonusWidth - 8, 48));
            bonusRt.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(bonusWidth - 8, 48), new Vector2(1, 0.5f));
            var bonusValue = UiFactory.Label(bonusRt.GameObject, "Value", string.Empty, 30, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
            bonusValue.RectTransform.Stretch();
            var bonus = bonusRt.GameObject.AddComponent<StatusLabel>();
            bonus.statusType = StatusLabel.StatusType.AppendStatus;
            bonus.valueLabel = bonusValue;
            line.appendStatusLabel = bonus;
        }

        return line;
    }

    /// <summary>A reward slot: a tile with the icon, the amount in bold over its lower edge and the name below.</summary>
    public static RewardUI RewardSlot(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "RewardSlot", new Vector2(SlotWidth, SlotHeight));
        var tile = UiFactory.Rect(rt.GameObject, "Tile", Vector2.Zero);
        tile.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(SlotWidth, SlotWidth), new Vector2(0.5f, 1));
        var tileImage = tile.GameObject.AddComponent<Image>();
        tileImage.SetSprite(UiTheme.PanelSprite);
        tileImage.Type = ImageType.Sliced;
        tileImage.BorderScale = 0.6f;
        tileImage.Color = UiTheme.PanelHigh;
        var iconRt = UiFactory.Rect(tile.GameObject, "Icon", new Vector2(116, 116));
        iconRt.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(116, 116));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var icon = iconRt.GameObject.AddComponent<AddressableImage>();
        var count = UiFactory.Label(tile.GameObject, "Count", string.Empty, 38, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        count.RectTransform.Place(new Vector2(1, 0), new Vector2(-14, 6), new Vector2(SlotWidth - 24, 48), new Vector2(1, 0));
        count.Shadow = UiTheme.TextShadowHeavy;
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, 28, UiTheme.TextDim);
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(SlotWidth + 16, 40), new Vector2(0.5f, 0));
        // The house's smallest size; a name longer than the slot ends in an ellipsis (the tile's press reads it whole).
        name.Ellipsis = true;
        var slot = rt.GameObject.AddComponent<RewardUI>();
        slot.icon = icon;
        slot.countLabel = count;
        slot.nameLabel = name;

        // A press on the tile opens the reward's description, wherever the slot shows.
        var press = tile.GameObject.AddComponent<Button>();
        press.TargetGraphic = tileImage;
        press.BaseColor = tileImage.Color;
        press.Clicked += slot.OnClickItemDescButton;
        slot.itemDescButton = press;
        return slot;
    }

    /// <summary>A red-dot badge in the upper right corner of <paramref name="parent"/>: a red dot with a light rim and
    /// an exclamation mark, breathing on the common clock.</summary>
    public static RedDotUI RedDotBadge(GameObject parent, RedDotKey key, int subId = 0)
    {
        var holder = UiFactory.Rect(parent, "RedDot", new Vector2(52, 52));
        holder.Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(52, 52), new Vector2(0.5f, 0.5f));
        var dot = UiFactory.Rect(holder.GameObject, "Dot", Vector2.Zero).Stretch();
        var rim = dot.GameObject.AddComponent<Image>();
        rim.SetSprite("circle");
        rim.Color = UiTheme.Text;
        rim.RaycastTarget = false;
        var fill = UiFactory.Rect(dot.GameObject, "Fill", Vector2.Zero).Stretch(5, 5, 5, 5);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.SetSprite("circle");
        fillImage.Color = UiTheme.RedDot;
        fillImage.RaycastTarget = false;
        var mark = UiFactory.Label(dot.GameObject, "Mark", "!", 32, UiTheme.Text, bold: true);
        mark.RectTransform.Stretch(0, 0, 0, 2);
        mark.RaycastTarget = false;
        dot.GameObject.AddComponent<RedDotPulse>();
        dot.GameObject.AddComponent<LayerOverlay>();
        var badge = holder.GameObject.AddComponent<RedDotUI>();
        badge.redDotRoot = dot.GameObject;
        badge.SetTarget(key, subId);
        return badge;
    }

    /// <summary>Sorting order of the toast canvas: above the popups and effects, below the loading indicator.</summary>
    public const int ToastOrder = 170;

    /// <summary>A toast presenter on a canvas of its own above the popups, near the bottom, with one template
    /// (message type 0).</summary>
    public static ToastMessageUI ToastPresenter()
    {
        // A root canvas of its own in the current scene: sorting orders are compared between root canvases.
        var canvas = UiFactory.Canvas("ToastCanvas", ToastOrder).GameObject;
        var rt = UiFactory.Rect(canvas, "Toasts", new Vector2(960, 200));
        rt.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(960, 200), new Vector2(0.5f, 0));
        var presenter = rt.GameObject.AddComponent<ToastMessageUI>();
        presenter.templates.Add(Toast);
        return presenter;
    }

    /// <summary>A toast: a dark pill with a gold rim line, the title in bold over the message; it fades in with a small
    /// pop and fades out (its "show" and "hide" tween animations).</summary>
    public static ToastMessage Toast(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Toast", new Vector2(900, 150));
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 150));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var shadow = UiFactory.Rect(rt.GameObject, "Shadow", Vector2.Zero).Stretch(-18, -18, -10, -30);
        var shadowImage = shadow.GameObject.AddComponent<Image>();
        shadowImage.SetSprite(UiTheme.ShadowSprite);
        shadowImage.Type = ImageType.Sliced;
        var bg = UiFactory.Rect(rt.GameObject, "Background", Vector2.Zero).Stretch();
        var bgImage = bg.GameObject.AddComponent<Image>();
        bgImage.SetSprite(UiTheme.PillSprite);
        bgImage.Type = ImageType.Sliced;
        bgImage.Color = UiTheme.Night.WithAlpha(0.96f);
        var rimLine = UiFactory.Rect(rt.GameObject, "Rim", Vector2.Zero);
        rimLine.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(700, 6), new Vector2(0.5f, 0));
        rimLine.GameObject.AddComponent<Image>().Color = UiTheme.Accent;
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "spark", 72);
        icon.Color = UiTheme.Accent;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(72, 72), new Vector2(0, 0.5f));
        var title = UiFactory.Label(rt.GameObject, "Title", string.Empty, 34, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(136, -18), new Vector2(720, 50), new Vector2(0, 1));
        var message = UiFactory.Label(rt.GameObject, "Message", string.Empty, 30, UiTheme.Text, TextAnchor.MiddleLeft);
        message.RectTransform.Place(new Vector2(0, 0), new Vector2(136, 22), new Vector2(720, 60), new Vector2(0, 0));
        message.AutoSize = true;
        message.MinFontSize = 28;
        message.MaxFontSize = 30;
        var toast = rt.GameObject.AddComponent<TweenToastMessage>();
        toast.canvasGroup = group;
        toast.titleLabel = title;
        toast.messageLabel = message;
        toast.tweenTarget = rt.GameObject;
        ToastTween(rt.GameObject, "show", TweenAnimationKind.Fade, new Vector4(0, 0, 0, 0), Vector4.One, 0.25f, Ease.OutQuad);
        ToastTween(rt.GameObject, "show", TweenAnimationKind.Scale, new Vector4(0.9f, 0.9f, 0, 0), Vector4.One, 0.3f, Ease.OutBack);
        ToastTween(rt.GameObject, toast.hideTweenId, TweenAnimationKind.Fade, Vector4.One, Vector4.Zero, 0.2f, Ease.InSine);
        group.Alpha = 0;
        return toast;
    }

    /// <summary>One of the toast's show and hide animations, in real time.</summary>
    private static void ToastTween(GameObject target, string id, TweenAnimationKind kind, Vector4 from, Vector4 to, float seconds, Ease ease)
    {
        var tween = target.AddComponent<TweenAnimation>();
        tween.Id = id;
        tween.Kind = kind;
        tween.From = from;
        tween.To = to;
        tween.Duration = seconds;
        tween.Ease = ease;
        tween.IsIndependentUpdate = true;
    }
}
