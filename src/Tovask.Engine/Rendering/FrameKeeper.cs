namespace tovask.Engine.Rendering;

/// <summary>
/// Keeps what a frame draws up to the end of a marked object (a popup with the world, the screens and bars, the popups
/// below it and their dim under it) in one copy of the canvas, and shows that copy instead of drawing the calls again,
/// with only what changed since drawn again over it: one unblended copy and a few small boxes a frame instead of every
/// layer blended over the one below.
/// While a marker is live (<see cref="Markers"/>) the frame's drawing goes to a <see cref="DrawCapture"/> from its
/// start, and once the drawing walk has drawn the marked object the calls so far are compared with those the copy
/// holds (<see cref="FrameDiff"/>): where they differ, in boxes of few enough pixels, the copy is drawn and, inside each
/// box, the calls that touch it; else the calls are drawn as they are. The canvas keeps its pixels between frames: when
/// the last frame's drawing into it started from the copy as it is now and drew nothing but its boxes over it, only those
/// boxes are copied back instead of the whole copy (<see cref="IGraphics.HoldsCopyAlready"/>), so a popup standing still
/// draws nothing and the window need not show it again. Calls that held still for a frame are kept: the
/// whole canvas copied into a render target of its size, or just the boxes drawn again copied into it. The target is
/// made as the first frame with a live marker begins (a popup's first frame), so the frame that first holds still makes
/// nothing. The target goes with the last marker, unless it was made ahead for a screen (<see cref="MakeTargetAhead"/>):
/// then it is kept from popup to popup until that screen lets it go (<see cref="ReleaseTargetMadeAhead"/>), made anew
/// only for a canvas of another size or another device. The rest of the frame is drawn on the device as usual; a frame
/// whose walk does not get past the marker (or does under a clip) is drawn as its calls came at its end. Only on a
/// device that logs its canvas (not headless, not inside another render target), and only when the first call replaces
/// every pixel (the frame's clear), so the calls describe the whole canvas. Main thread; allocates nothing once its lists have grown.
/// </summary>
internal static partial class FrameKeeper
{
    // What the unblended copy of the whole canvas costs, in blended pixels, for one pixel of it.
    private const float CopyCostPerPixel = 0.25f;

    // What a pixel drawn under a clip costs, in pixels drawn without one (the software renderer leaves its fast paths).
    private const float ClipCost = 6f;

    // Frames drawn as they come after one that moved too much for the copy, before the calls are looked at again; twice
    // as many after each look that finds them moving on still, up to the most: few enough captured frames that the kept
    // layers under the marker, drawn whole in those, cost no more than a percent. The first run after frames shown from
    // the copy (a popup's opening) ends sooner, as soon as two of its frames drew the same calls but for a few small
    // parts (the canvas's log of them, the kept layers' copies among them), and so does the one after it when that run
    // ended so and the look found a motion begun just then.
    private const int DirectFrames = 150;
    private const int MostDirectFrames = 1200;

    private static readonly DrawCapture Capture = new();
    private static readonly FrameDiff Diff = new();
    /// <summary>The calls of the longest frames the game keeps (a battle's card offer over its screen takes some 270, a
    /// lobby popup over the lobby's doors and bars over a thousand): the lists of calls, and the diff's marks of them,
    /// are made with room for as many, so that the first frame kept in play (the first popup shown) or one longer than
    /// the last kept one grows none of them.</summary>
    internal const int CallsAhead = 2048;

    private static readonly List<DrawCall> Last = new(CallsAhead);
    private static readonly List<DrawCall> Kept = new(CallsAhead);
    private static IGraphics? _device;
    private static RenderTarget? _target;
    private static IGraphics? _targetDevice;

    // Whether the render target stays with no marker live (made ahead for a screen whose popups come and go: a
    // battle's); otherwise it goes with the last marker, as the memory of a canvas-sized target is worth giving back.
    private static bool _targetKept;
    private static bool _kept;
    private static int _directFrames;
    private static int _directRun = DirectFrames;

