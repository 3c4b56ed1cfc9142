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
using static tovask.BattleHudLooks;

namespace tovask;

/// <summary>The look of a unit's battle panel, the template of "UIPart_CharacterBattleUIPanel_Player" and
/// "UIPart_CharacterBattleUIPanel_Enemy" (the two differ only by the camp), which the battle screen also places
/// over each unit. Main thread.</summary>
public static class UIPart_CharacterBattleUIPanel
{
    /// <summary>
    /// A unit's panel: HP bar (green for the player, red for an enemy) with its numbers, the shield bar, a row of
    /// effect icons and the row of intent icons below. With <paramref name="followUnit"/> the bars follow the unit's top
    /// point and the intents its origin (set <see cref="UIFollowTarget.DefaultCamera"/>); without, they stay where placed.
    /// The panel is returned hidden; bind it with <see cref="CharacterBattleUIPanel.ShowUI(StageObject?)"/>.
    /// </summary>
    public static CharacterBattleUIPanel Build(GameObject? parent, CampType camp, BattleEffectTooltipUI? tooltip, bool followUnit = false)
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

    /// <summary>The measures of one of the panel's two bars: its row's name, height and offset from the panel's top,
    /// the bar's height and colour, its icon on the left, the size of its current value and of the slash, the size of
    /// its numbers.</summary>
    private readonly record struct BarRow(string Name, float Y, float Height, float BarHeight, Color Fill, string Icon, float IconSize,
        float IconX, float ValueSize, float SlashSize, Vector2 NumberSize, bool SlashShadow);

    /// <summary>The parts of a bar row that its behaviour takes: the bar with its icon, the numbers, the slider, the
    /// current and maximum labels and the hit flash.</summary>
    private readonly record struct BarParts(GameObject Row, GameObject Bar, GameObject Numbers, UIAnimateSlider Slider, Label Current, Label Max,
        TweenAnimation Flash);

    /// <summary>The size of the figures on a unit's bars (its HP and shield), in canvas units.</summary>
    public const float UnitFigureSize = 36f;

    private static CharacterHpUI HpDisplay(GameObject parent, Color fill)
    {
        // Figures over a unit: 36 at the least, as the house has numbers over units, so they read at the default window.
        var parts = BarDisplay(parent, new BarRow("Hp", 0, 62, 50, fill, "heart", 56, 0, UnitFigureSize + 2, UnitFigureSize, new Vector2(190, 50), SlashShadow: true));
        var hp = parts.Row.AddComponent<CharacterHpUI>();
        hp.hpTransform = parts.Bar;
        hp.hpCountTransform = parts.Numbers;
        hp.hpSlider = parts.Slider;
        hp.hpLabel = parts.Current;
        hp.maxhpLabel = parts.Max;
        hp.damageTween = parts.Flash;
        parts.Row.SetActive(true);
        return hp;
    }

    private static CharacterShieldUI ShieldDisplay(GameObject parent)
    {
        var parts = BarDisplay(parent, new BarRow("Shield", -66, 40, 32, ShieldColor, "icon_Def", 44, 6, UnitFigureSize, UnitFigureSize,
            new Vector2(180, 44), SlashShadow: false));
        var shield = parts.Row.AddComponent<CharacterShieldUI>();
        shield.shieldTransform = parts.Bar;
        shield.labelParent = parts.Numbers;
        shield.shieldSlider = parts.Slider;
        shield.shieldLabel = parts.Current;
        shield.maxshieldLabel = parts.Max;
        shield.damageTween = parts.Flash;
        parts.Bar.SetActive(false);
        parts.Numbers.SetActive(false);
        parts.Row.SetActive(true);
        return shield;
    }

    /// <summary>One bar row of the panel, built once for the HP and the shield: the bar right of its icon and the
    /// numbers "current / maximum" over it. Returned inactive.</summary>
    private static BarParts BarDisplay(GameObject parent, BarRow row)
    {
        var o = new GameObject(row.Name, parent);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1), new Vector2(0, row.Y), new Vector2(PanelWidth, row.Height), new Vector2(0.5f, 1));
        var group = UiFactory.Rect(o, "Bar", Vector2.Zero).Stretch();
        var barSize = new Vector2(PanelWidth - 56, row.BarHeight);
        var (slider, bar) = Bar(group.GameObject, row.Name + "Bar", barSize, row.Fill);
        bar.Place(new Vector2(1, 0.5f), Vector2.Zero, barSize, new Vector2(1, 0.5f));
        var icon = UiFactory.Icon(group.GameObject, row.Name + "Icon", row.Icon, row.IconSize);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(row.IconX, 0), new Vector2(row.IconSize, row.IconSize), new Vector2(0, 0.5f));
        var numbers = UiFactory.Rect(o, "Numbers", Vector2.Zero).Stretch(56, 0, 0, 0);
        var current = UiFactory.Label(numbers.GameObject, row.Name + "Label", "0", row.ValueSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        current.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-8, 1), row.NumberSize, new Vector2(1, 0.5f));
        current.Shadow = UiTheme.TextShadowStrong;
        // The numbers lie over the bar's bright fill: a dark ring keeps them readable at any fill.
        var ring = UiTheme.Background;
        current.Outline = ring;
        current.OutlineWidth = 2.5f;
        var slash = UiFactory.Label(numbers.GameObject, "Slash", "/", row.SlashSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        slash.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4, 1), new Vector2(20, row.NumberSize.Y), new Vector2(0.5f, 0.5f));
        if (row.SlashShadow)
        {
            slash.Shadow = UiTheme.TextShadowStrong;
        }

        slash.Outline = ring;
        slash.OutlineWidth = 2.5f;

        var max = UiFactory.Label(numbers.GameObject, "Max" + row.Name + "Label", "0", row.SlashSize, Shade(), TextAnchor.MiddleLeft, bold: true);
        max.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(14, 1), row.NumberSize, new Vector2(0, 0.5f));
        max.Shadow = UiTheme.TextShadowStrong;
        max.Outline = ring;
        max.OutlineWidth = 2.5f;
        return new BarParts(o, group.GameObject, numbers.GameObject, slider, current, max, HitFlash(o, bar));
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
}
