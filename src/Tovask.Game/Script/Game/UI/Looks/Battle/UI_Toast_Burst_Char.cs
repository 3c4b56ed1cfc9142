/*
 * Builds the character burst toast: a dark panel with a coloured edge, the character's figure on a
 * disc at the left and two lines of text beside it. The full flag picks the width, the accent
 * colour and the caption's key. The caption is fixed by that key, while the skill name label goes
 * to the renderer and the skeleton to PlayerBurstFigure, to be filled for the burst shown. The
 * root is activated once these are in place.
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

/// <summary>The look of the character burst toast ("UI_Toast_Burst_Char"; the full one, "UI_Toast_Burst_Char_Full", is the
/// same toast wider and in orange). Main thread.</summary>
public static class UI_Toast_Burst_Char
{
    public static GameObject Build() => Build(BattleScreen.CharacterBurstToastEffect, full: false);

    /// <summary>The burst of the character's potential: the character's figure in its skill pose beside the name of the
    /// potential step (the art has no illustrations, so the toast draws the battle figure).</summary>
    internal static GameObject Build(string name, bool full)
    {
        const float length = 1.4f;
        var size = new Vector2(full ? 820 : 740, 152);
        // Assigned only after ToastRoot returns; the callback captures the variable and needs it
        // set by its first run.
        RectTransform? panel = null;
        var baseY = ColumnBaseY(size.Y);
        var (root, renderer) = ToastRoot(name, size, length, (t, g) => PopHoldFade(panel!, t, length, baseY, g));
        var color = full ? Color.FromHex("#FF6A3D") : UiTheme.Accent;
        panel = UiFactory.Panel(root, "Panel", size, UiTheme.Night);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var edge = UiFactory.Rect(panel.GameObject, "Edge", Vector2.Zero).Stretch(-4, -4, -4, -4).GameObject.AddComponent<Image>();
        edge.SetSprite("panel_outline");
        edge.Type = ImageType.Sliced;
        edge.Color = color;
        edge.RaycastTarget = false;
        var disc = UiFactory.Icon(panel.GameObject, "Disc", "circle", 132);
        disc.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(132, 132), new Vector2(0, 0.5f));
        disc.Color = color.WithAlpha(0.35f);
        var holder = UiFactory.Rect(panel.GameObject, "Figure", new Vector2(132, 132));
        // The holder's pivot is its bottom centre, and x = 90 is the disc's centre (24 + 132 / 2),
        // so the figure stands in the middle of the disc, 12 above the panel's bottom.
        holder.Place(new Vector2(0, 0), new Vector2(90, 12), new Vector2(132, 132), new Vector2(0.5f, 0));
        var figure = holder.GameObject.AddComponent<SkeletonAnimation>();
        figure.Scale = 0.62f;
        // Lets the figure animate in real time even when the battle's time scale changes.
        figure.UnscaledTime = true;
        figure.RaycastTarget = false;
        holder.GameObject.AddComponent<PlayerBurstFigure>().figure = figure;
        var caption = UiFactory.Label(panel.GameObject, "Caption", string.Empty, UiTheme.CaptionSize, color, TextAnchor.MiddleLeft, bold: true);
        // The text starts at 180, past the disc's end at 156, and the width of size.X - 204 leaves
        // 24 at the right: 740 gives 536, ending at 716.
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(180, -16), new Vector2(size.X - 204, 40), new Vector2(0, 1));
        caption.GameObject.AddComponent<LookupText>().Set("ui", full ? "BattleScreen_CharacterFullBurst" : "BattleScreen_CharacterBurst", string.Empty);
        var title = UiFactory.Label(panel.GameObject, "SkillName", string.Empty, 50, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0, 0), new Vector2(180, 14), new Vector2(size.X - 204, 84), new Vector2(0, 0));
        title.Shadow = UiTheme.TextShadow;
        renderer.skillNameText = title;
        root.SetActive(true);
        return root;
    }
}
