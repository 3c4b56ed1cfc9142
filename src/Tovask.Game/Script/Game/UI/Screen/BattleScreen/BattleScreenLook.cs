using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Rendering;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the battle screen ("UIScreen_BattleScreen"), and the registration and shared motion of the effects it
/// plays (the burst toasts, the turn-over toast and the stage-clear banners, each built by the class named after its
/// key), built from the engine's widgets, theme and generated art on the 1080x1920
/// canvas: the top bar (stage, turn counter with its limit, speed and pause), the battlefield on a canvas of its own
/// that the camera shakes and tints, the framed machine with its five reels and the fire button under it. Objects are
/// built inactive and activated last. Main thread.
/// </summary>
/// <remarks>It holds the battle screen's one look, built region by region; the HUD widgets, toasts and banners have looks of their own.</remarks>
public static class BattleScreenLook
{
    /// <summary>Sorting order of the battlefield canvas: over the screen's own layer, under the HUD and the popups.</summary>
    public const int BattlefieldOrder = 12;

    /// <summary>Sorting order of the screen's toasts, banners and effect tooltip: over the battlefield.</summary>
    public const int OverlayOrder = 14;

    public const float TopBarHeight = 180f;
    public const float BattlefieldBottom = 880f;
    public const float ReelsTop = 1040f;

    /// <summary>The canvas' side margin: toasts keep inside it.</summary>
    public const float SideMargin = 48f;

    /// <summary>The player's stat window in the battlefield's top left corner, the scrap label in its top right and the
    /// owned perk cards' row under the scrap label.</summary>
    public const float CornerInset = 24f;
    public const float StatsWidth = 370f;
    public const float ScrapWidth = 260f;
    public const float ScrapHeight = 96f;
    public const float CardsTop = TopBarHeight + 16f + ScrapHeight + 12f;

    /// <summary>The region of the skill banners, from the top left of the canvas: in the battlefield's upper third,
    /// between the stat window and the scrap label and over the cards' row, so a banner covers neither them nor the
    /// units' HP bars and bodies under it.</summary>
    public const float BannerTop = TopBarHeight + 8f;
    public const float BannerLeft = CornerInset + StatsWidth + 16f;
    public const float BannerWidth = CanvasSize.Width - CornerInset - ScrapWidth - 16f - BannerLeft;
    public const float BannerHeight = CardsTop - 8f - BannerTop;

    /// <summary>The column of the toasts, from the top of the canvas: the machine's top margin, over the reel cells and
    /// under the units' intents.</summary>
    public const float ToastColumnTop = ReelsTop + 16f;

    /// <summary>The bottom of the burst toasts, just over the reels and under the units' feet.</summary>
    public const float ToastColumnBottom = ReelsTop - 4f;

    /// <summary>Where the support-gear toasts sit, from the top of the canvas: the toast column's top row.</summary>
    public const float GearToastTop = ToastColumnTop;

    /// <summary>The centre of the shared toasts (a refused press says why) in the battle, from the top of the canvas:
    /// the toast column's top row in the machine's top margin, so a toast keeps clear of the planned actions over it
    /// and of the reel cells and controls under it.</summary>
    public const float SharedToastCentre = ReelsTop + 60f;

    /// <summary>The centre of the shared toasts over the stage shop, from the top of the canvas: the band between the
    /// offers and the deck where the shop's own toasts show, clear of its bottom buttons.</summary>
    public const float ShopToastCentre = 780f;

