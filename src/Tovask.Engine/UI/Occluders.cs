using tovask.Engine.Rendering;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine.UI;

/// <summary>
/// The images marked <see cref="Image.Occludes"/> and, once a frame, the parts of the canvas they hide: where each is
/// opaque (<see cref="Image.TryOpaqueArea(out Rect, out Rect)"/>: a sliced panel's two bands, the columns and the rows of its middle), rounded in to whole pixels, with the order of the root canvas it is drawn in. An image
/// of a canvas drawn before that one whose rectangle lies wholly inside such a part is then not drawn: the occluder
/// paints every pixel of it later, so the canvas ends the same. An occluder counts only while it is drawn opaque over
/// the whole part: active, sliced of a sprite opaque across its middle or a flat fill, at full alpha through the groups above it, with
/// no mask or cached layer above it up to its root canvas (unless it is a layer's underlay, drawn every frame as it is), and
/// that canvas not moved by a camera. Main thread.
/// </summary>
public static class Occluders
{
    private static readonly List<Image> Marked = new();
    private static readonly List<(int Order, Rect Hole)> Holes = new();
    private static int _frame = -1;

    internal static void Mark(Image image, bool on)
    {
        if (on)
        {
            Marked.Add(image);
        }
        else
        {
            Marked.Remove(image);
        }

        _frame = -1;
    }

    /// <summary>Whether an image of a root canvas of order <paramref name="canvasOrder"/> drawn in
    /// <paramref name="screenRect"/> is hidden by an occluder of a canvas drawn after it.</summary>
    internal static bool Hide(int canvasOrder, Rect screenRect)
    {
        if (Marked.Count == 0)
        {
            return false;
        }

        if (_frame != GameTime.FrameCount)
        {
            Refresh();
        }

        foreach (var (order, hole) in Holes)
        {
            if (canvasOrder < order && screenRect.X >= hole.X && screenRect.Y >= hole.Y && screenRect.XMax <= hole.XMax && screenRect.YMax <= hole.YMax)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The largest part of <paramref name="screenRect"/> (whole pixels) that one occluder of a canvas drawn
    /// after a root canvas of order <paramref name="canvasOrder"/> hides; false when none hides any of it.</summary>
    internal static bool TryHidden(int canvasOrder, Rect screenRect, out Rect hidden)
    {
        hidden = default;
        if (Marked.Count == 0)
        {
            return false;
        }

        if (_frame != GameTime.FrameCount)
        {
            Refresh();
        }

        var best = 0f;
        foreach (var (order, hole) in Holes)
        {
            var x0 = MathF.Max(hole.X, screenRect.X);
            var y0 = MathF.Max(hole.Y, screenRect.Y);
            var x1 = MathF.Min(hole.XMax, screenRect.XMax);
            var y1 = MathF.Min(hole.YMax, screenRect.YMax);
            if (canvasOrder < order && x1 > x0 && y1 > y0 && (x1 - x0) * (y1 - y0) > best)
            {
                best = (x1 - x0) * (y1 - y0);
                hidden = new Rect(x0, y0, x1 - x0, y1 - y0);
            }
        }

        return best > 0;
    }

    internal static void ResetAll()
    {
        Marked.Clear();
        Holes.Clear();
        _frame = -1;
    }

    private static void Refresh()
    {
        _frame = GameTime.FrameCount;
        Holes.Clear();
        for (var i = Marked.Count - 1; i >= 0; i--)
        {
            var image = Marked[i];
            if (image.IsDestroyed)
            {
                Marked.RemoveAt(i);
                continue;
            }

            if (TryHole(image, out var order, out var hole, out var other))
            {
                Holes.Add((order, hole));
                if (other.Width > 0 && other.Height > 0)
                {
                    Holes.Add((order, other));
                }
            }
        }
    }

    private static bool TryHole(Image image, out int order, out Rect hole, out Rect other)
    {
        order = 0;
        hole = default;
        other = default;
        if (!image.IsActiveAndEnabled || !image.TryOpaqueArea(out var area, out var second))
        {
            return false;
        }

        // Up to the root canvas: nothing may clip it, keep it in a copy (an underlay of a kept layer is drawn every
        // frame as it is), or fade it.
        var alpha = image.Color.A;
        var fading = true;
        var underlay = false;
        Canvas? canvas = null;
        for (var o = image.GameObject; o != null; o = o.Parent)
        {
            underlay |= o.GetComponent<LayerUnderlay>() is { Enabled: true };
            if (o.GetComponent<RectMask>() is { Enabled: true } || (o.GetComponent<CachedLayer>() is { Enabled: true } && !underlay))
            {
                return false;
            }

            if (o.GetComponent<CachedLayer>() is { Enabled: true })
            {
                underlay = false;
            }

            if (fading && o.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
                fading = !group.IgnoreParentGroups;
            }

            if (o.GetComponent<Canvas>() is { } c && c.IsRootCanvas)
            {
                canvas = c;
                break;
            }
        }

        if (canvas == null || !canvas.IsActiveAndEnabled || canvas.WorldCamera is { IsActiveAndEnabled: true } ||
            image.Color.WithAlpha(alpha).ToBytes().A != 255)
        {
            return false;
        }

        order = canvas.DrawOrder;
        other = WholePixelsIn(second);
        hole = WholePixelsIn(area);
        return hole.Width > 0 && hole.Height > 0;
    }

    /// <summary>The whole screen pixels inside <paramref name="area"/> (canvas units); empty when none.</summary>
    private static Rect WholePixelsIn(Rect area)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return default;
        }

        var band = CanvasSpace.ToScreen(area);
        var x0 = MathF.Ceiling(band.X);
        var y0 = MathF.Ceiling(band.Y);
        var x1 = MathF.Floor(band.XMax);
        var y1 = MathF.Floor(band.YMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
