using System.Numerics;

namespace tovask.Engine.Rendering;

/// <summary>
/// One drawing call as it was made: what it draws with (the texture or font and its content version), every argument,
/// the clip in force and the target pixels it can touch. Two equal calls made over equal pixels leave equal pixels, so
/// a kept layer compares the calls it would make, and the calls made under it, with the last frame's instead of drawing.
/// </summary>
internal readonly record struct DrawCall
{
    public DrawCallKind Kind { get; init; }

    /// <summary>The texture or font drawn with.</summary>
    public object? Resource { get; init; }

    /// <summary>The content version of <see cref="Resource"/> when the call was made.</summary>
    public int Version { get; init; }

    public string? Text { get; init; }

    /// <summary>The destination (or the rectangle filled).</summary>
    public Rect Rect { get; init; }

    /// <summary>The source rectangle in the texture.</summary>
    public Rect Source { get; init; }

    /// <summary>Nine-slice borders, or a line's ends (X, Y to Z, W), or a circle's centre (X, Y).</summary>
    public Vector4 Shape { get; init; }

    public Vector2 Origin { get; init; }

    public Color Color { get; init; }

    public Color Color2 { get; init; }

    /// <summary>A rotation, radius, thickness or font size.</summary>
    public float A { get; init; }

    /// <summary>A thickness or text spacing.</summary>
    public float B { get; init; }

    /// <summary>A nine-slice's middle drawn.</summary>
    public bool Flag { get; init; }

    public bool Clipped { get; init; }

    public Rect Clip { get; init; }

    public PixelBox Bounds { get; init; }

    /// <summary>Drawn over a kept layer's copy rather than into it (see <see cref="tovask.Engine.UI.LayerOverlay"/>).</summary>
    public bool Over { get; init; }

    /// <summary>Drawn under a kept layer's copy rather than into it (see <see cref="tovask.Engine.UI.LayerUnderlay"/>).</summary>
    public bool Under { get; init; }

    public static DrawCall Clear(Color color) => new() { Kind = DrawCallKind.Clear, Color = color, Bounds = PixelBox.Everything };

    public static DrawCall Fill(Rect rect, Color color, Rect? clip) => Made(DrawCallKind.Fill, rect, clip) with { Color = color };

    public static DrawCall Gradient(Rect rect, Color top, Color bottom, Rect? clip) =>
        Made(DrawCallKind.Gradient, rect, clip) with { Color = top, Color2 = bottom, Bounds = PixelBox.Around(rect, 1f).Within(clip) };

    public static DrawCall Rounded(Rect rect, float radius, Color color, Rect? clip) => Made(DrawCallKind.Rounded, rect, clip) with { Color = color, A = radius };

    public static DrawCall Outline(Rect rect, float thickness, Color color, Rect? clip) =>
        Made(DrawCallKind.Outline, rect, clip) with { Color = color, A = thickness, Bounds = PixelBox.Around(rect, thickness + 1f).Within(clip) };

    public static DrawCall RoundedOutline(Rect rect, float radius, float thickness, Color color, Rect? clip) =>
        Made(DrawCallKind.RoundedOutline, rect, clip) with
        {
            Color = color, A = radius, B = thickness, Bounds = PixelBox.Around(rect, thickness + 1f).Within(clip),
        };

    public static DrawCall Line(Vector2 from, Vector2 to, float thickness, Color color, Rect? clip)
    {
        var box = new Rect(Math.Min(from.X, to.X), Math.Min(from.Y, to.Y), Math.Abs(to.X - from.X), Math.Abs(to.Y - from.Y));
        return Made(DrawCallKind.Line, box, clip) with
        {
            Rect = default, Shape = new Vector4(from.X, from.Y, to.X, to.Y), A = thickness, Color = color,
            Bounds = PixelBox.Around(box, (thickness / 2f) + 1f).Within(clip),
        };
    }

    public static DrawCall Circle(Vector2 centre, float radius, Color color, Rect? clip)
    {
        var box = new Rect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        return Made(DrawCallKind.Circle, box, clip) with
        {
            Rect = default, Shape = new Vector4(centre.X, centre.Y, 0, 0), A = radius, Color = color, Bounds = PixelBox.Around(box, 1f).Within(clip),
        };
    }

    public static DrawCall Sprite(Texture texture, Rect source, Rect destination, Color tint, float rotation, Vector2 origin, Rect? clip)
    {
        var call = Made(DrawCallKind.Texture, destination, clip) with
        {
            Resource = texture, Version = texture.Version, Source = source, Color = tint, A = rotation, Origin = origin,
        };
        if (rotation == 0f && origin == Vector2.Zero)
        {
            return call;
        }

        // Turned about its position: the box around its four corners, with a pixel to spare.
        var (minX, minY, maxX, maxY) = TurnedQuad.Box(destination.X, destination.Y, destination.Width, destination.Height, origin, rotation);
        return call with { Bounds = PixelBox.Around(new Rect(minX, minY, maxX - minX, maxY - minY), 1f).Within(clip) };
    }

    public static DrawCall Copy(Texture texture, Rect source, Rect destination, Rect? clip) =>
        Made(DrawCallKind.Copy, destination, clip) with { Resource = texture, Version = texture.Version, Source = source };

    public static DrawCall NineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre, Rect? clip) =>
        Made(DrawCallKind.NineSlice, destination, clip) with
        {
            Resource = texture, Version = texture.Version, Source = source, Shape = borders, Color = tint, Flag = drawCentre,
        };

    /// <param name="measured">The text's size as measured by the device.</param>
    public static DrawCall Label(Font font, string text, Vector2 position, float fontSize, Color color, float spacing, Vector2 measured, Rect? clip)
    {
        // Glyph quads reach past the measured advances by their padding and offsets: half the size to spare.
        var margin = (fontSize * 0.5f) + 4f;
        var box = new Rect(position.X - margin, position.Y - margin, measured.X + (2 * margin), Math.Max(measured.Y, fontSize) + (2 * margin));
        return Made(DrawCallKind.Text, box, clip) with
        {
            Resource = font, Version = font.Version, Text = text, Rect = default, Origin = position, A = fontSize, B = spacing, Color = color,
        };
    }

    /// <summary>Makes the call again on <paramref name="graphics"/> (its clip as the caller has set it).</summary>
    public void Replay(IGraphics graphics)
    {
        switch (Kind)
        {
            case DrawCallKind.Clear:
                graphics.Clear(Color);
                break;
            case DrawCallKind.Fill:
                graphics.FillRect(Rect, Color);
                break;
            case DrawCallKind.Gradient:
                graphics.FillRectGradient(Rect, Color, Color2);
                break;
            case DrawCallKind.Rounded:
                graphics.FillRoundedRect(Rect, A, Color);
                break;
            case DrawCallKind.Outline:
                graphics.DrawRectOutline(Rect, A, Color);
                break;
            case DrawCallKind.RoundedOutline:
                graphics.DrawRoundedRectOutline(Rect, A, B, Color);
                break;
            case DrawCallKind.Line:
                graphics.DrawLine(new Vector2(Shape.X, Shape.Y), new Vector2(Shape.Z, Shape.W), A, Color);
                break;
            case DrawCallKind.Circle:
                graphics.FillCircle(new Vector2(Shape.X, Shape.Y), A, Color);
                break;
            case DrawCallKind.Texture:
                graphics.DrawTexture((Texture)Resource!, Source, Rect, Color, A, Origin);
                break;
            case DrawCallKind.Copy:
                graphics.CopyTexture((Texture)Resource!, Source, Rect);
                break;
            case DrawCallKind.NineSlice:
                graphics.DrawTextureNineSlice((Texture)Resource!, Source, Shape, Rect, Color, Flag);
                break;
            case DrawCallKind.Text:
                graphics.DrawText((Font)Resource!, Text!, Origin, A, Color, B);
                break;
        }
    }

    /// <summary>Which of a layer's calls to make again.</summary>
    public enum Part
    {
        All,
        Layer,
        Over,
        Under,
    }

    /// <summary>Makes <paramref name="part"/> of <paramref name="calls"/> again on <paramref name="graphics"/>, each under
    /// the clip it was made with (the caller's clip being none), but for those whose pixels lie wholly inside
    /// <paramref name="hidden"/> (none when it is empty).</summary>
    public static void Replay(List<DrawCall> calls, IGraphics graphics, Part part, PixelBox hidden = default)
    {
        var clipped = false;
        var clip = default(Rect);
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if ((part == Part.Over && !call.Over) || (part == Part.Under && !call.Under) || (part == Part.Layer && (call.Over || call.Under)) ||
                (!hidden.IsEmpty && hidden.Contains(call.Bounds)))
            {
                continue;
            }

            if (call.Clipped != clipped || (clipped && call.Clip != clip))
            {
                if (clipped)
                {
                    graphics.PopClip();
                }

                if (call.Clipped)
                {
                    graphics.PushClip(call.Clip);
                }

                clipped = call.Clipped;
                clip = call.Clip;
            }

            call.Replay(graphics);
        }

        if (clipped)
        {
            graphics.PopClip();
        }
    }

    private static DrawCall Made(DrawCallKind kind, Rect rect, Rect? clip) => new()
    {
        Kind = kind, Rect = rect, Clipped = clip.HasValue, Clip = clip ?? default, Bounds = PixelBox.Around(rect, 0f).Within(clip),
    };
}

