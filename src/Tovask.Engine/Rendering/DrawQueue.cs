using System.Numerics;
using RL = Raylib_cs;

namespace tovask.Engine.Rendering;

/// <summary>
/// The order the windowed device hands its draws to Raylib. Draws are kept until something needs them on the target (a
/// clear, a change of render target or of the shapes' texture, the end of the frame) and then issued in groups of one
/// texture and one clip, a draw moving ahead of earlier draws it does not overlap to join the last group of its texture
/// and clip. Draws that share no pixel give the same picture in either order, so the picture is exactly the one drawn in
/// call order, while the rasteriser gets far fewer separate draw calls (every change of texture or clip is one, and each
/// costs it about as much as filling a large panel). Bounds are taken generously (whole pixels and a margin, a text's
/// measured line with room for its glyphs' padding); draws whose pixels are not known so simply (lines, circles,
/// outlines, gradients) keep their place and nothing moves past them. No scissor is left on outside <see cref="Flush"/>.
/// Main thread; allocates nothing once its lists have grown to a frame's draws.
/// </summary>
internal sealed class DrawQueue
{
    // How far back a draw looks for a group to join; further groups are left as they are.
    private const int Lookback = 48;

    // Sized at the device's making for the longest frames the game draws (a battle screen's skill banner over its units,
    // panels and reels takes more than 256 draws), so that such a frame does not grow them in play.
    private readonly List<Command> _commands = new(1024);
    private readonly List<Group> _groups = new(512);

    private enum Kind : byte
    {
        Texture,
        NinePatch,
        NinePatchWithoutCentre,
        Text,
        Rect,
        Rounded,
        Gradient,
        RectLines,
        RoundedLines,
        Line,
        Circle,
    }

    /// <summary>Draws issued so far as separate groups (diagnostics, tests).</summary>
    public long GroupsIssued { get; private set; }

    public void Texture(RL.Texture2D texture, RL.Rectangle source, RL.Rectangle dest, Vector2 origin, float rotation, RL.Color tint, in Scissor clip) =>
        Add(new Command
        {
            Kind = Kind.Texture, TextureId = texture.Id, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint,
        }, BoundsOf(dest, origin, rotation), clip);

    public void NinePatch(RL.Texture2D texture, RL.NPatchInfo info, RL.Rectangle dest, RL.Color tint, bool drawCentre, in Scissor clip) =>
        Add(new Command
        {
            Kind = drawCentre ? Kind.NinePatch : Kind.NinePatchWithoutCentre, TextureId = texture.Id, Texture = texture, Patch = info, Dest = dest, Tint = tint,
        }, BoundsOf(dest, Vector2.Zero, 0f), clip);

    public void Text(RL.Font font, string text, Vector2 position, float size, float spacing, RL.Color tint, in Scissor clip)
    {
        // Glyph quads reach past the measured advances by their padding and offsets: a margin of half the size keeps the
        // bounds on the safe side.
        var measured = RL.Raylib.MeasureTextEx(font, text, size, spacing);
        var margin = (size * 0.5f) + 4f;
        var bounds = Box.Around(position.X - margin, position.Y - margin, position.X + measured.X + margin, position.Y + Math.Max(measured.Y, size) + margin);
        Add(new Command
        {
            Kind = Kind.Text, TextureId = font.Texture.Id, Font = font, Text = text, Origin = position, Size = size, Spacing = spacing, Tint = tint,
        }, bounds, clip);
    }

    public void Rect(uint shapesTexture, RL.Rectangle rect, RL.Color tint, in Scissor clip) =>
        Add(new Command { Kind = Kind.Rect, TextureId = shapesTexture, Dest = rect, Tint = tint }, BoundsOf(rect, Vector2.Zero, 0f), clip);

    public void Rounded(uint shapesTexture, RL.Rectangle rect, float roundness, int segments, RL.Color tint, in Scissor clip) =>
        Add(new Command { Kind = Kind.Rounded, TextureId = shapesTexture, Dest = rect, Size = roundness, Segments = segments, Tint = tint },
            BoundsOf(rect, Vector2.Zero, 0f), clip);

    public void Gradient(int x, int y, int width, int height, RL.Color top, RL.Color bottom, in Scissor clip) =>
        Fixed(new Command { Kind = Kind.Gradient, Dest = new RL.Rectangle(x, y, width, height), Tint = top, Tint2 = bottom }, clip);

