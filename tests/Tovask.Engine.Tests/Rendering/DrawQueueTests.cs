/*
 * Checks how DrawQueue sorts recorded draws into groups, reading only the plan, so no window or
 * loaded texture is needed. The first test compares exact plans for a few hand-placed draws. The
 * second records 400 random draws and holds the plan against boxes that Footprint works out by
 * itself. Both rest on one rule: a draw may move ahead to join others of its texture, but not past
 * one it overlaps.
 */
using System.Numerics;
using tovask.Engine.Rendering;
using RL = Raylib_cs;

namespace tovask.Tests.Engine.Rendering;

public sealed class DrawQueueTests
{
    private static readonly RL.Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Nothing is loaded: the Id alone makes two textures different here.
    /// </summary>
    private static RL.Texture2D TextureNumber(uint id) => new() { Id = id, Width = 256, Height = 256, Mipmaps = 1 };

    /// <summary>
    /// Each entry pairs a group with the index of a draw in recording order. Taking the plan also
    /// empties the queue, so the draws recorded after it count from 0 again.
    /// </summary>
    private static List<(int Group, int Draw)> Plan(DrawQueue queue)
    {
        var plan = new List<(int Group, int Draw)>();
        queue.TakePlan(plan);
        return plan;
    }

    [Fact]
    public void Draws_of_one_texture_join_across_draws_they_do_not_overlap_and_never_across_one_they_do()
    {
        var queue = new DrawQueue();
        var none = DrawQueue.Scissor.None;
        // Panels side by side, each with its label: the panels draw as one group, then the labels.
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(0, 0, 100, 100), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(2), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(10, 10, 50, 20), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(200, 0, 100, 100), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(2), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(210, 10, 50, 20), Vector2.Zero, 0, White, none);
        // Draw 2, the second panel, starts at x = 200, clear of the first label (10 to 60), so it
        // moves ahead into group 0. The second label then joins the first in group 1.
        Assert.Equal([(0, 0), (0, 2), (1, 1), (1, 3)], Plan(queue));