internal enum DrawCallKind : byte
{
    Clear,
    Fill,
    Gradient,
    Rounded,
    Outline,
    RoundedOutline,
    Line,
    Circle,
    Texture,
    Copy,
    NineSlice,
    Text,
}

/// <summary>Whole target pixels [X0, X1) by [Y0, Y1).</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBox Everything = new(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);

    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public bool IsEverything => this == Everything;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public Rect ToRect() => new(X0, Y0, X1 - X0, Y1 - Y0);

    /// <summary>Every pixel <paramref name="rect"/> touches, grown by <paramref name="margin"/> on each side.</summary>
    public static PixelBox Around(Rect rect, float margin)
    {
        float x0 = Math.Min(rect.X, rect.XMax) - margin, x1 = Math.Max(rect.X, rect.XMax) + margin;
        float y0 = Math.Min(rect.Y, rect.YMax) - margin, y1 = Math.Max(rect.Y, rect.YMax) + margin;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            return Everything;
        }

        return new PixelBox(Clamp(MathF.Floor(x0)), Clamp(MathF.Floor(y0)), Clamp(MathF.Ceiling(x1)), Clamp(MathF.Ceiling(y1)));
    }

    /// <summary>The part inside <paramref name="clip"/> (the clip's own pixels as the scissor takes them).</summary>
    public PixelBox Within(Rect? clip) => clip is { } c ? Intersect(Around(c, 0f)) : this;

    public bool Overlaps(PixelBox other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    public bool Contains(PixelBox other) => other.X0 >= X0 && other.Y0 >= Y0 && other.X1 <= X1 && other.Y1 <= Y1;

    public PixelBox Intersect(PixelBox other) => new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));

    public PixelBox Union(PixelBox other) => IsEmpty ? other : other.IsEmpty ? this :
        new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    private static int Clamp(float v) => (int)Math.Clamp(v, int.MinValue / 2, int.MaxValue / 2);
}

