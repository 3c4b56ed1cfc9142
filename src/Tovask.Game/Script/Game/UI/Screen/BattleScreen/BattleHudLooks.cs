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
/// The look of the battle HUD's widgets in the theme and the generated art, one builder each: the character panel
/// (HP and shield bars, buff row, intent row), the effect tooltip, the intent icon and the stage, scrap and turn
/// labels. Each builder returns the widget's behaviour with its object placed at the parent's centre (place it with
/// its rectangle); the behaviour is bound afterwards (<see cref="CharacterBattleUIPanel.ShowUI(StageObject?)"/>).
/// The panels and the tooltip are also registered as object templates under their keys. Main thread.
/// </summary>
public static class BattleHudLooks
{
    public const string PlayerPanelKey = "UIPart_CharacterBattleUIPanel_Player";
    public const string EnemyPanelKey = "UIPart_CharacterBattleUIPanel_Enemy";
    public const string EffectTooltipKey = "UIPart_BattleEffectTooltip";

    public const float PanelWidth = 460f;
    public const int BuffSlots = 6;
    public const float BuffIconSize = 68f;

    /// <summary>Icons on one line of the buff row of a panel over its unit; more wrap to a second line.</summary>
    public const int BuffIconsPerLine = 3;

    private const float BuffIconGap = 8f;

    public static readonly Color BuffColor = UiTheme.C("success", "#37C58A");
    public static readonly Color DebuffColor = UiTheme.C("danger", "#EF5A5F");
    public static readonly Color ShieldColor = UiTheme.C("def", "#4F8CFF");

    /// <summary>Registers the templates built here (idempotent).</summary>
    public static void RegisterAll()
    {
        Register(PlayerPanelKey, () => CharacterPanel(null, CampType.Player, null).GameObject);
        Register(EnemyPanelKey, () => CharacterPanel(null, CampType.Enemy, null).GameObject);
        Register(EffectTooltipKey, () => EffectTooltip(null).GameObject);
    }

