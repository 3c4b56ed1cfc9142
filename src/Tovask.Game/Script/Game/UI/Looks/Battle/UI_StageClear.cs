/*
 * Builds the stage-clear banner as a toast that lives for 1.8 seconds over the battlefield's
 * centre. The public Build makes the plain one; the internal Build also serves the bonus banner,
 * which is 300 tall instead of 220 and gains a row with a caption, a scrap icon and an amount.
 * ToastRoot takes the callback that moves the panel, and the panel is made only afterwards.
 */
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.BattleScreenLook;

namespace tovask;

/// <summary>The look of the stage-clear banner ("UI_StageClear"; the banner with the bonus scrap, "UI_StageClear_Special",
/// is the same banner taller). Main thread.</summary>
public static class UI_StageClear
{
    public static GameObject Build() => Build(BattleScreen.StageClearEffect, bonus: false);

    internal static GameObject Build(string name, bool bonus)
    {
        const float length = 1.8f;
        var size = new Vector2(900, bonus ? 300 : 220);
        // Declared ahead of ToastRoot because the callback captures the variable, not its value.
        // It must be assigned before the callback first runs, or PopHoldFade would be given null.
        RectTransform? panel = null;
        // A panel that announces the battle's state: over the battlefield's centre, its units dimmed under it.
        const float baseY = BattlefieldCentreY;
        var (root, renderer) = ToastRoot(name, size, length, (t, g) => PopHoldFade(panel!, t, length, baseY, g));
        StateDim(root);
        panel = UiFactory.Panel(root, "Panel", size, UiTheme.Night);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, baseY), size);
        // The negative insets push the outline 4 beyond the panel on each side, so a 900 by 220
        // panel gets an edge of 908 by 228.
        var edge = UiFactory.Rect(panel.GameObject, "Edge", Vector2.Zero).Stretch(-4, -4, -4, -4).GameObject.AddComponent<Image>();
        edge.SetSprite("panel_outline");
        edge.Type = ImageType.Sliced;
        edge.Color = UiTheme.Accent;
        edge.RaycastTarget = false;
        var title = UiFactory.Label(panel.GameObject, "Title", string.Empty, 88, UiTheme.Accent, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(860, 120), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        title.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_StageClear", string.Empty);
        if (bonus)
        {
            var caption = UiFactory.Label(panel.GameObject, "BonusCaption", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight);
            caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-20, 40), new Vector2(460, 70), new Vector2(1, 0));
            caption.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_StageClearBonus", string.Empty);
            var coin = UiFactory.Icon(panel.GameObject, "Scrap", EffectTemplates.ScrapSprite, 60);
            coin.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(10, 45), new Vector2(60, 60), new Vector2(0, 0));
            var amount = UiFactory.Label(panel.GameObject, "Message", string.Empty, UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
            amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(84, 40), new Vector2(300, 70), new Vector2(0, 0));
            // Only the bonus banner gives the renderer a message label; the plain one leaves
            // messageText unset.
            renderer.messageText = amount;
        }

        // Activated last, when the panel the callback needs and the texts exist.
        root.SetActive(true);
        return root;
    }
}
