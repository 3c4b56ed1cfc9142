namespace tovask.Engine.Rendering;

/// <summary>What the kept frame draws inside the boxes that changed, and what that costs against drawing every call.</summary>
internal static partial class FrameKeeper
{
    /// <summary>Whether <paramref name="first"/> sets every pixel of <paramref name="canvas"/>, whatever was there;
    /// <paramref name="opaque"/>: to opaque pixels, so a box of it is set by an opaque fill as well.</summary>
    private static bool ReplacesEveryPixel(in DrawCall first, Texture canvas, out bool opaque)
    {
        opaque = first.Kind == DrawCallKind.Copy || first.Color.ToBytes().A == 255;
        return first.Kind switch
        {
            DrawCallKind.Clear => true,
            DrawCallKind.Fill => opaque && Covers(first, canvas),
            DrawCallKind.Copy => Covers(first, canvas),
            _ => false,
        };

        static bool Covers(in DrawCall call, Texture canvas) =>
            !call.Clipped && call.Rect.X <= 0 && call.Rect.Y <= 0 && call.Rect.XMax >= canvas.Width && call.Rect.YMax >= canvas.Height;
    }

    /// <summary>Draws the calls that touch <paramref name="box"/> inside it only, each under its own clip as well: a
    /// call that lies inside the box as it is, a flat fill (a clear too, which takes no clip) cut to the box, the rest
    /// under the box's clip (which costs the software renderer more for every pixel).</summary>
    private static void DrawWithin(List<DrawCall> calls, IGraphics device, PixelBox box)
    {
        var rect = box.ToRect();
        var scissor = false;
        var clipped = false;
        var clip = default(Rect);
        for (var i = FirstShownIn(calls, box); i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Bounds.Overlaps(box))
            {
                continue;
            }

            var cut = NeedsCut(call, box);
            if (cut != scissor || call.Clipped != clipped || (clipped && call.Clip != clip))
            {
                if (clipped)
                {
                    device.PopClip();
                }

                if (scissor)
                {
                    device.PopClip();
                }

                if (cut)
                {
                    device.PushClip(rect);
                }

                if (call.Clipped)
                {
                    device.PushClip(call.Clip);
                }

                scissor = cut;
                clipped = call.Clipped;
                clip = call.Clip;
            }

            switch (call.Kind)
            {
                case DrawCallKind.Clear:
                    device.FillRect(rect, call.Color);
                    break;
                case DrawCallKind.Fill when !box.Contains(call.Bounds):
                    device.FillRect(call.Rect.Intersect(rect), call.Color);
                    break;
                default:
                    call.Replay(device);
                    break;
            }
        }

        if (clipped)
        {
            device.PopClip();
        }

        if (scissor)
        {
            device.PopClip();
        }
    }

    /// <summary>The first of <paramref name="calls"/> whose pixels show inside <paramref name="box"/>: the last that sets
    /// every pixel there to an opaque colour (the frame's clear, or an opaque flat fill over all of it, such as a screen's
    /// backdrop), as what is drawn under it does not show.</summary>
    private static int FirstShownIn(List<DrawCall> calls, PixelBox box)
    {
        for (var i = calls.Count - 1; i > 0; i--)
        {
            var call = calls[i];
            if (call.Kind is DrawCallKind.Fill or DrawCallKind.Clear && !call.Clipped && call.Color.ToBytes().A == 255 &&
                (call.Kind == DrawCallKind.Clear || FrameDiff.Inside(call.Rect).Contains(box)))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Whether <paramref name="call"/> is drawn under the clip of <paramref name="box"/>: it reaches out of the
    /// box and is no flat fill (whose cut rectangle covers the same pixels inside the box).</summary>
    private static bool NeedsCut(in DrawCall call, PixelBox box) =>
        call.Kind != DrawCallKind.Clear && call.Kind != DrawCallKind.Fill && !box.Contains(call.Bounds);

    /// <summary>About what drawing <paramref name="calls"/> inside the boxes of <see cref="Diff"/> costs, in blended
    /// pixels: a pixel drawn under a clip counts <see cref="ClipCost"/>.</summary>
    private static long CostWithin(List<DrawCall> calls)
    {
        long cost = 0;
        var boxes = Diff.Boxes;
        for (var b = 0; b < boxes.Count; b++)
        {
            var box = boxes[b];
            for (var i = 0; i < calls.Count; i++)
            {
                var part = calls[i].Bounds.Intersect(box);
                if (!part.IsEmpty)
                {
                    var pixels = (long)part.Width * part.Height;
                    cost += NeedsCut(calls[i], box) ? (long)(pixels * ClipCost) : pixels;
                }
            }
        }

        return cost;
    }

    /// <summary>Whether the copy of the pixels of <paramref name="kept"/> with what <paramref name="calls"/> changed drawn
    /// over it costs less than drawing the calls (<paramref name="full"/>); the boxes are then in <see cref="Diff"/>.</summary>
    private static bool Cheaper(List<DrawCall> kept, List<DrawCall> calls, Texture canvas, long full) =>
        Diff.Find(kept, calls, canvas.Width, canvas.Height) &&
        (canvas.Width * (long)canvas.Height * CopyCostPerPixel) + CostWithin(calls) < full;
}