    public void RectLines(RL.Rectangle rect, float thickness, RL.Color tint, in Scissor clip) =>
        Fixed(new Command { Kind = Kind.RectLines, Dest = rect, Size = thickness, Tint = tint }, clip);

    public void RoundedLines(RL.Rectangle rect, float roundness, int segments, float thickness, RL.Color tint, in Scissor clip) =>
        Fixed(new Command { Kind = Kind.RoundedLines, Dest = rect, Size = roundness, Segments = segments, Spacing = thickness, Tint = tint }, clip);

    public void Line(Vector2 from, Vector2 to, float thickness, RL.Color tint, in Scissor clip) =>
        Fixed(new Command { Kind = Kind.Line, Origin = from, End = to, Size = thickness, Tint = tint }, clip);

    public void Circle(Vector2 centre, float radius, RL.Color tint, in Scissor clip) =>
        Fixed(new Command { Kind = Kind.Circle, Origin = centre, Size = radius, Tint = tint }, clip);

    /// <summary>Issues every kept draw, group by group, and leaves no scissor on.</summary>
    public void Flush()
    {
        if (_groups.Count == 0)
        {
            return;
        }

        var applied = Scissor.None;
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (!group.Clip.Equals(applied))
            {
                RL.Rlgl.DrawRenderBatchActive();
                if (group.Clip.On)
                {
                    RL.Raylib.BeginScissorMode(group.Clip.X, group.Clip.Y, group.Clip.Width, group.Clip.Height);
                }
                else
                {
                    RL.Raylib.EndScissorMode();
                }

                applied = group.Clip;
            }

            for (var c = group.Head; c >= 0; c = _commands[c].Next)
            {
                Issue(_commands[c]);
            }
        }