/// <summary>
/// The calls drawn into one render target since it was last cleared whole, in the order they were made: the pixels of
/// any part of it are those of the calls that touch that part. Main thread; allocates nothing once grown.
/// </summary>
internal sealed class DrawLog
{
    private readonly List<DrawCall> _calls = new();

    // The first call of what the target held when the last frame's drawing into it ended, and how many calls that frame
    // drew into it; how many this frame drew so far; whether anything was drawn since the last frame was shown.
    private DrawCall? _leftFirst;
    private int _leftDraws;
    private int _drawsInFrame;
    private bool _changed = true;

    public int Count => _calls.Count;

    /// <summary>The calls drawn into the target since the frame began (logged or not).</summary>
    public int DrawsInFrame => _drawsInFrame;

    /// <summary>The target is cleared whole (or its content is unknown: then <paramref name="clear"/> is null, and the
    /// calls logged from here on describe none of its pixels until the next clear).</summary>
    public void Restart(DrawCall? clear)
    {
        _calls.Clear();
        Known = clear.HasValue;
        if (clear is { } c)
        {
            _calls.Add(c);
            Drawn();
        }
    }

    /// <summary>A frame's drawing into the target begins: what it holds is not known to the calls logged from here on
    /// until a clear, but what the last frame left in it is remembered for <see cref="TakeAsDrawn"/>.</summary>
    public void BeginFrame()
    {
        Restart(null);
        _drawsInFrame = 0;
    }

