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

    /// <summary>For a nine-slice sprite whose stretched middle is one colour (every pixel of the middle, and the border
    /// pixels around it that filtering blends into its edge, the same: a flat panel), that colour; else null. Anything
    /// drawn from inside such a middle samples exactly that colour.</summary>
    public Color? UniformCentre { get; } = UniformCentreOf(Atlas, X, Y, Width, Height, Border);

    /// <summary>True for a nine-slice sprite that is opaque across its middle in both directions: every pixel of the
    /// columns of the middle (and the one on each side) from the second row to the last but one, and of the rows of the
    /// middle (and the one on each side) from the second column to the last but one, is fully opaque (a panel with
    /// rounded corners). Drawn with an opaque tint it hides what lies under those two bands.</summary>
    public bool OpaqueBands { get; } = HasOpaqueBands(Atlas, X, Y, Width, Height, Border);

    private static bool HasOpaqueBands(SpriteAtlas atlas, int x, int y, int width, int height, Border border)
    {
        if (!TryCentre(atlas, width, height, border, out var columns, out var rows) || width < 3 || height < 3)
        {
            return false;
        }

        return AllAlpha(atlas, x, y, columns, (1, height - 2), 255) && AllAlpha(atlas, x, y, (1, width - 2), rows, 255);
    }

    private static bool AllAlpha(SpriteAtlas atlas, int x, int y, (int Start, int End) columns, (int Start, int End) rows, byte alpha)
    {
        for (var row = rows.Start; row <= rows.End; row++)
        {
            var start = (((y + row) * atlas.Width) + x) * 4;
            for (var column = columns.Start; column <= columns.End; column++)
            {
                if (atlas.Pixels[start + (column * 4) + 3] != alpha)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool HasClearCentre(SpriteAtlas atlas, int x, int y, int width, int height, Border border) =>
        TryCentre(atlas, width, height, border, out var columns, out var rows) && AllAlpha(atlas, x, y, columns, rows, 0);

    private static Color? UniformCentreOf(SpriteAtlas atlas, int x, int y, int width, int height, Border border)
    {
        if (!TryCentre(atlas, width, height, border, out var columns, out var rows))
        {
            return null;
        }

        var pixels = atlas.Pixels;
        var first = (((y + rows.Start) * atlas.Width) + x + columns.Start) * 4;
        for (var row = rows.Start; row <= rows.End; row++)
        {
            var start = (((y + row) * atlas.Width) + x) * 4;
            for (var column = columns.Start; column <= columns.End; column++)
            {
                var at = start + (column * 4);
                if (pixels[at] != pixels[first] || pixels[at + 1] != pixels[first + 1] || pixels[at + 2] != pixels[first + 2] ||
                    pixels[at + 3] != pixels[first + 3])
                {
                    return null;
                }
            }
        }

        return new Color(pixels[first] / 255f, pixels[first + 1] / 255f, pixels[first + 2] / 255f, pixels[first + 3] / 255f);
    }

    /// <summary>The pixel columns and rows (inclusive) that drawing the middle reads: the middle spans [left, width -
    /// right) by [top, height - bottom), and filtering at its edges also reads the pixel on each side of it. False when
    /// the sprite has no such middle.</summary>
    private static bool TryCentre(SpriteAtlas atlas, int width, int height, Border border, out (int Start, int End) columns, out (int Start, int End) rows)
    {
        int left = (int)border.Left, right = (int)border.Right, top = (int)border.Top, bottom = (int)border.Bottom;
        columns = (left - 1, width - right);
        rows = (top - 1, height - bottom);
        return left >= 1 && right >= 1 && top >= 1 && bottom >= 1 && width - right - left >= 1 && height - bottom - top >= 1 &&
               atlas.Pixels.Length >= atlas.Width * atlas.Height * 4;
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
