namespace tovask.Engine.Rendering;

/// <summary>
/// Where two lists of a canvas's calls leave different pixels: the calls are matched in order (a run of calls put in or
/// left out is found a few calls ahead), and the pixels of every call without its equal on the other side, old and
/// new, are gathered in a few boxes. Outside the boxes both lists leave the same pixels (equal calls over equal pixels
/// leave equal pixels), so the canvas of one becomes the other's by drawing, inside each box only, the calls that
/// touch it (boxes may overlap). A call whose pixels a later opaque flat fill paints over whole on its side (a screen
/// under an opaque backdrop) leaves no pixel of its own there, so a change of it makes no box. Main thread; allocates
/// nothing once its lists have grown.
/// </summary>
internal sealed class FrameDiff
{
    // How far ahead a call's equal is looked for on the other side.
    private const int Lookahead = 24;

    // Boxes kept apart at the most; more are joined into one.
    private const int MaxBoxes = 12;

    // Made with room for what a kept frame's calls need: the boxes kept apart, a mark per call and a cover per call.
    private readonly List<PixelBox> _boxes = new(MaxBoxes);
    private readonly List<bool> _keptHidden = new(FrameKeeper.CallsAhead);
    private readonly List<bool> _nowHidden = new(FrameKeeper.CallsAhead);
    private readonly List<PixelBox> _covers = new(FrameKeeper.CallsAhead);
    private PixelBox _target;

    /// <summary>The boxes found by the last <see cref="Find"/>.</summary>
    public List<PixelBox> Boxes => _boxes;

    /// <summary>About what drawing <paramref name="calls"/> inside <paramref name="box"/> costs: the pixels each blends there.</summary>
    public static long Cost(List<DrawCall> calls, PixelBox box)
    {
        long cost = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var part = calls[i].Bounds.Intersect(box);
            if (!part.IsEmpty)
            {
                cost += Area(part);
            }
        }