    /// <summary>The frame's drawing into the target ends: what it starts from and how many calls it drew are remembered.</summary>
    public void EndFrame()
    {
        _leftFirst = Known && _calls.Count > 0 ? _calls[0] : null;
        _leftDraws = _drawsInFrame;
    }

    /// <summary>Takes <paramref name="copy"/> (a copy over the whole target) as drawn without drawing it, when the target
    /// holds its pixels already but for what was drawn over it: the last frame started from just that copy (the texture's
    /// pixels unchanged since, its version the same) and drew <paramref name="draws"/> calls in all, those the caller made
    /// over the copy (none: the target holds just the copy), and nothing was drawn into it in this frame yet. Then the log
    /// holds the copy as if it had been drawn, and the target counts as unchanged.</summary>
    public bool TakeAsDrawn(in DrawCall copy, int draws)
    {
        if (_drawsInFrame > 0 || _leftDraws != draws || _leftFirst is not { } left || !left.Equals(copy))
        {
            return false;
        }

        _calls.Clear();
        _calls.Add(copy);
        Known = true;
        return true;
    }

    /// <summary>Something was drawn into the target that the log may not hold (drawn while its pixels were not known).</summary>
    public void Drawn()
    {
        _drawsInFrame++;
        _changed = true;
    }

    /// <summary>Whether anything was drawn into the target since the last call (since it was made, the first time): a
    /// target unchanged since it was last shown need not be shown again.</summary>
    public bool TakeChanged()
    {
        var changed = _changed;
        _changed = false;
        return changed;
    }

    /// <summary>False until the target was cleared: what it held before is not known.</summary>
    public bool Known { get; private set; }

    public void Add(in DrawCall call)
    {
        Drawn();
        if (Known && !call.Bounds.IsEmpty)
        {
            _calls.Add(call);
        }
    }

    /// <summary>The calls logged, in order (read only).</summary>
    public List<DrawCall> Calls => _calls;

    /// <summary>Makes <paramref name="into"/> the calls logged.</summary>
    public void CopyTo(List<DrawCall> into)
    {
        into.Clear();
        into.AddRange(_calls);
    }

    /// <summary>Fills <paramref name="into"/> with the calls that touched <paramref name="box"/>, in order; false when the
    /// target's pixels there are not known.</summary>
    public bool CollectUnder(PixelBox box, List<DrawCall> into)
    {
        into.Clear();
        if (!Known)
        {
            return false;
        }

        for (var i = 0; i < _calls.Count; i++)
        {
            if (_calls[i].Bounds.Overlaps(box))
            {
                into.Add(_calls[i]);
            }
        }

        return true;
    }
}
