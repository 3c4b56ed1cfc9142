using System.Numerics;
using tovask.Engine;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The battlefield variant of the floating text, shown over a unit: its world-space spawner places it where the
/// battlefield draws that point. Its optional icon (an image of the canvas) sits just left of the text and follows the
/// text's colour and opacity. Main thread.
/// </summary>
public class ZMFloatingText : ZMFloatingTextBase
{
#pragma warning disable CA1051 // set by the text's template
    public Image? icon;
#pragma warning restore CA1051

    public override void AlignIcon()
    {
        if (icon == null || mainText == null)
        {
            return;
        }

        var textRect = mainText.RectTransform;
        var width = mainText.PreferredWidth * textRect.LocalScale.X;
        var iconRect = icon.RectTransform;
        var text = textRect.Position;
        iconRect.Position = new Vector2(text.X - (width / 2) - (iconRect.WorldRect.Width / 2), text.Y);
    }

    public override void SetIconColor(Color color) => TintIcon(icon, color);

    public override void SetIconOpacity(float opacity) => FadeIcon(icon, opacity);
}