        return cost;
    }

    /// <summary>Finds where <paramref name="now"/> leaves other pixels than <paramref name="kept"/> on a target of
    /// <paramref name="width"/> by <paramref name="height"/>; false when a call whose pixels are not known differs.</summary>
    public bool Find(List<DrawCall> kept, List<DrawCall> now, int width, int height)
    {
        _boxes.Clear();
        _target = new PixelBox(0, 0, width, height);
        MarkHidden(kept, _keptHidden);
        MarkHidden(now, _nowHidden);
        int i = 0, j = 0;
        while (i < kept.Count || j < now.Count)
        {
            if (i < kept.Count && j < now.Count && kept[i].Equals(now[j]))
            {
                i++;
                j++;
                continue;
            }

            var ahead = Resync(kept, i, now, j);
            if (ahead > 0)
            {
                // Calls put in before kept[i].
                for (var k = 0; k < ahead; k++)
                {
                    if (!_nowHidden[j + k] && !Add(now[j + k]))
                    {
                        return false;
                    }
                }

                j += ahead;
                continue;
            }

            if (ahead < 0)
            {
                // Calls left out before now[j].
                for (var k = 0; k < -ahead; k++)
                {
                    if (!_keptHidden[i + k] && !Add(kept[i + k]))
                    {
                        return false;
                    }
                }

                i -= ahead;
                continue;
            }

            // Changed in place (or nothing on one side left).
            if ((i < kept.Count && !_keptHidden[i] && !Add(kept[i])) || (j < now.Count && !_nowHidden[j] && !Add(now[j])))
            {
                return false;
            }

            i++;
            j++;
        }

        return true;
    }

    /// <summary>The whole pixels a rectangle covers.</summary>
    internal static PixelBox Inside(Rect r) =>
        new((int)MathF.Ceiling(r.X), (int)MathF.Ceiling(r.Y), (int)MathF.Floor(r.XMax), (int)MathF.Floor(r.YMax));

    /// <summary>Marks each of <paramref name="calls"/> whose pixels an opaque flat fill drawn after it (without a clip)
    /// paints over whole.</summary>
    private void MarkHidden(List<DrawCall> calls, List<bool> hidden)
    {
        hidden.Clear();
        for (var i = 0; i < calls.Count; i++)
        {
            hidden.Add(false);
        }

        _covers.Clear();
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var call = calls[i];
            foreach (var cover in _covers)
            {
                if (cover.Contains(call.Bounds))
                {
                    hidden[i] = true;
                    break;
                }
            }

            if (call.Kind == DrawCallKind.Fill && !call.Clipped && call.Color.ToBytes().A == 255 && Inside(call.Rect) is { IsEmpty: false } covered)
            {
                _covers.Add(covered);
            }
        }
    }

    /// <summary>How many calls of <paramref name="now"/> from <paramref name="j"/> come before the equal of kept[i]
    /// (positive), or how many of <paramref name="kept"/> from <paramref name="i"/> before the equal of now[j]
    /// (negative); 0 when neither is found close ahead.</summary>
    private static int Resync(List<DrawCall> kept, int i, List<DrawCall> now, int j)
    {
        if (i >= kept.Count || j >= now.Count)
        {
            return 0;
        }

        for (var k = 1; k <= Lookahead; k++)
        {
            if (j + k < now.Count && kept[i].Equals(now[j + k]))
            {
                return k;
            }

            if (i + k < kept.Count && kept[i + k].Equals(now[j]))
            {
                return -k;
            }
        }

        return 0;
    }

    /// <summary>Adds the pixels <paramref name="call"/> paints to the boxes: those of its bounds, but for a nine-slice
    /// without its middle (a frame's outline), which paints its four borders alone (each at its own size, or shrunk to
    /// fit), so a breathing frame around a large panel changes the pixels of the strips along its edges, not of all it
    /// surrounds; false for a call whose pixels are not known.</summary>
    private bool Add(in DrawCall call)
    {
        if (call.Kind != DrawCallKind.NineSlice || call.Flag || call.Bounds.IsEverything)
        {
            return Add(call.Bounds);
        }

        var r = call.Rect;
        var left = Math.Min(call.Shape.X, r.Width);
        var top = Math.Min(call.Shape.Y, r.Height);
        var right = Math.Min(call.Shape.Z, r.Width);
        var bottom = Math.Min(call.Shape.W, r.Height);
        Rect? clip = call.Clipped ? call.Clip : null;
        return Add(Strip(new Rect(r.X, r.Y, left, r.Height), clip)) && Add(Strip(new Rect(r.XMax - right, r.Y, right, r.Height), clip)) &&
               Add(Strip(new Rect(r.X, r.Y, r.Width, top), clip)) && Add(Strip(new Rect(r.X, r.YMax - bottom, r.Width, bottom), clip));

        // A pixel to spare around each strip, for the filtering of its edge.
        static PixelBox Strip(Rect strip, Rect? clip) => PixelBox.Around(strip, 1f).Within(clip);
    }

    /// <summary>Adds a call's pixels to the boxes, joined with a box where that costs no more pixels than the two apart
    /// (boxes may overlap: each is drawn whole from its first call, so drawing one twice leaves the same pixels); false
    /// for a call whose pixels are not known.</summary>
    private bool Add(PixelBox bounds)
    {
        if (bounds.IsEverything)
        {
            return false;
        }

        var box = bounds.Intersect(_target);
        if (box.IsEmpty)
        {
            return true;
        }

        var joined = true;
        while (joined)
        {
            joined = false;
            for (var b = _boxes.Count - 1; b >= 0; b--)
            {
                var other = _boxes[b];
                if (other.Contains(box))
                {
                    return true;
                }

                if (Area(box.Union(other)) <= Area(box) + Area(other))
                {
                    box = box.Union(other);
                    _boxes.RemoveAt(b);
                    joined = true;
                }
            }
        }

        if (_boxes.Count >= MaxBoxes)
        {
            // Too many apart: joined with the box that grows the least.
            var best = 0;
            var growth = long.MaxValue;
            for (var b = 0; b < _boxes.Count; b++)
            {
                var grows = Area(box.Union(_boxes[b])) - Area(_boxes[b]);
                if (grows < growth)
                {
                    growth = grows;
                    best = b;
                }
            }

            box = box.Union(_boxes[best]);
            _boxes.RemoveAt(best);
        }

        _boxes.Add(box);
        return true;
    }

    private static long Area(PixelBox box) => (long)box.Width * box.Height;
}
