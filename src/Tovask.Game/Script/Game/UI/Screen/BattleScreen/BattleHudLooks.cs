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
/// The battle HUD's look pieces in the theme and the generated art: the effect icon and the intent icon, the sizes and
/// colours the HUD shares, and the registration of the character panels and the effect tooltip, whose looks are the
/// classes named after their keys (Script/Game/UI/Looks/Battle). Each builder returns the widget's behaviour with its object placed at the parent's centre (place it with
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

    internal const float BuffIconGap = 8f;

    public static readonly Color BuffColor = UiTheme.C("success", "#37C58A");
    public static readonly Color DebuffColor = UiTheme.C("danger", "#EF5A5F");
    public static readonly Color ShieldColor = UiTheme.C("def", "#4F8CFF");

    /// <summary>Registers the templates built here (idempotent).</summary>
    public static void RegisterAll()
    {
        Register(PlayerPanelKey, () => UIPart_CharacterBattleUIPanel.Build(null, CampType.Player, null).GameObject);
        Register(EnemyPanelKey, () => UIPart_CharacterBattleUIPanel.Build(null, CampType.Enemy, null).GameObject);
        Register(EffectTooltipKey, () => UIPart_BattleEffectTooltip.Build(null).GameObject);
    }

    internal static void Register(string key, Func<GameObject> build)
    {
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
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
        nameLabel.Shadow = UiTheme.TextShadowDeep;
        // The player's row of planned actions is drawn at 0.8 of this size: these sizes keep its texts at the house
        // minimum there, and a value over the unit at the numbers' size beside the enemy.
        nameLabel.AutoSize = true;
        nameLabel.MinFontSize = IntentTextSize;
        nameLabel.MaxFontSize = IntentTextSize;
        var powerLabel = UiFactory.Label(visualRect.GameObject, "Power", string.Empty, IntentValueSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        powerLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(220, 48), new Vector2(0.5f, 0));
        powerLabel.Shadow = UiTheme.TextShadowDeep;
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

    internal static Color Shade() => UiTheme.C("shade", "#E4E8F1");
}