    /// <summary>Keeps the scene's shared toasts in the toast column while the battle is in view; over the stage shop
    /// they show in its middle band, and while another popup is over it (the pause, a banner) they stay where the
    /// presenter was made, near the bottom. A toast still showing when the popup closes moves with the presenter.</summary>
    public static void PlaceSharedToasts(ToastMessageUI presenter)
    {
        if (presenter.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var made = rt.AnchoredPosition;
        var battle = new Vector2(made.X, CanvasSize.Height - SharedToastCentre - (rt.SizeDelta.Y / 2f));
        var shop = new Vector2(made.X, CanvasSize.Height - ShopToastCentre - (rt.SizeDelta.Y / 2f));
        presenter.Placement = () =>
        {
            if (!UIManager.HasInstance || UIManager.Instance is not { } ui || ui.popupManager.ActivePopups is not { Count: > 0 } open)
            {
                return battle;
            }

            return open[open.Count - 1] is StageShopPopup ? shop : made;
        };
    }

    /// <summary>How far under the machine's centre the reel cells sit, leaving the toast column over them.</summary>
    public const float CellDrop = 44f;

    /// <summary>Width of the player's row of planned actions (room for five reels' actions and a double).</summary>
    private const float PlannedRowWidth = 725f;

    private const float CellWidth = 176f;
    private const float CellHeight = 380f;
    private const float CellGap = 16f;
    private const float IconSize = 156f;
    private const float Pitch = 180f;

    public static void Register()
    {
        Add(UIAssetKeys.Screen(UIScreenTypes.BattleScreen), Build);
        WorldEffectTemplates.Register();
        Add(BattleScreen.BurstToastEffect, UI_Toast_Burst.Build);
        Add(BattleScreen.FullBurstToastEffect, UI_Toast_Burst_Full.Build);
        Add(BattleScreen.CharacterBurstToastEffect, UI_Toast_Burst_Char.Build);
        Add(BattleScreen.CharacterFullBurstToastEffect, UI_Toast_Burst_Char_Full.Build);
        Add(BattleScreen.TurnOverToastEffect, UI_Toast_OverTurn.Build);
        Add(BattleScreen.StageClearEffect, UI_StageClear.Build);
        Add(BattleScreen.StageClearSpecialEffect, UI_StageClear_Special.Build);
    }

    internal static void Add(string key, Func<GameObject> build)
    {
        if (!AssetSystem.Exists(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(UIScreenTypes.BattleScreen));
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var screen = root.AddComponent<BattleScreen>();
        screen.hudSettings.displayMode = UIHudDisplayMode.ForceHide;

        var backdrop = UiFactory.Fill(root, "Backdrop", UiTheme.Background);
        backdrop.RaycastTarget = false;

        // Toasts, banners and the effect tooltip over the battlefield (still under the HUD bars and the popups).
        var overlay = UiFactory.Rect(root, "Overlay", Vector2.Zero).Stretch();
        var overlayCanvas = overlay.GameObject.AddComponent<Canvas>();
        overlayCanvas.OverrideSorting = true;
        overlayCanvas.SortingOrder = OverlayOrder;
        var effects = UiFactory.Rect(overlay.GameObject, "EffectRoot", Vector2.Zero).Stretch();
        screen.effectRoot = effects.GameObject;
        var tooltip = UIPart_BattleEffectTooltip.Build(overlay.GameObject);

        BuildBattlefield(root, screen, tooltip);
        BuildTopBar(root, screen);
        BuildReels(root, screen);
        BuildControls(root, screen);
        BuildScrapFly(root, screen, effects);
        CheatPopupLook.DeveloperButtons(overlay.GameObject);
        overlay.GameObject.SetSiblingIndex(root.Children.Count - 1);
        root.SetActive(true);
        return root;
    }

    // ---- top bar ----

    internal static void BuildTopBar(GameObject root, BattleScreen screen)
    {
        var bar = UiFactory.Panel(root, "TopBar", new Vector2(0, TopBarHeight - 24), UiTheme.Night);
        bar.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(1080 - 48, TopBarHeight - 24), new Vector2(0.5f, 1));
        var b = bar.GameObject;

        // Left: the stage label with its boss mark.
        var stage = BattleHudLabelLooks.StageLabel(b);
        stage.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(340, 96), new Vector2(0, 0.5f));
        screen.stageLabel = stage;
        screen.stageClearFocusTarget = TutorialTargets.Attach(stage.GameObject, TutorialFocusKeys.BattleStageClear, autoReady: false);

        // In the endless mode the floor reached stands in the stage label's place.
        var floor = BattleHudLabelLooks.EndlessFloor(b, stage);
        floor.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(340, 96), new Vector2(0, 0.5f));