    // Whether the run of frames drawn as they come may end as soon as its frames hold still, and the calls the run's
    // last frame drew into the canvas.
    private static bool _earlyEndAllowed;
    private static readonly List<DrawCall> RunLast = new(CallsAhead);

    // Whether the last run ended so, its frames holding still: when the look after it finds the calls moving on, what
    // moves began as the run ended (a popup opened over the one that had just opened, a panel popping in).
    private static bool _endedStill;

    // The boxes of a frame against the kept calls, while the diff looks at the last frame's.
    private static readonly List<PixelBox> KeptBoxes = new(16);

    // Whether this frame is the first looked at after such a run.
    private static bool _looking;

    // The boxes the last frame shown from the copy drew over it, and the calls drawn into the canvas in that frame in
    // all (-1: the last frame was not shown from the copy).
    private static readonly List<PixelBox> LeftBoxes = new(16);
    private static int _leftDraws = -1;

    /// <summary>Markers live now; with none, frames are drawn as they come.</summary>
    public static int Markers { get; set; }

    /// <summary>Frames shown from the copy so far (tests, diagnostics).</summary>
    public static long FramesFromCopy { get; private set; }

    /// <summary>Times the whole copy was made so far (tests, diagnostics).</summary>
    public static long Renders { get; private set; }

    /// <summary>Boxes drawn again over the copy so far (tests, diagnostics).</summary>
    public static long BoxesDrawn { get; private set; }

    /// <summary>Whether the frame's drawing goes to the capture, not yet drawn.</summary>
    public static bool IsCapturing(IGraphics graphics) => _device != null && ReferenceEquals(graphics, Capture);

    /// <summary>Starts a frame on <paramref name="device"/> (its canvas bound, nothing drawn yet); returns the device the
    /// frame draws on until the marked object is drawn.</summary>
    public static IGraphics Begin(IGraphics device)
    {
        if (_device != null)
        {
            // A frame drawn inside a frame: drawn as it comes.
            return device;
        }

        if (device.IsNull)
        {
            // Headless drawing has no pixels to keep (nor changes the kept ones).
            return device;
        }

        if (Markers <= 0 || device.TargetLog == null || device.TargetTexture is not { } canvas || device.CurrentClip != null)
        {
            Forget();
            if (Markers <= 0 && !_targetKept)
            {
                Release(device);
            }

            return device;
        }

        if (_directFrames > 0)
        {
            // Too much moved lately for the copy to pay: drawn as it comes, the kept layers under it from their copies.
            // The last frame looked at is then stale: the look that ends the run starts over, compared with the frame
            // after it, not with one from before the run.
            _leftDraws = -1;
            if (--_directFrames == 0)
            {
                EndRun();
            }

            return device;
        }

        // The copy's target is made as the first frame with a live marker begins (a popup's first frame, which makes
        // that popup's own things anyway), not once a frame first holds still: a standing popup's frames make nothing.
        MakeTarget(device, canvas.Width, canvas.Height);
        _device = device;
        Capture.Begin(device);
        return Capture;
    }

    /// <summary>The device the frame draws on now: the capture until the marked object is drawn, then
    /// <paramref name="device"/>.</summary>
    public static IGraphics DrawingOn(IGraphics device) => _device != null ? Capture : device;

    /// <summary>The marked object is drawn: what was captured is drawn (or shown from the copy); returns the device the
    /// rest of the frame draws on.</summary>
    public static IGraphics Reach()
    {
        var device = _device!;
        _device = null;
        var leftDraws = _leftDraws;
        _leftDraws = -1;
        Capture.End();
        var calls = Capture.Calls;
        var canvas = device.TargetTexture;
        if (canvas == null || calls.Count == 0 || !ReplacesEveryPixel(calls[0], canvas, out var opaque))
        {
            Forget();
            DrawCall.Replay(calls, device, DrawCall.Part.All);
            return device;
        }

        for (var i = 1; i < calls.Count; i++)
        {
            // A clear takes no clip: a box of it is drawn as an opaque fill, which only an opaque clear is.
            opaque &= calls[i].Kind != DrawCallKind.Clear || calls[i].Color.ToBytes().A == 255;
        }

        var heldStill = Same(calls, Last);
        try
        {
            DrawKept(device, canvas, calls, opaque, heldStill, leftDraws);
        }
        finally
        {
            Last.Clear();
            Last.AddRange(calls);
            _looking = false;
        }

        return device;
    }

