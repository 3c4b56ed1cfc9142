using tovask.Engine.Rendering;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// A named sprite inside an atlas: pixel rectangle (x right, y down), nine-slice borders in pixels
/// (left, bottom, right, top; zero for none) and the pivot as fractions (x from the left, y from the bottom). Immutable.
/// </summary>
public sealed record SpriteRegion(string Name, SpriteAtlas Atlas, int X, int Y, int Width, int Height, Border Border, float PivotX = 0.5f, float PivotY = 0.5f)
{
    /// <summary>A sprite covering the whole of <paramref name="texture"/> (pivot at the centre, no borders); the
    /// texture stays its owner's: the sprite neither copies nor destroys it.</summary>
    public static SpriteRegion WholeTexture(Texture texture, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new SpriteRegion(name ?? texture.Name ?? "texture", SpriteAtlas.OverTexture(texture), 0, 0, texture.Width, texture.Height, default);
    }

    public bool HasBorder => Border.Left > 0 || Border.Right > 0 || Border.Top > 0 || Border.Bottom > 0;

    /// <summary>True for a nine-slice sprite whose stretched middle draws nothing: every pixel of the middle, and the
    /// border pixels around it that filtering blends into its edge, is fully transparent (an outline, a rim). Drawing
    /// it without its middle gives the same picture.</summary>
    public bool ClearCentre { get; } = HasClearCentre(Atlas, X, Y, Width, Height, Border);

    private static bool HasClearCentre(SpriteAtlas atlas, int x, int y, int width, int height, Border border)
    {
        // The middle spans pixels [left, width - right) by [top, height - bottom); filtering at its edges also reads the
        // pixel on each side of it.
        int left = (int)border.Left, right = (int)border.Right, top = (int)border.Top, bottom = (int)border.Bottom;
        if (left < 1 || right < 1 || top < 1 || bottom < 1 || width - right - left < 1 || height - bottom - top < 1 ||
            atlas.Pixels.Length < atlas.Width * atlas.Height * 4)
        {
            return false;
        }

        for (var row = top - 1; row <= height - bottom; row++)
        {
            var start = (((y + row) * atlas.Width) + x) * 4;
            for (var column = left - 1; column <= width - right; column++)
            {
                if (atlas.Pixels[start + (column * 4) + 3] != 0)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The sprite's own pixels, 8-bit RGBA rows from the top (for an image outside the atlas, such as the
    /// window icon).</summary>
    public byte[] CopyPixels()
    {
        var pixels = new byte[Width * Height * 4];
        for (int row = 0; row < Height; row++)
        {
            Array.Copy(Atlas.Pixels, (((Y + row) * Atlas.Width) + X) * 4, pixels, row * Width * 4, Width * 4);
        }

        return pixels;
    }
}
