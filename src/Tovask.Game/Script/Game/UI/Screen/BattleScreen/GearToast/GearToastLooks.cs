using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the support-gear toasts: the presenter with its pool and the toast template, a dark strip with a gold
/// edge, the item's (or card's) icon on the left and the stat's line of text. The toast slides into its place at the
/// left margin, holds, then rises and fades; its state machine goes back to rest at the end, which ends the toast.
/// Main thread.
/// </summary>
public static class GearToastLooks
{
    public const string ToastKey = "UIPart_SupportGearToast";
    public const float Width = 620f;
    public const float Height = 96f;
    public const float IconSize = 72f;
    public const string PlayState = "Show";
    public const float ShowSeconds = 1.9f;

    /// <summary>The presenter: toasts start at its own origin (its parent places it) and spread from there.</summary>
    public static SupportGearToastUI Presenter(GameObject parent)
    {
        var root = new GameObject("GearToasts", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().SizeDelta = Vector2.Zero;
        var presenter = root.AddComponent<SupportGearToastUI>();
        var pool = new GameObject("ToastPool", root);
        pool.AddComponent<RectTransform>().SizeDelta = Vector2.Zero;
        presenter.spawnPool = pool.AddComponent<SpawnPool>();
        presenter.toastTemplate = new ObjectTemplate(ToastKey, Toast);
        root.SetActive(true);
        return presenter;
    }

    /// <summary>One toast, built active with its state machine at rest.</summary>
    public static GameObject Toast()
    {
        var root = new GameObject(ToastKey);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width, Height), new Vector2(0, 0.5f));
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var toast = root.AddComponent<SupportGearToast>();

        var panel = UiFactory.Panel(root, "Panel", new Vector2(Width, Height), UiTheme.Night.WithAlpha(0.94f));
        panel.Stretch();
        var edge = UiFactory.Rect(panel.GameObject, "Edge", Vector2.Zero).Stretch(-2, -2, -2, -2).GameObject.AddComponent<Image>();
        edge.SetSprite("panel_outline");
        edge.Type = ImageType.Sliced;
        edge.BorderScale = 0.7f;
        edge.Color = UiTheme.Accent.WithAlpha(0.8f);
        edge.RaycastTarget = false;
        var stripe = UiFactory.Fill(panel.GameObject, "Stripe", UiTheme.Accent);
        stripe.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(8, Height - 36), new Vector2(0, 0.5f));
        stripe.RaycastTarget = false;

        var slot = UiFactory.Rect(panel.GameObject, "IconSlot", new Vector2(IconSize + 8, IconSize + 8));
        slot.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(IconSize + 8, IconSize + 8), new Vector2(0, 0.5f));
        toast.actionGearUI = ItemIcon(slot.GameObject, "ActionGear", circle: true);
        toast.supportGearUI = ItemIcon(slot.GameObject, "SupportGear", circle: false);
        var card = OwnedCardsLooks.CardIcon(slot.GameObject, "Card", IconSize, IconSize * 0.72f);
        card.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize + 8, IconSize + 8));
        card.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        card.GameObject.SetActive(false);
        toast.cardItemUI = card;

        var label = UiFactory.Label(panel.GameObject, "Text", string.Empty, 34, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        label.RectTransform.Stretch(28 + IconSize + 28, 24, 0, 4);
        label.Shadow = UiTheme.TextShadow;
        toast.effectLabel = label;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller(rt, group);
        toast.animator = animator;
        toast.canvasGroup = group;
        toast.cacheRectTransform = rt;
        group.Alpha = 0f;
        root.SetActive(true);
        return root;
    }

    private static ToastIconUI ItemIcon(GameObject parent, string name, bool circle)
    {
        var holder = UiFactory.Rect(parent, name, new Vector2(IconSize + 8, IconSize + 8)).Stretch();
        holder.GameObject.SetActive(false);
        var back = holder.GameObject.AddComponent<Image>();
        back.SetSprite(circle ? "circle" : UiTheme.PanelSprite);
        back.Type = circle ? ImageType.Simple : ImageType.Sliced;
        back.Color = UiTheme.Panel;
        back.RaycastTarget = false;
        var view = holder.GameObject.AddComponent<ToastIconUI>();
        var icon = UiFactory.Icon(holder.GameObject, "Icon", "icon_placeholder", IconSize - 8);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize - 8, IconSize - 8));
        icon.RaycastTarget = false;
        view.icon = icon;
        return view;
    }

    /// <summary>"Rest" (nothing moves) and "Show" (in, hold, out), entered by the "Play" trigger from any state and
    /// left for "Rest" once it has played.</summary>
    private static AnimatorController Controller(RectTransform rt, CanvasGroup group)
    {
        var controller = new AnimatorController("SupportGearToast");
        controller.AddParameter("Play", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Rest", 1f, true);
        var show = layer.AddState(PlayState, ShowSeconds, false);
        show.Pose = (seconds, _, _) => Pose(rt, group, seconds);
        layer.DefaultState = "Rest";
        var enter = layer.AddAnyStateTransition(PlayState).When("Play", AnimatorConditionMode.If);
        enter.CanTransitionToSelf = true;
        show.AddTransition("Rest").AfterExitTime(1f);
        return controller;
    }

    /// <summary>The toast at <paramref name="seconds"/> into its play: slides in towards its place at the margin over
    /// 0.25 s (from the inside, so no part of it ever leaves the margins), holds, rises and fades over the last 0.3 s.</summary>
    public static void Pose(RectTransform rt, CanvasGroup group, float seconds)
    {
        const float slide = 0.25f;
        const float fade = 0.3f;
        var into = Math.Clamp(seconds / slide, 0f, 1f);
        var x = (1f - Easing.Evaluate(Ease.OutCubic, into)) * 64f;
        var outT = Math.Clamp((seconds - (ShowSeconds - fade)) / fade, 0f, 1f);
        rt.AnchoredPosition = new Vector2(x, outT * 48f);
        group.Alpha = Math.Min(into * 1.6f, 1f) * (1f - outT);
    }
}