    /// <summary>Draws the captured <paramref name="calls"/> on <paramref name="device"/> (on its canvas,
    /// <paramref name="canvas"/>): the copy with what changed since drawn over it, or all of them, keeping the copy.</summary>
    private static void DrawKept(IGraphics device, Texture canvas, List<DrawCall> calls, bool opaque, bool heldStill, int leftDraws)
    {
        var whole = new Rect(0, 0, canvas.Width, canvas.Height);
        var full = FrameDiff.Cost(calls, new PixelBox(0, 0, canvas.Width, canvas.Height));
        if (_kept && TargetFits(device, canvas) && Cheaper(Kept, calls, canvas, full) && (opaque || Diff.Boxes.Count == 0))
        {
            var boxes = Diff.Boxes;
            var copy = _target!.Texture;
            if (leftDraws >= 0 && device.HoldsCopyAlready(copy, leftDraws))
            {
                // The canvas holds the copy as the last frame left it, but for the boxes that frame drew over it (and
                // nothing after the marked object): those are copied back from it, not the whole canvas. With none, and
                // none now, nothing is drawn, and the window has nothing to show again.
                for (var b = 0; b < LeftBoxes.Count; b++)
                {
                    var box = LeftBoxes[b].ToRect();
                    device.CopyTexture(copy, box, box);
                }

                DrawStats.CopiesHeld++;
            }
            else
            {
                device.CopyTexture(copy, whole, whole);
            }

            for (var b = 0; b < boxes.Count; b++)
            {
                DrawWithin(calls, device, boxes[b]);
            }

            // What the canvas holds at the frame's end, unless the rest of the frame draws on it: the copy with these
            // boxes drawn over it (copied into the copy below, the copy's version moves on, and the next frame copies
            // it whole).
            LeftBoxes.Clear();
            LeftBoxes.AddRange(boxes);
            _leftDraws = device.TargetLog?.DrawsInFrame ?? -1;

            BoxesDrawn += boxes.Count;
            FramesFromCopy++;
            DrawStats.BoxesDrawn += boxes.Count;
            DrawStats.FramesFromCopy++;
            _directRun = DirectFrames;
            if (boxes.Count > 0 && (heldStill || SettledSinceKept(calls, canvas)))
            {
                // What changed held still for a frame (all of it, or a part while another moves on): its boxes are
                // copied into the kept pixels, which then hold these calls' pixels.
                if (!heldStill)
                {
                    boxes = KeptBoxes;
                }

                device.BeginRenderTarget(_target);
                try
                {
                    for (var b = 0; b < boxes.Count; b++)
                    {
                        var box = boxes[b].ToRect();
                        device.CopyTexture(canvas, box, box);
                    }
                }
                finally
                {
                    device.EndRenderTarget();
                }

                Remember(calls);
            }

            return;
        }

        DrawCall.Replay(calls, device, DrawCall.Part.All);
        DrawStats.FramesDrawnWhole++;
        if (heldStill || (opaque && Last.Count > 0 && Cheaper(Last, calls, canvas, full)))
        {
            // Held still for a frame, but for a few small parts that move on: kept, and those parts drawn over the copy.
            Keep(device, canvas, whole);
            Remember(calls);
            _directRun = DirectFrames;
        }
        else if (_looking)
        {
            // The first frame looked at after a run drawn as it came: kept at once, so that a frame that holds still
            // now is shown from the copy from the next frame on (one frame that draws everything and copies it, not one
            // that draws everything and another that draws it again to copy it). A frame moving on still is found in
            // the next one, which compares with these calls.
            Keep(device, canvas, whole);
            Remember(calls);
        }
        else if (Last.Count > 0)
        {
            // Moving on too much: the next frames are drawn as they come, and looked at again after a while.
            StartRun();
        }
    }