        // Centre: the turn counter on its plate, the red plate behind it once the limit is reached.
        var plate = UiFactory.Rect(b, "TurnPlate", new Vector2(240, 140));
        plate.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 140));
        var over = UiFactory.Panel(plate.GameObject, "TurnOverBackground", new Vector2(240, 140), UiTheme.Danger.WithAlpha(0.35f), shadow: false);
        over.Stretch();
        over.GameObject.SetActive(false);
        screen.backgroundTurnOver = over.GameObject;
        var caption = UiFactory.Label(plate.GameObject, "TurnCaption", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(220, 36), new Vector2(0.5f, 1));
        caption.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_Turn", string.Empty);
        var count = UiFactory.Label(plate.GameObject, "TurnCount", "1", UiTheme.TitleSize, BattleScreen.NormalTurnColor, bold: true);
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(220, 72));
        count.Shadow = UiTheme.TextShadow;
        screen.turnCountText = count;
        var limit = UiFactory.Label(plate.GameObject, "TurnLimit", string.Empty, UiTheme.SmallSize, UiTheme.TextDim);
        limit.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(230, 34), new Vector2(0.5f, 0));
        limit.GameObject.SetActive(false);
        screen.turnLimitText = limit;

        // The turn-over marker under the bar.
        var marker = UiFactory.Panel(root, "TurnOverMarker", new Vector2(420, 64), UiTheme.Danger);
        marker.Place(new Vector2(0.5f, 1), new Vector2(0, -TopBarHeight - 4), new Vector2(420, 64), new Vector2(0.5f, 1));
        var markerText = UiFactory.Label(marker.GameObject, "Text", string.Empty, UiTheme.CaptionSize, UiTheme.Text, bold: true);
        markerText.RectTransform.Stretch(12, 12, 0, 4);
        markerText.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_TurnOver", string.Empty);
        marker.GameObject.SetActive(false);
        screen.objectTurnOver = marker.GameObject;

        // Right: speed and pause.
        var speed = UiFactory.Button(b, "SpeedButton", string.Empty, ButtonStyle.Secondary, new Vector2(150, 120));
        speed.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-164, 0), new Vector2(150, 120), new Vector2(1, 0.5f));
        var speedLabel = speed.GameObject.GetComponentInChildren<Label>(true)!;
        speedLabel.FontSize = UiTheme.SmallSize;
        speedLabel.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_Speed_Normal", string.Empty);
        var speedGlow = UiFactory.Rect(speed.GameObject, "FastGlow", Vector2.Zero).Stretch(-6, -6, -6, -6);
        var glow = speedGlow.GameObject.AddComponent<Image>();
        glow.SetSprite("panel_outline");
        glow.Type = ImageType.Sliced;
        glow.BorderScale = 0.8f;
        glow.Color = UiTheme.Accent;
        glow.RaycastTarget = false;
        var speedBtn = speed.GameObject.AddComponent<BattleTimeScaleBtn>();
        speedBtn.bg = speed.TargetGraphic as Image;
        speedBtn.desc = speedLabel;
        speedBtn.vfxObjs[2] = speedGlow.GameObject;
        speedBtn.descTexts[1] = "BattleScreen_Speed_Normal";
        speedBtn.descTexts[2] = "BattleScreen_Speed_Fast";
        speedBtn.bgColors[1] = UiTheme.PanelHigh;
        speedBtn.bgColors[2] = UiTheme.PrimaryDark;
        TutorialTargets.Attach(speed.GameObject, TutorialFocusKeys.BattleSpeedButton);
        speed.Clicked += () =>
        {
            speedBtn.OnClickToggleBtn();
            speed.BaseColor = speedBtn.bgColors[BattleTimeScaleBtn.KeyOf(GameContext.Repository?.gameOptionInfo?.battleTimeScale ?? 1.25f)];
        };

        var pause = UiFactory.Button(b, "PauseButton", "II", ButtonStyle.Secondary, new Vector2(120, 120));
        pause.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(120, 120), new Vector2(1, 0.5f));
        pause.Clicked += screen.OnClickPause;
        TutorialTargets.Attach(pause.GameObject, TutorialFocusKeys.BattlePauseButton);
        pause.GameObject.SetActive(false);
        screen.pauseButtonObj = pause.GameObject;
    }

    // ---- battlefield ----

    /// <summary>A unit's panel from the HUD's look, following its unit through the battlefield view: the bars above
    /// the head and the intents under the feet, leaning away from the other camp so the two panels never overlap, and
    /// kept inside the battlefield. The player's panel keeps to where its unit stands, so the step forward of an attack
    /// does not carry its bars into the enemy's.</summary>
    internal static CharacterBattleUIPanel UnitPanel(GameObject parent, CampType camp, BattlefieldView view, BattleEffectTooltipUI tooltip)
    {
        var panel = UIPart_CharacterBattleUIPanel.Build(parent, camp, tooltip, followUnit: true);
        panel.rectTransform!.Stretch();
        var lean = camp == CampType.Player ? 0.7f : 0.3f;
        Follow(panel.topFollowTarget, new Vector2(lean, 0f));
        Follow(panel.bottomFollowTarget, new Vector2(camp == CampType.Player ? 0.57f : 0.3f, 1f));
        if (camp == CampType.Player && panel.bottomFollowTarget?.GameObject.GetComponent<RectTransform>() is { } planned)
        {
            // The player's planned actions, one per reel, run along the ground towards the enemy's intents.
            planned.SizeDelta = new Vector2(PlannedRowWidth, planned.SizeDelta.Y);
            planned.LocalScale = new Vector2(0.8f, 0.8f);
        }

        return panel;

        void Follow(UIFollowTarget? follower, Vector2 pivot)
        {
            if (follower == null)
            {
                return;
            }

            follower.gameCamera = view;
            follower.lockWorldX = camp == CampType.Player;
            follower.GameObject.GetComponent<RectTransform>()!.Pivot = pivot;
            follower.GameObject.AddComponent<UIRectClamp>();
        }
    }

    internal static void BuildBattlefield(GameObject root, BattleScreen screen, BattleEffectTooltipUI tooltip)
    {
        var area = UiFactory.Rect(root, "Battlefield", Vector2.Zero).Stretch(0, 0, TopBarHeight, BattlefieldBottom);
        var canvas = area.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = BattlefieldOrder;
        var a = area.GameObject;

        // Sky, a far ridge and the ground the units stand on, under the stage's map: still layers, drawn from one copy
        // while they hold still, but for what a popup's panel hides.
        var scenery = UiFactory.Rect(a, "Scenery", Vector2.Zero).Stretch().GameObject;
        scenery.AddComponent<CachedLayer>().LeavesOutHidden = true;
        var sky = UiFactory.Fill(scenery, "Sky", UiTheme.Night);
        sky.RaycastTarget = false;
        var ridge = UiFactory.Rect(scenery, "Ridge", Vector2.Zero);
        ridge.AnchorMin = new Vector2(0, 0.2f);
        ridge.AnchorMax = new Vector2(1, 0.46f);
        ridge.SizeDelta = Vector2.Zero;
        var ridgeImage = ridge.GameObject.AddComponent<Image>();
        ridgeImage.SetSprite(UiTheme.PanelSprite);
        ridgeImage.Type = ImageType.Sliced;
        ridgeImage.Color = UiTheme.Panel.WithAlpha(0.7f);
        ridgeImage.RaycastTarget = false;
        var ground = UiFactory.Rect(scenery, "Ground", Vector2.Zero);
        ground.AnchorMin = Vector2.Zero;
        ground.AnchorMax = new Vector2(1, 0.22f);
        ground.SizeDelta = Vector2.Zero;
        var groundImage = ground.GameObject.AddComponent<Image>();
        groundImage.Color = UiTheme.Background;
        groundImage.RaycastTarget = false;
        var horizon = UiFactory.Rect(scenery, "Horizon", Vector2.Zero);
        horizon.AnchorMin = new Vector2(0, 0.22f);
        horizon.AnchorMax = new Vector2(1, 0.22f);
        horizon.SizeDelta = new Vector2(0, 4);
        var horizonImage = horizon.GameObject.AddComponent<Image>();
        horizonImage.Color = UiTheme.Line;
        horizonImage.RaycastTarget = false;

        // The stage's map picture over the drawn ground (hidden when the art has no picture of that name).
        var map = UiFactory.Rect(scenery, "Map", Vector2.Zero).Stretch().GameObject.AddComponent<Image>();
        map.RaycastTarget = false;
        map.GameObject.SetActive(false);
        screen.mapBackground = map;
        var shade = UiFactory.Fill(map.GameObject, "Shade", new Color(0.05f, 0.06f, 0.1f, 0.3f));
        shade.RaycastTarget = false;

        var view = UiFactory.Rect(a, "Units", Vector2.Zero).Stretch().GameObject.AddComponent<BattlefieldView>();
        view.OriginPivot = new Vector2(0.5f, 0.2f);
        screen.battlefield = view;

        // The units' panels: HP, shield and buffs over each unit, its intents under it.
        var panels = UiFactory.Rect(a, "UnitPanels", Vector2.Zero).Stretch();
        panels.GameObject.SetActive(false);
        var container = panels.GameObject.AddComponent<CharacterBattleUIContainer>();
        container.characterBattleUI = UnitPanel(panels.GameObject, CampType.Player, view, tooltip);
        container.enemyBattleUI = UnitPanel(panels.GameObject, CampType.Enemy, view, tooltip);
        panels.GameObject.SetActive(true);
        screen.characterBattleUIContainer = container;

        // Damage, blocks, misses, healing and shield losses float up over the unit they hit.
        var texts = UiFactory.Rect(a, "FloatingTexts", Vector2.Zero).Stretch();
        var spawner = texts.GameObject.AddComponent<ZMFloatingTextSpawner>();
        spawner.Channel = 0;
        spawner.MapPosition = view.FloatingTextPosition;
        // Drawn at 48 units at the least (its scale runs from four fifths to whole), so a number reads over any unit.
        spawner.PooledSimpleFloatingText = parent => FloatingTextLook.Battlefield(parent, 60);
        spawner.Lifetime = new Vector2(1.1f, 1.3f);
        spawner.SpawnOffsetMin = new Vector3(-18, -6, 0);
        spawner.SpawnOffsetMax = new Vector3(18, 6, 0);
        spawner.RemapYOne = new Vector2(70, 90);
        spawner.RemapScaleZero = new Vector2(0.8f, 0.8f);
        spawner.PoolSize = 12;

        CameraManager.Install(a, canvas);
    }

    /// <summary>The run's scrap in the battlefield's top right corner, the player's stats in its top left, and the
    /// fly that carries scrap gains from the battlefield (or the screen) into the scrap label.</summary>
    internal static void BuildScrapFly(GameObject root, BattleScreen screen, RectTransform effects)
    {
        // Over the battlefield's canvas, so on the overlay.
        var overlay = effects.GameObject.Parent!;
        var scrap = BattleHudLabelLooks.GrivelLabel(overlay);
        scrap.rectTransform!.Place(new Vector2(1, 1), new Vector2(-CornerInset, -TopBarHeight - 16), new Vector2(ScrapWidth, ScrapHeight), new Vector2(1, 1));
        screen.grivelLabel = scrap;
        var stats = BattleHudLabelLooks.StatusWindow(overlay);
        var height = stats.rectTransform!.SizeDelta.Y;
        stats.rectTransform.Place(new Vector2(0, 1), new Vector2(CornerInset, -TopBarHeight - 16), new Vector2(StatsWidth, height), new Vector2(0, 1));
        screen.battleStatusWindow = stats;
        var cards = OwnedCardsLooks.Row(overlay, overlay);
        cards.rectTransform!.Place(new Vector2(1, 1), new Vector2(-CornerInset, -CardsTop), cards.rectTransform.SizeDelta, new Vector2(1, 1));
        screen.ownedCards = cards;

        // Support-gear toasts slide in at the top of the toast column, inside the left margin, over the reel cells.
        var toasts = UiFactory.Rect(overlay, "GearToastAnchor", Vector2.Zero);
        toasts.Place(new Vector2(0, 1), new Vector2(SideMargin, -GearToastTop - (GearToastLooks.Height / 2f)), Vector2.Zero, new Vector2(0, 1));
        screen.gearToasts = GearToastLooks.Presenter(toasts.GameObject);

        // Skill banners sweep in across the battlefield's upper third, both sides in the one region, one at a time.
        screen.cutscenes = CutsceneLooks.Manager(overlay, BannerTop, BannerTop, BannerLeft, BannerWidth, BannerHeight);

        var fly = root.AddComponent<GrivelRewardEffectController>();
        fly.Initialize(effects, null, FindChild(scrap.GameObject, "ScrapIcon") ?? scrap.GameObject, screen.battlefield);
        screen.grivelRewardEffectController = fly;

        // The totals of scrap gained or stolen rise where the scrap flies to.
        var totals = effects.GameObject.AddComponent<ZMUIFloatingTextSpawner>();
        totals.Channel = fly.floatingTextChannel;
        totals.PooledSimpleFloatingText = parent => FloatingTextLook.Interface(parent, 44);
        totals.RemapYOne = new Vector2(60, 60);
        totals.PoolSize = 4;
    }

    internal static GameObject? FindChild(GameObject o, string name)
    {
        foreach (var child in o.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (FindChild(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // ---- reels ----

    internal static void BuildReels(GameObject root, BattleScreen screen)
    {
        const float width = 1080 - 64;
        const float height = 1600 - ReelsTop - 16;
        var machine = UiFactory.Panel(root, "Machine", new Vector2(width, height), UiTheme.Panel);
        machine.Place(new Vector2(0.5f, 1), new Vector2(0, -ReelsTop - 8), new Vector2(width, height), new Vector2(0.5f, 1));
        var frame = UiFactory.Rect(machine.GameObject, "Frame", Vector2.Zero).Stretch(10, 10, 10, 10);
        var frameImage = frame.GameObject.AddComponent<Image>();
        frameImage.SetSprite("panel_outline");
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = UiTheme.Line;
        frameImage.RaycastTarget = false;

        var view = machine.GameObject.AddComponent<SlotReelsView>();
        screen.reelsView = view;
        TutorialTargets.Attach(machine.GameObject, TutorialFocusKeys.BattleReels);
        var total = BattleSceneBuilder.ReelCount * CellWidth + (BattleSceneBuilder.ReelCount - 1) * CellGap;
        for (var i = 0; i < BattleSceneBuilder.ReelCount; i++)
        {
            var x = -total / 2f + CellWidth / 2f + i * (CellWidth + CellGap);
            view.Cells.Add(BuildCell(machine.GameObject, i, new Vector2(x, -CellDrop)));
        }
    }

    internal static SlotReelsView.ReelCell BuildCell(GameObject parent, int index, Vector2 position)
    {
        var cell = UiFactory.Rect(parent, "Reel_" + index, new Vector2(CellWidth, CellHeight));
        cell.Place(new Vector2(0.5f, 0.5f), position, new Vector2(CellWidth, CellHeight));
        var bg = cell.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.6f;
        bg.Color = UiTheme.Background;
        bg.RaycastTarget = false;

        var light = UiFactory.Rect(cell.GameObject, "BurstLight", Vector2.Zero).Stretch(-8, -8, -8, -8).GameObject.AddComponent<Image>();
        light.SetSprite("panel_outline");
        light.Type = ImageType.Sliced;
        light.BorderScale = 0.9f;
        light.RaycastTarget = false;
        light.GameObject.SetActive(false);

        var window = UiFactory.Rect(cell.GameObject, "Window", Vector2.Zero).Stretch(6, 6, 6, 6);
        window.GameObject.AddComponent<RectMask>();
        var strip = UiFactory.Rect(window.GameObject, "Strip", new Vector2(CellWidth, Pitch * 3));
        strip.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellWidth, Pitch * 3));
        var icons = new Image[3];
        for (var k = 0; k < icons.Length; k++)
        {
            var icon = UiFactory.Icon(strip.GameObject, "Symbol_" + k, SlotReelsView.PlaceholderIcon, IconSize);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, Pitch * (1 - k)), new Vector2(IconSize, IconSize));
            icons[k] = icon;
        }

        var trigger = UiFactory.Rect(cell.GameObject, "TriggerLight", Vector2.Zero).Stretch(2, 2, 2, 2).GameObject.AddComponent<Image>();
        trigger.SetSprite("panel_outline");
        trigger.Type = ImageType.Sliced;
        trigger.BorderScale = 0.6f;
        trigger.Color = UiTheme.Text;
        trigger.RaycastTarget = false;
        trigger.GameObject.SetActive(false);

        var dim = UiFactory.Fill(cell.GameObject, "Dim", new Color(0, 0, 0, 0.55f));
        dim.RaycastTarget = false;
        dim.GameObject.SetActive(false);

        return new SlotReelsView.ReelCell
        {
            Root = cell.GameObject, Strip = strip, Icons = icons, Light = light, Trigger = trigger, Dim = dim.GameObject, Pitch = Pitch,
        };
    }

    // ---- controls ----

    internal static void BuildControls(GameObject root, BattleScreen screen)
    {
        var reels = screen.reelsView!;
        var glowRect = UiFactory.Rect(root, "FireGlow", new Vector2(560, 204));
        glowRect.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(560, 204), new Vector2(0.5f, 0));
        var glow = glowRect.GameObject.AddComponent<Image>();
        glow.SetSprite("panel_outline");
        glow.Type = ImageType.Sliced;
        glow.Color = UiTheme.Accent;
        glow.RaycastTarget = false;
        glowRect.GameObject.SetActive(false);
        reels.FireGlow = glow;

        var fire = UiFactory.Button(root, "FireButton", string.Empty, ButtonStyle.Accent, new Vector2(520, 176));
        fire.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 74), new Vector2(520, 176), new Vector2(0.5f, 0));
        var label = fire.GameObject.GetComponentInChildren<Label>(true)!;
        label.FontSize = UiTheme.TitleSize;
        label.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_Spin", string.Empty);
        fire.Interactable = false;
        fire.Clicked += reels.OnClickFire;
        reels.FireFocus = TutorialTargets.Attach(fire.GameObject, TutorialFocusKeys.BattleFireButton, reels.OnClickFire, autoReady: false);
        reels.FireButton = fire;
        reels.FireLabel = label;
        TutorialTargets.Attach(StageShopLooks.DeckButton(root).GameObject, TutorialFocusKeys.BattleDeckButton);

        // Between the fire button (its top 250 over the canvas's bottom) and the machine (its bottom at 328), clear of both.
        var guide = UiFactory.Panel(root, "Guide", new Vector2(760, 60), UiTheme.Night);
        guide.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(760, 60), new Vector2(0.5f, 0));
        var guideText = UiFactory.Label(guide.GameObject, "Text", string.Empty, UiTheme.CaptionSize, UiTheme.Accent, bold: true);
        guideText.RectTransform.Stretch(16, 16, 0, 4);
        guideText.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_Guide", string.Empty);
        guide.GameObject.SetActive(false);
        screen.guide = guide.GameObject;
    }

    // ---- effects (the toasts and banners whose looks are named after their keys) ----

    /// <summary>A toast root: a rectangle, its canvas group, a one-state machine of <paramref name="length"/> seconds
    /// whose pose runs <paramref name="pose"/> (seconds into the play, then the group), and the toast renderer.</summary>
    internal static (GameObject Root, ToastMessageEffectRenderer Renderer) ToastRoot(string name, Vector2 size, float length,
        Action<float, CanvasGroup> pose)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorController.SingleState("Play", length, false, out var state);
        state.Pose = (seconds, _, _) => pose(seconds, group);
        var renderer = root.AddComponent<ToastMessageEffectRenderer>();
        renderer.SetTemplate(animator, "Play");
        return (root, renderer);
    }

    /// <summary>The local height, over the canvas' centre, that puts a toast of <paramref name="height"/> just over the
    /// reels.</summary>
    public static float ColumnBaseY(float height) => (CanvasSize.Height / 2f) - ToastColumnBottom + (height / 2f);

    /// <summary>The local height, over the canvas' centre, of the battlefield's centre: where a panel that announces
    /// the battle's state sits, over the units and their dim.</summary>
    public const float BattlefieldCentreY = (CanvasSize.Height / 2f) - ((TopBarHeight + ReelsTop) / 2f);

    /// <summary>The dim a state panel lays over the battlefield's units, under the panel; it fades with the panel.</summary>
    internal static Image StateDim(GameObject root)
    {
        var dim = UiFactory.Rect(root, "Dim", Vector2.Zero);
        dim.Place(new Vector2(0.5f, 0.5f), new Vector2(0, BattlefieldCentreY), new Vector2(CanvasSize.Width, ReelsTop - TopBarHeight));
        var image = dim.GameObject.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.55f);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Pops in with an overshoot, holds, then rises and fades: the common motion of the toasts.</summary>
    internal static void PopHoldFade(RectTransform panel, float seconds, float length, float baseY, CanvasGroup group)
    {
        const float pop = 0.22f;
        const float fade = 0.3f;
        var scale = seconds < pop ? Easing.Evaluate(Ease.OutBack, seconds / pop) * 1f : 1f;
        var fadeT = Math.Clamp((seconds - (length - fade)) / fade, 0f, 1f);
        panel.LocalScale = new Vector2(Math.Max(0.01f, scale), Math.Max(0.01f, scale));
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, baseY + fadeT * 60f);
        group.Alpha = 1f - fadeT;
    }
}
