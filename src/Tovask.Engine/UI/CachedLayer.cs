using System.Numerics;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Keeps what its object and everything under it draw in a render texture, and while none of it changes shows that
/// copy instead: still scenery drawn in layers (a sky, a ridge, a map and its shade), or a still panel with its shadow,
/// rim, texts and buttons, then costs one unblended copy of its pixels a frame instead of every layer blended over the
/// one below.
/// Each frame the layer's objects are drawn on a <see cref="DrawCapture"/>, which keeps their calls instead of drawing
/// them, and the calls are compared with the last frame's, together with the calls the canvas drew under them this
/// frame (the device's <see cref="DrawLog"/>; none when the layer's first call is an opaque fill covering it). Once they
/// held still for a frame the layer is drawn once more and the canvas's pixels where it drew (those under it with it
/// over them) are copied into a render texture of that size, so showing the copy gives exactly the pixels drawing would,
/// and a layer that animates never pays for copies; while
/// they change, headless, under a clip or inside another render target the calls are drawn as they are. Objects marked
/// <see cref="LayerOverlay"/> (a breathing button) are drawn over the copy every frame, which gives the same pixels as
/// long as nothing of the layer drawn after them touches theirs (checked every frame; else the layer is drawn as usual).
/// Objects marked <see cref="LayerUnderlay"/> (a popup's frame with its soft shadow) are drawn under the copy every frame,
/// the kept part then starting at an opaque fill over all of it, so what shows through the frame does not matter.
/// Main thread; allocates nothing once its lists have grown.
/// </summary>
public sealed class CachedLayer : Behaviour
{
    private readonly DrawCapture _capture = new();
    private List<DrawCall> _last = new();
    private List<DrawCall> _underNow = new();
    private List<DrawCall> _underLast = new();
    private PixelBox _lastBox = PixelBox.Empty;
    private RenderTarget? _target;
    private IGraphics? _device;
    private bool _targetMatchesLast;
    private bool _lastCovered;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>While the layer is shown from its copy, the part of it that an opaque image of a canvas drawn later
    /// hides (a popup's panel, see <see cref="Occluders"/>) is not copied, and the calls drawn over the copy that lie
    /// wholly in that part are not made: that image paints every pixel there later in the frame. Off by default.</summary>
    public bool LeavesOutHidden { get; set; }

    /// <summary>Frames shown from the copy so far (tests, diagnostics).</summary>
    public long FramesFromCopy { get; private set; }

    /// <summary>Times the copy was drawn again so far (tests, diagnostics).</summary>
    public long Renders { get; private set; }