    /// <summary>Whether a part of what the copy's boxes (<see cref="Diff"/>, against the kept calls) drew again held still
    /// since the last frame while another part moves on: a box none of whose pixels changed since the last frame (a
    /// count that ended, a fade that finished, away from a glow that goes on breathing). Then the boxes against the kept
    /// calls are in <see cref="KeptBoxes"/>, to be copied into the kept pixels, so that the settled part is not drawn
    /// again in every frame from then on; a part that moves on (a bobbing arrow) changes pixels in its box in every
    /// frame, and is copied in only once everything held still, as before.</summary>
    private static bool SettledSinceKept(List<DrawCall> calls, Texture canvas)
    {
        if (Last.Count == 0)
        {
            return false;
        }

        KeptBoxes.Clear();
        KeptBoxes.AddRange(Diff.Boxes);
        if (!Diff.Find(Last, calls, canvas.Width, canvas.Height))
        {
            return false;
        }

        var moving = Diff.Boxes;
        for (var k = 0; k < KeptBoxes.Count; k++)
        {
            var settled = true;
            for (var m = 0; m < moving.Count && settled; m++)
            {
                settled = !KeptBoxes[k].Overlaps(moving[m]);
            }

            if (settled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a run of frames drawn as they come, twice as long as the last unless a frame was shown from the
    /// copy since. Only the first run after such a frame (a popup's opening, say) may end as soon as its frames hold
    /// still (<see cref="EndRunOnceStill"/>), and the one after it when that first run ended so: its frames held still,
    /// so what the look found moving began as it ended (a popup opened over the one that had just opened, a panel
    /// popping in), a motion of its own that ends as an opening does. The runs after a look that found the calls moving
    /// on still wait their whole length.</summary>
    private static void StartRun()
    {
        _earlyEndAllowed = _directRun == DirectFrames || (_endedStill && _directRun == DirectFrames * 2);
        _endedStill = false;
        _directFrames = _directRun;
        _directRun = Math.Min(MostDirectFrames, _directRun * 2);
        RunLast.Clear();
    }

    /// <summary>The run of frames drawn as they come is over: the next frame is looked at. The last frame looked at is
    /// stale by then: the look starts over, compared with the frame after it, not with one from before the run.</summary>
    private static void EndRun()
    {
        _directFrames = 0;
        Last.Clear();
        RunLast.Clear();
        _looking = true;
    }

    /// <summary>At the end of a frame of a run drawn as it came (on <paramref name="device"/>, its canvas logged): when
    /// the run may end early and the frame drew what the one before it drew but for parts small enough for the copy to
    /// pay (the opening motion over, a glow breathing on; the kept layers under the popup drawn from their copies, so
    /// their calls are those copies), the run ends: the next frame is looked at.</summary>
    private static void EndRunOnceStill(IGraphics device)
    {
        if (!_earlyEndAllowed || device.TargetLog is not { Known: true } log || device.TargetTexture is not { } canvas)
        {
            return;
        }

        var calls = log.Calls;
        if (RunLast.Count > 0 && (Same(calls, RunLast) || Cheaper(RunLast, calls, canvas, FrameDiff.Cost(calls, new PixelBox(0, 0, canvas.Width, canvas.Height)))))
        {
            _earlyEndAllowed = false;
            EndRun();
            _endedStill = true;
            return;
        }

        log.CopyTo(RunLast);
    }

    /// <summary>Ends the frame's drawing on <paramref name="device"/>: a capture whose marked object was not drawn is drawn
    /// as it came.</summary>
    public static void End(IGraphics device)
    {
        if (_device == null)
        {
            if (_directFrames > 0 && Markers > 0 && !device.IsNull)
            {
                EndRunOnceStill(device);
            }

            return;
        }

        var captured = _device;
        _device = null;
        Capture.End();
        Forget();
        DrawCall.Replay(Capture.Calls, captured, DrawCall.Part.All);
    }

    /// <summary>Makes the copy's render target on <paramref name="device"/> now, of its canvas's size, unless one that
    /// fits is kept: the first popup kept in play (a battle's first card offer) then makes none. Nothing headless.</summary>
    public static void MakeTargetAhead(IGraphics device)
    {
        if (device.IsNull)
        {
            return;
        }

        _targetKept = true;
        if (_device != null || TargetFits(device, device.CanvasWidth, device.CanvasHeight))
        {
            return;
        }

        MakeTarget(device, device.CanvasWidth, device.CanvasHeight);
    }

    /// <summary>Lets the target made ahead go as before it was: now when no marker is live, else with the last one (the
    /// screen it was made for is left).</summary>
    public static void ReleaseTargetMadeAhead()
    {
        _targetKept = false;
        if (Markers <= 0 && _targetDevice is { } device)
        {
            Forget();
            Release(device);
        }
    }

    /// <summary>Whether a render target for the copy is held now (tests).</summary>
    internal static bool HoldsTarget => _target is { IsDestroyed: false };

    /// <summary>Forgets every frame and the copy (tests; the device is gone or about to be).</summary>
    public static void Reset()
    {
        _device = null;
        Capture.End();
        Forget();
        Markers = 0;
        _target = null;
        _targetDevice = null;
        _targetKept = false;
    }

    private static bool Same(List<DrawCall> a, List<DrawCall> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TargetFits(IGraphics device, Texture canvas) => TargetFits(device, canvas.Width, canvas.Height);

    private static bool TargetFits(IGraphics device, int width, int height) =>
        _target is { IsDestroyed: false } t && ReferenceEquals(_targetDevice, device) && t.Width == width && t.Height == height;

    /// <summary>Copies the canvas (<paramref name="canvas"/>) into the kept render target.</summary>
    private static void Keep(IGraphics device, Texture canvas, Rect whole)
    {
        MakeTarget(device, canvas.Width, canvas.Height);
        device.BeginRenderTarget(_target!);
        try
        {
            device.CopyTexture(canvas, whole, whole);
        }
        finally
        {
            device.EndRenderTarget();
        }

        Renders++;
        DrawStats.FrameCopiesMade++;
    }

    /// <summary>Makes the copy's render target on <paramref name="device"/>, of <paramref name="width"/> by
    /// <paramref name="height"/>, unless the one held fits.</summary>
    private static void MakeTarget(IGraphics device, int width, int height)
    {
        if (TargetFits(device, width, height))
        {
            return;
        }

        Release(device);
        _target = device.CreateRenderTarget(width, height);
        _targetDevice = device;
    }

    /// <summary>The copy now holds the pixels of <paramref name="calls"/>.</summary>
    private static void Remember(List<DrawCall> calls)
    {
        Kept.Clear();
        Kept.AddRange(calls);
        _kept = true;
    }

    private static void Forget()
    {
        _leftDraws = -1;
        _directFrames = 0;
        _directRun = DirectFrames;
        _looking = false;
        _earlyEndAllowed = false;
        _endedStill = false;
        RunLast.Clear();
        Last.Clear();
        Kept.Clear();
        _kept = false;
    }

    /// <summary>Gives the copy's render target back to <paramref name="device"/> when it made it.</summary>
    private static void Release(IGraphics device)
    {
        if (_target != null && !_target.IsDestroyed && ReferenceEquals(_targetDevice, device))
        {
            device.DestroyRenderTarget(_target);
        }

        if (_target == null || ReferenceEquals(_targetDevice, device))
        {
            _target = null;
            _targetDevice = null;
        }

        _kept = false;
    }
}