        // A panel over the first label stays after it; so does anything of its texture drawn later.
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(0, 0, 100, 100), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(2), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(10, 10, 50, 20), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(40, 20, 100, 100), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(500, 500, 10, 10), Vector2.Zero, 0, White, none);
        // Draw 2 covers 40 to 140 across and 20 to 120 down, and so meets the label (10 to 60, 10
        // to 30) and opens group 2. Draw 3 touches nothing, yet it joins the latest group of its
        // texture, not the first.
        Assert.Equal([(0, 0), (1, 1), (2, 2), (2, 3)], Plan(queue));

        // A line keeps its place and nothing moves past it; the same texture under another clip is a group of its own.
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(0, 0, 10, 10), Vector2.Zero, 0, White, none);
        queue.Line(new Vector2(500, 500), new Vector2(600, 600), 2, White, none);
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(100, 0, 10, 10), Vector2.Zero, 0, White, none);
        queue.Texture(TextureNumber(1), new RL.Rectangle(0, 0, 8, 8), new RL.Rectangle(200, 0, 10, 10), Vector2.Zero, 0, White,
            new DrawQueue.Scissor(true, 0, 0, 1080, 1000));
        // Draw 2 shares texture and clip with draw 0 and overlaps nothing, but the line between
        // them holds it back, far away as it is.
        Assert.Equal([(0, 0), (1, 1), (2, 2), (3, 3)], Plan(queue));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_two_draws_that_could_share_a_pixel_keep_their_order(int seed)
    {
        // A fixed seed gives the same draws on each run, so a failing case can be played again.
        var random = new Random(seed);
        var queue = new DrawQueue();
        var clips = new[] { DrawQueue.Scissor.None, new DrawQueue.Scissor(true, 0, 0, 1080, 900), new DrawQueue.Scissor(true, 300, 800, 400, 400) };
        var footprints = new List<(float X0, float Y0, float X1, float Y1)>();
        for (var i = 0; i < 400; i++)
        {
            var clip = clips[random.Next(clips.Length)];
            var w = random.Next(4, 400);
            var h = random.Next(4, 400);
            // The point lies inside the clip and more than 2 pixels short of its right and bottom
            // edges, so every draw has something to show and none has an empty footprint.
            var x = random.Next(clip.On ? clip.X : 0, (clip.On ? clip.X + clip.Width : 1080) - 2);
            var y = random.Next(clip.On ? clip.Y : 0, (clip.On ? clip.Y + clip.Height : 1920) - 2);
            var dest = new RL.Rectangle(x + (float)random.NextDouble(), y + (float)random.NextDouble(), w, h);
            var rotation = random.Next(4) == 0 ? random.Next(-180, 180) : 0f;
            var texture = (uint)random.Next(1, 5);
            var origin = Vector2.Zero;
            switch (random.Next(10))
            {
                case 0:
                    // Rect and NinePatch are recorded without an angle, so the one drawn by chance
                    // is cleared; otherwise Footprint would turn a box that the queue holds
                    // upright.
                    rotation = 0;
                    queue.Rect(texture, dest, White, clip);
                    break;
                case 1:
                    rotation = 0;
                    queue.NinePatch(TextureNumber(texture), new RL.NPatchInfo { Source = new RL.Rectangle(0, 0, 32, 32), Left = 8, Top = 8, Right = 8, Bottom = 8 },
                        dest, White, random.Next(2) == 0, clip);
                    break;
                default:
                    // The origin is the middle of the quad, so it turns about its centre and the x
                    // and y of dest say where that centre lies.
                    origin = new Vector2(w / 2f, h / 2f);
                    queue.Texture(TextureNumber(texture), new RL.Rectangle(0, 0, 8, 8), dest, origin, rotation, White, clip);
                    break;
            }

            footprints.Add(Footprint(dest, rotation, origin, clip));
        }

        var plan = Plan(queue);
        Assert.Equal(footprints.Count, plan.Count);
        // Every draw is in the plan exactly once; the equal counts alone would let one be missing
        // and another doubled.
        Assert.Equal(Enumerable.Range(0, footprints.Count), plan.Select(p => p.Draw).Order());
        var position = new int[footprints.Count];
        for (var p = 0; p < plan.Count; p++)
        {
            // Turns the plan around, from place to draw into draw to place, so that the pairs
            // below can be compared by recording order.
            position[plan[p].Draw] = p;
        }

        var moved = 0;
        for (var i = 0; i < footprints.Count; i++)
        {
            for (var j = i + 1; j < footprints.Count; j++)
            {
                var (a, b) = (footprints[i], footprints[j]);
                // Boxes that merely touch share no pixel and are free to swap. For a turned quad
                // the box is larger than the quad, so this asks for kept order even where only the
                // boxes meet.
                if (a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1)
                {
                    Assert.True(position[i] < position[j], "draw " + j + " moved ahead of draw " + i + ", which it overlaps");
                }
                else if (position[i] > position[j])
                {
                    // Counts pairs that did change places. Without it, a queue that never moved
                    // anything would pass the order check.
                    moved++;
                }
            }
        }

        // The point of it: far fewer groups than draws.
        Assert.True(moved > 0);
        // Groups are numbered upward from 0, so the last entry holds the highest number. For 400
        // draws it must stay below 300.
        Assert.True(plan[^1].Group < footprints.Count * 3 / 4, "groups: " + (plan[^1].Group + 1));
    }

    /// <summary>Where a quad can put pixels: the box around its turned corners, inside its clip.</summary>
    private static (float X0, float Y0, float X1, float Y1) Footprint(RL.Rectangle dest, float rotation, Vector2 origin, DrawQueue.Scissor clip)
    {
        // Each corner is taken relative to the origin, turned by the angle in degrees, then set at
        // dest. A 40 by 20 quad at (100, 100) with its origin in the middle, turned by 90, covers
        // 90 to 110 across and 80 to 120 down.
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (cx, cy) in new[] { (0f, 0f), (dest.Width, 0f), (0f, dest.Height), (dest.Width, dest.Height) })
        {
            var (dx, dy) = (cx - origin.X, cy - origin.Y);
            var x = dest.X + (dx * cos) - (dy * sin);
            var y = dest.Y + (dx * sin) + (dy * cos);
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }

        if (clip.On)
        {
            (x0, y0, x1, y1) = (Math.Max(x0, clip.X), Math.Max(y0, clip.Y), Math.Min(x1, clip.X + clip.Width), Math.Min(y1, clip.Y + clip.Height));
        }

        return (x0, y0, x1, y1);
    }
}