    private static void Register(string key, Func<GameObject> build)
    {
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>
    /// A unit's panel: HP bar (green for the player, red for an enemy) with its numbers, the shield bar, a row of
    /// effect icons and the row of intent icons below. With <paramref name="followUnit"/> the bars follow the unit's top
    /// point and the intents its origin (set <see cref="UIFollowTarget.DefaultCamera"/>); without, they stay where placed.
    /// The panel is returned hidden; bind it with <see cref="CharacterBattleUIPanel.ShowUI(StageObject?)"/>.
    /// </summary>
    public static CharacterBattleUIPanel CharacterPanel(GameObject? parent, CampType camp, BattleEffectTooltipUI? tooltip, bool followUnit = false)
    {
        var root = new GameObject(camp == CampType.Player ? "PlayerPanel" : "EnemyPanel", parent);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(PanelWidth, 360);
        var panel = root.AddComponent<CharacterBattleUIPanel>();

        var top = UiFactory.Rect(root, "Top", new Vector2(PanelWidth, 190));
        top.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PanelWidth, 190), new Vector2(0.5f, 1));
        var topContents = UiFactory.Rect(top.GameObject, "Contents", Vector2.Zero).Stretch();
        var bottom = UiFactory.Rect(root, "Bottom", new Vector2(PanelWidth, 160));
        bottom.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(PanelWidth, 160), new Vector2(0.5f, 0));
        var bottomContents = UiFactory.Rect(bottom.GameObject, "Contents", Vector2.Zero).Stretch();
        if (followUnit)
        {
            panel.topFollowTarget = Follower(top.GameObject, topContents.GameObject);
            panel.bottomFollowTarget = Follower(bottom.GameObject, bottomContents.GameObject);
        }

        var fill = camp == CampType.Player ? UiTheme.Success : UiTheme.Danger;
        panel.subUIs.Add(HpDisplay(topContents.GameObject, fill));
        panel.subUIs.Add(ShieldDisplay(topContents.GameObject));
        panel.subUIs.Add(BuffRow(topContents.GameObject, camp, followUnit ? BuffIconsPerLine : BuffSlots, tooltip));
        panel.subUIs.Add(IntentRow(bottomContents.GameObject));
        root.SetActive(true);
        root.SetActive(false);
        return panel;
    }

    private static UIFollowTarget Follower(GameObject o, GameObject contents)
    {
        var follow = o.AddComponent<UIFollowTarget>();
        follow.contents = contents;
        follow.Enabled = false;
        return follow;
    }

    private static (UIAnimateSlider Slider, RectTransform Bar) Bar(GameObject parent, string name, Vector2 size, Color fillColor)
    {
        var bar = UiFactory.Rect(parent, name, size);
        var track = bar.GameObject.AddComponent<Image>();
        track.SetSprite(UiTheme.PillSprite);
        track.Type = ImageType.Sliced;
        track.BorderScale = 0.7f;
        track.Color = UiTheme.Night;
        track.RaycastTarget = false;
        Image Layer(string layer)
        {
            var r = UiFactory.Rect(bar.GameObject, layer, Vector2.Zero).Stretch(4, 4, 4, 4);
            var image = r.GameObject.AddComponent<Image>();
            image.SetSprite(UiTheme.PillSprite);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            image.BorderScale = 0.6f;
            image.RaycastTarget = false;
            image.FillAmount = 1f;
            return image;
        }

        var o = new GameObject("Slider", bar.GameObject);
        o.SetActive(false);
        o.AddComponent<RectTransform>().Stretch();
        var slider = o.AddComponent<UIAnimateSlider>();
        slider.damageGhost = Layer("DamageGhost");
        slider.healGhost = Layer("HealGhost");
        var fillImage = Layer("Fill");
        fillImage.Color = fillColor;
        slider.fill = fillImage;
        slider.punchTarget = bar;
        var shine = UiFactory.Rect(bar.GameObject, "Shine", Vector2.Zero).Stretch(14, 14, 6, size.Y * 0.55f);
        var shineImage = shine.GameObject.AddComponent<Image>();
        shineImage.SetSprite(UiTheme.PillSprite);
        shineImage.Type = ImageType.Sliced;
        shineImage.BorderScale = 0.3f;
        shineImage.Color = new Color(1f, 1f, 1f, 0.16f);
        shineImage.RaycastTarget = false;
        o.SetActive(true);
        return (slider, bar);
    }

    private static CharacterHpUI HpDisplay(GameObject parent, Color fill)
    {
        var o = new GameObject("Hp", parent);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PanelWidth, 62), new Vector2(0.5f, 1));
        var hp = o.AddComponent<CharacterHpUI>();
        var group = UiFactory.Rect(o, "Bar", Vector2.Zero).Stretch();
        var (slider, bar) = Bar(group.GameObject, "HpBar", new Vector2(PanelWidth - 56, 50), fill);
        bar.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(PanelWidth - 56, 50), new Vector2(1, 0.5f));
        var heart = UiFactory.Icon(group.GameObject, "HpIcon", "heart", 56);
        heart.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var numbers = UiFactory.Rect(o, "Numbers", Vector2.Zero).Stretch(56, 0, 0, 0);
        var current = UiFactory.Label(numbers.GameObject, "HpLabel", "0", 32, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        current.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-6, 1), new Vector2(190, 46), new Vector2(1, 0.5f));
        current.Shadow = new Color(0, 0, 0, 0.7f);
        var slash = UiFactory.Label(numbers.GameObject, "Slash", "/", 28, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        slash.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4, 1), new Vector2(20, 46), new Vector2(0.5f, 0.5f));
        slash.Shadow = new Color(0, 0, 0, 0.7f);
        var max = UiFactory.Label(numbers.GameObject, "MaxHpLabel", "0", UiTheme.SmallSize, Shade(), TextAnchor.MiddleLeft, bold: true);
        max.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(190, 46), new Vector2(0, 0.5f));
        max.Shadow = new Color(0, 0, 0, 0.7f);
        hp.hpTransform = group.GameObject;
        hp.hpCountTransform = numbers.GameObject;
        hp.hpSlider = slider;
        hp.hpLabel = current;
        hp.maxhpLabel = max;
        hp.damageTween = HitFlash(o, bar);
        o.SetActive(true);
        return hp;
    }

    private static CharacterShieldUI ShieldDisplay(GameObject parent)
    {
        var o = new GameObject("Shield", parent);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(PanelWidth, 40), new Vector2(0.5f, 1));
        var shield = o.AddComponent<CharacterShieldUI>();
        var group = UiFactory.Rect(o, "Bar", Vector2.Zero).Stretch();
        var (slider, bar) = Bar(group.GameObject, "ShieldBar", new Vector2(PanelWidth - 56, 32), ShieldColor);
        bar.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(PanelWidth - 56, 32), new Vector2(1, 0.5f));
        var icon = UiFactory.Icon(group.GameObject, "ShieldIcon", "icon_Def", 44);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var labels = UiFactory.Rect(o, "Numbers", Vector2.Zero).Stretch(56, 0, 0, 0);
        var current = UiFactory.Label(labels.GameObject, "ShieldLabel", "0", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        current.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-6, 1), new Vector2(180, 36), new Vector2(1, 0.5f));
        current.Shadow = new Color(0, 0, 0, 0.7f);
        var slash = UiFactory.Label(labels.GameObject, "Slash", "/", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        slash.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4, 1), new Vector2(20, 36), new Vector2(0.5f, 0.5f));
        var max = UiFactory.Label(labels.GameObject, "MaxShieldLabel", "0", UiTheme.SmallSize, Shade(), TextAnchor.MiddleLeft, bold: true);
        max.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(180, 36), new Vector2(0, 0.5f));
        max.Shadow = new Color(0, 0, 0, 0.7f);
        shield.shieldTransform = group.GameObject;
        shield.labelParent = labels.GameObject;
        shield.shieldSlider = slider;
        shield.shieldLabel = current;
        shield.maxshieldLabel = max;
        shield.damageTween = HitFlash(o, bar);
        group.GameObject.SetActive(false);
        labels.GameObject.SetActive(false);
        o.SetActive(true);
        return shield;
    }

    /// <summary>A white flash over the bar that a hit replays.</summary>
    private static TweenAnimation HitFlash(GameObject o, RectTransform bar)
    {
        var flash = UiFactory.Rect(bar.GameObject, "HitFlash", Vector2.Zero).Stretch();
        var image = flash.GameObject.AddComponent<Image>();
        image.SetSprite(UiTheme.PillSprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = 0.7f;
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.RaycastTarget = false;
        var tween = flash.GameObject.AddComponent<TweenAnimation>();
        tween.Kind = TweenAnimationKind.Fade;
        tween.From = new Vector4(0.75f);
        tween.To = Vector4.Zero;
        tween.Duration = 0.25f;
        tween.Ease = Ease.OutQuad;
        tween.IsIndependentUpdate = true;
        _ = o;
        return tween;
    }

    /// <summary>
    /// The effect icons under the bars, from the end of the panel away from the other camp, <paramref name="perLine"/>
    /// to a line. Over a unit the panel leans away from the other camp, so the unit's head stands under its other end:
    /// there the row is <see cref="BuffIconsPerLine"/> icons wide at the away end and fills from its side nearer the
    /// head, so the first icon stands beside the head and more go outward, wrapping into a second line beside the head
    /// instead of running over it.
    /// </summary>
    private static CharacterBuffUI BuffRow(GameObject parent, CampType camp, int perLine, BattleEffectTooltipUI? tooltip)
    {
        var o = new GameObject("Buffs", parent);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        var awayFromEnemy = camp == CampType.Player;
        var besideHead = perLine < BuffSlots;
        var width = besideHead ? perLine * BuffIconSize + (perLine - 1) * BuffIconGap : PanelWidth;
        var corner = new Vector2(awayFromEnemy ? 0 : 1, 1);
        rt.Place(corner, new Vector2(0, -112), new Vector2(width, BuffIconSize + 10), corner);
        var layout = o.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(BuffIconSize, BuffIconSize);
        layout.Spacing = new Vector2(BuffIconGap, BuffIconGap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = perLine;
        layout.StartAxis = GridAxis.Horizontal;
        var fromLeft = awayFromEnemy != besideHead;
        layout.StartCorner = fromLeft ? GridCorner.UpperLeft : GridCorner.UpperRight;
        layout.ChildAlignment = fromLeft ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        var row = o.AddComponent<CharacterBuffUI>();
        row.animatedLayoutGroup = o.AddComponent<AnimatedLayoutGroup>();
        row.tooltipUI = tooltip;
        for (var i = 0; i < BuffSlots; i++)
        {
            row.buffIcons.Add(BuffIconLook(o, "BuffIcon" + i));
        }

        o.SetActive(true);
        return row;
    }

    /// <summary>One effect icon: a round badge in the polarity's colour, the effect's picture, an arrow and a count.</summary>
    public static BuffIcon BuffIconLook(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(BuffIconSize, BuffIconSize);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.92f;
        var icon = o.AddComponent<BuffIcon>();
        var bg = UiFactory.Icon(o, "Bg", "circle", BuffIconSize);
        bg.RectTransform.Stretch();
        var ring = UiFactory.Icon(o, "Ring", "radial_ring", BuffIconSize);
        ring.RectTransform.Stretch();
        ring.Color = new Color(0f, 0f, 0f, 0.35f);
        var picture = UiFactory.Icon(o, "Icon", BattleHudIcons.Placeholder, BuffIconSize - 14);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BuffIconSize - 14, BuffIconSize - 14));
        var arrow = UiFactory.Icon(o, "Arrow", BattleHudIcons.Resolve(BattleHudIcons.UpgradeArrow), 28);
        arrow.RectTransform.Place(new Vector2(1, 1), new Vector2(4, 4), new Vector2(28, 28), new Vector2(1, 1));
        var countBack = UiFactory.Rect(o, "CountBack", new Vector2(64, 38));
        countBack.Place(new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(64, 38), new Vector2(0.5f, 0));
        var countPlate = countBack.GameObject.AddComponent<Image>();
        countPlate.SetSprite(UiTheme.PillSprite);
        countPlate.Type = ImageType.Sliced;
        countPlate.BorderScale = 0.9f;
        countPlate.Color = new Color(0.09f, 0.1f, 0.15f, 0.92f);
        countPlate.RaycastTarget = false;
        var count = UiFactory.Label(countBack.GameObject, "Count", string.Empty, UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Stretch(2, 2, 0, 0);
        icon.icon = picture;
        icon.bg = bg;
        icon.arrow = arrow;
        icon.countLabel = count;
        icon.countPlate = countBack.GameObject;
        icon.buffColor = BuffColor;
        icon.debuffColor = DebuffColor;
        button.Clicked += icon.OnClickIcon;
        return icon;
    }

    public const float IntentIconWidth = 140f;
    public const float IntentIconHeight = 150f;

    /// <summary>An intent's name, and the least its value shrinks to: 28 units where the player's row draws it at 0.8.</summary>
    public const float IntentTextSize = 36f;

    /// <summary>An intent's value (damage, shield) at its full size.</summary>
    public const float IntentValueSize = 44f;

    private static CharacterIntentUI IntentRow(GameObject parent)
    {
        var o = new GameObject("Intents", parent);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PanelWidth, IntentIconHeight), new Vector2(0.5f, 1));
        var row = o.AddComponent<CharacterIntentUI>();
        var badge = UiFactory.Rect(o, "IntentBadge", Vector2.Zero).Stretch(10, 10, 30, 0);
        var plate = badge.GameObject.AddComponent<Image>();
        plate.SetSprite(UiTheme.PanelSprite);
        plate.Type = ImageType.Sliced;
        plate.BorderScale = 0.6f;
        plate.Color = new Color(0.09f, 0.1f, 0.15f, 0.55f);
        plate.RaycastTarget = false;
        var icons = UiFactory.Rect(o, "Icons", Vector2.Zero).Stretch();
        var layout = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.animatedLayoutGroup = icons.GameObject.AddComponent<AnimatedLayoutGroup>();
        row.intentIconRoot = icons.GameObject;
        row.intentBadgeGroup = badge.GameObject;
        row.IntentIconFactory = root => IntentIconLook(root, "IntentIcon");
        row.intentIcons!.Add(IntentIconLook(icons.GameObject, "IntentIcon"));
        row.intentIconTemplate = row.intentIcons[0];
        TutorialTargets.Attach(row.intentIcons[0]!.GameObject, TutorialFocusKeys.BattleEnemyIntent);
        badge.GameObject.SetActive(false);
        o.SetActive(true);
        return row;
    }

    /// <summary>
    /// One intent icon: the symbol on a dark badge, two option slots, markers for several hits, burst, full burst and
    /// paralysis, the name and the value below. Its animator pops it in, lifts and fades it out after execution,
    /// shakes and greys it out after cancellation, and pulses it on the buff layer.
    /// </summary>
    public static IntentIcon IntentIconLook(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        o.SetActive(false);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(IntentIconWidth, IntentIconHeight);
        var icon = o.AddComponent<IntentIcon>();

        var visualRect = UiFactory.Rect(o, "Visual", Vector2.Zero).Stretch();
        var group = visualRect.GameObject.AddComponent<CanvasGroup>();
        var badgeSize = 104f;
        var badge = UiFactory.Icon(visualRect.GameObject, "Badge", "circle", badgeSize);
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(badgeSize, badgeSize), new Vector2(0.5f, 1));
        badge.Color = UiTheme.Night;
        var ring = UiFactory.Icon(badge.GameObject, "Ring", "radial_ring", badgeSize);
        ring.RectTransform.Stretch();
        ring.Color = UiTheme.Line;
        var symbol = UiFactory.Icon(badge.GameObject, "Symbol", "icon_Atk", 84);
        symbol.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var burst = UiFactory.Icon(badge.GameObject, "Burst", "spark", 40);
        burst.RectTransform.Place(new Vector2(0, 1), new Vector2(-6, 6), new Vector2(40, 40), new Vector2(0, 1));
        burst.Color = UiTheme.Accent;
        var fullBurst = UiFactory.Icon(badge.GameObject, "FullBurst", "mark_full_burst", 48);
        fullBurst.RectTransform.Place(new Vector2(0, 1), new Vector2(-10, 10), new Vector2(48, 48), new Vector2(0, 1));
        var addTurn = UiFactory.Icon(badge.GameObject, "AddTurn", "tag_multi", 40);
        addTurn.RectTransform.Place(new Vector2(1, 0), new Vector2(8, -2), new Vector2(40, 40), new Vector2(1, 0));
        var options = new List<Image?>();
        for (var i = 0; i < 2; i++)
        {
            var option = UiFactory.Icon(badge.GameObject, "Option" + i, "icon_Buff", 36);
            option.RectTransform.Place(new Vector2(1, 1), new Vector2(10, 8 - 38 * i), new Vector2(36, 36), new Vector2(1, 1));
            option.GameObject.SetActive(false);
            options.Add(option);
        }

        var dim = UiFactory.Icon(badge.GameObject, "ParalyzeDim", "circle", badgeSize);
        dim.RectTransform.Stretch();
        dim.Color = new Color(0.05f, 0.05f, 0.1f, 0.7f);
        var bolt = UiFactory.Icon(dim.GameObject, "Bolt", "buff_paralyze", 56);
        bolt.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));

        var nameLabel = UiFactory.Label(visualRect.GameObject, "IntentName", string.Empty, IntentTextSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // Under the value, so an intent showing both never draws one text over the other.
        nameLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(220, 34), new Vector2(0.5f, 1));
        nameLabel.Shadow = new Color(0, 0, 0, 0.8f);
        // The player's row of planned actions is drawn at 0.8 of this size: these sizes keep its texts at the house
        // minimum there, and a value over the unit at the numbers' size beside the enemy.
        nameLabel.AutoSize = true;
        nameLabel.MinFontSize = IntentTextSize;
        nameLabel.MaxFontSize = IntentTextSize;
        var powerLabel = UiFactory.Label(visualRect.GameObject, "Power", string.Empty, IntentValueSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        powerLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(220, 48), new Vector2(0.5f, 0));
        powerLabel.Shadow = new Color(0, 0, 0, 0.8f);
        powerLabel.AutoSize = true;
        powerLabel.MinFontSize = IntentTextSize;
        powerLabel.MaxFontSize = IntentValueSize;

        var visual = visualRect.GameObject.AddComponent<IntentIconVisual>();
        visual.Target = visualRect;
        visual.Group = group;
        var animator = visualRect.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = IntentIconVisual.Controller(visual);
        visual.Animator = animator;

        icon.icon = symbol;
        icon.smallIcons = options;
        icon.power = powerLabel;
        icon.intentName = nameLabel;
        icon.paralyzeDimObj = dim.GameObject;
        icon.addTurnObj = addTurn.GameObject;
        icon.burstObj = burst.GameObject;
        icon.fullBurstObj = fullBurst.GameObject;
        icon.intentAnimator = animator;
        foreach (var marker in new[] { dim.GameObject, addTurn.GameObject, burst.GameObject, fullBurst.GameObject, nameLabel.GameObject })
        {
            marker.SetActive(false);
        }

        return icon;
    }

    /// <summary>The shared effect tooltip: a dimming background that closes it, a panel with title, text and sub-information.</summary>
    public static BattleEffectTooltipUI EffectTooltip(GameObject? parent)
    {
        var root = new GameObject("EffectTooltip", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var tooltip = root.AddComponent<BattleEffectTooltipUI>();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.35f);
        var background = root.AddComponent<Button>();
        background.PressedScale = 1f;
        background.Clicked += tooltip.OnClickBackground;
        var panel = UiFactory.Panel(root, "Panel", new Vector2(720, 300), UiTheme.Panel);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 300));
        var title = UiFactory.Label(panel.GameObject, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -28), new Vector2(540, 64), new Vector2(0, 1));
        var text = UiFactory.Label(panel.GameObject, "Description", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -104), new Vector2(640, 120), new Vector2(0, 1));
        text.WordWrap = true;
        var sub = UiFactory.Label(panel.GameObject, "SubInfo", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        sub.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 24), new Vector2(640, 40), new Vector2(0, 0));
        var close = UiFactory.Button(panel.GameObject, "CloseButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120), null);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 120), new Vector2(1, 1));
        var x = UiFactory.Icon(close.GameObject, "X", "close", 52);
        x.Color = UiTheme.Text;
        close.Clicked += tooltip.OnClickClose;
        tooltip.titleText = title;
        tooltip.descriptionText = text;
        tooltip.subInfoText = sub;
        return tooltip;
    }

    private static Color Shade() => UiTheme.C("shade", "#E4E8F1");

}