    /// <summary>Draws the layer (the walk reached its object, with <paramref name="alpha"/> its groups' alpha): from the
    /// copy when it can, else as its objects draw.</summary>
    internal void Draw(Canvas canvas, UIDrawContext context, float parentAlpha, float alpha, GameObject? unitRoot)
    {
        var graphics = context.Graphics;
        if (graphics.IsNull)
        {
            // Headless drawing has no pixels to keep (nor changes the kept ones).
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
            return;
        }

        if (FrameKeeper.IsCapturing(graphics))
        {
            // The frame's calls go to the kept frame's capture, which keeps or draws them whole: the layer's own copy
            // stays as it was, for the frames drawn on the device again (still compared with what it holds then).
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
            return;
        }

        if (graphics.TargetLog is not { } log || graphics.TargetTexture is not { } canvasTexture || graphics.CurrentClip != null)
        {
            // What lies under the layer is not known.
            Forget();
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
            return;
        }

        if (context.Offset != Vector2.Zero)
        {
            DrawShaken(canvas, context, parentAlpha, unitRoot, graphics, canvasTexture);
            return;
        }

        Capture(canvas, context, parentAlpha, unitRoot, graphics);
        var calls = _capture.Calls;
        if (!TryBox(calls, canvasTexture, out var box, out var covered) || !(covered ? ClearUnder() : log.CollectUnder(box, _underNow)))
        {
            Forget();
            DrawCall.Replay(calls, graphics, DrawCall.Part.All);
            return;
        }

        var same = box == _lastBox && SameAsLast(calls) && SameUnder();
        Remember(calls, box, covered);
        if (!same)
        {
            // Changed since the last frame: drawn as it is, and copied once it holds still.
            _targetMatchesLast = false;
            DrawCall.Replay(calls, graphics, DrawCall.Part.All);
            return;
        }

        var rect = box.ToRect();
        var kept = new Rect(0, 0, box.Width, box.Height);
        if (!_targetMatchesLast || _target == null || _target.IsDestroyed || !ReferenceEquals(_device, graphics) ||
            _target.Width != box.Width || _target.Height != box.Height)
        {
            // Held still for a frame: drawn once more, and its pixels on the canvas (those under it with it over them)
            // kept. What is drawn over the copy comes after, as it will in the frames drawn from the copy.
            DrawCall.Replay(calls, graphics, DrawCall.Part.Under);
            DrawCall.Replay(calls, graphics, DrawCall.Part.Layer);
            Keep(graphics, canvasTexture, rect, kept);
            DrawCall.Replay(calls, graphics, DrawCall.Part.Over);
            return;
        }

        ReplayUnder(calls, graphics, box);
        if (LeavesOutHidden && Occluders.TryHidden(canvas.DrawOrder, rect, out var hidden))
        {
            CopyAround(graphics, rect, hidden);
            DrawCall.Replay(calls, graphics, DrawCall.Part.Over, PixelBox.Around(hidden, 0f));
        }
        else
        {
            graphics.CopyTexture(_target.Texture, kept, rect);
            DrawCall.Replay(calls, graphics, DrawCall.Part.Over);
        }

        FramesFromCopy++;
    }

    /// <summary>Draws the layer's objects on the capture instead of the device.</summary>
    private void Capture(Canvas canvas, UIDrawContext context, float parentAlpha, GameObject? unitRoot, IGraphics graphics)
    {
        _capture.Begin(graphics);
        context.Graphics = _capture;
        try
        {
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
        }
        finally
        {
            context.Graphics = graphics;
            _capture.End();
        }
    }

    /// <summary>
    /// Draws the layer while the camera shakes the canvas (its offset moves every call by the same amount): the calls
    /// are captured where they stand unshaken, and when they are those the copy holds, which starts with an opaque fill
    /// over all of it (so nothing under the layer shows through) and lies inside the canvas, and the shake moves by whole
    /// pixels, the copy is drawn moved by the shake: the pixels drawing the layer there would give. Else the layer is drawn as it comes. The copy is
    /// neither made nor compared anew while shaken: once the shake is over the layer goes on from it.
    /// </summary>
    private void DrawShaken(Canvas canvas, UIDrawContext context, float parentAlpha, GameObject? unitRoot, IGraphics graphics, Texture canvasTexture)
    {
        var offset = context.Offset;
        var shift = context.ToScreen(Vector2.Zero);
        context.Offset = Vector2.Zero;
        shift -= context.ToScreen(Vector2.Zero);
        var kept = _targetMatchesLast && _lastCovered && _target is { IsDestroyed: false } && ReferenceEquals(_device, graphics) &&
            shift.X == MathF.Round(shift.X) && shift.Y == MathF.Round(shift.Y);
        if (kept)
        {
            try
            {
                Capture(canvas, context, parentAlpha, unitRoot, graphics);
            }
            finally
            {
                context.Offset = offset;
            }

            var calls = _capture.Calls;
            kept = TryBox(calls, canvasTexture, out var box, out var covered) && covered && box == _lastBox && !DrawsOverOrUnder(calls) &&
                InsideTarget(calls, canvasTexture) && SameAsLast(calls);
            if (kept)
            {
                var rect = box.ToRect();
                graphics.CopyTexture(_target!.Texture, new Rect(0, 0, box.Width, box.Height),
                    new Rect(rect.X + shift.X, rect.Y + shift.Y, rect.Width, rect.Height));
                FramesFromCopy++;
                return;
            }
        }

        context.Offset = offset;
        UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
    }

