/*
 * Builds the banner as a ready-made object tree with no state of its own: each Build call makes a
 * new root with a panel, a glow, a crown and two localized texts, and hands it to the caller.
 * Children are placed at fixed offsets inside a 920 by 240 root.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>The look of the level pass banner ("Banner_Pass"): a night-blue band with the pass's crown, its name and
/// the promise of the premium track, sparks drifting across. Main thread.</summary>
public static class Banner_Pass
{
    public const string Key = "Banner_Pass";

    public static GameObject Build()
    {
        var root = new GameObject("Banner_Pass");
        // Kept inactive until the tree is complete, so the components do not start on a half-built
        // banner; the last step switches it on.
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(920, 240);
        var bg = root.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.PrimaryDark;
        bg.RaycastTarget = false;
        var glow = UiFactory.Icon(root, "Glow", "soft_dot", 320);
        glow.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(280, 240), new Vector2(0, 0.5f));
        glow.Color = UiTheme.Accent.WithAlpha(0.45f);
        var crown = UiFactory.Icon(root, "Crown", "crown", 150);
        crown.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(150, 150), new Vector2(0, 0.5f));
        crown.Color = UiTheme.Accent;
        var title = Text(root, "Name", "LevelPass_BannerTitle", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The text column starts at x 250, 40 past the crown's right edge (60 + 150 = 210), and
        // ends at 890 of 920. The title spans 36 to 100 from the top, the line below 112 to 208 of
        // 240.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(250, -36), new Vector2(640, 64), new Vector2(0, 1));
        title.Shadow = UiTheme.TextShadow;
        var line = Text(root, "Line", "LevelPass_BannerLine", UiTheme.CaptionSize, UiTheme.Text.WithAlpha(0.85f), TextAnchor.UpperLeft);
        line.RectTransform.Place(new Vector2(0, 1), new Vector2(250, -112), new Vector2(640, 96), new Vector2(0, 1));
        line.WordWrap = true;
        root.SetActive(true);
        return root;
    }
}
