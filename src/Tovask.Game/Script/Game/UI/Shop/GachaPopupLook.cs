using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the gacha popup ("UIPopup_GachaPopup"): the box on a beam of light that shakes and bursts open (a normal
/// opening of 1.2 s, an epic one of 1.8 s with a gold burst; the clip's end event opens the reveal), the skip button
/// ("Button_Skip"), and the reveal: a grid of cards that pop in one by one (several lie face down and are turned one
/// by one, with a skip that turns the rest at once), with "Tap to continue" once all are shown.
/// Built inactive, activated last. Main thread.
/// </summary>
public static class GachaPopupLook
{
    public const float NormalSeconds = 1.2f;
    public const float EpicSeconds = 1.8f;

    public static void Register()
    {
        var key = UIAssetKeys.Popup(UIPopupTypes.GachaPopup);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, () => Build().GameObject);
        }
    }

    public static GachaPopup Build()
    {
        var root = new GameObject("GachaPopup");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var stage = UiFactory.Rect(root, "Stage", new Vector2(1080, 1920));
        stage.Stretch();
        var shade = UiFactory.Fill(stage.GameObject, "Shade", UiTheme.Background.WithAlpha(0.85f));
        shade.RectTransform.Stretch();
        shade.RaycastTarget = true;
        var popup = root.AddComponent<GachaPopup>();
        popup.PopupType = UIPopupTypes.GachaPopup;

        // The box opening.
        var opening = UiFactory.Rect(stage.GameObject, "Opening", new Vector2(900, 900));
        opening.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 900));
        var rays = ShopLookParts.Sprite(opening.GameObject, "Rays", "ProductOffer_Rays", UiTheme.Primary.WithAlpha(0.5f));
        rays.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 860));
        var glow = ShopLookParts.Sprite(opening.GameObject, "Glow", "lobby_glow", ShopLookParts.Gold.WithAlpha(0.8f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 520));
        var box = ShopLookParts.Picture(opening.GameObject, "Box", 360);
        var boxRt = box.GetComponent<RectTransform>()!;
        boxRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 360));
        box.SetAtlasSprite(UISpriteAtlas.IconAtlas, "Icon_Box_Gear");
        var flash = UiFactory.Fill(opening.GameObject, "Flash", new Color(1, 1, 1, 0));
        flash.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1080, 1920));
        flash.RaycastTarget = false;
        var hidden = RewardSlotIn(opening.GameObject);

        var animator = opening.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = OpeningController(boxRt, glow, rays, flash);

        var skip = UiFactory.Button(stage.GameObject, "Button_Skip", string.Empty, ButtonStyle.Secondary, new Vector2(300, 120));
        skip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(300, 120), new Vector2(0.5f, 0));
        skip.GameObject.FindChild("Label")!.AddComponent<tovask.Engine.UI.Text.LookupText>().Set("ui", "Gacha_Skip", string.Empty);
        skip.GameObject.SetActive(false);

        // The reveal.
        var view = BuildResultView(stage.GameObject);
        popup.gachaAnimator = animator;
        popup.rewardUI = hidden;
        popup.rewardResultView = view;
        popup.skipButton = skip;
        popup.boxImage = box;
        popup.animationRoot = opening.GameObject;
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = opening;
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
        return popup;
    }

    /// <summary>The reward slot inside the opening (kept hidden: the cards of the reveal show the rewards).</summary>
    private static RewardUI RewardSlotIn(GameObject parent)
    {
        var slot = SharedWidgetLooks.RewardSlot(parent);
        slot.GameObject.Name = "OpeningReward";
        slot.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>Idle, then "Gacha_Normal" or "Gacha_Epic": the box sways, shakes harder, swells and bursts in a flash;
    /// the clip's last event is "ShowResultPopup".</summary>
    private static AnimatorController OpeningController(RectTransform box, Image glow, Image rays, Image flash)
    {
        var controller = new AnimatorController("GachaOpening")
            .AddParameter("Normal", AnimatorParameterType.Trigger)
            .AddParameter("Epic", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", 1f, true);
        idle.Pose = (_, _, _) => Pose(box, glow, rays, flash, 0, false);
        var normal = layer.AddState(GachaPopupDefaults.NormalState, NormalSeconds, false);
        normal.Pose = (_, n, _) => Pose(box, glow, rays, flash, Math.Clamp(n, 0, 1), false);
        normal.AddEvent(NormalSeconds, GachaPopup.ShowResultPopupEvent);
        var epic = layer.AddState(GachaPopupDefaults.EpicState, EpicSeconds, false);
        epic.Pose = (_, n, _) => Pose(box, glow, rays, flash, Math.Clamp(n, 0, 1), true);
        epic.AddEvent(EpicSeconds, GachaPopup.ShowResultPopupEvent);
        idle.AddTransition(GachaPopupDefaults.NormalState).When("Normal", AnimatorConditionMode.If);
        idle.AddTransition(GachaPopupDefaults.EpicState).When("Epic", AnimatorConditionMode.If);
        return controller;
    }

    private static void Pose(RectTransform box, Image glow, Image rays, Image flash, float t, bool epic)
    {
        // 0 - 0.7: sway growing into a shake; 0.7 - 0.9: swell; 0.9 - 1: burst and flash.
        var shake = t < 0.7f ? MathF.Sin(t * (epic ? 90 : 60)) * 18 * (t / 0.7f) : 0;
        var swell = t < 0.7f ? 1f : t < 0.9f ? 1f + (0.25f * ((t - 0.7f) / 0.2f)) : 1.25f + (0.6f * ((t - 0.9f) / 0.1f));
        box.AnchoredPosition = new Vector2(shake, 0);
        box.LocalScale = new Vector2(swell, swell);
        var burst = t < 0.9f ? 0 : (t - 0.9f) / 0.1f;
        glow.Color = (epic ? ShopLookParts.Gold : UiTheme.Primary).WithAlpha(0.5f + (0.5f * t));
        glow.RectTransform.LocalScale = Vector2.One * (0.8f + (0.6f * t) + burst);
        rays.RectTransform.LocalScale = Vector2.One * (0.9f + (0.3f * t));
        rays.Color = (epic ? ShopLookParts.Gold : UiTheme.Primary).WithAlpha(0.3f + (0.4f * t));
        flash.Color = new Color(1, 1, 1, burst * (1 - burst) * 3.2f);
        if (box.GameObject.GetComponent<Image>() is { } boxImage)
        {
            boxImage.Color = Color.White.WithAlpha(1 - burst);
        }
    }

    /// <summary>The reveal: a full-screen tap area, the title, a grid of cards and the hint to tap.</summary>
    private static GachaRewardResultView BuildResultView(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "RewardResultView", Vector2.Zero);
        rt.Stretch();
        rt.GameObject.SetActive(false);
        var tapArea = rt.GameObject.AddComponent<Image>();
        tapArea.Color = UiTheme.Background.WithAlpha(0.6f);
        var title = ShopLookParts.Text(rt.GameObject, "Title", "Gacha_ResultTitle", UiTheme.TitleSize, ShopLookParts.Gold, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(900, 96), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadowStrong;
        var grid = UiFactory.Rect(rt.GameObject, "Rewards", new Vector2(1000, 1000));
        grid.Place(new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(1000, 1000), new Vector2(0.5f, 1));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight);
        layout.Spacing = new Vector2(16, 32);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var hint = ShopLookParts.Text(rt.GameObject, "TapHint", "Gacha_TapToClose", UiTheme.BodySize, UiTheme.Text);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(900, 60), new Vector2(0.5f, 0));
        ShopLookParts.Loop(hint.GameObject, TweenAnimationKind.Fade, new Vector4(0.45f, 0, 0, 0), new Vector4(1, 0, 0, 0), 0.8f);
        var view = rt.GameObject.AddComponent<GachaRewardResultView>();
        view.rewardRoot = grid.GameObject;
        view.rewardItemPrefab = RevealCard;
        // While several cards are still being turned, a skip turns the rest at once.
        var skip = UiFactory.Button(rt.GameObject, "RevealSkip", string.Empty, ButtonStyle.Secondary, new Vector2(300, 120));
        skip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(300, 120), new Vector2(0.5f, 0));
        skip.GameObject.FindChild("Label")!.AddComponent<tovask.Engine.UI.Text.LookupText>().Set("ui", "Gacha_Skip", string.Empty);
        skip.Clicked += view.OnClickSkip;
        skip.GameObject.SetActive(false);
        view.skipButton = skip.GameObject;
        var hintShow = rt.GameObject.AddComponent<CloseHint>();
        hintShow.View = view;
        hintShow.Hint = hint.GameObject;
        return view;
    }

    /// <summary>One revealed card: a reward slot with a light behind it, popping in from 0.7 of its size; in a reveal of
    /// several it lies face down (its back) until it is turned.</summary>
    public static GachaRewardItemView RevealCard(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "RevealCard", new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight));
        var light = ShopLookParts.Sprite(rt.GameObject, "Light", "lobby_glow", ShopLookParts.Gold.WithAlpha(0.45f));
        light.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(240, 240), new Vector2(0.5f, 1));
        var slot = SharedWidgetLooks.RewardSlot(rt.GameObject);
        slot.GameObject.GetComponent<RectTransform>()!.Stretch();
        var back = UiFactory.Rect(rt.GameObject, "Back", Vector2.Zero).Stretch();
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.SetSprite(UiTheme.PanelSprite);
        backImage.Type = ImageType.Sliced;
        backImage.BorderScale = 0.6f;
        backImage.Color = UiTheme.PanelHigh;
        var backFrame = ShopLookParts.Sprite(back.GameObject, "Frame", "panel_outline", ShopLookParts.Gold);
        backFrame.RectTransform.Stretch(6, 6, 6, 6);
        var backMark = UiFactory.Label(back.GameObject, "Mark", "?", UiTheme.TitleSize, ShopLookParts.Gold, TextAnchor.MiddleCenter, bold: true);
        backMark.RectTransform.Stretch();
        back.GameObject.SetActive(false);
        var item = rt.GameObject.AddComponent<GachaRewardItemView>();
        item.rewardUI = slot;
        item.revealRoot = rt;
        item.cardBack = back.GameObject;
        return item;
    }

    /// <summary>Shows the tap hint only while the finished reveal waits for its tap.</summary>
    private sealed class CloseHint : Behaviour
    {
        public GachaRewardResultView? View { get; set; }

        public GameObject? Hint { get; set; }

        protected override void Update()
        {
            if (View != null && Hint != null && Hint.ActiveSelf != View.CanClose)
            {
                Hint.SetActive(View.CanClose);
            }
        }
    }
}

/// <summary>The state names of the gacha popup's box opening.</summary>
public static class GachaPopupDefaults
{
    public const string NormalState = "Gacha_Normal";
    public const string EpicState = "Gacha_Epic";
}
