using System.Numerics;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// Radially filled copies of sprites, cut on the CPU from the atlas pixels at a resolution of 1/200 of a turn and
/// kept per sprite and amount (cooldowns and round gauges reuse a handful of steps). Main thread.
/// </summary>
internal static class RadialFill
{
    private const int Steps = 200;
    private static readonly Dictionary<(SpriteRegion, int, bool, int), Texture> Cache = new();

    // Each cut sprite's own pixels, copied once, so the atlas need not keep all of its pixels in memory for them.
    private static readonly Dictionary<SpriteRegion, byte[]> SourcePixels = new();

    // The pixels of the cut being made, kept for the next one: the device copies them into the texture it makes, so a
    // ring filling step by step (a countdown) makes no pixel array per step.
    private static byte[] _cut = Array.Empty<byte>();

    internal static void Reset()
    {
        Cache.Clear();
        SourcePixels.Clear();
        _cut = Array.Empty<byte>();
        _angles = Array.Empty<float>();
    }

    private static byte[] PixelsOf(SpriteRegion sprite)
    {
        if (!SourcePixels.TryGetValue(sprite, out var pixels))
        {
            var held = sprite.Atlas.HoldsPixels;
            pixels = sprite.CopyPixels();
            if (!held)
            {
                // Read again just for this copy: let them go again.
                sprite.Atlas.ReleasePixels();
            }

            SourcePixels[sprite] = pixels;
        }

        return pixels;
    }

    public static Texture Texture(SpriteRegion sprite, float amount, bool clockwise, int origin)
    {
        if (sprite.Atlas.IsTextureBacked)
        {
            // A sprite over a device texture has no pixels here to cut; it shows whole.
            return ArtLibrary.TextureOf(sprite.Atlas);
        }

        int step = (int)MathF.Round(Math.Clamp(amount, 0f, 1f) * Steps);
        var key = (sprite, step, clockwise, origin & 3);
        if (Cache.TryGetValue(key, out var t) && !t.IsDestroyed)
        {
            return t;
        }

        if (Cache.Count > 512)
        {
            Cache.Clear();
        }

        var rel = _angles.Length >= sprite.Width * sprite.Height ? _angles : _angles = new float[sprite.Width * sprite.Height];
        AnglesOf(sprite, clockwise, origin, rel);
        return Cut(sprite, step, clockwise, origin, rel);
    }

    /// <summary>Cuts every fill step of <paramref name="sprite"/> now (a ring about to run through all of them, as a
    /// countdown does), so that drawing it at any amount later makes nothing.</summary>
    public static void CutAhead(SpriteRegion sprite, bool clockwise, int origin)
    {
        if (sprite.Atlas.IsTextureBacked)
        {
            return;
        }

        if (Cache.Count + Steps + 1 > 512)
        {
            Cache.Clear();
        }

        var rel = _angles.Length >= sprite.Width * sprite.Height ? _angles : _angles = new float[sprite.Width * sprite.Height];
        AnglesOf(sprite, clockwise, origin, rel);
        for (var step = 0; step <= Steps; step++)
        {
            if (!Cache.TryGetValue((sprite, step, clockwise, origin & 3), out var t) || t.IsDestroyed)
            {
                Cut(sprite, step, clockwise, origin, rel);
            }
        }
    }

    // The angle of each pixel's centre from the fill's start, in the fill direction (0 to a whole turn).
    private static float[] _angles = Array.Empty<float>();

    private static void AnglesOf(SpriteRegion sprite, bool clockwise, int origin, float[] rel)
    {
        // Origin 0 top, 1 right, 2 bottom, 3 left; angles grow in the fill direction.
        float start = (origin & 3) switch { 1 => 0f, 2 => MathF.PI * 1.5f, 3 => MathF.PI, _ => MathF.PI / 2f };
        var center = new Vector2(sprite.Width / 2f, sprite.Height / 2f);
        for (int y = 0; y < sprite.Height; y++)
        {
            for (int x = 0; x < sprite.Width; x++)
            {
                // y up for the angle.
                var d = new Vector2(x + 0.5f - center.X, center.Y - (y + 0.5f));
                float a = MathF.Atan2(d.Y, d.X);
                float r = clockwise ? start - a : a - start;
                r %= MathF.PI * 2f;
                if (r < 0)
                {
                    r += MathF.PI * 2f;
                }

                rel[y * sprite.Width + x] = r;
            }
        }
    }

    private static Texture Cut(SpriteRegion sprite, int step, bool clockwise, int origin, float[] rel)
    {
        var size = sprite.Width * sprite.Height * 4;
        if (_cut.Length < size)
        {
            _cut = new byte[size];
        }

        var pixels = _cut;
        Array.Clear(pixels, 0, size);
        var source = PixelsOf(sprite);
        float limit = step / (float)Steps * MathF.PI * 2f;
        var count = sprite.Width * sprite.Height;
        for (int i = 0; i < count; i++)
        {
            if (rel[i] > limit)
            {
                continue;
            }

            Buffer.BlockCopy(source, i * 4, pixels, i * 4, 4);
        }

        var texture = GraphicsDevice.Current.CreateTexture(sprite.Width, sprite.Height, pixels.AsSpan(0, size), sprite.Name + "#radial" + step);
        Cache[(sprite, step, clockwise, origin & 3)] = texture;
        return texture;
    }
}