        GroupsIssued += _groups.Count;
        DrawStats.Groups += _groups.Count;
        _commands.Clear();
        _groups.Clear();
        if (applied.On)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.EndScissorMode();
        }
    }

    /// <summary>The kept draws in the order <see cref="Flush"/> would issue them, as (group, draw) pairs counting both
    /// from 0 in the order they came; then forgets them without drawing (tests).</summary>
    internal void TakePlan(List<(int Group, int Draw)> into)
    {
        into.Clear();
        for (var g = 0; g < _groups.Count; g++)
        {
            for (var c = _groups[g].Head; c >= 0; c = _commands[c].Next)
            {
                into.Add((g, c));
            }
        }

        _commands.Clear();
        _groups.Clear();
    }

    private void Fixed(Command command, in Scissor clip)
    {
        // Not moved, and nothing moves past it: its own group, overlapping everything.
        command.Next = -1;
        _commands.Add(command);
        _groups.Add(new Group { TextureId = 0, Clip = clip, Head = _commands.Count - 1, Tail = _commands.Count - 1, Bounds = Box.Everything, Fixed = true });
    }

    private void Add(Command command, Box bounds, in Scissor clip)
    {
        if (clip.On)
        {
            bounds = bounds.Intersect(new Box(clip.X, clip.Y, clip.X + clip.Width, clip.Y + clip.Height));
            if (bounds.IsEmpty)
            {
                // Clipped away entirely: it would draw no pixel.
                return;
            }
        }

        command.Bounds = bounds;
        command.Next = -1;
        var index = _commands.Count;
        _commands.Add(command);
        var stop = Math.Max(0, _groups.Count - Lookback);
        for (var g = _groups.Count - 1; g >= stop; g--)
        {
            var group = _groups[g];
            if (!group.Fixed && group.TextureId == command.TextureId && group.Clip.Equals(clip))
            {
                var tail = _commands[group.Tail];
                tail.Next = index;
                _commands[group.Tail] = tail;
                group.Tail = index;
                group.Bounds = group.Bounds.Union(bounds);
                _groups[g] = group;
                return;
            }

            if (Overlaps(group, bounds))
            {
                break;
            }
        }

        _groups.Add(new Group { TextureId = command.TextureId, Clip = clip, Head = index, Tail = index, Bounds = bounds });
    }

    private bool Overlaps(in Group group, Box bounds)
    {
        if (group.Fixed || !group.Bounds.Overlaps(bounds))
        {
            return group.Fixed;
        }

        for (var c = group.Head; c >= 0; c = _commands[c].Next)
        {
            if (_commands[c].Bounds.Overlaps(bounds))
            {
                return true;
            }
        }

        return false;
    }

    private static void Issue(in Command c)
    {
        switch (c.Kind)
        {
            case Kind.Texture:
                RL.Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint);
                break;
            case Kind.NinePatch:
                RL.Raylib.DrawTextureNPatch(c.Texture, c.Patch, c.Dest, Vector2.Zero, 0, c.Tint);
                break;
            case Kind.NinePatchWithoutCentre:
                RaylibGraphics.DrawNinePatchWithoutCentre(c.Texture, c.Patch, c.Dest, c.Tint);
                break;
            case Kind.Text:
                RL.Raylib.DrawTextEx(c.Font, c.Text!, c.Origin, c.Size, c.Spacing, c.Tint);
                break;
            case Kind.Rect:
                RL.Raylib.DrawRectangleRec(c.Dest, c.Tint);
                break;
            case Kind.Rounded:
                RL.Raylib.DrawRectangleRounded(c.Dest, c.Size, c.Segments, c.Tint);
                break;
            case Kind.Gradient:
                RL.Raylib.DrawRectangleGradientV((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height, c.Tint, c.Tint2);
                break;
            case Kind.RectLines:
                RL.Raylib.DrawRectangleLinesEx(c.Dest, c.Size, c.Tint);
                break;
            case Kind.RoundedLines:
                RL.Raylib.DrawRectangleRoundedLinesEx(c.Dest, c.Size, c.Segments, c.Spacing, c.Tint);
                break;
            case Kind.Line:
                RL.Raylib.DrawLineEx(c.Origin, c.End, c.Size, c.Tint);
                break;
            case Kind.Circle:
                RL.Raylib.DrawCircleV(c.Origin, c.Size, c.Tint);
                break;
        }
    }

    /// <summary>The pixels a quad of <paramref name="dest"/>, turned by <paramref name="rotation"/> degrees about its
    /// position less <paramref name="origin"/>, can touch.</summary>
    private static Box BoundsOf(RL.Rectangle dest, Vector2 origin, float rotation)
    {
        float x0 = dest.X - origin.X, y0 = dest.Y - origin.Y, x1 = x0 + dest.Width, y1 = y0 + dest.Height;
        if (rotation == 0f)
        {
            return Box.Around(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
        }

        var (minX, minY, maxX, maxY) = TurnedQuad.Box(dest.X, dest.Y, dest.Width, dest.Height, origin, rotation);
        return Box.Around(minX, minY, maxX, maxY);
    }

    /// <summary>A scissor rectangle in target pixels, or none.</summary>
    internal readonly record struct Scissor(bool On, int X, int Y, int Width, int Height)
    {
        public static readonly Scissor None = default;
    }

    /// <summary>Whole target pixels [X0, X1) by [Y0, Y1).</summary>
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public static readonly Box Everything = new(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);

        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        /// <summary>Every pixel whose centre a shape spanning these coordinates could cover, and one more on each side.</summary>
        public static Box Around(float x0, float y0, float x1, float y1)
        {
            if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            {
                return Everything;
            }

            return new Box(Clamp(MathF.Floor(x0) - 1), Clamp(MathF.Floor(y0) - 1), Clamp(MathF.Ceiling(x1) + 1), Clamp(MathF.Ceiling(y1) + 1));
        }

        public bool Overlaps(Box other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

        public Box Intersect(Box other) => new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));

        public Box Union(Box other) => new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

        private static int Clamp(float v) => (int)Math.Clamp(v, int.MinValue / 2, int.MaxValue / 2);
    }

    private struct Command
    {
        public Kind Kind;
        public uint TextureId;
        public RL.Texture2D Texture;
        public RL.Rectangle Source;
        public RL.Rectangle Dest;
        public RL.NPatchInfo Patch;
        public RL.Font Font;
        public string? Text;
        public Vector2 Origin;
        public Vector2 End;
        public float Rotation;
        public float Size;
        public float Spacing;
        public int Segments;
        public RL.Color Tint;
        public RL.Color Tint2;
        public Box Bounds;
        public int Next;
    }

    private struct Group
    {
        public uint TextureId;
        public Scissor Clip;
        public int Head;
        public int Tail;
        public Box Bounds;
        public bool Fixed;
    }
}
