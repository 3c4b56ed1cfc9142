using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Keeps a rectangle that something else places (a panel following a unit) inside its parent's rectangle, shifting it
/// back by what sticks out, after the placement of the frame. Add it after the placing component. Main thread.
/// </summary>
public sealed class UIRectClamp : Behaviour
{
    /// <summary>Canvas units kept free along the parent's edges.</summary>
    public float Margin { get; set; } = 16f;

    protected override void LateUpdate()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect == null || parent == null)
        {
            return;
        }

        var own = rect.WorldRect;
        var bounds = parent.WorldRect;
        var shift = Vector2.Zero;
        if (own.X < bounds.X + Margin)
        {
            shift.X = bounds.X + Margin - own.X;
        }
        else if (own.XMax > bounds.XMax - Margin)
        {
            shift.X = bounds.XMax - Margin - own.XMax;
        }

        if (own.Y < bounds.Y)
        {
            shift.Y = bounds.Y - own.Y;
        }
        else if (own.YMax > bounds.YMax)
        {
            shift.Y = bounds.YMax - own.YMax;
        }

        if (shift != Vector2.Zero)
        {
            rect.AnchoredPosition += shift;
        }
    }
}