    /// <summary>Whether every call lies inside the target: the copy then holds all the layer draws, and moved it shows
    /// nothing less than the calls moved would.</summary>
    private static bool InsideTarget(List<DrawCall> calls, Texture target)
    {
        foreach (var call in calls)
        {
            var b = call.Bounds;
            if (b.X0 < 0 || b.Y0 < 0 || b.X1 > target.Width || b.Y1 > target.Height)
            {
                return false;
            }
        }

        return true;
    }

    private static bool DrawsOverOrUnder(List<DrawCall> calls)
    {
        foreach (var call in calls)
        {
            if (call.Over || call.Under)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Copies the kept pixels of <paramref name="rect"/> but for <paramref name="hidden"/> (inside it, whole
    /// pixels): the strips below and above it across the whole width, and the two beside it.</summary>
    private void CopyAround(IGraphics graphics, Rect rect, Rect hidden)
    {
        Strip(rect.X, rect.Y, rect.Width, hidden.Y - rect.Y);
        Strip(rect.X, hidden.YMax, rect.Width, rect.YMax - hidden.YMax);
        Strip(rect.X, hidden.Y, hidden.X - rect.X, hidden.Height);
        Strip(hidden.XMax, hidden.Y, rect.XMax - hidden.XMax, hidden.Height);

        void Strip(float x, float y, float width, float height)
        {
            if (width > 0 && height > 0)
            {
                graphics.CopyTexture(_target!.Texture, new Rect(x - rect.X, y - rect.Y, width, height), new Rect(x, y, width, height));
            }
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Forget();
        ReleaseTarget();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseTarget();
    }

    /// <summary>Copies the pixels of <paramref name="rect"/> on the canvas (<paramref name="canvas"/>'s) into the kept
    /// render texture, of the rectangle's size.</summary>
    private void Keep(IGraphics graphics, Texture canvas, Rect rect, Rect kept)
    {
        if (_target == null || _target.IsDestroyed || !ReferenceEquals(_device, graphics) || _target.Width != (int)kept.Width ||
            _target.Height != (int)kept.Height)
        {
            ReleaseTarget();
            _target = graphics.CreateRenderTarget((int)kept.Width, (int)kept.Height);
            _device = graphics;
        }

        graphics.BeginRenderTarget(_target);
        try
        {
            graphics.CopyTexture(canvas, rect, kept);
        }
        finally
        {
            graphics.EndRenderTarget();
        }

        _targetMatchesLast = true;
        Renders++;
        DrawStats.LayerCopiesMade++;
    }

    /// <summary>The pixels the layer's own calls touch (those drawn over and under it aside), within the target; false
    /// when they cannot be kept: a call whose pixels are not known, nothing drawn, a call drawn over the copy that a
    /// later call of the layer would cover, or calls drawn under the copy while the kept part does not start with an
    /// opaque fill over all of it or while one of them, drawn after that start, touches its pixels.
    /// <paramref name="covered"/>: the first call is an opaque fill over all of them, so nothing under the layer shows
    /// through.</summary>
    private static bool TryBox(List<DrawCall> calls, Texture target, out PixelBox box, out bool covered)
    {
        box = PixelBox.Empty;
        covered = false;
        DrawCall? first = null;
        var firstIndex = -1;
        var underlays = false;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Under)
            {
                underlays = true;
                continue;
            }

            if (call.Over)
            {
                for (var j = i + 1; j < calls.Count; j++)
                {
                    if (!calls[j].Over && calls[j].Bounds.Overlaps(call.Bounds))
                    {
                        return false;
                    }
                }

                continue;
            }

            if (call.Bounds.IsEverything)
            {
                return false;
            }

            if (first == null)
            {
                first = call;
                firstIndex = i;
            }

            box = box.Union(call.Bounds);
        }

        box = box.Intersect(new PixelBox(0, 0, target.Width, target.Height));
        if (box.IsEmpty)
        {
            return false;
        }

        if (first is { Kind: DrawCallKind.Fill, Clipped: false } fill && fill.Color.ToBytes().A == 255)
        {
            var r = fill.Rect;
            covered = r.X <= box.X0 && r.Y <= box.Y0 && r.XMax >= box.X1 && r.YMax >= box.Y1;
        }

        if (underlays)
        {
            // Drawn first whenever the copy is shown: those made before the opaque start are hidden by it in either
            // order; those made after it must stay off its pixels.
            if (!covered)
            {
                return false;
            }

            for (var i = firstIndex + 1; i < calls.Count; i++)
            {
                if (calls[i].Under && calls[i].Bounds.Overlaps(box))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Makes the calls drawn under the copy again before the copy is shown over <paramref name="box"/>, leaving
    /// out what the copy paints over anyway: a call wholly inside it, and the middle of a nine-slice that lies inside it
    /// (a popup's background under its kept contents).</summary>
    private static void ReplayUnder(List<DrawCall> calls, IGraphics graphics, PixelBox box)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Under || Inside(call.Bounds, box))
            {
                continue;
            }

            if (call is { Kind: DrawCallKind.NineSlice, Flag: true })
            {
                var r = call.Rect;
                var b = call.Shape;
                var middle = new Rect(r.X + b.X, r.Y + b.Y, r.Width - b.X - b.Z, r.Height - b.Y - b.W);
                if (middle.X >= box.X0 && middle.Y >= box.Y0 && middle.XMax <= box.X1 && middle.YMax <= box.Y1)
                {
                    call = call with { Flag = false };
                }
            }

            if (call.Clipped)
            {
                graphics.PushClip(call.Clip);
                call.Replay(graphics);
                graphics.PopClip();
                continue;
            }

            call.Replay(graphics);
        }

        static bool Inside(PixelBox inner, PixelBox outer) =>
            inner.X0 >= outer.X0 && inner.Y0 >= outer.Y0 && inner.X1 <= outer.X1 && inner.Y1 <= outer.Y1;
    }

    private bool ClearUnder()
    {
        _underNow.Clear();
        return true;
    }

    private bool SameAsLast(List<DrawCall> calls)
    {
        var n = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            if (calls[i].Over || calls[i].Under)
            {
                continue;
            }

            if (n >= _last.Count || !calls[i].Equals(_last[n]))
            {
                return false;
            }

            n++;
        }

        return n == _last.Count;
    }

    private bool SameUnder()
    {
        if (_underNow.Count != _underLast.Count)
        {
            return false;
        }

        for (var i = 0; i < _underNow.Count; i++)
        {
            if (!_underNow[i].Equals(_underLast[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Remembers this frame's calls (those drawn over and under the copy aside), what lay under them and their
    /// pixels.</summary>
    private void Remember(List<DrawCall> calls, PixelBox box, bool covered)
    {
        _lastCovered = covered;
        _last.Clear();
        for (var i = 0; i < calls.Count; i++)
        {
            if (!calls[i].Over && !calls[i].Under)
            {
                _last.Add(calls[i]);
            }
        }

        (_underLast, _underNow) = (_underNow, _underLast);
        _lastBox = box;
    }

    private void Forget()
    {
        _last.Clear();
        _underLast.Clear();
        _lastBox = PixelBox.Empty;
        _lastCovered = false;
        _targetMatchesLast = false;
    }

    private void ReleaseTarget()
    {
        if (_target != null && _device != null && !_target.IsDestroyed && ReferenceEquals(_device, GraphicsDevice.Current))
        {
            _device.DestroyRenderTarget(_target);
        }

        _target = null;
        _device = null;
        _targetMatchesLast = false;
    }
}
