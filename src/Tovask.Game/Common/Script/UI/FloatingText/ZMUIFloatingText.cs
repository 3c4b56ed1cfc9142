using System.Numerics;
using tovask.Engine;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The interface variant of the floating text: its moving part is a rectangle of the canvas and its optional icon an
/// image, which follows the text's colour and opacity (and sits just left of the text when aligned to it). Main thread.
/// </summary>
public class ZMUIFloatingText : ZMFloatingTextBase
{
#pragma warning disable CA1051 // set by the text's template
    public Image? icon;
    public bool alignIconToText = true;
    public float iconSpacing = 8f;
#pragma warning restore CA1051

    /// <summary>The icon sits left of the text, <see cref="iconSpacing"/> away from its preferred width.</summary>
    public override void AlignIcon()
    {
        if (!alignIconToText || icon == null || mainText == null)
        {
            return;
        }

        var textRect = mainText.RectTransform;
        var width = mainText.PreferredWidth * textRect.LocalScale.X;
        var iconRect = icon.RectTransform;
        iconRect.AnchoredPosition = new Vector2(
            textRect.AnchoredPosition.X - (width / 2) - iconSpacing - (iconRect.Size.X * iconRect.LocalScale.X / 2), textRect.AnchoredPosition.Y);
    }

    public override void SetIconColor(Color color) => TintIcon(icon, color);

    public override void SetIconOpacity(float opacity) => FadeIcon(icon, opacity);
}
