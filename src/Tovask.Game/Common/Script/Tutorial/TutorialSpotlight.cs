using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tutorial;

/// <summary>
/// The dimming of a visible tutorial step: four shades around the framed element (the whole canvas when nothing is
/// framed), which also take the touches that miss the frame, so only the frame (or the memo) answers. Follows the
/// frame every frame. Main thread; part of the tutorial overlay.
/// </summary>
public class TutorialSpotlight : Behaviour
{
#pragma warning disable IDE1006 // Field names as the layout sets them.
    public Image? top;
    public Image? bottom;
    public Image? left;
    public Image? right;
    public Func<Engine.Rect?>? hole;
#pragma warning restore IDE1006

    /// <summary>The canvas rectangle left clear, or none when the whole canvas is dimmed.</summary>
    public Engine.Rect? Hole { get; private set; }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var canvas = GameObject.GetComponent<RectTransform>()?.WorldRect ?? default;
        var clear = hole?.Invoke();
        Hole = clear;
        if (clear is not { } h || h.Width <= 0 || h.Height <= 0)
        {
            Set(top, canvas.X, canvas.Y, canvas.Width, canvas.Height);
            Set(bottom, 0, 0, 0, 0);
            Set(left, 0, 0, 0, 0);
            Set(right, 0, 0, 0, 0);
            return;
        }

        var x0 = Math.Clamp(h.X, canvas.X, canvas.XMax);
        var x1 = Math.Clamp(h.XMax, canvas.X, canvas.XMax);
        var y0 = Math.Clamp(h.Y, canvas.Y, canvas.YMax);
        var y1 = Math.Clamp(h.YMax, canvas.Y, canvas.YMax);
        Set(top, canvas.X, y1, canvas.Width, canvas.YMax - y1);
        Set(bottom, canvas.X, canvas.Y, canvas.Width, y0 - canvas.Y);
        Set(left, canvas.X, y0, x0 - canvas.X, y1 - y0);
        Set(right, x1, y0, canvas.XMax - x1, y1 - y0);
    }

    private void Set(Image? shade, float x, float y, float width, float height)
    {
        if (shade == null)
        {
            return;
        }

        var rect = shade.RectTransform;
        var parent = GameObject.GetComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(Math.Max(0, width), Math.Max(0, height));
        var origin = parent?.WorldRect ?? default;
        rect.AnchoredPosition = new Vector2(x - origin.X, y - origin.Y);
        shade.GameObject.SetActive(width > 0 && height > 0);
    }
}
